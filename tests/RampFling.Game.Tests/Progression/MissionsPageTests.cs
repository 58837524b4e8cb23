/*
 * Checks the daily missions page against a live handler, from progress through to claiming. Build
 * makes the canvas and handler and must come first; UseMissions then swaps in known missions, the
 * handler is fed progress, and ShowPage opens the page whose rows are read. Row flattens one row
 * to a single string so that a test compares all its fields at once.
 */
using RampFling.Engine;
using RampFling.Game.Tests.Missions;

namespace RampFling.Game.Tests.Progression;

public sealed class MissionsPageTests : MissionTest
{
    /// <summary>
    /// Null until the scene callback in Build has run.
    /// </summary>
    private GameUi ui = null!;
    private DailyMissionHandler handler = null!;

    private void Build()
    {
        Engine.Scenes.Register("UiTest", scene =>
        {
            ui = GameUi.Build(scene);
            handler = scene.CreateGameObject("DailyMissionHandler").AddComponent<DailyMissionHandler>();
            handler.GiftBox = ui.GiftBoxMarker;
        });
        Engine.Scenes.LoadSceneNow("UiTest");
        Engine.RunFrames(1, 1f / 60);
    }

    private void ShowPage()
    {
        ui.Switcher.ShowPopup(AllPages.MenuPage, AllPages.DailyMissionsPage);
        Engine.RunFrames(1, 1f / 60);
    }

    /// <summary>
    /// Reads title, status, bonus and button state in that order, giving for example "Hit 4 tyres |
    /// 1 / 4 | 150 | -".
    /// </summary>
    private string Row(int i) =>
        $"{ui.Missions.missionProperties[i].MissionTitle!.Content} | {ui.Missions.missionProperties[i].MissionTargetStatus!.Content} | {ui.Missions.missionProperties[i].MissionBonus!.Content} | {(ui.MissionClaimButtons[i].IsInteractable ? "claim" : "-")}";

    [Fact]
    public void RowsShowProgressAgainstTheGoalTheRewardAndAClaimOnlyWhenReady()
    {
        Build();
        UseMissions(handler, ("Distance", 500, 350), ("Tyre", 4, 150), ("Jump", 5, 200), ("TrafficCone", 5, 250));
        // 512.4 is shown as 512 and passes the goal of 500, so the row can be claimed.
        handler.CheckDistanceMissionTarget(512.4f);
        handler.CheckMissionTarget("Tyre");
        // Seven jumps against a goal of 5: the count is not capped, and the row reads "7 / 5".
        for (var i = 0; i < 7; i++)
            handler.CheckMissionTarget("Jump");
        ShowPage();
        Assert.Equal("Fly 500 m in one jump | 512 / 500 Meters | 350 | claim", Row(0));
        Assert.Equal("Hit 4 tyres | 1 / 4 | 150 | -", Row(1));
        Assert.Equal("Make 5 jumps | 7 / 5 | 200 | claim", Row(2));
        Assert.Equal("Hit 5 traffic cones | 0 / 5 | 250 | -", Row(3));
        Assert.Same(UiSprites.MissionIcon(11), ui.Missions.missionProperties[0].MissionIcon!.Sprite);
        Assert.Same(UiSprites.MissionIcon(2), ui.Missions.missionProperties[1].MissionIcon!.Sprite);
    }

    [Fact]
    public void AClaimPaysRemovesTheRowAndAppendsAFreshMissionOfANewKind()
    {
        Build();
        UseMissions(handler, ("Tyre", 4, 150), ("Jump", 1, 250), ("Ball", 3, 300), ("Drum", 6, 350));
        handler.CheckMissionTarget("Jump");
        ShowPage();
        // Taken before the claim, so the checks measure the payment of 250 and not a fixed
        // balance.
        var coins = GlobalVariables.GameCoins;
        Assert.Equal("Make 1 jumps | 1 / 1 | 250 | claim", Row(1));
        ui.MissionClaimButtons[1].OnClick.Invoke();

        Assert.Equal(coins + 250, GlobalVariables.GameCoins);
        // With row 1 gone, balls and drums move up from rows 2 and 3 to 1 and 2, which leaves
        // index 3 for the new mission.
        Assert.Equal("Hit 4 tyres | 0 / 4 | 150 | -", Row(0));
        Assert.Equal("Hit 3 balls | 0 / 3 | 300 | -", Row(1));
        Assert.Equal("Hit 6 drums | 0 / 6 | 350 | -", Row(2));
        var added = handler.CurrentDailyMissions[3];
        Assert.DoesNotContain(added.ObstacleName, new[] { "Tyre", "Ball", "Drum" });
        Assert.Equal(0, added.TotalCompleted);
        // The new mission's goal is not known here, so only the zero progress before the slash is
        // compared.
        Assert.StartsWith("0 / ", ui.Missions.missionProperties[3].MissionTargetStatus!.Content);
        // The saved file must already match the list in memory after the claim.
        Assert.Equal(Describe(handler.CurrentDailyMissions), Describe(ReadFile()));

        // A row that is not ready pays nothing.
        ui.Missions.ClaimButton(0);
        Assert.Equal(coins + 250, GlobalVariables.GameCoins);
        Assert.Equal(4, handler.CurrentDailyMissions.Count);
    }
}
