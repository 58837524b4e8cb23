using RampFling.Engine;
using RampFling.Engine.Storage;
using RampFling.Engine.UI;

/// <summary>
/// The four daily missions: counts obstacle hits, jumps and the distance of each jump, marks a mission
/// ready when its goal is reached, and keeps the list in the mission file, rewritten after every change.
/// </summary>
public sealed partial class DailyMissionHandler : Behaviour
{
    public static DailyMissionHandler? Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly EngineLocal<DailyMissionHandler?> InstanceLocal = new();

    /// <summary>The current missions, in order; the handler keeps four of four different kinds.</summary>
    public List<DailyMission> CurrentDailyMissions = [];

    /// <summary>The countdown display, from the scene.</summary>
    public Text? TimerText;

    /// <summary>The gift-box marker, from the scene: shown while a mission is ready to claim.</summary>
    public GameObject? GiftBox;

    public bool IsTimerRunning = false;

    /// <summary>Seconds left on the countdown.</summary>
    public float UnlockTargetTime = 0;

    /// <summary>The mission kinds: the obstacle kinds as the obstacles report them, then "Distance" and "Jump". A kind's position also picks its icon.</summary>
    public static IReadOnlyList<string> DailyTargetNames { get; } = [.. LevelCatalog.ObstacleKinds, "Distance", "Jump"];

    /// <summary>The possible rewards in coins.</summary>
    public readonly int[] BonusAmounts = [100, 150, 200, 250, 300, 350, 400, 450, 500, 550, 600];

    /// <summary>The possible goals of a "Distance" mission, in metres.</summary>
    public readonly int[] TargetDistance = [300, 400, 500, 600, 700];

    /// <summary>The countdown's remaining time, for display.</summary>
    public TimeSpan timeSpan = TimeSpan.Zero;

    private const int MissionCount = 4;

    private string? filePath;

    // The file whose last save failed. Static: a handler lives one game scene, a full disk outlives it.
    private static string? FailingPath
    {
        get => FailingPathLocal.Value;
        set => FailingPathLocal.Value = value;
    }

    private static readonly EngineLocal<string?> FailingPathLocal = new();

    // Set when the file on disk could neither be read nor moved aside: it is never overwritten.
    private bool saveBlocked;

    protected override void Awake()
    {
        Instance = this;
        filePath = MissionFile.PathIn(GameEngine.RequireCurrent().Platform.PersistentDataPath);
    }

    protected override void OnEnable() => SetDefualtUnlockTimerValue();

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Loads the missions from the file, or makes and saves a first set when there is none.</summary>
    public void SetDefualtUnlockTimerValue()
    {
        if (!fileExist())
        {
            CreatMission();
            return;
        }
        CurrentDailyMissions = GetDailyMissions();
        // A file moved aside, or one holding fewer missions than a set, is topped up to a full set.
        if (CurrentDailyMissions.Count < MissionCount)
            CreatMission();
    }

    /// <summary>Tops the list up to four missions of four different kinds, then saves it.</summary>
    public void CreatMission()
    {
        if (CurrentDailyMissions.Count > MissionCount - 1)
            return;

        var kinds = new List<string>(MissionCount);
        foreach (var mission in CurrentDailyMissions)
        {
            if (!kinds.Contains(mission.ObstacleName))
                kinds.Add(mission.ObstacleName);
        }
        var drawn = new List<string>(MissionCount);
        while (kinds.Count < MissionCount)
        {
            var kind = DailyTargetNames[GameRandom.Range(0, DailyTargetNames.Count)];
            if (kinds.Contains(kind))
                continue;
            kinds.Add(kind);
            drawn.Add(kind);
        }

        foreach (var kind in drawn)
        {
            if (CurrentDailyMissions.Count >= MissionCount)
                break;
            // The goal is drawn before the reward.
            var goal = kind switch
            {
                "Jump" => GameRandom.Range(5, 15),
                "Distance" => TargetDistance[GameRandom.Range(0, TargetDistance.Length)],
                _ => GameRandom.Range(3, 7),
            };
            var reward = BonusAmounts[GameRandom.Range(0, BonusAmounts.Length)];
            CurrentDailyMissions.Add(new DailyMission(kind, goal, reward));
        }
        SaveData(CurrentDailyMissions);
    }

    /// <summary>Counts one obstacle hit or one jump for the first mission of kind <paramref name="str"/>; nothing, and no save, if there is none.</summary>
    public void CheckMissionTarget(string str)
    {
        var mission = FindMission(str);
        if (mission is null)
            return;
        mission.TotalCompleted += 1;
        if (mission.TotalCompleted >= mission.TotalTargets)
            mission.ReadyToClaim = true;
        SaveData(CurrentDailyMissions);
    }

    /// <summary>Stores the jump's distance, in whole metres with halves to even, on the "Distance" mission; a shorter later jump keeps it ready.</summary>
    public void CheckDistanceMissionTarget(float distance)
    {
        var mission = FindMission("Distance");
        if (mission is null)
            return;
        mission.TotalCompleted = (int)MathF.Round(distance, MidpointRounding.ToEven);
        if (distance >= mission.TotalTargets)
            mission.ReadyToClaim = true;
        SaveData(CurrentDailyMissions);
    }

    /// <summary>Shows the gift box exactly when a mission is ready to claim.</summary>
    public void GetGIftBoxStatus()
    {
        if (GiftBox is null)
            return;
        GiftBox.SetActive(false);
        foreach (var mission in CurrentDailyMissions)
        {
            if (mission.ReadyToClaim)
            {
                GiftBox.SetActive(true);
                return;
            }
        }
    }

    /// <summary>The position of <paramref name="str"/> in <see cref="DailyTargetNames"/>, or -1.</summary>
    public int ReturnMissionIndex(string str)
    {
        for (var i = 0; i < DailyTargetNames.Count; i++)
        {
            if (DailyTargetNames[i] == str)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Writes <paramref name="list"/> to the mission file; an empty list is never written, so the old file stays.
    /// A save that fails is reported once while saves keep failing (every obstacle hit saves), and once more
    /// when one works again.
    /// </summary>
    public void SaveData(List<DailyMission> list)
    {
        if (list.Count == 0 || filePath is null || saveBlocked)
            return;
        var path = filePath;
        if (GameEngine.RequireCurrent().Files is { Behind: true } writes)
        {
            MissionFile.Save(path, list, writes, e =>
            {
                FileWrites.RethrowUnexpected(e);
                Saved(path, e);
            });
            return;
        }
        try
        {
            MissionFile.Save(path, list);
            Saved(path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Saved(path, e);
        }
    }

    private static void Saved(string path, Exception? error)
    {
        if (error is null)
        {
            if (string.Equals(FailingPath, path, StringComparison.Ordinal))
            {
                FailingPath = null;
                Log.Info($"The missions are saved to {path} again.");
            }
            return;
        }
        if (string.Equals(FailingPath, path, StringComparison.Ordinal))
            return;
        FailingPath = path;
        Log.Error($"The missions cannot be saved to {path}: {error.Message}. The game goes on and saves again at the next change.");
    }

    /// <summary>Whether the mission file exists; never, when the game keeps no files.</summary>
    public bool fileExist()
    {
        if (filePath is null)
            return false;
        // A save still on its way is the file as far as this scene knows.
        GameEngine.RequireCurrent().Files.WaitFor(filePath);
        return File.Exists(filePath);
    }

    /// <summary>The missions in the file. A file that cannot be read is moved aside and yields an empty list.</summary>
    public List<DailyMission> GetDailyMissions()
    {
        if (filePath is null)
            return [];
        GameEngine.RequireCurrent().Files.WaitFor(filePath);
        var load = MissionFile.Load(filePath);
        if (load.State == MissionFileState.Unusable)
            saveBlocked = true;
        return load.Missions ?? [];
    }

    private DailyMission? FindMission(string kind)
    {
        foreach (var mission in CurrentDailyMissions)
        {
            if (string.Equals(mission.ObstacleName, kind, StringComparison.Ordinal))
                return mission;
        }
        return null;
    }
}
