using System.Numerics;

/// <summary>
/// The ramp's centre line in the level's side view (z along the level, y up), sampled about every metre from
/// the back of the spawn platform to the lip, which ends at (z 0, <see cref="RampShape.LipHeight"/>).
/// </summary>
public sealed class RampProfile
{
    private const float CrestRadius = 16f;
    private const float Step = 1f;

    private RampProfile(Vector2[] points, float[] headings, float[] along)
    {
        Points = points;
        Headings = headings;
        Along = along;
    }

    /// <summary>(z, y) of each sample.</summary>
    public Vector2[] Points { get; }

    /// <summary>Slope of the surface at each sample, radians, positive climbing towards +z.</summary>
    public float[] Headings { get; }

    /// <summary>Metres along the surface from the first sample.</summary>
    public float[] Along { get; }

    public Vector2 Lip => Points[^1];

    public Vector2 Start => Points[0];

    public float TopHeight => Points[0].Y;

    public static RampProfile Build(RampShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var points = new List<Vector2> { Vector2.Zero };
        var headings = new List<float> { 0 };
        var along = new List<float> { 0 };
        var pos = Vector2.Zero;
        var heading = 0f;
        var s = 0f;

        void Advance(float length, float turnPerMetre)
        {
            var n = Math.Max(1, (int)MathF.Ceiling(length / Step));
            var ds = length / n;
            for (var i = 0; i < n; i++)
            {
                var mid = heading + (turnPerMetre * ds * 0.5f);
                pos += new Vector2(MathF.Cos(mid), MathF.Sin(mid)) * ds;
                heading += turnPerMetre * ds;
                s += ds;
                points.Add(pos);
                headings.Add(heading);
                along.Add(s);
            }
        }

        var slope = -shape.SlopeAngle * (MathF.PI / 180f);
        var lip = shape.LipAngle * (MathF.PI / 180f);
        Advance(shape.PlatformLength, 0);
        Advance(CrestRadius * -slope, -1f / CrestRadius);
        Advance(shape.SlopeLength, 0);
        Advance(shape.TransitionRadius * (lip - slope), 1f / shape.TransitionRadius);

        var shift = new Vector2(0, shape.LipHeight) - pos;
        var shifted = points.Select(p => p + shift).ToArray();
        return new RampProfile(shifted, [.. headings], [.. along]);
    }

    /// <summary>The surface point and slope at <paramref name="distance"/> metres along the ramp.</summary>
    public (Vector2 Point, float Heading) At(float distance)
    {
        var d = Math.Clamp(distance, 0, Along[^1]);
        var i = 1;
        while (i < Along.Length - 1 && Along[i] < d)
            i++;
        var t = (d - Along[i - 1]) / Math.Max(Along[i] - Along[i - 1], 1e-6f);
        return (Vector2.Lerp(Points[i - 1], Points[i], t), Headings[i - 1] + ((Headings[i] - Headings[i - 1]) * t));
    }
}
