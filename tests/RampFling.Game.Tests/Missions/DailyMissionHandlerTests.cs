/*
 * Checks the daily missions from creation through progress, readiness and claim to replacement,
 * and the mission file that must match the list in memory. Most tests add a handler, which loads
 * the file or makes a set of four, then feed it events and compare Describe of its list with
 * Describe of the file read back. Others put a damaged, short or blocked file in place before the
 * handler is added, because loading happens then. The last test covers the countdown, which runs
 * on a stored time and leaves the missions alone.
 */
using System.Globalization;
using RampFling.Engine;
using RampFling.Engine.UI;

namespace RampFling.Game.Tests.Missions;

public sealed class DailyMissionHandlerTests : MissionTest
{
    /// <summary>
    /// With "Jump" and "Distance" these make the thirteen kinds a mission can have.
    /// </summary>
    private static readonly string[] ObstacleKinds = ["Trash", "TrafficCone", "Tyre", "RoadBlocker", "Box", "Hydrant", "Drum", "ChairA", "ChairB", "Barrel", "Ball"];

    [Fact]
    public void AFirstRunMakesFourMissionsOfFourKindsWithGoalsAndRewardsFromTheTablesAndSavesThem()
    {
        var handler = AddHandler();
        Assert.Same(handler, DailyMissionHandler.Instance);
        var obstacleGoals = new SortedSet<int>();
        var jumpGoals = new SortedSet<int>();
        var distanceGoals = new SortedSet<int>();
        var rewards = new SortedSet<int>();
        var kinds = new HashSet<string>();
        // 300 sets give 1200 missions, enough for each table value to turn up; the checks after
        // the loop fail on a missing value as well as on a stray one.
        for (var set = 0; set < 300; set++)
        {
            if (set > 0)
            {
                // Both the file and the list must be emptied, or the call would find missions to
                // keep instead of making a new set. The first round uses the set AddHandler
                // already made.
                File.Delete(FilePath);
                handler.CurrentDailyMissions = [];
                handler.SetDefualtUnlockTimerValue();
            }
            var missions = handler.CurrentDailyMissions;
            Assert.Equal(4, missions.Select(m => m.ObstacleName).Distinct().Count());
            Assert.Equal(4, missions.Count);
            Assert.All(missions, m => Assert.True(m.TotalCompleted == 0 && !m.ReadyToClaim && !m.IsClaimed));
            foreach (var m in missions)
            {
                // Jump and Distance have goal tables of their own; the obstacle kinds share one.
                kinds.Add(m.ObstacleName);
                rewards.Add(m.ClaimBonus);
                (m.ObstacleName switch { "Jump" => jumpGoals, "Distance" => distanceGoals, _ => obstacleGoals }).Add(m.TotalTargets);
            }
            Assert.Equal(Describe(missions), Describe(ReadFile()));
        }
        Assert.Equal([3, 4, 5, 6], obstacleGoals);
        // Jump goals run from 5 to 14, and rewards below from 100 to 600 in steps of 50.
        Assert.Equal(Enumerable.Range(5, 10), jumpGoals);
        Assert.Equal([300, 400, 500, 600, 700], distanceGoals);
        Assert.Equal(Enumerable.Range(0, 11).Select(i => 100 + (50 * i)), rewards);
        Assert.True(kinds.SetEquals([.. ObstacleKinds, "Distance", "Jump"]));
    }

    /// <summary>
    /// 512.5 goes down to 512 and 513.5 up to 514, both to the even neighbour. 499.5 is stored as
    /// 500, the same number as the goal, and still must not be ready.
    /// </summary>
    [Theory]
    [InlineData(512.5f, 512)]
    [InlineData(513.5f, 514)]
    [InlineData(499.5f, 500)]
    public void TheDistanceIsStoredRoundedHalfToEvenAndAShorterJumpKeepsItReady(float distance, int stored)
    {
        var handler = AddHandler();
        UseMissions(handler, ("Tyre", 4, 100), ("Distance", 500, 300), ("Jump", 5, 150), ("Ball", 3, 200));

        handler.CheckDistanceMissionTarget(distance);
        var mission = handler.CurrentDailyMissions[1];
        Assert.Equal(stored, mission.TotalCompleted);
        // The goal is met by the distance itself, not by its rounding.
        Assert.Equal(distance >= 500, mission.ReadyToClaim);

        // The stored distance is that of the latest jump, neither the best nor a sum, so it drops
        // to 120; a mission once ready stays ready, and the 499.5 one stays unready.
        handler.CheckDistanceMissionTarget(120.4f);
        Assert.Equal(120, mission.TotalCompleted);
        Assert.Equal(distance >= 500, mission.ReadyToClaim);
        Assert.Equal(Describe(handler.CurrentDailyMissions), Describe(ReadFile()));
    }

    [Fact]
    public void AJumpMissionBecomesReadyAtItsGoalAndGoesOnCountingAcrossRestarts()
    {
        var handler = AddHandler();
        UseMissions(handler, ("Jump", 5, 100), ("Tyre", 4, 100), ("Distance", 300, 100), ("Box", 3, 100));
        for (var i = 0; i < 4; i++)
            handler.CheckMissionTarget("Jump");
        Assert.False(handler.CurrentDailyMissions[0].ReadyToClaim);
        handler.CheckMissionTarget("Jump");
        Assert.True(handler.CurrentDailyMissions[0].ReadyToClaim);

        // The new handler has only the file to go by, so the count of 5 and the ready flag must
        // have been saved. Two more jumps give 7/5: progress is not capped at the goal.
        Restart();
        handler = AddHandler();
        handler.CheckMissionTarget("Jump");
        handler.CheckMissionTarget("Jump");
        Assert.Equal("Jump 7/5 ready=True claimed=False bonus=100", Describe(handler.CurrentDailyMissions.Take(1)));
        Assert.Equal(Describe(handler.CurrentDailyMissions), Describe(ReadFile()));
    }

    [Fact]
    public void AnEventForAKindNoMissionHasChangesNothingAndWritesNothing()
    {
        var handler = AddHandler();
        UseMissions(handler, ("Jump", 5, 100), ("Box", 4, 100), ("Ball", 3, 100), ("Barrel", 3, 100));
        var before = Describe(handler.CurrentDailyMissions);
        // A different valid file in its place shows whether anything was written.
        var sentinel = MissionFile.Encode([new DailyMission("Sentinel", 1, 1)]);
        File.WriteAllBytes(FilePath, sentinel);

        handler.CheckMissionTarget("Tyre");
        // Box is in the list, so this shows that kinds are matched with regard to case.
        handler.CheckMissionTarget("box");
        handler.CheckDistanceMissionTarget(800);

        Assert.Equal(before, Describe(handler.CurrentDailyMissions));
        Assert.Equal(sentinel, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void AClaimedMissionIsReplacedByOneOfANewKindAtTheEndAndTheGiftBoxFollowsReadiness()
    {
        var handler = AddHandler();
        UseMissions(handler, ("Tyre", 4, 100), ("Jump", 5, 250), ("Distance", 300, 150), ("Box", 3, 200));
        // Switched on by hand first, so that finding it off proves the status call did it.
        handler.GiftBox!.SetActive(true);
        handler.GetGIftBoxStatus();
        Assert.False(handler.GiftBox.ActiveSelf);

        // One of four tyres stays as partial progress, which must survive the claim below, while
        // five jumps make row 1 ready.
        handler.CheckMissionTarget("Tyre");
        for (var i = 0; i < 5; i++)
            handler.CheckMissionTarget("Jump");
        handler.GetGIftBoxStatus();
        Assert.True(handler.GiftBox.ActiveSelf);

        // What the missions page does on a claim of row 1.
        var kept = new[] { handler.CurrentDailyMissions[0], handler.CurrentDailyMissions[2], handler.CurrentDailyMissions[3] };
        var claimed = handler.CurrentDailyMissions[1];
        claimed.ReadyToClaim = false;
        claimed.IsClaimed = true;
        // The order matters: the claimed flag reaches the file while the mission is still in the
        // list, then the row is removed, and CreatMission fills the gap and saves again.
        handler.SaveData(handler.CurrentDailyMissions);
        handler.CurrentDailyMissions.Remove(claimed);
        handler.CreatMission();

        var missions = handler.CurrentDailyMissions;
        Assert.Equal(4, missions.Count);
        // The three others keep their order and the new mission goes to the end, so rows do not
        // change places.
        Assert.Equal(kept, missions.Take(3));
        Assert.Equal("Tyre 1/4 ready=False claimed=False bonus=100", Describe(missions.Take(1)));
        var added = missions[3];
        // The new kind is checked against the three kept ones only; this does not rule out another
        // Jump.
        Assert.DoesNotContain(added.ObstacleName, kept.Select(m => m.ObstacleName));
        Assert.Equal((0, false, false), (added.TotalCompleted, added.ReadyToClaim, added.IsClaimed));
        Assert.Equal(Describe(missions), Describe(ReadFile()));

        // The claimed mission was the only ready one, so the box goes off again.
        handler.GetGIftBoxStatus();
        Assert.False(handler.GiftBox.ActiveSelf);
    }

    [Fact]
    public void AnUnreadableFileIsMovedAsideWithOneErrorLineAndAFreshSetIsSaved()
    {
        var garbage = "not a mission file"u8.ToArray();
        File.WriteAllBytes(FilePath, garbage);

        var handler = AddHandler();

        // The damaged bytes are kept under a name with a UTC time stamp, and the single error line
        // names that path so the file can be found.
        var aside = Assert.Single(Directory.GetFiles(DataDir, MissionFile.FileName + ".corrupt-*"));
        Assert.Matches(@"^DailyMission\.dat\.corrupt-\d{8}T\d{6}Z$", Path.GetFileName(aside));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Contains(aside, Assert.Single(Errors));
        Assert.Equal(4, handler.CurrentDailyMissions.Select(m => m.ObstacleName).Distinct().Count());
        Assert.Equal(Describe(handler.CurrentDailyMissions), Describe(ReadFile()));
    }

    [Fact]
    public void AMissionWithoutAKindIsAnUnknownKindAndTheOtherThreeKeepTheirProgress()
    {
        // The bytes the classic serializer writes for a null name (the oracle tests hold them equal).
        File.WriteAllBytes(FilePath, MissionFile.Encode(
        [
            new DailyMission("Tyre", 4, 100) { TotalCompleted = 3 },
            new DailyMission(null!, 5, 200) { TotalCompleted = 1 },
            new DailyMission("Jump", 6, 300) { TotalCompleted = 5 },
            new DailyMission("Distance", 500, 400) { TotalCompleted = 512, ReadyToClaim = true },
        ]));

        var handler = AddHandler();
        // Tyre goes from 3 to 4 and Jump from 5 to 6, each reaching its goal, so the event search
        // has to get past the nameless row between them.
        handler.CheckMissionTarget("Tyre");
        handler.CheckMissionTarget("Jump");

        Assert.Empty(Errors);
        Assert.Empty(Directory.GetFiles(DataDir, "*.corrupt-*"));
        // The two spaces before 1/5 are the separator's and the one that follows an empty name.
        const string Kept = "Tyre 4/4 ready=True claimed=False bonus=100;  1/5 ready=False claimed=False bonus=200; "
            + "Jump 6/6 ready=True claimed=False bonus=300; Distance 512/500 ready=True claimed=False bonus=400";
        Assert.Equal(Kept, Describe(handler.CurrentDailyMissions));
        Assert.Equal(Kept, Describe(ReadFile()));
        // A missing name leaves the title with its goal and nothing after it.
        Assert.Equal("Hit 5 ", DailyMissionsPage.Title(handler.CurrentDailyMissions[1]));
    }

    [Fact]
    public void AShortFileIsToppedUpAndAnEmptyListIsNeverWritten()
    {
        // One saved mission has to stay first with its progress, and three new ones are added
        // behind it.
        File.WriteAllBytes(FilePath, MissionFile.Encode([new DailyMission("Ball", 3, 100) { TotalCompleted = 2 }]));
        var handler = AddHandler();
        Assert.Equal(4, handler.CurrentDailyMissions.Count);
        Assert.Equal("Ball 2/3 ready=False claimed=False bonus=100", Describe(handler.CurrentDailyMissions.Take(1)));
        var saved = File.ReadAllBytes(FilePath);

        // Saving an empty list leaves the earlier bytes in place and logs no error.
        handler.SaveData([]);

        Assert.Equal(saved, File.ReadAllBytes(FilePath));
        Assert.Empty(Errors);
    }

    [Fact]
    public void SavesThatKeepFailingAreLoggedOnceAndTheGameGoesOnUntilASaveWorksAgain()
    {
        // A folder where the file belongs: the rename over it fails.
        Directory.CreateDirectory(FilePath);
        var handler = AddHandler();
        // The kind is drawn by the handler, so it is read from the list instead of assumed.
        var kind = handler.CurrentDailyMissions[0].ObstacleName;
        for (var i = 0; i < 5; i++)
            handler.CheckMissionTarget(kind);

        Assert.Equal(5, handler.CurrentDailyMissions[0].TotalCompleted);
        // Several saves fail here, yet one line is logged, and progress still counts in memory.
        Assert.StartsWith("The missions cannot be saved", Assert.Single(Errors));
        // GetFiles does not list folders, so this shows that a failed save leaves no temp file
        // behind.
        Assert.Empty(Directory.GetFiles(DataDir));

        // With the folder gone the next event saves the whole list, including the five counts that
        // never reached the disk, and adds no further error line.
        Directory.Delete(FilePath);
        handler.CheckMissionTarget(kind);

        Assert.Equal(Describe(handler.CurrentDailyMissions), Describe(ReadFile()));
        Assert.Single(Errors);
    }

    [Fact]
    public void SavesReplaceTheFileWholeAndLeaveNoTempFile()
    {
        // A leftover temp file must neither stop a save nor remain after it.
        File.WriteAllBytes(FilePath + ".tmp", "left by a crash"u8.ToArray());
        var handler = AddHandler();
        handler.CheckMissionTarget(handler.CurrentDailyMissions[0].ObstacleName);
        Assert.Equal([MissionFile.FileName], Directory.GetFiles(DataDir).Select(Path.GetFileName));
        Assert.Equal(Describe(handler.CurrentDailyMissions), Describe(ReadFile()));
    }

    [Fact]
    public void TheCountdownShowsHoursMinutesAndSecondsWithoutDaysAndStopsAtZero()
    {
        var handler = AddHandler();
        var label = new GameObject("Timer").AddComponent<Text>();
        handler.TimerText = label;
        var saved = File.ReadAllBytes(FilePath);

        // The time is stored as text in the current culture. 1 day, 2 h, 3 min and 30 s must show
        // as 02:03, not 26:03, and the pattern below allows ten seconds for a slow run.
        GlobalVariables.TimerVehicleUnlock = DateTime.Now.AddDays(1).AddHours(2).AddMinutes(3).AddSeconds(30).ToString(CultureInfo.CurrentCulture);
        handler.CheckTimer();
        Assert.True(handler.IsTimerRunning);
        Frames(1);
        Assert.Matches(@"^02:03:(2\d|30)$", label.Content);

        // Half a second is left and 60 frames are a full second, so the countdown passes zero and
        // must show 00:00:00, not a negative time.
        handler.UnlockTargetTime = 0.5f;
        Frames(60);
        Assert.False(handler.IsTimerRunning);
        Assert.Equal("00:00:00", label.Content);
        // Reaching zero clears the stored time but leaves the mission file byte for byte the same.
        Assert.Equal("", GlobalVariables.TimerVehicleUnlock);
        Assert.Equal(saved, File.ReadAllBytes(FilePath));

        // With no stored time there is nothing to count, so CheckTimer must not start the
        // countdown.
        GlobalVariables.TimerVehicleUnlock = "";
        handler.CheckTimer();
        Assert.False(handler.IsTimerRunning);
    }

    private void Frames(int n) => Engine.RunFrames(n, 1f / 60f);
}
