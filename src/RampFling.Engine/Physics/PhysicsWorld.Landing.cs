using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RampFling.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>How far in front of or behind a ground triangle a body's nearest point may be and still count
    /// as touching it: Jitter's own tests disagree within millimetres there, a few kilometres out. A body that
    /// closes less than this on the ground in a step is left to Jitter: its next discrete test sees the overlap.</summary>
    private const float TouchBand = 0.05f;

    /// <summary>Sized for the triangles under the biggest swept box seen, so the steady state allocates nothing.</summary>
    private GroundSink groundSink = new(new List<TriangleShape>(64));

    private readonly List<JBoundingBox> meshesNear = new(256);
    private JBoundingBox meshRegion;
    private int meshRegionAt = -1;

    /// <summary>
    /// Jitter's continuous collision leaves a pair that already touches when the step starts to the discrete
    /// test, and at a touching distance the two can disagree: the sweep counts the pair as overlapping, the
    /// discrete test as apart, so neither makes a contact and a body landing at tens of metres a second passes
    /// the whole ground sheet in that one step. For every fast swept body this finds such a touch with
    /// <see cref="MeshCollider.SolidBehind"/> ground before the step and gives the solver the landing contact.
    /// </summary>
    private void GuardFastLandings(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic || !rb.ContinuousCollision || rb.Native is not { } nb || !nb.IsActive)
                continue;
            var v = nb.Velocity;
            if (v.LengthSquared() * dt * dt <= TouchBand * TouchBand)
                continue;
            for (var s = 0; s < nb.Shapes.Count; s++)
            {
                var shape = nb.Shapes[s];
                if (shape is IColliderShape { Owner.IsTrigger: false } owned)
                    GuardShape(nb, shape, owned.Owner, v, dt);
            }
        }
    }

    private void GuardShape(RigidBody nb, RigidBodyShape shape, Collider collider, JVector v, float dt)
    {
        shape.CalculateBoundingBox(nb.Orientation, nb.Position, out var box);
        var travel = v * dt;
        var swept = new JBoundingBox(JVector.Min(box.Min, box.Min + travel), JVector.Max(box.Max, box.Max + travel));
        if (NoMeshNear(swept))
            return;
        groundSink.Found.Clear();
        native.DynamicTree.Query(ref groundSink, swept);

        TriangleShape? best = null;
        JVector bestOnBody = default, bestFront = default;
        var bestGap = 0f;
        var bestTime = float.MaxValue;
        foreach (var tri in groundSink.Found)
        {
            if (IsIgnored(collider, ((IColliderShape)tri).Owner))
                continue;
            tri.GetWorldVertices(out var a, out var b, out var c);
            var front = JVector.Cross(b - a, c - a);
            var length = front.Length();
            if (!(length > 1e-9f))
                continue;
            front *= 1f / length;
            var approach = -JVector.Dot(v, front);
            if (!(approach * dt > TouchBand))
                continue;
            // The body's point nearest the triangle's plane, and how far in front of it that point is.
            var towards = JVector.ConjugatedTransform(-front, nb.Orientation);
            shape.SupportMap(towards, out var local);
            var onBody = nb.Position + JVector.Transform(local, nb.Orientation);
            var gap = JVector.Dot(onBody - a, front);
            if (gap > TouchBand || gap < -TouchBand)
                continue;
            var time = Math.Max(gap, 0) / approach;
            if (time > dt || time >= bestTime)
                continue;
            // Where that point meets the plane must lie on this triangle; a neighbour takes it otherwise.
            var hit = onBody + (v * time);
            if (!Inside(hit - (front * JVector.Dot(hit - a, front)), a, b, c, front))
                continue;
            // A contact Jitter already holds for the pair is its own to solve.
            if (native.GetArbiter(Math.Min(tri.ShapeId, shape.ShapeId), Math.Max(tri.ShapeId, shape.ShapeId), out var held) && (held.Handle.Data.UsageMask & 0xF) != 0)
                continue;
            best = tri;
            bestOnBody = onBody;
            bestFront = front;
            bestGap = gap;
            bestTime = time;
        }
        groundSink.Found.Clear();
        if (best is null)
            return;

        contactInputs++;
        var onGround = bestOnBody - (bestFront * bestGap);
        var ground = best.RigidBody;
        // The first body of a pair is the one with the smaller shape id; the normal pushes the second.
        if (best.ShapeId < shape.ShapeId)
            native.RegisterContact(best.ShapeId, shape.ShapeId, ground, nb, onGround, bestOnBody, bestFront);
        else
            native.RegisterContact(shape.ShapeId, best.ShapeId, nb, ground, bestOnBody, onGround, -bestFront);
    }

    /// <summary>No mesh triangle's bounds meet the box, so Jitter's query of the box would find no ground: told from
    /// the triangles round the last boxes, kept until a static body enters, leaves or moves.</summary>
    private bool NoMeshNear(in JBoundingBox box)
    {
        if (meshRegionAt != staticChanges || !JBoundingBox.Contains(meshRegion, box))
        {
            var margin = new JVector(RayRegionMargin);
            meshRegion = new JBoundingBox(box.Min - margin, box.Max + margin);
            meshRegionAt = staticChanges;
            meshesNear.Clear();
            var sink = new MeshSink(meshesNear);
            native.DynamicTree.Query(ref sink, meshRegion);
        }
        foreach (ref readonly var bounds in CollectionsMarshal.AsSpan(meshesNear))
        {
            if (!Apart(bounds, box))
                return false;
        }
        return true;
    }

    /// <summary>Whether a point on the triangle's plane lies within it (edges included, a millimetre to spare).</summary>
    private static bool Inside(JVector p, JVector a, JVector b, JVector c, JVector front)
    {
        const float slack = 1e-3f;
        return JVector.Dot(JVector.Cross(b - a, p - a), front) >= -slack * (b - a).Length()
            && JVector.Dot(JVector.Cross(c - b, p - b), front) >= -slack * (c - b).Length()
            && JVector.Dot(JVector.Cross(a - c, p - c), front) >= -slack * (a - c).Length();
    }

    /// <summary>The bounds of every mesh triangle a box reaches, whatever its collider's state now.</summary>
    private readonly struct MeshSink(List<JBoundingBox> found) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is MeshTriangleShape tri)
                found.Add(tri.WorldBoundingBox);
        }
    }

    /// <summary>Collects the solid-ground triangles a swept box reaches.</summary>
    private readonly struct GroundSink(List<TriangleShape> found) : ISink<IDynamicTreeProxy>
    {
        public List<TriangleShape> Found { get; } = found;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is MeshTriangleShape { Owner: MeshCollider { SolidBehind: true, InWorld: true } } tri)
                Found.Add(tri);
        }
    }
}
