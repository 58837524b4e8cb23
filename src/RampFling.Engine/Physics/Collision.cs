namespace RampFling.Engine.Physics;

/// <summary>One contact event between two colliders, as the receiving behaviour sees it.</summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider? Collider { get; internal set; }

    public GameObject? GameObject => Collider?.GameObject;

    public int ContactCount { get; internal set; }
}
