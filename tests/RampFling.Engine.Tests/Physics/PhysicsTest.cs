using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

/// <summary>An engine with a 100 m ground slab whose top is at y = 0, run one physics step per frame.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected const float Step = 0.02f;

    protected PhysicsTest()
    {
        Ground = new GameObject("Ground");
        Ground.Transform.Position = new Vector3(0, -0.5f, 0);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
    }

    protected GameObject Ground { get; }

    protected PhysicsWorld World => Engine.Physics;

    protected void Seconds(float s) => Engine.RunFrames((int)MathF.Round(s / Step), Step);

    protected static Rigidbody Box(Vector3 position, float size = 1, float mass = 1, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    protected static Rigidbody Ball(Vector3 position, float radius = 0.5f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    protected static void AssertNear(float expected, float actual, float tolerance, string what = "")
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what} expected {expected} ± {tolerance}, got {actual}");
    }
}

/// <summary>Writes every contact and trigger call it gets, in order.</summary>
public sealed class EventLog : Behaviour
{
    public List<string> Lines { get; } = [];

    public List<int> StayCounts { get; } = [];

    public Vector3 FirstEnterRelativeVelocity { get; private set; }

    public Vector3 FirstEnterNormal { get; private set; }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (!Lines.Any(l => l.StartsWith("enter", StringComparison.Ordinal)))
        {
            FirstEnterRelativeVelocity = collision.RelativeVelocity;
            FirstEnterNormal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector3.Zero;
        }
        Lines.Add($"enter {collision.Collider?.Name}");
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        if (Lines.Count == 0 || Lines[^1] != $"stay {collision.Collider?.Name}")
            Lines.Add($"stay {collision.Collider?.Name}");
        StayCounts.Add(collision.ContactCount);
    }

    protected internal override void OnCollisionExit(Collision collision) => Lines.Add($"exit {collision.Collider?.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"trigger enter {other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"trigger exit {other.Name}");
}
