/*
 * Checks the statistics page against a record book filled with made-up jumps in a temporary
 * folder. Book stores the jumps in order and unlocks three levels; the tests then build the UI,
 * open the page and compare its texts, bars and replay button with values worked out from those
 * jumps. The second test also hands in a replay player and saves a replay to the same folder, so
 * Dispose has to clear both.
 */
using RampFling.Engine.Input;
using RampFling.Engine.UI;
using RampFling.Game.Tests.Progression;

namespace RampFling.Game.Tests.Stats;

public sealed class StatsPageTests : ProgressionTest, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rampfling-stats-page-").FullName;

    /// <summary>
    /// Fixes what the tests do not vary, such as 1.25 seconds in the air, two obstacles and the 40
    /// that two jumps on a level add up to 80.
    /// </summary>
    private static JumpOutcome Jump(int level, float distance, JumpEnding ending = JumpEnding.Rest, bool cleared = false) =>
        new(level, 0, 0, 3, cleared, ending, distance, 1.25f, 0, 0, 0, 1, 0, 0, 40, ["Drum", "Cone"], 3, 30);

    private RecordBook Book(params JumpOutcome[] jumps)
    {
        var book = RecordBook.Install(Engine, dir);
        // The page rounds and converts these: 30 m/s reads 108 km/h, 36.2 m/s reads 130 km/h and
        // 62.4 reads 62 %. Flying 7 m less than the distance splits 320 m into 313 m and 7 m.
        foreach (var j in jumps)
            book.Add(j, new JumpMeasures(30, 62.4f, 43, 36.2f, j.Distance - 7));
        // Makes levels 0 to 2 selectable, which is why the next-level button wraps from 2 to 0.
        GlobalVariables.UnlockedLevels = 3;
        return book;
    }

    [Fact]
    public void The_menu_opens_the_page_on_the_latest_jumps_level_with_its_records_chart_and_last_jump_and_back_returns()
    {
        Book(Jump(2, 900), Jump(0, 240), Jump(2, 1040, cleared: true), Jump(2, 610, JumpEnding.Water), Jump(0, 320));
        BuildUi();
        // Past the menu's fly-in.
        Seconds(2);
        Press(Ui.StatsButton);
        Seconds(1.5f);
        var page = Ui.Stats;
        Assert.True(page.IsActive);
        // The last jump added was on level 0, so the page opens there although level 2 has more
        // jumps.
        Assert.Equal(0, page.Level);
        Assert.Equal(["320 m", "1.25 s", "2", "2", "80"], page.RecordTexts.Select(t => t.Content));
        Assert.Equal(2, page.ShownBars);
        Assert.Equal("LAST JUMP: 320 m, came to rest", TextOf(page.BreakdownTitle));
        Assert.Equal(["108 km/h", "62 %", "43 m", "130 km/h", "1.25 s", "313 m", "7 m", "2"], page.BreakdownTexts.Select(t => t.Content));

        // The next level has no jumps; the one after shows its three in order, each coloured by its ending.
        Press(Ui.StatsNextLevelButton);
        Assert.Equal(1, page.Level);
        Assert.Equal(0, page.ShownBars);
        Assert.True(page.ChartEmptyText!.GameObject.ActiveInHierarchy);
        Assert.Equal(["-", "-", "0", "0", "0"], page.RecordTexts.Select(t => t.Content));
        Press(Ui.StatsNextLevelButton);
        Assert.Equal(2, page.Level);
        Assert.Equal("1040 m", page.RecordTexts[0].Content);
        Assert.Equal([StatsPage.RestColor, StatsPage.ClearedColor, StatsPage.WaterColor], page.Bars.Take(3).Select(b => b.Color));
        // Level 2's distances are 900, 1040 and 610 m in the order added, so the second bar must
        // be tallest and the third shortest.
        var heights = page.Bars.Take(3).Select(b => b.RectTransform.Rect.Height).ToArray();
        Assert.True(heights[1] > heights[0] && heights[0] > heights[2], string.Join(", ", heights));
        Assert.False(page.Bars[3].GameObject.ActiveSelf);
        Assert.Equal("LAST JUMP: 610 m, in the water", TextOf(page.BreakdownTitle));
        // Past the last unlocked level the choice wraps round.
        Press(Ui.StatsNextLevelButton);
        Assert.Equal(0, page.Level);

        // Back, by its button and by the device's back key, returns to the menu.
        Press(page.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Back"));
        Frames(2);
        Assert.True(Ui.Menu.IsActive);
        Assert.False(page.IsActive);
        Seconds(2);
        Press(Ui.StatsButton);
        Frames(2);
        var input = new ScriptedInput();
        Engine.Input.Backend = input;
        input.HoldKey(Key.Escape, 1);
        Frames(2);
        Assert.True(Ui.Menu.IsActive);
        Assert.False(page.IsActive);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_replay_button_shows_only_with_a_player_and_a_best_replay_and_plays_that_levels_best()
    {
        Book(Jump(1, 700));
        var best = new JumpReplay(JumpReplay.CurrentGameVersion, 1, 1, 0, 0, 3, 1, 0.02f, [5, 400], 900, 1300, Jump(1, 700));
        BuildUi();
        Open(AllPages.Stats);
        Seconds(1);
        Assert.False(Ui.StatsReplayButton.GameObject.ActiveInHierarchy, "no player: no button");

        var played = new List<JumpReplay>();
        ReplayRequest.Player = played.Add;
        Ui.Stats.ShowLevel(1);
        Assert.False(Ui.StatsReplayButton.GameObject.ActiveInHierarchy, "no best replay kept: no button");

        new ReplayStore(dir).Save(best);
        // The page is shown again after the save so that the button reflects the replay now on
        // disk.
        Ui.Stats.ShowLevel(1);
        Press(Ui.StatsReplayButton);
        Assert.Equal(best.Outcome.Distance, Assert.Single(played).Outcome.Distance);
        Assert.Equal(best.Transitions, played[0].Transitions);
        Ui.Stats.ShowLevel(0);
        Assert.False(Ui.StatsReplayButton.GameObject.ActiveInHierarchy, "level 1 has no best replay");
    }

    /// <summary>
    /// The base method is hidden, not overridden; listing IDisposable again on the class makes a
    /// call through the interface land here. The player is static and would outlive the test, and
    /// the folder goes last, after the base has shut down.
    /// </summary>
    public new void Dispose()
    {
        ReplayRequest.Player = null;
        base.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
