using System.Numerics;

namespace RampFling.Engine.Physics;

/// <summary>One body part of a ragdoll: its object, rigid body, collider and the joint to its parent part.</summary>
public sealed record RagdollPart(string Name, GameObject GameObject, Rigidbody Body, Collider Collider, Joint? Joint)
{
    public Transform Transform => GameObject.Transform;
}

/// <summary>A built ragdoll. <see cref="Parts"/> lists the parts in hierarchy order (the order
/// GetComponentsInChildren finds them), so <c>Parts[0]</c> is the pelvis.</summary>
public sealed class Ragdoll
{
    internal Ragdoll(List<RagdollPart> parts)
    {
        Parts = parts;
    }

    public IReadOnlyList<RagdollPart> Parts { get; }

    public RagdollPart Pelvis => Part(RagdollBuilder.PelvisName);

    public RagdollPart Torso => Part(RagdollBuilder.TorsoName);

    public RagdollPart Head => Part(RagdollBuilder.HeadName);

    public RagdollPart Part(string name)
    {
        foreach (var p in Parts)
        {
            if (p.Name == name)
                return p;
        }
        throw new KeyNotFoundException($"The ragdoll has no part '{name}'.");
    }

    /// <summary>Seated: every part kinematic (carried by its parent objects) with its collider off.</summary>
    public void Hold()
    {
        foreach (var p in Parts)
        {
            p.Body.IsKinematic = true;
            p.Collider.Enabled = false;
        }
    }

    /// <summary>Limp: colliders on, then every part dynamic.</summary>
    public void Release()
    {
        foreach (var p in Parts)
            p.Collider.Enabled = true;
        foreach (var p in Parts)
            p.Body.IsKinematic = false;
    }
}

/// <summary>
/// Builds a human ragdoll of eleven parts in standing pose, feet at the parent's origin, facing the parent's
/// +Z. The hierarchy follows the usual humanoid rig, so the game can pick parts by child index:
/// <code>
/// Pelvis (added as the parent's last child)
///   0 LeftUpperLeg  > LeftLowerLeg
///   1 RightUpperLeg > RightLowerLeg
///   2 Torso
///       0 Head
///       1 LeftUpperArm  > LeftLowerArm
///       2 RightUpperArm > RightLowerArm
/// </code>
/// Boxes for pelvis and torso, capsules for head and limbs; ball-socket joints with swing and twist limits at
/// the hips, waist, neck and shoulders, limited hinges at knees and elbows; joined parts do not collide.
/// Parts sweep against thin colliders (continuous collision) while they move fast, since a released body arrives fast.
/// </summary>
public static class RagdollBuilder
{
    public const string PelvisName = "Pelvis";
    public const string TorsoName = "Torso";
    public const string HeadName = "Head";

    /// <summary>The reference figure is 1.75 m tall and weighs about 72 kg.</summary>
    private const float ReferenceHeight = 1.75f;

    public static Ragdoll Build(Transform parent, float height = ReferenceHeight, float totalMass = 72f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (!(height > 0.1f) || !(totalMass > 0))
            throw new ArgumentOutOfRangeException(nameof(height), "A ragdoll needs a height above 0.1 m and a positive mass.");
        var s = height / ReferenceHeight;
        var m = totalMass / 72f;
        var parts = new List<RagdollPart>(11);
        var b = new Builder(parent, s, m, parts);

        var pelvis = b.Box(PelvisName, parent, new Vector3(0, 0.97f, 0), new Vector3(0.30f, 0.20f, 0.20f), 11);
        var leftUpperLeg = b.Leg("LeftUpperLeg", pelvis, -1);
        var rightUpperLeg = b.Leg("RightUpperLeg", pelvis, 1);
        var torso = b.Box(TorsoName, pelvis.Transform, new Vector3(0, 1.27f, 0), new Vector3(0.34f, 0.40f, 0.20f), 22);
        b.Ball(torso, pelvis, new Vector3(0, 1.07f, 0), Vector3.UnitY, Vector3.UnitX, twist: 20, swing1: 30, swing2: 20);
        var head = b.Capsule(HeadName, torso.Transform, new Vector3(0, 1.62f, 0), 0.10f, 0.26f, 5);
        b.Ball(head, torso, new Vector3(0, 1.49f, 0), Vector3.UnitY, Vector3.UnitX, twist: 45, swing1: 35, swing2: 25);
        b.Arm("LeftUpperArm", torso, -1);
        b.Arm("RightUpperArm", torso, 1);
        _ = leftUpperLeg;
        _ = rightUpperLeg;

        // Hierarchy order, as a search of the children would list them.
        var ordered = new List<RagdollPart>(parts.Count);
        foreach (var rb in pelvis.GameObject.GetComponentsInChildren<Rigidbody>(true))
            ordered.Add(parts.Find(p => p.Body == rb)!);
        return new Ragdoll(ordered);
    }

    private sealed class Builder(Transform root, float scale, float massScale, List<RagdollPart> parts)
    {
        public Rigidbody Box(string name, Transform under, Vector3 at, Vector3 size, float mass)
        {
            var go = Place(name, under, at);
            var rb = Body(go, mass);
            var box = go.AddComponent<BoxCollider>();
            box.Size = size * scale;
            parts.Add(new RagdollPart(name, go, rb, box, null));
            return rb;
        }

        public Rigidbody Capsule(string name, Transform under, Vector3 at, float radius, float length, float mass)
        {
            var go = Place(name, under, at);
            var rb = Body(go, mass);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = radius * scale;
            capsule.Height = length * scale;
            parts.Add(new RagdollPart(name, go, rb, capsule, null));
            return rb;
        }

        public Rigidbody Leg(string name, Rigidbody pelvis, int side)
        {
            var x = 0.10f * side;
            var upper = Capsule(name, pelvis.Transform, new Vector3(x, 0.70f, 0), 0.075f, 0.42f, 8);
            // Hip: the leg swings forward and back more than sideways.
            Ball(upper, pelvis, new Vector3(x, 0.90f, 0), -Vector3.UnitY, Vector3.UnitX, twist: 15, swing1: 55, swing2: 30);
            var lower = Capsule(name.Replace("Upper", "Lower"), upper.Transform, new Vector3(x, 0.28f, 0), 0.06f, 0.46f, 4.5f);
            // Knee: the shin only folds backwards, a turn about +X.
            Hinge(lower, upper, new Vector3(x, 0.50f, 0), Vector3.UnitX, 0, 130);
            return upper;
        }

        public Rigidbody Arm(string name, Rigidbody torso, int side)
        {
            var x = 0.27f * side;
            var upper = Capsule(name, torso.Transform, new Vector3(x, 1.28f, 0), 0.05f, 0.32f, 2.5f);
            Ball(upper, torso, new Vector3(x, 1.43f, 0), -Vector3.UnitY, Vector3.UnitX, twist: 40, swing1: 80, swing2: 70);
            var lower = Capsule(name.Replace("Upper", "Lower"), upper.Transform, new Vector3(x, 0.955f, 0), 0.045f, 0.36f, 2);
            // Elbow: the forearm only folds forwards, a turn about -X.
            Hinge(lower, upper, new Vector3(x, 1.13f, 0), Vector3.UnitX, -140, 0);
            return upper;
        }

        public void Ball(Rigidbody child, Rigidbody parent, Vector3 at, Vector3 axis, Vector3 swingAxis, float twist, float swing1, float swing2)
        {
            var j = child.GameObject.AddComponent<CharacterJoint>();
            j.Axis = axis;
            j.SwingAxis = swingAxis;
            j.LowTwistLimit = -twist;
            j.HighTwistLimit = twist;
            j.Swing1Limit = swing1;
            j.Swing2Limit = swing2;
            j.Anchor = child.Transform.InverseTransformPoint(root.TransformPoint(at * scale));
            j.ConnectedBody = parent;
            SetJoint(child, j);
        }

        public void Hinge(Rigidbody child, Rigidbody parent, Vector3 at, Vector3 axis, float min, float max)
        {
            var j = child.GameObject.AddComponent<HingeJoint>();
            j.Axis = axis;
            j.UseLimits = true;
            j.Limits = new JointLimits(min, max);
            j.Anchor = child.Transform.InverseTransformPoint(root.TransformPoint(at * scale));
            j.ConnectedBody = parent;
            SetJoint(child, j);
        }

        private GameObject Place(string name, Transform under, Vector3 at)
        {
            var go = new GameObject(name, under);
            go.Transform.SetPositionAndRotation(root.TransformPoint(at * scale), root.Rotation);
            return go;
        }

        private Rigidbody Body(GameObject go, float mass)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = mass * massScale;
            rb.AngularDrag = 0.5f;
            // Air drag: a body thrown free at hundreds of metres a second slows the way a boosted vehicle does.
            rb.Drag = 0.2f;
            rb.ContinuousCollision = true;
            // Swept only while fast: a released body tumbling slowly on the ground passes nothing in a step that the
            // plain test misses (the ground holds it from behind), and its sweeps were most of its landing's cost.
            rb.ContinuousCollisionSpeed = 10f;
            return rb;
        }

        private void SetJoint(Rigidbody child, Joint j)
        {
            var i = parts.FindIndex(p => p.Body == child);
            parts[i] = parts[i] with { Joint = j };
        }
    }
}
