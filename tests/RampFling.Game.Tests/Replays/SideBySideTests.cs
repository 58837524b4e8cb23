using System.Numerics;
using RampFling.Engine;

namespace RampFling.Game.Tests.Replays;

/// <summary>
/// Engines in one process share nothing a jump reads: the same replay flown in engines on threads side by side
/// gives, at every physics step, every body the pose and velocity the same replay gives in an engine alone.
/// </summary>
public sealed class SideBySideTests(RecordedBotJump recorded) : IClassFixture<RecordedBotJump>
{
    private const int Beside = 3;

    [Fact]
    public void Engines_flying_side_by_side_give_every_body_the_lone_engines_pose_at_every_step()
    {
        var replay = recorded.Replay;
        var alone = Fly(replay);
        Assert.True(alone.Count > replay.Transitions[0], "the lone jump ended before the press");
        Assert.True(alone[0].Length > 10, "the scene has no rider and vehicle");

        // Started together so their steps interleave, on threads of their own rather than the test's pool.
        var start = new Barrier(Beside);
        var runs = new List<Step[]>[Beside];
        var threads = Enumerable.Range(0, Beside).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            runs[i] = Fly(replay);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // The physics ids are the process's: other engines take some between any two steps of this one.
        var idsTaken = Fly(replay, takeIds: true);

        foreach (var (run, r) in runs.Append(idsTaken).Select((run, r) => (run, r)))
        {
            Assert.Equal(alone.Count, run.Count);
            for (var s = 0; s < alone.Count; s++)
            {
                var (a, b) = (alone[s], run[s]);
                Assert.Equal(a.Length, b.Length);
                for (var i = 0; i < a.Length; i++)
                    Assert.True(a[i] == b[i], $"{(r < Beside ? $"engine {r}" : "with ids taken")}, step {s}: {b[i]}, alone {a[i]}");
            }
        }
    }

    private readonly record struct Step(string Name, Vector3 Position, Quaternion Rotation, Vector3 Velocity);

    /// <summary>Every body after each physics step of the replay's jump, to its outcome.</summary>
    private static List<Step[]> Fly(JumpReplay replay, bool takeIds = false)
    {
        using var sim = new ReplaySimulation(replay);
        var steps = new List<Step[]>();
        var frames = 0;
        while (sim.Step < replay.OutcomeStep && frames++ < 100_000)
        {
            var before = sim.Step;
            sim.Engine.Frame(replay.FixedDeltaTime);
            if (takeIds)
                Jitter2.World.RequestId(1 + (sim.Step % 5));
            if (sim.Step == before)
                continue;
            using var scope = sim.Engine.Enter();
            steps.Add([.. sim.Engine.Physics.Bodies.Select(b => new Step(b.GameObject.Name, b.Transform.Position, b.Transform.Rotation, b.Velocity))]);
        }
        return steps;
    }
}
