/*
 * Keeps the list of joints and turns each into solver constraints once the bodies it needs have
 * native counterparts. A joint that can't be built yet stays listed and is tried again when a body
 * registers. When one of its bodies unregisters, its constraints go but the listing stays, so a
 * later registration can build it anew. Building and teardown mirror each other, down to the
 * ignore count for the joined pair.
 */
namespace RampFling.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> joints = [];

    internal void AddJoint(Joint j)
    {
        if (j.Listed)
            return;
        j.Listed = true;
        joints.Add(j);
        TryBuild(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (!j.Listed)
            return;
        Teardown(j);
        j.Listed = false;
        joints.Remove(j);
    }

    internal void RebuildJoint(Joint j)
    {
        Teardown(j);
        TryBuild(j);
    }

    private void TryBuild(Joint j)
    {
        if (j.Built || j.IsDestroyed)
            return;
        var own = j.GameObject.GetComponent<Rigidbody>();
        if (own?.Native is not { } ownNative)
            return;
        var other = j.ConnectedBody;
        if (other is not null && (other.IsDestroyed || other.Native is null || other == own))
            return;
        // With no connected body the joint is tied to the native null body, and ConnectedAnchor
        // holds the untransformed anchor point instead of one local to the other body.
        var otherNative = other?.Native ?? native.NullBody;
        var anchor = j.Transform.TransformPoint(j.Anchor);
        j.ConnectedAnchor = other is null ? anchor : other.Transform.InverseTransformPoint(anchor);
        j.CreateConstraints(native, otherNative, ownNative, anchor);
        j.Built = true;
        j.BuiltBody = own;
        j.BuiltConnected = other;
        // JointMass reads BuiltBody and BuiltConnected, so both must be set first.
        j.BuildMass = JointMass(j);
        if (other is not null && !j.EnableCollision)
            AdjustBodyIgnore(own, other, 1);
    }

    private void Teardown(Joint j)
    {
        if (!j.Built)
            return;
        j.RemoveConstraints(native);
        if (j.BuiltBody is { } a && j.BuiltConnected is { } b && !j.EnableCollision)
            AdjustBodyIgnore(a, b, -1);
        j.Built = false;
        j.BuiltBody = null;
        j.BuiltConnected = null;
    }

    private void BuildPendingJoints()
    {
        for (var i = 0; i < joints.Count; i++)
        {
            if (!joints[i].Built)
                TryBuild(joints[i]);
        }
    }

    private void OnBodyRegistered(Rigidbody rb)
    {
        _ = rb;
        BuildPendingJoints();
    }

    private void OnBodyUnregistering(Rigidbody rb)
    {
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.Built && (j.BuiltBody == rb || j.BuiltConnected == rb))
                Teardown(j);
        }
    }

    private static float JointMass(Joint j) => j.BuiltBody!.Mass + (j.BuiltConnected?.Mass ?? 0);

    /// <summary>
    /// The factor is the mass at build over the mass now, capped at 1: built at 100, a rise to 200
    /// gives 0.5, while a drop to 50 gives 1.
    /// </summary>
    internal void OnMassChanged(Rigidbody rb)
    {
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.Built && (j.BuiltBody == rb || j.BuiltConnected == rb))
                j.ScaleSoftness(Math.Min(1f, j.BuildMass / JointMass(j)));
        }
    }
}
