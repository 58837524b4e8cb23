/*
 * Turns shape code into sprites that are cached in static Lazy fields. Reading a property, or
 * calling Vehicle with an index, runs that field's factory on first use and returns the same
 * sprite afterwards. The factories take two routes: Draw and Sliced hand a drawing callback to the
 * canvas's Deferred, while Slice wraps the texture of an existing UiSprites sprite in a new
 * bordered one. Vehicles go through DrawVehicle, which lists coloured parts for Sticker to
 * outline, shade and paint in order. Vehicle names, colours and switch cases share one index, so
 * they must change together.
 */
using System.Numerics;
using RampFling.Engine.Rendering;
using C = ContentCanvas;
using S = ContentShape;

/// <summary>
/// Art of the menu and the progression pages, drawn once per process: sliced cards, pills and ribbons, a
/// gear and a badge, and a sticker-style silhouette of each of the twelve vehicles.
/// </summary>
public static class ProgressionArt
{
    /// <summary>
    /// Painted as a slightly enlarged copy under a shape, so that only a thin rim stays visible
    /// once the body covers the middle.
    /// </summary>
    private const uint Ink = 0x2A2233;

    /// <summary>The vehicles' names by index; the unlock bar's stages name 0, 5 and 9.</summary>
    public static IReadOnlyList<string> VehicleNames { get; } =
    [
        "Wheel Chair", "Shopping Cart", "Office Chair", "Bathtub", "Bed", "Sofa",
        "Toilet", "Go-Kart", "Piano", "Wooden Trolly", "Barrel", "Rocket Sled",
    ];

    /// <summary>
    /// Body colour by vehicle index, in the same order as VehicleNames. DrawVehicle reads it before
    /// its switch, so an index with no entry here throws before anything is painted.
    /// </summary>
    private static readonly uint[] VehicleColors =
    [
        0x3F7FE0, 0xC0C8D4, 0x444C5C, 0xF4F6FA, 0xE2564B, 0x8E5BD6,
        0xF2F4F8, 0xF0B021, 0x2B2B33, 0xB97A45, 0xA8683A, 0xE8453C,
    ];

    /// <summary>
    /// The border must cover the rounded corner, or stretching would distort it: the box starts 6
    /// units in and its corner radius is 20, so the curve ends at 26, inside the border of 30.
    /// </summary>
    private static readonly Lazy<Sprite> card = new(() => Sliced("Card", 96, 96, 30, DrawCard));
    private static readonly Lazy<Sprite> cardDark = new(() => Sliced("CardDark", 96, 96, 30, DrawCardDark));
    /// <summary>
    /// Two borders of 31 leave a centre of 34 by 2 units in the 96 by 64 picture, so the pill gets
    /// its length from the middle while the round ends stay in the borders.
    /// </summary>
    private static readonly Lazy<Sprite> pill = new(() => Sliced("Pill", 96, 64, 31, DrawPill));
    private static readonly Lazy<Sprite> ribbon = new(() => Sliced("Ribbon", 160, 88, 44, DrawRibbon));
    /// <summary>
    /// From here to the bar fill, nothing is drawn: the UI set's own textures are reused with
    /// borders. UiSprites is read inside the factory, so only when the sprite is first asked for.
    /// </summary>
    private static readonly Lazy<Sprite> panel = new(() => Slice(UiSprites.Panel, 30));
    private static readonly Lazy<Sprite> green = new(() => Slice(UiSprites.Button, 30));
    private static readonly Lazy<Sprite> blue = new(() => Slice(UiSprites.ButtonBlue, 30));
    private static readonly Lazy<Sprite> orange = new(() => Slice(UiSprites.ButtonOrange, 30));
    private static readonly Lazy<Sprite> gray = new(() => Slice(UiSprites.ButtonGray, 30));
    private static readonly Lazy<Sprite> track = new(() => Slice(UiSprites.BarBackground, 19));
    private static readonly Lazy<Sprite> barFill = new(() => Slice(UiSprites.BarFill, 16));
    private static readonly Lazy<Sprite> gear = new(() => Draw("Gear", 128, 128, DrawGear));
    private static readonly Lazy<Sprite> badge = new(() => Draw("Badge", 64, 64, DrawBadge));
    private static readonly Lazy<Sprite> chart = new(() => Draw("Chart", 128, 128, DrawChart));
    private static readonly Lazy<Sprite> ring = new(() => Draw("Ring", 128, 128, DrawRing));
    private static readonly Lazy<Sprite> frame = new(() => Sliced("Frame", 96, 96, 30, DrawFrame));
    /// <summary>
    /// One Lazy per vehicle, so asking for one does not create the other eleven. Each lambda
    /// captures its own i, which serves as both the name suffix and the drawing case. The count of
    /// 12 must match VehicleNames and VehicleColors.
    /// </summary>
    private static readonly Lazy<Sprite>[] vehicles = [.. Enumerable.Range(0, 12).Select(i => new Lazy<Sprite>(() => Draw("Vehicle_" + i, 192, 144, c => DrawVehicle(c, i))))];

    /// <summary>A white card with a soft shadow, sliced.</summary>
    public static Sprite Card => card.Value;

    /// <summary>A deep blue inset, sliced.</summary>
    public static Sprite CardDark => cardDark.Value;

    /// <summary>A dark translucent pill for counters, sliced.</summary>
    public static Sprite Pill => pill.Value;

    /// <summary>A title ribbon, sliced.</summary>
    public static Sprite Ribbon => ribbon.Value;

    public static Sprite Panel => panel.Value;

    public static Sprite Green => green.Value;

    public static Sprite Blue => blue.Value;

    public static Sprite Orange => orange.Value;

    public static Sprite Gray => gray.Value;

    public static Sprite Track => track.Value;

    /// <summary>The bar fill with round ends that keep their shape, sliced or filled along its length.</summary>
    public static Sprite BarFill => barFill.Value;

    public static Sprite Gear => gear.Value;

    /// <summary>Three bars rising to the right, on a base line: the stats.</summary>
    public static Sprite Chart => chart.Value;

    /// <summary>A red notification dot.</summary>
    public static Sprite Badge => badge.Value;

    /// <summary>A gold ring that marks the current choice.</summary>
    public static Sprite Ring => ring.Value;

    /// <summary>A gold rounded outline, sliced and drawn hollow round the current level.</summary>
    public static Sprite Frame => frame.Value;

    /// <summary>The sprites drawn here (the sliced UI sprites are the UI set's), for preloading.</summary>
    internal static IEnumerable<Func<Sprite>> Drawn =>
    [
        () => Card, () => CardDark, () => Pill, () => Ribbon, () => Gear, () => Badge, () => Ring, () => Frame,
        .. Enumerable.Range(0, 12).Select(i => (Func<Sprite>)(() => Vehicle(i))),
    ];

    /// <summary>The silhouette of vehicle <paramref name="index"/> (0..11).</summary>
    public static Sprite Vehicle(int index)
    {
        // Both checks run before the array is touched, so -1 or 12 raises an
        // ArgumentOutOfRangeException that names the index.
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, vehicles.Length);
        return vehicles[index].Value;
    }

    /// <summary>
    /// Makes a second sprite over the same texture with an equal border on the four sides. The
    /// source sprite keeps its own border, so code that uses it unsliced is unaffected.
    /// </summary>
    private static Sprite Slice(Sprite s, float border) => new(s.Name + "Sliced", s.Texture) { Border = (border, border, border, border) };

    private static Sprite Draw(string name, int w, int h, Action<C> draw)
    {
        return new Sprite(name, C.Deferred(name, w, h, draw));
    }

    /// <summary>
    /// Same route as Draw, with one border width applied to the four sides. The border is measured
    /// in the units of w and h.
    /// </summary>
    private static Sprite Sliced(string name, int w, int h, float border, Action<C> draw)
    {
        return new Sprite(name, C.Deferred(name, w, h, draw)) { Border = (border, border, border, border) };
    }

    private static void DrawCard(C c)
    {
        // Box takes a centre, half sizes and a corner radius, so this one spans 6 to 90 across and
        // 6 to 86 down. It sits 2 units above the middle to leave room below for the shadow, which
        // is shifted down by 4.
        var box = S.Box(48, 46, 42, 40, 20);
        c.Fill(box.Translate(0, 4), C.Solid(0x000000, 0.28f), 4);
        c.Fill(box, C.Vertical(0xFFFFFF, 0xE3E9F2, 6, 86));
        c.Fill(box.Onion(1.2f), 0xB9C4D6);
    }

    private static void DrawCardDark(C c)
    {
        var box = S.Box(48, 48, 44, 44, 20);
        c.Fill(box, C.Vertical(0x1C2A52, 0x26396B, 4, 92));
        c.Fill(box.Onion(1.5f), 0x101A36);
    }

    private static void DrawPill(C c)
    {
        // The corner radius equals the half height of 30, which turns the left and right ends into
        // half circles.
        var box = S.Box(48, 32, 46, 30, 30);
        c.Fill(box, C.Solid(0x0B1230, 0.62f));
        c.Fill(box.Onion(1.5f), C.Solid(0xFFFFFF, 0.25f));
    }

    private static void DrawRibbon(C c)
    {
        var box = S.Box(80, 42, 76, 36, 22);
        c.Fill(box.Translate(0, 4), C.Solid(0x000000, 0.3f), 4);
        // Shadow, enlarged ink copy, body, highlight: each layer covers part of the one before.
        // Painting the ink after the body would hide the body entirely.
        c.Fill(box.Offset(3), Ink);
        c.Fill(box, C.Vertical(0xFF8A5B, 0xE2452F, 6, 78));
        c.Fill(S.Box(80, 20, 70, 10, 10), C.Solid(0xFFFFFF, 0.22f), 2);
    }

    /// <summary>
    /// Joins eight teeth to a disc and then cuts the hole, so shadow, outline and gloss treat the
    /// gear as one shape. A tooth spans 6 to 34 down while the disc's top edge is at 24, which
    /// gives an overlap of 10 units and no gap at the root.
    /// </summary>
    private static void DrawGear(C c)
    {
        var teeth = S.Circle(64, 64, 40);
        // Turns the same top tooth about the centre (64, 64) in steps of 45 degrees; eight steps
        // make the full 360.
        for (var i = 0; i < 8; i++)
            teeth = teeth.Union(S.Box(64, 20, 10, 14, 3).Rotate(i * 45, 64, 64));
        var g = teeth.Subtract(S.Circle(64, 64, 16));
        c.Shadow(g);
        c.Outlined(g, C.Vertical(0xFFFFFF, 0xC9D2DE, 16, 112));
        c.Gloss(g, 0.3f);
    }

    private static void DrawBadge(C c)
    {
        var dot = S.Circle(32, 32, 26);
        c.Fill(dot.Offset(3), 0xFFFFFF);
        c.Fill(dot, C.Vertical(0xFF6A5E, 0xD9262B, 8, 58));
        // The exclamation mark's bar ends at y 37 and its dot starts at 40, which leaves a gap of
        // 3 units. Both come after the red fill, which would otherwise cover them.
        c.Fill(S.Box(32, 25, 4.5f, 12, 3), 0xFFFFFF);
        c.Fill(S.Circle(32, 45, 5), 0xFFFFFF);
    }

    private static void DrawChart(C c)
    {
        // The three bars have different heights but one foot: 84 + 22, 68 + 38 and 50 + 56 all
        // give 106. To change a height, move the centre by the same amount the other way.
        var bars = S.Box(34, 84, 13, 22, 4).Union(S.Box(64, 68, 13, 38, 4)).Union(S.Box(94, 50, 13, 56, 4));
        // The union serves the shadow and the outline, so no ink line runs between touching parts.
        // The parts are then filled again one by one because each has its own colour.
        var all = bars.Union(S.Box(64, 110, 50, 5, 3));
        c.Shadow(all);
        c.Fill(all.Offset(3.5f), Ink);
        c.Fill(S.Box(64, 110, 50, 5, 3), 0xFFFFFF);
        c.Fill(S.Box(34, 84, 13, 22, 4), C.Vertical(0xFFC27A, 0xFF9230, 62, 106));
        c.Fill(S.Box(64, 68, 13, 38, 4), C.Vertical(0x8FD0FF, 0x40AAFF, 30, 106));
        c.Fill(S.Box(94, 50, 13, 56, 4), C.Vertical(0xA8F09A, 0x60D658, 0, 106));
        c.Gloss(bars, 0.3f);
    }

    private static void DrawFrame(C c)
    {
        // Onion keeps only a band along the box's edge, so the middle stays empty and whatever
        // lies under the frame shows through.
        var r = S.Box(48, 48, 44, 44, 22).Onion(3.5f);
        c.Fill(r.Offset(1.5f), Ink);
        c.Fill(r, C.Vertical(0xFFF1A6, 0xF2A516, 4, 92));
    }

    private static void DrawRing(C c)
    {
        var r = S.Circle(64, 64, 56).Onion(5);
        c.Fill(r, C.Vertical(0xFFF1A6, 0xF2A516, 4, 124));
    }

    /// <summary>
    /// Moves a colour 45 percent of the way to white: a channel of 0.2 becomes 0.2 + 0.8 * 0.45 =
    /// 0.56.
    /// </summary>
    private static Vector4 Lighter(uint hex) => Vector4.Lerp(C.Rgba(hex), Vector4.One, 0.45f);

    /// <summary>Parts drawn as one sticker: a shared outline and shadow, then each part with a soft top light.</summary>
    private static void Sticker(C c, params (S Shape, uint Color)[] parts)
    {
        // Starts from the first part, so a call with no parts throws. The union gives one outer
        // outline instead of an ink line round each part.
        var all = parts[0].Shape;
        for (var i = 1; i < parts.Length; i++)
            all = all.Union(parts[i].Shape);
        // The ground shadow stays at y 130 for every vehicle, so the lowest parts have to end near
        // that height to look as if they stand on it.
        c.Fill(S.Ellipse(96, 130, 76, 7), C.Solid(0x000000, 0.25f), 4);
        c.Fill(all.Offset(3.5f), Ink);
        // Parts are painted in list order and later ones cover earlier ones, so the order in
        // DrawVehicle decides what lies in front.
        foreach (var (shape, color) in parts)
        {
            var top = Lighter(color);
            var bottom = C.Rgba(color);
            var y0 = shape.Y0;
            // A height of at least 1 keeps the division below from dividing by zero on a flat
            // shape.
            var y1 = MathF.Max(shape.Y1, y0 + 1);
            // Blends by height within the part's own bounds. With y0 = 40 and y1 = 80, a point at
            // y 50 is a quarter of the way from the light top to the base colour.
            c.Fill(shape, (_, y) => Vector4.Lerp(top, bottom, Math.Clamp((y - y0) / (y1 - y0), 0, 1)));
        }
    }

    private static S Wheel(float x, float y, float r) => S.Circle(x, y, r);

    /// <summary>
    /// Paints one vehicle on the 192 by 144 canvas. Details filled after the Sticker call lie on
    /// top and get no ink outline. The default case serves index 11 alone, because the colour
    /// lookup already throws for anything outside 0 to 11.
    /// </summary>
    private static void DrawVehicle(C c, int i)
    {
        var k = VehicleColors[i];
        const uint tyre = 0x30343C;
        const uint metal = 0xAEB7C4;
        const uint wood = 0xB97A45;
        switch (i)
        {
            case 0: // wheel chair
                // The big wheel is a ring from radius 24 to 36, listed after the seat, so it
                // crosses in front while the seat shows through its middle.
                Sticker(c,
                    (S.Box(128, 58, 6, 40, 3), metal),
                    (S.Capsule(128, 22, 146, 16, 5), tyre),
                    (S.Box(104, 86, 30, 8, 4), k),
                    (S.Box(126, 62, 8, 26, 4), k),
                    (S.Circle(100, 100, 30).Onion(6), tyre),
                    (S.Circle(100, 100, 6), metal),
                    (S.Capsule(72, 96, 60, 118, 4), metal),
                    (Wheel(58, 120, 9), tyre));
                break;
            case 1: // shopping cart
                Sticker(c,
                    (S.Polygon(40, 40, 150, 40, 140, 96, 56, 96), k),
                    (S.Capsule(150, 40, 168, 22, 5), metal),
                    (S.Capsule(60, 96, 60, 114, 4), metal),
                    (S.Capsule(134, 96, 134, 114, 4), metal),
                    (Wheel(60, 120, 10), tyre),
                    (Wheel(134, 120, 10), tyre));
                // Draws five upright wires, at x 62, 80, 98, 116 and 134. They run from y 46 to
                // 90, inside the basket's 40 to 96.
                for (var x = 62; x < 140; x += 18)
                    c.Fill(S.Capsule(x, 46, x + 2, 90, 1.6f), 0x7D8896);
                c.Fill(S.Capsule(48, 66, 146, 66, 1.6f), 0x7D8896);
                break;
            case 2: // office chair
                Sticker(c,
                    (S.Box(96, 40, 28, 30, 12), k),
                    (S.Box(96, 82, 40, 9, 6), k),
                    (S.Box(96, 102, 5, 12, 2), metal),
                    (S.Capsule(60, 116, 132, 116, 5), metal),
                    (Wheel(60, 124, 8), tyre),
                    (Wheel(96, 124, 8), tyre),
                    (Wheel(132, 124, 8), tyre));
                break;
            case 3: // bathtub
                // The intersection cuts the tub's rounded top flat at y 66, exactly where the rim
                // in the next part ends.
                Sticker(c,
                    (S.Box(96, 84, 66, 26, 22).Intersect(S.Box(96, 96, 70, 30)), k),
                    (S.Box(96, 60, 72, 6, 4), k),
                    (S.Capsule(156, 56, 156, 30, 4), metal),
                    (S.Capsule(156, 30, 142, 30, 4), metal),
                    (S.Ellipse(50, 118, 9, 9), 0xD9B44A),
                    (S.Ellipse(142, 118, 9, 9), 0xD9B44A));
                c.Fill(S.Ellipse(96, 58, 60, 3), 0x8FD6FF, 0.9f);
                break;
            case 4: // bed
                Sticker(c,
                    (S.Box(34, 74, 8, 40, 4), wood),
                    (S.Box(100, 90, 66, 14, 5), wood),
                    (S.Box(102, 74, 62, 12, 6), k),
                    (S.Box(56, 62, 16, 7, 6), 0xFFFFFF),
                    (S.Box(160, 84, 6, 24, 3), wood),
                    (Wheel(52, 116, 8), tyre),
                    (Wheel(148, 116, 8), tyre));
                break;
            case 5: // sofa
                Sticker(c,
                    (S.Box(96, 52, 58, 22, 12), k),
                    (S.Box(96, 88, 70, 16, 8), k),
                    (S.Box(30, 78, 12, 24, 8), k),
                    (S.Box(162, 78, 12, 24, 8), k),
                    (S.Box(40, 112, 5, 8, 2), wood),
                    (S.Box(152, 112, 5, 8, 2), wood));
                c.Fill(S.Capsule(96, 34, 96, 70, 1.5f), 0x5E3A99);
                break;
            case 6: // toilet
                Sticker(c,
                    (S.Box(124, 44, 26, 26, 6), k),
                    (S.Ellipse(92, 86, 46, 16), k),
                    (S.Polygon(70, 90, 114, 90, 106, 120, 78, 120), k),
                    (S.Box(92, 72, 46, 4, 3), 0x9AD0F5),
                    (S.Box(118, 26, 14, 4, 2), metal));
                break;
            case 7: // go-kart
                Sticker(c,
                    (S.Polygon(26, 104, 166, 104, 150, 84, 40, 88), k),
                    (S.Box(76, 74, 16, 16, 6), 0x3A3F4A),
                    (S.Capsule(124, 84, 136, 56, 4), metal),
                    (S.Circle(136, 54, 10).Onion(3), tyre),
                    (Wheel(46, 110, 18), tyre),
                    (Wheel(146, 110, 18), tyre));
                c.Fill(S.Circle(46, 110, 7), metal);
                c.Fill(S.Circle(146, 110, 7), metal);
                break;
            case 8: // upright piano
                Sticker(c,
                    (S.Box(96, 64, 64, 46, 6), k),
                    (S.Box(96, 82, 70, 8, 3), 0xF6F6F2),
                    (S.Box(40, 112, 5, 8, 2), k),
                    (S.Box(152, 112, 5, 8, 2), k),
                    (Wheel(40, 122, 6), tyre),
                    (Wheel(152, 122, 6), tyre));
                // Thirteen thin lines, from x 34 to 154 in steps of 10, divide the white strip
                // into keys.
                for (var x = 34; x < 164; x += 10)
                    c.Fill(S.Box(x, 80, 1, 6), Ink);
                c.Fill(S.Box(96, 40, 40, 10, 4), 0x505060);
                break;
            case 9: // wooden trolley
                Sticker(c,
                    (S.Box(92, 94, 70, 8, 3), k),
                    (S.Capsule(160, 90, 176, 54, 3), 0xD9C08A),
                    (Wheel(42, 112, 12), tyre),
                    (Wheel(142, 112, 12), tyre));
                for (var x = 36; x < 160; x += 24)
                    c.Fill(S.Capsule(x, 88, x, 100, 1), 0x7A4A22);
                break;
            case 10: // barrel on wheels
                // Cutting the ellipse with a box limits it to y 30 to 110, which gives the barrel
                // flat ends and bulging sides.
                Sticker(c,
                    (S.Ellipse(96, 70, 50, 44).Intersect(S.Box(96, 70, 60, 40)), k),
                    (S.Box(96, 44, 48, 4, 2), 0x5E6470),
                    (S.Box(96, 96, 48, 4, 2), 0x5E6470),
                    (Wheel(60, 118, 10), tyre),
                    (Wheel(132, 118, 10), tyre));
                break;
            default: // rocket sled
                // The flame comes first so that the body, whose round end reaches back to x 28,
                // covers the flame's front part.
                Sticker(c,
                    (S.Ellipse(26, 84, 20, 10), 0xFFB020),
                    (S.Capsule(44, 84, 130, 84, 16), k),
                    (S.Polygon(130, 68, 168, 84, 130, 100), 0xF4F6FA),
                    (S.Polygon(56, 68, 76, 68, 60, 50), k),
                    (S.Capsule(36, 112, 160, 112, 4), metal),
                    (S.Capsule(160, 112, 172, 100, 4), metal),
                    (S.Capsule(70, 100, 70, 112, 3), metal),
                    (S.Capsule(130, 100, 130, 112, 3), metal));
                c.Fill(S.Circle(104, 80, 7), 0x8FD6FF);
                break;
        }
    }
}
