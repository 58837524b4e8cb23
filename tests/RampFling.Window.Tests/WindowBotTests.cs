using System.Diagnostics;
using System.Text.Json.Nodes;

namespace RampFling.Window.Tests;

/// <summary>The window's frames follow the display and the machine's load; a seeded bot jump must not notice.</summary>
[Collection(OneDisplay.Name)]
public sealed class WindowBotTests
{
    [SkippableFact]
    public void The_window_bot_flies_the_headless_jump_for_the_same_seed()
    {
        WindowHost.SkipWithoutDisplay();
        var dir = Directory.CreateTempSubdirectory("rampfling-window-bot-").FullName;
        try
        {
            var headless = Task.Run(() => Jump(dir, "headless", ["--headless"]));
            var window = Jump(dir, "window", ["--window", "640x360"]);
            var expected = headless.Result;

            Assert.True(expected["distance"]!.GetValue<float>() > 50, expected.ToJsonString());
            Assert.Equal(expected["distance"]!.GetValue<float>(), window["distance"]!.GetValue<float>());
            // Game time on leaving the result page falls on a frame; the wall clock is the machine's.
            Assert.Equal(Without(expected, "simSeconds", "wallSeconds"), Without(window, "simSeconds", "wallSeconds"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>One seeded bot jump of the built game in a data dir of its own; its report line.</summary>
    private static JsonObject Jump(string dir, string name, string[] options)
    {
        var report = Path.Combine(dir, name + ".jsonl");
        // A virtual display shared with other runs can refuse a connection now and then: try the window again.
        for (var attempt = 1; ; attempt++)
        {
            var data = Path.Combine(dir, $"{name}-data-{attempt}");
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in (string[])["exec", Path.Combine(AppContext.BaseDirectory, "RampFling.dll"), "--autoplay", "--jumps", "1",
                "--seed", "1", "--report", report, "--data-dir", data, .. options])
                info.ArgumentList.Add(a);
            using var game = Process.Start(info)!;
            var log = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(TimeSpan.FromSeconds(150)))
            {
                game.Kill(true);
                Assert.Fail($"the {name} bot jump did not end within 150 s");
            }
            if (attempt < 3 && game.ExitCode == 1 && errors.Result.Contains("The window cannot open", StringComparison.Ordinal))
            {
                Thread.Sleep(1000);
                continue;
            }
            Assert.True(game.ExitCode == 0, $"{name}: exit {game.ExitCode}: {errors.Result} {log.Result}");
            return JsonNode.Parse(Assert.Single(File.ReadAllLines(report)))!.AsObject();
        }
    }

    private static string Without(JsonObject line, params string[] names)
    {
        var o = line.DeepClone().AsObject();
        foreach (var n in names)
            Assert.True(o.Remove(n), $"no {n} in {line.ToJsonString()}");
        return o.ToJsonString();
    }
}
