/*
 * Plays one full jump at boost steps 0, 24 and 64 through FullHoldJump and compares distance,
 * ending and top speed.
 */
namespace RampFling.Game.Tests;

/// <summary>Whole bot jumps on the longest level at a few boost steps: each step flies farther, and nothing runs away.</summary>
public sealed class BoostBalanceTests : GameTest
{
    [Fact]
    public void HigherBoostStepsFlyFartherAndNoBodyRunsAway()
    {
        // The jumps do not use this test's own engine. It is disposed before they start, and only
        // the values Play returns are read afterwards.
        Engine.Dispose();
        var results = new List<(int Step, float Distance, string End, float MaxSpeed)>();
        foreach (var step in new[] { 0, 24, 64 })
        {
            var r = FullHoldJump.Play(10, 0, step);
            results.Add((step, r.Distance, r.End, r.MaxSpeed));
        }

        foreach (var r in results)
        {
            Assert.True(r.End == "rest", $"step {r.Step} ended by '{r.End}'");
            // An infinite distance would pass the greater-than checks below, so it is ruled out
            // first.
            Assert.True(float.IsFinite(r.Distance), $"step {r.Step} distance {r.Distance}");
            Assert.True(r.MaxSpeed < 500, $"step {r.Step}: a body reached {r.MaxSpeed} m/s");
        }
        Assert.InRange(results[0].Distance, 150f, 300f);
        // If step 0 flies 200 m, step 24 has to pass 600 m.
        Assert.True(results[1].Distance > results[0].Distance * 3, $"step 24 {results[1].Distance} m vs step 0 {results[0].Distance} m");
        Assert.True(results[2].Distance > 2750, $"step 64 flew {results[2].Distance} m");
    }
}
