using RampFling.Engine;
using RampFling.Engine.UI;

/// <summary>The in-game display: distance, air time and air-time score, and a retry control.</summary>
public sealed class IngamePage : Page
{
    public static IngamePage? Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly EngineLocal<IngamePage?> InstanceLocal = new();

    public Text? DistanceText;
    public Text? AirTimeText;
    public Text? AirTimeScoreText;

    /// <summary>The rider's height over the ground, shown in flight by the level's flight guide.</summary>
    public Text? HeightText;

    /// <summary>The height read-out with its caption; hidden until a flight.</summary>
    public GameObject? HeightReadout;

    public override AllPages CurrentPage => AllPages.Ingame;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void OnEnable()
    {
        if (DistanceText is not null)
            DistanceText.Content = "0m";
        if (AirTimeText is not null)
            AirTimeText.Content = "0";
        if (AirTimeScoreText is not null)
            AirTimeScoreText.Content = "0";
        HeightReadout?.SetActive(false);
        AdsManager.Instance?.HideBanner();
        // The run begins: what the flight and the landing build is made now, in the order they build it.
        (RampFling.VehicleKit.VehicleSceneManager.Instance?.ActivePlayerVehicle as RampVehicle)?.PrepareFlight();
        CharacterController.Instance?.PrepareRelease();
    }

    public void Retry()
    {
        ButtonClickSound();
        GameManager.LoadThroughLoading();
    }
}
