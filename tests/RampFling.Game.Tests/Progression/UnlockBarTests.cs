/*
 * Drives the vehicle and ramp unlock bars from counting jumps to granting the reward. Counts are
 * stored in the settings under one key per stage, while the BarFilling values in GlobalVariables
 * say which stage is current. A player's path is to fill the bar, open the page, wait for the fill
 * to play, claim to open the popup, then claim there for the grant. Some tests call the handlers
 * directly to skip the waiting.
 */
using System.Numerics;
using RampFling.Engine;

namespace RampFling.Game.Tests.Progression;

public sealed class UnlockBarTests : ProgressionTest
{
    [Fact]
    public void AFreshInstallShowsTheWheelChairStageAndTheFirstRampEmpty()
    {
        BuildUi();
        Open(AllPages.UnlockBarPage);
        Seconds(1.1f);
        var v = Ui.VehicleUnlockBar;
        Assert.Equal("Play with Wheel Chair\nto unlock", TextOf(v.UnlockText));
        Assert.Equal("0 / 5", TextOf(v.CountText));
        Assert.Equal(0f, v.BarImage!.Value);
        Assert.Same(GameUi.Portrait(1), v.VehicleImage!.Sprite);
        var r = Ui.RampUnlockBar;
        Assert.Equal("Play and unlock the Ramp", TextOf(r.UnlockText));
        Assert.Equal("0 / 15", TextOf(r.CountText));
        Assert.Same(RampSkins.Thumbnail(1), r.RampImage!.Sprite);
        Assert.False(Ui.VehicleClaimButton.IsInteractable);
        Assert.False(Ui.RampClaimButton.IsInteractable);
    }

    // Stage, the vehicle to jump with, the jumps needed, the vehicle granted, the next stage's text.
    [Theory]
    [InlineData(0, 0, 5, 1, "Play with Sofa\nto unlock")]
    [InlineData(1, 5, 15, 6, "Play with Wooden Trolly\nto unlock")]
    [InlineData(2, 9, 25, 10, null)]
    public void AVehicleStageCountsOnlyItsVehicleAndItsClaimGrantsSelectsAndReloads(int stage, int jumpWith, int goal, int grants, string? nextText)
    {
        // Set before the build so that the bar starts on the stage under test.
        GlobalVariables.BarFillingVehiclesUnlocked = stage;
        BuildUi();
        var bar = Ui.VehicleUnlockBar;
        // A jump with any other vehicle must not count: stage 1 wants vehicle 5, so vehicle 6
        // leaves the count at 0.
        GlobalVariables.SelectedVehicle = jumpWith + 1;
        bar.CheckAndIncreament();
        Assert.Equal(0, bar.GetPlayerVehicleCount(stage));

        GlobalVariables.SelectedVehicle = jumpWith;
        for (var i = 0; i < goal; i++)
            bar.CheckAndIncreament();
        Assert.Equal(goal, Store.Int(NewVehicleUnlockHandler.VehicleBarKeys[stage]));

        Open(AllPages.UnlockBarPage);
        // The stored count is already full, but the claim stays refused until the bar on screen
        // has had time to fill.
        Assert.False(Ui.VehicleClaimButton.IsInteractable);
        Seconds(1.1f);
        Assert.Equal(1f, bar.BarImage!.Value);
        Press(Ui.VehicleClaimButton);
        // Gives the popup time to grow to full scale before its size is checked.
        Seconds(0.8f);
        Assert.True(bar.NewVehicleUnLockPopup!.ActiveSelf);
        Assert.Equal(Vector3.One, bar.NewVehicleUnLockPopup.Transform.LocalScale);
        Press(Ui.VehiclePopupClaimButton);

        Assert.True(GlobalVariables.CheckVehicleUnlockedStatus(grants));
        Assert.Equal(grants, GlobalVariables.SelectedVehicle);
        Assert.Equal(stage + 1, GlobalVariables.BarFillingVehiclesUnlocked);
        Assert.False(bar.NewVehicleUnLockPopup.ActiveSelf);
        // The last stage has no successor, so the bar hides instead of showing a new text.
        if (nextText is null)
            Assert.False(bar.GameObject.ActiveSelf);
        else
            Assert.Equal(nextText, TextOf(bar.UnlockText));

        // The reload is delayed: the scene is still up after about half a second and has gone to
        // loading by about 1.1 seconds.
        Seconds(0.5f);
        Assert.Equal("UiTest", Engine.Scenes.ActiveSceneName);
        Seconds(0.6f);
        Assert.Equal(SceneNames.Loading, Engine.Scenes.ActiveSceneName);
        Assert.Equal("UiTest", GlobalVariables.NextSceneToLoad);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AFullBarLeftUnclaimedCountsOnAndAClaimIsGrantedOnce()
    {
        BuildUi();
        var bar = Ui.VehicleUnlockBar;
        // Six jumps against a goal of five; counting goes on past full, and the bar can still be
        // claimed.
        for (var i = 0; i < 6; i++)
            bar.CheckAndIncreament();
        Open(AllPages.UnlockBarPage);
        Seconds(1.1f);
        Assert.Equal("6 / 5", TextOf(bar.CountText));
        Assert.True(Ui.VehicleClaimButton.IsInteractable);

        bar.OpenPopUp();
        // The second claim must do nothing. If it counted, the stage would reach 2 and vehicle 6,
        // the next stage's reward, would be unlocked.
        bar.Claim();
        bar.Claim();
        Assert.Equal(1, GlobalVariables.BarFillingVehiclesUnlocked);
        Assert.False(GlobalVariables.CheckVehicleUnlockedStatus(6));
    }

    [Fact]
    public void TheRampBarWalksItsNineStagesThenHidesAndStopsCounting()
    {
        BuildUi();
        var bar = Ui.RampUnlockBar;
        Open(AllPages.UnlockBarPage);
        for (var s = 0; s < 9; s++)
        {
            // Goals grow by 10 a stage, from 15 for the first to 95 for the ninth. The loop stops
            // one short to prove the bar is not full early.
            var goal = 15 + (10 * s);
            for (var i = 0; i < goal - 1; i++)
                bar.IncrementValue();
            Assert.False(bar.IsFull);
            bar.IncrementValue();
            // Keys start at 2, so stages 0 to 8 use rb2 to rb10. A full bar alone grants nothing;
            // the ramp stays locked until the popup claim.
            Assert.Equal(goal, Store.Int("rb" + (s + 2)));
            Assert.False(GlobalVariables.CheckRampUnlockedStatus(s + 1));
            bar.OpenPopUp();
            Press(Ui.RampPopupClaimButton);
            Assert.True(GlobalVariables.CheckRampUnlockedStatus(s + 1));
            Assert.Equal(s + 1, GlobalVariables.SelectedMat);
            Assert.Equal(s + 1, GlobalVariables.BarFillingRampUnlocked);
        }
        Assert.False(bar.GameObject.ActiveSelf);
        // With the stages used up, another jump must neither advance the stage nor write under a
        // tenth key.
        bar.IncrementValue();
        Assert.Equal(9, GlobalVariables.BarFillingRampUnlocked);
        Assert.Equal(0, Store.Int("rb11"));
    }

    [Fact]
    public void TheNextLevelBarShowsBoostStepsAgainstFive()
    {
        // Two steps out of five give a fill of 0.4.
        GlobalVariables.CurrentUpgrade = 2;
        BuildUi();
        Open(AllPages.UnlockBarPage);
        Seconds(1.1f);
        Assert.Equal(0.4f, Ui.NextLevelBar.BarImage!.FillAmount, 4);
    }

    /// <summary>
    /// Vehicle 0 is the one the first vehicle stage counts, so only it moves vk1; the ramp bar
    /// counts a jump with either vehicle.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 0)]
    public void TheLevelCompleteSequenceAdvancesBothBars(int vehicle, int vehicleBarCount)
    {
        GlobalVariables.SelectedVehicle = vehicle;
        GameManager manager = null!;
        // The manager is wired inside the scene callback, so its level, vehicles and both bars are
        // in place before the first frame runs.
        BuildUi((scene, ui) =>
        {
            var spawn = scene.CreateGameObject("StartPoint");
            manager = scene.CreateGameObject("GameManager").AddComponent<GameManager>();
            manager.AllLevels = [new GameManager.LevelProperties { PlayerSpawnPoint = spawn.Transform }];
            manager.AllVehicles = [.. Enumerable.Range(0, 12).Select(i => scene.CreateGameObject("Vehicle" + i))];
            manager.NewVehicleUnlockHandler = ui.VehicleUnlockBar;
            manager.NewRampUnlockHandler = ui.RampUnlockBar;
        });
        manager.StartCoroutine(manager.LevelComplete(true));
        // Long enough for the coroutine to reach the finished page, by which time both counts are
        // stored.
        Seconds(8.1f);
        Assert.Equal(AllPages.Finished, Ui.Switcher.CurrentActivePage);
        Assert.Equal(vehicleBarCount, Store.Int("vk1"));
        Assert.Equal(1, Store.Int("rb2"));
    }
}
