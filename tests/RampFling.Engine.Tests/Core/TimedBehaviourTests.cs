/*
 * Checks work that is spread over time: coroutines, delayed calls, scene loading and the seeded
 * random sequence. The Timed behaviour notes each event with the game time at which it happened,
 * and the tests run frames up to just before and just after the due moment. A frame here lasts
 * 1/60 s, so 60 frames make one second at normal time scale.
 */
using System.Collections;
using RampFling.Engine;

namespace RampFling.Engine.Tests.Core;

public sealed class TimedBehaviourTests : EngineTest
{
    private sealed class Timed : Behaviour
    {
        public readonly List<(string What, float At)> Events = [];

        public void Mark(string what) => Events.Add((what, Time.TimeSinceStart));

        /// <summary>
        /// "start" is marked inside the StartCoroutine call and "waited" once the time is up. Inner
        /// begins in that same frame and yields once, so "inner" and "after inner" both follow one
        /// frame later.
        /// </summary>
        public IEnumerator WaitThenMark(float seconds)
        {
            Mark("start");
            yield return new WaitForSeconds(seconds);
            Mark("waited");
            yield return Inner();
            Mark("after inner");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Mark("inner");
        }

        public void Ring() => Mark("ring");
    }

    /// <summary>
    /// Created in the active scene, so the object is destroyed with that scene unless
    /// DontDestroyOnLoad has been called for it.
    /// </summary>
    private Timed Make(string name = "t") => Engine.Scenes.Active.CreateGameObject(name).AddComponent<Timed>();

    [Fact]
    public void CoroutinesWaitOnGameTimeAndNest()
    {
        var t = Make();
        t.StartCoroutine(t.WaitThenMark(1f));
        Assert.Equal(["start"], t.Events.Select(e => e.What));

        Frames(59);
        Assert.DoesNotContain(t.Events, e => e.What == "waited");
        Frames(1);
        Assert.Equal("waited", t.Events[^1].What);
        Assert.Equal(1f, t.Events[^1].At, 3);
        Frames(1);
        Assert.Equal(["start", "waited", "inner", "after inner"], t.Events.Select(e => e.What));
    }

    [Fact]
    public void TimeScaleStretchesWaits()
    {
        var t = Make();
        Engine.Time.TimeScale = 0.5f;
        t.StartCoroutine(t.WaitThenMark(1f));
        // At half speed each frame adds 1/120 s of game time, so the one-second wait is over at
        // frame 120 and not yet at 119.
        Frames(119);
        Assert.DoesNotContain(t.Events, e => e.What == "waited");
        Frames(1);
        Assert.Contains(t.Events, e => e.What == "waited");
    }

    [Fact]
    public void DelayedCallsRunOnceWhenDueAndCanBeCancelled()
    {
        var t = Make();
        t.Invoke(nameof(Timed.Ring), 0.5f);
        Assert.True(t.IsInvoking(nameof(Timed.Ring)));
        // Half a second is 30 frames, so nothing may have rung after 29.
        Frames(29);
        Assert.Empty(t.Events);
        Frames(1);
        Assert.Single(t.Events);
        Assert.Equal(0.5f, t.Events[0].At, 3);
        // Another second without a second ring shows that the call does not repeat.
        Frames(60);
        Assert.Single(t.Events);

        t.Invoke(nameof(Timed.Ring), 0.1f);
        t.CancelInvoke(nameof(Timed.Ring));
        Frames(30);
        Assert.Single(t.Events);
    }

    [Fact]
    public void UnloadingTheSceneDropsCoroutinesAndDelayedCallsButSurvivorsKeepRunning()
    {
        var doomed = Make("doomed");
        doomed.StartCoroutine(doomed.WaitThenMark(1f));
        doomed.Invoke(nameof(Timed.Ring), 1f);

        var keeper = Make("keeper");
        SceneManager.DontDestroyOnLoad(keeper.GameObject);
        keeper.StartCoroutine(keeper.WaitThenMark(1f));
        keeper.Invoke(nameof(Timed.Ring), 1f);

        Engine.Scenes.Register("Other", s => s.CreateGameObject("fresh"));
        Engine.Scenes.LoadScene("Other");
        // The load requested above is carried out while this frame runs.
        Frames(1);
        Assert.Equal("Other", Engine.Scenes.ActiveSceneName);
        Assert.True(doomed.IsDestroyed);
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.NotNull(GameObject.Find("keeper"));

        // Two seconds, well past the moment when both one-second waits would have ended.
        Frames(120);
        Assert.Equal(["start"], doomed.Events.Select(e => e.What));
        Assert.Contains(keeper.Events, e => e.What == "ring");
        Assert.Contains(keeper.Events, e => e.What == "after inner");
    }

    [Fact]
    public void DeactivatingAnObjectStopsItsCoroutines()
    {
        var t = Make();
        t.StartCoroutine(t.WaitThenMark(0.1f));
        t.GameObject.SetActive(false);
        // Switching the object on again does not resume the stopped coroutine, so "waited" is
        // never marked.
        t.GameObject.SetActive(true);
        Frames(30);
        Assert.Equal(["start"], t.Events.Select(e => e.What));
    }

    [Fact]
    public void BackgroundLoadHoldsAtNinetyPercentThenReplacesTheScene()
    {
        Make("old");
        var built = 0;
        Engine.Scenes.Register("Next", s =>
        {
            built++;
            s.CreateGameObject("new");
        });

        var op = Engine.Scenes.LoadSceneAsync("Next");
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            // Sampled before the frame runs, so the first value is the progress at the time of the
            // request.
            seen.Add(op.Progress);
            Frames(1);
        }
        Assert.Equal(0f, seen[0]);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        // While activation is held back the builder has not run at all and the old scene stays in
        // place.
        Assert.Equal(0, built);
        Assert.NotNull(GameObject.Find("old"));

        op.AllowSceneActivation = true;
        Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, built);
        Assert.Null(GameObject.Find("old"));
        Assert.NotNull(GameObject.Find("new"));
        Assert.Equal("Next", Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void SameSeedGivesTheSameRandomSequence()
    {
        var first = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        // Creating the engine is enough to start the sequence anew for GameRandom; Enter is not
        // called.
        using var again = new GameEngine(new EngineOptions { Seed = 1 });
        var second = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
        // An empty range returns its bound.
        Assert.Equal(3, GameRandom.Range(3, 3));
    }
}
