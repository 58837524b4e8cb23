using RampFling.Engine;

namespace RampFling.Game.Tests.Missions;

/// <summary>The game's own runs write the mission file on the engine's writer thread.</summary>
public sealed class MissionsWrittenBehindTests : MissionTest
{
    [Fact]
    public void TheNextScenesHandlerReadsWhatTheLastSaveWroteEvenWhileItIsStillOnItsWay()
    {
        Engine.Files.Behind = true;
        var handler = AddHandler();
        UseMissions(handler, ("Jump", 5, 100), ("Tyre", 4, 100), ("Distance", 300, 100), ("Box", 3, 100));
        Engine.Files.WaitAll();

        // The writer is held up, so the jump's save is still queued when the next scene's handler loads.
        using var gate = new ManualResetEventSlim();
        Engine.Files.Run("held", () => gate.Wait(), _ => { });
        handler.CheckMissionTarget("Jump");
        handler.CheckMissionTarget("Tyre");
        var expected = Describe(handler.CurrentDailyMissions);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            Thread.Sleep(100);
            gate.Set();
        });

        var next = AddHandler();
        Assert.Equal(expected, Describe(next.CurrentDailyMissions));
        Assert.Equal(expected, Describe(ReadFile()));
        Assert.Empty(Errors);
    }
}
