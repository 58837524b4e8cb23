/*
 * Stores one jump in a record book kept in a temporary folder, then checks that the level page
 * shows that best on its level alone.
 */
namespace RampFling.Game.Tests.Progression;

public sealed class RecordsPageTests : ProgressionTest
{
    [Fact]
    public void The_level_page_shows_each_played_levels_best_and_nothing_on_the_others()
    {
        var dir = Directory.CreateTempSubdirectory("rampfling-records-page-").FullName;
        try
        {
            var book = RecordBook.Install(Engine, dir);
            // The 611.7 m distance appears rounded as 612 on level index 2, the last of the three
            // unlocked below.
            book.Add(new JumpOutcome(2, 0, 0, 0, false, JumpEnding.Rest, 611.7f, 2, 0, 0, 0, 1, 0, 0, 10, [], 3, 30));
            GlobalVariables.UnlockedLevels = 3;
            BuildUi();
            Open(AllPages.LevelSelection);
            var bests = Ui.Levels.BestTexts;
            Assert.Equal(GlobalVariables.LevelCount, bests.Length);
            Assert.Equal("BEST " + NumberTexts.MetresText(612), bests[2].Content);
            Assert.All(bests.Where((_, i) => i != 2), t => Assert.Equal("", t.Content));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
