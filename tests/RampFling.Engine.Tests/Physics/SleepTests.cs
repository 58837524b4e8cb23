using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

public sealed class SleepTests : PhysicsTest
{
    [Fact]
    public void A_settled_world_sleeps_keeps_its_contacts_and_wakes_when_pushed()
    {
        var box = Box(new Vector3(0, 0.6f, 0), name: "Sleeper");
        var log = box.GameObject.AddComponent<EventLog>();
        Seconds(6);
        Assert.True(box.IsSleeping, "the box went to sleep");

        var nativeSteps = World.NativeSteps;
        var steps = World.StepCount;
        var rest = box.Transform.Position;
        Seconds(1);
        Assert.True(World.StepCount > steps, "the steps go on");
        Assert.Equal(nativeSteps, World.NativeSteps);
        Assert.Equal(rest, box.Transform.Position);
        Assert.Equal("stay Ground", log.Lines[^1]);
        Assert.DoesNotContain("exit Ground", log.Lines);

        box.AddForce(new Vector3(0, 4, 0), ForceMode.VelocityChange);
        Seconds(0.2f);
        Assert.False(box.IsSleeping);
        Assert.True(World.NativeSteps > nativeSteps, "the solver runs again");
        Assert.True(box.Transform.Position.Y > rest.Y + 0.2f, $"pushed up: y = {box.Transform.Position.Y}");
        Assert.Equal("exit Ground", log.Lines[^1]);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_something_falls_on_it()
    {
        var sleeper = Box(new Vector3(0, 0.5f, 0), name: "Sleeper");
        Seconds(6);
        Assert.True(sleeper.IsSleeping, "the box went to sleep");

        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0.4f, 4, 0);
        ball.AddComponent<Rigidbody>().Mass = 20;
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var lines = sleeper.GameObject.AddComponent<EventLog>();
        Seconds(1.5f);
        Assert.Contains("enter Ball", lines.Lines);
        Assert.True(Vector3.Distance(sleeper.Transform.Position, new Vector3(0, 0.5f, 0)) > 0.01f || !sleeper.IsSleeping,
            $"the hit stirs the box: {sleeper.Transform.Position}");
    }

    [Fact]
    public void A_sleeping_world_reports_the_same_contacts_every_step_and_ends_them_when_a_collider_goes()
    {
        var box = Box(new Vector3(0, 0.6f, 0), name: "Sleeper");
        var seen = box.GameObject.AddComponent<ContactWatch>();
        Seconds(6);
        Assert.True(box.IsSleeping, "the box went to sleep");
        var nativeSteps = World.NativeSteps;

        seen.Calls = 0;
        var before = seen.Last;
        Seconds(0.2f);
        Assert.Equal(nativeSteps, World.NativeSteps);
        Assert.Equal(10, seen.Calls);
        Assert.Equal(before, seen.Last);

        box.GetComponent<BoxCollider>()!.Enabled = false;
        seen.Calls = 0;
        Seconds(0.02f);
        Assert.Equal(0, seen.Calls);
        Assert.Equal(1, seen.Exits);
    }

    /// <summary>The first contact of the last stay call, and how many stay and exit calls came.</summary>
    private sealed class ContactWatch : Behaviour
    {
        public int Calls;
        public int Exits;

        public (int Points, Vector3 Point, Vector3 Normal, float Separation) Last;

        protected internal override void OnCollisionStay(Collision collision)
        {
            Calls++;
            var c = collision.GetContact(0);
            Last = (collision.ContactCount, c.Point, c.Normal, c.Separation);
        }

        protected internal override void OnCollisionExit(Collision collision) => Exits++;
    }
}
