/*
 * Measures how fast the engine runs frames without a window. Run reads the two counts and calls
 * Measure once per scene; each call builds its own engine with the same seed, so one scene's
 * objects do not weigh on the next. Measure loads the scene, runs the warm-up, and only then reads
 * its counters around the timed loop.
 */
using System.Diagnostics;
using System.Globalization;
using RampFling.Engine;

namespace RampFling.Bench;

/// <summary>
/// Headless frames per second and bytes allocated per frame, for an empty scene and for 1,000 objects with
/// a trivial Update, after a warm-up so the figures are the steady state.
/// Usage: <c>frames [--frames N] [--warmup N]</c>.
/// </summary>
public static class FramesCommand
{
    private const float FrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        var frames = Argument(args, "--frames", 20_000);
        var warmup = Argument(args, "--warmup", 2_000);
        Log.ConsoleWriter = null;

        Console.WriteLine($"headless frames, fixed {FrameTime:0.#####} s frame time, {warmup} warm-up frames, {frames} measured");
        Console.WriteLine("scene                          frames/s    µs/frame   bytes/frame   gen0 GCs");
        Measure("empty scene", _ => { }, frames, warmup);
        Measure("1,000 objects, trivial Update", scene =>
        {
            for (var i = 0; i < 1000; i++)
                scene.CreateGameObject("Ticker " + i).AddComponent<Ticker>();
        }, frames, warmup);
        return 0;
    }

    private static void Measure(string name, Action<Scene> build, int frames, int warmup)
    {
        using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
        engine.Scenes.Register(name, build);
        engine.Scenes.LoadSceneNow(name);
        // Must come before the counters are read, or one-time work such as JIT compilation and
        // first allocations would be spread over the measured frames.
        engine.RunFrames(warmup, FrameTime);

        var gen0 = GC.CollectionCount(0);
        // Counts this thread only, so allocations on other threads do not show in the bytes per
        // frame, whereas the collection count covers the whole process.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
            engine.Frame(FrameTime);
        var elapsed = Stopwatch.GetElapsedTime(start);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-30} {frames / elapsed.TotalSeconds,9:0} {elapsed.TotalMicroseconds / frames,11:0.00} {(double)allocated / frames,13:0.0} {GC.CollectionCount(0) - gen0,10}"));
    }

    /// <summary>
    /// Falls back without a message when the option is missing, has no value, does not parse or is
    /// not positive: --frames 0 measures 20,000 frames. The result is therefore at least 1, which
    /// the divisions by frames rely on.
    /// </summary>
    private static int Argument(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected internal override void Update() => Ticks++;
    }
}
