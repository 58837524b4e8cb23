using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RampFling.Engine.Physics;

/// <summary>A Jitter shape that knows the collider it was made for, so a contact maps back in O(1).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A convex collider's shape, placed in its body's frame.</summary>
internal sealed class ConvexColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix orientation)
    : TransformedShape(shape, translation, orientation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    /// <summary>Handed on when a parked static mesh is taken over by an identical collider.</summary>
    public Collider Owner { get; set; } = owner;
}
