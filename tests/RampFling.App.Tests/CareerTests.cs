/*
 * Tests the career's bookkeeping from two sides. One test lets CareerRun.Play drive a bot through
 * a short career and expects the breaks it collects to be empty; the other feeds CareerCheck.Check
 * one hand-made jump, spoiled in a known way, and expects exactly the matching rule names back.
 * The second guards the first, since a checker that noticed nothing would also report no breaks.
 * The hand-made states go through CareerState.Parse, so they take the same path as states read
 * from saved files.
 */
using System.Text.Json.Nodes;
using RampFling.Career;

namespace RampFling.App.Tests;

public sealed class CareerTests : AppTest
{
    /// <summary>
    /// The shopping bot from a fresh save through the first two levels (about 55 jumps), and a full-hold
    /// jump at the boost step where the vehicle's flight ends past the first finish, every jump checked
    /// against the files it left.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 0, 2, 80)]
    [InlineData(1, 7, 7, 1, 3)]
    public void A_short_career_breaks_no_rule(int seed, int vehicle, int step, int levels, int jumps)
    {
        // A step of 0 passes no setting, so that case starts from a fresh save; the other presets
        // CurrentUpgrade=7 and gets at most 3 jumps to clear one level.
        var result = CareerRun.Play(new CareerOptions
        {
            DataDir = DataDir,
            ReportPath = Scratch("jumps.jsonl"),
            Seed = seed,
            Vehicle = vehicle,
            Settings = step > 0 ? [$"CurrentUpgrade={step}"] : [],
            Levels = levels,
            MaxJumps = jumps,
            StallJumps = 40,
        });

        // The failure message counts breaks by kind and prints at most 30 in full, because one
        // wrong rule can fail on many jumps.
        var byKind = string.Join(", ", result.Breaks.GroupBy(b => b.Kind).Select(g => $"{g.Key} x{g.Count()}"));
        Assert.True(result.Breaks.Count == 0, $"{result.Breaks.Count} broken ({byKind}) in {result.Jumps.Count} jumps:\n" + string.Join("\n", result.Breaks.Take(30)));
        Assert.True(result.Finished, result.Ending);
        // First clears must come in level order from 0: two levels expect 0 then 1.
        Assert.Equal(Enumerable.Range(0, levels), result.FirstClears.Select(c => c.Level));
    }

    /// <summary>
    /// Each name must match a case label in the test's switch exactly. "consistent" matches none,
    /// so the jump stays unspoiled and no rule may be named.
    /// </summary>
    public static TheoryData<string, string[]> Faults => new()
    {
        { "consistent", [] },
        { "the hit obstacle's mission did not count it", [CareerCheck.ObstacleMission] },
        { "two endings", [CareerCheck.Endings, CareerCheck.JumpMission, CareerCheck.RampBar, CareerCheck.VehicleBar] },
        { "the report's step lags the purchase", [CareerCheck.BoostStep] },
        { "the reward was credited twice", [CareerCheck.Coins] },
        { "a cleared jump on the highest level unlocked nothing", [CareerCheck.Level] },
        { "the distance was rounded up", [CareerCheck.DistanceMission] },
        { "the game holds other coins than the file", [CareerCheck.Memory] },
        { "a water ending counts as cleared", [CareerCheck.Endings] },
        { "a jump with another vehicle filled the vehicle bar", [CareerCheck.VehicleBar] },
        { "a claim left the ramp skin locked", [CareerCheck.Unlocks] },
    };

    /// <summary>One jump, first as it should be saved, then with one fault put in: only the rules it breaks are named.</summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void The_check_names_the_rules_a_faulty_jump_breaks(string fault, string[] broken)
    {
        // Bought step 2 for 1500 of 2000 coins, hit a chair, came to rest at 250.4 m on level 0 and was paid 661.
        var before = State(new() { ["GameCoins"] = 2000, ["CurrentUpgrade"] = 1, ["rb2"] = 3, ["vk1"] = 3, ["v1"] = 1, ["r1"] = 1 },
            new("ChairA", 3, 1, false, false, 200), new("Jump", 5, 2, false, false, 300), new("Distance", 300, 120, false, false, 400), new("Tyre", 4, 0, false, false, 100));
        // The bought step leaves 2000 - 1500 = 500 coins, and 500 + 661 = 1161. The jump adds one
        // to rb2 and to vk1.
        var after = new Dictionary<string, int> { ["GameCoins"] = 1161, ["CurrentUpgrade"] = 2, ["rb2"] = 4, ["vk1"] = 4, ["v1"] = 1, ["r1"] = 1 };
        // The distance mission goes from 120 to 250, not to 370: it takes this jump's 250.4 m with
        // the fraction dropped rather than adding it on. The tyre was not hit, so its mission
        // stays at 0.
        MissionState[] missions = [new("ChairA", 3, 2, false, false, 200), new("Jump", 5, 3, false, false, 300), new("Distance", 300, 250, false, false, 400), new("Tyre", 4, 0, false, false, 100)];
        // JumpLine.Parse does not read airTimer and wallSeconds; the other keys here are required.
        var line = JumpLine.Parse("""
            {"level":0,"vehicle":0,"ramp":0,"upgrade":2,"cleared":false,"endReason":"rest","distance":250.4,"airTimer":0.5,"levelReward":501,"bonusReward":100,"airTimeReward":10,"bonusLevel":1,"total":661,"coinsBefore":500,"coinsAfter":1161,"obstaclesHit":["ChairA"],"unlockedLevelsAfter":1,"simSeconds":35,"wallSeconds":0.1}
            """);
        List<string> endings = [CareerCheck.NotClearedLine];
        Dictionary<string, int>? memory = null;

        // Each case changes just enough to break the listed rules. Where a change would upset
        // other rules as well, the case adjusts their values too, so that they still hold.
        switch (fault)
        {
            case "the hit obstacle's mission did not count it":
                missions[0] = missions[0] with { Completed = 1 };
                break;
            case "two endings":
                // The empty vehicle sank after the rider had been released: both sequences ran.
                endings.Add(CareerCheck.ClearedLine);
                // One count for each ending gives 2 + 2 = 4, and both bars likewise go from 3 to
                // 5.
                missions[1] = missions[1] with { Completed = 4 };
                after["rb2"] = 5;
                after["vk1"] = 5;
                break;
            case "the report's step lags the purchase":
                line = line with { Upgrade = 1 };
                break;
            case "the reward was credited twice":
                // 1161 + 661 = 1822. The game's held state is built from the same values, so the
                // memory rule still holds.
                after["GameCoins"] = 1822;
                break;
            case "a cleared jump on the highest level unlocked nothing":
                // With no UnlockedLevels stored the count reads as 1, so level 0 is the highest
                // open level and clearing it should have raised the count.
                line = line with { Cleared = true };
                endings = [CareerCheck.ClearedLine];
                break;
            case "the distance was rounded up":
                missions[2] = missions[2] with { Completed = 251 };
                break;
            case "the game holds other coins than the file":
                // The copy leaves the saved coins at 1161, so file and memory differ.
                memory = new(after) { ["GameCoins"] = 1200 };
                break;
            case "a water ending counts as cleared":
                // The unlock to 2 is in both line and save, and the distance mission goes back to
                // 120, which leaves the ending itself as the lone contradiction.
                line = line with { EndReason = "water", Cleared = true, UnlockedLevelsAfter = 2 };
                endings = [CareerCheck.ClearedLine];
                after["UnlockedLevels"] = 2;
                missions[2] = missions[2] with { Completed = 120 };
                break;
            case "a jump with another vehicle filled the vehicle bar":
                line = line with { Vehicle = 3 };
                break;
            case "a claim left the ramp skin locked":
                // The rb2 bar was already at 15 before the jump, so this jump's count lands in rb3
                // and the ramp bar rule holds; no newly unlocked skin is saved beside the raised
                // stage.
                after["BarFillingRampUnlocked"] = 1;
                after["rb2"] = 15;
                after["rb3"] = 1;
                // The state cannot be edited, so it is rebuilt from its settings. Taking Int alone
                // loses nothing because State stores only ints.
                before = State(new(before.Settings.ToDictionary(p => p.Key, p => p.Value.Int)) { ["rb2"] = 15 }, [.. before.Missions]);
                line = line with { Ramp = 1 };
                break;
        }
        var saved = State(after, missions);
        // Without a separate memory, file and game share one state and the memory rule has nothing
        // to find.
        var held = memory is null ? saved : State(memory, missions);

        var breaks = CareerCheck.Check(7, before, saved, line, endings, held);

        // Compares sets of kinds: repeated breaks of one kind count once, while a missing or an
        // extra kind fails.
        Assert.True(broken.Order().SequenceEqual(breaks.Select(b => b.Kind).Distinct().Order()), fault + ":\n" + string.Join("\n", breaks));
        Assert.All(breaks, b => Assert.Equal(7, b.Jump));
    }

    /// <summary>
    /// Builds the JSON that --print-state prints. Whole numbers are written without a point, so
    /// Parse reads them back as ints.
    /// </summary>
    private static CareerState State(Dictionary<string, int> ints, params MissionState[] missions)
    {
        var settings = new JsonObject();
        foreach (var (key, value) in ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            settings[key] = value;
        var list = new JsonArray([.. missions.Select(m => (JsonNode)new JsonObject
        {
            ["ObstacleName"] = m.Kind,
            ["TotalTargets"] = m.Targets,
            ["TotalCompleted"] = m.Completed,
            ["ReadyToClaim"] = m.Ready,
            ["IsClaimed"] = m.Claimed,
            ["ClaimBonus"] = m.Bonus,
        })]);
        return CareerState.Parse(new JsonObject { ["settings"] = settings, ["missions"] = list }.ToJsonString());
    }
}
