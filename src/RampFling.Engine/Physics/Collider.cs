using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace RampFling.Engine.Physics;

/// <summary>
/// A shape on an object that collides or, as a trigger, reports overlaps. It belongs to the nearest
/// <see cref="Rigidbody"/> on its object or above it; without one it is static. Disabling it (or
/// deactivating its object) takes it out of the world and ends its contacts.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private float friction = 0.6f;
    private float bounciness;

    // Not readonly: a parked mesh's list of thousands of triangles is handed to its successor whole.
    internal List<RigidBodyShape> Shapes = [];
    internal int Id;
    internal Rigidbody? Body;
    internal RigidBody? StaticBody;
    internal bool InWorld;
    internal int SyncedVersion;
    internal Vector3 SyncedScale;
    internal int IgnoreRefs;

    /// <summary>A trigger reports enter and exit instead of colliding. Default value: false.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Sliding friction against other colliders. Default value: 0.6.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = Math.Max(0, value);
            ShapeChanged();
        }
    }

    /// <summary>How much of the impact speed bounces back, 0 to 1. Default value: 0.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Clamp(value, 0, 1);
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => InWorld ? Body : FindBody();

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool IsInWorld => InWorld;

    /// <summary>The object at the top of this collider's hierarchy.</summary>
    public GameObject Root => Transform.Root.GameObject;

    /// <summary>Skip pair tests quickly: set while the collider is a trigger or has ignored pairs.</summary>
    internal bool NeedsPairFilter => isTrigger || Parked || IgnoreRefs > 0 || (Body is { IgnoreRefs: > 0 });

    /// <summary>The stand-in owner of static shapes waiting in the world for an identical successor.</summary>
    internal bool Parked;

    /// <summary>Volume in world units, used to weigh the centre of mass of a body of several colliders.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Only convex shapes move with rigid bodies; a mesh is always static.</summary>
    internal virtual bool CanMove => true;

    /// <summary>Makes the Jitter shapes for this collider in a body frame where the collider's pivot sits at
    /// <paramref name="position"/> with <paramref name="rotation"/>, scaled by <paramref name="scale"/>.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>The collider's own centre offset, in its local frame (before scale).</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Shapes made ahead by <see cref="PrepareShapes"/>, waiting for the next build.</summary>
    private List<RigidBodyShape>? spares;

    /// <summary>
    /// Makes the shapes of this collider's next build now, while an allocation does no harm: the build (an
    /// enable, a change of size) then only places them. Jitter numbers shapes as they are made, so prepare in the
    /// order the builds will come, with nothing else made in between, and the simulation is the same.
    /// </summary>
    public void PrepareShapes()
    {
        var made = new List<RigidBodyShape>(1);
        spares = null;
        CreateShapes(made, Vector3.Zero, Quaternion.Identity, Transform.LossyScale);
        spares = made;
    }

    /// <summary>The next prepared convex shape if it wraps a <typeparamref name="T"/>; null when a new one must be made.</summary>
    private protected ConvexColliderShape? TakeSpare<T>(out T inner)
        where T : RigidBodyShape
    {
        inner = null!;
        if (spares is not { Count: > 0 } || spares[0] is not ConvexColliderShape { OriginalShape: T wrapped } spare)
        {
            spares = null;
            return null;
        }
        spares.RemoveAt(0);
        inner = wrapped;
        return spare;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(this)?.AttachCollider(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(this)?.DetachCollider(this);

    protected internal override void OnDestroy() => PhysicsWorld.Of(this)?.ForgetIgnores(this);

    /// <summary>Rebuilds the collider in the world after one of its settings changed.</summary>
    protected void ShapeChanged()
    {
        if (InWorld)
            PhysicsWorld.Of(this)?.RebuildCollider(this);
    }

    internal Rigidbody? FindBody()
    {
        if (!CanMove)
            return null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Enabled)
                return rb;
        }
        return null;
    }

    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
}
