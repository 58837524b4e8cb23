using System.Numerics;

namespace RampFling.Engine.Tests.Physics;

public sealed class PairSetTests : PhysicsTest
{
    /// <summary>The world starts Jitter's set of overlapping pairs small; a crowd of 125 touching balls holds more pairs
    /// than that room, and every one of them must still be found.</summary>
    [Fact]
    public void A_crowd_with_more_pairs_than_the_first_room_still_collides()
    {
        Assert.True(World.Native.DynamicTree.HashSetInfo.TotalSize < 16384);
        var balls = new List<Engine.Physics.Rigidbody>();
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                for (var z = 0; z < 5; z++)
                    balls.Add(Ball(new Vector3(x * 0.95f, 0.5f + (y * 0.95f), z * 0.95f)));
            }
        }

        Seconds(1f);
        var (size, count) = World.Native.DynamicTree.HashSetInfo;
        Assert.True(count > 1024, $"{count} pairs");
        Assert.True(size >= 2 * count, $"{count} pairs in {size} slots");
        Assert.All(balls, b => Assert.True(b.Position.Y > 0.4f, $"{b.GameObject.Name} at {b.Position}"));
    }
}
