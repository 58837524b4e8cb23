using System.Text.Json.Nodes;
using RampFling.Engine;

namespace RampFling.Game.Tests.Stats;

/// <summary>The tracker's breakdown of a seeded bot jump, and that watching the jump leaves it as it was.</summary>
public sealed class JumpBreakdownTests
{
    /// <summary>One seeded bot jump on level 0 with vehicle 0 at boost step 0, in a fresh engine, with the records kept in memory.</summary>
    private sealed class Run : GameTest
    {
        public (string Line, JumpEntry Entry) Play(int fps, bool tracked)
        {
            SceneCatalog.RegisterAll(Engine);
            var book = RecordBook.Install(Engine, null);
            var bot = AutoplayBot.Install(Engine, new AutoplayOptions { Jumps = 1 });
            void Untrack() => Component.Destroy(JumpTracker.Current);
            if (!tracked)
                JumpEvents.Started += Untrack;
            try
            {
                Engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
                Assert.True(Engine.RunUntil(() => Engine.QuitRequested, 120f, 1f / fps), "the bot finished its jump");
            }
            finally
            {
                JumpEvents.Started -= Untrack;
            }
            var line = JsonNode.Parse(Assert.Single(bot.Report!.Lines))!.AsObject();
            Assert.True(line.Remove("wallSeconds"));
            return (line.ToJsonString(), Assert.Single(book.History));
        }
    }

    private static (string Line, JumpEntry Entry) Play(int fps, bool tracked)
    {
        using var run = new Run();
        return run.Play(fps, tracked);
    }

    [Fact]
    public void A_seeded_bot_jumps_breakdown_is_plausible_the_same_at_30_and_60_fps_and_the_tracker_changes_nothing()
    {
        var (line, j) = Play(60, tracked: true);
        var (untrackedLine, untracked) = Play(60, tracked: false);
        var (_, at30) = Play(30, tracked: true);

        Assert.Equal(untrackedLine, line);
        Assert.Equal(j, at30);
        Assert.Equal(0, untracked.LipSpeed);

        Assert.Equal(JumpEnding.Rest, j.Ending);
        Assert.True(j.LipSpeed > 10, $"left the lip at {j.LipSpeed} m/s");
        Assert.True(j.TopSpeed >= j.LipSpeed, $"top speed {j.TopSpeed} m/s under the lip's {j.LipSpeed} m/s");
        Assert.InRange(j.BoosterUsed, 1, 100);
        Assert.True(j.PeakHeight > 5, $"peak height {j.PeakHeight} m");
        Assert.Equal(j.Distance, j.Flown + j.Tumbled, 3);
        // The vehicle comes down on the landing slope and throws the rider, who rolls on a few metres.
        Assert.True(j.Flown > j.Distance * 0.8f && j.Tumbled > 1, $"flew {j.Flown} m, tumbled {j.Tumbled} m of {j.Distance} m");
        var report = JsonNode.Parse(line)!;
        Assert.Equal(report["distance"]!.GetValue<float>(), j.Distance);
        Assert.Equal(report["airTimer"]!.GetValue<float>(), j.AirTime);
        Assert.Equal(report["obstaclesHit"]!.AsArray().Count, j.Obstacles);
    }
}
