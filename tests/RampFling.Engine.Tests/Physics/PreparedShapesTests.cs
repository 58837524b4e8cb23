using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

/// <summary>
/// A collider that grows in mid-air, as the vehicle's box does after the launch, with its shapes prepared ahead
/// or made at the change: the change allocates nothing when prepared, and the fall is the very same.
/// </summary>
public sealed class PreparedShapesTests
{
    private const float Step = 0.02f;

    private static (Vector3 Position, Quaternion Rotation, long ChangeBytes) Fall(string kind, bool prepare)
    {
        Log.ConsoleWriter = null;
        using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
        engine.Scenes.Register("Empty", _ => { });
        engine.Scenes.LoadSceneNow("Empty");
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);

        var go = new GameObject("Faller");
        go.Transform.Position = new Vector3(0.3f, 3, -0.2f);
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.7f, 0.2f);
        Collider collider = kind switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        if (collider is CapsuleCollider c)
            c.Height = 2;
        var rb = go.AddComponent<Rigidbody>();
        rb.AngularVelocity = new Vector3(1, 2, 0.5f);
        engine.RunFrames(10, Step);
        if (prepare)
            collider.PrepareShapes();
        engine.RunFrames(5, Step);

        var before = GC.GetAllocatedBytesForCurrentThread();
        switch (collider)
        {
            case BoxCollider box:
                box.Size *= 1.25f;
                break;
            case SphereCollider sphere:
                sphere.Radius *= 1.25f;
                break;
            case CapsuleCollider capsule:
                capsule.Radius *= 1.25f;
                break;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        engine.RunFrames(150, Step);
        return (go.Transform.Position, go.Transform.Rotation, bytes);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_prepared_growth_allocates_nothing_and_falls_the_same(string kind)
    {
        var made = Fall(kind, prepare: false);
        Assert.True(made.ChangeBytes > 0, "the change made no new shape: nothing here to prepare");
        // The least of three: a collection set off by another thread can show on this thread's count.
        var prepared = Enumerable.Range(0, 3).Select(_ => Fall(kind, prepare: true)).MinBy(r => r.ChangeBytes);
        Assert.Equal(0, prepared.ChangeBytes);
        Assert.True(made.Position.Y < 2, "the body never fell");
        Assert.Equal(made.Position, prepared.Position);
        Assert.Equal(made.Rotation, prepared.Rotation);
    }
}
