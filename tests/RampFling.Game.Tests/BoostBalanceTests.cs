using RampFling.Engine;

namespace RampFling.Game.Tests;

/// <summary>Whole bot jumps on the longest level at a few boost steps: each step flies farther, and nothing runs away.</summary>
public sealed class BoostBalanceTests : GameTest
{
    /// <summary>One jump in its own engine, so no bot or scene carries over from the jump before.</summary>
    private static (float Distance, string End, float MaxSpeed) Jump(int step)
    {
        using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
        GlobalVariables.SelectedLevel = 10;
        GlobalVariables.SelectedVehicle = 0;
        GlobalVariables.CurrentUpgrade = step;
        SceneCatalog.RegisterAll(engine);
        AutoplayBot.Install(engine, new AutoplayOptions());
        var end = "";
        void OnRest(CharacterController _) => end = "rest";
        void OnWater(bool _) => end = "water";
        JumpEvents.CameToRest += OnRest;
        JumpEvents.EndedInWater += OnWater;
        var max = 0f;
        try
        {
            engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
            engine.RunUntil(() =>
            {
                foreach (var rb in engine.Physics.Bodies)
                {
                    if (!rb.IsKinematic)
                        max = Math.Max(max, float.IsFinite(rb.Speed) ? rb.Speed : float.PositiveInfinity);
                }
                return end.Length > 0;
            }, 100f);
        }
        finally
        {
            JumpEvents.CameToRest -= OnRest;
            JumpEvents.EndedInWater -= OnWater;
        }
        return (CharacterController.Instance?.CalculateDistance ?? float.NaN, end, max);
    }

    [Fact]
    public void HigherBoostStepsFlyFartherAndNoBodyRunsAway()
    {
        Engine.Dispose();
        var results = new List<(int Step, float Distance, string End, float MaxSpeed)>();
        foreach (var step in new[] { 0, 24, 64 })
        {
            var (d, end, speed) = Jump(step);
            results.Add((step, d, end, speed));
        }

        foreach (var r in results)
        {
            Assert.True(r.End == "rest", $"step {r.Step} ended by '{r.End}'");
            Assert.True(float.IsFinite(r.Distance), $"step {r.Step} distance {r.Distance}");
            Assert.True(r.MaxSpeed < 500, $"step {r.Step}: a body reached {r.MaxSpeed} m/s");
        }
        Assert.InRange(results[0].Distance, 150f, 300f);
        Assert.True(results[1].Distance > results[0].Distance * 3, $"step 24 {results[1].Distance} m vs step 0 {results[0].Distance} m");
        Assert.True(results[2].Distance > 2750, $"step 64 flew {results[2].Distance} m");
    }
}
