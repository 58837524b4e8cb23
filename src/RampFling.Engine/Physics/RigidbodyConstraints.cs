namespace RampFling.Engine.Physics;

/// <summary>World axes along or about which a rigid body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next step (mass counts).</summary>
    Force = 0,

    /// <summary>Newton-seconds, at once (mass counts): the velocity changes by J / m.</summary>
    Impulse = 1,

    /// <summary>A change of velocity, at once (mass ignored).</summary>
    VelocityChange = 2,

    /// <summary>Metres per second squared, spread over the next step (mass ignored).</summary>
    Acceleration = 5,
}
