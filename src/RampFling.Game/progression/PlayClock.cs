using System.Globalization;
using RampFling.Engine;

/// <summary>
/// The local time the menu stamps when the player leaves, and how long ago a stamp was. The game writes the
/// invariant round-trip form; the device culture's general form is read too, so a stamp survives a change
/// of culture and older stamps still read.
/// </summary>
public static class PlayClock
{
    /// <summary>The current local time; tests set it.</summary>
    public static Func<DateTime> Now
    {
        get => NowLocal.Value;
        set => NowLocal.Value = value;
    }

    private static readonly EngineLocal<Func<DateTime>> NowLocal = new(static () => DateTime.Now);

    public static string Stamp() => Now().ToString("o", CultureInfo.InvariantCulture);

    public static bool TryRead(string text, out DateTime local)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out local)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out local))
        {
            if (local.Kind == DateTimeKind.Utc)
                local = local.ToLocalTime();
            return true;
        }
        return false;
    }

    /// <summary>Time since <see cref="GlobalVariables.LastPlayedTime"/>; null when there is no readable stamp.</summary>
    public static TimeSpan? SinceLastPlayed() =>
        TryRead(GlobalVariables.LastPlayedTime, out var last) ? Now() - last : null;
}
