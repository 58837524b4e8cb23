using System.Numerics;
using BenchmarkDotNet.Attributes;
using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.VehicleKit;

namespace RampFling.Bench;

/// <summary>
/// One physics step of a jump-sized world: a released 5000-fold ragdoll tumbling over a 128 x 128 m terrain
/// mesh (32 768 triangles) next to a car driving circles, among 200 static boxes. The ragdoll is thrown up
/// again every 3 s so it never settles into sleep. A step is one engine frame of exactly one fixed step:
/// the car's wheel and engine work (it sinks onto its body without it), the world's step, the events; the
/// frame's update lists are otherwise empty.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private GameEngine engine = null!;
    private Ragdoll doll = null!;
    private VehicleController car = null!;
    private int steps;

    /// <summary>Solver substeps per step (the world's default is 4).</summary>
    [Params(3, 4)]
    public int Substeps { get; set; }

    [GlobalSetup(Target = nameof(PhysicsStep))]
    public void Setup()
    {
        Log.ConsoleWriter = null;
        engine = new GameEngine(new EngineOptions { Headless = true, Seed = 7 });
        engine.Scenes.Register("Jump", _ => Build());
        engine.Scenes.LoadSceneNow("Jump");
        engine.Physics.Substeps = Substeps;
        // Warm up: the car gets going and every pool the world uses has grown.
        for (var i = 0; i < 3000; i++)
            PhysicsStep();
    }

    /// <summary>The same frame in an empty scene: the engine's own share of the figures.</summary>
    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        Log.ConsoleWriter = null;
        engine = new GameEngine(new EngineOptions { Headless = true, Seed = 7 });
        engine.Scenes.Register("Empty", _ => { });
        engine.Scenes.LoadSceneNow("Empty");
        for (var i = 0; i < 100; i++)
            engine.Frame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => engine.Frame(0.02f);

    [Benchmark]
    public void PhysicsStep()
    {
        Rethrow();
        car.FuelInput = 0.5f;
        car.SteerInput = 0.7f;
        engine.Frame(0.02f);
    }

    private void Rethrow()
    {
        if (++steps % 150 != 0)
            return;
        var target = car.Transform.Position + new Vector3(3, 4, 3);
        doll.Pelvis.Transform.Position = target;
        foreach (var p in doll.Parts)
            p.Body.Velocity = new Vector3(2, 3, 1);
    }

    private void Build()
    {
        const int cells = 128;
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
                vertices[z * (cells + 1) + x] = new Vector3(x - cells / 2, 0.4f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.11f), z - cells / 2);
        }
        var indices = new int[cells * cells * 6];
        var k = 0;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = z * (cells + 1) + x;
                var b = a + 1;
                var c = a + cells + 1;
                var d = c + 1;
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = d;
            }
        }
        var terrain = new GameObject("Terrain") { Tag = "Ground" };
        terrain.AddComponent<MeshCollider>().SetTriangles(vertices, indices);

        for (var i = 0; i < 200; i++)
        {
            var angle = i * 0.0314f * 2;
            var r = 30 + i % 5 * 6;
            var prop = new GameObject($"Prop{i}");
            prop.Transform.Position = new Vector3(MathF.Cos(angle) * r, 0.5f, MathF.Sin(angle) * r);
            prop.AddComponent<BoxCollider>().Size = new Vector3(1, 1 + i % 3, 1);
        }

        car = VehicleBuilder.Build("Car", new Vector3(0, 1, 0), Quaternion.Identity);
        car.MaxSpeed = 50;
        var character = new GameObject("Character");
        character.Transform.Position = new Vector3(4, 3, 4);
        doll = RagdollBuilder.Build(character.Transform);
        doll.Release();
        foreach (var p in doll.Parts)
            p.Body.Mass *= 5000;
    }
}
