using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;

namespace RampFling.VehicleKit;

/// <summary>
/// A car on ray-cast wheels: engine with a torque curve and an automatic gearbox, brakes, handbrake,
/// steering, down force and crash damage. Inputs (<see cref="FuelInput"/> and the rest) are set every frame
/// by the kit's touch input or by code. The game extends it by deriving: the On... hooks run before the
/// kit's own work at the same moment.
/// </summary>
public class VehicleController : Behaviour
{
    private readonly List<VehicleWheel> wheels = [];
    private readonly List<Action<VehicleController, Collision>> contactAdditions = [];
    private float fuelInput;
    private float brakeInput;
    private float steerInput;
    private float handbrakeInput;
    private float shiftCooldown;

    /// <summary>The vehicle's rigid body, on the same object (added with 1350 kg when missing).</summary>
    public Rigidbody Rigid { get; private set; } = null!;

    /// <summary>Throttle, 0 to 1.</summary>
    public float FuelInput
    {
        get => fuelInput;
        set => fuelInput = Clamp01(value);
    }

    /// <summary>0 to 1.</summary>
    public float BrakeInput
    {
        get => brakeInput;
        set => brakeInput = Clamp01(value);
    }

    /// <summary>-1 (full left) to 1 (full right).</summary>
    public float SteerInput
    {
        get => steerInput;
        set => steerInput = float.IsFinite(value) ? Math.Clamp(value, -1, 1) : 0;
    }

    /// <summary>0 to 1.</summary>
    public float HandbrakeInput
    {
        get => handbrakeInput;
        set => handbrakeInput = Clamp01(value);
    }

    /// <summary>A stopped engine gives no drive, whatever the throttle. Default value: true.</summary>
    public bool EngineRunning { get; set; } = true;

    /// <summary>Newtons pressing the body down along its up axis per metre per second of speed.
    /// Default value: 10.</summary>
    public float DownForce { get; set; } = 10f;

    /// <summary>Newton-metres at the peak of the torque curve. Default value: 420.</summary>
    public float MaxEngineTorque { get; set; } = 420f;

    /// <summary>Default value: 900.</summary>
    public float MinEngineRpm { get; set; } = 900f;

    /// <summary>The limiter. Default value: 6500.</summary>
    public float MaxEngineRpm { get; set; } = 6500f;

    /// <summary>Where the torque curve peaks. Default value: 4200.</summary>
    public float PeakTorqueRpm { get; set; } = 4200f;

    /// <summary>Forward gear ratios, first to top. Default value: 3.2, 2.1, 1.5, 1.15, 0.92, 0.75.</summary>
    public float[] GearRatios { get; set; } = [3.2f, 2.1f, 1.5f, 1.15f, 0.92f, 0.75f];

    /// <summary>Default value: 3.4.</summary>
    public float FinalDriveRatio { get; set; } = 3.4f;

    /// <summary>No drive above this speed, km/h. Default value: 220.</summary>
    public float MaxSpeed { get; set; } = 220f;

    /// <summary>Brake torque per wheel at full brake input, N·m. Default value: 2500.</summary>
    public float MaxBrakeTorque { get; set; } = 2500f;

    /// <summary>Brake torque per handbrake wheel at full handbrake, N·m. Default value: 5000.</summary>
    public float HandbrakeTorque { get; set; } = 5000f;

    /// <summary>Steering lock in degrees at low speed (it narrows with speed). Default value: 35.</summary>
    public float MaxSteerAngle { get; set; } = 35f;

    /// <summary>Layers the wheels stand on. Default value: every layer.</summary>
    public int WheelLayerMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>The player's vehicle registers with the scene manager when enabled. Default value: true.</summary>
    public bool IsPlayerVehicle { get; set; } = true;

    /// <summary>Impact speed (m/s along the contact normal) from which a contact counts as a crash.
    /// Default value: 4.</summary>
    public float CrashThreshold { get; set; } = 4f;

    /// <summary>Damage per m/s of impact above the threshold. Default value: 2.</summary>
    public float DamagePerImpactSpeed { get; set; } = 2f;

    /// <summary>Default value: 100.</summary>
    public float MaxDamage { get; set; } = 100f;

    /// <summary>Accumulated crash damage, 0 to <see cref="MaxDamage"/>.</summary>
    public float Damage { get; set; }

    public int CrashCount { get; private set; }

    /// <summary>Plays a crash sound; gets the vehicle and a loudness from 0 to 1.</summary>
    public Action<VehicleController, float>? CrashSound { get; set; }

    /// <summary>Extra contact handling that runs before the kit's own, after <see cref="OnVehicleContact"/>,
    /// in the order added.</summary>
    public IList<Action<VehicleController, Collision>> ContactAdditions => contactAdditions;

    public IReadOnlyList<VehicleWheel> Wheels => wheels;

    /// <summary>0-based forward gear.</summary>
    public int CurrentGear { get; private set; }

    public float EngineRpm { get; private set; }

    /// <summary>Metres per second.</summary>
    public float Speed => Rigid.Speed;

    public float SpeedKmh => Rigid.Speed * 3.6f;

    /// <summary>Speed along the vehicle's forward axis, m/s (negative backwards).</summary>
    public float ForwardSpeed => Rigid.LocalVelocity.Z;

    /// <summary>The kit's engine stop: no throttle and the engine marked as not running.</summary>
    public void KillEngine()
    {
        FuelInput = 0;
        EngineRunning = false;
    }

    public void StartEngine() => EngineRunning = true;

    /// <summary>Finds the wheels again (after adding or removing some).</summary>
    public void RefreshWheels()
    {
        wheels.Clear();
        GameObject.GetComponentsInChildren(wheels, includeInactive: true);
        AutoTuneSuspension();
    }

    /// <summary>The game's per-frame work, before the kit's.</summary>
    protected virtual void OnVehicleUpdate()
    {
    }

    /// <summary>The game's per-step work, before the kit's wheel and engine forces.</summary>
    protected virtual void OnVehicleFixedUpdate()
    {
    }

    /// <summary>The game's contact additions; the kit's damage and crash handling follows.</summary>
    protected virtual void OnVehicleContact(Collision collision)
    {
    }

    protected override void Awake()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb is null)
        {
            rb = GameObject.AddComponent<Rigidbody>();
            rb.Mass = 1350;
        }
        Rigid = rb;
        RefreshWheels();
    }

    protected override void OnEnable()
    {
        if (IsPlayerVehicle)
            VehicleSceneManager.GetOrCreate().RegisterPlayerVehicle(this);
    }

    protected override void OnDisable()
    {
        if (VehicleSceneManager.Instance is { } manager)
            manager.UnregisterVehicle(this);
    }

    protected sealed override void Update()
    {
        OnVehicleUpdate();
        var dt = Time.DeltaTime;
        foreach (var w in wheels)
            w.AdvanceVisuals(dt);
    }

    protected sealed override void FixedUpdate()
    {
        OnVehicleFixedUpdate();
        if (Rigid.IsDestroyed || Rigid.IsKinematic)
            return;
        // With the engine stopped the wheels only hold and brake the car: forces that change nothing on a car at
        // rest. They must not keep it awake, and while it sleeps there is nothing for them to do.
        var wake = EngineRunning;
        if (!wake && Rigid.IsSleeping)
            return;
        var dt = Time.DeltaTime;
        var world = PhysicsWorld.Current;

        var active = 0;
        var powered = 0;
        var poweredSpeed = 0f;
        foreach (var w in wheels)
        {
            if (!w.IsActiveAndEnabled)
                continue;
            active++;
            if (w.IsPowered)
            {
                powered++;
                poweredSpeed += MathF.Abs(w.ForwardSpeed);
            }
        }
        if (active == 0)
            return;

        var drive = DriveForce(powered > 0 ? poweredSpeed / powered : Math.Abs(ForwardSpeed), dt);
        var perWheel = powered > 0 ? drive / powered : 0;
        var speed = Rigid.Speed;
        var steer = SteerInput * MaxSteerAngle / (1 + speed / 25f);
        var massShare = Rigid.Mass / active;
        foreach (var w in wheels)
        {
            if (!w.IsActiveAndEnabled)
                continue;
            w.SteerAngle = w.IsSteering ? steer : 0;
            w.Simulate(this, Rigid, world, dt, massShare, perWheel, wake);
        }

        if (DownForce != 0 && speed > 0)
            Rigid.AddForce(Vector3.Transform(-Vector3.UnitY, Rigid.Rotation) * (DownForce * speed), ForceMode.Force, wake);
    }

    protected sealed override void OnCollisionEnter(Collision collision)
    {
        OnVehicleContact(collision);
        for (var i = 0; i < contactAdditions.Count; i++)
            contactAdditions[i](this, collision);
        HandleCrash(collision);
    }

    /// <summary>Total drive force at the tyres this step, with the gearbox shifting on engine speed.</summary>
    private float DriveForce(float wheelSpeed, float dt)
    {
        var ratios = GearRatios;
        if (ratios.Length == 0 || wheels.Count == 0)
            return 0;
        CurrentGear = Math.Clamp(CurrentGear, 0, ratios.Length - 1);
        var radius = FirstPoweredRadius();
        var wheelRpm = wheelSpeed / (2 * MathF.PI * radius) * 60f;
        var rpm = wheelRpm * ratios[CurrentGear] * FinalDriveRatio;

        shiftCooldown -= dt;
        if (shiftCooldown <= 0)
        {
            if (rpm > MaxEngineRpm * 0.9f && CurrentGear < ratios.Length - 1)
            {
                CurrentGear++;
                shiftCooldown = 0.4f;
            }
            else if (rpm < MaxEngineRpm * 0.4f && CurrentGear > 0)
            {
                CurrentGear--;
                shiftCooldown = 0.4f;
            }
            rpm = wheelRpm * ratios[CurrentGear] * FinalDriveRatio;
        }
        EngineRpm = Math.Clamp(rpm, MinEngineRpm, MaxEngineRpm);

        if (!EngineRunning || FuelInput <= 0 || rpm >= MaxEngineRpm || SpeedKmh >= MaxSpeed)
            return 0;
        var torque = MaxEngineTorque * TorqueCurve(EngineRpm) * FuelInput;
        return torque * ratios[CurrentGear] * FinalDriveRatio * 0.9f / radius;
    }

    /// <summary>A smooth hump: 60 % at idle, full at the peak, 70 % at the limiter.</summary>
    private float TorqueCurve(float rpm)
    {
        if (rpm <= PeakTorqueRpm)
        {
            var t = (rpm - MinEngineRpm) / Math.Max(PeakTorqueRpm - MinEngineRpm, 1);
            return 0.6f + 0.4f * Clamp01(t);
        }
        var u = (rpm - PeakTorqueRpm) / Math.Max(MaxEngineRpm - PeakTorqueRpm, 1);
        return 1f - 0.3f * Clamp01(u);
    }

    private float FirstPoweredRadius()
    {
        foreach (var w in wheels)
        {
            if (w.IsPowered)
                return Math.Max(w.Radius, 0.05f);
        }
        return Math.Max(wheels[0].Radius, 0.05f);
    }

    private void HandleCrash(Collision collision)
    {
        var rel = collision.RelativeVelocity;
        var impact = collision.ContactCount > 0 ? MathF.Abs(Vector3.Dot(rel, collision.GetContact(0).Normal)) : rel.Length();
        if (impact < CrashThreshold)
            return;
        CrashCount++;
        Damage = Math.Min(MaxDamage, Damage + (impact - CrashThreshold) * DamagePerImpactSpeed);
        CrashSound?.Invoke(this, Clamp01(impact / 20f));
    }

    private void AutoTuneSuspension()
    {
        var count = Math.Max(wheels.Count, 1);
        var share = Rigid.Mass * 9.81f / count;
        foreach (var w in wheels)
        {
            if (w.Spring <= 0)
                w.Spring = share / (Math.Max(w.SuspensionDistance, 0.05f) * 0.5f);
            if (w.Damper <= 0)
                w.Damper = 0.35f * 2 * MathF.Sqrt(w.Spring * Rigid.Mass / count);
        }
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0, 1) : 0;
}
