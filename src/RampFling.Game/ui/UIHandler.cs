using RampFling.Engine;

/// <summary>
/// The page switcher: opens a page on request, closes and remembers the page that asked, and goes back one
/// step on a back button or the device's back key.
/// </summary>
public sealed class UIHandler : Behaviour
{
    public static UIHandler? Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly EngineLocal<UIHandler?> InstanceLocal = new();

    /// <summary>The pages in <see cref="AllPages"/> order; set by the scene.</summary>
    public PopupBase[] Pages = [];

    private AllPages _currentPage = AllPages.MenuPage;
    private List<PopupBase> popups = [];

    public AllPages CurrentActivePage => _currentPage;

    /// <summary>The page history, oldest first.</summary>
    public IReadOnlyList<PopupBase> History => popups;

    protected override void Awake()
    {
        Instance = this;
        popups = [];
        // Hidden pages wake only when first shown; their defaults (the missions page's Instance, which obstacle
        // hits need) must hold from the start.
        foreach (var page in Pages)
            page?.EnsureDefaults();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void Start()
    {
        ShowPopup(AllPages.MenuPage, AllPages.MenuPage);
        Invoke(nameof(CheckLevelSelection), 1.5f);
    }

    protected override void Update()
    {
        if (GameObject.Engine.Input.BackPressed)
            CheckAndClosePopup();
    }

    public void ShowPopup(AllPages previousPage, AllPages currentPage)
    {
        foreach (var page in Pages)
        {
            if (page.CurrentPage == previousPage && page.IsActive)
            {
                popups.Add(page);
                page.Close();
            }
        }
        _currentPage = currentPage;
        Pages[(int)currentPage].Open();
        Log.Info($"Page {currentPage}");
    }

    public void CheckAndClosePopup()
    {
        if ((int)_currentPage < 2)
            return;
        // With nothing to go back to the page stays open: closing it would leave no page shown at all.
        if (popups.Count == 0)
            return;
        Pages[(int)_currentPage].Close();
        var previous = popups[^1];
        previous.Open();
        _currentPage = previous.CurrentPage;
        popups.Remove(previous);
        Log.Info($"Page {_currentPage}, back");
    }

    private void CheckLevelSelection()
    {
        if (GlobalVariables.OpenLevelSelection)
        {
            GlobalVariables.OpenLevelSelection = false;
            ShowPopup(AllPages.MenuPage, AllPages.LevelSelection);
        }
        else if (GlobalVariables.OpenVehicleSelection)
        {
            GlobalVariables.OpenVehicleSelection = false;
            VehicleSelectionPage.currentTab = 0;
            ShowPopup(AllPages.MenuPage, AllPages.VehicleSelection);
        }
        else if (GlobalVariables.OpenRampSelection)
        {
            GlobalVariables.OpenRampSelection = false;
            VehicleSelectionPage.currentTab = 1;
            ShowPopup(AllPages.MenuPage, AllPages.VehicleSelection);
        }
    }
}
