/*
 * Tests ObjectPooling with a prefab whose copies carry DeactivateParticle, so they go inactive
 * after some frames and can be handed out again. One test lets the pool grow past its starting
 * size, the other forbids it.
 */
using RampFling.Engine;

namespace RampFling.Game.Tests;

public sealed class ObjectPoolingTests : GameTest
{
    private static Prefab Dust() => new("Dust", parent =>
    {
        var obj = new GameObject("Dust", parent);
        obj.AddComponent<DeactivateParticle>();
        return obj;
    });

    [Fact]
    public void SixLandingsWithinTheEffectTimeGrowThePoolToSixAndCopiesComeBack()
    {
        var pool = new ObjectPooling();
        pool.InitializePool(Dust(), 5);
        Assert.Equal(5, pool.mPooledObjects.Count);
        Assert.All(pool.mPooledObjects, o => Assert.False(o.ActiveSelf));
        Assert.Null(pool.mObject);

        // The sixth request comes after 50 frames, while the first five copies are still active,
        // so the pool of 5 has to add one.
        for (var i = 0; i < 6; i++)
        {
            Assert.NotNull(pool.ReleseReusable());
            Frames(10);
        }
        Assert.Equal(6, pool.mPooledObjects.Count);

        Frames(150);
        Assert.All(pool.mPooledObjects, o => Assert.False(o.ActiveSelf));
        // With all six idle again, the first in the list is reused and the count stays at 6.
        var again = pool.ReleseReusable();
        Assert.Same(pool.mPooledObjects[0], again);
        Assert.Equal(6, pool.mPooledObjects.Count);
    }

    [Fact]
    public void APoolThatMayNotGrowGivesNothingWhenAllAreBusy()
    {
        var pool = new ObjectPooling { mWillGrowPool = false };
        pool.InitializePool(Dust(), 2);
        Assert.NotNull(pool.ReleseReusable());
        Assert.NotNull(pool.ReleseReusable());
        Assert.Null(pool.ReleseReusable());
    }
}
