/*
 * Plays a single bot jump in a real window and reports what its flight frames cost. Run composes
 * the game in a temporary data folder, wraps the engine's renderer in TimedRenderer and adds one
 * row per frame, marking it as flight by a flag that the jump events switch. TimedRenderer
 * supplies the drawing share of the engine's frame, and ThreadCpu the processor time without
 * waits. After the game is disposed and its folder deleted, the rows go to the optional CSV and
 * the flight rows alone to the summary.
 */
using System.Diagnostics;
using System.Globalization;
using RampFling.Engine;
using RampFling.LocalSdks;
using RampFling.Raylib;
using Velmora.ZentrixSDK.Core;

namespace RampFling.Bench;

/// <summary>
/// One bot jump in a real window, the game composed as the app does, with per-frame figures split in two:
/// <c>frame</c> is the engine's frame (update and the draw calls handed to the driver, what the app's
/// <c>--frame-stats</c> records) and <c>present</c> is the window's end of frame (the swap, which with a
/// software driver waits for its rasteriser threads). Flight runs from the launch to the rest or the water.
/// Run: <c>xvfb-run -a dotnet run -c Release --project bench/RampFling.Bench -- window-jump --level L
/// [--vehicle V] [--ramp R] [--window WxH] [--msaa 0|4] [--screenshot F] [--csv F] [--best REPLAY [--no-ghost]]</c>.
/// <c>--best</c> makes a replay the level's best, so its ghost and marker fly with the jump (or, with
/// <c>--no-ghost</c>, are switched off as the settings strip does): the ghost's cost is one run against the other.
/// </summary>
internal static class WindowJumpBench
{
    /// <summary>
    /// Returns 0 with a report, 1 when the flight was too short to judge and 2 for an unknown
    /// option. Numbers are parsed strictly, so a malformed value throws before anything is set up.
    /// </summary>
    public static int Run(string[] args)
    {
        var level = 0;
        var vehicle = 0;
        var ramp = 0;
        var (w, h) = (1280, 720);
        // Null means the option was not given, and WindowSettings.DefaultMsaa is used for both the
        // window and the report.
        int? msaa = null;
        var shadows = true;
        string? shot = null;
        string? csvPath = null;
        string? best = null;
        // Takes effect only together with --best; without a replay it is not read.
        var ghost = true;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--level":
                    level = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--vehicle":
                    vehicle = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--ramp":
                    ramp = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--window":
                    var parts = args[++i].Split('x');
                    (w, h) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
                    break;
                case "--msaa":
                    msaa = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--no-shadows":
                    shadows = false;
                    break;
                case "--screenshot":
                    shot = args[++i];
                    break;
                case "--csv":
                    csvPath = args[++i];
                    break;
                case "--best":
                    best = args[++i];
                    break;
                case "--no-ghost":
                    ghost = false;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}");
                    return 2;
            }
        }

        // The process id keeps benchmarks running at the same time out of each other's folders.
        var dataDir = Path.Combine(Path.GetTempPath(), "rampfling-window-jump-" + Environment.ProcessId);
        Log.ConsoleWriter = null;
        // Room for 8192 frames up front, so the list seldom has to grow and copy its rows between
        // frames.
        var rows = new List<(double Frame, double Present, long Bytes, bool Flight, double Draw, long DrawBytes, RenderStats Stats, double Cpu)>(8192);
        try
        {
            // This and the engine are disposed when the try block is left, before the finally
            // block deletes the folder they were given.
            using var sdks = LocalSdkSuite.Install(new LocalSdkOptions(), dataDir, new LocalAdOptions { AutoClose = true });
            using var engine = new GameEngine(new EngineOptions { DataDir = dataDir, Headless = false, Seed = 3, LogToFile = false });
            engine.Resources.AddAssembly(typeof(SceneCatalog).Assembly);
            SceneCatalog.RegisterAll(engine);
            GlobalVariables.SelectedLevel = level;
            GlobalVariables.SelectedVehicle = vehicle;
            GlobalVariables.SelectedMat = ramp;
            if (best is not null)
            {
                // The store, the recorder and the engine share dataDir. The replay is copied to
                // the level's best path before the recorder is installed, so it is already there
                // when the recorder starts.
                var store = new ReplayStore(dataDir);
                Directory.CreateDirectory(store.Folder);
                File.Copy(best, store.BestPath(level), overwrite: true);
                ReplayRecorder.Install(engine, dataDir);
                GlobalVariables.GhostState = ghost;
            }
            var bot = AutoplayBot.Install(engine, new AutoplayOptions { Jumps = 1 });
            Bootstrap.RegisterFirstScene(engine, SceneCatalog.StartScene);

            var flying = false;
            var shotTaken = false;
            // Kept in variables so that the same delegates can be removed in the finally block;
            // JumpEvents is static and would otherwise hold on to them after the run.
            Action launched = () => flying = true;
            Action<CharacterController> rested = _ => flying = false;
            Action<bool> wet = _ => flying = false;
            JumpEvents.Launched += launched;
            JumpEvents.CameToRest += rested;
            JumpEvents.EndedInWater += wet;
            try
            {
                using var window = RaylibWindow.Open(engine, new WindowSettings { Width = w, Height = h, Msaa = msaa ?? WindowSettings.DefaultMsaa, Shadows = shadows });
                // Wrapped once the window is open and before the first scene loads, so each engine
                // frame in the loop draws through the timer.
                var draw = new TimedRenderer(engine.Renderer!);
                engine.Renderer = draw;
                engine.Scenes.LoadSceneNow(Bootstrap.FirstSceneName);
                var frame = 0;
                var flightFrames = 0;
                // The frame cap ends a run whose jump never finishes; the normal way out is the
                // bot's count at the bottom of the loop.
                while (!window.ShouldClose && !engine.QuitRequested && frame < 20_000)
                {
                    frame++;
                    // The readings nest: bytes outermost, then thread CPU, then the wall clock, so
                    // taking the outer ones adds nothing to the frame and present times.
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var c0 = ThreadCpu.Milliseconds();
                    var t0 = Stopwatch.GetTimestamp();
                    var dt = window.BeginFrame();
                    engine.Frame(dt);
                    // Splits the frame in two: t0 to t1 covers BeginFrame and the engine's frame,
                    // t1 to t2 the end of frame, including a requested screenshot.
                    var t1 = Stopwatch.GetTimestamp();
                    // Half a second into the flight: the world at speed, for comparing pictures.
                    var capture = !shotTaken && shot is not null && flying && ++flightFrames == 30;
                    // The request goes in before EndFrame, so it applies to the frame just drawn.
                    // The counter above advances only while a picture is wanted and the jump is in
                    // flight.
                    if (capture)
                        window.RequestScreenshot(shot!);
                    window.EndFrame(frame);
                    shotTaken |= capture;
                    var t2 = Stopwatch.GetTimestamp();
                    var cpu = ThreadCpu.Milliseconds() - c0;
                    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    // Ticks become milliseconds through the timer's frequency: at 1,000,000,000
                    // ticks a second, 16,700,000 ticks are 16.7 ms. The flight flag is read after
                    // the frame has run, so a launch during this frame already counts it as
                    // flight, and a landing leaves it out.
                    rows.Add(((t1 - t0) * 1000.0 / Stopwatch.Frequency, (t2 - t1) * 1000.0 / Stopwatch.Frequency, bytes, flying, draw.Milliseconds, draw.Bytes, window.RenderStats, cpu));
                    // Tested after the row is added, so the frame that finishes the jump is still
                    // recorded.
                    if (bot.FinishedJumps >= 1)
                        break;
                }
            }
            finally
            {
                JumpEvents.Launched -= launched;
                JumpEvents.CameToRest -= rested;
                JumpEvents.EndedInWater -= wet;
            }
        }
        finally
        {
            // A failed delete only leaves a temporary folder behind and must not cost the figures
            // already gathered. A folder that was never created ends up in the same catch.
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        // Written before the check on flight length, so a run too short to report still leaves its
        // rows for inspection.
        if (csvPath is not null)
        {
            using var csv = new StreamWriter(csvPath);
            csv.WriteLine("frame,frame_ms,present_ms,allocated_bytes,flight,draw_ms,draw_bytes,draws,shadow_draws,triangles,culled,thread_cpu_ms");
            for (var i = 0; i < rows.Count; i++)
                csv.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1},{rows[i].Frame:F3},{rows[i].Present:F3},{rows[i].Bytes},{(rows[i].Flight ? 1 : 0)},{rows[i].Draw:F3},{rows[i].DrawBytes},{rows[i].Stats.Draws},{rows[i].Stats.ShadowDraws},{rows[i].Stats.Triangles},{rows[i].Stats.Culled},{rows[i].Cpu:F3}"));
        }
        var flight = rows.Where(r => r.Flight).ToArray();
        // Percentiles over a handful of frames would say little. This also guarantees non-empty
        // arrays for Percentile and a valid middle frame.
        if (flight.Length < 10)
        {
            Console.WriteLine($"level {level}: only {flight.Length} flight frames in {rows.Count}; nothing to report.");
            return 1;
        }
        var frameMs = flight.Select(r => r.Frame).Order().ToArray();
        // Frame and present are added per frame before sorting, because the median of the sums is
        // not the sum of the two medians.
        var totalMs = flight.Select(r => r.Frame + r.Present).Order().ToArray();
        var drawMs = flight.Select(r => r.Draw).Order().ToArray();
        var cpuMs = flight.Select(r => r.Cpu).Order().ToArray();
        // The flight array is still in time order, so this is the frame halfway through the
        // flight, not the one of median cost.
        var mid = flight[flight.Length / 2].Stats;
        // The first flight frames include the ragdoll's first draws; steady state is what follows.
        var steadyBytes = flight.Skip(30).Select(r => r.Bytes).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level,2} vehicle {vehicle,2} {w}x{h} msaa {msaa ?? WindowSettings.DefaultMsaa}{(shadows ? "" : " no shadows")}{(best is null ? "" : ghost ? " ghost" : " ghost off")}: {flight.Length,4} flight frames; frame median {Percentile(frameMs, 0.5),6:F2} p99 {Percentile(frameMs, 0.99),6:F2} ms; "
            + $"of which drawing median {Percentile(drawMs, 0.5),6:F2} p99 {Percentile(drawMs, 0.99),6:F2} ms; frame+present median {Percentile(totalMs, 0.5),6:F2} p99 {Percentile(totalMs, 0.99),6:F2} ms; main thread CPU median {Percentile(cpuMs, 0.5),6:F2} p99 {Percentile(cpuMs, 0.99),6:F2} ms; bytes/frame after 30 {(steadyBytes.Length == 0 ? 0 : steadyBytes.Average()):F1} ({steadyBytes.Count(b => b > 0)} frames with any, drawing {flight.Skip(30).Sum(r => r.DrawBytes)} bytes in all); mid-flight {mid.Draws} draws, {mid.ShadowDraws} shadow draws, {mid.Triangles} triangles, {mid.Culled} culled"));
        // Between 10 and 30 flight frames leave steadyBytes empty; the report then prints 0
        // instead of averaging nothing, which would throw.
        return 0;
    }

    /// <summary>
    /// Nearest rank: for 150 sorted values p99 is ceil(148.5) - 1 = index 148, while for 10 values
    /// it is index 9, the maximum. The array must not be empty, or Clamp gets an upper bound below
    /// its lower one and throws.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}

/// <summary>Times the backend's part of the engine's frame and the bytes it allocates.</summary>
internal sealed class TimedRenderer(RampFling.Engine.Rendering.IRenderBackend inner) : RampFling.Engine.Rendering.IRenderBackend
{
    /// <summary>
    /// Holds the latest Render call only, so it has to be read after each engine frame. It is part
    /// of that frame's time and must not be added to it.
    /// </summary>
    public double Milliseconds { get; private set; }

    public long Bytes { get; private set; }

    public RampFling.Engine.Rendering.IFontMetrics Font => inner.Font;

    /// <summary>
    /// Runs the wrapped backend between two readings and overwrites both properties. The time is
    /// taken before the second byte count, so that count is not timed.
    /// </summary>
    public void Render(GameEngine engine)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        inner.Render(engine);
        Milliseconds = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        Bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Passed on untimed: when it is called outside Render, its cost shows in the frame's time but
    /// not in the drawing figures.
    /// </summary>
    public bool RenderToTexture(IReadOnlyList<RampFling.Engine.Rendering.PortraitRenderer.Part> parts, in RampFling.Engine.Rendering.PortraitCamera camera,
        RampFling.Engine.Rendering.PortraitLighting lighting, RampFling.Engine.Rendering.Texture target) => inner.RenderToTexture(parts, camera, lighting, target);
}

/// <summary>CPU time the calling thread has used, which leaves out its waits for the driver's threads.</summary>
internal static partial class ThreadCpu
{
    /// <summary>
    /// A Linux clock number, which is why Milliseconds checks the system before using it.
    /// </summary>
    private const int ClockThreadCpuTime = 3;

    /// <summary>
    /// A running total for the calling thread, so only the difference between two calls on the same
    /// thread means anything.
    /// </summary>
    public static double Milliseconds()
    {
        // The system test comes first, so libc is not called elsewhere. Where the clock is missing
        // or the call fails, the result is 0 rather than an exception.
        if (!OperatingSystem.IsLinux() || ClockGetTime(ClockThreadCpuTime, out var ts) != 0)
            return 0;
        // For example, 2 seconds and 500,000,000 nanoseconds give 2000 + 500 = 2500 ms.
        return (ts.Seconds * 1000.0) + (ts.Nanoseconds / 1e6);
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// Filled in by native code, so the order and width of the fields must match the C timespec:
    /// two 64-bit values on 64-bit Linux.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
