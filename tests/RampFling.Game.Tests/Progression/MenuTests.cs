/*
 * Checks the main menu against saved progress: its labels and prices, the two upgrades, earnings
 * for time away, time stamps, the mission marker and the settings strip. Saved values are set
 * before BuildUi, because the menu reads them as it is built and shown. Waits matter, as the
 * buttons fly in and the offline check runs about a second and a half after the menu appears.
 * Where a test needs the menu to refresh, it opens another page and closes it again.
 */
using System.Globalization;
using RampFling.Engine;

namespace RampFling.Game.Tests.Progression;

public sealed class MenuTests : ProgressionTest
{
    [Fact]
    public void AFreshInstallShowsStepZeroItsPriceAndTheBonusAndOpensNothingLater()
    {
        BuildUi();
        var menu = Ui.Menu;
        Assert.Equal("0s <color=#FFEE00>BOOST</color>", TextOf(menu.UpgradeBoosterLevelText));
        Assert.Equal("1000", TextOf(menu.UpgradeCostText));
        Assert.Equal("0.5x", TextOf(menu.UpgradeBonusLevelText));
        Assert.Equal("1000", TextOf(menu.BonusText));
        Assert.Equal("0", TextOf(menu.CoinsText));
        // Long enough for the delayed offline check to have run, so the menu still being current
        // means that nothing opened.
        Seconds(2);
        Assert.Equal(AllPages.MenuPage, Ui.Switcher.CurrentActivePage);
        Assert.All(menu.AllButtons, b => Assert.True(b.ActiveSelf));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    public void APurchaseNeedsThePriceAndTakesExactlyIt(bool boost, int short_)
    {
        // Step 3 costs 2500, that is 1000 plus 500 for each step; the bonus at level 1 costs 1000.
        // With short_ at 1 the player lacks a single coin, and the press must change neither coins
        // nor level.
        GlobalVariables.CurrentUpgrade = 3;
        GlobalVariables.GameCoins = (boost ? 2500 : 1000) - short_;
        BuildUi();
        Seconds(1.5f);
        Press(boost ? Ui.BoostUpgradeButton : Ui.BonusUpgradeButton);
        var bought = short_ == 0;
        // An exact purchase leaves 0, while a refused one leaves the 2499 or 999 coins untouched.
        Assert.Equal(bought ? 0 : (boost ? 2499 : 999), GlobalVariables.GameCoins);
        Assert.Equal(TextOf(Ui.Menu.CoinsText), GlobalVariables.GameCoins.ToString(CultureInfo.InvariantCulture));
        if (boost)
        {
            Assert.Equal(bought ? 4 : 3, GlobalVariables.CurrentUpgrade);
            Assert.Equal(bought ? "3000" : "2500", TextOf(Ui.Menu.UpgradeCostText));
            Assert.Equal((bought ? "4" : "3") + "s <color=#FFEE00>BOOST</color>", TextOf(Ui.Menu.UpgradeBoosterLevelText));
        }
        else
        {
            Assert.Equal(bought ? 2 : 1, GlobalVariables.BonusLevel);
            Assert.Equal(bought ? "1x" : "0.5x", TextOf(Ui.Menu.UpgradeBonusLevelText));
            Assert.Equal(bought ? "2000" : "1000", TextOf(Ui.Menu.BonusText));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APurchasePaysAndBuysInOneWriteSoACrashCannotKeepThePaymentAlone(bool boost)
    {
        GlobalVariables.GameCoins = 5000;
        BuildUi();
        Seconds(1.5f);
        var heldWhenPaid = false;
        // The handler runs while the coins are being taken, so it captures whether settings writes
        // were held at that very moment. After the press it would be too late to tell.
        GlobalVariables.CoinsUpate paid = _ => heldWhenPaid = Engine.Settings.WritesHeld;
        GlobalVariables.CoinsUpdateEvent += paid;
        Press(boost ? Ui.BoostUpgradeButton : Ui.BonusUpgradeButton);
        // The event is static, so the handler has to be removed or it would outlive the test.
        GlobalVariables.CoinsUpdateEvent -= paid;

        Assert.True(GlobalVariables.GameCoins < 5000);
        Assert.True(heldWhenPaid, "the payment was written before the step it buys");
        // The hold must end with the purchase, or later changes would not reach the disk.
        Assert.False(Engine.Settings.WritesHeld);
    }

    [Fact]
    public void AfterTheLastStepThePriceReadsMaxAndPressesTakeNothing()
    {
        // Step 63 is the last one for sale: 1000 + 63 * 500 = 32500, which leaves 7500 of the
        // 40000 coins. At step 64 a further press takes nothing.
        GlobalVariables.CurrentUpgrade = 63;
        GlobalVariables.GameCoins = 40000;
        BuildUi();
        Assert.Equal("32500", TextOf(Ui.Menu.UpgradeCostText));
        Press(Ui.BoostUpgradeButton);
        Assert.Equal(64, GlobalVariables.CurrentUpgrade);
        Assert.Equal(7500, GlobalVariables.GameCoins);
        Assert.Equal(MenuPage.MaxUpgradeText, TextOf(Ui.Menu.UpgradeCostText));
        Press(Ui.BoostUpgradeButton);
        Assert.Equal(64, GlobalVariables.CurrentUpgrade);
        Assert.Equal(7500, GlobalVariables.GameCoins);

        // The menu still shows in full: labels, the fly-in and the offline check.
        GlobalVariables.LastPlayedTime = PlayClock.Stamp();
        Ui.Switcher.ShowPopup(AllPages.MenuPage, AllPages.LevelSelection);
        Ui.Switcher.CheckAndClosePopup();
        Seconds(2);
        Assert.Equal("64s <color=#FFEE00>BOOST</color>", TextOf(Ui.Menu.UpgradeBoosterLevelText));
        Assert.All(Ui.Menu.AllButtons, b => Assert.True(b.ActiveSelf));
        Assert.Empty(Errors);
    }

    // Minutes away (negative: the clock was set back), whether the page opens, what it pays at bonus level 1.
    [Theory]
    [InlineData(61, true, 671)]
    [InlineData(60, false, 0)]
    [InlineData(-90, false, 0)]
    public void OfflineEarningsOpenAfterMoreThanAnHourAndPayPerMinute(int minutesAway, bool opens, int pays)
    {
        // A negative value puts the stamp in the future: -90 gives Noon plus 90 minutes, which
        // must not count as time away.
        GlobalVariables.LastPlayedTime = Noon.AddMinutes(-minutesAway).ToString("o", CultureInfo.InvariantCulture);
        BuildUi();
        // The two waits bracket the delayed check: at 1.4 seconds the menu is still current, and
        // by 1.6 the page has opened if it is going to. Exactly 60 minutes is not enough; 61 pays
        // 61 * 11 = 671.
        Seconds(1.4f);
        Assert.Equal(AllPages.MenuPage, Ui.Switcher.CurrentActivePage);
        Seconds(0.2f);
        Assert.Equal(opens ? AllPages.OfflineEarning : AllPages.MenuPage, Ui.Switcher.CurrentActivePage);
        if (!opens)
            return;
        Assert.Equal(pays.ToString(CultureInfo.InvariantCulture), TextOf(Ui.Offline.BonusAmount));
        Press(Ui.OfflineClaimButton);
        Frames(1);
        Assert.Equal(pays, GlobalVariables.GameCoins);
        Assert.Equal(AllPages.MenuPage, Ui.Switcher.CurrentActivePage);
        Assert.Equal("671", TextOf(Ui.Menu.CoinsText));

        // Once per process: showing the menu again checks nothing.
        Ui.Switcher.ShowPopup(AllPages.MenuPage, AllPages.LevelSelection);
        Ui.Switcher.CheckAndClosePopup();
        Seconds(2);
        Assert.Equal(AllPages.MenuPage, Ui.Switcher.CurrentActivePage);
    }

    [Fact]
    public void AStampInTheDeviceCulturesGeneralFormStillReads()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // Written without the round-trip format, so the text follows German conventions and
            // must be read back under the same culture. The half minute is dropped from the pay:
            // 90 * 11 = 990.
            GlobalVariables.LastPlayedTime = Noon.AddMinutes(-90.5).ToString(CultureInfo.CurrentCulture);
            BuildUi();
            Seconds(1.6f);
            Assert.Equal(AllPages.OfflineEarning, Ui.Switcher.CurrentActivePage);
            Assert.Equal("990", TextOf(Ui.Offline.BonusAmount));
        }
        finally
        {
            // The culture belongs to the thread and would otherwise leak into other tests.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void PauseResumeAndQuitStampTheTimeWhileTheMenuShows()
    {
        BuildUi();
        Engine.SetPaused(true);
        Assert.True(PlayClock.TryRead(GlobalVariables.LastPlayedTime, out var paused));
        Assert.Equal(Noon, paused);
        // Moving the clock between pause and resume gives each stamp its own time, so the second
        // cannot be mistaken for the first.
        PlayClock.Now = () => Noon.AddMinutes(5);
        Engine.SetPaused(false);
        Assert.True(PlayClock.TryRead(GlobalVariables.LastPlayedTime, out var resumed));
        Assert.Equal(Noon.AddMinutes(5), resumed);

        Open(AllPages.Ingame);
        PlayClock.Now = () => Noon.AddMinutes(9);
        Engine.Quit();
        Assert.True(PlayClock.TryRead(GlobalVariables.LastPlayedTime, out var quit));
        // With play open instead of the menu, quitting at nine minutes leaves the stamp from the
        // resume at five.
        Assert.Equal(Noon.AddMinutes(5), quit);
    }

    [Fact]
    public void TheGiftBoxShowsWhileAMissionIsReady()
    {
        DailyMissionHandler handler = null!;
        BuildUi((scene, ui) =>
        {
            handler = scene.CreateGameObject("DailyMissionHandler").AddComponent<DailyMissionHandler>();
            handler.GiftBox = ui.GiftBoxMarker;
        });
        // Neither mission has made progress, so the marker stays hidden. One "Tyre" report meets
        // that mission's target of 1, while "Jump" still needs 5; a single ready mission is
        // enough.
        handler.CurrentDailyMissions = [new("Tyre", 1, 100), new("Jump", 5, 100)];
        Open(AllPages.LevelSelection);
        Ui.Switcher.CheckAndClosePopup();
        Assert.False(Ui.GiftBoxMarker.ActiveSelf);

        handler.CheckMissionTarget("Tyre");
        // The marker is refreshed when the menu shows again, hence the trip to another page and
        // back.
        Open(AllPages.LevelSelection);
        Ui.Switcher.CheckAndClosePopup();
        Assert.True(Ui.GiftBoxMarker.ActiveSelf);
    }

    [Fact]
    public void TwoQuickSettingsPressesSlideTheStripOnceAndTheTogglesFlipTheSwitches()
    {
        BuildUi();
        var strip = Ui.Menu.SettingsStrip!;
        var x = strip.AnchoredPosition.X;
        Ui.Menu.Settings();
        Seconds(0.3f);
        // Lands in the middle of the slide and must be ignored: the strip ends open, 220 units
        // from its start, neither sent back nor moved twice.
        Ui.Menu.Settings();
        Seconds(1);
        Assert.True(Ui.Menu.IsSettingsOpened);
        Assert.Equal(x + 220, strip.AnchoredPosition.X, 2);

        Ui.Menu.MusicButton();
        Assert.Equal(0, Store.Int("MusicState"));
        Assert.Same(UiSprites.MusicOff, Ui.Menu.MusicImage!.Sprite);
        // The sound image keeps its sprite, so the music button changes just its own switch.
        Assert.Same(UiSprites.SoundOn, Ui.Menu.SoundImage!.Sprite);
    }
}
