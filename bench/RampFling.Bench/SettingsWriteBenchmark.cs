using BenchmarkDotNet.Attributes;
using RampFling.Engine;
using RampFling.Engine.Storage;

namespace RampFling.Bench;

/// <summary>
/// One settings write (a coin total changing) on a store shaped like the game's: every unlock flag, bar count
/// and counter set. Each call writes the whole file to a temp file, flushes it to disk and renames it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SettingsWriteBenchmark
{
    private string dir = "";
    private SettingsStore store = null!;
    private int coins;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleWriter = null;
        // Beside the data a player keeps, on the same kind of disk, not on a RAM-backed temp folder.
        dir = Path.Combine(Environment.CurrentDirectory, "settings-bench-" + Environment.ProcessId);
        store = SettingsStore.Open(Path.Combine(dir, SettingsStore.FileName));
        foreach (var key in new[] { "CurrentUpgrade", "UnlockedLevels", "GameCoins", "MusicState", "SoundState", "BarFillingVehiclesUnlocked", "BarFillingRampUnlocked", "BonusLevel", "BonusLevelPrice", "vlm_open_session" })
            store.SetInt(key, 1);
        for (var i = 1; i <= 12; i++)
        {
            store.SetInt("v" + i, 1);
            store.SetInt("vk" + i, i);
        }
        for (var i = 1; i <= 10; i++)
            store.SetInt("r" + i, 1);
        for (var i = 2; i <= 10; i++)
            store.SetInt("rb" + i, i);
        store.SetString("TimerVehicleUnlock", "2025-01-01T00:00:00");
        store.SetString("LastPlayedTime", "2025-01-01T00:00:00");
    }

    [Benchmark]
    public void SetIntWritesTheFile() => store.SetInt("GameCoins", ++coins);

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
