using System.Numerics;
using RampFling.Engine.Rendering;

namespace RampFling.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine pieces: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>
    /// Only <see cref="Image.FillAmount"/> of the sprite is shown, by <see cref="Image.FillMethod"/>. A horizontal or
    /// vertical fill of a sprite with a border shows that part of the sliced image, so a bar's ends keep their shape.
    /// </summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A clock hand sweeps from <see cref="Image.FillOrigin"/>: 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}

/// <summary>Draws a sprite (or a plain colour without one) over its rectangle.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 to 1, clamped. Default value: 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise. Default value: true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>A simple image keeps the sprite's proportions inside its rectangle. Default value: false.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>A sliced image draws its middle piece. Default value: true.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s)
            RectTransform.SetSize(s.Width, s.Height);
    }

    internal override void Populate(UIDrawList list, RectTransform node, Color modulate, IFontMetrics font)
    {
        var color = Color * modulate;
        if (color.A <= 0)
            return;
        var r = node.Rect;
        var m = node.ToScreen;
        var tex = Sprite?.Texture;
        var (u0, v0, u1, v1) = UvRect();
        var x0 = r.X;
        var y0 = r.Y;
        var x1 = r.X + r.Width;
        var y1 = r.Y + r.Height;
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { } s:
                Sliced(list, m, s, x0, y0, x1, y1, color, x0, y0, x1, y1);
                return;
            case ImageType.Filled when FillMethod != FillMethod.Radial360 && Sprite is { } s && HasBorder(s):
                SlicedFill(list, m, s, x0, y0, x1, y1, color);
                return;
            case ImageType.Filled:
                Filled(list, m, tex, x0, y0, x1, y1, u0, v0, u1, v1, color);
                return;
        }
        if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 } sp)
        {
            var aspect = (float)sp.Width / sp.Height;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                x0 = r.X + ((r.Width - w) * 0.5f);
                x1 = x0 + w;
            }
            else
            {
                var h = r.Width / aspect;
                y0 = r.Y + ((r.Height - h) * 0.5f);
                y1 = y0 + h;
            }
        }
        Emit(list, m, tex, x0, y0, x1, y1, u0, v0, u1, v1, color);
    }

    private (float U0, float V0, float U1, float V1) UvRect()
    {
        if (Sprite is not { } s)
            return (0, 0, 1, 1);
        float tw = s.Texture.Width;
        float th = s.Texture.Height;
        return (s.X / tw, s.Y / th, (s.X + s.Width) / tw, (s.Y + s.Height) / th);
    }

    // v0 is the top of the sprite in the texture, y1 the top of the rectangle.
    private static void Emit(UIDrawList list, Matrix3x2 m, Texture? tex, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color color)
    {
        if (x1 <= x0 || y1 <= y0)
            return;
        list.AddQuad(tex,
            Vector2.Transform(new Vector2(x0, y1), m), Vector2.Transform(new Vector2(x1, y1), m),
            Vector2.Transform(new Vector2(x1, y0), m), Vector2.Transform(new Vector2(x0, y0), m),
            new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), color);
    }

    private static bool HasBorder(Sprite s) => s.Border.Left > 0 || s.Border.Bottom > 0 || s.Border.Right > 0 || s.Border.Top > 0;

    private void SlicedFill(UIDrawList list, Matrix3x2 m, Sprite s, float x0, float y0, float x1, float y1, Color color)
    {
        var f = fillAmount;
        if (f <= 0)
            return;
        var (cx0, cy0, cx1, cy1) = (x0, y0, x1, y1);
        var fromEnd = FillOrigin == 1;
        if (FillMethod == FillMethod.Horizontal)
        {
            if (fromEnd)
                cx0 = x1 - ((x1 - x0) * f);
            else
                cx1 = x0 + ((x1 - x0) * f);
        }
        else if (fromEnd)
        {
            cy0 = y1 - ((y1 - y0) * f);
        }
        else
        {
            cy1 = y0 + ((y1 - y0) * f);
        }
        Sliced(list, m, s, x0, y0, x1, y1, color, cx0, cy0, cx1, cy1);
    }

    /// <summary>The nine pieces over (x0, y0)-(x1, y1), each cut to the clip (cx0, cy0)-(cx1, cy1) with its texture coordinates.</summary>
    private void Sliced(UIDrawList list, Matrix3x2 m, Sprite s, float x0, float y0, float x1, float y1, Color color,
        float cx0, float cy0, float cx1, float cy1)
    {
        var (l, b, rt, t) = s.Border;
        float tw = s.Texture.Width;
        float th = s.Texture.Height;
        var w = x1 - x0;
        var h = y1 - y0;
        // Borders shrink together, all by one factor so corners keep their shape, when the rectangle is smaller than they are.
        var fx = l + rt > w && l + rt > 0 ? w / (l + rt) : 1f;
        var fy = b + t > h && b + t > 0 ? h / (b + t) : 1f;
        fx = fy = MathF.Min(fx, fy);
        Span<float> xs = [x0, x0 + (l * fx), x1 - (rt * fx), x1];
        Span<float> ys = [y0, y0 + (b * fy), y1 - (t * fy), y1];
        var (u0, vTop, u1, vBottom) = (s.X / tw, s.Y / th, (s.X + s.Width) / tw, (s.Y + s.Height) / th);
        Span<float> us = [u0, u0 + (l / tw), u1 - (rt / tw), u1];
        Span<float> vs = [vBottom, vBottom - (b / th), vTop + (t / th), vTop];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter)
                    continue;
                var (left, right, bottom, top) = (xs[col], xs[col + 1], ys[row], ys[row + 1]);
                if (right <= left || top <= bottom)
                    continue;
                var (qx0, qx1) = (MathF.Max(left, cx0), MathF.Min(right, cx1));
                var (qy0, qy1) = (MathF.Max(bottom, cy0), MathF.Min(top, cy1));
                // Texture coordinates follow the cut linearly within the piece.
                var qu0 = Lerp(us[col], us[col + 1], (qx0 - left) / (right - left));
                var qu1 = Lerp(us[col], us[col + 1], (qx1 - left) / (right - left));
                var qvBottom = Lerp(vs[row], vs[row + 1], (qy0 - bottom) / (top - bottom));
                var qvTop = Lerp(vs[row], vs[row + 1], (qy1 - bottom) / (top - bottom));
                Emit(list, m, s.Texture, qx0, qy0, qx1, qy1, qu0, qvTop, qu1, qvBottom, color);
            }
        }
    }

    private void Filled(UIDrawList list, Matrix3x2 m, Texture? tex, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color color)
    {
        var f = fillAmount;
        if (f <= 0)
            return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == 1)
                    Emit(list, m, tex, x1 - ((x1 - x0) * f), y0, x1, y1, u1 - ((u1 - u0) * f), v0, u1, v1, color);
                else
                    Emit(list, m, tex, x0, y0, x0 + ((x1 - x0) * f), y1, u0, v0, u0 + ((u1 - u0) * f), v1, color);
                return;
            case FillMethod.Vertical:
                if (FillOrigin == 1)
                    Emit(list, m, tex, x0, y1 - ((y1 - y0) * f), x1, y1, u0, v0, u1, v0 + ((v1 - v0) * f), color);
                else
                    Emit(list, m, tex, x0, y0, x1, y0 + ((y1 - y0) * f), u0, v1 - ((v1 - v0) * f), u1, v1, color);
                return;
        }
        Radial(list, m, tex, x0, y0, x1, y1, u0, v0, u1, v1, color);
    }

    private void Radial(UIDrawList list, Matrix3x2 m, Texture? tex, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color color)
    {
        var start = (FillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var dir = FillClockwise ? -1f : 1f;
        var sweep = 360f * fillAmount;
        var center = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var half = new Vector2((x1 - x0) * 0.5f, (y1 - y0) * 0.5f);
        var centerUv = new Vector2((u0 + u1) * 0.5f, (v0 + v1) * 0.5f);
        var done = 0f;
        while (done < sweep - 1e-3f)
        {
            var a = start + (dir * done);
            // The next corner of the square (at 45° + k·90°) in the sweep's direction, or the sweep's end.
            var toCorner = dir > 0 ? 90f - Mod(a - 45f, 90f) : Mod(a - 45f, 90f);
            if (toCorner < 1e-3f)
                toCorner = 90f;
            var step = MathF.Min(toCorner, sweep - done);
            var b = a + (dir * step);
            var (pa, ua) = OnSquare(a, center, half, u0, v0, u1, v1);
            var (pb, ub) = OnSquare(b, center, half, u0, v0, u1, v1);
            list.AddTriangle(tex, Vector2.Transform(center, m), Vector2.Transform(pa, m), Vector2.Transform(pb, m), centerUv, ua, ub, color);
            done += step;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Mod(float a, float n) => ((a % n) + n) % n;

    private static (Vector2 Point, Vector2 Uv) OnSquare(float degrees, Vector2 center, Vector2 half, float u0, float v0, float u1, float v1)
    {
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var n = d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = center + (n * half);
        var uv = new Vector2(u0 + ((u1 - u0) * (n.X + 1) * 0.5f), v1 + ((v0 - v1) * (n.Y + 1) * 0.5f));
        return (p, uv);
    }
}
