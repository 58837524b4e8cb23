/*
 * Walks the pages of the full UI through the switcher, first as round trips from the menu and then
 * along the chain from play to the result and the unlock page, and requires that no error was
 * logged on the way.
 */
namespace RampFling.Game.Tests.Progression;

public sealed class CanvasTests : ProgressionTest
{
    [Fact]
    public void EveryPageOpensAndClosesThroughTheSwitcherWithoutErrors()
    {
        BuildUi();
        Assert.Equal(9, Ui.Switcher.Pages.Length);
        // Callers index Pages by casting AllPages, so position and enum value must agree.
        for (var i = 0; i < 9; i++)
            Assert.Equal((AllPages)i, Ui.Switcher.Pages[i].CurrentPage);

        foreach (var page in new[] { AllPages.LevelSelection, AllPages.VehicleSelection, AllPages.DailyMissionsPage, AllPages.OfflineEarning, AllPages.Stats })
        {
            Ui.Switcher.ShowPopup(AllPages.MenuPage, page);
            Seconds(2);
            Assert.True(Ui.Switcher.Pages[(int)page].IsActive);
            Assert.False(Ui.Menu.IsActive);
            Ui.Switcher.CheckAndClosePopup();
            Seconds(1);
            Assert.False(Ui.Switcher.Pages[(int)page].IsActive);
            Assert.True(Ui.Menu.IsActive);
        }

        // These pages are reached from one another, so going back from the last must show the
        // result, not the menu.
        Ui.Switcher.ShowPopup(AllPages.MenuPage, AllPages.Ingame);
        Ui.Switcher.ShowPopup(AllPages.Ingame, AllPages.Finished);
        Ui.Switcher.ShowPopup(AllPages.Finished, AllPages.UnlockBarPage);
        Seconds(2);
        Assert.True(Ui.UnlockBar.IsActive);
        Ui.Switcher.CheckAndClosePopup();
        Frames(2);
        Assert.True(Ui.Result.IsActive);
        Assert.False(Ui.UnlockBar.IsActive);
        Assert.Empty(Errors);
    }
}
