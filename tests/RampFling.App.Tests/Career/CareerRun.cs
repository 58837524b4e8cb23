using System.Diagnostics;
using System.Globalization;
using System.Text;
using RampFling.Engine;

namespace RampFling.Career;

/// <summary>What the career plays and when it stops.</summary>
internal sealed record CareerOptions
{
    /// <summary>The game's data dir; it must not exist yet or be empty: a career starts from a fresh save.</summary>
    public required string DataDir { get; init; }

    /// <summary>Where the jump report is written. Default: beside the data dir, as <c>DIR.jsonl</c>.</summary>
    public string? ReportPath { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The vehicle of the first jump. Default: 0, a new player's.</summary>
    public int Vehicle { get; init; }

    /// <summary>Saved values to start from, as <c>--set KEY=VALUE</c> takes them. Default: none, a fresh save.</summary>
    public IReadOnlyList<string> Settings { get; init; } = [];

    /// <summary>The career is done when the first this many levels have each been cleared once. Default: all of them.</summary>
    public int Levels { get; init; } = GlobalVariables.LevelCount;

    /// <summary>The most jumps played before giving up.</summary>
    public int MaxJumps { get; init; } = 2000;

    /// <summary>Stop when this many jumps in a row neither bought a boost step nor cleared a new level.</summary>
    public int StallJumps { get; init; } = 100;

    /// <summary>
    /// Jumps at the last boost step that clear no new level before the player tries another vehicle they own: a
    /// vehicle that cannot reach the last level's finish never will, and a player would pick another in the garage.
    /// </summary>
    public int VehicleTryJumps { get; init; } = 3;

    /// <summary>Called after each jump has been checked.</summary>
    public Action<CareerJump>? OnJump { get; init; }
}

/// <summary>One checked jump: its report line, the saved state it left, and what it broke.</summary>
internal sealed record CareerJump(int Number, JumpLine Line, CareerState After, IReadOnlyList<CareerBreak> Breaks, double SimSeconds);

/// <summary>The first time a level was cleared: at which jump, with which boost step and how many coins.</summary>
internal readonly record struct LevelClear(int Level, int Jump, int Upgrade, int Coins, double SimSeconds);

internal sealed class CareerResult
{
    public List<CareerJump> Jumps { get; } = [];

    public List<LevelClear> FirstClears { get; } = [];

    public List<CareerBreak> Breaks { get; } = [];

    /// <summary>The level the career started on: the highest the save had unlocked; those below count as cleared.</summary>
    public int StartLevel { get; set; }

    /// <summary>True when every level asked for was cleared.</summary>
    public bool Finished { get; set; }

    /// <summary>Why the career stopped, in words.</summary>
    public string Ending { get; set; } = "";

    public double SimSeconds { get; set; }

    public TimeSpan Wall { get; set; }
}

/// <summary>
/// A whole career in this process: the shopping bot plays from a fresh save, exactly as
/// <c>--headless --autoplay --autoplay-shop</c> does, and after every jump (when its report line is written,
/// as the result page is left) the saved files are read back and checked against the jump and the state
/// before it. Each cleared level selects the next, as the result page does for a player.
/// </summary>
internal static class CareerRun
{
    private const float FrameTime = 1f / 60f;

    /// <summary>A jump takes about 35 s of game time; this long with no report line means the game is stuck.</summary>
    private const int StuckFrames = 60 * 600;

    public static CareerResult Play(CareerOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDir);
        if (Directory.Exists(dataDir) && Directory.EnumerateFileSystemEntries(dataDir).Any())
            throw new ArgumentException($"career: {dataDir} is not empty; a career starts from a fresh data dir");
        var reportPath = Path.GetFullPath(options.ReportPath ?? dataDir.TrimEnd(Path.DirectorySeparatorChar) + ".jsonl");
        File.Delete(reportPath);

        string[] args =
        [
            "--headless", "--autoplay", "--autoplay-shop", "--data-dir", dataDir, "--report", reportPath,
            "--seed", options.Seed.ToString(CultureInfo.InvariantCulture),
            // A new player's vehicle and ramp skin: a game run before in this process may have left others chosen.
            "--vehicle", options.Vehicle.ToString(CultureInfo.InvariantCulture), "--ramp", "0",
            .. options.Settings.SelectMany(s => new[] { "--set", s }),
        ];
        var usage = new StringWriter(CultureInfo.InvariantCulture);
        var app = AppCommandLine.Parse(args, usage, usage, out _) ?? throw new ArgumentException("career: " + usage.ToString().Trim());

        var endings = new List<string>();
        Action<LogLevel, string> onLog = (_, message) =>
        {
            if (message is CareerCheck.ClearedLine or CareerCheck.NotClearedLine)
            {
                lock (endings)
                    endings.Add(message);
            }
        };
        var result = new CareerResult();
        var wall = Stopwatch.StartNew();
        // The career's choices stay with the career: whatever runs next in this process finds the old ones.
        var choices = (GlobalVariables.SelectedLevel, GlobalVariables.SelectedVehicle, GlobalVariables.SelectedMat);
        var console = Log.ConsoleWriter;
        Log.ConsoleWriter = null;
        Log.MessageLogged += onLog;
        try
        {
            using var sdks = Composition.InstallSdks(app, dataDir);
            using var engine = Composition.CreateEngine(app, dataDir, options.Seed);
            // The app writes the report beside its loop; in process, the career does.
            using var writer = new JumpReport(reportPath);
            using var report = new ReportTail(reportPath);
            // The save as the game starts from it: empty, or the values set. A player picks the highest
            // unlocked level, and the levels below it count as cleared.
            var before = CareerState.Read(dataDir);
            var highest = Math.Clamp(before.UnlockedLevels, 1, GlobalVariables.LevelCount) - 1;
            GlobalVariables.SelectedLevel = highest;
            result.StartLevel = highest;
            var cleared = Enumerable.Range(0, highest).ToHashSet();
            engine.Scenes.LoadSceneNow(Composition.StartScene(app));

            long frames = 0;
            long lastLineAt = 0;
            var lastProgress = 0;
            var lastVehicleChange = 0;
            while (result.Ending.Length == 0)
            {
                engine.Frame(FrameTime);
                frames++;
                while (result.Ending.Length == 0 && report.NextLine() is { } text)
                {
                    lastLineAt = frames;
                    var number = result.Jumps.Count + 1;
                    var after = CareerState.Read(dataDir);
                    var memory = CareerState.FromMemory(engine.Settings, DailyMissionHandler.Instance?.CurrentDailyMissions);
                    string[] seen;
                    lock (endings)
                    {
                        seen = [.. endings];
                        endings.Clear();
                    }
                    JumpLine line;
                    List<CareerBreak> breaks;
                    try
                    {
                        line = JumpLine.Parse(text);
                        breaks = CareerCheck.Check(number, before, after, line, seen, memory);
                    }
                    catch (FormatException e)
                    {
                        result.Breaks.Add(new CareerBreak(number, CareerCheck.Report, e.Message));
                        result.Ending = "the jump report cannot be read";
                        break;
                    }
                    var sim = frames * (double)FrameTime;
                    var jump = new CareerJump(number, line, after, breaks, sim);
                    result.Jumps.Add(jump);
                    result.Breaks.AddRange(breaks);
                    if (after.Upgrade > before.Upgrade)
                        lastProgress = number;
                    if (line.Cleared && cleared.Add(line.Level))
                    {
                        result.FirstClears.Add(new LevelClear(line.Level, number, after.Upgrade, after.Coins, sim));
                        lastProgress = number;
                    }
                    options.OnJump?.Invoke(jump);
                    before = after;
                    if (after.Upgrade == GlobalVariables.MaxUpgrade && number - Math.Max(lastProgress, lastVehicleChange) >= options.VehicleTryJumps
                        && NextOwnedVehicle(GlobalVariables.SelectedVehicle) is var other && other != GlobalVariables.SelectedVehicle)
                    {
                        GlobalVariables.SelectedVehicle = other;
                        lastVehicleChange = number;
                    }

                    if (Enumerable.Range(0, options.Levels).All(cleared.Contains))
                    {
                        result.Finished = true;
                        result.Ending = $"cleared level {options.Levels - 1}";
                    }
                    else if (number >= options.MaxJumps)
                    {
                        result.Ending = $"the cap of {options.MaxJumps} jumps came first";
                    }
                    else if (number - lastProgress >= options.StallJumps)
                    {
                        var next = after.Upgrade + 1 < GlobalVariables.UpgardeCostValues.Length ? GlobalVariables.UpgardeCostValues[after.Upgrade + 1].ToString(CultureInfo.InvariantCulture) : "none";
                        result.Ending = $"stalled: {options.StallJumps} jumps in a row bought no boost step and cleared no new level (on level {line.Level} at step {after.Upgrade} with {after.Coins} coins; the next step costs {next})";
                    }
                }
                if (result.Ending.Length > 0)
                    break;
                if (engine.QuitRequested)
                    result.Ending = "the game quit";
                else if (frames - lastLineAt > StuckFrames)
                    result.Ending = $"no jump finished in {StuckFrames * FrameTime:0} s of game time";
            }
            result.SimSeconds = frames * (double)FrameTime;
            engine.Quit();
        }
        finally
        {
            Log.MessageLogged -= onLog;
            Log.ConsoleWriter = console;
            (GlobalVariables.SelectedLevel, GlobalVariables.SelectedVehicle, GlobalVariables.SelectedMat) = choices;
        }
        result.Wall = wall.Elapsed;
        return result;
    }

    /// <summary>Follows the report file as the game appends to it, a whole line at a time.</summary>
    private sealed class ReportTail(string path) : IDisposable
    {
        private readonly StringBuilder pending = new();
        private readonly Queue<string> lines = new();
        private readonly byte[] chunk = new byte[4096];
        private readonly Decoder utf8 = Encoding.UTF8.GetDecoder();
        private readonly char[] chars = new char[Encoding.UTF8.GetMaxCharCount(4096)];
        private FileStream? stream;

        public string? NextLine()
        {
            if (lines.Count == 0)
                ReadMore();
            return lines.Count > 0 ? lines.Dequeue() : null;
        }

        public void Dispose() => stream?.Dispose();

        private void ReadMore()
        {
            if (stream is null)
            {
                // The game makes the file with its first line.
                if (!File.Exists(path))
                    return;
                stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            }
            if (stream.Length <= stream.Position)
                return;
            int n;
            while ((n = stream.Read(chunk)) > 0)
            {
                var count = utf8.GetChars(chunk, 0, n, chars, 0);
                for (var i = 0; i < count; i++)
                {
                    if (chars[i] == '\n')
                    {
                        lines.Enqueue(pending.ToString());
                        pending.Clear();
                    }
                    else
                    {
                        pending.Append(chars[i]);
                    }
                }
            }
        }
    }

    private static int NextOwnedVehicle(int current)
    {
        for (var i = 1; i < GlobalVariables.VehicleCount; i++)
        {
            var v = (current + i) % GlobalVariables.VehicleCount;
            if (GlobalVariables.CheckVehicleUnlockedStatus(v))
                return v;
        }
        return current;
    }
}
