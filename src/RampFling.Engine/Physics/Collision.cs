using System.Numerics;

namespace RampFling.Engine.Physics;

/// <summary>One point where two colliders touch, as the receiving side sees it.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation)
{
    /// <summary>The world point on the other collider's surface.</summary>
    public Vector3 Point { get; } = Point;

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; } = Normal;

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; } = Separation;
}

/// <summary>
/// One contact event between two colliders, as the receiving behaviour sees it. The engine reuses these
/// objects from step to step: read what you need during the callback, do not keep the object.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] points = new ContactPoint[4];

    /// <summary>The other side's collider.</summary>
    public Collider? Collider { get; internal set; }

    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The object of the other side's rigid body, or of its collider when it is static.</summary>
    public GameObject? GameObject => Rigidbody is { } rb ? rb.GameObject : Collider?.GameObject;

    public Transform? Transform => GameObject?.Transform;

    /// <summary>Contact points this step (0 in an exit).</summary>
    public int ContactCount { get; internal set; }

    /// <summary>The other side's velocity minus this side's, just before the step that reported this.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The impulse the contact gave this side during the step.</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>One of the stored contact points (up to four are kept).</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)Math.Min(ContactCount, points.Length))
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contacts.");
        return points[index];
    }

    internal ContactPoint[] Points => points;

    internal void Reset(Collider other)
    {
        Collider = other;
        Rigidbody = other.Body;
        ContactCount = 0;
        RelativeVelocity = Vector3.Zero;
        Impulse = Vector3.Zero;
    }
}
