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
}
