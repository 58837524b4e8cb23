/// <summary>The game scene's pages; each number is also the page's slot in <see cref="UIHandler.Pages"/>.</summary>
public enum AllPages
{
    MenuPage = 0,
    Ingame = 1,
    Finished = 2,
    LevelSelection = 3,
    VehicleSelection = 4,
    DailyMissionsPage = 5,
    UnlockBarPage = 6,
    OfflineEarning = 7,
    Stats = 8,
}
