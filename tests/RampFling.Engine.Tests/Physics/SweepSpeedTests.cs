/*
 * Checks when a body with continuous collision is really swept: a pebble shot at a thin wall shows
 * the effect from outside, and a box's native flag shows it switching on as the speed passes the
 * threshold.
 */
using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

public sealed class SweepSpeedTests : PhysicsTest
{
    /// <summary>A pebble at 80 m/s covers 1.6 m a step, far more than the 5 cm wall and itself together: only a sweep stops it.</summary>
    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(true, 12f, true)]
    public void A_fast_body_is_swept_above_its_sweep_speed(bool continuous, float sweepSpeed, bool stopped)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 5, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 0.05f);
        var pebble = Ball(new Vector3(0, 5, 0), radius: 0.05f);
        pebble.UseGravity = false;
        pebble.ContinuousCollision = continuous;
        pebble.ContinuousCollisionSpeed = sweepSpeed;
        pebble.Velocity = new Vector3(0, 0, 80);

        // At 0.02 s a step an unswept pebble goes from z = 9.6 straight to 11.2 and never touches
        // the wall at 10.
        Seconds(0.3f);
        Assert.True(pebble.Position.Z < 10 == stopped, $"pebble at {pebble.Position}");
    }

    [Fact]
    public void A_slow_body_is_not_swept_until_it_is_fast_again()
    {
        var box = Box(new Vector3(0, 0.5f, 0));
        box.ContinuousCollision = true;
        box.ContinuousCollisionSpeed = 12;
        Seconds(0.1f);
        Assert.False(box.Native!.EnableCcd);

        // Above the threshold of 12, one step is enough to turn the native flag on, while
        // ContinuousCollision keeps the value it was given.
        box.Velocity = new Vector3(30, 0, 0);
        Seconds(Step);
        Assert.True(box.Native!.EnableCcd);
        Assert.True(box.ContinuousCollision);
    }
}
