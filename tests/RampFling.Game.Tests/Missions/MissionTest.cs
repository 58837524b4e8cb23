using RampFling.Engine;

namespace RampFling.Game.Tests.Missions;

/// <summary>A fresh headless engine keeping its files in a temp data dir, with the error lines logged meanwhile.</summary>
public abstract class MissionTest : IDisposable
{
    protected MissionTest()
    {
        DataDir = Directory.CreateTempSubdirectory("rampfling-missions-").FullName;
        Log.ConsoleWriter = null;
        Log.MessageLogged += OnLog;
        Engine = StartEngine(1);
    }

    protected string DataDir { get; }

    protected string FilePath => Path.Combine(DataDir, MissionFile.FileName);

    protected GameEngine Engine { get; private set; }

    protected List<string> Errors { get; } = [];

    /// <summary>Quits and starts the game again on the same data dir.</summary>
    protected void Restart(int seed = 1)
    {
        Engine.Dispose();
        Engine = StartEngine(seed);
    }

    /// <summary>A handler on its own object, enabled (so it has loaded or made its missions), with a hidden gift box.</summary>
    protected DailyMissionHandler AddHandler()
    {
        var gift = new GameObject("GiftBox");
        gift.SetActive(false);
        var handler = new GameObject("DailyMissionHandler").AddComponent<DailyMissionHandler>();
        handler.GiftBox = gift;
        return handler;
    }

    /// <summary>Gives <paramref name="handler"/> a known set and saves it.</summary>
    protected static List<DailyMission> UseMissions(DailyMissionHandler handler, params (string Kind, int Goal, int Bonus)[] missions)
    {
        var list = new List<DailyMission>();
        foreach (var (kind, goal, bonus) in missions)
            list.Add(new DailyMission(kind, goal, bonus));
        handler.CurrentDailyMissions = list;
        handler.SaveData(list);
        return list;
    }

    protected List<DailyMission> ReadFile()
    {
        Assert.True(MissionFile.TryDecode(File.ReadAllBytes(FilePath), out var missions, out var reason), reason);
        return missions!;
    }

    protected static string Describe(IEnumerable<DailyMission> missions) =>
        string.Join("; ", missions.Select(m => $"{m.ObstacleName} {m.TotalCompleted}/{m.TotalTargets} ready={m.ReadyToClaim} claimed={m.IsClaimed} bonus={m.ClaimBonus}"));

    private GameEngine StartEngine(int seed)
    {
        var engine = new GameEngine(new EngineOptions { Headless = true, Seed = seed, DataDir = DataDir, LogToFile = false });
        engine.Scenes.Register("Empty", _ => { });
        engine.Scenes.LoadSceneNow("Empty");
        return engine;
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
            Errors.Add(message);
    }

    public void Dispose()
    {
        Engine.Dispose();
        Log.MessageLogged -= OnLog;
        Directory.Delete(DataDir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
