/*
 * Covers choosing levels, vehicles and ramps through the real pages, with coins and unlocks set in
 * GlobalVariables. Tests put that state in place, build the canvas, open a page and then read or
 * press its controls. Where a test changes state after building, it checks that the page catches
 * up when opened or as the coins change.
 */
namespace RampFling.Game.Tests.Progression;

public sealed class SelectionTests : ProgressionTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void OnlyUnlockedLevelsCanBeStartedAndTheOthersShowLocks(int unlocked)
    {
        GlobalVariables.UnlockedLevels = unlocked;
        BuildUi();
        Open(AllPages.LevelSelection);
        Seconds(2);
        var page = Ui.Levels;
        for (var i = 0; i < GlobalVariables.LevelCount; i++)
        {
            Assert.Equal(i < unlocked, page.LevelButtons[i].IsInteractable);
            Assert.Equal(i >= unlocked, page.LevelLockImages[i].ActiveSelf);
        }
        // The last unlocked level sits at unlocked - 1: with 3 unlocked, index 2 is pressed and
        // selected. The press goes through the loading scene, with the current scene named as the
        // one to load next.
        Press(page.LevelButtons[unlocked - 1]);
        Frames(1);
        Assert.Equal(unlocked - 1, GlobalVariables.SelectedLevel);
        Assert.Equal(SceneNames.Loading, Engine.Scenes.ActiveSceneName);
        Assert.Equal("UiTest", GlobalVariables.NextSceneToLoad);
    }

    [Fact]
    public void AFreshGarageOffersVehicleZeroPricesTheCoinVehiclesAndExplainsTheBarOnes()
    {
        BuildUi();
        Open(AllPages.VehicleSelection);
        var page = Ui.Vehicles;
        for (var i = 0; i < 12; i++)
        {
            var v = page.vehicleProperties[i];
            // Vehicles 1, 6 and 10 are granted by the unlock bar, so they show its text in place
            // of a price. Each vehicle therefore shows one of three controls: select, buy or that
            // text.
            var barVehicle = i is 1 or 6 or 10;
            Assert.Equal(i == 0, v.SelectButton!.ActiveSelf);
            Assert.Equal(i != 0 && !barVehicle, v.BuyButton!.ActiveSelf);
            Assert.Equal(barVehicle, v.UnlockThroughJarText!.ActiveSelf);
            if (v.BuyButton.ActiveSelf)
                Assert.Equal(page.VehiclePrices[i].ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(v.BuyCost));
        }
        for (var i = 0; i < 10; i++)
        {
            var r = page.rampProperties[i];
            Assert.Equal(i == 0 ? "Select" : "Locked", TextOf(r.ButtonText));
            Assert.Equal(i == 0, r.SelectButton!.Interactable);
            Assert.Equal(i != 0, r.LockedImage!.ActiveSelf);
        }
    }

    [Fact]
    public void WhatTheBarsGrantShowsAsSelectableNextTime()
    {
        BuildUi();
        // Granted after the canvas is built but before the page opens, so opening must refresh the
        // cards.
        GlobalVariables.UnlockVehicle(6);
        GlobalVariables.UnlockRamp(3);
        Open(AllPages.VehicleSelection);
        var page = Ui.Vehicles;
        Assert.True(page.vehicleProperties[6].SelectButton!.ActiveSelf);
        Assert.False(page.vehicleProperties[6].UnlockThroughJarText!.ActiveSelf);
        Assert.Equal("Select", TextOf(page.rampProperties[3].ButtonText));
        Assert.True(page.rampProperties[3].SelectButton!.Interactable);
    }

    /// <summary>
    /// The two cases sit on either side of vehicle 2's price: exactly 5000 buys it and leaves 0,
    /// while 4999 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(5000, true)]
    [InlineData(4999, false)]
    public void BuyingAVehicleNeedsItsPriceTakesItWithoutSelectingIt(int coins, bool buys)
    {
        GlobalVariables.GameCoins = coins;
        BuildUi();
        Open(AllPages.VehicleSelection);
        // Press requires an interactable button, so the button must accept the press even when the
        // coins fall short; the purchase itself does the refusing.
        Press(Ui.VehicleBuyButtons[2]);
        Assert.Equal(buys ? 0 : coins, GlobalVariables.GameCoins);
        Assert.Equal(buys, GlobalVariables.CheckVehicleUnlockedStatus(2));
        Assert.Equal(buys, Ui.Vehicles.vehicleProperties[2].SelectButton!.ActiveSelf);
        Assert.NotEqual(buys, Ui.Vehicles.vehicleProperties[2].BuyButton!.ActiveSelf);
        Assert.Equal(0, GlobalVariables.SelectedVehicle);
    }

    // Vehicle 1 costs 1000 in the price table but comes from the unlock bar, so it never lights the marker.
    [Theory]
    [InlineData(0, false)]
    [InlineData(4999, false)]
    [InlineData(5000, true)]
    public void TheMarkerShowsWhileACoinVehicleIsAffordable(int coins, bool shown)
    {
        // Set before the build, because the marker is read without opening the garage.
        GlobalVariables.GameCoins = coins;
        BuildUi();
        Assert.Equal(shown, Ui.Vehicles.Indicator!.ActiveSelf);
    }

    [Fact]
    public void AfterBuyingTheOnlyAffordableVehicleTheMenuHidesTheMarker()
    {
        GlobalVariables.GameCoins = 5000;
        BuildUi();
        Assert.True(Ui.Vehicles.Indicator!.ActiveSelf);
        Open(AllPages.VehicleSelection);
        Press(Ui.VehicleBuyButtons[2]);
        // Closing the garage brings the menu back, which must now show 0 coins and no marker.
        Ui.Switcher.CheckAndClosePopup();
        Frames(1);
        Assert.Equal("0", TextOf(Ui.Menu.CoinsText));
        Assert.False(Ui.Vehicles.Indicator.ActiveSelf);
    }

    [Fact]
    public void ABuyButtonLooksLiveOnlyWhileTheCoinsCoverItsPriceAndFollowsTheCoins()
    {
        GlobalVariables.GameCoins = 6000;
        BuildUi();
        Open(AllPages.VehicleSelection);
        // Describes the buy buttons of vehicles 2 to 4 in order, "live" where the button wears
        // BuyFaces[1].
        string Faces() => string.Join(" ", Enumerable.Range(2, 3).Select(i => Ui.Vehicles.vehicleProperties[i].BuyFace!.Sprite == Ui.Vehicles.BuyFaces[1] ? "live" : "dim"));
        // Vehicles 2, 3 and 4 cost 5000, 6000 and 7000.
        Assert.Equal("live live dim", Faces());
        Ui.Switcher.CheckAndClosePopup();
        // The page is closed by now, so the faces must follow the coins themselves: 6000 + 1000
        // covers all three prices, and 7000 - 2000 leaves enough for vehicle 2 alone.
        GlobalVariables.AddCoins(1000);
        Assert.Equal("live live live", Faces());
        GlobalVariables.DeductCoins(2000);
        Assert.Equal("live dim dim", Faces());
        Assert.NotSame(Ui.Vehicles.BuyFaces[0], Ui.Vehicles.BuyFaces[1]);
    }

    [Fact]
    public void TheLevelPageNamesEveryLevelAndMarksTheOneTheNextRunPlays()
    {
        GlobalVariables.UnlockedLevels = 4;
        GlobalVariables.SelectedLevel = 2;
        BuildUi();
        Open(AllPages.LevelSelection);
        var page = Ui.Levels;
        for (var i = 0; i < GlobalVariables.LevelCount; i++)
        {
            // Four levels are unlocked but index 2 is selected, so the mark must follow the
            // selection and not the newest level.
            Assert.Equal(i == 2, page.CurrentLevelMarks[i].ActiveSelf);
            var texts = page.LevelButtons[i].GetComponentsInChildren<RampFling.Engine.UI.Text>(true).Select(t => t.Content).ToList();
            Assert.Contains(LevelCatalog.All[i].Name, texts);
            // Players see level numbers counted from 1, so index 0 is labelled "1".
            Assert.Contains((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), texts);
        }
    }

    [Fact]
    public void ThePageOpensOnTheVehiclesTabUnlessAskedForRamps()
    {
        BuildUi();
        var page = Ui.Vehicles;
        Open(AllPages.VehicleSelection);
        Seconds(1);
        Assert.True(page.TabScrolls[0].ActiveSelf);
        Assert.False(page.TabScrolls[1].ActiveSelf);
        Press(page.TabButton[1]);
        Assert.True(page.TabScrolls[1].ActiveSelf);
        Assert.False(page.TabButton[1].Interactable);

        // Leaving on the ramps tab is not remembered: the next opening starts on vehicles again.
        Ui.Switcher.CheckAndClosePopup();
        Open(AllPages.VehicleSelection);
        Assert.True(page.TabScrolls[0].ActiveSelf);

        Ui.Switcher.CheckAndClosePopup();
        // Setting this static field before opening is how a caller asks for ramps. ProgressionTest
        // resets it around each test, as it would otherwise leak into the next.
        VehicleSelectionPage.currentTab = 1;
        Open(AllPages.VehicleSelection);
        Assert.True(page.TabScrolls[1].ActiveSelf);
        Assert.False(page.TabScrolls[0].ActiveSelf);
    }
}
