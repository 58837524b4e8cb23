/*
 * Runs MissionFile.TryReadForPrint on a missing file, a valid one and a garbage one in turn, in
 * the same data dir. Unlike Load, which moves a bad file aside and logs an error, this path must
 * leave the disk and the log untouched.
 */
namespace RampFling.Game.Tests.Missions;

public sealed class MissionFilePrintTests : MissionTest
{
    [Fact]
    public void ReadingForPrintNeverMovesWritesOrCreatesAFile()
    {
        Assert.Null(MissionFile.TryReadForPrint(DataDir, out var error));
        Assert.Null(error);
        // A missing file gives null with no error, which is how a caller tells it from the
        // unreadable file below.
        Assert.Empty(Directory.GetFileSystemEntries(DataDir));

        var missions = new List<DailyMission> { new("Distance", 500, 300) { TotalCompleted = 512, ReadyToClaim = true } };
        File.WriteAllBytes(FilePath, MissionFile.Encode(missions));
        var read = MissionFile.TryReadForPrint(DataDir, out error);
        Assert.Null(error);
        Assert.Equal(
            """[{"ObstacleName":"Distance","TotalTargets":500,"TotalCompleted":512,"ReadyToClaim":true,"IsClaimed":false,"ClaimBonus":300}]""",
            MissionFile.ToJson(read!).ToJsonString());

        var garbage = new byte[] { 0, 1, 2, 3 };
        File.WriteAllBytes(FilePath, garbage);
        Assert.Null(MissionFile.TryReadForPrint(DataDir, out error));
        Assert.Contains(FilePath, error);
        Assert.Equal([FilePath], Directory.GetFileSystemEntries(DataDir));
        Assert.Equal(garbage, File.ReadAllBytes(FilePath));
        Assert.Empty(Errors);
    }
}
