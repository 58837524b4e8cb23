/*
 * Checks collision and trigger events, ignored pairs and ray casts against a stepped physics
 * world. Tests place boxes, balls or meshes, let Seconds run the simulation, then compare where
 * bodies ended up with the lines their EventLog components recorded. Changes such as disabling,
 * destroying or teleporting an object are followed by a further step before their events are read.
 * The ground's top is at y = 0 and the default box is 1 m high, so one resting on the ground has
 * its centre at 0.5.
 */
using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsTest
{
    [Fact]
    public void A_bounce_reports_begin_continue_and_end_in_order_to_the_collider_and_its_body()
    {
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        var rb = ball.AddComponent<Rigidbody>();
        // The collider sits on a child while the Rigidbody is on the parent, so the test can show
        // that both objects hear the same events.
        var shell = new GameObject("Shell", ball.Transform);
        var sphere = shell.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.Bounciness = 0.5f;
        var onBody = ball.AddComponent<EventLog>();
        var onShell = shell.AddComponent<EventLog>();
        var onGround = Ground.AddComponent<EventLog>();

        Seconds(4);
        Assert.Equal("stay Ground", onBody.Lines[^1]);
        // Relative velocity is the other side's motion as seen from the listener: for a falling
        // ball the ground comes up, so Y is positive. The drop is 2.7 m, from 3 less the 0.3
        // radius, and lands at about 7 m/s.
        Assert.True(onBody.FirstEnterRelativeVelocity.Y > 5, $"impact speed seen from the ball: {onBody.FirstEnterRelativeVelocity}");
        Assert.True(onBody.FirstEnterNormal.Y > 0.99f, $"normal points from the ground to the ball: {onBody.FirstEnterNormal}");
        // Throws the resting ball clear of the ground so that the log ends in an exit; 0.1 s is
        // too short for it to come down again.
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        Seconds(0.1f);

        var lines = onBody.Lines;
        Assert.Equal("enter Ground", lines[0]);
        Assert.Equal("exit Ground", lines[^1]);
        Assert.True(lines.Count(l => l == "enter Ground") >= 2, "it bounced: " + string.Join(", ", lines));
        for (var i = 1; i < lines.Count; i++)
        {
            // After an exit only a new enter may follow, and at any other point an enter would be
            // a second one without an exit between. An enter followed directly by an exit is
            // allowed, as in a quick bounce.
            var legal = lines[i - 1] == "exit Ground" ? lines[i] == "enter Ground" : lines[i] != "enter Ground";
            Assert.True(legal, $"{lines[i - 1]} then {lines[i]}");
        }
        Assert.All(onBody.StayCounts, n => Assert.True(n >= 1));
        Assert.Equal(lines, onShell.Lines);
        // The ground's log names the collider's object, Shell, and not the body's object, Ball.
        Assert.Equal(lines.Select(l => l.Replace("Ground", "Shell")), onGround.Lines);
    }

    [Fact]
    public void Disabling_a_collider_or_deactivating_its_object_ends_its_contacts()
    {
        var a = Box(new Vector3(-2, 0.5f, 0), name: "A");
        var b = Box(new Vector3(2, 0.5f, 0), name: "B");
        var logA = a.GameObject.AddComponent<EventLog>();
        var logB = b.GameObject.AddComponent<EventLog>();
        Seconds(0.5f);
        Assert.Equal("stay Ground", logA.Lines[^1]);

        a.GetComponent<BoxCollider>()!.Enabled = false;
        b.GameObject.SetActive(false);
        Seconds(0.1f);
        Assert.Equal("exit Ground", logA.Lines[^1]);
        // A switched-off collider still lets its object hear the exit, but a deactivated object
        // hears nothing, so B's log keeps its last stay line. Once active again it gets a fresh
        // enter.
        Assert.Equal("stay Ground", logB.Lines[^1]);

        b.GameObject.SetActive(true);
        Seconds(0.4f);
        // Box A has been falling for 0.5 s in all, over a metre, from a centre height of 0.5.
        Assert.True(a.Transform.Position.Y < 0, "without its collider the box falls through the ground");
        Assert.Equal(["enter Ground", "stay Ground"], logB.Lines.TakeLast(2));
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_once_as_a_body_passes_through()
    {
        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(0, 5, 0);
        var box = gate.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var gateLog = gate.AddComponent<EventLog>();

        var runner = Ball(new Vector3(-5, 5, 0), radius: 0.4f, name: "Runner");
        runner.UseGravity = false;
        runner.Velocity = new Vector3(5, 0, 0);
        var runnerLog = runner.GameObject.AddComponent<EventLog>();

        // The gate spans x from -1 to 1. With radius 0.4 and speed 5 the runner touches it at x =
        // -1.4 after 0.72 s and leaves at 1.4 after 1.28 s, so at 1 s it is at the centre.
        Seconds(1);
        Assert.Equal(["trigger enter Runner"], gateLog.Lines);
        AssertNear(5, runner.Velocity.X, 1e-3f, "a trigger does not slow what passes");
        Seconds(2);
        Assert.Equal(["trigger enter Runner", "trigger exit Runner"], gateLog.Lines);
        Assert.Equal(["trigger enter Gate", "trigger exit Gate"], runnerLog.Lines);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_stays_inside()
    {
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 2, 4);
        box.IsTrigger = true;
        var log = zone.AddComponent<EventLog>();
        var sleeper = Box(new Vector3(0, 0.6f, 0), name: "Sleeper");

        Seconds(6);
        // Without this check the test could pass on a box that was merely still awake; sleeping
        // must not be taken for leaving the trigger.
        Assert.True(sleeper.IsSleeping, "the box went to sleep");
        Assert.Equal(["trigger enter Sleeper"], log.Lines);
    }

    [Fact]
    public void Ignored_pairs_pass_through_each_other()
    {
        var lower = Box(new Vector3(0, 0.5f, 0), name: "Lower");
        lower.IsKinematic = true;
        var byCollider = Box(new Vector3(0, 2, 0), size: 0.5f, name: "ByCollider");
        var byBody = Box(new Vector3(3, 2, 0), size: 0.5f, name: "ByBody");
        var other = Box(new Vector3(3, 0.5f, 0), name: "Other");
        other.IsKinematic = true;
        var kept = Box(new Vector3(-3, 2, 0), size: 0.5f, name: "Kept");
        var shelf = Box(new Vector3(-3, 0.5f, 0), name: "Shelf");
        shelf.IsKinematic = true;

        World.IgnoreCollision(lower.GetComponent<BoxCollider>()!, byCollider.GetComponent<BoxCollider>()!);
        World.IgnoreCollision(byBody, other);
        // The ground has to be ignored as well, or the box would stop there after passing through
        // Lower. ByBody keeps its ground contact and so comes to rest at half its size, 0.25.
        World.IgnoreCollision(Ground.GetComponent<BoxCollider>()!, byCollider.GetComponent<BoxCollider>()!);
        Seconds(1.5f);

        Assert.True(byCollider.Transform.Position.Y < -1, $"ignored collider pair: y = {byCollider.Transform.Position.Y}");
        AssertNear(0.25f, byBody.Transform.Position.Y, 0.05f, "through the ignored body, onto the ground");
        // The shelf's top is at 1, and half of the 0.5 box brings the centre to 1.25.
        AssertNear(1.25f, kept.Transform.Position.Y, 0.05f, "a pair not ignored still collides");
        Assert.True(World.GetIgnoreCollision(byBody, other));

        World.IgnoreCollision(byBody, other, false);
        Assert.False(World.GetIgnoreCollision(byBody, other));
    }

    [Fact]
    public void A_handler_added_to_a_resting_box_hears_its_contact_continue_and_end()
    {
        var box = Box(new Vector3(0, 0.6f, 0), name: "Resting");
        Seconds(1);
        var late = box.GameObject.AddComponent<EventLog>();
        Seconds(0.2f);
        // The contact began before the handler existed, so it hears stay without an enter.
        Assert.Equal(["stay Ground"], late.Lines);
        // Lifting the box 3 m breaks the contact, and in the following 0.1 s it falls only some 5
        // cm, so no new enter can follow the exit.
        box.Transform.Position += new Vector3(0, 3, 0);
        Seconds(0.1f);
        Assert.Equal(["stay Ground", "exit Ground"], late.Lines);
    }

    [Fact]
    public void Destroying_a_body_drops_the_ignores_it_was_part_of()
    {
        var vehicle = Box(new Vector3(0, 2, 0), name: "Vehicle");
        var riders = Enumerable.Range(0, 3).Select(i => Box(new Vector3(i * 2, 5, 0), size: 0.5f, name: "Rider" + i)).ToList();
        foreach (var rider in riders)
        {
            World.IgnoreCollision(vehicle, rider);
            // Body pairs and collider pairs are counted separately, so both kinds are set here and
            // both counts must return to zero.
            World.IgnoreCollision(vehicle.GetComponent<BoxCollider>()!, rider.GetComponent<BoxCollider>()!);
        }
        Seconds(0.1f);
        foreach (var rider in riders)
            GameObject.Destroy(rider.GameObject);
        Seconds(0.1f);

        // Nothing is left that could ever match again, and the survivor is back on the unfiltered path.
        Assert.Equal(0, vehicle.IgnoreRefs);
        Assert.Equal(0, vehicle.GetComponent<BoxCollider>()!.IgnoreRefs);
        // Asking about a destroyed rider must answer false, not throw.
        Assert.All(riders, r => Assert.False(World.GetIgnoreCollision(vehicle, r)));
    }

    [Fact]
    public void Destroying_the_body_all_the_ignores_name_leaves_its_partners_with_only_their_own()
    {
        var vehicle = Box(new Vector3(0, 2, 0), name: "Vehicle");
        var head = Box(new Vector3(0, 5, 0), size: 0.5f, name: "Head");
        var arm = Box(new Vector3(1, 5, 0), size: 0.5f, name: "Arm");
        // The joint makes its two bodies ignore each other, which gives head and arm one ignore
        // apiece that does not involve the vehicle.
        var joint = arm.GameObject.AddComponent<HingeJoint>();
        joint.ConnectedBody = head;
        World.IgnoreCollision(vehicle, head);
        // The same pair in reverse order must not count twice: head ends with 2, one for the
        // vehicle and one for the joint. The calls after it cover a body paired with itself, and a
        // pair removed in reverse order and then added again.
        World.IgnoreCollision(head, vehicle);
        World.IgnoreCollision(vehicle, arm);
        World.IgnoreCollision(vehicle, vehicle);
        World.IgnoreCollision(arm, vehicle, false);
        World.IgnoreCollision(vehicle, arm);
        Seconds(0.05f);
        Assert.True(joint.IsActive);
        Assert.Equal(2, head.IgnoreRefs);

        GameObject.Destroy(vehicle.GameObject);
        Seconds(0.05f);

        // The joint's own ignore outlives the vehicle's; a new vehicle starts from nothing.
        Assert.Equal(1, head.IgnoreRefs);
        Assert.Equal(1, arm.IgnoreRefs);
        Assert.True(World.GetIgnoreCollision(head, arm));
        Assert.False(World.GetIgnoreCollision(vehicle, head));
        var next = Box(new Vector3(0, 2, 0), name: "Next");
        World.IgnoreCollision(next, head);
        Assert.True(World.GetIgnoreCollision(next, head));
        Assert.False(World.GetIgnoreCollision(next, arm));
        World.IgnoreCollision(next, head, false);
        Assert.Equal(1, head.IgnoreRefs);
    }

    [Fact]
    public void A_ray_cast_hits_the_nearest_solid_collider_it_may_see()
    {
        var veil = new GameObject("Veil");
        veil.Transform.Position = new Vector3(0, 3, 0);
        var trigger = veil.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4, 0.2f, 4);
        trigger.IsTrigger = true;
        var roof = Box(new Vector3(0, 6, 0), name: "Roof");
        roof.IsKinematic = true;
        roof.GameObject.Layer = 3;
        Seconds(0.02f);

        // The direction has length 2, yet the distance comes back as 5 and not 2.5, so it is
        // measured in metres whatever the direction's length. The trigger at y = 3 is passed over,
        // since triggers count only when asked for.
        Assert.True(World.Raycast(new Vector3(0, 5, 0), new Vector3(0, -2, 0), 10, out var hit));
        Assert.Same(Ground.GetComponent<BoxCollider>(), hit.Collider);
        AssertNear(5, hit.Distance, 1e-3f, "distance");
        AssertNear(0, hit.Point.Y, 1e-3f, "point");
        AssertNear(1, hit.Normal.Y, 1e-3f, "normal");
        Assert.Null(hit.Rigidbody);

        Assert.True(World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out hit, hitTriggers: true));
        Assert.Same(trigger, hit.Collider);
        // The ground is 5 m below, so a reach of 4.9 m must miss.
        Assert.False(World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.9f, out _));
        Assert.True(World.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitY, 10, out hit));
        Assert.Same(roof, hit.Rigidbody);
        // The mask clears bit 3, the roof's layer, leaving nothing above for the ray to hit.
        Assert.False(World.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitY, 10, out _, layerMask: ~(1 << 3)));
        Assert.False(World.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitY, 10, out _, ignore: roof));
    }

    [Fact]
    public void A_mesh_collider_holds_bodies_and_answers_ray_casts()
    {
        Ground.SetActive(false);
        var terrain = new GameObject("Terrain");
        var mesh = terrain.AddComponent<MeshCollider>();
        // Two triangles of a 20 m square facing up, tilted 10 degrees about x.
        mesh.SetTriangles(
            [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)],
            [0, 2, 1, 0, 3, 2]);
        terrain.Transform.EulerAngles = new Vector3(10, 0, 0);
        var box = Box(new Vector3(0, 2, 0), name: "OnTerrain");
        Seconds(2);

        Assert.True(box.Transform.Position.Y is > 0 and < 1, $"resting on the mesh: {box.Transform.Position}");
        // Cast at x = 3, clear of the box. The tilt is about x, so the normal is near (0, 0.985,
        // ±0.174), which the bounds 0.98 and 0.1 allow for.
        Assert.True(World.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Same(mesh, hit.Collider);
        Assert.True(hit.Normal.Y > 0.98f && MathF.Abs(hit.Normal.Z) > 0.1f, $"tilted normal {hit.Normal}");
        // Indices 1 and 2 point past the single vertex, and the call must refuse them.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([Vector3.Zero], [0, 1, 2]));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_box_reports_a_finite_normal()
    {
        Box(new Vector3(0, 3, 0), name: "Crate");
        Seconds(0.05f);
        // The crate has fallen a little by now, so the ray starts from its current position and
        // not from y = 3.
        var inside = World.Raycast(World.Bodies.First(b => b.GameObject.Name == "Crate").Position, -Vector3.UnitY, 5, out var hit);
        Assert.True(inside);
        // One sum tests all three components, since a NaN or an infinity in any of them leaves the
        // sum not finite.
        Assert.True(float.IsFinite(hit.Normal.X + hit.Normal.Y + hit.Normal.Z), $"normal {hit.Normal}");
        Assert.Equal(1f, hit.Normal.Length(), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_pushed_partly_behind_solid_ground_comes_back_up_where_a_plain_mesh_lets_it_through(bool solidBehind)
    {
        Ground.SetActive(false);
        var field = new GameObject("Field").AddComponent<MeshCollider>();
        field.SetTriangles([new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)], [0, 2, 1, 0, 3, 2]);
        field.SolidBehind = solidBehind;
        // A thin plank whose centre is already a little under the surface, as after a hard landing.
        var sunk = new GameObject("Plank");
        // With half a thickness of 0.1 the plank reaches from -0.14 to 0.06, so it straddles the
        // sheet with its centre below. Pushed out upwards, it rests with its centre at 0.1.
        sunk.Transform.Position = new Vector3(0, -0.04f, 0);
        sunk.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.2f, 1f);
        var plank = sunk.AddComponent<Rigidbody>();
        plank.Mass = 10;
        Seconds(1);

        if (solidBehind)
            AssertNear(0.1f, plank.Transform.Position.Y, 0.05f, "plank resting on top");
        else
            Assert.True(plank.Transform.Position.Y < -1, $"a plain mesh drops the plank: {plank.Transform.Position}");
    }

    [Fact]
    public void A_ray_straight_down_a_shared_triangle_edge_still_hits_the_mesh()
    {
        Ground.SetActive(false);
        var road = new GameObject("Road").AddComponent<MeshCollider>();
        road.SetTriangles([new(-4, 0, -4), new(4, 0, -4), new(4, 0, 4), new(-4, 0, 4)], [0, 2, 1, 0, 3, 2]);
        Seconds(0.1f);

        // The diagonal from (-4, -4) to (4, 4) is the edge both triangles share.
        foreach (var x in new[] { -2f, 0f, 0.8f, 3f })
        {
            Assert.True(World.Raycast(new Vector3(x, 1, x), -Vector3.UnitY, 2, out var hit), $"ray at x = z = {x}");
            Assert.Equal(0f, hit.Point.Y, 2);
        }
    }
}
