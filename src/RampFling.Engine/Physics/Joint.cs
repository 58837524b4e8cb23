using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace RampFling.Engine.Physics;

/// <summary>
/// Ties the <see cref="Rigidbody"/> on this object to <see cref="ConnectedBody"/> (or to the world when that
/// is null) at <see cref="Anchor"/>. The pose when the joint is made is its rest pose: limits are measured
/// from it. Joined bodies do not collide unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Behaviour
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private bool enableCollision;

    internal Rigidbody? BuiltBody;
    internal Rigidbody? BuiltConnected;
    internal bool Built;
    internal bool Listed;

    /// <summary>Default value: null (the world).</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Changed();
        }
    }

    /// <summary>The joint point in this object's local frame. Default value: (0, 0, 0).</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Changed();
        }
    }

    /// <summary>Default value: false.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            Changed();
        }
    }

    /// <summary>True while the joint acts in the world.</summary>
    public bool IsActive => Built;

    /// <summary>The joint point in the connected body's local frame (in the world with no connected body),
    /// taken when the joint was made.</summary>
    public Vector3 ConnectedAnchor { get; internal set; }

    /// <summary>How far apart the two ends of the joint are now, in metres; near zero while it holds.</summary>
    public float Gap
    {
        get
        {
            if (!Built)
                return 0;
            var own = Transform.TransformPoint(anchor);
            var other = connectedBody is { } cb ? cb.Transform.TransformPoint(ConnectedAnchor) : ConnectedAnchor;
            return Vector3.Distance(own, other);
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(this)?.AddJoint(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(this)?.RemoveJoint(this);

    /// <summary>Makes the constraints between the connected body (body 1) and this one (body 2).</summary>
    internal abstract void CreateConstraints(World world, RigidBody connected, RigidBody own, Vector3 anchorWorld);

    internal abstract void RemoveConstraints(World world);

    /// <summary>Jitter's softness is a compliance, so a joint between heavy bodies gives way more; it is
    /// scaled by the mass at build time over the mass now to hold as well at any mass.</summary>
    internal abstract void ScaleSoftness(float factor);

    internal float BuildMass;

    protected void Changed()
    {
        if (Listed)
            PhysicsWorld.Of(this)?.RebuildJoint(this);
    }

    internal static void Remove(World world, Constraint? c)
    {
        if (c is { IsValid: true })
            world.Remove(c);
    }

    protected static Vector3 Direction(Transform t, Vector3 local, Vector3 fallback)
    {
        var d = t.TransformDirection(local);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : fallback;
    }
}
