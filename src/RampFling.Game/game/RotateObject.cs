/*
 * Turns a prop in the mode chosen by r_type: Start hands a pendulum to an endless tween, while
 * Update turns a rotating prop itself, step by step.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Tweening;

/// <summary>A prop that spins about one local axis, or swings like a pendulum.</summary>
public sealed class RotateObject : Behaviour
{
    public enum Typee
    {
        Rotation = 0,
        Pendulum = 1,
    }

    public enum RotationAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public Typee r_type = Typee.Rotation;
    public RotationAxis axis = RotationAxis.Z;
    public float pendulum_dist = 1f;
    public float pendumum_time = 1f;

    /// <summary>Degrees per frame, as the props were tuned.</summary>
    public float speed = 0f;

    protected override void Start()
    {
        if (r_type != Typee.Pendulum)
            return;
        var euler = Transform.LocalEulerAngles;
        var start = Component(euler);
        // Moves the prop to one end of the swing first, so the tween passes evenly through the
        // angle it was placed at: 10 with a pendulum_dist of 5 swings between 5 and 15.
        Transform.LocalEulerAngles = With(euler, start - pendulum_dist);
        Transform.RotateLocalTo(With(euler, start + pendulum_dist), pendumum_time)
            .SetEase(Ease.InOutSine)
            .SetLoopsPingPong();
    }

    protected override void Update()
    {
        if (r_type != Typee.Rotation || speed == 0)
            return;
        // No delta time enters here, so a speed of 2 turns 120 degrees a second at 60 frames and
        // 60 at 30.
        Transform.Rotate(AxisVector() * speed, Space.Self);
    }

    private Vector3 AxisVector() => axis switch
    {
        RotationAxis.X => Vector3.UnitX,
        RotationAxis.Y => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    private float Component(Vector3 euler) => axis switch
    {
        RotationAxis.X => euler.X,
        RotationAxis.Y => euler.Y,
        _ => euler.Z,
    };

    private Vector3 With(Vector3 euler, float value) => axis switch
    {
        RotationAxis.X => euler with { X = value },
        RotationAxis.Y => euler with { Y = value },
        _ => euler with { Z = value },
    };
}
