/*
 * Checks how tweens behave over time in a headless engine whose clock moves only when Frames is
 * called. Frames steps 1/60 s by default, so 60 calls span a one-second tween and expected values
 * can be worked out by hand. Each test starts tweens on a GameObject, steps to a chosen moment,
 * then reads the values received, the transform or Tween.ActiveCount. That count covers all
 * running tweens, so a tween left over from an earlier step of a test would upset it.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Tweening;

namespace RampFling.Engine.Tests.Core;

public sealed class TweenTests : EngineTest
{
    [Fact]
    public void DefaultEaseIsOutExpoAndReachesTheEndExactlyAtTheEnd()
    {
        var obj = new GameObject("o");
        var values = new List<float>();
        var completed = 0;
        var tw = Tween.Value(obj, 0f, -9.81f, 1f, values.Add).OnComplete(() => completed++);
        Assert.Equal(Ease.OutExpo, tw.Ease);

        // Thirty frames are 0.5 s, where the curve gives 1 - 2^(-10 * 0.5) = 0.96875 of the way,
        // about -9.503.
        Frames(30);
        Assert.Equal(-9.81f * (1 - MathF.Pow(2, -5)), values[^1], 3);
        Frames(30);
        // Compared without tolerance: the bare exponential reaches only about 0.999 at t = 1, so
        // the last value must be the end itself.
        Assert.Equal(-9.81f, values[^1]);
        Assert.Equal(1, completed);
        Frames(30);
        Assert.Equal(1, completed);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void APreparedTweenWaitsUntilPlayedThenRunsAsOneStartedThereAndPlaysOnce()
    {
        var obj = new GameObject("o");
        var started = new List<float>();
        var prepared = new List<float>();
        var tw = Tween.PrepareValue(obj, 0f, -9.81f, 1f, prepared.Add);
        // A first call compiles Play on this thread, and the compiler's bytes count as the thread's: play one first.
        var warm = new GameObject("warm");
        Tween.PrepareValue(warm, 0f, 1f, 1f, static _ => { }).Play();
        // Killed so that the count of zero below speaks only for the tween that is prepared but
        // not yet played.
        Tween.Kill(warm);
        Frames(20);
        Assert.Empty(prepared);
        Assert.Equal(0, Tween.ActiveCount);

        // Played where the other starts, it gives the same values frame for frame; a second play changes nothing.
        Tween.Value(obj, 0f, -9.81f, 1f, started.Add);
        Assert.Equal(0, Allocations.LeastOf(1, () => tw.Play()));
        tw.Play();
        Assert.Equal(2, Tween.ActiveCount);
        Frames(70);
        Assert.Equal(started, prepared);
        Assert.Equal(-9.81f, prepared[^1]);
        Assert.True(tw.IsComplete);
    }

    /// <summary>
    /// The middle values can be checked by hand: OutExpo at 0.1 is 1 - 2^-1 = 0.5, and OutBack at
    /// 0.5 overshoots to 1.0877, with InBack its mirror at 1 - 1.0877.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.OutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InBack, 0f, 0f)]
    public void EasesFollowPennersCurves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void DelayHoldsTheStartAndMoveStartsFromWhereTheObjectIsThen()
    {
        var obj = new GameObject("o");
        var tw = obj.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Frames(15);
        // Moved at frame 15 of a 30-frame delay. The start is read when the delay ends, so at
        // frame 60 the tween is halfway from 4 to 10, at 7.
        obj.Transform.Position = new Vector3(4, 0, 0);
        Frames(14);
        Assert.Equal(new Vector3(4, 0, 0), obj.Transform.Position);
        Frames(31);
        Assert.Equal(7f, obj.Transform.Position.X, 2);
        Frames(30);
        Assert.Equal(new Vector3(10, 0, 0), obj.Transform.Position);
        Assert.True(tw.IsComplete);
    }

    [Fact]
    public void PingPongRunsForthAndBackForEverWithoutCompleting()
    {
        var obj = new GameObject("o");
        var done = false;
        obj.Transform.ScaleTo(2f, 1f).SetEase(Ease.Linear).SetLoopsPingPong().OnComplete(() => done = true);
        Frames(60);
        Assert.Equal(2f, obj.Transform.LocalScale.X, 2);
        Frames(30);
        Assert.Equal(1.5f, obj.Transform.LocalScale.X, 2);
        Frames(30);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 2);
        // Ten more seconds are five full round trips, ending with the tween still counted as
        // active.
        Frames(600);
        Assert.False(done);
        Assert.Equal(1, Tween.ActiveCount);
    }

    [Fact]
    public void ATweenDiesWithItsOwnerAndItsScene()
    {
        var obj = new GameObject("o");
        var calls = 0;
        // Completion adds 100, far more than the updates of ten frames, so a total under 100
        // proves that OnComplete did not run.
        Tween.Value(obj, 0, 1, 1f, _ => calls++).OnComplete(() => calls += 100);
        Frames(10);
        GameObject.Destroy(obj);
        Frames(1);
        var before = calls;
        Frames(60);
        Assert.Equal(before, calls);
        Assert.True(calls < 100);
        Assert.Equal(0, Tween.ActiveCount);

        var other = new GameObject("p");
        Tween.Value(other, 0, 1, 1f, _ => calls++);
        Engine.Scenes.Register("Next", _ => { });
        Engine.Scenes.LoadScene("Next");
        Frames(2);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void LocalRotationTurnsTheShortWay()
    {
        var obj = new GameObject("o");
        obj.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        obj.Transform.RotateLocalTo(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Frames(30);
        // Halfway from 350 to 10 the short way is 0, the long way 180. DeltaAngle makes 359.99 and
        // 0.01 both count as near zero.
        Assert.Equal(0f, EulerMath.DeltaAngle(0, obj.Transform.LocalEulerAngles.Y), 1);
        Frames(30);
        Assert.Equal(10f, obj.Transform.LocalEulerAngles.Y, 2);
    }
}
