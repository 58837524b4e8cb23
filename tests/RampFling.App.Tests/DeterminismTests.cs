using System.Text.Json.Nodes;

namespace RampFling.App.Tests;

public sealed class DeterminismTests : AppTest
{
    /// <summary>
    /// Hash seeds and thread timing differ from one process to the next, so only two processes show whether the
    /// jump depends on them. They run side by side, which also shifts the timing of each one's worker threads.
    /// </summary>
    [Fact]
    public async Task Two_processes_with_the_same_seed_write_the_same_jump_report()
    {
        var runs = new[] { "a", "b" }.Select(name => Task.Run(() =>
        {
            var report = Scratch(name + ".jsonl");
            var (code, _, stderr) = RunProcess("--data-dir", Scratch(name), "--headless", "--autoplay", "--jumps", "1",
                "--seed", "3", "--level", "0", "--vehicle", "0", "--report", report);
            Assert.True(code == 0, stderr);
            return File.ReadAllLines(report);
        }));
        var reports = await Task.WhenAll(runs);

        var a = Assert.Single(reports[0]);
        var b = Assert.Single(reports[1]);
        Assert.True(WithoutWallClock(a)["distance"]!.GetValue<float>() > 50, a);
        Assert.Equal(WithoutWallClock(a).ToJsonString(), WithoutWallClock(b).ToJsonString());
    }

    private static JsonObject WithoutWallClock(string line)
    {
        var o = JsonNode.Parse(line)!.AsObject();
        Assert.True(o.Remove("wallSeconds"), line);
        return o;
    }
}
