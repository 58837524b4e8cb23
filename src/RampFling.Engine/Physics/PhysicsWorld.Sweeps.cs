using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RampFling.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Before Jitter looks for contacts: a body with a <see cref="Rigidbody.ContinuousCollisionSpeed"/> is swept this
    /// step only if it moves that fast. Every swept body costs Jitter sweeps against all it nears, several passes a step,
    /// hits or not; a limp rider tumbling slowly on the ground paid most of its landing's step for them.</summary>
    private void GateSweeps(Jitter2.TimeStep step)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.ContinuousCollisionSpeed <= 0 || !rb.ContinuousCollision || rb.IsKinematic || rb.Native is not { } nb)
                continue;
            var fast = nb.IsActive && MovesFasterThan(nb, rb.ContinuousCollisionSpeed);
            if (nb.EnableCcd != fast)
                nb.EnableCcd = fast;
        }
    }

    /// <summary>Whether the centre's speed plus the turn at the body's reach, as Jitter bounds a body's motion in a sweep,
    /// is above <paramref name="limit"/>; the reach is looked at only when the centre alone is not.</summary>
    private static bool MovesFasterThan(RigidBody nb, float limit)
    {
        ref var data = ref nb.Data;
        var linear = data.Velocity.Length();
        var turn = data.AngularVelocity.Length();
        if (linear > limit || !(turn > 0))
            return linear > limit;
        var reach = 0f;
        for (var s = 0; s < nb.Shapes.Count; s++)
            reach = MathF.Max(reach, Reach(nb.Shapes[s], data));
        return linear + (reach * turn) > limit;
    }

    /// <summary>The distance from the body's centre to the far corner of the shape's bounding box.</summary>
    private static float Reach(RigidBodyShape shape, in RigidBodyData body)
    {
        shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
        return JVector.Max(JVector.Abs(box.Min - body.Position), JVector.Abs(box.Max - body.Position)).Length();
    }
}
