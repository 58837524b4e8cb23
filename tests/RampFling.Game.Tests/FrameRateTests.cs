using System.Globalization;
using System.Text.Json;

namespace RampFling.Game.Tests;

/// <summary>The fixed physics step flies the jump, so the frame rate a jump is played at does not move its landing.</summary>
public sealed class FrameRateTests
{
    /// <summary>One seeded bot jump on level 0 with vehicle 0, in a fresh engine.</summary>
    private sealed class Run : GameTest
    {
        public float Distance(int upgrade, int fps)
        {
            GlobalVariables.CurrentUpgrade = upgrade;
            SceneCatalog.RegisterAll(Engine);
            var bot = AutoplayBot.Install(Engine, new AutoplayOptions { Jumps = 1 });
            Engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
            Assert.True(Engine.RunUntil(() => Engine.QuitRequested, 120f, 1f / fps), $"the bot finished a jump at {fps} fps within two minutes of game time");
            var line = JsonDocument.Parse(Assert.Single(bot.Report!.Lines)).RootElement;
            Assert.Equal(upgrade, line.GetProperty("upgrade").GetInt32());
            return line.GetProperty("distance").GetSingle();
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
}
