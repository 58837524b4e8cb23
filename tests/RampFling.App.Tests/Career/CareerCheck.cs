using System.Globalization;

namespace RampFling.Career;

/// <summary>One broken rule of the career: the jump it broke on, which rule, and what differs.</summary>
internal readonly record struct CareerBreak(int Jump, string Kind, string Detail)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"jump {Jump}: {Kind}: {Detail}");
}

/// <summary>
/// What must hold from one finished jump to the next, judged from the saved state before and after, the
/// jump's report line and the level-complete lines the log got in between. Between two report lines the
/// player may claim an unlock bar, buy in the menu, then jumps once; nothing else changes the progress.
/// </summary>
internal static class CareerCheck
{
    public const string Report = "report";
    public const string Files = "files";
    public const string Memory = "memory";
    public const string Endings = "endings";
    public const string Level = "level";
    public const string BoostStep = "boost-step";
    public const string Coins = "coins";
    public const string Reward = "reward";
    public const string Missions = "missions";
    public const string ObstacleMission = "obstacle-mission";
    public const string JumpMission = "jump-mission";
    public const string DistanceMission = "distance-mission";
    public const string VehicleBar = "vehicle-bar";
    public const string RampBar = "ramp-bar";
    public const string Unlocks = "unlocks";

    /// <summary>The log lines of the level-complete sequence, cleared and not.</summary>
    public const string ClearedLine = "Level Cleared";
    public const string NotClearedLine = "Upgrade THe Vehicle";

    public const string JumpKind = "Jump";
    public const string DistanceKind = "Distance";

    /// <summary>
    /// Every rule broken by jump <paramref name="jump"/> (1-based). <paramref name="endings"/> are the
    /// level-complete log lines since the previous report line; <paramref name="memory"/>, when given, is what
    /// the game held when <paramref name="after"/> was read back.
    /// </summary>
    public static List<CareerBreak> Check(int jump, CareerState before, CareerState after, JumpLine line, IReadOnlyList<string> endings, CareerState? memory)
    {
        var breaks = new List<CareerBreak>();
        void Break(string kind, string detail) => breaks.Add(new CareerBreak(jump, kind, detail));

        if (after.Error is { } error)
            Break(Files, error);
        if (memory is not null)
            CheckMemory(after, memory, Break);
        CheckEnding(line, endings, Break);
        CheckLevel(before, after, line, Break);
        CheckCoins(before, after, line, Break);
        CheckMissions(before, after, line, Break);
        CheckVehicleBar(before, after, line, Break);
        CheckRampBar(before, after, line, Break);
        return breaks;
    }

    /// <summary>What was spent between the two states: every boost step and bonus level bought.</summary>
    public static int Purchases(CareerState before, CareerState after)
    {
        var spent = 0;
        for (var step = before.Upgrade + 1; step <= after.Upgrade && step < GlobalVariables.UpgardeCostValues.Length; step++)
            spent += GlobalVariables.UpgardeCostValues[step];
        // Each bonus level costs its price, and the price rises by 1000 with each one.
        for (var (level, price) = (before.BonusLevel, before.BonusLevelPrice); level < after.BonusLevel; level++, price += 1000)
            spent += price;
        return spent;
    }

    private static void CheckMemory(CareerState saved, CareerState memory, Action<string, string> fail)
    {
        var keys = saved.Settings.Keys.Union(memory.Settings.Keys).Order(StringComparer.Ordinal);
        var differ = new List<string>();
        foreach (var key in keys)
        {
            saved.Settings.TryGetValue(key, out var s);
            memory.Settings.TryGetValue(key, out var m);
            if (s != m)
                differ.Add($"{key} saved {s}, in memory {m}");
        }
        if (differ.Count > 0)
            fail(Memory, "settings: " + string.Join("; ", differ));
        if (!saved.Missions.SequenceEqual(memory.Missions))
            fail(Memory, $"missions saved [{string.Join(", ", saved.Missions)}], in memory [{string.Join(", ", memory.Missions)}]");
    }

    private static void CheckEnding(JumpLine line, IReadOnlyList<string> endings, Action<string, string> fail)
    {
        if (endings.Count != 1)
        {
            fail(Endings, $"{endings.Count} level-complete sequences in one jump ({(endings.Count == 0 ? "none" : string.Join(", then ", endings.Select(e => "\"" + e + "\"")))}); the report says {(line.Cleared ? "cleared" : "not cleared")}, {line.EndReason} at {Metres(line.Distance)}");
        }
        else if ((endings[0] == ClearedLine) != line.Cleared)
        {
            fail(Endings, $"the log says \"{endings[0]}\" but the report says {(line.Cleared ? "cleared" : "not cleared")}");
        }
        if (line.EndReason is not ("rest" or "water" or "vehicleWater"))
            fail(Endings, $"the report's endReason is \"{line.EndReason}\"");
        else if (line.EndReason != "rest" && line.Cleared)
            fail(Endings, $"a jump that ended in water ({line.EndReason}) counts as cleared");
    }

    private static void CheckLevel(CareerState before, CareerState after, JumpLine line, Action<string, string> fail)
    {
        var count = GlobalVariables.LevelCount;
        var highest = Math.Min(before.UnlockedLevels, count) - 1;
        if (line.Level != highest)
            fail(Level, $"played level {line.Level} while the highest unlocked level is {highest}");
        var unlocks = line.Cleared && line.Level == before.UnlockedLevels - 1 && before.UnlockedLevels < count;
        var expected = before.UnlockedLevels + (unlocks ? 1 : 0);
        if (after.UnlockedLevels != expected)
        {
            fail(Level, $"UnlockedLevels went from {before.UnlockedLevels} to {after.UnlockedLevels} after a{(line.Cleared ? " cleared" : "n uncleared")} jump on level {line.Level}; expected {expected}");
        }
        if (line.UnlockedLevelsAfter != after.UnlockedLevels)
            fail(Level, $"the report says {line.UnlockedLevelsAfter} unlocked levels, the saved UnlockedLevels is {after.UnlockedLevels}");

        // Steps are bought only in the menu, before the run: the saved step is the one the jump flew with.
        if (after.Upgrade < before.Upgrade || after.Upgrade > GlobalVariables.MaxUpgrade)
            fail(BoostStep, $"CurrentUpgrade went from {before.Upgrade} to {after.Upgrade}");
        if (line.Upgrade != after.Upgrade)
            fail(BoostStep, $"the report says step {line.Upgrade}, the jump flew with step {after.Upgrade}");
    }

    private static void CheckCoins(CareerState before, CareerState after, JumpLine line, Action<string, string> fail)
    {
        var spent = Purchases(before, after);
        var paid = line.Paid;
        var expected = before.Coins + paid - spent;
        if (after.Coins != expected)
            fail(Coins, $"saved {after.Coins} coins, expected {before.Coins} + {paid} paid - {spent} spent = {expected}");
        if (after.Coins < 0 || line.CoinsBefore < 0)
            fail(Coins, $"negative coins: {before.Coins} before, {line.CoinsBefore} when the jump ended, {after.Coins} after");
        if (line.CoinsAfter != after.Coins)
            fail(Coins, $"the report says {line.CoinsAfter} coins after, {after.Coins} are saved");
        if (line.CoinsBefore != before.Coins - spent)
            fail(Coins, $"the report says {line.CoinsBefore} coins before, {before.Coins} saved - {spent} spent = {before.Coins - spent}");
        if (line.CoinsAfter - line.CoinsBefore != paid)
            fail(Coins, $"the report's coins rose by {line.CoinsAfter - line.CoinsBefore}, its total pays {paid}");

        // The result page's total: the obstacle bonus counts once plus its multiplier of bonus level x 0.5.
        var total = line.LevelReward + line.AirTimeReward + ((line.BonusLevel * 0.5f * line.BonusReward) + line.BonusReward);
        if (MathF.Abs(total - line.Total) > 0.01f)
            fail(Reward, string.Create(CultureInfo.InvariantCulture, $"total {line.Total} is not {line.LevelReward} + {line.AirTimeReward} + {line.BonusReward} x (1 + {line.BonusLevel} x 0.5) = {total}"));
        if (line.BonusReward != 100 * line.ObstaclesHit.Count)
            fail(Reward, $"bonus {line.BonusReward} for {line.ObstaclesHit.Count} obstacles hit ({string.Join(", ", line.ObstaclesHit)})");
        if (line.BonusLevel != after.BonusLevel)
            fail(Reward, $"the report's bonus level is {line.BonusLevel}, the saved one {after.BonusLevel}");
    }

    private static void CheckMissions(CareerState before, CareerState after, JumpLine line, Action<string, string> fail)
    {
        if (after.Missions.Count == 0)
        {
            fail(Missions, "no missions are saved");
            return;
        }
        // The first set is made by the first game scene; until then the missions are as made: nothing done.
        var start = before.Missions.Count > 0 ? before.Missions : [.. after.Missions.Select(m => m.Fresh())];
        if (!start.Select(m => m.Kind).SequenceEqual(after.Missions.Select(m => m.Kind)))
        {
            fail(Missions, $"the set changed with no claim: [{string.Join(", ", start)}] became [{string.Join(", ", after.Missions)}]");
            return;
        }
        for (var i = 0; i < start.Count; i++)
        {
            var was = start[i];
            var now = after.Missions[i];
            if (now.Targets != was.Targets || now.Bonus != was.Bonus || now.Claimed != was.Claimed)
            {
                fail(Missions, $"mission {i} changed its goal, reward or claim: {was} ({was.Bonus} coins) became {now} ({now.Bonus} coins)");
                continue;
            }
            var (kind, expected) = Expected(was, line);
            if (now.Completed != expected.Completed || now.Ready != expected.Ready)
                fail(kind, $"{was} before, {Event(was, line)}: saved {now}, expected {expected}");
        }
    }

    /// <summary>The rule a mission follows and what it must read after the jump.</summary>
    private static (string Rule, MissionState Expected) Expected(MissionState was, JumpLine line)
    {
        switch (was.Kind)
        {
            case JumpKind:
                return (JumpMission, Counted(was, 1));
            case DistanceKind:
                // Only a body at rest reports its distance; the mission keeps the latest, the ready mark stays.
                if (line.EndReason != "rest")
                    return (DistanceMission, was);
                return (DistanceMission, was with
                {
                    Completed = (int)MathF.Round(line.Distance),
                    Ready = was.Ready || line.Distance >= was.Targets,
                });
            default:
                return (ObstacleMission, Counted(was, line.ObstaclesHit.Count(o => o == was.Kind)));
        }
    }

    private static MissionState Counted(MissionState was, int events)
    {
        var completed = was.Completed + events;
        return was with { Completed = completed, Ready = was.Ready || completed >= was.Targets };
    }

    private static string Event(MissionState was, JumpLine line) => was.Kind switch
    {
        JumpKind => "one finished jump",
        DistanceKind => $"the jump ended ({line.EndReason}) at {Metres(line.Distance)}",
        _ => $"{line.ObstaclesHit.Count(o => o == was.Kind)} {was.Kind} hit (reported [{string.Join(", ", line.ObstaclesHit)}])",
    };

    /// <summary>The vehicle bar: a stage counts the jumps made with its vehicle; its claim grants and selects the next.</summary>
    private static void CheckVehicleBar(CareerState before, CareerState after, JumpLine line, Action<string, string> fail)
    {
        var grants = NewVehicleUnlockHandler.DefaultUnlockVehicles;
        var goals = NewVehicleUnlockHandler.DefaultUnlockCounts;
        var keys = NewVehicleUnlockHandler.VehicleBarKeys;
        int? granted = null;
        var (was, stage) = (before.VehicleStage, after.VehicleStage);
        if (stage == was + 1 && was < grants.Length)
        {
            granted = grants[was];
            if (before.Int(keys[was], 0) < goals[was])
                fail(VehicleBar, $"stage {was} was claimed at {before.Int(keys[was], 0)} of {goals[was]} jumps");
            if (line.Vehicle != granted)
                fail(VehicleBar, $"the claim granted vehicle {granted}, the next jump was made with vehicle {line.Vehicle}");
        }
        else if (stage != was)
        {
            fail(VehicleBar, $"the stage went from {was} to {stage}");
        }
        for (var i = 0; i < keys.Length; i++)
        {
            var counts = i == stage && stage < grants.Length && line.Vehicle == grants[stage] - 1;
            var expected = before.Int(keys[i], 0) + (counts ? 1 : 0);
            if (after.Int(keys[i], 0) != expected)
                fail(VehicleBar, $"{keys[i]} went from {before.Int(keys[i], 0)} to {after.Int(keys[i], 0)} after a jump with vehicle {line.Vehicle} on stage {stage}; expected {expected}");
        }
        CheckFlags(before, after, GlobalVariables.VehicleKeys, granted, "vehicle", fail);
    }

    /// <summary>The ramp bar: every jump counts on the current stage; its claim grants and selects the next ramp skin.</summary>
    private static void CheckRampBar(CareerState before, CareerState after, JumpLine line, Action<string, string> fail)
    {
        var grants = NewRampUnlockHandler.DefaultUnlockRamp;
        var goals = NewRampUnlockHandler.DefaultUnlockCounts;
        var keys = NewRampUnlockHandler.RampBarKeys;
        int? granted = null;
        var (was, stage) = (before.RampStage, after.RampStage);
        if (stage == was + 1 && was < grants.Length)
        {
            granted = grants[was];
            if (before.Int(keys[was], 0) < goals[was])
                fail(RampBar, $"stage {was} was claimed at {before.Int(keys[was], 0)} of {goals[was]} jumps");
            if (line.Ramp != granted)
                fail(RampBar, $"the claim granted ramp skin {granted}, the next jump was made with ramp skin {line.Ramp}");
        }
        else if (stage != was)
        {
            fail(RampBar, $"the stage went from {was} to {stage}");
        }
        for (var i = 0; i < keys.Length; i++)
        {
            var expected = before.Int(keys[i], 0) + (i == stage && stage < grants.Length ? 1 : 0);
            if (after.Int(keys[i], 0) != expected)
                fail(RampBar, $"{keys[i]} went from {before.Int(keys[i], 0)} to {after.Int(keys[i], 0)} on stage {stage}; expected {expected}");
        }
        CheckFlags(before, after, GlobalVariables.RampKeys, granted, "ramp skin", fail);
    }

    /// <summary>An unlock is never lost, and only the first item or a claimed one becomes unlocked.</summary>
    private static void CheckFlags(CareerState before, CareerState after, string[] keys, int? granted, string what, Action<string, string> fail)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            var was = before.Int(keys[i], 0) == 1;
            var now = after.Int(keys[i], 0) == 1;
            if (was && !now)
                fail(Unlocks, $"{what} {i} ({keys[i]}) was unlocked and is locked again");
            else if (!was && now && i != 0 && i != granted)
                fail(Unlocks, $"{what} {i} ({keys[i]}) became unlocked with no bar claim");
            else if (i == granted && !now)
                fail(Unlocks, $"the bar's claim of {what} {i} left {keys[i]} locked");
        }
    }

    private static string Metres(float distance) => distance.ToString("0.0", CultureInfo.InvariantCulture) + " m";
}
