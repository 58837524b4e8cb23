/*
 * Draws the results of a balance run into one RGBA byte buffer in memory and hands it to PngWriter
 * at the end. Write lays out the panels four to a row, scales every panel to the same distance
 * axis so that levels can be compared by eye, then adds curves and a colour legend. Text and
 * shapes all go through Number, Fill and Line, which end in Put. Later drawing overwrites earlier
 * drawing, so the order is background, grid, target, curves.
 */
namespace RampFling.Bench;

/// <summary>
/// The distance table as a picture: one panel per level (distance up, boost step 0-64 across), one line per
/// vehicle (mean over seeds), the level's target as a grey line, a dot where the jump cleared the level.
/// </summary>
internal static class BalancePlot
{
    /// <summary>
    /// Each panel keeps Margin pixels free on the left for distance numbers and at the bottom for
    /// step numbers, and 8 on the other two sides, which leaves 324 by 204 pixels for the curves.
    /// </summary>
    private const int PanelW = 360;
    private const int PanelH = 240;
    private const int Columns = 4;
    private const int Margin = 28;

    /// <summary>
    /// Indexed by vehicle number, not by position in the table, so a vehicle keeps its colour when
    /// only some vehicles are played.
    /// </summary>
    internal static readonly (byte R, byte G, byte B)[] Palette =
    [
        (31, 119, 180), (255, 127, 14), (44, 160, 44), (214, 39, 40), (148, 103, 189), (140, 86, 75),
        (227, 119, 194), (127, 127, 127), (188, 189, 34), (23, 190, 207), (0, 0, 0), (255, 215, 0),
    ];

    /// <summary>3x5 digits, one row of three bits per line, for the axis numbers.</summary>
    private static readonly int[][] Digits =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 1, 1], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    public static void Write(string path, IReadOnlyList<BalanceResult> results)
    {
        var levels = results.Select(r => r.Job.Level).Distinct().Order().ToArray();
        var vehicles = results.Select(r => r.Job.Vehicle).Distinct().Order().ToArray();
        var steps = results.Select(r => r.Job.Step).Distinct().Order().ToArray();
        // Rounds up so a partly filled row still gets space: 11 levels give (11 + 3) / 4 = 3 rows.
        var rows = (levels.Length + Columns - 1) / Columns;
        var width = Columns * PanelW;
        var height = rows * PanelH;
        var img = new byte[width * height * 4];
        Fill(img, width, 0, 0, width, height, (255, 255, 255));

        // Max throws on an empty sequence, hence the guard. The last meter value keeps a target in
        // view even when all jumps fall short, and 5% headroom is added before rounding up to the
        // next 500: 1900 becomes 1995, then 2000.
        var top = Math.Max(results.Count == 0 ? 1 : results.Max(r => r.Distance), GlobalVariables.MeterValues[^1]) * 1.05f;
        var yMax = MathF.Ceiling(top / 500f) * 500f;
        for (var k = 0; k < levels.Length; k++)
        {
            var level = levels[k];
            var ox = (k % Columns) * PanelW;
            var oy = (k / Columns) * PanelH;
            var px0 = ox + Margin;
            var py0 = oy + 8;
            var pw = PanelW - Margin - 8;
            var ph = PanelH - 8 - Margin;
            // The axis is fixed at 0 to 64 whatever steps were played, so step 16 lies a quarter
            // of the way across, 81 pixels in.
            int X(float step) => px0 + (int)(step / 64f * pw);
            // Image rows count downwards, so the height is subtracted from the bottom edge; the
            // clamp keeps distances inside the panel.
            int Y(float d) => py0 + ph - (int)(Math.Clamp(d / yMax, 0, 1) * ph);

            Fill(img, width, px0, py0, pw, ph, (246, 246, 246));
            for (var d = 500f; d < yMax; d += 500f)
                Line(img, width, px0, Y(d), px0 + pw, Y(d), (225, 225, 225));
            for (var s = 0; s <= 64; s += 16)
            {
                Line(img, width, X(s), py0, X(s), py0 + ph, (225, 225, 225));
                Number(img, width, X(s) - 4, py0 + ph + 4, s, (90, 90, 90));
            }
            // Labels are in hundreds of metres to fit the narrow margin: 1000 is drawn as 10.
            for (var d = 0f; d <= yMax; d += 1000f)
                Number(img, width, ox + 2, Y(d) - 2, (int)(d / 100), (90, 90, 90));
            var target = GlobalVariables.MeterValues[level];
            Line(img, width, px0, Y(target), px0 + pw, Y(target), (120, 120, 120));
            // A second line one pixel lower makes the target thicker than the grid.
            Line(img, width, px0, Y(target) + 1, px0 + pw, Y(target) + 1, (120, 120, 120));
            Number(img, width, px0 + pw - 16, py0 + 3, level + 1, (0, 0, 0), 2);

            for (var vi = 0; vi < vehicles.Length; vi++)
            {
                var colour = Palette[vehicles[vi] % Palette.Length];
                (int X, int Y)? last = null;
                foreach (var s in steps)
                {
                    // One entry per seed. A step without results is skipped and last stays as it
                    // was, so the curve bridges the gap.
                    var at = results.Where(r => r.Job.Level == level && r.Job.Vehicle == vehicles[vi] && r.Job.Step == s).ToArray();
                    if (at.Length == 0)
                        continue;
                    var p = (X(s), Y(at.Average(r => r.Distance)));
                    if (last is { } q)
                        Line(img, width, q.X, q.Y, p.Item1, p.Item2, colour);
                    // The same rule as BalanceSummary.FirstCleared: 1 of 2 seeds earns a dot, 1 of
                    // 3 does not.
                    if (at.Count(r => r.Cleared) * 2 >= at.Length)
                        Fill(img, width, p.Item1 - 2, p.Item2 - 2, 5, 5, colour);
                    last = p;
                }
            }
        }

        // The vehicle colours, in order, as a legend in the spare corner.
        for (var vi = 0; vi < vehicles.Length; vi++)
        {
            // Starts in the first unused column of the last row, or in the last column when that
            // row is full. With 11 levels this is column 3, so x is 1100; entries run down in
            // sixes, and the seventh starts 120 pixels further right.
            var x = ((levels.Length % Columns == 0 ? Columns - 1 : levels.Length % Columns) * PanelW) + 20 + ((vi / 6) * 120);
            var y = ((rows - 1) * PanelH) + 20 + ((vi % 6) * 24);
            if (x + 100 > width)
                continue;
            Fill(img, width, x, y, 30, 6, Palette[vehicles[vi] % Palette.Length]);
            Number(img, width, x + 40, y - 2, vehicles[vi], (0, 0, 0), 2);
        }
        PngWriter.Write(path, width, height, img);
    }

    /// <summary>
    /// Digits only holds 0 to 9, so the sign is dropped. The highest of the three bits is the left
    /// pixel: a row of 5 lights left and right. Each digit advances 4 * scale, one column of it
    /// blank.
    /// </summary>
    internal static void Number(byte[] img, int width, int x, int y, int value, (byte, byte, byte) c, int scale = 1)
    {
        var text = Math.Abs(value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var ch in text)
        {
            var glyph = Digits[ch - '0'];
            for (var row = 0; row < 5; row++)
            {
                for (var col = 0; col < 3; col++)
                {
                    if ((glyph[row] & (4 >> col)) != 0)
                        Fill(img, width, x + (col * scale), y + (row * scale), scale, scale, c);
                }
            }
            x += 4 * scale;
        }
    }

    /// <summary>
    /// Clips the rectangle to the image, so callers may pass one that hangs over an edge. The
    /// height is worked out from the buffer length at four bytes a pixel.
    /// </summary>
    internal static void Fill(byte[] img, int width, int x, int y, int w, int h, (byte R, byte G, byte B) c)
    {
        var height = img.Length / 4 / width;
        for (var j = Math.Max(0, y); j < Math.Min(height, y + h); j++)
        {
            for (var i = Math.Max(0, x); i < Math.Min(width, x + w); i++)
                Put(img, width, i, j, c);
        }
    }

    /// <summary>
    /// Takes one step per pixel along the longer axis, so the line has no gaps: from (0,0) to (4,2)
    /// it takes 4 steps and passes (2,1). Equal end points give n = 0; the Max avoids dividing by
    /// zero and one pixel is still drawn.
    /// </summary>
    internal static void Line(byte[] img, int width, int x0, int y0, int x1, int y1, (byte R, byte G, byte B) c)
    {
        var height = img.Length / 4 / width;
        var n = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (var i = 0; i <= n; i++)
        {
            var x = x0 + ((x1 - x0) * i / Math.Max(n, 1));
            var y = y0 + ((y1 - y0) * i / Math.Max(n, 1));
            if (x >= 0 && y >= 0 && x < width && y < height)
                Put(img, width, x, y, c);
        }
    }

    /// <summary>
    /// Does no bounds check: an x beyond the width would land in the next row, so callers must clip
    /// first.
    /// </summary>
    private static void Put(byte[] img, int width, int x, int y, (byte R, byte G, byte B) c)
    {
        var o = ((y * width) + x) * 4;
        img[o] = c.R;
        img[o + 1] = c.G;
        img[o + 2] = c.B;
        img[o + 3] = 255;
    }
}
