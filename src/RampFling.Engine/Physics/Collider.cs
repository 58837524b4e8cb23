namespace RampFling.Engine.Physics;

/// <summary>A shape on an object that collides or, as a trigger, reports overlaps.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
