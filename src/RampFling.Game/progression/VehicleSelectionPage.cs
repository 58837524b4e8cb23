using System.Collections;
using System.Globalization;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

/// <summary>How a vehicle is obtained.</summary>
public enum VehicleUnlockType
{
    /// <summary>Bought on the vehicle page for its price.</summary>
    Coins = 0,

    /// <summary>Not for sale: granted by the vehicle unlock bar.</summary>
    UnlockThrough = 1,

    /// <summary>Available from the start.</summary>
    Free = 2,
}

/// <summary>
/// Vehicles and ramp skins on two tabs: a vehicle shows its select button, its buy button with the price, or
/// how the unlock bar grants it; a ramp skin reads "Select" or "Locked". Also owns the affordable-vehicle marker.
/// </summary>
public sealed class VehicleSelectionPage : Page
{
    public sealed class VehicleProperties
    {
        public string VehicleName = "";
        public VehicleUnlockType VehicleUnlockType;
        public GameObject? SelectButton;
        public GameObject? BuyButton;
        public Text? BuyCost;
        public GameObject? UnlockThroughJarText;

        /// <summary>Marks the vehicle the next run uses.</summary>
        public GameObject? SelectedMark;

        /// <summary>The buy button's face: one look while the player can pay the price, another while not.</summary>
        public Image? BuyFace;
    }

    public sealed class RampProperties
    {
        public Button? SelectButton;
        public Text? ButtonText;
        public GameObject? LockedImage;

        /// <summary>Marks the ramp skin the next run uses.</summary>
        public GameObject? SelectedMark;
    }

    /// <summary>Vehicle prices by index. Vehicles 1, 6 and 10 come from the unlock bar, so their entries are never charged.</summary>
    public static readonly int[] DefaultVehiclePrices = [0, 1000, 5000, 6000, 7000, 8000, 9000, 10000, 11000, 12000, 13000, 14000];

    /// <summary>How each vehicle is obtained, by index: the unlock bar grants 1, 6 and 10.</summary>
    public static readonly VehicleUnlockType[] DefaultUnlockTypes =
    [
        VehicleUnlockType.Free, VehicleUnlockType.UnlockThrough, VehicleUnlockType.Coins, VehicleUnlockType.Coins,
        VehicleUnlockType.Coins, VehicleUnlockType.Coins, VehicleUnlockType.UnlockThrough, VehicleUnlockType.Coins,
        VehicleUnlockType.Coins, VehicleUnlockType.Coins, VehicleUnlockType.UnlockThrough, VehicleUnlockType.Coins,
    ];

    /// <summary>The tab shown when the page opens: 0 vehicles, 1 ramps.</summary>
    public static int currentTab
    {
        get => CurrentTabLocal.Value;
        set => CurrentTabLocal.Value = value;
    }

    private static readonly EngineLocal<int> CurrentTabLocal = new();

    public GameObject[] AllButtons = [];
    public VehicleProperties[] vehicleProperties = [];
    public RampProperties[] rampProperties = [];
    public int[] VehiclePrices = [.. DefaultVehiclePrices];
    public Button[] TabButton = [];
    public GameObject[] TabScrolls = [];
    public GameObject? Indicator;

    /// <summary>The player's coins, shown on the page.</summary>
    public Text? CoinsText;

    /// <summary>The buy buttons' faces: element 0 while the coins fall short of the price, element 1 while they cover it.</summary>
    public Sprite?[] BuyFaces = [];

    private readonly PopIn popIn = new();

    public override AllPages CurrentPage => AllPages.VehicleSelection;

    protected override void OnEnable()
    {
        StartCoroutine(AnimatePage(0));
        CheckVehicleUnlockStatus();
        CheckRampUnlockStatus();
        ShowCurrentTab(currentTab);
    }

    public void CheckVehicleUnlockStatus()
    {
        for (var i = 0; i < vehicleProperties.Length; i++)
        {
            var v = vehicleProperties[i];
            v.SelectButton?.SetActive(false);
            v.BuyButton?.SetActive(false);
            v.UnlockThroughJarText?.SetActive(false);
            v.SelectedMark?.SetActive(i == GlobalVariables.SelectedVehicle);
            if (GlobalVariables.CheckVehicleUnlockedStatus(i))
            {
                v.SelectButton?.SetActive(true);
                continue;
            }
            switch (v.VehicleUnlockType)
            {
                case VehicleUnlockType.Coins:
                    v.BuyButton?.SetActive(true);
                    if (v.BuyCost is not null)
                        v.BuyCost.Content = VehiclePrices[i].ToString(CultureInfo.InvariantCulture);
                    break;
                case VehicleUnlockType.UnlockThrough:
                    v.UnlockThroughJarText?.SetActive(true);
                    break;
                default:
                    v.SelectButton?.SetActive(true);
                    break;
            }
        }
        ShowAffordable();
    }

    /// <summary>The coins on the page and, on each buy button, whether they cover its price.</summary>
    private void ShowAffordable()
    {
        if (CoinsText is not null)
            CoinsText.Content = GlobalVariables.GameCoins.ToString(CultureInfo.InvariantCulture);
        if (BuyFaces.Length < 2)
            return;
        for (var i = 0; i < vehicleProperties.Length && i < VehiclePrices.Length; i++)
        {
            if (vehicleProperties[i].BuyFace is { } face)
                face.Sprite = BuyFaces[GlobalVariables.GameCoins >= VehiclePrices[i] ? 1 : 0];
        }
    }

    public void CheckRampUnlockStatus()
    {
        for (var i = 0; i < rampProperties.Length; i++)
        {
            var r = rampProperties[i];
            var open = GlobalVariables.CheckRampUnlockedStatus(i);
            if (r.SelectButton is not null)
                r.SelectButton.Interactable = open;
            if (r.ButtonText is not null)
                r.ButtonText.Content = open ? "Select" : "Locked";
            r.LockedImage?.SetActive(!open);
            r.SelectedMark?.SetActive(open && i == GlobalVariables.SelectedMat);
        }
    }

    public void CheckIndicator()
    {
        ShowAffordable();
        if (Indicator is null)
            return;
        Indicator.SetActive(false);
        for (var i = 0; i < vehicleProperties.Length; i++)
        {
            if (IsForSale(i) && GlobalVariables.GameCoins >= VehiclePrices[i])
                Indicator.SetActive(true);
        }
    }

    public void ShowCurrentTab(int index)
    {
        for (var t = 0; t < TabButton.Length && t < TabScrolls.Length; t++)
        {
            TabButton[t].Interactable = t != index;
            TabScrolls[t].SetActive(t == index);
        }
    }

    public void SelectVehicle(int index)
    {
        ButtonClickSound();
        GameManager.Instance?.SelectVehicle(index);
    }

    public void BuyVehicle(int index)
    {
        ButtonClickSound();
        // Only a locked vehicle on sale is charged: an owned one, or one the unlock bar grants, costs nothing.
        if (!IsForSale(index))
            return;
        var price = VehiclePrices[index];
        if (GlobalVariables.GameCoins < price)
            return;
        GlobalVariables.GameCoins -= price;
        GlobalVariables.UnlockVehicle(index);
        CheckVehicleUnlockStatus();
    }

    public void SelectRamp(int index)
    {
        ButtonClickSound();
        GameManager.Instance?.SelectRampMat(index);
    }

    public void Back()
    {
        ButtonClickSound();
        UIHandler.Instance?.CheckAndClosePopup();
    }

    public IEnumerator AnimatePage(float waitTime) => popIn.Run(AllButtons, waitTime);

    private bool IsForSale(int index) =>
        index < vehicleProperties.Length && vehicleProperties[index].VehicleUnlockType == VehicleUnlockType.Coins
        && !GlobalVariables.CheckVehicleUnlockedStatus(index);
}
