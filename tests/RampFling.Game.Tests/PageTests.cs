/*
 * Drives the page switcher over bare pages, without the full menu scene, and checks which page is
 * current, which objects are active and what the history holds. Most tests call BuildPages first,
 * which fills the shared switcher field; Page and BackKey read or act on the result, so neither
 * may run before it. The defaults test builds its own canvas from a prefab instead, and the
 * loading test needs no scene. Time passes through Frames, so a state is read after the frames
 * that produce it.
 */
using RampFling.Engine;
using RampFling.Engine.Input;

namespace RampFling.Game.Tests;

public sealed class PageTests : GameTest
{
    private UIHandler switcher = null!;

    /// <summary>
    /// The array order must match the numeric values of AllPages, because Page casts the enum
    /// straight to an index. Swapping two entries would make the tests look at the wrong page.
    /// </summary>
    private void BuildPages(bool menuShown = true)
    {
        var canvas = new GameObject("Canvas");
        var pages = new PopupBase[]
        {
            canvas.Transform.AddPage<MenuPage>("Menu"),
            canvas.Transform.AddPage<IngamePage>("Ingame"),
            canvas.Transform.AddPage<LevelCompletePage>("Finished"),
            canvas.Transform.AddPage<LevelSelectionPage>("LevelSelection"),
            canvas.Transform.AddPage<VehicleSelectionPage>("VehicleSelection"),
            canvas.Transform.AddPage<DailyMissionsPage>("DailyMissions"),
            canvas.Transform.AddPage<UnlockingBarPage>("UnlockBar"),
            canvas.Transform.AddPage<OfflineEarningPage>("Offline"),
        };
        // At most the first page, the menu, starts active; passing false hides it too, which gives
        // a switcher that starts with nothing showing.
        for (var i = 0; i < pages.Length; i++)
            pages[i].GameObject.SetActive(i == 0 && menuShown);
        // Pages is assigned before the frame runs, so the switcher's first frame already finds the
        // full list.
        switcher = canvas.AddComponent<UIHandler>();
        switcher.Pages = pages;
        Frames(1);
    }

    private PopupBase Page(AllPages p) => switcher.Pages[(int)p];

    /// <summary>
    /// Replaces the input backend with a fresh script that holds Escape for one frame, then runs a
    /// second frame so the press has ended before the caller looks. Each call is thus one separate
    /// press.
    /// </summary>
    private void BackKey()
    {
        var input = new ScriptedInput();
        Engine.Input.Backend = input;
        input.HoldKey(Key.Escape, 1);
        Frames(2);
    }

    [Fact]
    public void AtStartTheMenuIsRecordedClosedAndReopened()
    {
        BuildPages();
        Assert.Equal(AllPages.MenuPage, switcher.CurrentActivePage);
        Assert.True(Page(AllPages.MenuPage).IsActive);
        // One entry, not two: starting up on the menu leaves a single record of it.
        Assert.Equal([Page(AllPages.MenuPage)], switcher.History);
        Assert.All(PageTestsExtensions.Others(switcher.Pages, AllPages.MenuPage), p => Assert.False(p.IsActive));
    }

    [Fact]
    public void BackFromASelectionReopensTheMenuAndTheBackKeyNeverLeavesMenuOrPlay()
    {
        BuildPages();
        switcher.ShowPopup(AllPages.MenuPage, AllPages.LevelSelection);
        Assert.False(Page(AllPages.MenuPage).IsActive);
        BackKey();
        Assert.Equal(AllPages.MenuPage, switcher.CurrentActivePage);
        Assert.True(Page(AllPages.MenuPage).IsActive);
        Assert.False(Page(AllPages.LevelSelection).IsActive);

        // The count is compared as well as the page, since a back press on the menu could leave
        // the page right and still push or pop an entry.
        var historyBefore = switcher.History.Count;
        BackKey();
        Assert.Equal(AllPages.MenuPage, switcher.CurrentActivePage);
        Assert.Equal(historyBefore, switcher.History.Count);

        switcher.ShowPopup(AllPages.MenuPage, AllPages.Ingame);
        BackKey();
        Assert.Equal(AllPages.Ingame, switcher.CurrentActivePage);
        Assert.True(Page(AllPages.Ingame).IsActive);
    }

    [Fact]
    public void BackOnTheResultPageReturnsToPlayOnceAndTheUnlockPageReturnsToTheResult()
    {
        BuildPages();
        switcher.ShowPopup(AllPages.MenuPage, AllPages.Ingame);
        switcher.ShowPopup(AllPages.Ingame, AllPages.Finished);
        switcher.ShowPopup(AllPages.Finished, AllPages.UnlockBarPage);
        // Three presses walk UnlockBarPage to Finished, Finished to Ingame, and then stay on
        // Ingame, where the back key does nothing.
        BackKey();
        Assert.Equal(AllPages.Finished, switcher.CurrentActivePage);
        Assert.True(Page(AllPages.Finished).IsActive);
        BackKey();
        Assert.Equal(AllPages.Ingame, switcher.CurrentActivePage);
        BackKey();
        Assert.Equal(AllPages.Ingame, switcher.CurrentActivePage);
        Assert.True(Page(AllPages.Ingame).IsActive);
    }

    [Fact]
    public void OpeningFromAHiddenPageRecordsNothingAndBackWithNoHistoryDoesNotFail()
    {
        BuildPages(menuShown: false);
        Assert.Empty(switcher.History);
        // Closing a page that is already hidden must be harmless, and the hidden menu must not
        // enter the history when the next call names it as the page being left.
        Page(AllPages.MenuPage).Close();
        switcher.ShowPopup(AllPages.MenuPage, AllPages.LevelSelection);
        Assert.Empty(switcher.History);
        Assert.True(Page(AllPages.LevelSelection).IsActive);
        // With an empty history there is nothing to return to, so both calls leave the selection
        // page open; the second shows that the first did not damage the state.
        switcher.CheckAndClosePopup();
        switcher.CheckAndClosePopup();
        Assert.True(Page(AllPages.LevelSelection).IsActive);
    }

    [Fact]
    public void TheReopenCheckActsOnTheFirstFlagOnly()
    {
        // Two flags are set at once. The vehicle flag is acted on and cleared, on tab 0, while the
        // ramp flag stays set, which proves the check stopped at the first one it found.
        GlobalVariables.OpenLevelSelection = false;
        GlobalVariables.OpenVehicleSelection = true;
        GlobalVariables.OpenRampSelection = true;
        try
        {
            BuildPages();
            Frames(95);
            Assert.Equal(AllPages.VehicleSelection, switcher.CurrentActivePage);
            Assert.Equal(0, VehicleSelectionPage.currentTab);
            Assert.False(GlobalVariables.OpenVehicleSelection);
            Assert.True(GlobalVariables.OpenRampSelection);
        }
        finally
        {
            // The flags are static and would otherwise reach later tests, even when an assertion
            // above throws.
            GlobalVariables.OpenVehicleSelection = false;
            GlobalVariables.OpenRampSelection = false;
        }
    }

    /// <summary>
    /// Counts the two calls separately, so a test can tell a page that received its defaults from
    /// one that has woken. Awake still calls the base, to keep the page's normal wake-up.
    /// </summary>
    private sealed class CountingPage : Page
    {
        public int Defaults;
        public int Wakes;

        public override void SetDefualts() => Defaults++;

        protected override void Awake()
        {
            Wakes++;
            base.Awake();
        }
    }

    [Fact]
    public void EveryPageGetsItsDefaultsOnceWhenTheSceneIsBuiltShownOrHidden()
    {
        var pages = new CountingPage[3];
        new Prefab("Canvas", parent =>
        {
            // A scene is built before anything in it wakes, as here.
            var canvas = new GameObject("Canvas", parent);
            for (var i = 0; i < pages.Length; i++)
            {
                pages[i] = canvas.Transform.AddPage<CountingPage>("Page " + i);
                pages[i].GameObject.SetActive(i == 0);
            }
            canvas.AddComponent<UIHandler>().Pages = pages;
            return canvas;
        }).Instantiate();
        Frames(1);
        // All three pages have their defaults, yet only the active one has woken, so the defaults
        // of a hidden page cannot come from its own Awake.
        Assert.Equal([1, 1, 1], pages.Select(p => p.Defaults));
        Assert.Equal([1, 0, 0], pages.Select(p => p.Wakes));

        // Opening wakes the two hidden pages for the first time. Defaults staying at 1 shows that
        // neither a late wake nor a reopening applies them again.
        foreach (var page in pages)
        {
            page.Close();
            page.Open();
        }
        Frames(1);
        Assert.Equal([1, 1, 1], pages.Select(p => p.Defaults));
        Assert.Equal([1, 1, 1], pages.Select(p => p.Wakes));
    }

    /// <summary>
    /// Both results add a tenth to the progress: 0.45 gives 55 % and a fill of 0.55, and 0.9
    /// reaches exactly 100 % and a full bar.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading 10 %", 0.1f)]
    [InlineData(0.45f, "Loading 55 %", 0.55f)]
    [InlineData(0.5f, "Loading 60 %", 0.6f)]
    [InlineData(0.9f, "Loading 100 %", 1f)]
    public void TheLoadingLabelAndBarShowProgressPlusTenPercent(float progress, string label, float fill)
    {
        Assert.Equal(label, Loading.Label(progress));
        Assert.Equal(fill, Loading.Fill(progress), 5);
    }
}

internal static class PageTestsExtensions
{
    public static T AddPage<T>(this Transform parent, string name) where T : PopupBase, new() =>
        new GameObject(name, parent).AddComponent<T>();

    /// <summary>
    /// Filters by each page's own CurrentPage rather than by its place in the array.
    /// </summary>
    public static IEnumerable<PopupBase> Others(PopupBase[] pages, AllPages except) =>
        pages.Where(p => p.CurrentPage != except);
}
