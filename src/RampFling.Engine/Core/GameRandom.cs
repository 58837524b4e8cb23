namespace RampFling.Engine;

/// <summary>The game's random source: one seeded generator per engine, so a seed replays a run.</summary>
public static class GameRandom
{
    private static Random Source => GameEngine.RequireCurrent().Random;

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + ((max - min) * (float)Source.NextDouble());

    /// <summary>A number from 0 to 1.</summary>
    public static float Value => (float)Source.NextDouble();
}
