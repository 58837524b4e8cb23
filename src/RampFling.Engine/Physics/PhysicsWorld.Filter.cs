using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RampFling.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, (Collider A, Collider B)> ignoredColliders = [];
    private readonly PairCounts ignoredBodies = new();

    // Pairs of bodies told to ignore each other by name, two entries a pair: a game holds a few dozen (a vehicle
    // and its rider's parts), and a list keeps its room from jump to jump where new pairs come in flight.
    private readonly List<Rigidbody> explicitPairs = [];
    private readonly List<long> forgetScratch = [];
    private readonly List<(Collider Trigger, Collider Other)> triggerHits = [];
    private readonly List<Arbiter> arbiterScratch = [];

    /// <summary>Stops (or, with false, restarts) contacts between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        EnsureId(a);
        EnsureId(b);
        var key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            if (!ignoredColliders.TryAdd(key, (a, b)))
                return;
            a.IgnoreRefs++;
            b.IgnoreRefs++;
            RemoveArbiters(NativeOf(a), NativeOf(b));
        }
        else if (ignoredColliders.Remove(key))
        {
            a.IgnoreRefs--;
            b.IgnoreRefs--;
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && ignoredColliders.ContainsKey(PairKey(a.Id, b.Id));

    /// <summary>Stops (or, with false, restarts) contacts between every collider of two bodies, e.g. a
    /// vehicle and its seated rider.</summary>
    public void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        EnsureId(a);
        EnsureId(b);
        var at = IndexOfPair(a, b);
        if (ignore == (at >= 0))
            return;
        if (ignore)
        {
            explicitPairs.Add(a);
            explicitPairs.Add(b);
            a.ExplicitIgnores++;
            b.ExplicitIgnores++;
        }
        else
        {
            RemovePairAt(at);
        }
        AdjustBodyIgnore(a, b, ignore ? 1 : -1);
    }

    private int IndexOfPair(Rigidbody a, Rigidbody b)
    {
        if (a.ExplicitIgnores == 0 || b.ExplicitIgnores == 0)
            return -1;
        for (var i = 0; i < explicitPairs.Count; i += 2)
        {
            var (x, y) = (explicitPairs[i], explicitPairs[i + 1]);
            if ((x == a && y == b) || (x == b && y == a))
                return i;
        }
        return -1;
    }

    private void RemovePairAt(int i)
    {
        explicitPairs[i].ExplicitIgnores--;
        explicitPairs[i + 1].ExplicitIgnores--;
        explicitPairs.RemoveRange(i, 2);
    }

    /// <summary>
    /// A destroyed body's ignores can never match again (ids are not reused); dropping them keeps the sets
    /// from growing with every jump's new rider, and a later jump's ignores from resizing them in flight.
    /// </summary>
    internal void ForgetIgnores(Rigidbody rb)
    {
        if (rb.ExplicitIgnores <= 0)
            return;
        for (var i = explicitPairs.Count - 2; i >= 0; i -= 2)
        {
            var (x, y) = (explicitPairs[i], explicitPairs[i + 1]);
            if (x != rb && y != rb)
                continue;
            RemovePairAt(i);
            AdjustBodyIgnore(x, y, -1);
        }
    }

    internal void ForgetIgnores(Collider c)
    {
        if (c.IgnoreRefs <= 0 || ignoredColliders.Count == 0)
            return;
        forgetScratch.Clear();
        foreach (var (key, pair) in ignoredColliders)
        {
            if (pair.A == c || pair.B == c)
                forgetScratch.Add(key);
        }
        foreach (var key in forgetScratch)
        {
            if (ignoredColliders.Remove(key, out var pair))
            {
                pair.A.IgnoreRefs--;
                pair.B.IgnoreRefs--;
            }
        }
        forgetScratch.Clear();
    }

    public bool GetIgnoreCollision(Rigidbody a, Rigidbody b) => a.Id != 0 && b.Id != 0 && ignoredBodies.Contains(PairKey(a.Id, b.Id));

    internal void AdjustBodyIgnore(Rigidbody a, Rigidbody b, int delta)
    {
        var key = PairKey(a.Id, b.Id);
        var n = ignoredBodies.Adjust(key, delta);
        a.IgnoreRefs += delta;
        b.IgnoreRefs += delta;
        if (delta > 0 && n == 1)
            RemoveArbiters(a.Native, b.Native);
    }

    private void EnsureId(Collider c)
    {
        if (c.Id == 0)
            c.Id = nextId++;
    }

    private void EnsureId(Rigidbody rb)
    {
        if (rb.Id == 0)
            rb.Id = nextId++;
    }

    private static RigidBody? NativeOf(Collider c) => c.Body?.Native ?? c.StaticBody;

    /// <summary>Contacts already made between two bodies would keep pushing; drop them with the ignore.</summary>
    private void RemoveArbiters(RigidBody? a, RigidBody? b)
    {
        if (a is null || b is null)
            return;
        arbiterScratch.Clear();
        foreach (var arb in a.Contacts)
        {
            if ((arb.Body1 == a && arb.Body2 == b) || (arb.Body1 == b && arb.Body2 == a))
                arbiterScratch.Add(arb);
        }
        foreach (var arb in arbiterScratch)
            native.Remove(arb);
        contactInputs++;
        arbiterScratch.Clear();
    }

    private bool IsIgnored(Collider a, Collider b)
    {
        if (a.IgnoreRefs > 0 && b.IgnoreRefs > 0 && ignoredColliders.ContainsKey(PairKey(a.Id, b.Id)))
            return true;
        var ra = a.Body;
        var rb = b.Body;
        return ra is { IgnoreRefs: > 0 } && rb is { IgnoreRefs: > 0 } && ignoredBodies.Contains(PairKey(ra.Id, rb.Id));
    }

    /// <summary>Runs for every shape pair whose bounds overlap: ignored pairs are dropped and trigger pairs
    /// are tested exactly, recorded, and kept out of the contact solver.</summary>
    private bool FilterPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
            return true;
        var ca = sa.Owner;
        var cb = sb.Owner;
        if (!ca.NeedsPairFilter && !cb.NeedsPairFilter)
            return true;
        if (ca.Parked || cb.Parked)
            return false;
        if (IsIgnored(ca, cb))
            return false;
        if (!ca.IsTrigger && !cb.IsTrigger)
            return true;
        var shapeA = (RigidBodyShape)proxyA;
        var shapeB = (RigidBodyShape)proxyB;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
            triggerHits.Add(ca.IsTrigger ? (ca, cb) : (cb, ca));
        return false;
    }

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => owner.FilterPair(proxyA, proxyB);
    }

    /// <summary>Jitter's edge filter, then solid ground for the contacts it drops because they point behind a
    /// triangle of a <see cref="MeshCollider.SolidBehind"/> mesh.</summary>
    private sealed class ContactFilter : INarrowPhaseFilter
    {
        /// <summary>How close to straight behind the triangle a dropped contact must point to be turned round.</summary>
        private const float BehindCosine = 0.5f;

        /// <summary>Deeper than this behind the ground, a body is not pulled back up through it.</summary>
        private const float MaxDepth = 3f;

        private readonly TriangleEdgeCollisionFilter edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
                return true;
            // The contact pushes B along the normal and A against it.
            if (IsSolidGround(shapeA) && IsDynamic(shapeB))
                return OutInFront((TriangleShape)shapeA, shapeB, normal, out pointA, out pointB, out normal, out penetration, groundIsA: true);
            if (IsSolidGround(shapeB) && IsDynamic(shapeA))
                return OutInFront((TriangleShape)shapeB, shapeA, -normal, out pointB, out pointA, out normal, out penetration, groundIsA: false);
            return false;
        }

        private static bool IsSolidGround(RigidBodyShape s) => s is MeshTriangleShape { Owner: MeshCollider { SolidBehind: true } };

        private static bool IsDynamic(RigidBodyShape s) => s.RigidBody is { MotionType: MotionType.Dynamic };

        /// <summary>Replaces a contact that would push <paramref name="body"/> through the triangle by one that
        /// lifts its deepest point back onto the triangle's plane.</summary>
        private static bool OutInFront(TriangleShape ground, RigidBodyShape body, JVector pushOnBody, out JVector onGround, out JVector onBody, out JVector normal, out float penetration, bool groundIsA)
        {
            ground.GetWorldVertices(out var a, out var b, out var c);
            var front = JVector.Cross(b - a, c - a);
            var length = front.Length();
            onGround = onBody = normal = JVector.Zero;
            penetration = 0;
            if (!(length > 1e-9f))
                return false;
            front *= 1f / length;
            if (JVector.Dot(pushOnBody, front) > -BehindCosine * pushOnBody.Length())
                return false;
            var rb = body.RigidBody!;
            var down = JVector.ConjugatedTransform(-front, rb.Orientation);
            body.SupportMap(down, out var deepestLocal);
            onBody = rb.Position + JVector.Transform(deepestLocal, rb.Orientation);
            var depth = JVector.Dot(a - onBody, front);
            if (!(depth > 0 && depth < MaxDepth))
                return false;
            onGround = onBody + (front * depth);
            normal = groundIsA ? front : -front;
            penetration = depth;
            return true;
        }
    }
}
