/*
 * Runs one registered scene in a real window and measures each frame on the main thread from
 * BeginFrame through EndFrame. The loop fills two parallel arrays, one of times and one of
 * allocated bytes, and run counts how many entries are valid. Those entries feed the optional CSV,
 * warm-up included, while the printed summary leaves the first 60 out. The exit code is 2 for an
 * unknown option, 1 when no frame is left after the warm-up, and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using RampFling.Engine;
using RampFling.Raylib;

namespace RampFling.Bench;

/// <summary>
/// The showcase in a real window: per-frame CPU time (BeginFrame to EndFrame, drawing included) and bytes
/// allocated on the main thread, with the median and 99th percentile after a warm-up.
/// Run: <c>xvfb-run -a dotnet run -c Release --project bench/RampFling.Bench -- showcase [--frames N] [--window WxH] [--screenshot F] [--frame-stats F]</c>.
/// </summary>
internal static class ShowcaseBench
{
    private const int WarmUp = 60;

    public static int Run(string[] args)
    {
        var frames = 600;
        var (w, h) = (1280, 720);
        string? shot = null;
        string? stats = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    // Options with a value step i onto it, so the loop's own increment then moves
                    // to the next option.
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--window":
                    var parts = args[++i].Split('x');
                    (w, h) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
                    break;
                case "--screenshot":
                    shot = args[++i];
                    break;
                case "--frame-stats":
                    stats = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}");
                    return 2;
            }
        }

        using var engine = new GameEngine(new EngineOptions { Headless = false, Seed = 1, LogToFile = false });
        engine.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        // Declared after the engine, so it is disposed before the engine it was opened on.
        using var window = RaylibWindow.Open(engine, new WindowSettings { Width = w, Height = h, ScreenshotPath = shot, MaxFrames = frames });
        engine.Scenes.LoadSceneNow(ShowcaseScene.Name);
        var ms = new double[frames];
        var bytes = new long[frames];
        var run = 0;
        var sw = new Stopwatch();
        for (var frame = 1; frame <= frames && !window.ShouldClose; frame++)
        {
            // Read before the stopwatch starts and again after it stops, which keeps the cost of
            // counting bytes out of the time.
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            var dt = window.BeginFrame();
            engine.Frame(dt);
            window.EndFrame(frame);
            sw.Stop();
            ms[run] = sw.Elapsed.TotalMilliseconds;
            bytes[run] = GC.GetAllocatedBytesForCurrentThread() - before;
            // The window may close early, so entries from run onwards are unfilled zeros and must
            // stay out of the figures.
            run++;
        }
        if (stats is not null)
        {
            using var csv = new StreamWriter(stats);
            csv.WriteLine("frame,cpu_ms,bytes");
            for (var i = 0; i < run; i++)
                csv.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1},{ms[i]:F3},{bytes[i]}"));
        }
        if (run <= WarmUp)
        {
            Console.WriteLine($"Only {run} frames ran; nothing to report.");
            return 1;
        }
        // The range makes a copy, so sorting it leaves ms in frame order. Percentile and the
        // maximum both need it sorted.
        var steady = ms[WarmUp..run];
        Array.Sort(steady);
        var alloc = bytes[WarmUp..run];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"showcase {w}x{h}, {run - WarmUp} frames after {WarmUp} warm-up: median {Percentile(steady, 0.5):F2} ms, p99 {Percentile(steady, 0.99):F2} ms, max {steady[^1]:F2} ms; allocated {alloc.Sum()} bytes ({alloc.Average():F1} per frame, {alloc.Count(b => b > 0)} frames with any)"));
        return 0;
    }

    /// <summary>
    /// Nearest rank on a non-empty, ascending array: with 540 samples the median is index 269, and
    /// p99 is ceil(534.6) - 1 = 534.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
