using System.Text.Json.Nodes;

namespace RampFling.App.Tests;

public sealed class FrameRateTests : AppTest
{
    /// <summary>
    /// A headless run's frames are one physics step each unless --fps says otherwise; the jump must not notice.
    /// Game time on leaving the result page falls on a frame, so it may differ by about a frame. At 30 fps two
    /// steps share a frame and the air-time count starts a step pair later (0.04 s), as it always has.
    /// </summary>
    [Fact]
    public async Task The_same_seed_gives_the_same_jump_at_any_frame_rate()
    {
        string[] rates = ["paced", "30", "60", "144"];
        var runs = rates.Select(rate => Task.Run(() =>
        {
            var report = Scratch(rate + ".jsonl");
            string[] fps = rate == "paced" ? [] : ["--fps", rate];
            var (code, _, stderr) = RunProcess(["--data-dir", Scratch(rate), "--headless", .. fps, "--autoplay", "--jumps", "1",
                "--seed", "1", "--report", report]);
            Assert.True(code == 0, stderr);
            return JsonNode.Parse(Assert.Single(File.ReadAllLines(report)))!.AsObject();
        }));
        var lines = await Task.WhenAll(runs);

        var reference = lines[Array.IndexOf(rates, "60")];
        Assert.True(reference["distance"]!.GetValue<float>() > 50, reference.ToJsonString());
        for (var i = 0; i < rates.Length; i++)
        {
            var gap = Math.Abs(lines[i]["simSeconds"]!.GetValue<float>() - reference["simSeconds"]!.GetValue<float>());
            Assert.True(gap <= 0.06f, $"{rates[i]}: left the result page {gap:0.000} s apart");
            string[] loose = rates[i] == "30" ? ["wallSeconds", "simSeconds", "airTimer"] : ["wallSeconds", "simSeconds"];
            Assert.Equal(Without(reference, loose), Without(lines[i], loose));
        }
    }

    private static string Without(JsonObject line, string[] names)
    {
        var o = line.DeepClone().AsObject();
        foreach (var n in names)
            Assert.True(o.Remove(n), $"no {n} in {line.ToJsonString()}");
        return o.ToJsonString();
    }
}
