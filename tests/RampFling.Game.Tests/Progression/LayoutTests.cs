/*
 * Opens pages at several window sizes with the ad banner showing and lets LayoutWalk report texts
 * and controls that are cut off, covered or overlapping, and sprites drawn out of proportion. A
 * test sets the screen size and the data first, builds the UI, shows the banner if it needs one,
 * and then waits for the animations to end before measuring. Findings are collected as strings and
 * asserted at the end, so one run names the faults of all its pages. Dispose puts back the static
 * state that these steps change.
 */
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;
using RampFling.LocalSdks;
using Velmora.ZentrixSDK.Core.AdUnits;
using Velmora.ZentrixSDK.Ironsrc;

namespace RampFling.Game.Tests.Progression;

/// <summary>
/// Every page at rest, at the window shapes players use, with the local network's banner up: what a player must
/// press or read lies inside the window and clear of the banner.
/// </summary>
public sealed class LayoutTests : ProgressionTest, IDisposable
{
    /// <summary>
    /// The height stays at 720 while the width varies, giving 16:9, 4:3, 21:9 and square windows.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 },
        { 960, 720 },
        { 1680, 720 },
        { 720, 720 },
    };

    private LocalAdNetwork? network;

    /// <summary>
    /// A directory of its own for each test instance, so saved records and replays do not mix;
    /// Dispose deletes it.
    /// </summary>
    private readonly string recordsDir = Directory.CreateTempSubdirectory("rampfling-layout-").FullName;

    /// <summary>
    /// The pages with something in every row: coins to buy with, a full vehicle bar, four missions, and a full
    /// chart of long jumps with the best one's replay to watch.
    /// </summary>
    private void BuildFilledUi(int width, int height)
    {
        // The size comes before BuildUi, so the canvas is laid out for this window from the start.
        Screen.SetSize(width, height);
        GlobalVariables.GameCoins = 6000;
        GlobalVariables.UnlockedLevels = 3;
        Store.Set("vk1", 5);
        Store.Set("rb2", 7);
        var book = RecordBook.Install(Engine, recordsDir);
        JumpOutcome? best = null;
        for (var i = 0; i < RecordBook.HistoryLength; i++)
        {
            // The outcomes vary so that rows differ: every seventh ends in water, and the distance
            // runs from 2888 up to at most 3998. For i = 30 it is 2888 + 1110 = 3998, and for i =
            // 31 it wraps to 2888 + 36 = 2924.
            var o = new JumpOutcome(0, 0, 0, 40, i % 3 == 0, i % 7 == 0 ? JumpEnding.Water : JumpEnding.Rest, 2888 + (i * 37 % 1111), 12.88f,
                0, 0, 0, 1, 0, 0, 88888, [.. Enumerable.Repeat("Drum", 18)], 3, 60);
            book.Add(o, new JumpMeasures(88.8f, 100, 888, 188.8f, o.Distance - 888));
            // On equal distances the earlier jump stays the best.
            best = best is null || o.Distance > best.Distance ? o : best;
        }
        new ReplayStore(recordsDir).Save(new JumpReplay(JumpReplay.CurrentGameVersion, 1, 0, 0, 0, 40, 1, 0.02f, [5, 400], 900, 1300, best!));
        // As in the window, where the result and stats pages offer their replays.
        ReplayRequest.Player = static _ => { };
        // The mission handler is created inside the build callback, because it needs the marker
        // object that the UI has just made.
        BuildUi((scene, ui) => scene.CreateGameObject("DailyMissionHandler").AddComponent<DailyMissionHandler>().GiftBox = ui.GiftBoxMarker);
    }

    /// <summary>The local ad network's banner at the bottom, shown, and its rectangle in window pixels.</summary>
    private Rect ShowBanner()
    {
        network = new LocalAdNetwork(new LocalAdOptions());
        network.Init("", ["banner"]);
        network.LoadBanner(IronSourceBannerSize.Banner, BannerPosition.BOTTOM);
        // Gives the banner time to load and appear; its box would be wrong or missing if measured
        // at once.
        Seconds(1.5f);
        Assert.True(network.IsBannerVisible);
        var banner = GameObject.Find(LocalAdOverlay.ObjectName)!.Transform.Find("Banner")!.GameObject.GetComponent<RectTransform>()!;
        return LayoutWalk.Box(banner)!.Value;
    }

    private static IEnumerable<string> Faults(GameObject page, Rect banner, string name)
    {
        var walk = new LayoutWalk(page);
        // A page that shows no text would yield no faults and pass unnoticed, so this guards the
        // checks below.
        Assert.NotEmpty(walk.Texts);
        return walk.OutsideWindow().Concat(walk.Under(banner, "banner")).Concat(walk.CoveredTexts()).Concat(walk.OverlappingControls())
            .Select(f => name + ": " + f);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryPagesControlsAndTextsLieInsideTheWindowAndClearOfTheBanner(int width, int height)
    {
        BuildFilledUi(width, height);
        var banner = ShowBanner();
        // The banner is 92 canvas units high, so its pixel height follows the canvas scale; the
        // checks below rely on this rectangle.
        Assert.Equal(92 * Ui.Canvas.ScaleFactor, banner.Height, 1);
        var faults = new List<string>();
        AllPages[] pages =
        [
            AllPages.MenuPage, AllPages.LevelSelection, AllPages.VehicleSelection, AllPages.DailyMissionsPage,
            AllPages.OfflineEarning, AllPages.Ingame, AllPages.Finished, AllPages.UnlockBarPage, AllPages.Stats,
        ];
        foreach (var p in pages)
        {
            Open(p);
            // Past every pop-in, fly-in and bar fill, and the result's next button (3.25 s).
            Seconds(4.5f);
            var page = Ui.Switcher.Pages[(int)p];
            Assert.True(page.IsActive, p + " shows");
            faults.AddRange(Faults(page.GameObject, banner, p.ToString()));
            if (p == AllPages.Finished)
                Assert.True(Ui.Result.ReplayButton!.GameObject.ActiveInHierarchy, "the result page shows its replay button");
            if (p == AllPages.VehicleSelection)
            {
                // The page shows one tab at a time, so the second has to be opened and measured
                // separately.
                Press(Ui.Vehicles.TabButton[1]);
                Seconds(1);
                faults.AddRange(Faults(page.GameObject, banner, "ramp tab"));
            }
        }

        // While a full bar fills, its spark must not hide the count.
        Ui.Switcher.CheckAndClosePopup();
        Frames(2);
        Open(AllPages.UnlockBarPage);
        // Samples at about 0.3, 0.6 and 0.9 seconds after reopening, since the spark moves with
        // the fill and may meet the count at one moment and not another.
        for (var t = 0; t < 3; t++)
        {
            Seconds(0.3f);
            var spark = Ui.VehicleUnlockBar.ParticleObj!;
            Assert.True(spark.ActiveInHierarchy, "the spark shows while the bar fills");
            var sparkBox = LayoutWalk.Box(spark.GetComponent<RectTransform>()!)!.Value;
            // Uses the box of the glyphs, as the label's own rectangle may reach well past the
            // digits.
            var countBox = LayoutWalk.GlyphBox(Ui.VehicleUnlockBar.CountText!)!.Value;
            if (LayoutWalk.Overlap(sparkBox, countBox) > 0)
                faults.Add($"unlock page filling: the spark covers \"{Ui.VehicleUnlockBar.CountText!.Content}\"");
            faults.AddRange(new LayoutWalk(Ui.UnlockBar.GameObject).CoveredTexts().Select(f => "unlock page filling: " + f));
        }
        Seconds(1);

        // The unlock page's reward popups sit over it, with the banner still up.
        Assert.True(Ui.VehicleUnlockBar.IsFull);
        // Claiming needs a full bar, which is why IsFull is asserted before the press.
        Press(Ui.VehicleClaimButton);
        Seconds(1);
        faults.AddRange(Faults(Ui.VehicleUnlockBar.NewVehicleUnLockPopup!, banner, "vehicle popup"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void PanelsAndButtonsKeepTheirSpritesProportionsAndTheResultAndScoreTextsStayOffTheRim()
    {
        BuildFilledUi(1280, 720);
        var faults = new List<string>();
        foreach (var p in Enum.GetValues<AllPages>())
        {
            Open(p);
            Seconds(4.5f);
            var page = Ui.Switcher.Pages[(int)p].GameObject;
            faults.AddRange(new LayoutWalk(page).StretchedSprites().Select(f => p + ": " + f));
            if (p == AllPages.Finished)
                faults.AddRange(new LayoutWalk(page).TextsOutside(page.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!, 14));
        }
        Ui.Score.AddToQueue("Jumping Speed\n188");
        Seconds(0.6f);
        var popUp = new LayoutWalk(Ui.Score.GameObject);
        // Exactly one text must be showing, or the rim check below would have nothing, or the
        // wrong thing, to measure.
        Assert.Single(popUp.Texts);
        faults.AddRange(popUp.StretchedSprites().Concat(popUp.TextsOutside(Ui.Score.textHolder!, 14)).Select(f => "score pop-up: " + f));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheLoadingScreensTextsLieInsideTheWindowAndClearOfTheBanner(int width, int height)
    {
        Screen.SetSize(width, height);
        GlobalVariables.NextSceneToLoad = "";
        // The level index counts from zero, so 10 is shown as "Level 11".
        GlobalVariables.SelectedLevel = 10;
        Engine.Scenes.Register("LoadingTest", LoadingScene.Build);
        Engine.Scenes.LoadSceneNow("LoadingTest");
        Frames(1);
        var banner = ShowBanner();
        var label = GameObject.Find("LoadingText")!.GetComponent<Text>()!;
        // The widest the label gets.
        label.Content = Loading.Label(0.9f);
        Assert.Equal("Level 11: Grand Stadium", GameObject.Find("Level")!.GetComponent<Text>()!.Content);
        Assert.StartsWith("Tip: ", GameObject.Find("Tip")!.GetComponent<Text>()!.Content, StringComparison.Ordinal);
        // Lets the longer label be laid out before its glyphs are measured.
        Frames(1);
        var faults = Faults(GameObject.Find("Canvas")!, banner, "loading").ToList();
        // The bar is part of what a player reads.
        var bar = LayoutWalk.Box(GameObject.Find("Track")!.GetComponent<RectTransform>()!)!.Value;
        // LayoutWalk tests only texts and live controls against the banner, so the bar, a plain
        // graphic, needs its own check.
        if (LayoutWalk.Overlap(bar, banner) > 0)
            faults.Add("loading: the progress bar lies under the banner");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Hides the base method. Because the class lists IDisposable again, a call through the
    /// interface lands here, and the base clean-up runs only through the explicit call.
    /// </summary>
    public new void Dispose()
    {
        Screen.SetSize(1280, 720);
        IronSourceSdk.Reset();
        ReplayRequest.Player = null;
        base.Dispose();
        // Comes after the base clean-up, so the engine is torn down before its record folder
        // disappears.
        Directory.Delete(recordsDir, recursive: true);
    }
}
