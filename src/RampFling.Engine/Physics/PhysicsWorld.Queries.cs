using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RampFling.Engine.Physics;

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.Body;

    public Transform Transform => Collider.Transform;
}

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer, for <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, Rigidbody?, bool)"/>.</summary>
    public const int AllLayers = ~0;

    private readonly DynamicTree.RayCastFilterPre rayPre;
    private int rayLayerMask;
    private Rigidbody? rayIgnore;
    private bool rayHitsTriggers;

    /// <summary>Beyond a shape's bounds a ray's float hit never lands by more than this; it also covers the
    /// second ray a millimetre aside.</summary>
    private const float RaySlack = 0.05f;

    /// <summary>How far round a ray the near shapes are gathered, so the next casts nearby reuse them.</summary>
    private const float RayRegionMargin = 3f;

    /// <summary>Longer rays are left to Jitter's tree walk: the shapes round them are no longer few.</summary>
    private const float NearRayReach = 20f;

    // The static shapes round the last rays, kept until a static body enters, leaves or moves.
    private readonly List<NearShape> rayStatics = new(256);
    private JBoundingBox staticRegion;
    private int staticRegionAt = -1;
    private int staticChanges;

    // The bodies' shapes round the last rays, kept until anything in the world moves (a step, a sync, a rebuild).
    private readonly List<NearShape> rayMovers = new(64);
    private JBoundingBox moverRegion;
    private int moverRegionAt = -1;

    /// <summary>A shape near the rays, its bounds when gathered; a static triangle also keeps its corners, plane and
    /// edges, each edge with the slack its length allows, so a ray's test of it takes no square root.</summary>
    private readonly struct NearShape
    {
        public readonly RigidBodyShape Shape;
        public readonly JBoundingBox Bounds;
        public readonly bool Triangle;
        public readonly JVector A, B, C, Normal;
        private readonly JVector ab, bc, ca;
        private readonly float abSlack, bcSlack, caSlack;

        public NearShape(RigidBodyShape shape, JBoundingBox bounds)
        {
            Shape = shape;
            Bounds = bounds;
            if (shape is not TriangleShape tri)
                return;
            tri.GetWorldVertices(out A, out B, out C);
            var n = JVector.Cross(B - A, C - A);
            var length = n.Length();
            if (!(length > 1e-9f))
                return;
            Normal = n * (1f / length);
            Triangle = true;
            ab = B - A;
            bc = C - B;
            ca = A - C;
            abSlack = -RaySlack * ab.Length();
            bcSlack = -RaySlack * bc.Length();
            caSlack = -RaySlack * ca.Length();
        }

        /// <summary>The segment from <paramref name="from"/> along <paramref name="along"/> (<paramref name="crossing"/>:
        /// a tenth of its length) stays more than <see cref="RaySlack"/> clear of the triangle: on one side of its
        /// plane, or crossing the plane outside an edge. A glancing segment is never ruled out.</summary>
        public bool Clears(in JVector from, in JVector to, in JVector along, float crossing)
        {
            var d0 = JVector.Dot(Normal, from - A);
            var d1 = JVector.Dot(Normal, to - A);
            if ((d0 > RaySlack && d1 > RaySlack) || (d0 < -RaySlack && d1 < -RaySlack))
                return true;
            if (!(MathF.Abs(d0 - d1) >= crossing))
                return false;
            var p = from + along * (d0 / (d0 - d1));
            return Outside(ab, abSlack, A, p) || Outside(bc, bcSlack, B, p) || Outside(ca, caSlack, C, p);
        }

        private bool Outside(in JVector edge, float slack, in JVector a, in JVector p) =>
            JVector.Dot(JVector.Cross(edge, p - a), Normal) < slack;
    }

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>, as the world stood after the last
    /// step. Only colliders whose object's layer is in <paramref name="layerMask"/> (bit 1 &lt;&lt; Layer) count;
    /// colliders of <paramref name="ignore"/> and, unless <paramref name="hitTriggers"/>, triggers are skipped.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, Rigidbody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (disposed || !(length > 1e-9f) || !(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z))
            return false;
        var dir = direction / length;
        rayLayerMask = layerMask;
        rayIgnore = ignore;
        rayHitsTriggers = hitTriggers;
        var reach = Math.Min(maxDistance, 1e7f);
        var found = CastRay(origin, dir, reach, out var proxy, out var normal, out var lambda, out var nothingNear);
        // Nothing near the first ray is nothing near the second either.
        if (!found && !nothingNear)
        {
            // A ray exactly along an edge shared by two mesh triangles slips between them (a wheel straight
            // over a quad's diagonal falls through the road); a second ray a millimetre aside finds the surface.
            var aside = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX)) * 1e-3f;
            found = CastRay(origin + aside, dir, reach, out proxy, out normal, out lambda, out _);
        }
        rayIgnore = null;
        if (!found || proxy is not IColliderShape owned)
            return false;
        // A ray that starts inside a shape reports no normal; facing back along the ray keeps callers finite.
        Vector3 n = normal;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        hit = new RaycastHit(origin + dir * lambda, n, lambda, owned.Owner);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s)
            return false;
        var c = s.Owner;
        if (!c.InWorld || (c.IsTrigger && !rayHitsTriggers))
            return false;
        if (rayIgnore is not null && c.Body == rayIgnore)
            return false;
        return (rayLayerMask & (1 << (c.GameObject.Layer & 31))) != 0;
    }

    /// <summary>Off, every ray walks Jitter's whole tree: the answer the near casts give, for comparing them.</summary>
    internal bool NearCasts { get; set; } = true;

    /// <summary>Jitter's own answer to a ray, walking its whole tree: what <see cref="CastRay"/> must equal.</summary>
    internal bool NativeRayCast(JVector origin, JVector dir, float reach, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
        => native.DynamicTree.RayCast(origin, dir, reach, rayPre, null, out proxy, out normal, out lambda);

    /// <summary>
    /// The same answer as Jitter's tree walk, from the few shapes near the ray: the static ones round it, kept
    /// from step to step, and the bodies' ones, kept through the casts of one step. Where these cannot prove
    /// Jitter's answer (two hits at the same distance, or its walk would not reach the nearest), the walk answers.
    /// <paramref name="nothingNear"/>: no shape the filter lets through comes within <see cref="RaySlack"/> of the ray.
    /// </summary>
    private bool CastRay(JVector origin, JVector dir, float reach, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda, out bool nothingNear)
    {
        if (NearCasts && TryCastNear(origin, dir, reach, out var found, out proxy, out normal, out lambda, out nothingNear))
            return found;
        nothingNear = false;
        return NativeRayCast(origin, dir, reach, out proxy, out normal, out lambda);
    }

    private bool TryCastNear(in JVector origin, in JVector dir, float reach, out bool found, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda, out bool nothingNear)
    {
        found = false;
        proxy = null;
        normal = JVector.Zero;
        lambda = 0;
        nothingNear = false;
        var tree = native.DynamicTree;
        var root = tree.Root;
        if (root < 0)
        {
            nothingNear = true;
            return true;
        }
        var nodes = tree.Nodes;
        // A lone leaf at the root is tested without a box check: leave that to Jitter.
        if (nodes[root].IsLeaf || !(reach <= NearRayReach))
            return false;

        var end = origin + dir * reach;
        var slack = new JVector(RaySlack);
        var segment = new JBoundingBox(JVector.Min(origin, end) - slack, JVector.Max(origin, end) + slack);
        if (staticRegionAt != staticChanges || !JBoundingBox.Contains(staticRegion, segment))
            GatherStatics(segment);
        if (moverRegionAt != contactInputs || !JBoundingBox.Contains(moverRegion, segment))
            GatherMovers(segment);

        var near = new NearestHit(reach, origin, end);
        foreach (ref readonly var candidate in CollectionsMarshal.AsSpan(rayStatics))
            TestNear(candidate, segment, nodes, origin, dir, ref near);
        foreach (ref readonly var candidate in CollectionsMarshal.AsSpan(rayMovers))
            TestNear(candidate, segment, nodes, origin, dir, ref near);
        nothingNear = near.Near == 0;
        if (near.Shape is null)
            return true;
        // Jitter tests a shape only if the ray enters its box, and every box above it, no later than the nearest
        // hit so far, which is never nearer than this one. The boxes above hold this one, and the float entry
        // test can only enter a bigger box sooner, so this box decides.
        if (near.Tied || near.Enter > near.Lambda)
            return false;
        found = true;
        proxy = near.Shape;
        normal = near.Normal;
        lambda = near.Lambda;
        return true;
    }

    /// <summary>A shape Jitter's walk could test (the filter passed, its own box entered within reach), and its hit.
    /// A shape's hits lie in its bounds: one whose bounds stay clear of the ray has none to give.</summary>
    private void TestNear(in NearShape candidate, in JBoundingBox segment, ReadOnlySpan<DynamicTree.Node> nodes, in JVector origin, in JVector dir, ref NearestHit near)
    {
        if (Apart(candidate.Bounds, segment) || (candidate.Triangle && candidate.Clears(origin, near.End, near.Along, near.Crossing)))
            return;
        var shape = candidate.Shape;
        if (!RayPreFilter(shape))
            return;
        near.Near++;
        var ptr = ((IDynamicTreeProxy)shape).NodePtr;
        if (ptr < 0 || !nodes[ptr].ExpandedBox.RayIntersect(origin, dir, out var enter) || enter > near.Reach)
            return;
        if (!shape.RayCast(origin, dir, out var n, out var l))
            return;
        if (l < near.Lambda)
        {
            near.Shape = shape;
            near.Lambda = l;
            near.Normal = n;
            near.Enter = enter;
            near.Tied = false;
        }
        else if (l == near.Lambda && near.Shape is not null)
        {
            near.Tied = true;
        }
    }

    /// <summary>Jitter's <see cref="JBoundingBox.Disjoint(in JBoundingBox, in JBoundingBox)"/>, inlined: it runs for every candidate of every ray.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Apart(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X < b.Min.X || a.Min.X > b.Max.X || a.Max.Y < b.Min.Y || a.Min.Y > b.Max.Y || a.Max.Z < b.Min.Z || a.Min.Z > b.Max.Z;

    private void GatherStatics(in JBoundingBox segment)
    {
        var margin = new JVector(RayRegionMargin);
        staticRegion = new JBoundingBox(segment.Min - margin, segment.Max + margin);
        staticRegionAt = staticChanges;
        rayStatics.Clear();
        var sink = new StaticSink(rayStatics);
        native.DynamicTree.Query(ref sink, staticRegion);
    }

    // Shapes of bodies are in the tree exactly while their body is in the world.
    private void GatherMovers(in JBoundingBox segment)
    {
        var margin = new JVector(RayRegionMargin);
        moverRegion = new JBoundingBox(segment.Min - margin, segment.Max + margin);
        moverRegionAt = contactInputs;
        rayMovers.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Native is not { } nb)
                continue;
            var shapes = nb.Shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                var bounds = shape.WorldBoundingBox;
                if (!Apart(bounds, moverRegion))
                    rayMovers.Add(new NearShape(shape, bounds));
            }
        }
    }

    private struct NearestHit(float reach, JVector origin, JVector end)
    {
        public readonly float Reach = reach;
        public readonly JVector End = end;

        // The whole segment, and a tenth of its length: what a triangle's test of it needs, the same for every triangle.
        public readonly JVector Along = end - origin;
        public readonly float Crossing = 0.1f * (end - origin).Length();
        public RigidBodyShape? Shape;
        public float Lambda = reach;
        public JVector Normal;
        public float Enter;
        public int Near;
        public bool Tied;
    }

    private readonly struct StaticSink(List<NearShape> found) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is RigidBodyShape { RigidBody.MotionType: MotionType.Static } shape)
                found.Add(new NearShape(shape, shape.WorldBoundingBox));
        }
    }
}
