using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace RampFling.Game.Tests;

/// <summary>The fixed physics step flies the jump, so the frame rate a jump is played at does not move its landing.</summary>
public sealed class FrameRateTests
{
    /// <summary>One seeded bot jump on level 0 with vehicle 0, in a fresh engine.</summary>
    private sealed class Run : GameTest
    {
        public float Distance(int upgrade, int fps) => Line(upgrade, 1f / fps).GetProperty("distance").GetSingle();

        public JsonElement Line(int upgrade, float frameSeconds)
        {
            GlobalVariables.CurrentUpgrade = upgrade;
            SceneCatalog.RegisterAll(Engine);
            var bot = AutoplayBot.Install(Engine, new AutoplayOptions { Jumps = 1 });
            Engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
            Assert.True(Engine.RunUntil(() => Engine.QuitRequested, 120f, frameSeconds), $"the bot finished a jump in {frameSeconds:0.###} s frames within two minutes of game time");
            var line = JsonDocument.Parse(Assert.Single(bot.Report!.Lines)).RootElement;
            Assert.Equal(upgrade, line.GetProperty("upgrade").GetInt32());
            return line;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void ABotJumpLandsWithinTwoPercentAtThirtySixtyAndAHundredFortyFourFramesPerSecond(int upgrade)
    {
        var distances = new[] { 30, 60, 144 }.Select(fps =>
        {
            using var run = new Run();
            return run.Distance(upgrade, fps);
        }).ToArray();

        var shown = string.Join(", ", distances.Select(d => d.ToString("F2", CultureInfo.InvariantCulture)));
        Assert.True(distances.Max() <= distances.Min() * 1.02f, $"distances at 30, 60, 144 fps: {shown} m");
    }

    /// <summary>
    /// A window's frames can hold several physics steps (one after a hitch holds up to five): the
    /// jump they play must be the one frames of a step or none play, to the millimetre, not within a margin.
    /// </summary>
    [Fact]
    public void FramesHoldingSeveralStepsPlayTheSameJumpAsFramesHoldingOne()
    {
        string Outcome(float frameSeconds)
        {
            using var run = new Run();
            var line = JsonNode.Parse(run.Line(0, frameSeconds).GetRawText())!.AsObject();
            // Game time on leaving the result page falls on a frame; the wall clock is the machine's.
            line.Remove("simSeconds");
            line.Remove("wallSeconds");
            return line.ToJsonString();
        }

        var oneStep = Outcome(1f / 60);
        Assert.Contains("\"distance\"", oneStep, StringComparison.Ordinal);
        Assert.Equal(oneStep, Outcome(0.06f));
        Assert.Equal(oneStep, Outcome(0.1f));
    }
}
