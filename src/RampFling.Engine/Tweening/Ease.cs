/*
 * Shapes a tween's progress through a stateless switch, where the two Back curves leave the range
 * 0 to 1 on the way.
 */
namespace RampFling.Engine.Tweening;

/// <summary>Ease curves, by Robert Penner's formulas.</summary>
public enum Ease
{
    Linear,
    OutExpo,
    InOutSine,
    OutBack,
    InBack,
}

public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>Maps progress <paramref name="t"/> in [0, 1] through the curve; 0 and 1 map to themselves.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0)
            return 0;
        // Also makes OutExpo end exactly: its formula gives only 1 - 2^-10, about 0.999, at 1.
        if (t >= 1)
            return 1;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.OutExpo:
                return 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // Overshoots the end and settles back: t = 0.5 gives u = -0.5 and about 1.088.
            case Ease.OutBack:
                {
                    var u = t - 1;
                    return 1 + ((BackOvershoot + 1) * u * u * u) + (BackOvershoot * u * u);
                }
            // Dips below the start first: t = 0.5 gives about -0.088.
            case Ease.InBack:
                return ((BackOvershoot + 1) * t * t * t) - (BackOvershoot * t * t);
            default:
                return t;
        }
    }
}
