using System.Globalization;
using RampFling.Engine;
using RampFling.Engine.UI;

/// <summary>The main menu: the coins, the way into the selection pages and missions, and tap to play.</summary>
public sealed class MenuPage : Page
{
    public Text? CoinsText;

    public override AllPages CurrentPage => AllPages.MenuPage;

    protected override void OnEnable()
    {
        GlobalVariables.CoinsUpdateEvent += UpdateCoins;
        UpdateCoins(GlobalVariables.GameCoins);
    }

    protected override void OnDisable() => GlobalVariables.CoinsUpdateEvent -= UpdateCoins;

    public void UpdateCoins(int coins)
    {
        if (CoinsText is not null)
            CoinsText.Content = coins.ToString(CultureInfo.InvariantCulture);
    }

    public void TapToContinue()
    {
        if (SoundManager.Instance is { } sound)
        {
            sound.StartCoroutine(sound.PlayBG(MusicBG.PlayBG, true));
            sound.BGVolume = 0.75f;
        }
        UIHandler.Instance?.ShowPopup(CurrentPage, AllPages.Ingame);
    }

    public void OpenLevelSelection() => UIHandler.Instance?.ShowPopup(CurrentPage, AllPages.LevelSelection);

    public void OpenVehicleSelection() => UIHandler.Instance?.ShowPopup(CurrentPage, AllPages.VehicleSelection);

    public void OpenDailyMissions()
    {
        ButtonClickSound();
        UIHandler.Instance?.ShowPopup(CurrentPage, AllPages.DailyMissionsPage);
    }
}

/// <summary>Level selection; its list of levels comes with the selection pages.</summary>
public sealed class LevelSelectionPage : Page
{
    public override AllPages CurrentPage => AllPages.LevelSelection;

    public void Back()
    {
        ButtonClickSound();
        UIHandler.Instance?.CheckAndClosePopup();
    }
}

/// <summary>Vehicle and ramp selection, on two tabs.</summary>
public sealed class VehicleSelectionPage : Page
{
    /// <summary>The tab shown when the page opens: 0 vehicles, 1 ramps.</summary>
    public static int currentTab;

    public override AllPages CurrentPage => AllPages.VehicleSelection;

    public void Back()
    {
        ButtonClickSound();
        UIHandler.Instance?.CheckAndClosePopup();
    }
}

/// <summary>The daily missions list.</summary>
public sealed class DailyMissionsPage : Page
{
    public static DailyMissionsPage? Instance;

    public override AllPages CurrentPage => AllPages.DailyMissionsPage;

    public override void SetDefualts() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void Back()
    {
        ButtonClickSound();
        UIHandler.Instance?.CheckAndClosePopup();
    }
}

/// <summary>The unlock bars after each jump; its buttons go on to the next jump.</summary>
public sealed class UnlockingBarPage : Page
{
    public override AllPages CurrentPage => AllPages.UnlockBarPage;

    public override void ButtonClickSound() => SoundManager.Instance?.PlayClaimButtonSound();

    public void Next()
    {
        ButtonClickSound();
        LoadScene();
    }

    public void LoadScene() => GameManager.LoadThroughLoading();
}

/// <summary>Coins for the time away.</summary>
public sealed class OfflineEarningPage : Page
{
    public override AllPages CurrentPage => AllPages.OfflineEarning;
}
