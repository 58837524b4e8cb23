/*
 * Plays one recorded bot jump through ReplayPlayback and checks which step each run of frames ends
 * on. The class fixture records the jump once and the tests share its JumpReplay, while each test
 * opens players of its own on it. A player moves when Frame is given time or SeekTo a step, so the
 * tests advance by hand in frames of 1/60 s. State inside an engine, such as bodies and controls,
 * is read between Enter and the end of its scope.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Input;
using RampFling.Engine.UI;

namespace RampFling.Game.Tests.Replays;

/// <summary>A bot jump watched through the window's player, headless: speeds, pause, slow motion and seeks.</summary>
public sealed class PlaybackTests(RecordedBotJump recorded) : IClassFixture<RecordedBotJump>
{
    private const float Frame60 = 1f / 60f;

    private JumpReplay Replay => recorded.Replay;

    // A step in the flight, past the press.
    private int MidFlight => Replay.Transitions[0] + ((Replay.EndStep - Replay.Transitions[0]) / 2);

    [Theory]
    [InlineData(0.25f)]
    [InlineData(2f)]
    public void A_seek_back_gives_the_bodies_watching_to_the_step_gives(float speed)
    {
        var target = MidFlight;
        using var watched = new ReplayPlayback(Replay) { Speed = speed };
        var frames = 0;
        // The frame cap ends the loop if the player stalls. A player that skips past the target
        // ends it too, so the exact check below catches both.
        while (watched.Step < target && frames++ < 100_000)
            watched.Frame(Frame60);
        Assert.Equal(target, watched.Step);
        // Each step is shown for its length over the speed.
        var least = (int)(target * Replay.FixedDeltaTime / (Frame60 * speed)) - 2;
        // A player that ignored a Speed of 0.25 would arrive in about a quarter of the frames and
        // fail here. The bound is two frames loose for rounding.
        Assert.True(frames >= least, $"{frames} frames to step {target}, fewer than {least}");

        using var sought = new ReplayPlayback(Replay);
        var replaced = 0;
        sought.EngineReplaced += (_, _) => replaced++;
        // Going to the end first puts the target behind the player, which makes the second seek a
        // backward one.
        sought.SeekTo(sought.LastStep);
        Assert.Equal(sought.LastStep, sought.Step);
        sought.PrepareSeek();
        sought.SeekTo(target);
        // The count covers the forward seek, PrepareSeek and the seek back together, so preparing
        // must not lead to a second replacement.
        Assert.Equal(1, replaced);
        Assert.Equal(target, sought.Step);

        var a = Bodies(watched.Engine);
        // Engine is read after the seeks because the player no longer has the one it began with.
        var b = Bodies(sought.Engine);
        Assert.True(a.Count > 10, "the scene has no rider and vehicle");
        Assert.Equal(a.Count, b.Count);
        // Bodies are paired by their place in the list and compared without tolerance, so both
        // engines must list them in the same order.
        for (var i = 0; i < a.Count; i++)
            Assert.True(a[i] == b[i], $"body {i}: watched {a[i]}, sought {b[i]}");
        // Two scenes at rest would match whatever their steps, so at least one body has to be
        // moving.
        Assert.Contains(a, x => x.Velocity.Length() > 1);
    }

    [Fact]
    public void Speeds_pause_and_the_end_set_how_many_steps_the_shown_frames_advance()
    {
        using var p = new ReplayPlayback(Replay);
        p.SeekTo(MidFlight);
        // 24 frames of 1/60 s are 0.4 s of the jump at 1x.
        var cases = new (float Speed, bool Paused)[] { (0.25f, false), (0.5f, false), (1f, false), (2f, false), (1f, true) };
        foreach (var (speed, paused) in cases)
        {
            var steps = paused ? 0 : (int)MathF.Round(0.4f * speed / Replay.FixedDeltaTime);
            p.Speed = speed;
            p.Paused = paused;
            // The cases run on one player, so each counts from where the one before it stopped.
            var from = p.Step;
            for (var i = 0; i < 24; i++)
                p.Frame(Frame60);
            // One step of slack is allowed, as 24 frames need not begin or end on a step's edge.
            Assert.True(Math.Abs(p.Step - from - steps) <= 1, $"{speed}x{(paused ? " paused" : "")}: {p.Step - from} steps, not {steps}");
        }

        // A long frame holds no more steps than play the jump exactly.
        p.Paused = false;
        p.Speed = 2f;
        var before = p.Step;
        // At 2x this frame asks for 0.5 s of the jump, and the cap cuts that down.
        p.Frame(0.25f);
        Assert.Equal(before + ReplayPlayback.MaxStepsPerFrame, p.Step);

        // At the end the playback holds still.
        p.SeekTo(p.LastStep + 500);
        Assert.Equal(p.LastStep, p.Step);
        p.Frame(Frame60);
        p.Frame(Frame60);
        Assert.Equal(p.LastStep, p.Step);
        // Speed is still 2 and Paused is false here, so the zero comes from having reached the
        // end.
        Assert.Equal(0f, p.Rate);
    }

    [Fact]
    public void Slow_motion_slows_the_steps_round_each_impact_and_only_there()
    {
        using var p = new ReplayPlayback(Replay);
        var impacts = p.ImpactSteps;
        Assert.NotEmpty(impacts);
        Assert.All(impacts, i => Assert.InRange(i, Replay.Transitions[0], p.LastStep - 1));
        var impact = impacts[0];
        var calm = Replay.Transitions[0] + 5;
        Assert.False(p.NearImpact(calm), $"step {calm}, on the ramp, is not near an impact ({string.Join(", ", impacts)})");

        p.SeekTo(impact);
        Assert.Equal(1f, p.Rate);
        p.SlowImpacts = true;
        Assert.Equal(ReplayPlayback.ImpactSlowdown, p.Rate);

        // Across an impact at 1x, slow motion shows the same steps for longer; on the ramp it changes nothing.
        Assert.True(FramesFor(impact, slow: true) > 2 * FramesFor(impact, slow: false), "slow motion did not slow the impact");
        // The frame counts must match exactly, which holds because the window round calm is clear
        // of impacts.
        Assert.Equal(FramesFor(calm, slow: false), FramesFor(calm, slow: true));
        Assert.Equal(impacts, p.ImpactSteps);
    }

    [Fact]
    public void The_controls_set_the_speed_camera_and_slow_motion_and_a_tap_on_the_bar_seeks_there()
    {
        using var p = new ReplayPlayback(Replay);
        var input = new ScriptedInput();
        p.Engine.Input.Backend = input;
        p.Frame(Frame60);
        ReplayControls controls;
        using (p.Engine.Enter())
            controls = ReplayControls.Current!;

        void Tap(Func<Vector2> where)
        {
            input.Press(where);
            for (var i = 0; i < 6; i++)
                p.Frame(Frame60);
        }
        Vector2 Centre(Selectable s)
        {
            using var scope = p.Engine.Enter();
            return s.RectTransform.ScreenCenter;
        }

        Tap(() => Centre(controls.SpeedButtons[0]));
        Assert.Equal(0.25f, p.Speed);
        Tap(() => Centre(controls.CameraButtons[(int)ReplayCamera.Side]));
        Assert.Equal(ReplayCamera.Side, p.Camera);
        Tap(() => Centre(controls.SlowButton));
        Assert.True(p.SlowImpacts);
        Tap(() => Centre(controls.PauseButton));
        Assert.True(p.Paused);

        // A quick tap three quarters along the bar: down and up between two frames.
        Vector2 along;
        using (p.Engine.Enter())
        {
            var rt = controls.Scrub.RectTransform;
            Span<Vector2> corners = stackalloc Vector2[4];
            rt.GetScreenCorners(corners);
            // Three corners of an upright rectangle include both its left and right edges,
            // whichever corner the list starts from, so the fourth is not needed.
            var left = Math.Min(Math.Min(corners[0].X, corners[1].X), corners[2].X);
            var right = Math.Max(Math.Max(corners[0].X, corners[1].X), corners[2].X);
            along = new Vector2(left + ((right - left) * 0.75f), rt.ScreenCenter.Y);
        }
        input.Tap(along);
        for (var i = 0; i < 4; i++)
            p.Frame(Frame60);
        // The band allows for rounding along the bar: with a LastStep of 400 the tap aims at 300,
        // and 280 to 320 passes.
        Assert.InRange(p.Step, (int)(p.LastStep * 0.7f), (int)(p.LastStep * 0.8f));
    }

    /// <summary>
    /// Counts the frames shown from five steps before the given step to five after it. A new player
    /// for each call keeps leftover time and settings from one count out of the next.
    /// </summary>
    private int FramesFor(int from, bool slow)
    {
        using var p = new ReplayPlayback(Replay) { SlowImpacts = slow };
        p.SeekTo(from - 5);
        var frames = 0;
        while (p.Step < from + 5 && frames++ < 10_000)
            p.Frame(Frame60);
        return frames;
    }

    /// <summary>
    /// Copies names, poses and velocities out while the engine is entered, so the list can be
    /// compared after the scope closes.
    /// </summary>
    private static List<(string Name, Vector3 Position, Quaternion Rotation, Vector3 Velocity)> Bodies(GameEngine engine)
    {
        using var scope = engine.Enter();
        return [.. engine.Physics.Bodies.Select(r => (r.GameObject.Name, r.Transform.Position, r.Transform.Rotation, r.Velocity))];
    }
}
