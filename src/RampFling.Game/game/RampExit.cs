using System.Globalization;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.Engine.Tweening;
using RampFling.VehicleKit;

/// <summary>
/// The trigger at the ramp's lip. When the vehicle leaves it: gravity drops and tweens back over 20 seconds,
/// the camera swings, and a second later the vehicle is freed and its engine killed. What the simulation
/// feels (gravity, the freeing) runs on the physics step, so a jump flies the same at any frame rate.
/// </summary>
public sealed class RampExit : Behaviour
{
    private const float FreeVehicleAfterSeconds = 1f;

    public VehicleCamera? _Camera;
    public Vector3 currentGravity = new(0, -9.81f, 0);
    public bool UseBooster;
    public float cameraDistance;

    /// <summary>Physics steps left until the vehicle is freed; 0 when nothing is pending.</summary>
    private int stepsUntilFree;

    // Made before the launch, where it is played: nothing may allocate there.
    private Tweener? gravityTween;

    protected override void Start()
    {
        gravityTween = Tween.PrepareValue(GameObject, 0f, -9.81f, 20f, ChangeGravity).SetFixedStep();
        if (_Camera is not null)
            cameraDistance = _Camera.FollowDistance;
    }

    protected override void FixedUpdate()
    {
        GameObject.Engine.Physics.Gravity = currentGravity;
        if (stepsUntilFree > 0 && --stepsUntilFree == 0)
            RemoveConstraints();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (UseBooster || !other.Root.CompareTag("Player"))
            return;
        UseBooster = true;
        currentGravity.Y = -9.81f;
        (gravityTween ??= Tween.PrepareValue(GameObject, 0f, -9.81f, 20f, ChangeGravity).SetFixedStep()).Play();
        SoundManager.Instance?.PlayAfterRampJumpSound();
        ChangeCameraOffset();
        // Counted in steps, not frames: the launch itself happens in a step.
        stepsUntilFree = Math.Max(1, (int)MathF.Round(FreeVehicleAfterSeconds / Time.FixedDeltaTime));
        JumpEvents.RaiseLaunch();
    }

    public void ChangeGravity(float value) => currentGravity.Y = value;

    /// <summary>The launch banners for speeds 100 to 199, made up front: one is shown mid-flight, where nothing may allocate.</summary>
    private static readonly string[] JumpingSpeedTexts = [.. Enumerable.Range(100, 100).Select(SpeedBanner)];

    private static string JumpingSpeedText(int speed) =>
        speed is >= 100 and <= 199 ? JumpingSpeedTexts[speed - 100] : SpeedBanner(speed);

    private static string SpeedBanner(int speed) => "Jumping Speed\n" + speed.ToString(CultureInfo.InvariantCulture);

    public void ChangeCameraOffset()
    {
        if (CameraManager.Instance is { } cam)
        {
            cam.offset = new Vector3(0, 45, 0);
            cam.lerpHeight = 2.5f;
        }
        CharacterController.Instance?.SetAnimation(1);
        Invoke(nameof(resetOffset), 2.5f);
    }

    public void resetOffset()
    {
        if (CameraManager.Instance is { } cam)
            cam.offset = Vector3.Zero;
    }

    public void RemoveConstraints()
    {
        if (VehicleSceneManager.Instance?.ActivePlayerVehicle is { } vehicle)
        {
            vehicle.DownForce = 30;
            vehicle.Rigid.Constraints = RigidbodyConstraints.None;
            vehicle.KillEngine();
            (vehicle as RampVehicle)?.IncreaseColliderSize();
        }
        ScoreManager.Instance?.AddToQueue(JumpingSpeedText(GameRandom.Range(100, 200)));
        if (CharacterController.Instance is { } character)
            character._CalculateDistance = true;
    }

    public void ChangeCameraDistance(float value) => cameraDistance = value;

    public void ChangeCameraMode(int mode)
    {
        if (_Camera is not null)
            _Camera.CameraMode = (VehicleCameraMode)mode;
    }

    public void ChangeCameraValue(float value)
    {
        if (_Camera is null)
            return;
        _Camera.FollowDistance = value;
        _Camera.FollowHeight = value - 2;
    }
}
