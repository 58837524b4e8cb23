using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RampFling.Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation. The body follows its Transform when the game moves it
/// (a teleport for a dynamic body; a move with the matching velocity for a kinematic one) and writes its
/// pose back after every step. Colliders on the object and below it, up to the next rigid body, move with it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidbodyConstraints constraints;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;
    private Vector3? centerOfMassOverride;
    private bool continuous;
    private float continuousSpeed;
    // Jitter's own defaults: a squared threshold of 0.1 on both speeds, for one second.
    private (float Linear, float Angular) sleepThreshold = (MathF.Sqrt(0.1f), MathF.Sqrt(0.1f));
    private float sleepDelay = 1f;

    internal readonly List<Collider> Colliders = [];

    /// <summary>Prepares the shapes of the body's next rebuild (see <see cref="Collider.PrepareShapes"/>), in the order it makes them.</summary>
    public void PrepareShapes()
    {
        foreach (var c in Colliders)
            c.PrepareShapes();
    }
    internal RigidBody? Native;
    internal int Id;
    internal int Depth;
    internal int SyncedVersion;
    internal int IgnoreRefs;

    /// <summary>Pairs this body is in among those told to ignore each other by name.</summary>
    internal int ExplicitIgnores;
    internal Vector3 ComLocal;
    internal JSymmetricMatrix UnitInertia = JSymmetricMatrix.Identity;
    internal Vector3 PreStepVelocity;
    internal Vector3 KinematicTarget;
    internal Quaternion KinematicRotation = Quaternion.Identity;
    internal bool KinematicMoving;
    internal bool WrittenAsleep;

    /// <summary>Jitter keeps its own defaults until the game sets either sleep figure.</summary>
    internal bool SleepChanged;

    /// <summary>Kilograms. Default value: 1.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            mass = value;
            if (Native is not null)
                PhysicsWorld.ApplyMass(this);
        }
    }

    /// <summary>Linear drag per second: each step keeps 1 / (1 + drag·dt) of the velocity. Default value: 0.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = Math.Max(0, value);
            Owner?.ApplyDamping(this);
        }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/>. Default value: 0.05.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0, value);
            Owner?.ApplyDamping(this);
        }
    }

    /// <summary>A kinematic body is moved only by its Transform: no gravity, no forces, no push from contacts.
    /// Default value: false.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (Native is not null)
                PhysicsWorld.ApplyMotionType(this);
        }
    }

    /// <summary>Default value: true.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Native is not null)
                Native.AffectedByGravity = value;
        }
    }

    /// <summary>World axes the body may not move along or turn about. Default value: None.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Native is not null)
                Native.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Sweeps fast bodies so they do not pass through thin colliders; costs more per step.
    /// Default value: false.</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            continuous = value;
            if (Native is not null)
                Native.EnableCcd = value;
        }
    }

    /// <summary>With <see cref="ContinuousCollision"/> on, the body is swept only in steps where a point of it moves faster
    /// than this many metres a second; slower, the plain test each step catches what it meets, and the sweeps are only
    /// cost. Default value: 0 (swept at any speed).</summary>
    public float ContinuousCollisionSpeed
    {
        get => continuousSpeed;
        set => continuousSpeed = float.IsFinite(value) ? Math.Max(0, value) : 0;
    }

    /// <summary>Metres per second, world frame.</summary>
    public Vector3 Velocity
    {
        get => Native is null ? pendingVelocity : (Vector3)Native.Velocity;
        set
        {
            if (Native is null)
                pendingVelocity = value;
            else if (!isKinematic)
                Native.Velocity = value;
        }
    }

    /// <summary>Radians per second, world frame.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is null ? pendingAngularVelocity : (Vector3)Native.AngularVelocity;
        set
        {
            if (Native is null)
                pendingAngularVelocity = value;
            else if (!isKinematic)
                Native.AngularVelocity = value;
        }
    }

    public float Speed => Velocity.Length();

    /// <summary>The velocity in the body's own frame (+Z forward, +Y up).</summary>
    public Vector3 LocalVelocity => Vector3.Transform(Velocity, Quaternion.Inverse(Rotation));

    /// <summary>The pivot (the Transform's position); setting it teleports the body and its object.</summary>
    public Vector3 Position
    {
        get => Native is null ? Transform.Position : (Vector3)Native.Position - Vector3.Transform(ComLocal, Rotation);
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Native is null ? Transform.Rotation : (Quaternion)Native.Orientation;
        set => Transform.Rotation = value;
    }

    /// <summary>Centre of mass in the object's frame (unscaled world units from the pivot). Computed from the
    /// colliders by volume unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMassOverride ?? ComLocal;
        set
        {
            centerOfMassOverride = value;
            Owner?.RebuildBody(this);
        }
    }

    public Vector3 WorldCenterOfMass => Native is null ? Transform.TransformPoint(CenterOfMass) : (Vector3)Native.Position;

    public bool IsSleeping => Native is not null && !Native.IsActive;

    /// <summary>Speeds (m/s, rad/s) under which the body counts as still; once it and everything touching it
    /// have been still for <see cref="SleepDelay"/>, they sleep until something wakes them.
    /// Default value: (0.316, 0.316).</summary>
    public (float Linear, float Angular) SleepThreshold
    {
        get => sleepThreshold;
        set
        {
            sleepThreshold = (Math.Max(0, value.Linear), Math.Max(0, value.Angular));
            SleepChanged = true;
            if (Native is not null)
                ApplySleep(Native);
        }
    }

    /// <summary>Seconds under <see cref="SleepThreshold"/> before the body may sleep. Default value: 1.</summary>
    public float SleepDelay
    {
        get => sleepDelay;
        set
        {
            sleepDelay = float.IsFinite(value) ? Math.Max(0, value) : 1;
            SleepChanged = true;
            if (Native is not null)
                ApplySleep(Native);
        }
    }

    internal void ApplySleep(RigidBody nb)
    {
        nb.DeactivationThreshold = (sleepThreshold.Angular, sleepThreshold.Linear);
        nb.DeactivationTime = TimeSpan.FromSeconds(sleepDelay);
    }

    internal Vector3? CenterOfMassOverride => centerOfMassOverride;

    internal PhysicsWorld? Owner => IsDestroyed ? null : PhysicsWorld.Of(this);

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassOverride = null;
        Owner?.RebuildBody(this);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(force, mode, wakeUp: true);

    /// <summary>As <see cref="AddForce(Vector3, ForceMode)"/>; with <paramref name="wakeUp"/> false a sleeping body ignores the
    /// force and an awake one is not kept from falling asleep by it (a resting car's own spring forces).</summary>
    public void AddForce(Vector3 force, ForceMode mode, bool wakeUp)
    {
        var nb = Native;
        if (nb is null)
        {
            if (mode == ForceMode.Impulse)
                pendingVelocity += force / mass;
            else if (mode == ForceMode.VelocityChange)
                pendingVelocity += force;
            return;
        }
        if (isKinematic || !IsFinite(force))
            return;
        JVector f = force;
        switch (mode)
        {
            case ForceMode.Force:
                nb.AddForce(f, wakeUp);
                break;
            case ForceMode.Acceleration:
                f *= mass;
                nb.AddForce(f, wakeUp);
                break;
            case ForceMode.Impulse:
                nb.ApplyImpulse(f, wakeUp);
                break;
            case ForceMode.VelocityChange:
                f *= mass;
                nb.ApplyImpulse(f, wakeUp);
                break;
        }
    }

    /// <summary>A force given in the body's own frame.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) =>
        AddForceAtPosition(force, position, mode, wakeUp: true);

    /// <summary>As <see cref="AddForceAtPosition(Vector3, Vector3, ForceMode)"/>; <paramref name="wakeUp"/> as for <see cref="AddForce(Vector3, ForceMode, bool)"/>.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode, bool wakeUp)
    {
        var nb = Native;
        if (nb is null || isKinematic || !IsFinite(force) || !IsFinite(position))
            return;
        JVector f = force;
        JVector p = position;
        switch (mode)
        {
            case ForceMode.Force:
                nb.AddForce(f, p, wakeUp);
                break;
            case ForceMode.Acceleration:
                f *= mass;
                nb.AddForce(f, p, wakeUp);
                break;
            case ForceMode.Impulse:
                nb.ApplyImpulse(f, p, wakeUp);
                break;
            case ForceMode.VelocityChange:
                f *= mass;
                nb.ApplyImpulse(f, p, wakeUp);
                break;
        }
    }

    /// <summary>Newton-metres about the centre of mass (or an angular impulse / change, by mode).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var nb = Native;
        if (nb is null || isKinematic || !IsFinite(torque))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                nb.Torque += (JVector)torque;
                break;
            case ForceMode.Acceleration:
                nb.Torque += (JVector)torque * mass;
                break;
            case ForceMode.Impulse:
                nb.AngularVelocity += JVector.Transform(torque, nb.Data.InverseInertiaWorld);
                break;
            case ForceMode.VelocityChange:
                nb.AngularVelocity += (JVector)torque;
                break;
        }
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var nb = Native;
        if (nb is null)
            return pendingVelocity;
        Vector3 v = nb.Velocity;
        Vector3 w = nb.AngularVelocity;
        return v + Vector3.Cross(w, worldPoint - (Vector3)nb.Position);
    }

    /// <summary>Moves the body (and its object) to <paramref name="position"/> by the next step; a kinematic
    /// body gets there with the matching velocity and pushes what is in the way.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void WakeUp() => Native?.SetActivationState(true);

    public void Sleep() => Native?.SetActivationState(false);

    protected internal override void OnEnable() => PhysicsWorld.Of(this)?.Register(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(this)?.Unregister(this);

    protected internal override void OnDestroy() => PhysicsWorld.Of(this)?.ForgetIgnores(this);

    internal (Vector3 Velocity, Vector3 Angular) TakePending()
    {
        var v = (pendingVelocity, pendingAngularVelocity);
        pendingVelocity = default;
        pendingAngularVelocity = default;
        return v;
    }

    internal void KeepPending(Vector3 velocity, Vector3 angular)
    {
        pendingVelocity = velocity;
        pendingAngularVelocity = angular;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
            axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
            axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
            axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
            axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
            axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
