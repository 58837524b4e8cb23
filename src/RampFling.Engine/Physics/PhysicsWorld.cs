using System.Numerics;

namespace RampFling.Engine.Physics;

/// <summary>The rigid-body world of one engine, stepped at the fixed step.</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameEngine engine;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>Default value: (0, -9.81, 0).</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Step(float dt)
    {
        _ = engine;
        _ = dt;
    }

    internal void DeliverEvents()
    {
    }

    public void Dispose()
    {
    }
}
