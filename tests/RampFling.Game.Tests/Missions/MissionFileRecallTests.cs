namespace RampFling.Game.Tests.Missions;

public sealed class MissionFileRecallTests : MissionTest
{
    [Fact]
    public void ALoadGivesWhatTheFileDecodesToWhetherItWasJustSavedOrChangedBehindTheGame()
    {
        List<DailyMission> saved =
        [
            new("Hydrant", 5, 200) { TotalCompleted = 3 },
            new(null!, 7, 100) { ReadyToClaim = true, IsClaimed = true },
            new("Distance", 500, 300) { TotalCompleted = 512 },
        ];
        MissionFile.Save(FilePath, saved);
        AssertLoadsAsDecoded();

        // What the game changes in play reaches the next load only through a save.
        MissionFile.Load(FilePath).Missions![0].TotalCompleted = 99;
        AssertLoadsAsDecoded();

        File.WriteAllBytes(FilePath, MissionFile.Encode([new DailyMission("Jump", 9, 150)]));
        AssertLoadsAsDecoded();
        Assert.Equal("Jump", MissionFile.Load(FilePath).Missions![0].ObstacleName);
        Assert.Empty(Errors);
    }

    private void AssertLoadsAsDecoded()
    {
        Assert.True(MissionFile.TryDecode(File.ReadAllBytes(FilePath), out var decoded, out var reason), reason);
        var load = MissionFile.Load(FilePath);
        Assert.Equal(MissionFileState.Read, load.State);
        Assert.Equal(MissionFile.ToJson(decoded!).ToJsonString(), MissionFile.ToJson(load.Missions!).ToJsonString());
        // Saved again, the list writes the same records: its slots and version as the decoder leaves them.
        Assert.Equal(MissionFile.Encode(decoded!), MissionFile.Encode(load.Missions!));
    }
}
