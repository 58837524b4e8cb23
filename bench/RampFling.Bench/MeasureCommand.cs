/*
 * Measures the built game from outside and prints one table of figures with their verdicts. Run
 * parses the options, finds the app through MeasureApp, then calls one method per group of
 * figures; these launch the app or the bench as child processes, except Micro, which runs
 * BenchmarkDotNet in this process. The groups share a work directory for their files and two lists
 * that they append to: rows for the table and notes for the detail above it, so call order is
 * print order. A run that fails becomes a FAIL row and the later groups still run. Headless and
 * Window read the app's frame CSV through FrameRow, and Headless cuts it into jumps and reloads
 * with FrameTimeline.
 */
using System.Globalization;

namespace RampFling.Bench;

/// <summary>
/// <c>measure</c>: one table of the game's speed, memory and start-up figures against their targets.
/// Whole-process runs of the built app for the jump, window, start and reload figures (the app's
/// <c>--frame-stats</c> phase column cuts them), BenchmarkDotNet for the file writes.
/// The app is the player's build (self-contained, one file, ReadyToRun), as shipped; <c>--jit</c> measures the plain build instead.
/// Usage: <c>measure [--jumps N] [--starts N] [--memory-jumps N] [--seed N] [--no-window] [--window-only] [--no-micro] [--no-build] [--jit] [--app PATH] [--keep DIR]</c>.
/// </summary>
internal static partial class MeasureCommand
{
    /// <summary>
    /// The one lower bound here: a figure passes at or above it. The constants below are upper
    /// limits.
    /// </summary>
    private const double RealtimeTarget = 200;
    /// <summary>
    /// Shares are fractions of summed CPU time from 0 to 1, multiplied by 100 only for printing.
    /// </summary>
    private const double OutsideShareTarget = 0.25;
    private const double LandedTargetMs = 0.20;
    private const double ResultPhysicsShareTarget = 0.15;
    private const double WindowP99OverMedianTarget = 1.3;
    private const double WindowRefTarget = 1.15;
    private const double HeadlessStartTargetMs = 500;
    private const double WindowStartTargetMs = 1200;
    private const double ReloadTargetMs = 60;
    private const double HeadlessRssTargetMiB = 150;
    private const double WindowRssTargetMiB = 300;

    /// <summary>
    /// The cells are finished text that Print only pads. Result holds pass, FAIL, info for a figure
    /// without a target, or a skip or FAIL with its reason.
    /// </summary>
    private sealed record Row(string Figure, string Value, string Target, string Result);

    /// <summary>
    /// The exit code tells whether a table was made, not whether the targets were met: 2 for a bad
    /// option, 1 when the app can't be located, and 0 once the table is printed, even with FAIL
    /// rows in it.
    /// </summary>
    public static int Run(string[] args)
    {
        var jumps = 4;
        var starts = 3;
        var memoryJumps = 50;
        var seed = 3;
        var window = true;
        var headless = true;
        var micro = true;
        var build = true;
        var readyToRun = true;
        string? app = null;
        string? keep = null;
        for (var i = 0; i < args.Length; i++)
        {
            // A value that is missing, unreadable or out of range fails its case's when clause and
            // falls through to default. For example, "--jumps 1" fails j >= 2, so the message
            // names --jumps and the exit code is 2.
            switch (args[i])
            {
                // Two is the minimum because the warm figures start after the first jump; with a
                // single one FrameTimeline.AfterFirstJump is empty.
                case "--jumps" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var j) && j >= 2:
                    jumps = j;
                    i++;
                    break;
                case "--starts" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s >= 1:
                    starts = s;
                    i++;
                    break;
                // Zero is accepted here and makes Memory write a skip row instead of launching the
                // app.
                case "--memory-jumps" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var mj) && mj >= 0:
                    memoryJumps = mj;
                    i++;
                    break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n):
                    seed = n;
                    i++;
                    break;
                case "--no-window":
                    window = false;
                    break;
                case "--window-only":
                    headless = false;
                    micro = false;
                    break;
                case "--no-micro":
                    micro = false;
                    break;
                case "--no-build":
                    build = false;
                    break;
                case "--jit":
                    readyToRun = false;
                    break;
                case "--app" when i + 1 < args.Length:
                    // The increment takes the path and steps past it in one go, so the loop does
                    // not read the path as an option.
                    app = args[++i];
                    break;
                case "--keep" when i + 1 < args.Length:
                    keep = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"measure: bad option '{args[i]}' (--jumps N>=2, --starts N>=1, --memory-jumps N>=0, --seed N, --no-window, --window-only, --no-micro, --no-build, --jit, --app PATH, --keep DIR)");
                    return 2;
            }
        }

        MeasureApp target;
        try
        {
            // This comes before the work directory is created, so a failed lookup returns without
            // leaving a temporary directory behind.
            target = MeasureApp.Locate(app, build, readyToRun);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        // A directory given with --keep belongs to the user and stays after the run; the temporary
        // one is removed in the finally block below.
        var work = keep is not null ? Directory.CreateDirectory(keep).FullName : Directory.CreateTempSubdirectory("rampfling-measure-").FullName;
        var rows = new List<Row>();
        var notes = new List<string>();
        // There is no catch: an exception, such as the one FrameRow.Read throws on an unknown CSV
        // header, still cleans up the temporary directory but then leaves Run without printing a
        // table.
        try
        {
            if (headless)
            {
                Headless(target, work, jumps, seed, rows, notes);
                Starts(target, work, starts, rows, notes, windowed: false, wrapper: null);
                Memory(target, work, memoryJumps, seed, rows);
            }
            if (window)
            {
                // The second value has two uses: the reason for skipping when there is no wrapper,
                // and otherwise a description of the display for progress lines and notes.
                var (wrapper, how) = MeasureApp.WindowWrapper();
                if (wrapper is null)
                {
                    rows.Add(new Row("window frame CPU p99 / median, flight", "-", $"<= {WindowP99OverMedianTarget}", "skip: " + how));
                    rows.Add(new Row("cold start to menu, windowed", "-", $"<= {WindowStartTargetMs:0} ms", "skip: " + how));
                    rows.Add(new Row("resident memory, windowed", "-", $"<= {WindowRssTargetMiB:0} MiB", "skip: " + how));
                }
                else
                {
                    Window(target, work, seed, wrapper, how, rows, notes);
                    Starts(target, work, starts, rows, notes, windowed: true, wrapper);
                }
            }
            else
            {
                rows.Add(new Row("window figures", "-", "-", "skip: --no-window"));
            }
            // WindowRef looks up the wrapper itself and writes its own skip row, so it is called
            // even when the branch above found no display.
            if (window)
                WindowRef(rows, notes);
            if (micro)
                Micro(work, rows, notes);
            else
                rows.Add(new Row("settings write, mission save", "-", "-", "skip: --no-micro"));
        }
        finally
        {
            if (keep is null)
                MeasureApp.TryDelete(work);
        }

        // Progress messages go to the error stream, so redirected standard output holds just the
        // notes, the app line and the table.
        Console.WriteLine();
        foreach (var n in notes)
            Console.WriteLine(n);
        Console.WriteLine();
        Console.WriteLine(app is not null ? $"app: {app}" : readyToRun ? "app: the player's build (self-contained, one file, ReadyToRun), as shipped (--jit for the plain build)" : "app: the plain Release build (JIT)");
        Print(rows);
        if (keep is not null)
            Console.WriteLine($"runs kept in {work}");
        return 0;
    }

    /// <summary>
    /// Takes all its figures from one run with a fixed level, vehicle and ramp, so that two builds
    /// given the same seed and jump count can be compared. A failed run adds a single FAIL row in
    /// place of the figures.
    /// </summary>
    private static void Headless(MeasureApp app, string work, int jumps, int seed, List<Row> rows, List<string> notes)
    {
        var dir = Path.Combine(work, "headless");
        Directory.CreateDirectory(dir);
        var csv = Path.Combine(dir, "frames.csv");
        Console.Error.WriteLine($"measure: {jumps} bot jumps headless...");
        var run = app.Run(["--headless", "--autoplay", "--jumps", Str(jumps), "--seed", Str(seed), "--level", "0", "--vehicle", "0", "--ramp", "0",
            "--data-dir", Path.Combine(dir, "data"), "--frame-stats", csv, "--report", Path.Combine(dir, "jumps.jsonl")]);
        // A run that exits with 0 but wrote no CSV also counts as failed, and its row then reads
        // "FAIL: exit 0".
        if (run.ExitCode != 0 || !File.Exists(csv))
        {
            rows.Add(new Row("headless bot jumps", "-", "-", $"FAIL: exit {run.ExitCode}"));
            notes.Add("headless run output:\n" + run.Tail());
            return;
        }
        var t = new FrameTimeline(FrameRow.Read(csv));
        // The code below needs this guard: it indexes Jumps[0] and takes its warm figures from the
        // frames after that jump.
        if (t.Jumps.Count < 2)
        {
            rows.Add(new Row("headless bot jumps", "-", "-", $"FAIL: {t.Jumps.Count} jumps in the frames"));
            return;
        }
        // The timeline's sequences are lazy, so they are turned into lists once and then summed
        // several times. The warm frames begin where jump 1 ends and so include the reload before
        // jump 2.
        var warm = t.AfterFirstJump.ToList();
        var first = t.In(t.Jumps[0]).ToList();
        // Simulated seconds divided by CPU seconds. For example, 60 frames of 1/60 s that take 4
        // ms in total give 1 / 0.004 = 250x, above the target of 200x.
        var realtime = FrameTimeline.Realtime(warm);
        rows.Add(new Row($"headless realtime, jumps 2-{t.Jumps.Count} with reloads", $"{realtime:0}x", $">= {RealtimeTarget:0}x", Pass(realtime >= RealtimeTarget)));
        rows.Add(new Row("headless realtime, first jump", $"{FrameTimeline.Realtime(first):0}x", "-", "info"));
        var cpu = warm.Sum(r => r.CpuMs);
        // With 100 ms of CPU time and 80 ms of it in physics, the outside share is 0.20 and
        // passes. Without any CPU time the result is NaN, which fails the comparison and shows as
        // FAIL.
        var outside = cpu > 0 ? 1 - (warm.Sum(r => r.PhysicsMs) / cpu) : double.NaN;
        // The verdict uses the unrounded value, so a share of 0.2504 prints as 25.0 % and still
        // fails.
        rows.Add(new Row("frame time outside the Jitter step, warm", $"{outside * 100:0.0} %", $"<= {OutsideShareTarget * 100:0} %", Pass(outside <= OutsideShareTarget)));
        var landed = warm.Where(r => r.Phase == "landed").ToList();
        if (landed.Count > 0)
        {
            var ms = landed.Average(r => r.CpuMs);
            rows.Add(new Row("landed phase, ms per frame", $"{ms:0.000} ms", $"<= {LandedTargetMs:0.00} ms", Pass(ms <= LandedTargetMs)));
        }
        var result = warm.Where(r => r.Phase == "result").ToList();
        // The pattern both names the sum and requires it to be above zero, which protects the
        // division below. Without result frames, or with no time spent in them, the row is left
        // out.
        if (result.Count > 0 && result.Sum(r => r.CpuMs) is var resultMs and > 0)
        {
            // The limit is on physics itself here, the reverse of the outside share above.
            var share = result.Sum(r => r.PhysicsMs) / resultMs;
            rows.Add(new Row("result and unlock pages: share in physics", $"{share * 100:0.0} %", $"<= {ResultPhysicsShareTarget * 100:0} %", Pass(share <= ResultPhysicsShareTarget)));
        }

        var flight = t.WarmFlight.ToList();
        if (flight.Count > 0)
        {
            // The comparison with zero is exact on purpose of the target: a single 24-byte
            // allocation in 1000 frames averages 0.024, prints as 0.0 and fails. The note below
            // gives the number of allocating frames and the largest one.
            var bytes = flight.Average(r => (double)r.Bytes);
            // The cast keeps this from being an integer division, which would turn 1 collection in
            // 300 frames into 0 and a pass.
            var gen0 = flight.Sum(r => r.Gen0) / (double)flight.Count;
            rows.Add(new Row("bytes per frame, flight (lip to rest)", $"{bytes:0.0}", "0", Pass(bytes == 0)));
            rows.Add(new Row("gen-0 GCs per frame, flight", $"{gen0:0.0000}", "0", Pass(gen0 == 0)));
            notes.Add($"flight frames (jumps 2-{t.Jumps.Count}): {flight.Count}, {flight.Count(r => r.Bytes > 0)} of them allocate, most {flight.Max(r => r.Bytes)} bytes in one frame, {flight.Sum(r => r.Gen0)} gen-0 GCs");
        }
        if (t.Reloads.Count > 0)
        {
            // A reload spans several frames, so its cost is the sum of their CPU times. Percentile
            // picks an actual value by rank, never an average of two: for 40, 50, 60 and 70 ms the
            // median is 50 ms.
            var reloads = t.Reloads.Select(r => t.In(r).Sum(x => x.CpuMs)).ToList();
            var median = FrameTimeline.Percentile(reloads, 0.5);
            rows.Add(new Row($"scene reload (retry), median of {reloads.Count}", $"{median:0} ms", $"<= {ReloadTargetMs:0} ms", Pass(median <= ReloadTargetMs)));
            notes.Add("reloads (loading scene and the game scene's build and first frame, headless): " + string.Join(", ", reloads.Select(r => $"{r:0} ms")));
        }

        var startUp = t.In(t.StartUp).Sum(r => r.CpuMs);
        notes.Add($"headless run: {t.Rows.Count} frames ({t.Rows.Sum(r => r.GameSeconds):0.0} s simulated) in {run.Wall.TotalSeconds:0.00} s wall; start-up frames {startUp:0} ms");
        notes.Add("per jump: " + string.Join("; ", t.Jumps.Select((j, i) =>
        {
            var f = t.In(j).ToList();
            return $"#{i + 1} {f.Sum(r => r.GameSeconds):0.0} s sim in {f.Sum(r => r.CpuMs):0} ms ({FrameTimeline.Realtime(f):0}x)";
        })));
        notes.Add("warm frames by phase (frames, ms per frame, Jitter step share, bytes per frame):");
        // Groups come out in the order in which each phase first appears in the warm frames, not
        // sorted by name or cost.
        foreach (var g in warm.GroupBy(r => r.Phase))
        {
            var ms = g.Sum(r => r.CpuMs);
            notes.Add(string.Create(CultureInfo.InvariantCulture,
                $"  {g.Key,-8} {g.Count(),6} {ms / g.Count(),8:0.000} ms {(ms > 0 ? g.Sum(r => r.PhysicsMs) / ms * 100 : 0),6:0.0} % {g.Average(r => (double)r.Bytes),10:0.0}"));
        }
    }

    /// <summary>
    /// Plays one jump in a real window. Its flight frames therefore come from the first jump,
    /// whereas Headless leaves that jump out of its flight figures.
    /// </summary>
    private static void Window(MeasureApp app, string work, int seed, string[] wrapper, string how, List<Row> rows, List<string> notes)
    {
        var dir = Path.Combine(work, "window");
        Directory.CreateDirectory(dir);
        var csv = Path.Combine(dir, "frames.csv");
        Console.Error.WriteLine($"measure: one bot jump in the window ({how})...");
        var run = app.Run(["--autoplay", "--jumps", "1", "--seed", Str(seed), "--level", "0", "--vehicle", "0", "--ramp", "0",
            "--data-dir", Path.Combine(dir, "data"), "--frame-stats", csv], wrapper);
        if (run.ExitCode != 0 || !File.Exists(csv))
        {
            rows.Add(new Row("window frame CPU p99 / median, flight", "-", $"<= {WindowP99OverMedianTarget}", $"FAIL: exit {run.ExitCode}"));
            notes.Add("window run output:\n" + run.Tail());
            return;
        }
        var flight = FrameRow.Read(csv).Where(r => FrameTimeline.IsFlight(r.Phase)).Select(r => r.CpuMs).ToList();
        if (flight.Count == 0)
        {
            rows.Add(new Row("window frame CPU p99 / median, flight", "-", $"<= {WindowP99OverMedianTarget}", "FAIL: no flight frames"));
            return;
        }
        // Nearest rank again: with 250 frames, 0.99 * 250 = 247.5 rounds up to rank 248, the third
        // slowest frame, so one or two outliers do not move the figure.
        var p99 = FrameTimeline.Percentile(flight, 0.99);
        var median = FrameTimeline.Percentile(flight, 0.5);
        rows.Add(new Row("window frame CPU median, flight", $"{median:0.00} ms", "-", "info"));
        // The ratio judges evenness, not speed: a median of 4 ms with a p99 of 5 ms gives 1.25 and
        // passes, while 5.6 ms gives 1.40 and fails. The row above shows the speed itself.
        rows.Add(new Row("window frame CPU p99 / median, flight", $"{p99 / median:0.00} ({p99:0.00} ms)", $"<= {WindowP99OverMedianTarget}", Pass(p99 / median <= WindowP99OverMedianTarget)));
        // A peak of zero means that no memory reading was obtained. It has to be caught first,
        // since zero would otherwise pass an upper limit.
        rows.Add(new Row("resident memory, windowed, peak over one jump", $"{run.PeakRssMiB:0} MiB", $"<= {WindowRssTargetMiB:0} MiB", run.PeakRssMiB > 0 ? Pass(run.PeakRssMiB <= WindowRssTargetMiB) : "FAIL: not read"));
        notes.Add($"window ({how}): {flight.Count} flight frames, max {flight.Max():0.00} ms; frame = poll, engine frame, draw and present");
    }

    /// <summary>The bench's own window-ref command under the same display: the game's renderer against plain raylib on one flight frame.</summary>
    private static void WindowRef(List<Row> rows, List<string> notes)
    {
        const string figure = "window: game flight frame / bare Raylib";
        var target = $"<= {WindowRefTarget}";
        var (wrapper, how) = MeasureApp.WindowWrapper();
        if (wrapper is null)
        {
            rows.Add(new Row(figure, "-", target, "skip: " + how));
            return;
        }
        Console.Error.WriteLine($"measure: window-ref ({how})...");
        var run = MeasureApp.Bench().Run(["window-ref", "--frames", "200"], wrapper);
        // The ratio is known only from the command's printed text, so changing the wording there
        // without RefRatio turns this row into a FAIL.
        var m = RefRatio().Match(run.Output);
        if (run.ExitCode != 0 || !m.Success)
        {
            rows.Add(new Row(figure, "-", target, $"FAIL: exit {run.ExitCode}"));
            notes.Add("window-ref output:\n" + run.Tail());
            return;
        }
        var ratio = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        rows.Add(new Row(figure, $"{ratio:0.000}", target, Pass(ratio <= WindowRefTarget)));
        // Only lines that begin with one of the two names are quoted; Trim also drops a carriage
        // return left by splitting on the line feed.
        notes.Add("window-ref: " + string.Join(" | ", run.Output.Split('\n').Where(l => l.StartsWith("window-ref", StringComparison.Ordinal) || l.StartsWith("bare raylib", StringComparison.Ordinal)).Select(l => l.Trim())));
    }

    /// <summary>
    /// The decimal point is required: "ratio 1.08" yields 1.08, but "ratio 1" does not match. That
    /// also means the captured text suits the invariant parse in WindowRef.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"ratio (\d+\.\d+)")]
    private static partial System.Text.RegularExpressions.Regex RefRatio();

    /// <summary>
    /// Launches the app count times and judges the median of the starts that reached the menu. A
    /// start that did not is described in the notes and left out of the median, so with one failure
    /// in three the row reads "median of 2".
    /// </summary>
    private static void Starts(MeasureApp app, string work, int count, List<Row> rows, List<string> notes, bool windowed, string[]? wrapper)
    {
        var kind = windowed ? "windowed" : "headless";
        Console.Error.WriteLine($"measure: {count} cold starts {kind}...");
        var figures = new List<double>();
        var seen = new List<double>();
        for (var i = 0; i < count; i++)
        {
            var dir = Path.Combine(work, $"start-{kind}-{i}");
            // Enough frames to reach the menu; a fresh data dir each time, as on a first launch.
            List<string> args = ["--frames", windowed ? "90" : "60", "--seed", "1", "--data-dir", Path.Combine(dir, "data")];
            if (!windowed)
                args.Insert(0, "--headless");
            var run = app.Run(args, wrapper);
            // The ready time decides whether a start counts, not the exit code, which is only
            // reported when that time is missing.
            if (run.ReadyMs is { } ms)
                figures.Add(ms);
            else
                notes.Add($"{kind} start {i + 1}: no interactive menu (exit {run.ExitCode}):\n{run.Tail(8)}");
            // The harness's own view of the same moment, kept as a cross-check of the app's clock.
            // It is printed for headless starts only and has no effect on the verdict.
            if (run.ReadySeenAt is { } at)
                seen.Add(at.TotalMilliseconds);
        }
        var limit = windowed ? WindowStartTargetMs : HeadlessStartTargetMs;
        if (figures.Count == 0)
        {
            rows.Add(new Row($"cold start to menu, {kind}", "-", $"<= {limit:0} ms", "FAIL: never interactive"));
            return;
        }
        var median = FrameTimeline.Percentile(figures, 0.5);
        rows.Add(new Row($"cold start to menu, {kind}, median of {figures.Count}", $"{median:0} ms", $"<= {limit:0} ms", Pass(median <= limit)));
        notes.Add($"{kind} starts (app's own clock, process start to the first menu frame that takes a tap): {string.Join(", ", figures.Select(f => $"{f:0} ms"))}"
            + (windowed || seen.Count == 0 ? "" : $"; seen by the harness after {string.Join(", ", seen.Select(f => $"{f:0} ms"))}"));
    }

    /// <summary>
    /// Uses a run of its own, without frame statistics and without fixing the level, vehicle or
    /// ramp, and judges the highest resident memory over the whole run.
    /// </summary>
    private static void Memory(MeasureApp app, string work, int jumps, int seed, List<Row> rows)
    {
        var figure = $"resident memory, headless, peak over {jumps} jumps";
        var target = $"<= {HeadlessRssTargetMiB:0} MiB";
        if (jumps == 0)
        {
            rows.Add(new Row(figure, "-", target, "skip: --memory-jumps 0"));
            return;
        }
        var dir = Path.Combine(work, "memory");
        Console.Error.WriteLine($"measure: {jumps} bot jumps headless for the resident memory...");
        var run = app.Run(["--headless", "--autoplay", "--jumps", Str(jumps), "--seed", Str(seed), "--data-dir", Path.Combine(dir, "data")]);
        // The order matters: a failed exit is reported first, then a missing reading, and only a
        // real reading is compared with the limit.
        rows.Add(run.ExitCode != 0 ? new Row(figure, "-", target, $"FAIL: exit {run.ExitCode}")
            : run.PeakRssMiB <= 0 ? new Row(figure, "-", target, "FAIL: not read")
            : new Row(figure, $"{run.PeakRssMiB:0} MiB", target, Pass(run.PeakRssMiB <= HeadlessRssTargetMiB)));
    }

    /// <summary>
    /// Both benchmarks append to one log and share one artifacts directory. They have no target, so
    /// a result is marked info, and only a missing one is a FAIL.
    /// </summary>
    private static void Micro(string work, List<Row> rows, List<string> notes)
    {
        var log = Path.Combine(work, "benchmarks.log");
        Console.Error.WriteLine("measure: settings write and mission save (BenchmarkDotNet, short job)...");
        // The method name is the filter that selects a single benchmark from the class, and nameof
        // keeps it in step with a rename. The result is in nanoseconds, so 185,000 becomes 185 µs
        // below.
        var settings = MeasureMicro.MedianNs<SettingsWriteBenchmark>(nameof(SettingsWriteBenchmark.SetIntWritesTheFile), Path.Combine(work, "bdn"), log);
        var missions = MeasureMicro.MedianNs<MissionFileBenchmarks>(nameof(MissionFileBenchmarks.Save), Path.Combine(work, "bdn"), log);
        rows.Add(new Row("settings write (temp, flush, rename), median", settings is { } s ? $"{s / 1000:0} µs" : "-", "-", settings is null ? "FAIL: no result" : "info"));
        rows.Add(new Row("mission save (encode, temp, flush, rename), median", missions is { } m ? $"{m / 1000:0} µs" : "-", "-", missions is null ? "FAIL: no result" : "info"));
        if (settings is null || missions is null)
            notes.Add("BenchmarkDotNet log: " + log);
    }

    /// <summary>
    /// Needs at least one row, because Max throws on an empty list. Run ensures this, as both its
    /// micro and its no-micro branch add rows.
    /// </summary>
    private static void Print(List<Row> rows)
    {
        var w0 = Math.Max("figure".Length, rows.Max(r => r.Figure.Length));
        var w1 = Math.Max("value".Length, rows.Max(r => r.Value.Length));
        var w2 = Math.Max("target".Length, rows.Max(r => r.Target.Length));
        Console.WriteLine($"{"figure".PadRight(w0)}  {"value".PadLeft(w1)}  {"target".PadRight(w2)}  result");
        // Three two-space gaps and the word "result" take 12 characters, so the line runs two past
        // the heading. Results are not measured and longer ones extend beyond it.
        Console.WriteLine(new string('-', w0 + w1 + w2 + 14));
        foreach (var r in rows)
            Console.WriteLine($"{r.Figure.PadRight(w0)}  {r.Value.PadLeft(w1)}  {r.Target.PadRight(w2)}  {r.Result}");
    }

    /// <summary>
    /// Comparisons with NaN are false, so a figure that could not be computed ends up as FAIL, not
    /// as a pass.
    /// </summary>
    private static string Pass(bool ok) => ok ? "pass" : "FAIL";

    /// <summary>
    /// Arguments for the child process must not depend on the user's culture, which can change the
    /// sign of a negative seed.
    /// </summary>
    private static string Str(int n) => n.ToString(CultureInfo.InvariantCulture);
}
