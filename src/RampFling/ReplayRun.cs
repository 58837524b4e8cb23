using System.Text;
using RampFling.Engine;

namespace RampFling;

/// <summary><c>--replay FILE</c>: a recorded jump re-simulated headless, or played in the window, in an engine of its own that saves nothing.</summary>
internal static class ReplayRun
{
    /// <summary>The exit code of a replay whose re-simulation ended otherwise than its recording.</summary>
    public const int NotReproduced = 3;

    private static readonly UTF8Encoding NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The replay in <paramref name="path"/>, or null after a message naming why it is not one.</summary>
    public static JumpReplay? Load(string path, TextWriter stderr)
    {
        var replay = ReplayStore.Load(path, out var error);
        if (replay is null)
            stderr.WriteLine($"--replay: '{path}' is not a replay this game can play: {error}.");
        return replay;
    }

    /// <summary>Plays the replay in the window with the player's controls, in an engine that saves nothing, until the player leaves it or the window closes.</summary>
    public static int Window(AppOptions options, TextWriter stderr)
    {
        if (Load(options.ReplayPath!, stderr) is not { } replay)
            return AppCommandLine.BadUsage;
        // The window's own engine holds no scene: the replay's engine is shown in its place.
        using var host = new GameEngine(new EngineOptions { ProductName = Composition.ProductName, Headless = false, Seed = replay.Seed });
        using var recording = new RecorderHandoff(null);
        return GameLoop.RunWindow(host, options, null, recording, new StopSignal(), stderr, sceneLoaded: true, replay: replay);
    }

    public static int Headless(AppOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (Load(options.ReplayPath!, stderr) is not { } replay)
            return AppCommandLine.BadUsage;
        // The finger's timeline counts physics steps, so any frame rate reproduces the jump.
        var frameTime = 1f / (options.Fps ?? 60);
        var check = ReplaySimulation.Check(replay, frameTime);
        if (options.ReportPath is { } report)
        {
            try
            {
                File.AppendAllText(report, JumpReport.Format(check.Simulated, check.WallSeconds) + "\n", NoMark);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"--report: cannot write '{report}': {e.Message}");
            }
        }
        var s = check.Simulated;
        if (check.Reproduced)
        {
            stdout.WriteLine(FormattableString.Invariant(
                $"Replay reproduced: level {replay.Level}, {s.EndReason}, {s.Distance} m, {s.AirTimer} s in the air, {s.ObstaclesHit.Count} obstacles."));
            return 0;
        }
        var version = replay.GameVersion == JumpReplay.CurrentGameVersion ? "" : $" (recorded by version {replay.GameVersion}, this is {JumpReplay.CurrentGameVersion})";
        stderr.WriteLine($"Replay not reproduced{version}: {string.Join("; ", check.Differences)}.");
        return NotReproduced;
    }
}
