/*
 * Runs the app with command lines and checks its exit codes, its output and the files it leaves in
 * the data directory. Most tests go through RunOn and one starts the built app through RunProcess.
 * Tests that need earlier state first make it, with a prior run or by writing the file directly.
 * Where a command must change nothing, Snapshot is taken after that set-up and again after the
 * command, and the two are compared.
 */
using System.Text.Json;

namespace RampFling.App.Tests;

public sealed class RunTests : AppTest
{
    [Fact]
    public void A_headless_run_of_120_frames_exits_0_with_a_start_line_and_a_row_per_frame()
    {
        var stats = Scratch("frames.csv");

        var (code, stdout, stderr) = RunOn("--headless", "--frames", "120", "--seed", "42", "--platform", "ios", "--frame-stats", stats);

        Assert.Equal(0, code);
        Assert.DoesNotContain("not available yet", stderr);
        Assert.Contains("seed 42", stdout);
        Assert.Contains("platform IPhonePlayer (8)", File.ReadAllText(Path.Combine(DataDir, "logs", "player.log")));
        var rows = File.ReadAllLines(stats);
        Assert.Equal("frame,cpu_ms,allocated_bytes,gen0,physics_ms,phase,game_ms", rows[0]);
        // One header row and 120 frame rows.
        Assert.Equal(121, rows.Length);
        // The index counts from 0 after the header is skipped while frames count from 1, so row i
        // must carry frame i + 1. Numbers are parsed with the invariant culture, so a machine with
        // decimal commas reads them alike.
        Assert.All(rows.Skip(1).Select((row, i) => (row.Split(','), i)), r =>
        {
            Assert.Equal((r.i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), r.Item1[0]);
            Assert.True(double.Parse(r.Item1[1], System.Globalization.CultureInfo.InvariantCulture) >= 0);
            Assert.True(long.Parse(r.Item1[2], System.Globalization.CultureInfo.InvariantCulture) >= 0);
        });
    }

    [Fact]
    public void A_bot_jump_marks_its_frames_in_the_order_a_jump_goes_and_logs_when_the_menu_takes_input()
    {
        var stats = Scratch("jump.csv");

        var (code, stdout, _) = RunOn("--headless", "--autoplay", "--jumps", "1", "--seed", "3", "--level", "0", "--vehicle", "0", "--frame-stats", stats);

        Assert.Equal(0, code);
        var rows = File.ReadAllLines(stats).Skip(1).Select(r => r.Split(',')).ToArray();
        // Runs of equal neighbours collapse to one entry: menu, menu, ramp gives menu, ramp. A
        // phase that came back later would be listed again, so the comparison also catches a jump
        // that goes backwards.
        var phases = new List<string>();
        foreach (var r in rows)
        {
            if (phases.Count == 0 || phases[^1] != r[5])
                phases.Add(r[5]);
        }
        Assert.Equal(["loading", "menu", "ramp", "flight", "landed", "result"], phases);
        // The steps of the landing are where the solver works hardest; the column must see them.
        Assert.Contains(rows, r => r[5] == "landed" && double.Parse(r[4], System.Globalization.CultureInfo.InvariantCulture) > 0);
        var ready = System.Text.RegularExpressions.Regex.Match(stdout, @"Menu ready for input: frame (\d+), \d+ ms after the process started");
        Assert.True(ready.Success, stdout);
        // Frames count from 1 and the header is already skipped, so frame 12 is rows[11]. The
        // frame named in the log must itself be a menu frame.
        Assert.Equal("menu", rows[int.Parse(ready.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) - 1][5]);
    }

    [Fact]
    public void Print_state_prints_the_saved_progress_and_changes_nothing()
    {
        // This run saves the values that the next one prints. 1.5 has an exact float form, so it
        // can be compared without a tolerance.
        Assert.Equal(0, RunOn("--headless", "--frames", "1", "--set", "GameCoins=250", "--set", "MusicState=1", "--set", "Speed=1.5").Code);
        var before = Snapshot(DataDir);

        var (code, stdout, _) = RunOn("--print-state");

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        var settings = doc.RootElement.GetProperty("settings");
        Assert.Equal(250, settings.GetProperty("GameCoins").GetInt32());
        Assert.Equal(1.5f, settings.GetProperty("Speed").GetSingle());
        Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty("missions").ValueKind);
        Assert.Equal(before, Snapshot(DataDir));
    }

    [Fact]
    public void Print_state_lists_the_missions_with_their_six_fields()
    {
        Directory.CreateDirectory(DataDir);
        // Only the second mission has progress, so the check on TotalCompleted cannot pass on a
        // default of 0.
        MissionFile.Save(MissionFile.PathIn(DataDir)!, [new DailyMission("TrafficCone", 3, 500), new DailyMission("Jump", 5, 250) { TotalCompleted = 2 }]);
        var before = Snapshot(DataDir);

        var (code, stdout, _) = RunOn("--print-state");

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        var missions = doc.RootElement.GetProperty("missions").EnumerateArray().ToArray();
        Assert.Equal(2, missions.Length);
        // The names are compared in order, so moving a field fails as well as renaming one.
        Assert.Equal(
            ["ObstacleName", "TotalTargets", "TotalCompleted", "ReadyToClaim", "IsClaimed", "ClaimBonus"],
            missions[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal("Jump", missions[1].GetProperty("ObstacleName").GetString());
        Assert.Equal(2, missions[1].GetProperty("TotalCompleted").GetInt32());
        Assert.Equal(before, Snapshot(DataDir));
    }

    [Fact]
    public void Print_state_on_an_unreadable_file_leaves_it_in_place_and_exits_1()
    {
        Directory.CreateDirectory(DataDir);
        // Cut-off JSON that no parser accepts. Printing the state must leave it where it is,
        // whereas a normal start moves it aside.
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), "{ broken");
        var before = Snapshot(DataDir);

        var (code, stdout, stderr) = RunOn("--print-state");

        Assert.Equal(1, code);
        Assert.Contains("cannot be read", stderr);
        // Even on failure stdout has to be valid JSON with an empty settings object, so a script
        // reading it does not break; the reason goes to stderr.
        Assert.Empty(JsonDocument.Parse(stdout).RootElement.GetProperty("settings").EnumerateObject());
        Assert.Equal(before, Snapshot(DataDir));
    }

    [Fact]
    public void An_unreadable_settings_file_is_moved_aside_at_start_up()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), "{ broken");

        var (code, stdout, _) = RunOn("--headless", "--frames", "1");

        Assert.Equal(0, code);
        Assert.Contains("moved aside", stdout);
        // Exactly one file must match, and its text must be what was there before, so the player's
        // data can still be looked into.
        var aside = Assert.Single(Directory.GetFiles(DataDir, "settings.json.corrupt-*"));
        Assert.Equal("{ broken", File.ReadAllText(aside));
    }

    [Fact]
    public void The_built_app_gives_its_exit_codes_as_a_process()
    {
        Assert.Equal(0, RunProcess("--data-dir", DataDir, "--headless", "--frames", "120").Code);

        // A frame count that is not a number is a usage error, exit code 2. It must be refused
        // before the data directory is created, which the last assertion checks.
        var (code, _, stderr) = RunProcess("--data-dir", Scratch("other"), "--frames", "x");
        Assert.Equal(2, code);
        Assert.Contains("--frames", stderr);
        Assert.False(Directory.Exists(Scratch("other")));
    }

    /// <summary>
    /// One string per file: path, last write time and content in hex. The time shows a rewrite with
    /// the same bytes, which the content alone would miss. Sorting is needed because GetFiles
    /// promises no order. The directory must exist, and empty subdirectories are not seen.
    /// </summary>
    private static string[] Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => $"{f} {File.GetLastWriteTimeUtc(f).Ticks} {Convert.ToHexString(File.ReadAllBytes(f))}")
            .ToArray();
}
