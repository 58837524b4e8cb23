/*
 * Runs the bot's jump until the result page opens or the rider rests, then steps the engine by
 * hand in frames of 1/50 s. One test checks that the page keeps animating while physics stands
 * still, the other that the bodies fall asleep soon after the rest. Both learn of the moment
 * through JumpEvents and take their handler off in a finally block, so a failed run leaves none
 * behind.
 */
using RampFling.Engine;

namespace RampFling.Game.Tests;

/// <summary>Behind the result page the world has settled and sleeps; the page's own animations must not notice.</summary>
public sealed class ResultPageMotionTests : GameTest
{
    [Fact]
    public void With_the_world_asleep_the_result_page_still_fills_its_bar_and_pops_its_button()
    {
        SceneCatalog.RegisterAll(Engine);
        AutoplayBot.Install(Engine, new AutoplayOptions { Jumps = 1 });
        LevelCompletePage? page = null;
        void OnResult(LevelCompletePage p) => page = p;
        JumpEvents.ResultShown += OnResult;
        try
        {
            Engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
            Assert.True(Engine.RunUntil(() => page is not null, 120f, 1f / 50f), "the result page opened");
        }
        finally
        {
            JumpEvents.ResultShown -= OnResult;
        }
        var slider = page!.DistanceSlider!;
        var button = page.NextLevelButton!;
        // The test means nothing unless the world sleeps already, so this is checked before the
        // frames run.
        Assert.True(Engine.Physics.Bodies.All(b => b.IsSleeping || b.IsKinematic), "everything behind the page sleeps");

        var nativeSteps = Engine.Physics.NativeSteps;
        var values = new List<float>();
        // 200 frames of 1/50 s give the page four seconds to animate.
        for (var i = 0; i < 200 && !Engine.QuitRequested; i++)
        {
            Engine.Frame(1f / 50f);
            values.Add(slider.Value);
        }

        // An unchanged count shows that no native physics step ran, so the movement below came
        // without one.
        Assert.Equal(nativeSteps, Engine.Physics.NativeSteps);
        // Many distinct values show a gradual fill, where a bar that jumped to its end would give
        // very few.
        Assert.True(values.Distinct().Count() > 50, $"the bar moved through {values.Distinct().Count()} values");
        Assert.True(values[^1] > values[0], $"the bar filled from {values[0]} to {values[^1]}");
        Assert.True(button.ActiveSelf, "the next button appeared");
        Assert.True(button.Transform.LocalScale.X > 0.5f, $"and grew to {button.Transform.LocalScale}");
    }

    [Fact]
    public void A_rider_come_to_rest_stops_being_simulated_within_a_second()
    {
        SceneCatalog.RegisterAll(Engine);
        AutoplayBot.Install(Engine, new AutoplayOptions { Jumps = 1 });
        var rested = false;
        void OnRest(CharacterController c) => rested = true;
        JumpEvents.CameToRest += OnRest;
        try
        {
            Engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
            Assert.True(Engine.RunUntil(() => rested, 120f, 1f / 50f), "the rider came to rest");
        }
        finally
        {
            JumpEvents.CameToRest -= OnRest;
        }
        // A limb trembling on its joint must not keep the settled body awake for long.
        var steps = 0;
        // The cap of 200 stops a world that stays awake from looping for ever, and it is far
        // enough above the limit below to fail there.
        while (Engine.Physics.Bodies.Any(b => !b.IsSleeping && !b.IsKinematic) && steps < 200)
        {
            Engine.Frame(1f / 50f);
            steps++;
        }
        // 50 steps of 1/50 s are the one second allowed.
        Assert.True(steps <= 50, $"the world slept {steps} steps after the rest");
    }
}
