/*
 * Sets up the engine and ground that the vehicle tests share, along with helpers for placing cars
 * and passing time. The constructor creates the engine and loads an empty scene before it makes
 * the ground, because objects are created without naming a scene. xUnit builds a new instance for
 * each test, so no state carries over, and Dispose shuts the engine down.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;

namespace RampFling.VehicleKit.Tests;

/// <summary>A fresh headless engine with a 400 m flat ground (top at y = 0), one physics step per frame.</summary>
public abstract class VehicleTest : IDisposable
{
    protected const float Step = 0.02f;

    protected VehicleTest()
    {
        Log.ConsoleWriter = null;
        Engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
        Engine.Scenes.Register("Empty", _ => { });
        Engine.Scenes.LoadSceneNow("Empty");
        Ground = new GameObject("Ground");
        Ground.Tag = "Ground";
        Ground.Transform.Position = new Vector3(0, -0.5f, 0);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
    }

    protected GameEngine Engine { get; }

    protected GameObject Ground { get; }

    /// <summary>
    /// Rounds to whole frames: 0.5 s is 25 frames, and anything under 0.01 s runs none.
    /// </summary>
    protected void Seconds(float s) => Engine.RunFrames((int)MathF.Round(s / Step), Step);

    protected static VehicleController Car(Vector3 at, Quaternion? rotation = null) =>
        VehicleBuilder.Build("Car", at, rotation ?? Quaternion.Identity);

    protected static void AssertNear(float expected, float actual, float tolerance, string what = "") =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what} expected {expected} ± {tolerance}, got {actual}");

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
