/*
 * Checks how a single Rigidbody answers to gravity, pushes, drag, constraints, hand-made moves and
 * its parent's motion. Each test sets up a few bodies with the base class helpers, runs a stretch
 * of fixed steps and compares the result with a value worked out by hand, often with gravity off
 * so that one effect stands alone. Changes made between two runs of frames, such as a teleport or
 * a switch to dynamic, have to show in the frames that follow. The last test uses engines of its
 * own, since it compares two whole runs.
 */
using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

public sealed class RigidbodyTests : PhysicsTest
{
    [Fact]
    public void A_box_falls_and_comes_to_rest_on_the_ground()
    {
        var box = Box(new Vector3(0, 3, 0));
        Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < 2.0f, "the box falls");
        Seconds(3);
        AssertNear(0.5f, box.Transform.Position.Y, 0.03f, "resting height");
        Assert.True(box.Speed < 0.05f, $"speed {box.Speed}");
        // Exact equality: after a frame the transform must hold the body's own position, not a
        // rounded or interpolated one.
        Assert.Equal(box.Position, box.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_pushes_until_switched()
    {
        var held = Box(new Vector3(0, 3, 0), name: "Held");
        held.IsKinematic = true;
        var thrown = Box(new Vector3(-3, 3, 0), mass: 50, name: "Thrown");
        thrown.UseGravity = false;
        // The faces start 2 m apart, so at 6 m/s the hit comes after about a third of a second.
        // Touching boxes have their centres 1 m apart, which puts the thrown one at x = -1; the
        // bound of -0.9 allows a little overlap.
        thrown.Velocity = new Vector3(6, 0, 0);
        Seconds(1.5f);
        AssertNear(3, held.Transform.Position.Y, 1e-4f, "kinematic height");
        AssertNear(0, held.Transform.Position.X, 1e-4f, "kinematic x after the hit");
        Assert.True(thrown.Transform.Position.X < -0.9f, $"the thrown box stopped at the kinematic one, x = {thrown.Transform.Position.X}");

        held.IsKinematic = false;
        Seconds(1.5f);
        AssertNear(0.5f, held.Transform.Position.Y, 0.05f, "fallen once dynamic");
    }

    [Fact]
    public void Drag_takes_speed_away_per_second()
    {
        var free = Ball(new Vector3(0, 10, 0), name: "Free");
        var dragged = Ball(new Vector3(0, 10, 5), name: "Dragged");
        foreach (var rb in new[] { free, dragged })
        {
            rb.UseGravity = false;
            rb.Velocity = new Vector3(10, 0, 0);
        }
        // Fifty divisions by 1.02 bring 10 m/s down to about 3.72. Smooth exponential decay would
        // give 3.68, which the tolerance of 0.15 admits too.
        dragged.Drag = 1;
        Seconds(1);
        AssertNear(10, free.Speed, 0.01f, "no drag");
        // 50 steps of 1 / (1 + 1 * 0.02).
        AssertNear(10 / MathF.Pow(1.02f, 50), dragged.Speed, 0.15f, "drag 1");
    }

    /// <summary>
    /// Speeds that a push of 12 gives a mass of 4: impulse divides by the mass (3), velocity change
    /// does not (12), and force and acceleration do the same but act for one step of 0.02 s (0.06
    /// and 0.24).
    /// </summary>
    public static TheoryData<ForceMode, float> Modes => new()
    {
        { ForceMode.Impulse, 12f / 4f },
        { ForceMode.VelocityChange, 12f },
        { ForceMode.Force, 12f / 4f * Step },
        { ForceMode.Acceleration, 12f * Step },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_push_changes_velocity_by_its_mode(ForceMode mode, float expected)
    {
        var rb = Ball(new Vector3(0, 10, 0));
        rb.Mass = 4;
        rb.UseGravity = false;
        Seconds(0.1f);
        // The push is given once and five steps follow, so a force that stayed on after its first
        // step would overshoot the expected speed.
        rb.AddForce(new Vector3(0, 0, 12), mode);
        Seconds(0.1f);
        // The tolerance grows with expected speeds above 1, to 0.012 for 12, and stays at 0.001
        // for the small ones.
        AssertNear(expected, rb.Velocity.Z, 1e-3f * Math.Max(1, expected), $"{mode}");
    }

    [Fact]
    public void Frozen_axes_hold_against_pushes_and_gravity()
    {
        var rail = Box(new Vector3(0, 5, 0), name: "Rail");
        // Only movement along z is left free, so of the push (3, 2, 1) just the 1 m/s along z may
        // show.
        rail.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var pinned = Box(new Vector3(5, 5, 0), name: "Pinned");
        pinned.Constraints = RigidbodyConstraints.FreezeAll;
        Seconds(0.1f);
        foreach (var rb in new[] { rail, pinned })
        {
            rb.AddForce(new Vector3(3, 2, 1), ForceMode.VelocityChange);
            rb.AddTorque(new Vector3(4, 4, 4), ForceMode.VelocityChange);
        }
        Seconds(1);
        var p = rail.Transform.Position;
        AssertNear(0, p.X, 1e-3f, "rail x");
        AssertNear(5, p.Y, 1e-3f, "rail y");
        Assert.True(p.Z > 0.8f, $"the rail still slides along z: {p.Z}");
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows a turn of about 1.6 degrees.
        Assert.True(Quaternion.Dot(rail.Transform.Rotation, Quaternion.Identity) > 0.9999f, "rail rotation");
        Assert.True(Vector3.Distance(new Vector3(5, 5, 0), pinned.Transform.Position) < 1e-3f, "pinned position");
        Assert.True(Quaternion.Dot(pinned.Transform.Rotation, Quaternion.Identity) > 0.9999f, "pinned rotation");
        rail.Constraints = RigidbodyConstraints.None;
        Seconds(1);
        Assert.True(rail.Transform.Position.Y < 2, "gravity acts again once released");
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        var rb = Ball(new Vector3(0, 20, 0));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        Seconds(0.5f);
        // The half metre already travelled is dropped with the old place; another half second at 1
        // m/s from x = 30 gives 30.5.
        rb.Transform.Position = new Vector3(30, 10, 0);
        Seconds(0.5f);
        var p = rb.Transform.Position;
        AssertNear(30.5f, p.X, 0.02f, "x after the teleport");
        AssertNear(10, p.Y, 1e-3f, "y after the teleport");
        AssertNear(1, rb.Velocity.X, 1e-3f, "velocity kept");
    }

    [Fact]
    public void A_collider_switched_on_right_after_its_body_was_moved_sits_where_the_body_now_is()
    {
        var rb = Box(new Vector3(0, 3, 0));
        rb.IsKinematic = true;
        var box = rb.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        Seconds(0.1f);
        rb.Transform.Position = new Vector3(10, 3, 0);
        // No step runs between the move and this line, so the collider has to join at the new
        // place and not where the last step left the body.
        box.Enabled = true;
        Seconds(0.02f);
        Assert.True(World.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Same(box, hit.Collider);
        AssertNear(3.5f, hit.Point.Y, 1e-3f, "top of the moved box");
    }

    [Fact]
    public void The_first_box_of_a_hierarchy_can_be_found_and_resized_at_run_time()
    {
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0, 0.5f, 0);
        var rb = car.AddComponent<Rigidbody>();
        new GameObject("Body", car.Transform).AddComponent<BoxCollider>();
        Seconds(1);
        AssertNear(0.5f, rb.Transform.Position.Y, 0.03f, "resting before");

        // The box grows about its centre, which leaves its underside 0.5 m below the ground. The
        // solver has to lift the body from 0.5 to 1, and the check on x makes sure it is pushed up
        // rather than out to a side.
        car.GetComponentInChildren<BoxCollider>()!.Size *= 2;
        Seconds(1.5f);
        AssertNear(1f, rb.Transform.Position.Y, 0.03f, "resting on the bigger box");
        AssertNear(0, rb.Transform.Position.X, 0.01f, "not pushed sideways");
    }

    [Fact]
    public void An_ignored_pair_stays_ignored_when_a_body_is_switched_off_and_on()
    {
        var rider = Box(new Vector3(0, 3, 0), size: 0.5f, name: "Rider");
        var car = Box(new Vector3(0, 0.5f, 0), name: "Car");
        // On top of the car the rider would rest at 1.25; on the ground, inside the car, it rests
        // at 0.25.
        World.IgnoreCollision(car, rider);
        car.GameObject.SetActive(false);
        car.GameObject.SetActive(true);
        Seconds(1.5f);
        Assert.True(World.GetIgnoreCollision(car, rider));
        AssertNear(0.25f, rider.Transform.Position.Y, 0.05f, "the rider fell through the car onto the ground");
    }

    [Fact]
    public void A_kinematic_body_carried_by_its_parent_moves_with_the_parent_velocity()
    {
        var car = Box(new Vector3(0, 1, 0), size: 2, mass: 1000, name: "Car");
        car.UseGravity = false;
        car.Velocity = new Vector3(0, 0, 10);
        var rider = new GameObject("Rider", car.Transform);
        rider.Transform.LocalPosition = new Vector3(0, 2, 0);
        var riderBody = rider.AddComponent<Rigidbody>();
        riderBody.IsKinematic = true;
        Seconds(0.5f);
        // Nobody set a velocity on the rider: the value has to come from the distance its parent
        // carries it in each step.
        AssertNear(10, riderBody.Velocity.Z, 0.01f, "carried velocity");

        // A teleport of the carrier puts the carried body there, in the simulation too.
        car.Transform.Position += new Vector3(100, 0, 0);
        Seconds(0.1f);
        AssertNear(100, riderBody.WorldCenterOfMass.X, 0.01f, "carried through a teleport");

        riderBody.IsKinematic = false;
        riderBody.UseGravity = false;
        rider.Transform.SetParent(null);
        // The car is stopped so that only the velocity the rider already had can keep it going at
        // 10 m/s.
        car.Velocity = Vector3.Zero;
        Seconds(0.5f);
        AssertNear(10, riderBody.Velocity.Z, 0.01f, "a released passenger flies on");
    }

    [Fact]
    public void The_same_start_gives_the_same_result()
    {
        // Each run owns its engine and disposes of it before the next one starts, so no bodies or
        // solver state pass between them.
        static Vector3[] Run()
        {
            using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 3 });
            engine.Scenes.Register("Pile", _ =>
            {
                var ground = new GameObject("Ground");
                ground.Transform.Position = new Vector3(0, -0.5f, 0);
                ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
                for (var i = 0; i < 12; i++)
                {
                    var go = new GameObject($"B{i}");
                    go.Transform.Position = new Vector3(i % 3 * 0.4f, 1 + i * 1.1f, i % 2 * 0.3f);
                    go.Transform.EulerAngles = new Vector3(i * 7, i * 13, 0);
                    go.AddComponent<BoxCollider>();
                    go.AddComponent<Rigidbody>();
                }
            });
            engine.Scenes.LoadSceneNow("Pile");
            engine.RunFrames(200, Step);
            var result = new Vector3[12];
            for (var i = 0; i < 12; i++)
                result[i] = GameObject.Find($"B{i}")!.Transform.Position;
            return result;
        }

        // The positions are compared without tolerance, so a difference in the last bit of one
        // coordinate fails the test.
        Assert.Equal(Run(), Run());
    }
}
