/*
 * Each LateUpdate eases the camera toward a place behind the target, then aims it there.
 * lerpDistance and lerpHeight are the goals that distance and height drift to, so changing a goal
 * gives a smooth move. ActivateTurnCamera raises the height goal, and 2.2 seconds later turnAround
 * replaces the follow with an orbit.
 */
using System.Numerics;
using RampFling.Engine;

/// <summary>
/// The game camera's follow: behind the target at a smoothed distance and height, turning with its heading;
/// at the end of a jump it rises and then circles the landing spot.
/// </summary>
public sealed class CameraManager : Behaviour
{
    public static CameraManager? Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly EngineLocal<CameraManager?> InstanceLocal = new();

    public Transform? target;
    public float distance = 15f;
    public float height = 5f;
    public float heightDamping = 3f;
    public float rotationDamping = 3f;
    public float lerpDistance;
    public float lerpHeight;
    public Vector3 offset = Vector3.Zero;
    public bool turnAround;

    protected override void Awake()
    {
        Instance = this;
        lerpDistance = distance;
        lerpHeight = height;
    }

    protected override void OnDestroy()
    {
        // Another camera may have registered since, and its entry must stay.
        if (Instance == this)
            Instance = null;
    }

    public void ActivateTurnCamera()
    {
        // From the default height of 5 the goal becomes 15; a second call would add 10 more.
        lerpHeight += 10;
        Invoke(nameof(turnOn), 2.2f);
    }

    public void turnOn() => turnAround = true;

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed)
            return;
        var dt = Time.DeltaTime;
        var cam = Transform;
        if (turnAround)
        {
            cam.RotateAround(target.Position, Vector3.UnitY, 20f * dt);
            return;
        }

        height = Lerp(height, lerpHeight, 2 * dt);
        var wantedYaw = target.EulerAngles.Y + offset.Y;
        var yaw = EulerMath.LerpAngle(cam.EulerAngles.Y, wantedYaw, rotationDamping * dt);
        var wantedHeight = target.Position.Y + height;
        var camY = Lerp(cam.Position.Y, wantedHeight, heightDamping * dt);
        distance = Lerp(distance, lerpDistance, 2 * dt);

        // At yaw 0 this is (0, 0, distance), putting the camera at the target's Z minus distance.
        var back = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * EulerMath.Deg2Rad)) * distance;
        var p = target.Position - back;
        cam.Position = new Vector3(p.X, camY, p.Z);
        cam.LookAt(target.Position);
    }

    /// <summary>
    /// The clamp prevents overshoot: at rate 2, a frame of 0.5 s or longer lands exactly on b.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
