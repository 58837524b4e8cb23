using BenchmarkDotNet.Attributes;
using RampFling.Game.Tests.Missions;

namespace RampFling.Bench;

/// <summary>One mission save as an obstacle hit makes it (encode, temp file, flush, rename), and its parts.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class MissionFileBenchmarks
{
    private readonly List<DailyMission> missions =
    [
        new("Tyre", 4, 250) { TotalCompleted = 1 },
        new("Jump", 7, 100),
        new("Distance", 500, 300) { TotalCompleted = 512, ReadyToClaim = true },
        new("TrafficCone", 3, 600),
    ];

    private string dir = "";
    private string path = "";
    private byte[] file = [];

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("rampfling-bench-missions-").FullName;
        path = Path.Combine(dir, MissionFile.FileName);
        file = MissionFile.Encode(missions);
        MissionFile.Save(path, missions);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    [Benchmark(Baseline = true)]
    public void Save()
    {
        missions[0].TotalCompleted++;
        MissionFile.Save(path, missions);
    }

    [Benchmark]
    public int Encode() => MissionFile.Encode(missions).Length;

    [Benchmark]
    public int Decode() => MissionFile.TryDecode(file, out var read, out _) ? read!.Count : -1;
}

/// <summary>
/// The longer fuzz run: each operation decodes 100,000 damaged mission files. A file the reader fails to
/// refuse cleanly (any other exception) stops the run.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class MissionFileFuzzBenchmarks
{
    private const int FilesPerRun = 100_000;
    private List<byte[]> seeds = [];
    private int run;

    [GlobalSetup]
    public void Setup() => seeds = MissionFileMutator.Seeds();

    [Benchmark(OperationsPerInvoke = FilesPerRun)]
    public int DecodeDamagedFiles()
    {
        var rng = new Random(run++);
        var read = 0;
        for (var i = 0; i < FilesPerRun; i++)
        {
            if (MissionFile.TryDecode(MissionFileMutator.Mutate(rng, seeds), out var missions, out _)
                && missions!.Count <= MissionFile.MaxMissions)
                read++;
        }
        return read;
    }
}
