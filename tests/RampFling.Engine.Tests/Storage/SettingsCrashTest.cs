using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace RampFling.Engine.Tests.Storage;

/// <summary>
/// A child process writes settings in a loop and is killed (SIGKILL) at random moments; after each kill the
/// file must still parse and hold the last value the child reported or the one before it.
/// </summary>
public sealed class SettingsCrashTest : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Killing_the_writer_at_random_moments_never_leaves_a_broken_or_stale_file()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "RampFling.CrashWriter.dll");
        var file = dir.File("settings.json");
        var random = new Random(20240611);

        for (var round = 0; round < 50; round++)
        {
            var reported = RunAndKill(writer, file, TimeSpan.FromMilliseconds(random.Next(0, 120)));
            Assert.True(reported.Count > 0, $"round {round}: the writer reported nothing");
            var last = reported[^1];

            var stored = StoredValue(file);
            Assert.True(stored == last || stored == last - 1, $"round {round}: the file holds {stored}, the writer last reported {last}");
        }

        Assert.DoesNotContain(dir.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
    }

    // The killed child's first write may not have landed: no file yet is the value 0.
    private static int StoredValue(string file)
    {
        if (!File.Exists(file))
            return 0;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var value = doc.RootElement.GetProperty("strings").GetProperty("value").GetString()!;
        var space = value.IndexOf(' ');
        var stored = int.Parse(value.AsSpan(0, space), CultureInfo.InvariantCulture);
        Assert.Equal(stored * 37 % 400, value.Length - space - 1);
        return stored;
    }

    private static List<int> RunAndKill(string writer, string file, TimeSpan runFor)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(file);

        using var child = Process.Start(start)!;
        var reported = new List<int>();
        var firstLine = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            // Only whole lines count: the kill may land in the middle of one.
            var text = child.StandardOutput;
            var line = new System.Text.StringBuilder();
            int c;
            while ((c = text.Read()) >= 0)
            {
                if (c != '\n')
                {
                    line.Append((char)c);
                    continue;
                }
                lock (reported)
                    reported.Add(int.Parse(line.ToString(), CultureInfo.InvariantCulture));
                line.Clear();
                firstLine.Set();
            }
        });
        var errors = child.StandardError.ReadToEndAsync();

        try
        {
            if (!firstLine.Wait(TimeSpan.FromSeconds(30)))
                Assert.Fail($"the writer did not start: {(child.HasExited ? errors.Result : "no output")}");
            Thread.Sleep(runFor);
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
        reader.Wait();
        Assert.Equal("", errors.Result);
        lock (reported)
            return [.. reported];
    }
}
