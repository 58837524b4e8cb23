using System.Globalization;

namespace RampFling.Bench;

/// <summary>One row of the app's <c>--frame-stats</c> CSV.</summary>
internal readonly record struct FrameRow(int Frame, double CpuMs, long Bytes, int Gen0, double PhysicsMs, string Phase, double GameSeconds)
{
    // Rows from a build that did not write the frame's game time ran on 1/60 s frames.
    private const double OldFrameSeconds = 1.0 / 60.0;

    public static List<FrameRow> Read(string path)
    {
        var rows = new List<FrameRow>();
        using var reader = new StreamReader(path);
        var header = reader.ReadLine() ?? "";
        if (!header.StartsWith("frame,cpu_ms,allocated_bytes,gen0,physics_ms,phase", StringComparison.Ordinal))
            throw new InvalidDataException($"{path}: not the frame-stats layout this harness reads (header '{header}')");
        while (reader.ReadLine() is { } line)
        {
            var f = line.Split(',');
            if (f.Length < 6)
                continue;
            rows.Add(new FrameRow(
                int.Parse(f[0], CultureInfo.InvariantCulture),
                double.Parse(f[1], CultureInfo.InvariantCulture),
                long.Parse(f[2], CultureInfo.InvariantCulture),
                int.Parse(f[3], CultureInfo.InvariantCulture),
                double.Parse(f[4], CultureInfo.InvariantCulture),
                f[5],
                f.Length > 6 ? double.Parse(f[6], CultureInfo.InvariantCulture) / 1000 : OldFrameSeconds));
        }
        return rows;
    }
}

/// <summary>
/// A run's frames cut where the app's phase column says: the start-up (up to the first game scene's first
/// playable frame), then each jump (menu to the next load), each reload between two jumps.
/// </summary>
internal sealed class FrameTimeline
{
    public const string Loading = "loading";

    public FrameTimeline(List<FrameRow> rows)
    {
        Rows = rows;
        var i = 0;
        // Everything before the first game-scene frame past the loads: the service host, the loading scene, the first build.
        while (i < rows.Count && (rows[i].Phase == "boot" || rows[i].Phase == Loading))
            i++;
        StartUp = new Range(0, i);
        while (i < rows.Count)
        {
            var jumpStart = i;
            while (i < rows.Count && rows[i].Phase != Loading)
                i++;
            Jumps.Add(new Range(jumpStart, i));
            var loadStart = i;
            while (i < rows.Count && rows[i].Phase == Loading)
                i++;
            if (i > loadStart)
                Reloads.Add(new Range(loadStart, i));
        }
    }

    public List<FrameRow> Rows { get; }

    public Range StartUp { get; }

    public List<Range> Jumps { get; } = [];

    /// <summary>Loads that lead into another jump (a run that ends on a load does not count it).</summary>
    public List<Range> Reloads { get; } = [];

    public IEnumerable<FrameRow> In(Range r) => Rows.Take(r);

    /// <summary>Everything after the first jump: later reloads and jumps, the warm steady state.</summary>
    public IEnumerable<FrameRow> AfterFirstJump => Jumps.Count < 2 ? [] : Rows.Skip(Jumps[0].End.Value);

    /// <summary>The frames of the flight and landing of every jump after the first.</summary>
    public IEnumerable<FrameRow> WarmFlight => AfterFirstJump.Where(r => IsFlight(r.Phase));

    public static bool IsFlight(string phase) => phase is "flight" or "landed";

    /// <summary>Simulated seconds per wall second over <paramref name="rows"/> (frames are back to back headless).</summary>
    public static double Realtime(IEnumerable<FrameRow> rows)
    {
        var game = 0.0;
        var ms = 0.0;
        foreach (var r in rows)
        {
            game += r.GameSeconds;
            ms += r.CpuMs;
        }
        return ms > 0 ? game / (ms / 1000.0) : double.NaN;
    }

    public static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
            return double.NaN;
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
