/*
 * Holds the fixed list of house ads and paints their art by pixel when a sprite is first asked
 * for, then keeps it on the ad. For an icon, Emblem and RoundedBox tell how far a pixel lies from
 * a shape's edge, Coverage turns that into opacity, and PaintIcon mixes the colours. The network
 * picks ads by index and the overlay reads them from the same list.
 */
using RampFling.Engine.Rendering;

namespace RampFling.LocalSdks;

/// <summary>The local network's own ads, with their art painted by code.</summary>
internal sealed record HouseAd(string Title, string Tagline, string Action, Color Top, Color Bottom, HouseAdIcon Icon)
{
    private Sprite? background;
    private Sprite? icon;

    public Sprite Background => background ??= new Sprite(Title + " background", Gradient(Title, Top, Bottom));

    public Sprite IconSprite => icon ??= new Sprite(Title + " icon", PaintIcon(Title, Icon, Top, Bottom));

    private static Texture Gradient(string name, Color top, Color bottom)
    {
        var tex = new Texture(name + " gradient", 4, 64) { Repeat = false };
        for (var y = 0; y < tex.Height; y++)
        {
            // Dividing by Height - 1 makes both end rows exact: row 0 gives 0, pure top, and row
            // 63 gives 1, pure bottom.
            var c = Color.Lerp(top, bottom, y / (float)(tex.Height - 1));
            for (var x = 0; x < tex.Width; x++)
                tex.SetPixel(x, y, c);
        }
        return tex;
    }

    /// <summary>A rounded tile with a white emblem; edges are softened by coverage so the icon reads at any size.</summary>
    private static Texture PaintIcon(string name, HouseAdIcon kind, Color top, Color bottom)
    {
        const int size = 96;
        var tex = new Texture(name + " icon", size, size) { Repeat = false };
        var white = Color.White;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var tile = Coverage(RoundedBox(u - 0.5f, v - 0.5f, 0.46f, 0.14f), size);
                if (tile <= 0)
                {
                    tex.SetPixel(x, y, Color.Clear);
                    continue;
                }
                var bg = Color.Lerp(top, bottom, v);
                var mark = Coverage(Emblem(kind, u, v), size);
                var c = Color.Lerp(bg, white, mark);
                // The emblem changes only the colour; alpha comes from the tile alone, so just the
                // tile's outer edge fades out.
                tex.SetPixel(x, y, c with { A = tile });
            }
        }
        return tex;
    }

    // Signed distances in icon units (negative inside).
    private static float Emblem(HouseAdIcon kind, float u, float v) => kind switch
    {
        HouseAdIcon.Tower => MathF.Min(
            MathF.Min(RoundedBox(u - 0.5f, v - 0.72f, 0.26f, 0.02f, 0.08f), RoundedBox(u - 0.46f, v - 0.52f, 0.21f, 0.02f, 0.08f)),
            RoundedBox(u - 0.54f, v - 0.32f, 0.16f, 0.02f, 0.08f)),
        HouseAdIcon.Wheel => MathF.Min(MathF.Abs(Circle(u - 0.5f, v - 0.5f, 0.26f)) - 0.06f, Circle(u - 0.5f, v - 0.5f, 0.08f)),
        _ => (MathF.Abs(u - 0.5f) * 1.25f) + MathF.Abs(v - 0.5f) - 0.3f,
    };

    private static float Circle(float x, float y, float r) => MathF.Sqrt((x * x) + (y * y)) - r;

    private static float RoundedBox(float x, float y, float half, float radius) => RoundedBox(x, y, half, radius, half);

    private static float RoundedBox(float x, float y, float halfW, float radius, float halfH)
    {
        // Measures from the box shrunk by the radius. With half 0.46 and radius 0.14, the point
        // (0.5, 0) has qx 0.18 and qy -0.32, which gives 0.18 - 0.14 = 0.04 outside.
        var qx = MathF.Abs(x) - halfW + radius;
        var qy = MathF.Abs(y) - halfH + radius;
        var outside = MathF.Sqrt((MathF.Max(qx, 0) * MathF.Max(qx, 0)) + (MathF.Max(qy, 0) * MathF.Max(qy, 0)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>
    /// Distance times size is in pixels: the edge itself gives 0.5, half a pixel inside gives 1 and
    /// half a pixel outside gives 0.
    /// </summary>
    private static float Coverage(float distance, int size) => Math.Clamp(0.5f - (distance * size), 0, 1);

    /// <summary>
    /// The order is the rotation: one counter in the network, shared by its ad slots, steps through
    /// the list and wraps at its length.
    /// </summary>
    public static readonly HouseAd[] All =
    [
        new("Tower Stack Mania", "Stack the blocks sky high!", "PLAY FREE", Color.FromBytes(255, 148, 46), Color.FromBytes(214, 48, 72), HouseAdIcon.Tower),
        new("Kart Drift Legends", "Drift through 40 neon tracks", "RACE NOW", Color.FromBytes(86, 120, 255), Color.FromBytes(132, 40, 196), HouseAdIcon.Wheel),
        new("Gem Swap Saga", "Match three gems, win big", "INSTALL", Color.FromBytes(40, 200, 150), Color.FromBytes(18, 110, 150), HouseAdIcon.Gem),
    ];
}

internal enum HouseAdIcon
{
    Tower,
    Wheel,
    /// <summary>
    /// Drawn by the fallback arm of Emblem, so a new member without its own arm would show as this
    /// diamond too.
    /// </summary>
    Gem,
}
