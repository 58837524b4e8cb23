using RampFling.Engine;

namespace RampFling.VehicleKit;

/// <summary>The kit's scene manager: knows the player's current vehicle. Made on first use when the scene
/// has none.</summary>
public sealed class VehicleSceneManager : Behaviour
{
    private readonly List<VehicleController> vehicles = [];

    public static VehicleSceneManager? Instance
    {
        get => InstanceLocal.Value;
        private set => InstanceLocal.Value = value;
    }

    private static readonly EngineLocal<VehicleSceneManager?> InstanceLocal = new();

    /// <summary>The vehicle the touch input and the kit camera act on: the player vehicle enabled last.</summary>
    public VehicleController? ActivePlayerVehicle { get; private set; }

    /// <summary>Enabled player vehicles, oldest first.</summary>
    public IReadOnlyList<VehicleController> PlayerVehicles => vehicles;

    /// <summary>Raised when <see cref="ActivePlayerVehicle"/> changes.</summary>
    public event Action<VehicleController?>? ActiveVehicleChanged;

    public static VehicleSceneManager GetOrCreate()
    {
        if (Instance is { IsDestroyed: false } existing)
            return existing;
        // Set here too: inside a scene being built, Awake comes later.
        Instance = new GameObject("VehicleSceneManager").AddComponent<VehicleSceneManager>();
        return Instance;
    }

    /// <summary>Makes <paramref name="vehicle"/> the active player vehicle.</summary>
    public void RegisterPlayerVehicle(VehicleController vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        vehicles.Remove(vehicle);
        vehicles.Add(vehicle);
        SetActive(vehicle);
    }

    internal void UnregisterVehicle(VehicleController vehicle)
    {
        if (!vehicles.Remove(vehicle))
            return;
        if (ActivePlayerVehicle == vehicle)
            SetActive(vehicles.Count > 0 ? vehicles[^1] : null);
    }

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed)
            Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private void SetActive(VehicleController? vehicle)
    {
        if (ActivePlayerVehicle == vehicle)
            return;
        ActivePlayerVehicle = vehicle;
        ActiveVehicleChanged?.Invoke(vehicle);
    }
}
