using System.Numerics;
using RampFling.Engine.Rendering;
using RampFling.VehicleKit;

public enum VehicleModel
{
    WheelChair,
    Sofa,
    WoodenTrolley,
}

/// <summary>
/// How one vehicle drives: the kit's sizes and mass, and the drag that keeps a boosted flight within reach.
/// The body box is offset back (<see cref="BoxCenterZ"/>) so the seated character's legs clear it.
/// </summary>
public sealed record VehicleTuning(VehicleLayout Spec, float BoxCenterZ, float Drag, float AngularDrag, float MaxEngineTorque);

/// <summary>One vehicle of the game scene, by vehicle index.</summary>
public sealed record VehicleDefinition(int Index, string Name, VehicleModel Model, Color Tint, VehicleTuning Tuning);

/// <summary>The twelve vehicles. Three models are built so far; the other indexes reuse them in other colours.</summary>
public static class VehicleCatalog
{
    public const int Count = 12;

    private static readonly VehicleTuning WheelChairTuning = new(
        new VehicleLayout
        {
            Mass = 2500,
            BodySize = new Vector3(0.55f, 0.2f, 0.6f),
            GroundClearance = 0.15f,
            WheelOffset = new Vector2(0.32f, 0.38f),
            WheelRadius = 0.2f,
            SuspensionDistance = 0.15f,
        },
        BoxCenterZ: -0.2f, Drag: 0.05f, AngularDrag: 2f, MaxEngineTorque: 420);

    private static readonly VehicleTuning SofaTuning = new(
        new VehicleLayout
        {
            Mass = 2700,
            BodySize = new Vector3(1.3f, 0.2f, 0.6f),
            GroundClearance = 0.15f,
            WheelOffset = new Vector2(0.6f, 0.35f),
            WheelRadius = 0.2f,
            SuspensionDistance = 0.15f,
        },
        BoxCenterZ: -0.2f, Drag: 0.06f, AngularDrag: 2f, MaxEngineTorque: 440);

    private static readonly VehicleTuning TrolleyTuning = new(
        new VehicleLayout
        {
            Mass = 2600,
            BodySize = new Vector3(0.8f, 0.2f, 0.9f),
            GroundClearance = 0.15f,
            WheelOffset = new Vector2(0.42f, 0.5f),
            WheelRadius = 0.2f,
            SuspensionDistance = 0.15f,
        },
        BoxCenterZ: -0.35f, Drag: 0.05f, AngularDrag: 2f, MaxEngineTorque: 430);

    public static IReadOnlyList<VehicleDefinition> All { get; } =
    [
        new(0, "Wheel Chair", VehicleModel.WheelChair, new Color(0.25f, 0.45f, 0.85f), WheelChairTuning),
        new(1, "Wheel Chair Sport", VehicleModel.WheelChair, new Color(0.9f, 0.25f, 0.2f), WheelChairTuning),
        new(2, "Wheel Chair Gold", VehicleModel.WheelChair, new Color(0.95f, 0.75f, 0.2f), WheelChairTuning),
        new(3, "Wheel Chair Mint", VehicleModel.WheelChair, new Color(0.35f, 0.85f, 0.65f), WheelChairTuning),
        new(4, "Sofa Velvet", VehicleModel.Sofa, new Color(0.55f, 0.2f, 0.55f), SofaTuning),
        new(5, "Sofa", VehicleModel.Sofa, new Color(0.85f, 0.35f, 0.25f), SofaTuning),
        new(6, "Sofa Leather", VehicleModel.Sofa, new Color(0.4f, 0.25f, 0.15f), SofaTuning),
        new(7, "Sofa Denim", VehicleModel.Sofa, new Color(0.25f, 0.35f, 0.6f), SofaTuning),
        new(8, "Trolly Painted", VehicleModel.WoodenTrolley, new Color(0.3f, 0.6f, 0.35f), TrolleyTuning),
        new(9, "Wooden Trolly", VehicleModel.WoodenTrolley, new Color(0.7f, 0.5f, 0.3f), TrolleyTuning),
        new(10, "Trolly Dark", VehicleModel.WoodenTrolley, new Color(0.4f, 0.3f, 0.22f), TrolleyTuning),
        new(11, "Trolly Red", VehicleModel.WoodenTrolley, new Color(0.8f, 0.2f, 0.18f), TrolleyTuning),
    ];
}
