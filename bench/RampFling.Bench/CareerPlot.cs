/*
 * Draws three stacked panels over one shared jump axis into a single pixel buffer, then saves it
 * as a PNG. Write works out the scales and calls its local function Panel once per row, for
 * distance, coins and boost step. Panel lays down background, grid, ticks and first-clear lines
 * before the data, because later drawing covers earlier. The nested functions share the buffer and
 * the plot size through capture, so those must be set before the first call.
 */
using RampFling.Career;

namespace RampFling.Bench;

/// <summary>
/// The career as a picture, jump number across: the distance of each jump (a dot, red when it ended in water,
/// with the level's target in grey), the coins after it, and the boost step it flew with. A vertical line marks
/// each level's first clear, numbered with the level's index. Drawn with the balance plot's pens.
/// </summary>
internal static class CareerPlot
{
    private const int Width = 1400;
    private const int PanelH = 220;
    private const int Margin = 34;

    private static readonly (byte R, byte G, byte B) Ink = (90, 90, 90);
    private static readonly (byte R, byte G, byte B) Grid = (225, 225, 225);

    public static void Write(string path, CareerResult result)
    {
        var jumps = result.Jumps;
        var height = 3 * PanelH;
        var img = new byte[Width * height * 4];
        BalancePlot.Fill(img, Width, 0, 0, Width, height, (255, 255, 255));
        // At least 1, so a career without jumps still gets axes.
        var n = Math.Max(jumps.Count, 1);
        var pw = Width - Margin - 12;
        var ph = PanelH - 12 - Margin;
        // Jump 1 lands on the left edge at 34 and jump n on the right edge at 34 + 1354 = 1388.
        // The inner Math.Max avoids dividing by zero when there is only one jump.
        int X(int jump) => Margin + (int)((jump - 1) / (float)Math.Max(n - 1, 1) * pw);

        // Including the last meter value keeps that target inside the panel even when no jump came
        // near it.
        var distanceTop = Math.Max(jumps.Count == 0 ? 1 : jumps.Max(j => j.Line.Distance), GlobalVariables.MeterValues[^1]);
        var coinsTop = Math.Max(jumps.Count == 0 ? 1 : jumps.Max(j => j.After.Coins), 1);
        // The colour turns on the end reason "rest": every other reason gets the second colour.
        // The clamp keeps the level a valid index for its target.
        Panel(0, distanceTop, 500, j => j.Line.Distance, j => j.Line.EndReason == "rest" ? BalancePlot.Palette[0] : BalancePlot.Palette[3], j => GlobalVariables.MeterValues[Math.Clamp(j.Line.Level, 0, GlobalVariables.LevelCount - 1)]);
        Panel(1, coinsTop, Grain(coinsTop), j => j.After.Coins, _ => BalancePlot.Palette[1], null);
        Panel(2, GlobalVariables.MaxUpgrade, 8, j => j.After.Upgrade, _ => BalancePlot.Palette[2], null);
        PngWriter.Write(path, Width, height, img);

        // A null target also changes the style: those panels join their points with lines, while
        // the distance panel shows separate dots over target marks.
        void Panel(int row, float top, float grain, Func<CareerJump, float> value, Func<CareerJump, (byte, byte, byte)> colour, Func<CareerJump, float>? target)
        {
            var oy = (row * PanelH) + 8;
            // Leaves 5% headroom and rounds up to a whole grid step: a top of 1000 with a grain of
            // 500 gives 1050 / 500 = 2.1, so 3 steps and a yMax of 1500.
            var yMax = MathF.Ceiling(top * 1.05f / grain) * grain;
            // Pixel rows grow downwards, so 0 maps to the panel's bottom and yMax to its top;
            // values outside are clamped to the edge.
            int Y(float v) => oy + ph - (int)(Math.Clamp(v / yMax, 0, 1) * ph);

            BalancePlot.Fill(img, Width, Margin, oy, pw, ph, (246, 246, 246));
            for (var v = 0f; v <= yMax; v += grain)
            {
                BalancePlot.Line(img, Width, Margin, Y(v), Margin + pw, Y(v), Grid);
                BalancePlot.Number(img, Width, 2, Y(v) - 2, (int)MathF.Round(v), Ink);
            }
            // With wider steps the first label is the step itself: 120 jumps are marked at 50 and
            // 100.
            for (var j = Step(n) == 1 ? 1 : Step(n); j <= n; j += Step(n))
            {
                BalancePlot.Line(img, Width, X(j), oy + ph, X(j), oy + ph + 3, Ink);
                BalancePlot.Number(img, Width, X(j) - 4, oy + ph + 6, j, Ink);
            }
            foreach (var clear in result.FirstClears)
            {
                BalancePlot.Line(img, Width, X(clear.Jump), oy, X(clear.Jump), oy + ph, (160, 160, 160));
                if (row == 0)
                    BalancePlot.Number(img, Width, X(clear.Jump) + 2, oy + 2, clear.Level, (0, 0, 0), 2);
            }
            (int X, int Y)? last = null;
            foreach (var jump in jumps)
            {
                if (target is not null)
                    BalancePlot.Fill(img, Width, X(jump.Number), Y(target(jump)), 1, 2, (120, 120, 120));
                var p = (X(jump.Number), Y(value(jump)));
                if (target is null && last is { } q)
                    BalancePlot.Line(img, Width, q.X, q.Y, p.Item1, p.Item2, colour(jump));
                BalancePlot.Fill(img, Width, p.Item1 - 1, p.Item2 - 1, 3, 3, colour(jump));
                // Jumps with broken rules get a red mark at the bottom edge of each panel,
                // whatever their value.
                if (jump.Breaks.Count > 0)
                    BalancePlot.Fill(img, Width, p.Item1 - 1, oy + ph - 4, 3, 4, (214, 39, 40));
                last = p;
            }
        }
    }

    /// <summary>A round grid spacing that gives four to ten lines up to <paramref name="top"/>.</summary>
    private static float Grain(float top)
    {
        // Starts at the power of ten at or below the top and halves it until four steps fit: 1500
        // goes 1000, 500, 250, which gives six. The floor of 1 keeps the logarithm defined for
        // zero.
        var grain = MathF.Pow(10, MathF.Floor(MathF.Log10(Math.Max(top, 1))));
        while (top / grain < 4)
            grain /= 2;
        return grain;
    }

    /// <summary>
    /// Spacing of the jump labels: 20 jumps label each one, 100 give ten labels, 2000 give twenty.
    /// </summary>
    private static int Step(int n) => n <= 20 ? 1 : n <= 100 ? 10 : n <= 500 ? 50 : 100;
}
