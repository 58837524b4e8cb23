using System.Diagnostics;
using System.Text;
using System.Text.Json;
using RampFling.Engine;

/// <summary>
/// Writes one JSON line per finished jump, whoever played it, from the jump's <see cref="JumpOutcome"/> as the
/// result page is left: what was played, how it ended and what it paid. For QA, the balance runs and the tests.
/// </summary>
public sealed class JumpReport : IDisposable
{
    private static readonly UTF8Encoding NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string? path;
    private readonly Stopwatch wall = Stopwatch.StartNew();

    /// <summary>Appends to <paramref name="path"/> when given; the lines are kept in <see cref="Lines"/> either way.</summary>
    public JumpReport(string? path)
    {
        this.path = path;
        JumpEvents.Started += OnStarted;
        JumpEvents.Finished += OnFinished;
    }

    /// <summary>The lines written so far, newest last.</summary>
    public List<string> Lines { get; } = [];

    public void Dispose()
    {
        JumpEvents.Started -= OnStarted;
        JumpEvents.Finished -= OnFinished;
    }

    /// <summary>The report line of <paramref name="outcome"/>, its keys in the documented order.</summary>
    public static string Format(JumpOutcome outcome, double wallSeconds)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("level", outcome.Level);
            w.WriteNumber("vehicle", outcome.Vehicle);
            w.WriteNumber("ramp", outcome.Ramp);
            w.WriteNumber("upgrade", outcome.Upgrade);
            w.WriteBoolean("cleared", outcome.Cleared);
            w.WriteString("endReason", outcome.EndReason);
            w.WriteNumber("distance", outcome.Distance);
            w.WriteNumber("airTimer", outcome.AirTimer);
            w.WriteNumber("levelReward", outcome.LevelReward);
            w.WriteNumber("bonusReward", outcome.BonusReward);
            w.WriteNumber("airTimeReward", outcome.AirTimeReward);
            w.WriteNumber("bonusLevel", outcome.BonusLevel);
            w.WriteNumber("total", outcome.Total);
            w.WriteNumber("coinsBefore", outcome.CoinsBefore);
            w.WriteNumber("coinsAfter", outcome.CoinsAfter);
            w.WriteStartArray("obstaclesHit");
            foreach (var o in outcome.ObstaclesHit)
                w.WriteStringValue(o);
            w.WriteEndArray();
            w.WriteNumber("unlockedLevelsAfter", outcome.UnlockedLevelsAfter);
            w.WriteNumber("simSeconds", outcome.SimSeconds);
            w.WriteNumber("wallSeconds", wallSeconds);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void OnStarted() => wall.Restart();

    private void OnFinished(JumpOutcome outcome)
    {
        var line = Format(outcome, wall.Elapsed.TotalSeconds);
        Lines.Add(line);
        if (path is null)
            return;
        try
        {
            File.AppendAllText(path, line + "\n", NoMark);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The jump report cannot be written to {path}: {e.Message}");
        }
    }
}
