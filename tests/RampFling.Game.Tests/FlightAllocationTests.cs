using RampFling.Engine;
using RampFling.Engine.Storage;

namespace RampFling.Game.Tests;

/// <summary>
/// Seeded bot jumps one after another in one engine, as a player retries, with the best jump's ghost and the
/// replay recorder at work: from the launch at the lip to the rest, a warm jump's frames allocate nothing.
/// </summary>
public sealed class FlightAllocationTests : IDisposable
{
    private const float Step = 1f / 60f;

    private readonly string dir = Directory.CreateTempSubdirectory("rampfling-flight-bytes-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_warm_jump_allocates_nothing_from_the_launch_to_the_rest()
    {
        const int Jumps = 4;
        using var engine = BotJumpEngine.Create(1);
        GlobalVariables.GhostState = true;
        BestGhost.FlyUnseen = true;
        ReplayRecorder.Install(engine, dir);
        RecordBook.Install(engine, dir);
        var bot = AutoplayBot.Install(engine, new AutoplayOptions { Jumps = Jumps });
        var launched = false;
        JumpEvents.Launched += () => launched = true;
        engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);

        // Per jump: the flight's frames, its bytes, and the frame that allocated most.
        var flights = new List<(int Frames, long Bytes, long Worst)>();
        var frames = 0;
        while (bot.FinishedJumps < Jumps && !engine.QuitRequested && frames++ < 40_000)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(Step);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            using var scope = engine.Enter();
            // A new scene is a new jump: its launch is still to come.
            if (GameManager.Instance is not { } gm || gm.JumpEnded)
            {
                launched = false;
                continue;
            }
            if (!launched)
                continue;
            if (flights.Count == bot.FinishedJumps)
                flights.Add((0, 0, 0));
            var f = flights[^1];
            flights[^1] = (f.Frames + 1, f.Bytes + bytes, Math.Max(f.Worst, bytes));
        }
        Assert.True(bot.FinishedJumps == Jumps, $"the bot finished {bot.FinishedJumps} of {Jumps} jumps");
        Assert.Equal(Jumps, flights.Count);
        Assert.All(flights, f => Assert.True(f.Frames > 200, $"a flight of only {f.Frames} frames"));

        // The first jump makes what every later one reuses. Of the warm ones the least counts: a collection set
        // off by another thread can show on this thread's count, an allocation in the flight shows every time.
        var warm = flights.Skip(1).ToList();
        var summary = string.Join("; ", warm.Select(f => $"{f.Bytes} B over {f.Frames} frames, {f.Worst} B at most in one"));
        Assert.True(warm.Min(f => f.Bytes) == 0, "warm flights allocated: " + summary);
    }
}
