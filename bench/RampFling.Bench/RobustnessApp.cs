using System.Diagnostics;
using RampFling.Engine.Storage;

namespace RampFling.Bench;

/// <summary>Runs the built game as whole processes and reads what they left in a data dir.</summary>
internal static class RobustnessApp
{
    private static string? appPath;

    /// <summary>The game's built entry assembly, of the same configuration as this benchmark.</summary>
    public static string AppPath => appPath ??= FindApp();

    /// <summary>A fresh folder for one part of the suite, under the temp folder.</summary>
    public static string NewDir(RobustnessOptions options, string part)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"rampfling-robustness-{options.Seed}", part);
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Cleanup(RobustnessOptions options, string dir)
    {
        if (options.Keep)
        {
            Console.WriteLine($"   kept {dir}");
            return;
        }
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.WriteLine($"   could not remove {dir}: {e.Message}");
        }
    }

    /// <summary>Starts the game with <paramref name="args"/>; its output lines are kept in <see cref="GameProcess.Lines"/>.</summary>
    public static GameProcess Start(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(AppPath);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        return new GameProcess(process);
    }

    /// <summary>Runs the game to its end, or kills it after <paramref name="timeout"/>.</summary>
    public static (int ExitCode, List<string> Lines, bool TimedOut) RunToEnd(IEnumerable<string> args, TimeSpan timeout)
    {
        using var game = Start(args);
        var finished = game.Process.WaitForExit(timeout);
        if (!finished)
            game.Process.Kill();
        game.Process.WaitForExit();
        return (finished ? game.Process.ExitCode : -1, game.Lines, !finished);
    }

    /// <summary>What a data dir holds, read without changing anything.</summary>
    public static SavedState ReadState(string dataDir)
    {
        var settingsPath = Path.Combine(dataDir, SettingsStore.FileName);
        using var settings = SettingsStore.OpenReadOnly(settingsPath);
        var missions = MissionFile.TryReadForPrint(dataDir, out var missionError);
        return new SavedState(
            settings.LoadError,
            missionError,
            File.Exists(settingsPath),
            missions is not null,
            settings.GetInt("GameCoins", 0),
            settings.GetInt("CurrentUpgrade", 0),
            settings.GetInt("BonusLevel", 1),
            settings.GetInt("BonusLevelPrice", 1000),
            missions?.Count ?? 0);
    }

    /// <summary>Every file moved aside as unreadable, anywhere under <paramref name="dataDir"/>.</summary>
    public static string[] MovedAside(string dataDir) =>
        Directory.Exists(dataDir) ? Directory.GetFiles(dataDir, "*.corrupt-*", SearchOption.AllDirectories) : [];

    /// <summary>Lines the engine logged at error level that carry an exception.</summary>
    public static IEnumerable<string> ExceptionLines(IEnumerable<string> lines) =>
        lines.Where(l => l.Contains("[error]", StringComparison.Ordinal) && l.Contains("Exception", StringComparison.Ordinal));

    private static string FindApp()
    {
        var baseDir = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(baseDir).Parent?.Name ?? "Release";
        for (var dir = new DirectoryInfo(baseDir); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "RampFling.sln")))
                continue;
            var built = Path.Combine(dir.FullName, "src", "RampFling", "bin", configuration, "net10.0", "RampFling.dll");
            if (File.Exists(built))
                return built;
            break;
        }
        // Referenced by this project, so a copy sits beside it.
        var beside = Path.Combine(baseDir, "RampFling.dll");
        return File.Exists(beside) ? beside : throw new FileNotFoundException("The game is not built; build the solution first.", beside);
    }
}

/// <summary>A running game process and the lines it wrote on either stream.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly List<string> lines = [];

    public GameProcess(Process process)
    {
        Process = process;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }

    /// <summary>A copy of the lines so far.</summary>
    public List<string> Lines
    {
        get
        {
            lock (lines)
                return [.. lines];
        }
    }

    private void Add(string? line)
    {
        if (line is null)
            return;
        lock (lines)
            lines.Add(line);
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill();
            Process.WaitForExit();
        }
        Process.Dispose();
    }
}

/// <summary>The saved progress of a data dir; the errors are null when the file read back (or is absent).</summary>
internal sealed record SavedState(
    string? SettingsError,
    string? MissionsError,
    bool HasSettings,
    bool HasMissions,
    int Coins,
    int Upgrade,
    int BonusLevel,
    int BonusLevelPrice,
    int MissionCount);
