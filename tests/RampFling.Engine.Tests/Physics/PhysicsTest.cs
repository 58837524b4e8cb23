/*
 * Gives physics tests a small world to build in and short ways to run it. The constructor lays the
 * ground, and a test then adds bodies or meshes through the static helpers, which create the
 * object, place it and only then attach its collider and body. Seconds turns a duration into
 * frames of one Step each, after which the test reads transforms and velocities, or the lines an
 * EventLog collected from the callbacks it received during those frames.
 */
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

    /// <summary>
    /// Rounding keeps the step count whole when the division lands just beside an integer: 0.1 /
    /// 0.02 must give 5, where a bare cast could drop one. A time under half a step, such as 0.009
    /// s, runs no frame.
    /// </summary>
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

    /// <summary>A static square mesh of n × n quads of 0.5 m, two triangles each, centred on x = z = 0 at
    /// <paramref name="height"/>; <paramref name="surface"/> gives a vertex's own height from its row and column.</summary>
    protected static MeshCollider GridTerrain(int n, float height, Func<int, int, float>? surface = null)
    {
        // Half the side length: n = 4 quads of 0.5 m give half = 1, so x and z run from -1 to 1.
        var half = n * 0.25f;
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (var r = 0; r <= n; r++)
        {
            for (var c = 0; c <= n; c++)
                vertices[(r * (n + 1)) + c] = new Vector3((c * 0.5f) - half, surface?.Invoke(r, c) ?? 0, (r * 0.5f) - half);
        }
        var triangles = new List<int>();
        for (var r = 0; r < n; r++)
        {
            for (var c = 0; c < n; c++)
            {
                var i = (r * (n + 1)) + c;
                var up = i + n + 1;
                // Both triangles wind so that their right-hand normals point to +y. For n = 2 the
                // first quad has i = 0 and up = 3, giving 0, 3, 1 and 1, 3, 4.
                triangles.AddRange([i, up, i + 1, i + 1, up, up + 1]);
            }
        }
        var go = new GameObject("Terrain");
        go.Transform.Position = new Vector3(0, height, 0);
        var mesh = go.AddComponent<MeshCollider>();
        mesh.SetTriangles(vertices, [.. triangles]);
        return mesh;
    }

    protected static void AssertNear(float expected, float actual, float tolerance, string what = "")
    {
        // A NaN fails here as well, because its comparison with the tolerance is false.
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
        // This must look before the new line is added, or the first enter would find itself. Lines
        // for triggers start with "trigger", so they do not count.
        if (!Lines.Any(l => l.StartsWith("enter", StringComparison.Ordinal)))
        {
            FirstEnterRelativeVelocity = collision.RelativeVelocity;
            FirstEnterNormal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector3.Zero;
        }
        Lines.Add($"enter {collision.Collider?.Name}");
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        // A run of stays with the same collider becomes one line, while StayCounts still gets an
        // entry for each call.
        if (Lines.Count == 0 || Lines[^1] != $"stay {collision.Collider?.Name}")
            Lines.Add($"stay {collision.Collider?.Name}");
        StayCounts.Add(collision.ContactCount);
    }

    protected internal override void OnCollisionExit(Collision collision) => Lines.Add($"exit {collision.Collider?.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"trigger enter {other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"trigger exit {other.Name}");
}
