using System.Numerics;
using RampFling.Engine.Rendering;
using RampFling.VehicleKit;

public enum VehicleModel
{
    WheelChair,
    Sofa,
    WoodenTrolley,
    ShoppingCart,
    OfficeChair,
    Bathtub,
    Bed,
    Toilet,
    GoKart,
    Piano,
    Barrel,
    RocketSled,
}

/// <summary>
/// How one vehicle drives: the kit's sizes and mass, its drag on the ramp, the engine that sets its launch
/// speed and the air drag in flight (<see cref="RampVehicle.FlightDrag"/>). The mass sets how much speed each
/// booster impulse gives; mass times flight drag sets how far each boost step carries (about 45 m a step for
/// the first vehicle). The body box is offset back (<see cref="BoxCenterZ"/>) so the seated character's legs clear it.
/// </summary>
public sealed record VehicleTuning(VehicleLayout Layout, float BoxCenterZ, float Drag, float AngularDrag, float MaxEngineTorque, float FlightDrag);

/// <summary>One vehicle of the game scene, by vehicle index.</summary>
public sealed record VehicleDefinition(int Index, string Name, VehicleModel Model, Color Tint, VehicleTuning Tuning);

/// <summary>The twelve vehicles, each its own model; the others drive on small variants of the first three tunings.</summary>
public static class VehicleCatalog
{
    public const int Count = 12;

    /// <summary>The body box's height. The seated rider's colliders are off until it is thrown, so the box can
    /// stand tall; a thin one, landing steeply at 40 m/s and more, sank past its middle in a step or two and
    /// the ground let it through.</summary>
    private const float BodyHeight = 0.6f;

    private static readonly VehicleTuning WheelChairTuning = new(
        new VehicleLayout
        {
            Mass = 3200,
            BodySize = new Vector3(0.55f, BodyHeight, 0.6f),
            GroundClearance = 0.15f,
            WheelOffset = new Vector2(0.32f, 0.38f),
            WheelRadius = 0.2f,
            SuspensionDistance = 0.15f,
        },
        BoxCenterZ: -0.2f, Drag: 0.05f, AngularDrag: 2f, MaxEngineTorque: 2000, FlightDrag: 0.2f);

    private static readonly VehicleTuning SofaTuning = new(
        new VehicleLayout
        {
            Mass = 3400,
            BodySize = new Vector3(1.3f, BodyHeight, 0.6f),
            GroundClearance = 0.15f,
            WheelOffset = new Vector2(0.6f, 0.35f),
            WheelRadius = 0.2f,
            SuspensionDistance = 0.15f,
        },
        BoxCenterZ: -0.2f, Drag: 0.06f, AngularDrag: 2f, MaxEngineTorque: 2000, FlightDrag: 0.21f);

    private static readonly VehicleTuning TrolleyTuning = new(
        new VehicleLayout
        {
            Mass = 3200,
            BodySize = new Vector3(0.8f, BodyHeight, 0.9f),
            GroundClearance = 0.15f,
            WheelOffset = new Vector2(0.42f, 0.5f),
            WheelRadius = 0.2f,
            SuspensionDistance = 0.15f,
        },
        BoxCenterZ: -0.35f, Drag: 0.05f, AngularDrag: 2f, MaxEngineTorque: 2300, FlightDrag: 0.2f);

    private static VehicleTuning Variant(VehicleTuning near, float mass, Vector3 body, Vector2 wheels, float boxCenterZ, float drag, float torque, float flightDrag) => near with
    {
        Layout = new VehicleLayout
        {
            Mass = mass,
            BodySize = body,
            GroundClearance = near.Layout.GroundClearance,
            WheelOffset = wheels,
            WheelRadius = near.Layout.WheelRadius,
            SuspensionDistance = near.Layout.SuspensionDistance,
        },
        BoxCenterZ = boxCenterZ,
        Drag = drag,
        MaxEngineTorque = torque,
        FlightDrag = flightDrag,
    };

    private static readonly VehicleTuning CartTuning = Variant(WheelChairTuning, 3300, new(0.6f, BodyHeight, 0.8f), new(0.3f, 0.42f), -0.25f, 0.05f, 2100, 0.21f);
    private static readonly VehicleTuning OfficeChairTuning = Variant(WheelChairTuning, 3250, new(0.55f, BodyHeight, 0.6f), new(0.32f, 0.38f), -0.2f, 0.05f, 1900, 0.2f);
    private static readonly VehicleTuning BathtubTuning = Variant(TrolleyTuning, 3600, new(0.7f, BodyHeight, 1.0f), new(0.3f, 0.5f), -0.35f, 0.06f, 2000, 0.22f);
    private static readonly VehicleTuning BedTuning = Variant(SofaTuning, 3500, new(1.0f, BodyHeight, 1.0f), new(0.45f, 0.55f), -0.4f, 0.06f, 2100, 0.22f);
    private static readonly VehicleTuning KartTuning = Variant(TrolleyTuning, 3200, new(0.8f, BodyHeight, 0.9f), new(0.45f, 0.5f), -0.3f, 0.05f, 2600, 0.2f);
    private static readonly VehicleTuning PianoTuning = Variant(SofaTuning, 3800, new(1.2f, BodyHeight, 1.0f), new(0.55f, 0.45f), -0.05f, 0.065f, 2200, 0.24f);
    private static readonly VehicleTuning BarrelTuning = Variant(WheelChairTuning, 3450, new(0.6f, BodyHeight, 0.6f), new(0.32f, 0.38f), -0.15f, 0.055f, 2000, 0.22f);
    private static readonly VehicleTuning ToiletTuning = Variant(WheelChairTuning, 3350, new(0.55f, BodyHeight, 0.6f), new(0.32f, 0.38f), -0.2f, 0.05f, 1900, 0.21f);
    private static readonly VehicleTuning SledTuning = Variant(TrolleyTuning, 3300, new(0.8f, BodyHeight, 1.1f), new(0.38f, 0.55f), -0.3f, 0.05f, 2800, 0.19f);

    public static IReadOnlyList<VehicleDefinition> All { get; } =
    [
        new(0, "Wheel Chair", VehicleModel.WheelChair, new Color(0.25f, 0.45f, 0.85f), WheelChairTuning),
        new(1, "Shopping Cart", VehicleModel.ShoppingCart, new Color(0.85f, 0.15f, 0.15f), CartTuning),
        new(2, "Office Chair", VehicleModel.OfficeChair, new Color(0.2f, 0.3f, 0.55f), OfficeChairTuning),
        new(3, "Bathtub", VehicleModel.Bathtub, new Color(0.97f, 0.97f, 0.95f), BathtubTuning),
        new(4, "Bed", VehicleModel.Bed, new Color(0.3f, 0.5f, 0.85f), BedTuning),
        new(5, "Sofa", VehicleModel.Sofa, new Color(0.85f, 0.35f, 0.25f), SofaTuning),
        new(6, "Toilet", VehicleModel.Toilet, new Color(0.75f, 0.55f, 0.35f), ToiletTuning),
        new(7, "Go-Kart", VehicleModel.GoKart, new Color(0.95f, 0.55f, 0.1f), KartTuning),
        new(8, "Piano", VehicleModel.Piano, new Color(0.08f, 0.08f, 0.09f), PianoTuning),
        new(9, "Wooden Trolly", VehicleModel.WoodenTrolley, new Color(0.7f, 0.5f, 0.3f), TrolleyTuning),
        new(10, "Barrel", VehicleModel.Barrel, new Color(0.62f, 0.4f, 0.22f), BarrelTuning),
        new(11, "Rocket Sled", VehicleModel.RocketSled, new Color(0.85f, 0.15f, 0.12f), SledTuning),
    ];
}
