/*
 * Checks how Development.Log maps engine log types to levels, and when its switch can silence it.
 */
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;

namespace Velmora.ZentrixSDK.Tests;

public sealed class DevelopmentLogTests : HostTest
{
    /// <summary>
    /// A null level means that nothing is written, which holds for Assert alone; a value outside
    /// the enum, such as 9, is logged as an error.
    /// </summary>
    public static TheoryData<LogType, LogLevel?> Levels => new()
    {
        { LogType.Error, LogLevel.Error },
        { LogType.Assert, null },
        { LogType.Warning, LogLevel.Warning },
        { LogType.Log, LogLevel.Info },
        { LogType.Exception, LogLevel.Error },
        { (LogType)9, LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Writes_the_message_unchanged_at_its_level(LogType type, LogLevel? level)
    {
        Development.Log("line", type);
        Assert.Equal(level is null ? [] : [(level.Value, "line")], Logged);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Switching_off_silences_only_a_release_build(bool development, bool stillLogs)
    {
        StartEngine(development: development);
        Development.SetActiveLog(false);
        Development.Log("dev line");
        Assert.Equal(stillLogs, AllLines().Contains("dev line"));

        // Logging works again in both kinds of build, and the static switch is left on for
        // whatever runs next.
        Development.SetActiveLog(true);
        Development.Log("again");
        Assert.Contains("again", AllLines());
    }
}
