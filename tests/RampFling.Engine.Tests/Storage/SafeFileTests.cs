using RampFling.Engine.Storage;

namespace RampFling.Engine.Tests.Storage;

/// <summary>What the settings store's tests do not reach: a taken aside name, and which failures are counted.</summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly TempDir dir = new();

    public SafeFileTests() => SafeFile.ForgetFailures();

    [Fact]
    public void A_taken_aside_name_gets_a_number_and_the_file_moves_whole()
    {
        var file = dir.File("DailyMission.dat");
        // Both stamps the move can see if the second turns meanwhile.
        var now = DateTime.UtcNow;
        foreach (var taken in new[] { now, now.AddSeconds(1) })
            File.WriteAllText(file + SafeFile.AsideInfix + SafeFile.Stamp(taken), "older");
        File.WriteAllText(file, "unreadable");

        var aside = SafeFile.MoveAside(file);

        Assert.Matches(@"^DailyMission\.dat\.corrupt-\d{8}T\d{6}Z-2$", Path.GetFileName(aside));
        Assert.Equal("unreadable", File.ReadAllText(aside));
        Assert.False(File.Exists(file));
        Assert.Equal(0, SafeFile.FailedWrites);
    }

    [Fact]
    public void A_failed_replace_leaves_no_temp_and_only_progress_files_are_counted()
    {
        // The rename fails: a folder that is not empty holds the name.
        var file = dir.File("push-token");
        Directory.CreateDirectory(file);
        File.WriteAllText(Path.Combine(file, "inside"), "");

        Assert.ThrowsAny<IOException>(() => SafeFile.Replace(file, "abc"u8, progress: false));
        Assert.Equal(0, SafeFile.FailedWrites);
        Assert.Null(SafeFile.FirstFailureReason);

        Assert.ThrowsAny<IOException>(() => SafeFile.Replace(file, "abc"u8));
        Assert.Equal(1, SafeFile.FailedWrites);
        Assert.False(string.IsNullOrEmpty(SafeFile.FirstFailureReason));
        Assert.Equal(["push-token"], dir.Names());
    }

    public void Dispose()
    {
        SafeFile.ForgetFailures();
        dir.Dispose();
    }
}
