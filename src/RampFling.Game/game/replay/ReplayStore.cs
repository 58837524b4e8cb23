using System.Globalization;
using RampFling.Engine;
using RampFling.Engine.Storage;

/// <summary>
/// The replays under the data dir's <c>replays/</c>: the last <see cref="RecentCount"/> jumps
/// (<c>recent-NNNNNN.rfreplay</c>, numbered in order) and each level's best by distance (<c>best-level-L.rfreplay</c>).
/// Each is written whole through a temp file and a rename; a damaged one is set aside, never overwritten.
/// </summary>
public sealed class ReplayStore(string dataDir)
{
    public const int RecentCount = 20;
    public const string FolderName = "replays";
    private const string RecentPrefix = "recent-";
    private const string BestPrefix = "best-level-";

    public string Folder { get; } = Path.Combine(dataDir, FolderName);

    public string BestPath(int level) => Path.Combine(Folder, BestPrefix + level.ToString(CultureInfo.InvariantCulture) + JumpReplay.Extension);

    /// <summary>Reads a replay file; a damaged one is moved aside (the message names where). Null with the reason when unreadable.</summary>
    public static JumpReplay? Load(string path, out string error)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = "there is no such file";
                return null;
            }
            if (info.Length > JumpReplay.MaxFileBytes)
            {
                error = $"it is {info.Length} bytes, more than a replay can be";
                SetAside(path, ref error);
                return null;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"it cannot be read: {e.Message}";
            return null;
        }
        var replay = JumpReplay.TryDecode(data, out error);
        if (replay is null)
            SetAside(path, ref error);
        return replay;
    }

    private static void SetAside(string path, ref string error)
    {
        try
        {
            error += $"; moved aside to {Path.GetFileName(SafeFile.MoveAside(path, progress: false))}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error += $"; it could not be moved aside ({e.Message}) and is left as it is";
        }
    }

    /// <summary>
    /// Keeps <paramref name="replay"/>: as the newest recent jump (the oldest beyond <see cref="RecentCount"/>
    /// go) and as its level's best when it flew further than the best kept (or that one is unreadable).
    /// Returns the recent file's path. Throws IO errors.
    /// </summary>
    public string Save(JumpReplay replay)
    {
        Directory.CreateDirectory(Folder);
        var bytes = replay.Encode();
        var recent = RecentNumbers();
        var next = recent.Count == 0 ? 1 : recent[^1] + 1;
        var path = RecentPath(next);
        SafeFile.Replace(path, bytes, progress: false);
        recent.Add(next);
        for (var i = 0; i < recent.Count - RecentCount; i++)
            SafeFile.TryDelete(RecentPath(recent[i]));

        var bestPath = BestPath(replay.Level);
        var best = File.Exists(bestPath) ? Load(bestPath, out _) : null;
        if (best is null && File.Exists(bestPath))
            return path;
        if (best is null || replay.Outcome.Distance > best.Outcome.Distance)
            SafeFile.Replace(bestPath, bytes, progress: false);
        return path;
    }

    /// <summary>The level's best replay, or null (a damaged one is set aside).</summary>
    public JumpReplay? Best(int level)
    {
        var path = BestPath(level);
        return File.Exists(path) ? Load(path, out _) : null;
    }

    /// <summary>The recent replays' paths, oldest first.</summary>
    public IReadOnlyList<string> Recent() => [.. RecentNumbers().Select(RecentPath)];

    private string RecentPath(int n) => Path.Combine(Folder, RecentPrefix + n.ToString("D6", CultureInfo.InvariantCulture) + JumpReplay.Extension);

    private List<int> RecentNumbers()
    {
        var list = new List<int>();
        if (!Directory.Exists(Folder))
            return list;
        foreach (var file in Directory.EnumerateFiles(Folder, RecentPrefix + "*" + JumpReplay.Extension))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (int.TryParse(name.AsSpan(RecentPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                list.Add(n);
        }
        list.Sort();
        return list;
    }
}

/// <summary>
/// Records every jump the player (or the bot) finishes as a replay in <see cref="ReplayStore"/>, when the result
/// page is left. A jump played back from a replay records nothing.
/// </summary>
public sealed class ReplayRecorder
{
    private static readonly EngineLocal<ReplayStore?> StoreLocal = new();
    private readonly GameEngine engine;
    private readonly ReplayStore store;
    private bool writeFailing;

    private ReplayRecorder(GameEngine engine, string dataDir)
    {
        this.engine = engine;
        store = new ReplayStore(dataDir);
    }

    /// <summary>Where this engine's jumps are kept, once a recorder is installed; null where nothing is recorded.</summary>
    public static ReplayStore? Store => StoreLocal.Value;

    /// <summary>The path of the last replay written, or null.</summary>
    public string? LastPath { get; private set; }

    public static ReplayRecorder Install(GameEngine engine, string dataDir)
    {
        var recorder = new ReplayRecorder(engine, dataDir);
        using var scope = engine.Enter();
        StoreLocal.Value = recorder.store;
        JumpEvents.Finished += recorder.OnFinished;
        return recorder;
    }

    /// <summary>
    /// The current engine's jump so far as a replay with <paramref name="outcome"/>, its outcome made now; null
    /// for a jump played back from a replay or one whose finger changed too often to be kept.
    /// </summary>
    public static JumpReplay? Capture(JumpOutcome outcome)
    {
        var finger = JumpFinger.Current;
        if (finger.IsPlayback)
            return null;
        if (finger.Overflowed)
        {
            Log.Warning("The jump's finger changed too often to be recorded; it has no replay.");
            return null;
        }
        return new JumpReplay(JumpReplay.CurrentGameVersion, GameEngine.RequireCurrent().Options.Seed, outcome.Level, outcome.Vehicle, outcome.Ramp,
            outcome.Upgrade, outcome.BonusLevel, Time.FixedDeltaTime, finger.Transitions.ToArray(), GameManager.Instance?.EndStep ?? 0,
            Time.FixedStepsSinceSceneLoad, outcome);
    }

    private void OnFinished(JumpOutcome outcome)
    {
        using var scope = engine.Enter();
        if (Capture(outcome) is not { } replay)
            return;
        string? path = null;
        // The folder is listed, read and written as one piece of work, in its turn among the engine's writes.
        engine.Files.Run(store.Folder, () => path = store.Save(replay), e =>
        {
            FileWrites.RethrowUnexpected(e);
            Saved(path, e);
        });
    }

    private void Saved(string? path, Exception? error)
    {
        if (error is null)
        {
            LastPath = path;
            if (writeFailing)
            {
                writeFailing = false;
                Log.Info($"The jumps' replays are written to {store.Folder} again.");
            }
            return;
        }
        // Said once: a data dir that takes no writes would otherwise log a line per jump.
        if (!writeFailing)
            Log.Error($"The jump's replay cannot be written to {store.Folder}: {error.Message}");
        writeFailing = true;
    }
}
