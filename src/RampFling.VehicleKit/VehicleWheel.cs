using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;

namespace RampFling.VehicleKit;

/// <summary>
/// A ray-cast wheel: its object's position is the top of the suspension; a ray down the vehicle's up axis
/// finds the ground within <see cref="SuspensionDistance"/> + <see cref="Radius"/>. The vehicle controller
/// runs it every physics step; a wheel whose object is inactive does nothing.
/// </summary>
public sealed class VehicleWheel : Behaviour
{
    private float lastCompression;

    /// <summary>Metres. Default value: 0.35.</summary>
    public float Radius { get; set; } = 0.35f;

    /// <summary>Suspension travel, metres. Default value: 0.25.</summary>
    public float SuspensionDistance { get; set; } = 0.25f;

    /// <summary>Newtons per metre of compression; 0 picks one that holds the vehicle at half travel.
    /// Default value: 0.</summary>
    public float Spring { get; set; }

    /// <summary>Newtons per metre per second; 0 picks a well damped value. Default value: 0.</summary>
    public float Damper { get; set; }

    /// <summary>Grip along the tyre, as a friction coefficient on the wheel's load. Default value: 1.2.</summary>
    public float ForwardGrip { get; set; } = 1.2f;

    /// <summary>Grip across the tyre. Default value: 1.3.</summary>
    public float SidewaysGrip { get; set; } = 1.3f;

    /// <summary>Rolling resistance, a fraction of the load opposing motion. Default value: 0.015.</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Turned by the steering input. Default value: false.</summary>
    public bool IsSteering { get; set; }

    /// <summary>Driven by the engine. Default value: false.</summary>
    public bool IsPowered { get; set; }

    /// <summary>Locked by the handbrake. Default value: false.</summary>
    public bool IsHandbrake { get; set; }

    public bool IsGrounded { get; private set; }

    /// <summary>0 with the spring fully out, 1 fully in.</summary>
    public float Compression { get; private set; }

    /// <summary>The ground under the wheel, when grounded.</summary>
    public RaycastHit Hit { get; private set; }

    /// <summary>The wheel's steering angle in degrees this step.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Turns per minute of the tyre along the ground (signed: forward is positive).</summary>
    public float Rpm { get; private set; }

    /// <summary>Degrees the wheel has turned about its axle, for a visual wheel.</summary>
    public float SpinAngle { get; private set; }

    /// <summary>The wheel's load on the ground this step, newtons.</summary>
    public float Load { get; private set; }

    /// <summary>Where a visual wheel's centre sits now.</summary>
    public Vector3 WheelCenter { get; private set; }

    internal float ForwardSpeed { get; private set; }

    internal void Simulate(VehicleController car, Rigidbody rigid, PhysicsWorld world, float dt, float massShare, float driveForce, bool wake = true)
    {
        var up = Vector3.Transform(Vector3.UnitY, rigid.Rotation);
        var mount = Transform.Position;
        var reach = SuspensionDistance + Radius;
        if (!world.Raycast(mount, -up, reach, out var hit, car.WheelLayerMask, rigid))
        {
            IsGrounded = false;
            Compression = 0;
            lastCompression = 0;
            Load = 0;
            ForwardSpeed = 0;
            WheelCenter = mount - up * SuspensionDistance;
            return;
        }

        IsGrounded = true;
        Hit = hit;
        var travel = Math.Max(SuspensionDistance, 1e-3f);
        var compressed = Math.Clamp(reach - hit.Distance, 0, travel);
        var rate = (compressed - lastCompression) / dt;
        lastCompression = compressed;
        Compression = compressed / travel;
        WheelCenter = mount - up * (travel - compressed);

        var load = Math.Max(0, Spring * compressed + Damper * rate);
        Load = load;
        rigid.AddForceAtPosition(up * load, mount, ForceMode.Force, wake);

        var forward = Vector3.Transform(Vector3.UnitZ, rigid.Rotation);
        if (SteerAngle != 0)
            forward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, SteerAngle * (MathF.PI / 180f)));
        var n = hit.Normal;
        forward -= n * Vector3.Dot(forward, n);
        if (forward.LengthSquared() < 1e-8f)
            return;
        forward = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(n, forward));

        var v = rigid.GetPointVelocity(hit.Point);
        var along = Vector3.Dot(v, forward);
        var across = Vector3.Dot(v, side);
        ForwardSpeed = along;

        var locked = IsHandbrake && car.HandbrakeInput > 0.01f;
        var gripAcross = SidewaysGrip * load * (locked ? 0.6f : 1f);
        var gripAlong = ForwardGrip * load;

        // Sideways: take out the slip, as far as the grip allows.
        var lateral = Math.Clamp(-across * massShare / dt, -gripAcross, gripAcross);

        // Along: drive, then brakes and rolling resistance, which stop the wheel but never reverse it.
        var brakeTorque = car.BrakeInput * car.MaxBrakeTorque + (IsHandbrake ? car.HandbrakeInput * car.HandbrakeTorque : 0);
        var resist = brakeTorque / Radius + RollingResistance * load;
        var stop = MathF.Abs(along) * massShare / dt;
        var longitudinal = IsPowered ? driveForce : 0;
        longitudinal -= MathF.Sign(along) * MathF.Min(resist, stop);
        longitudinal = Math.Clamp(longitudinal, -gripAlong, gripAlong);

        // Forces at the axle rather than the ground point: less roll from cornering.
        var axle = hit.Point + n * Radius;
        rigid.AddForceAtPosition(forward * longitudinal + side * lateral, axle, ForceMode.Force, wake);
    }

    internal void AdvanceVisuals(float dt)
    {
        Rpm = ForwardSpeed / (2 * MathF.PI * Radius) * 60f;
        SpinAngle = EulerMath.Wrap360(SpinAngle + Rpm * 6f * dt);
    }
}
