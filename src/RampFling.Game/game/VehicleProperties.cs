using RampFling.Engine;

/// <summary>On each vehicle's root: where the character sits.</summary>
public sealed class VehicleProperties : Behaviour
{
    /// <summary>The seat; the character takes its local position, rotation and scale.</summary>
    public Transform? CharacterPoint;
}
