using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.Engine.UI;
using RampFling.VehicleKit;

/// <summary>
/// The kit's touch input in the ramp game's mode: before the lip a held finger gives half throttle and a
/// lifted one pulls the handbrake; past the lip the finger fires the booster while its bar lasts.
/// </summary>
public sealed class RampTouchInput : VehicleTouchInput
{
    public static RampTouchInput? Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly EngineLocal<RampTouchInput?> InstanceLocal = new();

    public RampExit? rampExit;
    public Image? BoosterBar;
    public float barPercentage = 100;
    public bool ChangeCamera;
    public bool ReleaseControls;
    public float timer;
    public bool BeforeRampJumpSound;
    public bool UseExternalForce;

    // Whether the finger was down at the last physics step.
    private bool fingerDown;

    protected override void Awake()
    {
        Instance = this;
        ControlMode = TouchControlMode.ForRampGame;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private float BarFill => BoosterBar?.FillAmount ?? barPercentage / 100f;

    protected override void ForRampGame(VehicleController? vehicle)
    {
        var ramp = vehicle as RampVehicle;
        if (rampExit is not { UseBooster: true })
        {
            // The steps set throttle and handbrake from the finger they sampled (StepControls); the frame only sounds.
            if (fingerDown && !BeforeRampJumpSound && UIHandler.Instance?.CurrentActivePage == AllPages.Ingame)
            {
                BeforeRampJumpSound = true;
                SoundManager.Instance?.PlayBeforeRampSoundClips();
            }
            return;
        }

        // Past the lip the physics steps run the booster (StepBooster); the frame shows what they did.
        var sound = SoundManager.Instance;
        var cam = CameraManager.Instance;
        // The jump is over: park the car so it stops rolling and can sleep instead of costing every step.
        if (CharacterController.Instance is { IsDead: true })
            Handbrake = 1;
        if (!ReleaseControls)
        {
            if (fingerDown && BarFill > 0)
            {
                if (sound is not null)
                {
                    if (sound.BoosterAudioSource is { IsPlaying: false } booster)
                        booster.Play();
                    sound.BGVolume = 0.4f;
                }
                ramp?.Booster(ramp is { HitByGround: false });
                if (cam is not null)
                    cam.lerpDistance = 15;
            }
            else
            {
                if (sound is not null)
                {
                    sound.BGVolume = 0.75f;
                    sound.BoosterAudioSource?.Pause();
                }
                if (cam is not null)
                    cam.lerpDistance = 7.5f;
                ramp?.Booster(false);
            }
            return;
        }

        ramp?.Booster(false);
        if (cam is not null)
            cam.lerpDistance = 12;
        if (sound is not null)
            sound.BGVolume = 0.75f;
    }

    /// <summary>
    /// One physics step of the controls, run by the vehicle before its wheels. Before the lip the finger's
    /// throttle and handbrake reach the vehicle in the step right after the finger moves, not a frame later.
    /// Past it, while the finger is held the bar drains by 20 % a second and, while it lasts and the vehicle is
    /// still in the air, <see cref="UseExternalForce"/> says this step pushes. Running both on the step, not
    /// the frame, makes a jump fly the same at any frame rate.
    /// </summary>
    public void StepControls(VehicleController? vehicle)
    {
        var input = GameObject.Engine.Input;
        var pastLip = rampExit is { UseBooster: true };
        // Before the lip a finger on a button is not on the road; past it the whole screen is the booster.
        var wasDown = fingerDown;
        fingerDown = JumpFinger.Current.Sample(this, Time.FixedStepsSinceSceneLoad, input.FingerHeld && (pastLip || !GameObject.Engine.UI.IsFingerOverUI()));
        if (!pastLip)
        {
            if (vehicle is null)
                return;
            if (fingerDown)
            {
                vehicle.FuelInput = Throttle = 0.5f;
                vehicle.HandbrakeInput = Handbrake = 0;
            }
            else if (wasDown)
            {
                vehicle.FuelInput = Throttle = 0;
                vehicle.HandbrakeInput = Handbrake = 1;
            }
            return;
        }
        var dt = Time.FixedDeltaTime;
        if (ReleaseControls)
        {
            UseExternalForce = false;
            // With nothing to pull the velocity is written back unchanged; writing it would wake a car at rest every step.
            var pull = Math.Clamp(timer, 0, 1);
            if (vehicle is not null && (pull > 0 || vehicle.Rigid.Constraints != RigidbodyConstraints.None))
                vehicle.Rigid.Velocity = Vector3.Lerp(vehicle.Rigid.Velocity, Vector3.Zero, pull);
            timer -= dt * 5;
            return;
        }
        if (!fingerDown || !(BarFill > 0))
        {
            UseExternalForce = false;
            return;
        }
        barPercentage -= dt * 20;
        SetFill(barPercentage / 100);
        if (BarFill > 0 && vehicle is RampVehicle { HitByGround: false })
        {
            UseExternalForce = true;
            return;
        }
        // The bar has just run out, or the vehicle is down: from here on the controls only brake.
        UseExternalForce = false;
        if (!ChangeCamera)
        {
            ChangeCamera = true;
            ReleaseControls = true;
        }
    }

    private void SetFill(float fill)
    {
        if (BoosterBar is not null)
            BoosterBar.FillAmount = fill;
    }
}
