using System.Numerics;

namespace RampFling.Engine.Tweening;

internal enum TweenKind
{
    Value,
    Move,
    MoveLocal,
    Scale,
    RotateLocal,
}

/// <summary>
/// One running tween. It belongs to a GameObject and dies with it; settings are chained:
/// <c>transform.MoveTo(p, 1).SetEase(Ease.OutBack).SetDelay(0.5f).OnComplete(Done)</c>.
/// </summary>
public sealed class Tweener
{
    private readonly TweenKind kind;
    private readonly Transform? target;
    private readonly Action<float>? valueSetter;
    private Vector3 from;
    private readonly Vector3 to;
    private bool started;
    private double elapsed;
    private Action? onUpdate;
    private Action? onComplete;

    internal Tweener(GameObject owner, TweenKind kind, Transform? target, Vector3 from, Vector3 to, float duration, Action<float>? valueSetter)
    {
        Owner = owner;
        this.kind = kind;
        this.target = target;
        this.from = from;
        this.to = to;
        Duration = Math.Max(0, duration);
        this.valueSetter = valueSetter;
    }

    public GameObject Owner { get; }

    public float Duration { get; }

    /// <summary>Default value: <see cref="Ease.OutExpo"/>.</summary>
    public Ease Ease { get; private set; } = Ease.OutExpo;

    public float Delay { get; private set; }

    /// <summary>Runs forth and back for ever; never completes.</summary>
    public bool PingPong { get; private set; }

    /// <summary>Advances with each physics step (before FixedUpdate) rather than once a frame. Default value: false.</summary>
    public bool OnFixedStep { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsActive => !IsComplete && !IsKilled && !Owner.IsDestroyed;

    /// <summary>The latest eased value of a value tween.</summary>
    public float Value { get; private set; }

    public Tweener SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tweener SetDelay(float seconds)
    {
        Delay = Math.Max(0, seconds);
        return this;
    }

    /// <summary>Runs on the physics clock: for a value the simulation reads, so every step sees the value of its
    /// own moment and the result does not depend on the frame rate.</summary>
    public Tweener SetFixedStep()
    {
        OnFixedStep = true;
        return this;
    }

    public Tweener SetLoopsPingPong()
    {
        PingPong = true;
        return this;
    }

    public Tweener OnUpdate(Action callback)
    {
        onUpdate += callback;
        return this;
    }

    public Tweener OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    public void Kill() => IsKilled = true;

    /// <summary>Made by <see cref="Tween.PrepareValue"/> and not yet played.</summary>
    internal bool Waiting { get; set; }

    /// <summary>Starts a prepared tween; its time counts from here. A tween plays once: a second call does nothing.</summary>
    public Tweener Play()
    {
        if (Waiting)
        {
            Waiting = false;
            Tween.Add(this);
        }
        return this;
    }

    /// <summary>Jumps to the end value and completes now (ping-pong tweens just stop at the end).</summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        if (!started)
            Begin();
        Apply(1);
        Finish();
    }

    /// <summary>Advances by <paramref name="dt"/>; false once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive)
            return false;
        elapsed += dt;
        if (elapsed < Delay)
            return true;
        if (!started)
            Begin();
        var t = (float)(elapsed - Delay);
        if (PingPong)
        {
            if (Duration <= 0)
            {
                Apply(1);
                return IsActive;
            }
            var cycles = t / Duration;
            var whole = MathF.Floor(cycles);
            var frac = cycles - whole;
            var forth = ((long)whole & 1) == 0;
            Apply(Easing.Evaluate(Ease, forth ? frac : 1 - frac));
            return IsActive;
        }
        // A frame that lands within a hair of the end is the end; sums of frame times are rarely exact.
        if (Duration <= 0 || t >= Duration - 1e-5f)
        {
            Apply(1);
            Finish();
            return false;
        }
        Apply(Easing.Evaluate(Ease, t / Duration));
        return IsActive;
    }

    private void Begin()
    {
        started = true;
        if (target is null)
            return;
        from = kind switch
        {
            TweenKind.Move => target.Position,
            TweenKind.MoveLocal => target.LocalPosition,
            TweenKind.Scale => target.LocalScale,
            TweenKind.RotateLocal => target.LocalEulerAngles,
            _ => from,
        };
        if (kind == TweenKind.RotateLocal)
        {
            // Turn the short way to the target angles.
            from = new Vector3(
                to.X - EulerMath.DeltaAngle(from.X, to.X),
                to.Y - EulerMath.DeltaAngle(from.Y, to.Y),
                to.Z - EulerMath.DeltaAngle(from.Z, to.Z));
        }
    }

    private void Apply(float eased)
    {
        var v = from + ((to - from) * eased);
        if (eased >= 1 && !PingPong)
            v = to;
        switch (kind)
        {
            case TweenKind.Value:
                Value = v.X;
                valueSetter?.Invoke(v.X);
                break;
            case TweenKind.Move:
                target!.Position = v;
                break;
            case TweenKind.MoveLocal:
                target!.LocalPosition = v;
                break;
            case TweenKind.Scale:
                target!.LocalScale = v;
                break;
            case TweenKind.RotateLocal:
                target!.LocalEulerAngles = v;
                break;
        }
        if (IsActive)
            onUpdate?.Invoke();
    }

    private void Finish()
    {
        if (IsComplete)
            return;
        IsComplete = true;
        if (!Owner.IsDestroyed && !IsKilled)
            onComplete?.Invoke();
    }
}
