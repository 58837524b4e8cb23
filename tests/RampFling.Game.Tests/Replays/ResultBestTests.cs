/*
 * Stores an old best for level 0, lets the bot fly that level once, and compares the result page's
 * text and the stored records with it. The old best is set far below or far above what the bot
 * flies, which decides whether the record falls. The page's text is caught through the ResultShown
 * event while the engine runs.
 */
using RampFling.Engine;
using RampFling.Engine.Storage;

namespace RampFling.Game.Tests.Replays;

/// <summary>A bot jump on a level with a record: what its result page says, and what the records hold after it.</summary>
public sealed class ResultBestTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rampfling-result-best-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(100f, "NEW BEST! was 100m", true)]
    [InlineData(5000f, "BEST 5000m", false)]
    public void The_result_page_names_a_fallen_record_with_the_old_best_and_the_records_keep_the_better(float oldBest, string shown, bool beaten)
    {
        Log.ConsoleWriter = null;
        SafeFile.ForgetFailures();
        var file = Path.Combine(dir, RecordBook.FileName);
        // Deleting a file that is not there does nothing, so this also works in a new folder.
        File.Delete(file);
        RecordBook.Load(file).Add(new JumpOutcome(0, 0, 0, 0, false, JumpEnding.Rest, oldBest, 0.1f, 0, 0, 0, 1, 0, 0, 0, [], 1, 30));

        using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
        GlobalVariables.SelectedLevel = 0;
        GlobalVariables.NextSceneToLoad = "GameScene";
        GlobalVariables.ResetScoreValues();
        SceneCatalog.RegisterAll(engine);
        // Installed after the old best is on disk and before the scene loads, so the jump is
        // judged against it.
        RecordBook.Install(engine, dir);
        var bot = AutoplayBot.Install(engine, new AutoplayOptions { Jumps = 1 });
        string? text = null;
        void OnResult(LevelCompletePage page) => text = page.BestText?.Content;
        JumpEvents.ResultShown += OnResult;
        engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
        Assert.True(engine.RunUntil(() => bot.FinishedJumps > 0, 200f), "the bot's jump never finished");
        JumpEvents.ResultShown -= OnResult;

        Assert.Equal(shown, text);
        var after = RecordBook.Load(file)[0];
        // The stored jump and the bot's make two, whether or not the record fell.
        Assert.Equal(2, after.Jumps);
        if (beaten)
            Assert.True(after.BestDistance > oldBest);
        else
            Assert.Equal(oldBest, after.BestDistance);
    }
}
