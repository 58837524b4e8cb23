/*
 * Plays one jump headless without the bot and checks the single JSON line the run reports. Two
 * handlers on the static JumpEvents drive it: the start event puts a scripted hand behind the
 * engine's input and queues its clicks and key hold, and the result event queues the click that
 * leaves the page. Both handlers are removed in the finally block, or they would act on later runs
 * in the same process.
 */
using System.Text.Json;
using RampFling.Engine;
using RampFling.Engine.Input;

namespace RampFling.App.Tests;

public sealed class ReportTests : AppTest
{
    /// <summary>
    /// Compared as a sequence, so a missing, extra or moved key fails the test.
    /// </summary>
    private static readonly string[] Keys =
    [
        "level", "vehicle", "ramp", "upgrade", "cleared", "endReason", "distance", "airTimer", "levelReward", "bonusReward",
        "airTimeReward", "bonusLevel", "total", "coinsBefore", "coinsAfter", "obstaclesHit", "unlockedLevelsAfter", "simSeconds",
        "wallSeconds",
    ];

    /// <summary>
    /// No bot: a person's hand, scripted through the input layer, taps play, holds Space down the ramp and through
    /// the booster, and taps the result page's next button once it is up.
    /// </summary>
    [Fact]
    public void A_person_playing_without_the_bot_gets_one_report_line_with_the_documented_keys_when_leaving_the_result()
    {
        var report = Scratch("person.jsonl");
        var hand = new ScriptedInput();
        var played = false;
        void OnStarted()
        {
            // The flag is set only once the UI exists, so an early start event is passed over and
            // a later one cannot queue the script twice.
            if (played || GameScene.Ui is not { } ui)
                return;
            played = true;
            GameEngine.RequireCurrent().Input.Backend = hand;
            hand.Wait(180).Click(ui.PlayButton, 3).Wait(60).HoldKey(Key.Space, 60 * 8);
        }
        void OnResult(LevelCompletePage page) => hand.Wait(60 * 6).Click(GameScene.Ui!.ResultNextButton, 3);
        JumpEvents.Started += OnStarted;
        JumpEvents.ResultShown += OnResult;
        try
        {
            var (code, _, stderr) = RunOn("--headless", "--seed", "3", "--level", "0", "--vehicle", "0", "--ads", "nofill",
                "--report", report, "--frames", "3600");
            Assert.True(code == 0, stderr);
        }
        finally
        {
            JumpEvents.Started -= OnStarted;
            JumpEvents.ResultShown -= OnResult;
        }

        Assert.True(played);
        var line = Assert.Single(File.ReadAllLines(report));
        var r = JsonDocument.Parse(line).RootElement;
        Assert.Equal(Keys, r.EnumerateObject().Select(p => p.Name));
        Assert.Equal("rest", r.GetProperty("endReason").GetString());
        Assert.True(r.GetProperty("distance").GetSingle() > 50, line);
        // The total is a float and coins are whole, so the gain is the rounded total: 250.4 would
        // add 250.
        Assert.Equal(r.GetProperty("coinsBefore").GetInt32() + (int)MathF.Round(r.GetProperty("total").GetSingle()), r.GetProperty("coinsAfter").GetInt32());
    }
}
