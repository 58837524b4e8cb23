using RampFling.Engine;
using RampFling.Engine.Audio;

namespace RampFling;

/// <summary>The app from command line to exit code: parse, compose, run the loop.</summary>
internal static class RampFlingApp
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var options = AppCommandLine.Parse(args, stdout, stderr, out var exitCode);
        if (options is null)
            return exitCode;

        string dataDir;
        try
        {
            dataDir = Composition.DataDir(options);
        }
        catch (InvalidOperationException e)
        {
            stderr.WriteLine(e.Message);
            return 1;
        }

        var console = Log.ConsoleWriter;
        try
        {
            if (options.PrintState)
            {
                // Standard output carries only the JSON.
                Log.ConsoleWriter = stderr;
                return StateReport.Print(dataDir, stdout, stderr);
            }

            if (options.ReplayPath is not null && options.Headless)
            {
                // The re-simulation's own log would drown the verdict.
                Log.ConsoleWriter = null;
                return ReplayRun.Headless(options, stdout, stderr);
            }
            if (options.ReplayPath is not null)
            {
                Log.ConsoleWriter = stdout;
                return ReplayRun.Window(options, stderr);
            }

            Log.ConsoleWriter = stdout;
            return Play(options, dataDir, stderr);
        }
        finally
        {
            Log.ConsoleWriter = console;
        }
    }

    private static int Play(AppOptions options, string dataDir, TextWriter stderr)
    {
        // Opened before anything else is written, so a file that cannot be made is a bad option like any other.
        if (!TryOpen("--frame-stats", options.FrameStatsPath, static p => new FrameStats(p), stderr, out var stats))
            return AppCommandLine.BadUsage;
        using var statsFile = stats;

        if (!TryOpen("--audio-out", options.AudioOutPath, static p => new WavRecorder(p), stderr, out var recorder))
            return AppCommandLine.BadUsage;

        // Until the mixer takes it over, the recording is ours to close.
        using var unclaimed = new RecorderHandoff(recorder);

        // The game scene's shared meshes are made on a thread of their own while the SDKs, the engine and the
        // window start; the main thread's first scene build then finds them made.
        _ = WorldWarmup.Start(options.Level ?? GlobalVariables.SelectedLevel, drawn: !options.Headless);

        var seed = options.Seed ?? Random.Shared.Next();
        using var sdks = Composition.InstallSdks(options, dataDir);
        using var engine = Composition.CreateEngine(options, dataDir, seed);
        // The progress files are written on a thread of their own, in order; the engine's end waits for them.
        engine.Files.Behind = true;
        ReplayRecorder.Install(engine, dataDir);
        RecordBook.Install(engine, dataDir);
        // Every finished jump is reported, whether the bot or a person in the window played it.
        using var report = options.ReportPath is { } reportPath ? new JumpReport(reportPath) : null;
        Log.Info($"RampFling {Composition.Version}: data dir {dataDir}, platform {options.Platform} ({(int)options.Platform}), seed {seed}"
            + (options.Development ? ", development build" : "") + (options.Headless ? ", headless" : ""));

        var stop = new StopSignal();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Request();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            return options.Headless
                ? GameLoop.RunHeadless(engine, options, stats, unclaimed, stop, stderr)
                : GameLoop.RunWindow(engine, options, stats, unclaimed, stop, stderr);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    /// <summary>Opens the output file an option names, if it names one; false, with one line on stderr, when it cannot be made.</summary>
    private static bool TryOpen<T>(string option, string? path, Func<string, T> open, TextWriter stderr, out T? file)
        where T : class
    {
        file = null;
        if (path is null)
            return true;
        try
        {
            file = open(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{option}: cannot write '{path}': {e.Message}");
            return false;
        }
    }
}

/// <summary>The <c>--audio-out</c> recording on its way to the mixer, closed here if the run ends before it gets there.</summary>
internal sealed class RecorderHandoff(WavRecorder? recorder) : IDisposable
{
    private WavRecorder? recorder = recorder;

    /// <summary>The recording, now the caller's to own; null when there is none.</summary>
    public WavRecorder? Take()
    {
        var r = recorder;
        recorder = null;
        return r;
    }

    public void Dispose() => recorder?.Dispose();
}
