using System.Numerics;
using System.Runtime.CompilerServices;
using RampFling.Engine.Rendering;

/// <summary>A colour at a point of the canvas, straight (not premultiplied) RGBA in 0..1.</summary>
internal delegate Vector4 ContentPaint(float x, float y);

/// <summary>
/// A signed distance field in pixels (negative inside) with the box it can be non-positive in, so filling
/// it touches only the pixels near the shape.
/// </summary>
internal sealed class ContentShape(Func<float, float, float> distance, float x0, float y0, float x1, float y1)
{
    public Func<float, float, float> Distance { get; } = distance;

    public float X0 { get; } = x0;

    public float Y0 { get; } = y0;

    public float X1 { get; } = x1;

    public float Y1 { get; } = y1;

    public float this[float x, float y] => Distance(x, y);

    public static ContentShape Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r, cx - r, cy - r, cx + r, cy + r);

    public static ContentShape Ellipse(float cx, float cy, float rx, float ry) =>
        new((x, y) =>
        {
            var px = (x - cx) / rx;
            var py = (y - cy) / ry;
            var k0 = MathF.Sqrt((px * px) + (py * py));
            var k1 = MathF.Sqrt((px * px / (rx * rx)) + (py * py / (ry * ry)));
            return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1) / k1;
        }, cx - rx, cy - ry, cx + rx, cy + ry);

    /// <summary>A box centred at (cx, cy) with half sizes and a corner radius.</summary>
    public static ContentShape Box(float cx, float cy, float hw, float hh, float radius = 0) =>
        new((x, y) =>
        {
            var qx = MathF.Abs(x - cx) - hw + radius;
            var qy = MathF.Abs(y - cy) - hh + radius;
            var ox = MathF.Max(qx, 0);
            var oy = MathF.Max(qy, 0);
            return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }, cx - hw, cy - hh, cx + hw, cy + hh);

    /// <summary>A line from a to b with round ends, <paramref name="r"/> thick on each side.</summary>
    public static ContentShape Capsule(float ax, float ay, float bx, float by, float r) =>
        new((x, y) =>
        {
            var pax = x - ax;
            var pay = y - ay;
            var bax = bx - ax;
            var bay = by - ay;
            var h = Math.Clamp(((pax * bax) + (pay * bay)) / ((bax * bax) + (bay * bay) + 1e-9f), 0, 1);
            var dx = pax - (bax * h);
            var dy = pay - (bay * h);
            return MathF.Sqrt((dx * dx) + (dy * dy)) - r;
        }, MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);

    /// <summary>Any simple polygon, points as x0, y0, x1, y1, ...</summary>
    public static ContentShape Polygon(params float[] xy)
    {
        var n = xy.Length / 2;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            x0 = MathF.Min(x0, xy[i * 2]);
            x1 = MathF.Max(x1, xy[i * 2]);
            y0 = MathF.Min(y0, xy[(i * 2) + 1]);
            y1 = MathF.Max(y1, xy[(i * 2) + 1]);
        }
        return new((x, y) =>
        {
            var d = ((x - xy[0]) * (x - xy[0])) + ((y - xy[1]) * (y - xy[1]));
            var s = 1f;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                float vix = xy[i * 2], viy = xy[(i * 2) + 1], vjx = xy[j * 2], vjy = xy[(j * 2) + 1];
                float ex = vjx - vix, ey = vjy - viy, wx = x - vix, wy = y - viy;
                var t = Math.Clamp(((wx * ex) + (wy * ey)) / ((ex * ex) + (ey * ey) + 1e-9f), 0, 1);
                float bx = wx - (ex * t), by = wy - (ey * t);
                d = MathF.Min(d, (bx * bx) + (by * by));
                var c1 = y >= viy;
                var c2 = y < vjy;
                var c3 = ex * wy > ey * wx;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                    s = -s;
            }
            return s * MathF.Sqrt(d);
        }, x0, y0, x1, y1);
    }

    /// <summary>A regular star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static ContentShape Star(float cx, float cy, float outer, float inner, int points = 5, float roundness = 0)
    {
        var xy = new float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            var a = (-MathF.PI / 2) + (i * MathF.PI / points);
            var r = (i % 2 == 0 ? outer : inner) - roundness;
            xy[i * 2] = cx + (MathF.Cos(a) * r);
            xy[(i * 2) + 1] = cy + (MathF.Sin(a) * r);
        }
        return Polygon(xy).Offset(roundness);
    }

    public ContentShape Union(ContentShape o) =>
        new((x, y) => MathF.Min(Distance(x, y), o.Distance(x, y)), MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    public ContentShape Subtract(ContentShape o) => new((x, y) => MathF.Max(Distance(x, y), -o.Distance(x, y)), X0, Y0, X1, Y1);

    public ContentShape Intersect(ContentShape o) =>
        new((x, y) => MathF.Max(Distance(x, y), o.Distance(x, y)), MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    /// <summary>Grows the shape by <paramref name="r"/> pixels (shrinks when negative).</summary>
    public ContentShape Offset(float r) => new((x, y) => Distance(x, y) - r, X0 - r, Y0 - r, X1 + r, Y1 + r);

    /// <summary>A ring of the outline, <paramref name="halfWidth"/> on each side.</summary>
    public ContentShape Onion(float halfWidth) =>
        new((x, y) => MathF.Abs(Distance(x, y)) - halfWidth, X0 - halfWidth, Y0 - halfWidth, X1 + halfWidth, Y1 + halfWidth);

    public ContentShape Translate(float dx, float dy) => new((x, y) => Distance(x - dx, y - dy), X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);

    /// <summary>Turns the shape by <paramref name="degrees"/> (clockwise on screen) about (cx, cy).</summary>
    public ContentShape Rotate(float degrees, float cx, float cy)
    {
        var a = degrees * MathF.PI / 180f;
        var c = MathF.Cos(a);
        var s = MathF.Sin(a);
        float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
        foreach (var (px, py) in new[] { (X0, Y0), (X1, Y0), (X0, Y1), (X1, Y1) })
        {
            var rx = cx + ((px - cx) * c) - ((py - cy) * s);
            var ry = cy + ((px - cx) * s) + ((py - cy) * c);
            bx0 = MathF.Min(bx0, rx);
            bx1 = MathF.Max(bx1, rx);
            by0 = MathF.Min(by0, ry);
            by1 = MathF.Max(by1, ry);
        }
        return new((x, y) =>
        {
            var dx = x - cx;
            var dy = y - cy;
            return Distance(cx + (dx * c) + (dy * s), cy - (dx * s) + (dy * c));
        }, bx0, by0, bx1, by1);
    }
}

/// <summary>
/// A float RGBA canvas (premultiplied) for sprites: shapes are filled from their distance fields, so every
/// edge is anti-aliased; paints give gradients.
/// </summary>
internal sealed class ContentCanvas
{
    private readonly float[] px;

    public ContentCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public static Vector4 Rgba(uint hex, float alpha = 1) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    public static ContentPaint Solid(Vector4 c) => (_, _) => c;

    public static ContentPaint Solid(uint hex, float alpha = 1) => Solid(Rgba(hex, alpha));

    /// <summary>A gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static ContentPaint Vertical(uint top, uint bottom, float y0, float y1)
    {
        var a = Rgba(top);
        var b = Rgba(bottom);
        return (_, y) => Vector4.Lerp(a, b, Math.Clamp((y - y0) / (y1 - y0), 0, 1));
    }

    public static ContentPaint Radial(uint inner, uint outer, float cx, float cy, float r)
    {
        var a = Rgba(inner);
        var b = Rgba(outer);
        return (x, y) => Vector4.Lerp(a, b, Math.Clamp(MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) / r, 0, 1));
    }

    /// <summary>Composites <paramref name="paint"/> over the canvas where <paramref name="shape"/> is; <paramref name="soft"/> widens the edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(ContentShape shape, ContentPaint paint, float soft = 1f, float opacity = 1f)
    {
        var pad = soft + 1;
        var x0 = Math.Max(0, (int)MathF.Floor(shape.X0 - pad));
        var y0 = Math.Max(0, (int)MathF.Floor(shape.Y0 - pad));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(shape.X1 + pad));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(shape.Y1 + pad));
        var inv = 1f / MathF.Max(soft, 1e-3f);
        for (var y = y0; y <= y1; y++)
        {
            var fy = y + 0.5f;
            for (var x = x0; x <= x1; x++)
            {
                var fx = x + 0.5f;
                var d = shape.Distance(fx, fy);
                var cover = Math.Clamp(0.5f - (d * inv), 0f, 1f);
                if (cover <= 0)
                    continue;
                if (soft > 1.5f)
                    cover = cover * cover * (3 - (2 * cover));
                var c = paint(fx, fy);
                var a = c.W * cover * opacity;
                var i = ((y * Width) + x) * 4;
                var k = 1 - a;
                px[i] = (c.X * a) + (px[i] * k);
                px[i + 1] = (c.Y * a) + (px[i + 1] * k);
                px[i + 2] = (c.Z * a) + (px[i + 2] * k);
                px[i + 3] = a + (px[i + 3] * k);
            }
        }
    }

    public void Fill(ContentShape shape, uint hex, float alpha = 1, float soft = 1f) => Fill(shape, Solid(hex, alpha), soft);

    /// <summary>A soft dark copy of the shape offset down, under a sticker-style icon.</summary>
    public void Shadow(ContentShape shape, float dy = 4, float blur = 5, float alpha = 0.35f) =>
        Fill(shape.Translate(0, dy).Offset(blur * 0.3f), Solid(0x000000, alpha), blur);

    /// <summary>The usual icon part: a dark outline of <paramref name="outline"/> pixels, then the fill.</summary>
    public void Outlined(ContentShape shape, ContentPaint fill, float outline = 3.5f, uint outlineColor = 0x2A2233)
    {
        if (outline > 0)
            Fill(shape.Offset(outline), Solid(outlineColor));
        Fill(shape, fill);
    }

    /// <summary>A glossy highlight: white fading down, clipped to the shape.</summary>
    public void Gloss(ContentShape shape, float strength = 0.45f)
    {
        var top = shape.Y0;
        var mid = shape.Y0 + ((shape.Y1 - shape.Y0) * 0.5f);
        var band = shape.Intersect(ContentShape.Ellipse((shape.X0 + shape.X1) / 2, top, (shape.X1 - shape.X0) * 0.6f, (mid - top) * 1.1f));
        Fill(band.Offset(-2), (_, y) => new Vector4(1, 1, 1, strength * Math.Clamp(1 - ((y - top) / (mid - top)), 0, 1)), 2f);
    }

    /// <summary>Straight RGBA bytes into a new texture.</summary>
    public Texture ToTexture(string name)
    {
        var t = new Texture(name, Width, Height) { Repeat = false };
        WriteTo(t.Pixels);
        return t;
    }

    /// <summary>A texture that <paramref name="draw"/> paints on a fresh canvas the first time its pixels are read.</summary>
    public static Texture Deferred(string name, int width, int height, Action<ContentCanvas> draw) =>
        new(name, width, height, dst =>
        {
            var c = new ContentCanvas(width, height);
            draw(c);
            c.WriteTo(dst);
        })
        { Repeat = false };

    private void WriteTo(byte[] dst)
    {
        for (var i = 0; i < Width * Height; i++)
        {
            var a = px[(i * 4) + 3];
            var inv = a > 1e-5f ? 1f / a : 0f;
            dst[i * 4] = ToByte(px[i * 4] * inv);
            dst[(i * 4) + 1] = ToByte(px[(i * 4) + 1] * inv);
            dst[(i * 4) + 2] = ToByte(px[(i * 4) + 2] * inv);
            dst[(i * 4) + 3] = ToByte(a);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);
}
