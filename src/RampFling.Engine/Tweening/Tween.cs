using System.Numerics;

namespace RampFling.Engine.Tweening;

/// <summary>Starts tweens. Each runs on game time after the frame's coroutines and delayed calls, or with each
/// physics step when set to (<see cref="Tweener.SetFixedStep"/>).</summary>
public static class Tween
{
    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tweener Value(GameObject owner, float from, float to, float duration, Action<float> onValue) =>
        Add(new Tweener(owner, TweenKind.Value, null, new Vector3(from, 0, 0), new Vector3(to, 0, 0), duration, onValue));

    /// <summary>A value tween made now and started later with <see cref="Tweener.Play"/>: made ahead, where an
    /// allocation does no harm, it starts mid-jump without one.</summary>
    public static Tweener PrepareValue(GameObject owner, float from, float to, float duration, Action<float> onValue) =>
        new(owner, TweenKind.Value, null, new Vector3(from, 0, 0), new Vector3(to, 0, 0), duration, onValue) { Waiting = true };

    public static Tweener MoveTo(this Transform transform, Vector3 worldTarget, float duration) =>
        Add(new Tweener(transform.GameObject, TweenKind.Move, transform, default, worldTarget, duration, null));

    public static Tweener MoveLocalTo(this Transform transform, Vector3 localTarget, float duration) =>
        Add(new Tweener(transform.GameObject, TweenKind.MoveLocal, transform, default, localTarget, duration, null));

    public static Tweener ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        Add(new Tweener(transform.GameObject, TweenKind.Scale, transform, default, scale, duration, null));

    public static Tweener ScaleTo(this Transform transform, float scale, float duration) => ScaleTo(transform, new Vector3(scale), duration);

    /// <summary>Turns the local Euler angles (degrees) to <paramref name="localEuler"/>, the short way round.</summary>
    public static Tweener RotateLocalTo(this Transform transform, Vector3 localEuler, float duration) =>
        Add(new Tweener(transform.GameObject, TweenKind.RotateLocal, transform, default, localEuler, duration, null));

    /// <summary>Kills every tween that belongs to <paramref name="owner"/>; their completions do not run.</summary>
    public static void Kill(GameObject owner) => owner.Engine.Tweens.KillOwner(owner);

    public static int ActiveCount => GameEngine.RequireCurrent().Tweens.Count;

    internal static Tweener Add(Tweener t)
    {
        t.Owner.Engine.Tweens.Add(t);
        return t;
    }
}

internal sealed class TweenRunner(GameEngine engine)
{
    private readonly List<Tweener> running = [];
    private readonly List<Tweener> added = [];
    private bool advancing;

    public int Count => running.Count + added.Count;

    public void Add(Tweener t)
    {
        if (advancing)
            added.Add(t);
        else
            running.Add(t);
    }

    /// <summary>Advances the frame's tweens, or with <paramref name="fixedStep"/> those on the physics clock.</summary>
    public void Advance(float dt, bool fixedStep = false)
    {
        _ = engine;
        if (running.Count == 0 && added.Count == 0)
            return;
        advancing = true;
        var alive = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var t = running[i];
            var keep = t.OnFixedStep == fixedStep ? t.Advance(dt) : t.IsActive;
            if (keep)
                running[alive++] = t;
        }
        running.RemoveRange(alive, running.Count - alive);
        advancing = false;
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
    }

    public void KillOwner(GameObject owner)
    {
        if (Count == 0)
            return;
        foreach (var t in running)
        {
            if (t.Owner == owner)
                t.Kill();
        }
        foreach (var t in added)
        {
            if (t.Owner == owner)
                t.Kill();
        }
    }

    /// <summary>Kills every tween whose owner has been destroyed (the end of a scene's teardown).</summary>
    public void KillDestroyedOwners()
    {
        foreach (var t in running)
        {
            if (t.Owner.IsDestroyed)
                t.Kill();
        }
        foreach (var t in added)
        {
            if (t.Owner.IsDestroyed)
                t.Kill();
        }
    }

    /// <summary>A scene's tweens die with it; their owners are gone, so they are dropped on the next advance.</summary>
    public void KillScene(Scene scene)
    {
        foreach (var t in running)
        {
            if (t.Owner.Scene == scene)
                t.Kill();
        }
    }
}
