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
    public static RampTouchInput? Instance;

    public RampExit? rampExit;
    public Image? BoosterBar;
    public float barPercentage = 100;
    public bool ChangeCamera;
    public bool ReleaseControls;
    public float timer;
    public bool BeforeRampJumpSound;
    public bool UseExternalForce;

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
        var input = GameObject.Engine.Input;
        var dt = Time.DeltaTime;
        var ramp = vehicle as RampVehicle;
        if (rampExit is not { UseBooster: true })
        {
            if (input.Events.IsPointerOverUI())
                return;
            if (input.FingerHeld)
            {
                Throttle = 0.5f;
                Handbrake = 0;
                if (!BeforeRampJumpSound && UIHandler.Instance?.CurrentActivePage == AllPages.Ingame)
                {
                    BeforeRampJumpSound = true;
                    SoundManager.Instance?.PlayBeforeRampSoundClips();
                }
            }
            if (input.FingerUp)
            {
                Throttle = 0;
                Handbrake = 1;
            }
            return;
        }

        var sound = SoundManager.Instance;
        var cam = CameraManager.Instance;
        // The jump is over: park the car so it stops rolling and can sleep instead of costing every step.
        if (CharacterController.Instance is { IsDead: true })
            Handbrake = 1;
        if (!ReleaseControls)
        {
            if (input.FingerHeld && BarFill > 0)
            {
                barPercentage -= dt * 20;
                SetFill(barPercentage / 100);
                if (sound is not null)
                {
                    if (sound.BoosterAudioSource is { IsPlaying: false } booster)
                        booster.Play();
                    sound.BGVolume = 0.4f;
                }
                if (BarFill > 0 && ramp is { HitByGround: false })
                {
                    UseExternalForce = true;
                    ramp.Booster(true);
                    if (cam is not null)
                        cam.lerpDistance = 15;
                }
                else
                {
                    if (!ChangeCamera)
                    {
                        ChangeCamera = true;
                        ReleaseControls = true;
                        ramp?.Booster(false);
                    }
                    UseExternalForce = false;
                    if (cam is not null)
                        cam.lerpDistance = 15;
                }
            }
            else
            {
                UseExternalForce = false;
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

        UseExternalForce = false;
        if (cam is not null)
            cam.lerpDistance = 12;
        if (sound is not null)
            sound.BGVolume = 0.75f;
        // With nothing to pull the velocity is written back unchanged; writing it would wake a car at rest every frame.
        var pull = Math.Clamp(timer, 0, 1);
        if (vehicle is not null && (pull > 0 || vehicle.Rigid.Constraints != RigidbodyConstraints.None))
            vehicle.Rigid.Velocity = Vector3.Lerp(vehicle.Rigid.Velocity, Vector3.Zero, pull);
        timer -= dt * 5;
    }

    private void SetFill(float fill)
    {
        if (BoosterBar is not null)
            BoosterBar.FillAmount = fill;
    }
}
