/*
 * Feeds ten thousand mutated mission files through MissionFile.Load and checks that each load ends
 * in one of two ways. MissionFileMutator draws them from one Random with a fixed seed, so file n
 * depends on the draws before it and a failing index can be reached again only by running from the
 * start. Each round overwrites FilePath, loads it, then checks the disk and the collected error
 * lines.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace RampFling.Game.Tests.Missions;

public sealed class MissionFileFuzzTests(ITestOutputHelper output) : MissionTest
{
    [Fact]
    public void EveryDamagedFileReadsAsAListOrIsMovedAsideWithOneErrorLine()
    {
        var seeds = MissionFileMutator.Seeds();
        var rng = new Random(20240611);
        int read = 0, movedAside = 0;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 10_000; i++)
        {
            var file = MissionFileMutator.Mutate(rng, seeds);
            File.WriteAllBytes(FilePath, file);
            Errors.Clear();

            var load = MissionFile.Load(FilePath);

            if (load.State == MissionFileState.Read)
            {
                read++;
                Assert.InRange(load.Missions!.Count, 0, MissionFile.MaxMissions);
                Assert.All(load.Missions, m => Assert.NotNull(m.ObstacleName));
                Assert.Equal(file, File.ReadAllBytes(FilePath));
                Assert.Empty(Errors);
                continue;
            }
            Assert.True(load.State == MissionFileState.MovedAside, $"file {i}: {load.State}");
            movedAside++;
            Assert.False(File.Exists(FilePath));
            var aside = Assert.Single(Directory.GetFiles(DataDir, MissionFile.FileName + ".corrupt-*"));
            Assert.Equal(file, File.ReadAllBytes(aside));
            Assert.Single(Errors);
            // The next round's Assert.Single on the .corrupt-* pattern would count this copy too.
            File.Delete(aside);
        }
        output.WriteLine($"10000 files in {clock.Elapsed.TotalSeconds:F2} s: {read} read as a list, {movedAside} moved aside");
        // Had every file taken one branch, the checks in the other would have passed without ever
        // running.
        Assert.True(read > 0 && movedAside > 0, $"{read} read, {movedAside} moved aside");
    }
}
