using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Audio;
using RampFling.Engine.Physics;
using RampFling.VehicleKit;

/// <summary>
/// What the vehicle sounds like: its engine voice (wheels rolling, or a motor for the go-kart and the rocket
/// sled) from the tap to play until the engine is stopped at the lip, its pitch and volume following the wheel
/// speed; the wind from the launch, rising with the speed of whatever flies (the vehicle, then the rider); and a
/// crunch, as loud as the impact, when the vehicle hits the ground. It only listens: nothing here feeds the
/// physics or draws a random number. Loops set pitch and volume on the same sources every frame.
/// </summary>
public sealed class VehicleSounds : Behaviour
{
    /// <summary>How a vehicle family's engine voice sounds.</summary>
    public enum EngineVoice
    {
        Rolling,
        Motor,
    }

    /// <summary>Impacts below this (m/s along the contact normal) make no crunch: the wheels take them.</summary>
    public const float CrunchFromImpact = 3f;

    public AudioSource? EngineSource;
    public AudioSource? WindSource;
    public AudioSource? CrunchSource;
    public AudioClip? RollingClip;
    public AudioClip? MotorClip;
    public AudioClip? CrunchClip;
    public AudioClip? SplashClip;

    private Action<VehicleController, Collision>? onContact;
    private VehicleController? heard;
    private float grounded;

    public static EngineVoice VoiceOf(VehicleModel model) =>
        model is VehicleModel.GoKart or VehicleModel.RocketSled ? EngineVoice.Motor : EngineVoice.Rolling;

    /// <summary>
    /// Playback speed of the engine voice at <paramref name="wheelSpeed"/> m/s (either way). The rolling clip is
    /// wheels at 15 m/s; the motor idles at 0.7. Both rise steadily up to the 40 m/s a long ramp reaches at its lip.
    /// </summary>
    public static float EnginePitch(EngineVoice voice, float wheelSpeed)
    {
        var v = MathF.Abs(wheelSpeed);
        return voice == EngineVoice.Motor
            ? Math.Clamp(0.7f + (v / 25f), 0.7f, 2.4f)
            : Math.Clamp(0.35f + (v / 23f), 0.35f, 2.4f);
    }

    /// <summary>Volume of the engine voice: wheels are silent at a standstill, a motor idles audibly.</summary>
    public static float EngineVolume(EngineVoice voice, float wheelSpeed)
    {
        var v = MathF.Abs(wheelSpeed);
        // Under the character's voice, which stays the loudest thing on the ramp.
        return voice == EngineVoice.Motor
            ? 0.3f + (0.25f * Math.Min(v / 30f, 1f))
            : 0.5f * Math.Min(v / 8f, 1f);
    }

    /// <summary>The wind at <paramref name="speed"/> m/s: nothing below a run's pace, full by 60 m/s, brighter as it rises.</summary>
    public static (float Pitch, float Volume) Wind(float speed) =>
        (Math.Clamp(0.7f + (speed / 80f), 0.7f, 1.8f), 0.5f * Math.Clamp((speed - 8f) / 52f, 0f, 1f));

    /// <summary>The crunch's volume for an impact at <paramref name="impact"/> m/s.</summary>
    public static float CrunchVolume(float impact) => impact < CrunchFromImpact ? 0 : Math.Clamp(impact / 35f, 0.2f, 1f);

    protected override void Awake() => onContact = OnVehicleContact;

    protected override void OnDestroy() => Hear(null);

    protected override void Update()
    {
        var vehicle = VehicleSceneManager.Instance?.ActivePlayerVehicle;
        if (!ReferenceEquals(vehicle, heard))
            Hear(vehicle);
        UpdateEngine(vehicle);
        UpdateWind(vehicle);
        // The booster's loop is started by the run's controls and paused when the finger lifts; once the bar is
        // spent the controls let go of it, and held to the end it would roar on through the result page.
        if (RampTouchInput.Instance is { ReleaseControls: true } && SoundManager.Instance?.BoosterAudioSource is { IsPlaying: true } booster)
            booster.Pause();
    }

    private void UpdateEngine(VehicleController? vehicle)
    {
        if (EngineSource is not { } source)
            return;
        var running = vehicle is { EngineRunning: true, IsActiveAndEnabled: true }
            && UIHandler.Instance?.CurrentActivePage == AllPages.Ingame;
        if (!running)
        {
            if (source.IsPlaying)
                source.Stop();
            return;
        }
        var voice = VoiceOf(VehicleCatalog.All[Math.Clamp(GlobalVariables.SelectedVehicle, 0, VehicleCatalog.Count - 1)].Model);
        var clip = voice == EngineVoice.Motor ? MotorClip : RollingClip;
        if (clip is null)
            return;
        var speed = vehicle!.ForwardSpeed;
        // Wheels off the ground make no rolling noise; a quick fade keeps a bump from clicking.
        var onGround = 0f;
        var wheels = vehicle.Wheels;
        // Indexed: a foreach over the list's interface would box an enumerator every frame.
        for (var i = 0; i < wheels.Count; i++)
        {
            if (wheels[i].IsGrounded)
            {
                onGround = 1f;
                break;
            }
        }
        grounded += (onGround - grounded) * Math.Min(1f, Time.DeltaTime * 12f);
        source.Pitch = EnginePitch(voice, speed);
        source.Volume = EngineVolume(voice, speed) * (voice == EngineVoice.Motor ? 1f : grounded);
        if (!ReferenceEquals(source.Clip, clip))
            source.Clip = clip;
        if (!source.IsPlaying)
            source.Play();
    }

    private void UpdateWind(VehicleController? vehicle)
    {
        if (WindSource is not { Clip: not null } source)
            return;
        var launched = RampTouchInput.Instance?.rampExit is { UseBooster: true };
        var rider = CharacterController.Instance;
        if (!launched || vehicle is null || rider is { IsDead: true })
        {
            if (source.IsPlaying)
                source.Stop();
            return;
        }
        var speed = rider is { IsReleased: true, _allrigidbodies.Count: > 0 }
            ? rider._allrigidbodies[0].Velocity.Length()
            : vehicle.Speed;
        var (pitch, volume) = Wind(speed);
        source.Pitch = pitch;
        source.Volume = volume;
        if (!source.IsPlaying)
            source.Play();
    }

    private void Hear(VehicleController? vehicle)
    {
        if (heard is not null && onContact is not null)
            heard.ContactAdditions.Remove(onContact);
        heard = vehicle;
        if (vehicle is not null && onContact is not null)
            vehicle.ContactAdditions.Add(onContact);
    }

    private void OnVehicleContact(VehicleController vehicle, Collision collision)
    {
        if (CrunchSource is not { } source || collision.GameObject is not { } other)
            return;
        var impact = collision.ContactCount > 0
            ? MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.GetContact(0).Normal))
            : collision.RelativeVelocity.Length();
        var volume = CrunchVolume(impact);
        if (volume <= 0)
            return;
        var clip = other.CompareTag("Water") ? SplashClip : CrunchClip;
        if (clip is null)
            return;
        // A lighter knock never cuts off a crunch still ringing.
        if (source.IsPlaying && source.Volume >= volume)
            return;
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = 1.15f - (0.3f * Math.Min(impact / 35f, 1f));
        source.Play();
    }
}
