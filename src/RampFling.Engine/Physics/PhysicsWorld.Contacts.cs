using System.Numerics;
using Jitter2.Dynamics;

namespace RampFling.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, ContactPair> contactPairs = [];
    private readonly List<ContactPair> touching = [];
    private readonly Dictionary<long, ContactPair> triggerPairs = [];
    private readonly List<ContactPair> overlapping = [];
    private readonly List<PendingEvent> events = [];
    private readonly List<ContactPair> ended = [];
    private readonly Stack<ContactPair> pairPool = [];

    /// <summary>Off, a step with awake bodies always scans every contact: what the reuse must equal, for comparing.</summary>
    internal bool ReuseSleepingContacts { get; set; } = true;

    // What the last contact scan saw, to tell whether the next would find anything new.
    private int scannedInputs = -1;
    private bool scannedAsleep;
    private int scannedHeld = -1;
    private int scannedEdits;

    private enum EventKind
    {
        Enter,
        Stay,
        Exit,
        TriggerEnter,
        TriggerExit,
    }

    private readonly record struct PendingEvent(EventKind Kind, ContactPair Pair);

    /// <summary>Two colliders that touch (or overlap, for a trigger), with a collision object for each side.</summary>
    private sealed class ContactPair
    {
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
        public Collider A = null!;
        public Collider B = null!;
        public long Key;
        public int SeenStep;
        public bool Reported;

        // Whether either side had an OnCollisionStay to call, and the engine's listener and parent counts then.
        public bool HearsStay;
        public int StayCheckedAt = -1;
        public int StayCheckedParents = -1;
    }

    /// <summary>A tumbling rider touches more pairs at once than any moment before it; room made now is not made in flight.</summary>
    private void ReserveContactPairs()
    {
        const int Pairs = 96;
        for (var i = 0; i < Pairs; i++)
            pairPool.Push(new ContactPair());
        contactPairs.EnsureCapacity(Pairs);
        touching.Capacity = Pairs;
        triggerPairs.EnsureCapacity(Pairs / 4);
        overlapping.Capacity = Pairs / 4;
        events.Capacity = Pairs * 2;
        ended.Capacity = Pairs;
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Calls the contact and trigger entry points for what the last step found, in a stable order.</summary>
    internal void DeliverEvents()
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var p = e.Pair;
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerExit:
                    SendTrigger(p.A, p.B, e.Kind);
                    SendTrigger(p.B, p.A, e.Kind);
                    break;
                case EventKind.Stay when DeafToStay(p):
                    break;
                default:
                    SendCollision(p.A, p.ForA, e.Kind);
                    SendCollision(p.B, p.ForB, e.Kind);
                    break;
            }
        }
        events.Clear();
        ReleaseEnded();
    }

    /// <summary>
    /// No object on either side has an OnCollisionStay, as the pair last found when nothing that decides it
    /// (components, which body a collider belongs to, parents) has changed since: a resting prop's stays then
    /// cost one compare.
    /// </summary>
    private bool DeafToStay(ContactPair p)
    {
        if (p.StayCheckedAt != engine.ListenerChanges || p.StayCheckedParents != engine.ParentChanges)
        {
            p.HearsStay = HearsStay(p.A) || HearsStay(p.B);
            p.StayCheckedAt = engine.ListenerChanges;
            p.StayCheckedParents = engine.ParentChanges;
        }
        return !p.HearsStay;
    }

    // Every object SendCollision would call OnCollisionStay on, whatever their state now.
    private static bool HearsStay(Collider c) =>
        !c.IsDestroyed && (c.GameObject.HasStayReceiver || (c.Body ?? c.AttachedRigidbody) is { IsDestroyed: false } rb && rb.GameObject.HasStayReceiver);

    private void DropUndelivered()
    {
        if (events.Count == 0)
            return;
        events.Clear();
        ReleaseEnded();
    }

    private void ReleaseEnded()
    {
        foreach (var p in ended)
        {
            p.A = null!;
            p.B = null!;
            p.ForA.Collider = null;
            p.ForB.Collider = null;
            pairPool.Push(p);
        }
        ended.Clear();
    }

    private ContactPair RentPair(Collider a, Collider b, long key)
    {
        var p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        if (a.Id > b.Id)
            (a, b) = (b, a);
        p.A = a;
        p.B = b;
        p.Key = key;
        p.SeenStep = 0;
        p.Reported = false;
        p.StayCheckedAt = -1;
        p.ForA.Reset(b);
        p.ForB.Reset(a);
        return p;
    }

    private void ScanContacts()
    {
        var step = StepCount;
        var data = native.RawData;
        var held = data.Contacts.Length;
        var asleep = data.ActiveContacts.Length == 0;
        var edits = contactInputs - unfeltInputs;
        // Nothing moved and no contact came or went; or every contact sleeps, as at the last scan, and none came,
        // went or was moved by hand since: Jitter's step touches only awake contacts, so the same pairs are there
        // as they were.
        // The same pairs, seen again in the walk below.
        var same = contactInputs == scannedInputs || (ReuseSleepingContacts && asleep && scannedAsleep && held == scannedHeld && edits == scannedEdits);
        if (!same)
            FindContacts(step);
        scannedInputs = contactInputs;
        scannedAsleep = asleep;
        scannedHeld = held;
        scannedEdits = edits;

        var kept = 0;
        for (var i = 0; i < touching.Count; i++)
        {
            var p = touching[i];
            if (same)
                p.SeenStep = step;
            if (p.SeenStep == step && p.A.InWorld && p.B.InWorld)
            {
                FillVelocities(p);
                events.Add(new PendingEvent(p.Reported ? EventKind.Stay : EventKind.Enter, p));
                p.Reported = true;
                touching[kept++] = p;
                continue;
            }
            contactPairs.Remove(p.Key);
            p.ForA.ContactCount = 0;
            p.ForB.ContactCount = 0;
            if (p.Reported)
                events.Add(new PendingEvent(EventKind.Exit, p));
            ended.Add(p);
        }
        touching.RemoveRange(kept, touching.Count - kept);
    }

    private void FindContacts(int step)
    {
        var contacts = native.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // Bits 4-7 mark contacts the solver used this step even if they broke as the bodies parted.
            var used = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xF;
            if (used == 0)
                continue;
            if (!shapeOwners.TryGet(cd.Key.Key1, out var c1) || !shapeOwners.TryGet(cd.Key.Key2, out var c2) || c1 == c2)
                continue;
            var key = PairKey(c1.Id, c2.Id);
            if (!contactPairs.TryGetValue(key, out var pair))
            {
                pair = RentPair(c1, c2, key);
                contactPairs.Add(key, pair);
                InsertByKey(touching, pair);
            }
            if (pair.SeenStep != step)
            {
                pair.SeenStep = step;
                pair.ForA.ContactCount = 0;
                pair.ForB.ContactCount = 0;
                pair.ForA.Impulse = Vector3.Zero;
                pair.ForB.Impulse = Vector3.Zero;
            }
            // Jitter's normal pushes Key2's body along it; turn it so it points from B towards A.
            var sign = pair.A == c1 ? -1f : 1f;
            AddContact(pair, ref cd, ref cd.Contact0, (used & 1) != 0, sign);
            AddContact(pair, ref cd, ref cd.Contact1, (used & 2) != 0, sign);
            AddContact(pair, ref cd, ref cd.Contact2, (used & 4) != 0, sign);
            AddContact(pair, ref cd, ref cd.Contact3, (used & 8) != 0, sign);
        }
    }

    // Jitter holds its contacts in an order that follows ids and hashes the whole process shares; kept in the
    // order of the pairs' own collider ids, a scene hears its contacts the same way in any process.
    private static void InsertByKey(List<ContactPair> list, ContactPair pair)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].Key > pair.Key)
            i--;
        list.Insert(i, pair);
    }

    private static void AddContact(ContactPair pair, ref ContactData cd, ref ContactData.Contact c, bool used, float sign)
    {
        if (!used)
            return;
        Vector3 p1 = cd.Body1.Data.Position + c.RelativePosition1;
        Vector3 p2 = cd.Body2.Data.Position + c.RelativePosition2;
        Vector3 n = c.Normal;
        var separation = -Vector3.Dot(p1 - p2, n);
        var impulse = n * c.Impulse;
        var nA = n * sign;
        // Body1 is the Key1 side: its surface point is p1.
        var (onA, onB) = sign < 0 ? (p1, p2) : (p2, p1);
        var k = pair.ForA.ContactCount;
        if (k < 4)
        {
            pair.ForA.Points[k] = new ContactPoint(onB, nA, separation);
            pair.ForB.Points[k] = new ContactPoint(onA, -nA, separation);
        }
        pair.ForA.ContactCount = k + 1;
        pair.ForB.ContactCount = k + 1;
        pair.ForA.Impulse += impulse * sign;
        pair.ForB.Impulse -= impulse * sign;
    }

    private static void FillVelocities(ContactPair p)
    {
        var va = p.A.Body?.PreStepVelocity ?? Vector3.Zero;
        var vb = p.B.Body?.PreStepVelocity ?? Vector3.Zero;
        p.ForA.RelativeVelocity = vb - va;
        p.ForB.RelativeVelocity = va - vb;
    }

    private void ScanTriggers()
    {
        var step = StepCount;
        for (var i = 0; i < triggerHits.Count; i++)
        {
            var (trigger, other) = triggerHits[i];
            var key = PairKey(trigger.Id, other.Id);
            if (!triggerPairs.TryGetValue(key, out var pair))
            {
                pair = RentPair(trigger, other, key);
                triggerPairs.Add(key, pair);
                overlapping.Add(pair);
            }
            pair.SeenStep = step;
        }

        var kept = 0;
        for (var i = 0; i < overlapping.Count; i++)
        {
            var p = overlapping[i];
            var alive = p.A.InWorld && p.B.InWorld && (p.SeenStep == step || (Resting(p.A) && Resting(p.B)));
            if (alive)
            {
                if (!p.Reported)
                {
                    events.Add(new PendingEvent(EventKind.TriggerEnter, p));
                    p.Reported = true;
                }
                overlapping[kept++] = p;
                continue;
            }
            triggerPairs.Remove(p.Key);
            if (p.Reported)
                events.Add(new PendingEvent(EventKind.TriggerExit, p));
            ended.Add(p);
        }
        overlapping.RemoveRange(kept, overlapping.Count - kept);
    }

    /// <summary>Pairs of sleeping or static bodies are not tested; they count as still inside.</summary>
    private static bool Resting(Collider c) => c.Body?.Native is not { } nb || !nb.IsActive;

    private static void SendCollision(Collider self, Collision c, EventKind kind)
    {
        if (self.IsDestroyed)
            return;
        var go = self.GameObject;
        SendCollision(go, c, kind);
        var rb = self.Body ?? self.AttachedRigidbody;
        if (rb is not null && !rb.IsDestroyed && rb.GameObject != go)
            SendCollision(rb.GameObject, c, kind);
    }

    private static void SendCollision(GameObject go, Collision c, EventKind kind)
    {
        if (!go.ActiveInHierarchy || (kind == EventKind.Stay && !go.HasStayReceiver))
            return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || b is Collider or Rigidbody)
                continue;
            var traits = BehaviourTraits.Of(b);
            if (!(kind switch
            {
                EventKind.Enter => traits.HasCollisionEnter,
                EventKind.Stay => traits.HasCollisionStay,
                _ => traits.HasCollisionExit,
            }))
                continue;
            switch (kind)
            {
                case EventKind.Enter:
                    Lifecycle.Guard(b, c, static (x, c) => x.OnCollisionEnter(c), "OnCollisionEnter");
                    break;
                case EventKind.Stay:
                    Lifecycle.Guard(b, c, static (x, c) => x.OnCollisionStay(c), "OnCollisionStay");
                    break;
                default:
                    Lifecycle.Guard(b, c, static (x, c) => x.OnCollisionExit(c), "OnCollisionExit");
                    break;
            }
        }
    }

    private static void SendTrigger(Collider self, Collider other, EventKind kind)
    {
        if (self.IsDestroyed)
            return;
        var go = self.GameObject;
        SendTrigger(go, other, kind);
        var rb = self.Body ?? self.AttachedRigidbody;
        if (rb is not null && !rb.IsDestroyed && rb.GameObject != go)
            SendTrigger(rb.GameObject, other, kind);
    }

    private static void SendTrigger(GameObject go, Collider other, EventKind kind)
    {
        if (!go.ActiveInHierarchy)
            return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || b is Collider or Rigidbody)
                continue;
            var traits = BehaviourTraits.Of(b);
            if (!(kind == EventKind.TriggerEnter ? traits.HasTriggerEnter : traits.HasTriggerExit))
                continue;
            if (kind == EventKind.TriggerEnter)
                Lifecycle.Guard(b, other, static (x, o) => x.OnTriggerEnter(o), "OnTriggerEnter");
            else
                Lifecycle.Guard(b, other, static (x, o) => x.OnTriggerExit(o), "OnTriggerExit");
        }
    }
}
