using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

/// <summary>
/// Contact events come in an order the world's own colliders decide, not the order Jitter happens to hold its
/// contacts in, which follows ids and hashes the whole process shares: a jump's air time once swung with it.
/// </summary>
public sealed class EventOrderTests
{
    [Fact]
    public void Posts_touched_in_one_step_are_heard_in_the_order_the_world_made_them_whatever_ids_the_process_took()
    {
        string[] enters = [.. Enumerable.Range(0, 5).Select(i => $"Plank enter Post{i}")];
        var first = PlankOnPosts();
        Assert.Equal(enters, first.Where(l => l.StartsWith("Plank enter", StringComparison.Ordinal)));
        for (var taken = 1; taken <= 5; taken++)
        {
            Jitter2.World.RequestId(taken);
            Assert.Equal(first, PlankOnPosts());
        }
    }

    /// <summary>Every contact call in the order delivered, as the plank drops flat onto five posts at once.</summary>
    private static List<string> PlankOnPosts()
    {
        Log.ConsoleWriter = null;
        using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
        engine.Scenes.Register("Posts", _ =>
        {
            var sink = new List<string>();
            for (var i = 0; i < 5; i++)
            {
                var post = new GameObject($"Post{i}");
                post.Transform.Position = new Vector3((i * 1.5f) - 3, 0.5f, 0);
                post.AddComponent<BoxCollider>().Size = Vector3.One;
                post.AddComponent<OrderLog>().Sink = sink;
            }
            var plank = new GameObject("Plank");
            plank.Transform.Position = new Vector3(0, 2, 0);
            plank.AddComponent<BoxCollider>().Size = new Vector3(8, 0.2f, 1);
            plank.AddComponent<Rigidbody>();
            plank.AddComponent<OrderLog>().Sink = sink;
            Sink = sink;
        });
        engine.Scenes.LoadSceneNow("Posts");
        engine.RunFrames(60, 0.02f);
        return Sink;
    }

    [ThreadStatic]
    private static List<string> Sink = [];

    private sealed class OrderLog : Behaviour
    {
        public List<string> Sink { get; set; } = [];

        protected internal override void OnCollisionEnter(Collision collision) => Sink.Add($"{Name} enter {collision.Collider?.Name}");

        protected internal override void OnCollisionStay(Collision collision) => Sink.Add($"{Name} stay {collision.Collider?.Name}");

        protected internal override void OnCollisionExit(Collision collision) => Sink.Add($"{Name} exit {collision.Collider?.Name}");
    }
}
