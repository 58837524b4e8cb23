/// <summary>One finished jump as the stats page shows it: how it ended, how far, and how it got there.</summary>
/// <param name="LipSpeed">Metres a second as the vehicle left the lip.</param>
/// <param name="BoosterUsed">Percent of the booster bar burned, 0 to 100.</param>
/// <param name="PeakHeight">Metres over the ground at the highest.</param>
/// <param name="TopSpeed">Metres a second at the fastest, from the lip on.</param>
/// <param name="Flown">Metres from the start where the thrown rider first touched down (all of the distance when it never did).</param>
/// <param name="Tumbled">The rest of the distance, rolled and bounced after that touch.</param>
public sealed record JumpEntry(int Level, JumpEnding Ending, bool Cleared, float Distance, float LipSpeed, float BoosterUsed,
    float PeakHeight, float TopSpeed, float AirTime, float Flown, float Tumbled, int Obstacles)
{
    /// <summary>The entry of <paramref name="o"/>, with what the scene's tracker measured when there was one.</summary>
    public static JumpEntry Of(JumpOutcome o, JumpMeasures? m)
    {
        var distance = Finite(o.Distance);
        // A body that slid back after touching down counts as flown only as far as it ended.
        var flown = Math.Clamp(Finite(m?.LandingDistance ?? distance), 0, distance);
        return new JumpEntry(o.Level, o.Ending, o.Cleared, distance, Finite(m?.LipSpeed ?? 0), Math.Clamp(Finite(m?.BoosterUsed ?? 0), 0, 100),
            Finite(m?.PeakHeight ?? 0), Finite(m?.TopSpeed ?? 0), Finite(o.AirTimer), flown, distance - flown, o.ObstaclesHit.Count);
    }

    private static float Finite(float v) => float.IsFinite(v) && v > 0 ? v : 0;
}
