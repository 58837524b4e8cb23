using System.Globalization;
using System.Text.Json;

using RampFling.Tests.Shared;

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
            var reported = CrashWriterRun.RunAndKill(writer, TimeSpan.FromMilliseconds(random.Next(0, 120)), file);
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
}
