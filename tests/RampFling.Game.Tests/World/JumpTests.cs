/*
 * Runs a complete held-finger jump through WorldJump, without the bot or menus, and checks that
 * its result is physically plausible and repeatable. Load builds the scene and Run plays it until
 * rest or the time limit.
 */
using RampFling.Engine;

namespace RampFling.Game.Tests.World;

public sealed class JumpTests : GameTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    public void A_held_finger_rolls_down_the_ramp_flies_lands_and_the_body_rests(int vehicle)
    {
        var world = WorldJump.Load(Engine, vehicle: vehicle);
        var jump = WorldJump.Run(Engine, world);

        Assert.True(jump.Launched, "the vehicle never left the lip");
        Assert.True(jump.Released, "the landing never released the character");
        Assert.True(jump.Rested, $"no rest within {jump.SimSeconds:F1} s");
        Assert.True(jump.RestAt < 25, $"rest after {jump.RestAt:F1} s");
        Assert.True(jump.AllFinite);
        Assert.True(jump.MaxSpeed < 500, $"{jump.MaxSpeed} m/s");
        Assert.True(jump.LowestBelowGround < 0.3f, $"the body sank {jump.LowestBelowGround:F2} m into the ground");
        Assert.InRange(jump.Distance, 120, 420);
        Assert.InRange(jump.RestPosition.Z, 100, 420);
        // Turns the reward back into metres: reward / 1000 * target. The reward is rounded, so one
        // metre of tolerance is allowed.
        Assert.Equal(jump.Distance, GlobalVariables.LevelReward / 1000f * GlobalVariables.MeterValues[0], 1f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_jump()
    {
        static (float Distance, int Frames) Jump()
        {
            using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 7 });
            // Scores live in static fields that outlast an engine, so they are cleared before each
            // run.
            GlobalVariables.ResetScoreValues();
            var world = WorldJump.Load(engine);
            var jump = WorldJump.Run(engine, world);
            Assert.True(jump.Rested);
            return (jump.Distance, jump.Frames);
        }

        Engine.Dispose();
        var first = Jump();
        var second = Jump();
        // Distance and frame count must both match exactly; any drift in the simulation would show
        // in one of them.
        Assert.Equal(first, second);
    }
}
