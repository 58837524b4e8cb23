using RampFling.Engine;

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
            Composition.ReportUnavailable(options, stderr);
            if (options.PrintState)
            {
                // Standard output carries only the JSON.
                Log.ConsoleWriter = stderr;
                return StateReport.Print(dataDir, stdout);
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
        var seed = options.Seed ?? Random.Shared.Next();
        using var engine = Composition.CreateEngine(options, dataDir, seed);
        Log.Info($"RampFling {Composition.Version}: data dir {dataDir}, platform {options.Platform} ({(int)options.Platform}), seed {seed}"
            + (options.Development ? ", development build" : "") + (options.Headless ? ", headless" : ""));

        using var stats = options.FrameStatsPath is { } path ? new FrameStats(path) : null;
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
                ? GameLoop.RunHeadless(engine, options, stats, stop, stderr)
                : GameLoop.RunWindow(engine, options, stats, stop, stderr);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }
}
