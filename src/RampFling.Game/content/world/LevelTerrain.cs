using System.Numerics;

/// <summary>The landing ground's height at any point, from the terrain shape and the ponds dug into it.</summary>
public sealed class LevelTerrain(TerrainShape shape, IReadOnlyList<WaterZone> water)
{
    /// <summary>Metres over which a pond's bank slopes down to its floor.</summary>
    private const float Bank = 6f;

    /// <summary>The ground stays flat for this many metres after the lip, where it meets the base ground.</summary>
    private const float FlatApron = 20f;

    public TerrainShape Shape { get; } = shape;

    // Arrays, not the interfaces: the landing ground asks for thousands of heights per build.
    private readonly Hill[] hills = [.. shape.Hills];
    private readonly WaterZone[] ponds = [.. water];

    public float Height(float x, float z)
    {
        var s = Shape;
        var h = 0f;
        var side = Math.Abs(x) / (s.Width * 0.5f);
        h += s.SideRise * SmoothStep(0.35f, 1f, side);
        foreach (var hill in hills)
        {
            var d = Vector2.Distance(new Vector2(x, z), new Vector2(hill.X, hill.Z)) / hill.Radius;
            if (d < 1)
                h += hill.Height * 0.5f * (1 + MathF.Cos(d * MathF.PI));
        }
        h *= SmoothStep(s.Start, s.Start + FlatApron, z);
        foreach (var w in ponds)
        {
            var inside = Inside(w, x, z);
            if (inside > 0)
                h = float.Lerp(h, -w.Depth, inside);
        }
        return h;
    }

    /// <summary>1 well inside the pond, 0 outside it, easing across the bank.</summary>
    private static float Inside(WaterZone w, float x, float z)
    {
        var dz = MathF.Min(z - w.StartZ, w.EndZ - z);
        var dx = (w.Width * 0.5f) - MathF.Abs(x - w.CenterX);
        var d = MathF.Min(dz, dx);
        return SmoothStep(-Bank * 0.5f, Bank * 0.5f, d);
    }

    public Vector3 Normal(float x, float z)
    {
        const float e = 0.5f;
        var dx = Height(x + e, z) - Height(x - e, z);
        var dz = Height(x, z + e) - Height(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2 * e, -dz));
    }

    private static float SmoothStep(float a, float b, float v)
    {
        var t = Math.Clamp((v - a) / (b - a), 0, 1);
        return t * t * (3 - (2 * t));
    }
}
