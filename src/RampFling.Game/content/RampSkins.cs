/*
 * Generates the ramp textures and their thumbnails from arithmetic and noise instead of loading
 * images. A lookup by index passes a range check and then forces a lazy entry: Build picks one
 * painter function, and Paint calls it for each pixel and writes the colours as RGBA bytes. A
 * painter depends only on x and y, stacks its layers in a fixed order, and uses patterns that fit
 * a whole number of times into the tile, so that the repeat shows no break. Forcing a thumbnail
 * first forces its skin, whose pixels are then projected onto a drawn ramp in perspective.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using RampFling.Engine.Rendering;
using static ContentNoise;

/// <summary>
/// The ten ramp skins: tiling 256×256 textures (repeat wrap) drawn by code on first use and kept for the
/// process, each with a 128×128 thumbnail that shows the skin on a ramp. Skin 0 is the one every player owns.
/// Along the ramp is the texture's v (rows), across it u (columns).
/// </summary>
public static class RampSkins
{
    /// <summary>
    /// Must agree with the names array and the switch in Build. Raising it alone gives the new
    /// index the Ice painter, and the names lookup then throws.
    /// </summary>
    public const int Count = 10;

    /// <summary>Texture width and height in pixels.</summary>
    public const int Size = 256;

    private static readonly string[] names =
        ["Asphalt", "Wood Planks", "Checker", "Hazard", "Neon Grid", "Brick", "Metal Plate", "Grass", "Candy", "Ice"];

    /// <summary>
    /// Each Lazy captures its own i, so forcing one skin builds no other. Lazy's default mode runs
    /// the factory once even under concurrent access, and a factory that throws has its exception
    /// kept and rethrown on later reads.
    /// </summary>
    private static readonly Lazy<Texture>[] skins = [.. Enumerable.Range(0, Count).Select(i => new Lazy<Texture>(() => Build(i)))];

    /// <summary>
    /// Get(i) sits inside the factory, so no skin is built until a thumbnail is asked for, and the
    /// thumbnail shares the cached texture instead of building a second one.
    /// </summary>
    private static readonly Lazy<Sprite>[] thumbnails =
        [.. Enumerable.Range(0, Count).Select(i => new Lazy<Sprite>(() => BuildThumbnail(i, Get(i))))];

    public static string Name(int index) => names[Check(index)];

    public static Texture Get(int index) => skins[Check(index)].Value;

    public static Sprite Thumbnail(int index) => thumbnails[Check(index)].Value;

    /// <summary>
    /// Returns the index so that callers can check and use it in one expression. Negative values
    /// and values from Count upwards throw.
    /// </summary>
    private static int Check(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        return index;
    }

    /// <summary>Draws skin <paramref name="index"/> afresh, without the cache.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Texture Build(int index)
    {
        Func<int, int, Vector3> pixel = index switch
        {
            0 => Asphalt,
            1 => WoodPlanks,
            2 => Checker,
            3 => Hazard,
            4 => NeonGrid,
            5 => Brick,
            6 => MetalPlate,
            7 => Grass,
            8 => Candy,
            _ => Ice,
        };
        // Spaces are stripped from the display name, so index 1 becomes "RampSkin_WoodPlanks".
        // Renaming a skin therefore renames its texture too.
        return new Texture("RampSkin_" + names[index].Replace(" ", "", StringComparison.Ordinal), Size, Size, p => Paint(pixel, p)) { Repeat = true };
    }

    /// <summary>
    /// Fills p row by row with four bytes per pixel, so it needs Size × Size × 4 = 262,144 bytes.
    /// Alpha is fixed at 255, which leaves painters with colour only.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Paint(Func<int, int, Vector3> pixel, byte[] p)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var c = pixel(x, y);
                // Pixel (3, 2) starts at byte (2 × 256 + 3) × 4 = 2060.
                var i = ((y * Size) + x) * 4;
                p[i] = ToByte(c.X);
                p[i + 1] = ToByte(c.Y);
                p[i + 2] = ToByte(c.Z);
                p[i + 3] = 255;
            }
        }
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, so 0.5 becomes 128. The clamp lets painters overshoot: a glow
    /// of 1.6 gives 408 and is stored as 255, and negative sums become 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

    /// <summary>
    /// Turns a pixel index into a tile coordinate. The last column is 255/256, never 1, because 1
    /// is column 0 of the next repeat.
    /// </summary>
    private const float Px = 1f / Size;

    /// <summary>Per-pixel grain, -1..1; pixels repeat with the tile by construction.</summary>
    private static float Grain(int x, int y, int seed) => (Hash01(x & (Size - 1), y & (Size - 1), seed) * 2) - 1;

    /// <summary>
    /// Layers run from stone to wear to cracks to paint. Paint comes last so that tyre tracks and
    /// cracks do not darken it directly; only the 8% or more of the surface left by the blend shows
    /// through.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Asphalt(int x, int y)
    {
        float u = x * Px, v = y * Px;
        var baseTone = 0.23f + (Fbm(u, v, 4, 3, 11) * 0.035f) + (Fbm(u, v, 32, 2, 12) * 0.03f) + (Grain(x, y, 13) * 0.035f);
        var c = new Vector3(baseTone, baseTone * 1.02f, baseTone * 1.08f);
        Cellular(u, v, 40, 14, out var f1, out _, out var id);
        // Pixels close to a cell point become stones. The low byte of the id shifts their
        // brightness by -0.05 to +0.11, so some are darker than the binder and some lighter.
        if (f1 < 0.22f)
            c += new Vector3(((id & 0xFF) / 255f * 0.16f) - 0.05f);
        // Tyre wear: two darker, smoother tracks along the ramp.
        var track = MathF.Exp(-MathF.Pow((u - 0.3f) / 0.07f, 2)) + MathF.Exp(-MathF.Pow((u - 0.7f) / 0.07f, 2));
        c *= 1 - (track * (0.18f + (Fbm(u, v, 2, 16, 2, 15) * 0.05f)));
        Cellular(u, v, 5, 16, out var g1, out var g2, out _);
        // The two nearest distances are almost equal only along cell borders, which gives thin
        // lines. The second noise test keeps just parts of that network, so the cracks look broken
        // up instead of forming a full mesh.
        if (g2 - g1 < 0.025f && Fbm(u, v, 3, 2, 17) > 0.1f)
            c *= 0.55f;
        var wear = Fbm(u, v, 16, 3, 18);
        var paintMask = wear > -0.35f ? 1f : 0.25f;
        // The two edge lines mirror each other about u = 0.5 and do not overlap, so the sum stays
        // within 0..1. The centre dash covers half of v, and the rest of the tile is its gap.
        var edge = Band(u, 0.045f, 0.07f) + Band(u, 0.93f, 0.955f);
        var dash = Band(u, 0.485f, 0.515f) * Band(v, 0.12f, 0.62f);
        if (edge > 0)
            c = Vector3.Lerp(c, new Vector3(0.86f, 0.86f, 0.82f) * (0.9f + (Grain(x, y, 19) * 0.06f)), edge * paintMask * 0.92f);
        if (dash > 0)
            c = Vector3.Lerp(c, new Vector3(0.95f, 0.76f, 0.12f) * (0.9f + (Grain(x, y, 20) * 0.06f)), dash * paintMask * 0.92f);
        return c;
    }

    /// <summary>1 inside a..b with a one-pixel soft edge.</summary>
    private static float Band(float t, float a, float b) => Math.Clamp(MathF.Min(t - a, b - t) * Size, 0, 1);

    /// <summary>
    /// Planks are 32 rows high and run across the ramp. Each row is cut into two boards of 128
    /// pixels by joints at a hashed column, and the row and board hash gives each board its own
    /// tone and ring phase.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 WoodPlanks(int x, int y)
    {
        const int planks = 8;
        const int plankPx = Size / planks;
        var row = y / plankPx;
        var ly = y % plankPx;
        var h = Hash(row, 0, 21);
        var joint = (int)(h % Size);
        // Distance to the right of the joint, wrapped around the tile. With joint 200 and x 10 it
        // is 66, so the pixel is in board 0, which continues across the tile edge.
        var shift = (x - joint + Size) % Size;
        var board = shift < Size / 2 ? 0 : 1;
        var hb = Hash(row, board, 22);
        float u = x * Px, v = y * Px;
        var tone = 0.85f + ((hb & 0xFF) / 255f * 0.3f);
        var warp = Fbm(u, v, 2, 8, 3, 23 + board) * 2.2f;
        var rings = MathF.Sin((((ly / (float)plankPx) * 5) + warp + ((hb >> 8 & 0xFF) / 40f)) * MathF.PI * 2);
        var grain = (Fbm(u, v, 4, 64, 2, 24) * 0.09f) + (rings * 0.07f) + (Grain(x, y, 25) * 0.02f);
        var wood = new Vector3(0.62f, 0.39f, 0.2f) * (tone + grain);
        wood = Vector3.Lerp(wood, new Vector3(0.4f, 0.25f, 0.14f), Math.Clamp(-Fbm(u, v, 3, 2, 26), 0, 1) * 0.4f);
        // Gaps between planks with a lit top edge and a shaded bottom edge.
        if (ly < 2)
            return new Vector3(0.1f, 0.06f, 0.035f);
        if (ly == 2)
            wood *= 1.18f;
        if (ly >= plankPx - 3)
            wood *= 0.75f;
        // Joints lie at shift 0 and shift 128. The smaller of the two distances is the distance to
        // the nearest joint, measured across the wrap.
        var jd = Math.Min(shift, Size - shift);
        var jd2 = Math.Abs(shift - (Size / 2));
        var jointDist = Math.Min(jd, jd2);
        if (jointDist < 1)
            return new Vector3(0.12f, 0.07f, 0.04f);
        if (jointDist < 3)
            wood *= 0.82f;
        // One nail on each side of both joints. These columns can fall outside 0..255, which the
        // wrapped dx allows for.
        foreach (var nx in new[] { joint + 5, joint - 6, joint + (Size / 2) + 5, joint + (Size / 2) - 6 })
        {
            // Shortest signed distance around the tile: x 2 and nx 253 give 5, not -251. A plain
            // difference would cut off nails at the tile edge.
            var dx = ((x - nx) % Size + Size + (Size / 2)) % Size - (Size / 2);
            var dy = ly - (plankPx / 2);
            var d2 = (dx * dx) + (dy * dy);
            if (d2 <= 4)
                return new Vector3(0.16f, 0.15f, 0.15f) * (d2 <= 1 ? 1.6f : 1f);
        }
        return wood;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Checker(int x, int y)
    {
        const int cell = 32;
        float u = x * Px, v = y * Px;
        // There are eight cells per side. An even number is needed for the colours to keep
        // alternating across the repeat.
        var dark = (((x / cell) + (y / cell)) & 1) == 0;
        var lx = x % cell;
        var ly = y % cell;
        var edge = Math.Min(Math.Min(lx, cell - 1 - lx), Math.Min(ly, cell - 1 - ly));
        var c = dark ? new Vector3(0.09f, 0.09f, 0.1f) : new Vector3(0.92f, 0.92f, 0.88f);
        var dirt = Math.Clamp((Fbm(u, v, 4, 4, 31) * 0.5f) + 0.3f, 0, 1);
        // Dirt is added to dark squares and multiplied into light ones. It lifts the near-black
        // from 0.09 to at most 0.14, while light squares lose up to 22%; multiplying both would
        // hardly show on the dark ones.
        c = dark ? c + new Vector3(0.05f * dirt) : c * (1 - (0.22f * dirt));
        c += new Vector3(Grain(x, y, 32) * 0.025f);
        var scuff = Fbm(u, v, 1, 12, 3, 33);
        if (scuff > 0.45f)
            c *= 0.8f;
        if (edge == 0)
            c *= 0.7f;
        else if (edge == 1)
            c *= 0.88f;
        return c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Hazard(int x, int y)
    {
        float u = x * Px, v = y * Px;
        // u + v makes the stripes diagonal. Crossing the tile adds 4 to s, a whole and even
        // number, so both stripe position and colour match at the seam.
        var s = (u + v) * 4;
        var stripe = s - MathF.Floor(s);
        var yellow = ((int)MathF.Floor(s) & 1) == 0;
        var metal = new Vector3(0.55f, 0.56f, 0.58f) * (0.9f + (Fbm(u, v, 2, 32, 2, 41) * 0.1f));
        var paint = yellow ? new Vector3(0.96f, 0.74f, 0.05f) : new Vector3(0.1f, 0.1f, 0.1f);
        paint *= 0.93f + (Fbm(u, v, 8, 3, 42) * 0.06f) + (Grain(x, y, 43) * 0.03f);
        // Converts the distance to the nearest stripe edge into pixels along a row: a stripe value
        // of 0.25 gives 0.25 / 4 × 256 = 16.
        var edgeDist = MathF.Min(stripe, 1 - stripe) / 4 * Size;
        var chip = Fbm(u, v, 16, 3, 44);
        // Paint chips anywhere the noise is very low, but within 4 pixels of a stripe edge a much
        // weaker dip is enough, so wear gathers at the edges.
        var worn = chip < -0.45f || (edgeDist < 4 && chip < 0.05f);
        var scratch = MathF.Abs(Fbm(u, v, 2, 6, 3, 45)) < 0.012f;
        var c = worn || scratch ? metal : paint;
        if (!worn && edgeDist < 1)
            c *= 0.8f;
        var grime = Math.Clamp(Fbm(u, v, 3, 3, 46), 0, 1);
        return c * (1 - (0.25f * grime));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 NeonGrid(int x, int y)
    {
        float u = x * Px, v = y * Px;
        var c = Vector3.Lerp(new Vector3(0.03f, 0.02f, 0.1f), new Vector3(0.12f, 0.03f, 0.2f), (Fbm(u, v, 2, 3, 51) * 0.5f) + 0.5f);
        c += new Vector3(Grain(x, y, 52) * 0.008f);
        // Distance to the nearest grid line, 0 to 16. Measuring both ways lets a line's glow
        // continue across the tile edge.
        var gx = Math.Min(x % 32, 32 - (x % 32));
        var gy = Math.Min(y % 32, 32 - (y % 32));
        var cyan = new Vector3(0f, 0.9f, 1f);
        var magenta = new Vector3(1f, 0.17f, 0.84f);
        var major = (x % 128 == 0 || y % 128 == 0) ? 1.6f : 1f;
        // Every fourth line is brighter, over the line and one pixel either side (remainders 127,
        // 0 and 1).
        var lineX = Glow(gx) * ((x % 128) < 2 || (x % 128) > 126 ? 1.6f : 1f);
        var lineY = Glow(gy) * ((y % 128) < 2 || (y % 128) > 126 ? 1.6f : 1f);
        c += (cyan * lineX) + (magenta * lineY * 0.9f);
        if (gx < 2 && gy < 2)
            c += new Vector3(0.8f) * major;
        if (y % 4 == 0)
            c *= 0.92f;
        return c;
    }

    /// <summary>
    /// A full-strength core, then a tight falloff plus a wide faint one: about 0.44 at 1 pixel and
    /// 0.01 at 16, so neighbouring lines barely add to each other.
    /// </summary>
    private static float Glow(int d) => d < 1 ? 1f : (MathF.Exp(-d / 2.2f) * 0.55f) + (MathF.Exp(-d / 8f) * 0.1f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Brick(int x, int y)
    {
        const int bw = 64;
        const int bh = 32;
        const int mortar = 4;
        var row = y / bh;
        // Odd rows shift by half a brick. Wrapping before the division gives both halves of a
        // brick split by the tile edge the same column, and so the same hashed colour: in row 1, x
        // 240 and x 0 are both column 0.
        var ox = (x + (row % 2 == 1 ? bw / 2 : 0)) % Size;
        var col = ox / bw;
        int lx = ox % bw, ly = y % bh;
        float u = x * Px, v = y * Px;
        var edge = Math.Min(Math.Min(lx, bw - 1 - lx), Math.Min(ly, bh - 1 - ly));
        var chip = Fbm(u, v, 16, 2, 61) * 3f;
        // Without noise the mortar takes the outer three pixels of a brick. The chip noise moves
        // that limit in and out for ragged edges. Returning here keeps brick tone, edge shading
        // and soot off the mortar.
        if (edge < mortar / 2f + 1 + chip)
        {
            var m = 0.66f + (Fbm(u, v, 32, 2, 62) * 0.06f) + (Grain(x, y, 63) * 0.05f);
            return new Vector3(m, m * 0.96f, m * 0.9f) * 0.95f;
        }
        var h = Hash(row, col, 64);
        var tone = 0.8f + ((h & 0xFF) / 255f * 0.35f);
        var hue = ((h >> 8) & 0xFF) / 255f;
        var c = Vector3.Lerp(new Vector3(0.62f, 0.24f, 0.16f), new Vector3(0.55f, 0.3f, 0.2f), hue) * tone;
        c *= 1 + (Fbm(u, v, 16, 3, 65) * 0.12f) + (Grain(x, y, 66) * 0.05f);
        // Goes from 0 at two pixels from the edge to 1 at seven, so the rim of a brick is up to
        // 20% darker than its middle.
        var ao = Math.Clamp((edge - (mortar / 2f)) / 5f, 0, 1);
        c *= 0.8f + (0.2f * ao);
        if (ly - (mortar / 2) < 3)
            c *= 1.08f;
        var soot = Math.Clamp(Fbm(u, v, 2, 2, 67), 0, 1);
        return c * (1 - (0.3f * soot));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 MetalPlate(int x, int y)
    {
        float u = x * Px, v = y * Px;
        var brushed = 0.5f + (Fbm(u, v, 2, 64, 2, 71) * 0.04f) + (Grain(x, y, 72) * 0.02f);
        var c = new Vector3(brushed * 0.98f, brushed, brushed * 1.04f);
        var h0 = TreadHeight(x, y);
        // Central differences of the height give the slope, which stands in for a surface normal.
        // Height rising towards larger x or y darkens the pixel and falling height brightens it,
        // which makes the lozenges look raised.
        var dx = TreadHeight(x + 1, y) - TreadHeight(x - 1, y);
        var dy = TreadHeight(x, y + 1) - TreadHeight(x, y - 1);
        var light = 1 + ((-dx - dy) * 0.9f);
        c *= light * (1 + (h0 * 0.12f));
        // A seam and rivets where plates meet.
        var ly = y % Size;
        if (ly < 2 || ly > Size - 3)
            c *= ly < 1 || ly > Size - 2 ? 0.45f : 1.25f;
        // Rivets sit every 64 columns, centred on row 0. The offsets make rx and ry negative just
        // before a centre, so row 255 gives ry = -1 and the rivet is whole across the seam. Drawn
        // after the seam, it covers it.
        var rx = ((x + 32) % 64) - 32;
        var ry = ((y + 12) % Size) - 12;
        var r2 = (rx * rx) + (ry * ry);
        if (r2 < 20)
        {
            var shade = 1.2f - ((rx + ry) * 0.06f);
            c = new Vector3(0.62f, 0.63f, 0.66f) * shade;
        }
        var grime = Math.Clamp(Fbm(u, v, 3, 3, 73), 0, 1);
        return c * (1 - (0.3f * grime));
    }

    /// <summary>Raised lozenges of a tread plate, alternating direction per cell.</summary>
    private static float TreadHeight(int x, int y)
    {
        // The slope samples reach x = -1 and x = 256. C# remainders keep the sign, so the second
        // step is needed to turn -1 into 255.
        x = ((x % Size) + Size) % Size;
        y = ((y % Size) + Size) % Size;
        const int cell = 32;
        int cx = x / cell, cy = y / cell;
        var lx = (x % cell) - (cell / 2) + 0.5f;
        var ly = (y % cell) - (cell / 2) + 0.5f;
        var flip = ((cx + cy) & 1) == 0 ? 1 : -1;
        var a = 0.7071f;
        // Rotates the cell-centred position by 45 degrees, with flip choosing which diagonal the
        // lozenge follows.
        var along = (lx * a) + (ly * a * flip);
        var across = (-lx * a * flip) + (ly * a);
        // t is the nearest point on a segment of half-length 8.5, so d is the signed distance to a
        // round-ended bar of radius 3.2. Height climbs from 0 at the outline to 1 at 1.8 pixels
        // inside, leaving a flat top and a bevel for the lighting to catch.
        var t = Math.Clamp(along, -8.5f, 8.5f);
        var d = MathF.Sqrt(((along - t) * (along - t)) + (across * across)) - 3.2f;
        return Math.Clamp(-d / 1.8f, 0, 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Grass(int x, int y)
    {
        float u = x * Px, v = y * Px;
        // Two light and two dark mowing bands per tile, each 64 rows high.
        var stripe = MathF.Sin(v * MathF.Tau * 2) > 0 ? 1.08f : 0.92f;
        var blades = Fbm(u, v, 64, 16, 2, 81) * 0.18f;
        var c = new Vector3(0.27f, 0.55f, 0.18f) * (stripe + blades + (Fbm(u, v, 4, 3, 82) * 0.08f) + (Grain(x, y, 83) * 0.06f));
        var tips = Hash01(x, y, 84);
        if (tips > 0.93f)
            c = Vector3.Lerp(c, new Vector3(0.55f, 0.78f, 0.3f), 0.6f);
        else if (tips < 0.06f)
            c *= 0.7f;
        var dirt = Fbm(u, v, 3, 3, 85);
        // Soil blends in gradually past the threshold: noise of 0.5 gives a weight of 0.48. The
        // cap of 0.85 lets some grass colour remain.
        if (dirt > 0.42f)
            c = Vector3.Lerp(c, new Vector3(0.38f, 0.28f, 0.16f) * (0.9f + (Grain(x, y, 86) * 0.1f)), Math.Clamp((dirt - 0.42f) * 6, 0, 0.85f));
        Cellular(u, v, 14, 87, out var f1, out _, out var id);
        // Flowers appear only for ids whose low three bits are zero, one value in eight. The next
        // bit picks the colour, so the choice does not depend on that test.
        if (f1 < 0.07f && (id & 7) == 0)
            c = (id & 8) == 0 ? new Vector3(0.98f, 0.96f, 0.9f) : new Vector3(1f, 0.85f, 0.2f);
        return c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Candy(int x, int y)
    {
        float u = x * Px, v = y * Px;
        var s = (u - v) * 5;
        // Floor keeps t in 0..1 for negative s as well: -0.3 gives 0.7. u - v is negative over
        // half the tile, so a remainder would break the bands there.
        var t = s - MathF.Floor(s);
        var red = new Vector3(0.91f, 0.16f, 0.3f);
        var pink = new Vector3(1f, 0.62f, 0.75f);
        var white = new Vector3(0.99f, 0.96f, 0.96f);
        var c = t < 0.42f ? red : t < 0.5f ? white : t < 0.58f ? pink : white;
        var bandEdge = MathF.Min(MathF.Abs(t - 0.42f), MathF.Min(MathF.Abs(t - 0.58f), MathF.Min(t, 1 - t))) / 5 * Size;
        if (bandEdge < 1)
            c = Vector3.Lerp(c, white, 0.4f);
        // A tube-like sheen across the ramp.
        var sheen = MathF.Pow(MathF.Max(0, MathF.Cos((u - 0.3f) * MathF.Tau)), 18) * 0.35f;
        // Strongest at u = 0.3, where it blends 35% towards white. Clamping the cosine at zero
        // before the power matters: 18 is even, so negative values would raise a second highlight
        // at u = 0.8.
        c = Vector3.Lerp(c, Vector3.One, sheen);
        c *= 0.95f + (Fbm(u, v, 8, 2, 91) * 0.04f);
        if (Hash01(x, y, 92) > 0.985f)
            c = Vector3.Lerp(c, Vector3.One, 0.8f);
        return c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Ice(int x, int y)
    {
        float u = x * Px, v = y * Px;
        var depth = (Fbm(u, v, 3, 4, 101) * 0.5f) + 0.5f;
        var c = Vector3.Lerp(new Vector3(0.8f, 0.93f, 0.98f), new Vector3(0.42f, 0.7f, 0.88f), depth);
        Cellular(u, v, 4, 102, out var a1, out var a2, out _);
        var deep = a2 - a1;
        // The blend fades from half strength on the cell border to nothing at 0.04; a gap of 0.01
        // gives 0.375. This makes soft deep cracks, while the next layer draws thin white ones.
        if (deep < 0.04f)
            c = Vector3.Lerp(c, new Vector3(0.3f, 0.55f, 0.75f), (0.04f - deep) / 0.04f * 0.5f);
        // Noise nudges u before the lookup, so these cracks bend instead of following straight
        // cell borders.
        Cellular(u + (Fbm(u, v, 4, 2, 103) * 0.01f), v, 7, 104, out var b1, out var b2, out _);
        if (b2 - b1 < 0.018f)
            c = Vector3.Lerp(c, Vector3.One, 0.75f);
        var frost = Fbm(u, v, 32, 2, 105);
        c = Vector3.Lerp(c, Vector3.One, Math.Clamp(frost, 0, 1) * 0.35f);
        var streak = MathF.Pow(MathF.Max(0, MathF.Sin(((u + v) * MathF.Tau * 3) + (Fbm(u, v, 2, 2, 106) * 2))), 24);
        // The high power narrows three diagonal waves into thin streaks. The sine is clamped at
        // zero first because the even power would otherwise double their number.
        c = Vector3.Lerp(c, Vector3.One, streak * 0.25f);
        c += new Vector3(Grain(x, y, 107) * 0.015f);
        return c;
    }

    /// <summary>The skin on a ramp seen from behind, on a sky card with rounded corners.</summary>
    internal static Sprite BuildThumbnail(int index, Texture skin)
    {
        const int size = 128;
        var name = "RampThumb_" + index;
        // The drawing callback holds on to the skin and reads its pixels when it runs.
        return new Sprite(name, ContentCanvas.Deferred(name, size, size, canvas => DrawThumbnail(canvas, skin)));
    }

    private static void DrawThumbnail(ContentCanvas canvas, Texture skin)
    {
        var card = ContentShape.Box(64, 64, 60, 60, 18);
        // Later fills cover earlier ones, so of this enlarged dark shape only the rim around the
        // card stays visible.
        canvas.Fill(card.Offset(3), 0x2A2233);
        canvas.Fill(card, ContentCanvas.Vertical(0x7FD3FF, 0xD8F1FF, 6, 80));
        // Intersecting with the card keeps the ground inside the rounded corners.
        canvas.Fill(card.Intersect(ContentShape.Box(64, 104, 64, 24)), ContentCanvas.Vertical(0x7CC35A, 0x4E9A35, 80, 124));
        // Perspective: near edge wide at the bottom, far edge narrow near the horizon.
        const float top = 26, bottom = 118, nearHalf = 46, farHalf = 12;
        var ramp = ContentShape.Polygon(64 - farHalf, top, 64 + farHalf, top, 64 + nearHalf, bottom, 64 - nearHalf, bottom).Intersect(card);
        canvas.Fill(ramp.Offset(2.5f).Intersect(card), 0x2A2233);
        canvas.Fill(ramp, (x, y) =>
        {
            var t = (y - top) / (bottom - top);
            // 1/z interpolation across the depth of the ramp.
            var zNear = 1f;
            // The depth ratio equals the width ratio, 46 / 12 ≈ 3.83, so the texture shortens with
            // distance at the same rate as the ramp narrows. Changing it separately would distort
            // the pattern.
            var zFar = nearHalf / farHalf;
            // 1/z, unlike z, is linear on screen. At t = 0.5 it is about 0.63, so depthV is about
            // 0.21: the lower half of the picture covers only the nearest fifth of the ramp.
            var invZ = (1 / zFar) + ((1 / zNear) - (1 / zFar)) * t;
            var depthV = ((1 / invZ) - zNear) / (zFar - zNear);
            var half = farHalf + ((nearHalf - farHalf) * t);
            // Maps the ramp's left edge at this height to 0 and its right edge to 1. The clamp
            // below keeps samples just outside the edges on the border texels.
            var uu = (x - 64 + half) / (2 * half);
            var vv = depthV * 3f;
            var tx = Math.Clamp((int)(uu * skin.Width), 0, skin.Width - 1);
            // Three repeats fit along the ramp, so the row wraps. The second remainder covers
            // samples slightly below the near edge, where depthV is negative.
            var ty = (((int)(vv * skin.Height) % skin.Height) + skin.Height) % skin.Height;
            var i = ((ty * skin.Width) + tx) * 4;
            // Distant pixels are up to 35% blended into a pale sky colour, while shade darkens
            // them by up to 15% before the blend.
            var fog = depthV * 0.35f;
            var shade = 0.85f + (0.15f * t);
            return new Vector4(
                Lerp(skin.Pixels[i] / 255f * shade, 0.84f, fog),
                Lerp(skin.Pixels[i + 1] / 255f * shade, 0.93f, fog),
                Lerp(skin.Pixels[i + 2] / 255f * shade, 1f, fog),
                1);
        });
        // Drawn last so that the gloss lies over sky, ground and ramp alike.
        canvas.Gloss(card, 0.25f);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
