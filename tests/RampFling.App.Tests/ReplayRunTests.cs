using RampFling.Engine.Storage;

namespace RampFling.App.Tests;

/// <summary><c>--replay FILE --headless</c>: a bot jump's recorded replay re-simulated by the app, and files that are not replays.</summary>
public sealed class ReplayRunTests : AppTest
{
    [Fact]
    public void A_recorded_jump_replays_to_its_report_line_a_changed_one_exits_3_and_a_damaged_one_exits_2()
    {
        var played = Scratch("played.jsonl");
        Assert.Equal(0, RunOn("--headless", "--autoplay", "--jumps", "1", "--seed", "3", "--report", played).Code);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(DataDir, ReplayStore.FolderName), "recent-*"));
        var before = GameFiles();

        var replayed = Scratch("replayed.jsonl");
        var (code, output, err) = Run("--headless", "--replay", file, "--fps", "144", "--report", replayed);
        Assert.True(code == 0, err);
        Assert.Contains("Replay reproduced", output);
        // The same line, but for the wall time it took.
        Assert.Equal(WithoutWall(File.ReadAllText(played)), WithoutWall(File.ReadAllText(replayed)));
        // A replay saves nothing: the data dir is as it was.
        Assert.Equal(before, GameFiles());

        // A replay of another physics: the recorded distance no longer matches.
        var replay = ReplayStore.Load(file, out _)!;
        var changed = Scratch("changed" + JumpReplay.Extension);
        File.WriteAllBytes(changed, (replay with { Outcome = replay.Outcome with { Distance = replay.Outcome.Distance + 1 } }).Encode());
        (code, _, err) = Run("--headless", "--replay", changed);
        Assert.Equal(3, code);
        Assert.Contains("distance:", err);

        var damaged = Scratch("damaged" + JumpReplay.Extension);
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(damaged, bytes[..^3]);
        var noReport = Scratch("none.jsonl");
        (code, _, err) = Run("--headless", "--replay", damaged, "--report", noReport);
        Assert.Equal(2, code);
        Assert.Contains("is not a replay this game can play", err);
        Assert.Contains("moved aside", err);
        Assert.False(File.Exists(noReport));
        Assert.False(File.Exists(damaged));
        Assert.Single(Directory.GetFiles(Scratch(""), "damaged" + JumpReplay.Extension + SafeFile.AsideInfix + "*"));
    }

    private static string WithoutWall(string line) => line[..line.IndexOf(",\"wallSeconds\"", StringComparison.Ordinal)];
}
