/*
 * Builds a character with RagdollBuilder and checks its structure, its fall and its ride on a
 * moving seat. Hold keeps the parts out of the simulation so that they follow their transforms,
 * and Release hands them back to it, so the tests run frames in the held state first and judge the
 * physics only after the release. Character makes the root object and returns the ragdoll built
 * under it, leaving the root to the test for moving or reparenting.
 */
using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

public sealed class RagdollTests : PhysicsTest
{
    private Ragdoll Character(Vector3 at, out GameObject root)
    {
        root = new GameObject("Character");
        root.Transform.Position = at;
        return RagdollBuilder.Build(root.Transform);
    }

    [Fact]
    public void The_ragdoll_is_a_jointed_human_of_eleven_parts()
    {
        var doll = Character(Vector3.Zero, out var root);
        Seconds(0.02f);

        Assert.Equal(11, doll.Parts.Count);
        // The sequences are compared in order, so Parts must list its bodies just as the hierarchy
        // search yields them.
        Assert.Equal(root.GetComponentsInChildren<Rigidbody>(), doll.Parts.Select(p => p.Body));
        Assert.Same(doll.Pelvis.Body, doll.Parts[0].Body);
        Assert.Equal(RagdollBuilder.TorsoName, doll.Pelvis.Transform.GetChild(2).GameObject.Name);
        Assert.All(doll.Parts.Skip(1), p => Assert.True(p.Joint is { IsActive: true }, $"{p.Name} is jointed"));
        Assert.Contains(doll.Parts, p => p.Collider is CapsuleCollider);
        Assert.Contains(doll.Parts, p => p.Collider is BoxCollider);

        // Half the capsule's height above the head's centre is the top of the standing figure.
        var head = (CapsuleCollider)doll.Head.Collider;
        AssertNear(1.75f, doll.Head.Transform.Position.Y + head.Height / 2, 0.02f, "height");
        foreach (var p in doll.Parts.Skip(1))
            Assert.True(World.GetIgnoreCollision(p.Body, p.Joint!.ConnectedBody!), $"{p.Name} and its parent do not collide");
    }

    public static TheoryData<float> MassFactors => [1f, 5000f];

    [Theory]
    [MemberData(nameof(MassFactors))]
    public void Dropped_from_ten_metres_it_comes_to_rest_in_one_piece(float massFactor)
    {
        var doll = Character(new Vector3(0, 10, 0), out var root);
        doll.Hold();
        Seconds(0.5f);
        // The pelvis sits 0.97 m above the root, and the root was put at 10.
        AssertNear(10.97f, doll.Pelvis.Transform.Position.Y, 1e-3f, "a held ragdoll does not fall");

        // What the game does when it lets the character go.
        doll.Release();
        // One factor for all the bodies leaves the mass ratios across the joints as they were.
        foreach (var rb in root.GetComponentsInChildren<Rigidbody>())
            rb.Mass *= massFactor;
        var first = root.GetComponentsInChildren<Rigidbody>()[0];
        var maxGap = 0f;
        var maxSpeed = 0f;
        var restedAt = -1f;
        var still = 0;
        for (var step = 1; step <= 500 && restedAt < 0; step++)
        {
            Engine.RunFrames(1, Step);
            foreach (var p in doll.Parts)
            {
                var pos = p.Transform.Position;
                Assert.True(float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z), $"{p.Name} at {pos}");
                maxSpeed = MathF.Max(maxSpeed, p.Body.Speed);
                maxGap = MathF.Max(maxGap, p.Joint?.Gap ?? 0);
            }
            // At rest: slower than 0.5 m/s for half a second, not just at the top of a hop.
            still = first.Speed < 0.5f ? still + 1 : 0;
            // Twenty-five steps of 0.02 s make the half second. The slow start of the fall cannot
            // pass for rest, since free fall exceeds 0.5 m/s within a few steps and sets the count
            // back to 0.
            if (still == 25)
                restedAt = step * Step;
        }

        Assert.True(restedAt > 0, $"at rest within 10 s; the pelvis still moves at {first.Speed}");
        // Free fall over 10 m ends at about 14 m/s under Earth gravity, so 20 leaves room for
        // swinging limbs but not for a part shot away by its joint.
        Assert.True(maxSpeed < 20, $"no part flew off: top speed {maxSpeed}");
        Assert.True(maxGap < 0.15f, $"joints held: widest gap {maxGap}");
        Assert.All(doll.Parts, p => Assert.True(p.Transform.Position.Y < 1, $"{p.Name} lies on the ground at {p.Transform.Position}"));
    }

    [Fact]
    public void A_held_ragdoll_rides_with_its_seat_and_falls_when_released()
    {
        var seat = new GameObject("Seat");
        seat.Transform.Position = new Vector3(0, 5, 0);
        var doll = Character(Vector3.Zero, out var root);
        // Passing false keeps the local position, so the root at zero lands on the seat at y = 5
        // and the pelvis at 5.97.
        root.Transform.SetParent(seat.Transform, false);
        doll.Hold();
        Seconds(0.1f);
        for (var i = 0; i < 25; i++)
        {
            // 0.1 m per step of 0.02 s is 5 m/s, the speed expected after the release; 25 such
            // steps carry the pelvis 2.5 m.
            seat.Transform.Position += new Vector3(0, 0, 0.1f);
            Engine.RunFrames(1, Step);
        }
        AssertNear(5.97f, doll.Pelvis.Transform.Position.Y, 1e-3f, "carried height");
        AssertNear(2.5f, doll.Pelvis.Transform.Position.Z, 1e-3f, "carried along");
        Assert.All(doll.Parts, p => Assert.False(p.Collider.IsInWorld));

        root.Transform.SetParent(null);
        doll.Release();
        Engine.RunFrames(1, Step);
        AssertNear(5f, doll.Pelvis.Body.Velocity.Z, 0.3f, "keeps the seat's speed");
        Seconds(2);
        Assert.True(doll.Pelvis.Transform.Position.Y < 1);
    }
}
