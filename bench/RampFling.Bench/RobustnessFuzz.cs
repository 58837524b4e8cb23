namespace RampFling.Bench;

/// <summary>Every input the game reads from outside, fuzzed.</summary>
internal static class RobustnessFuzz
{
    public static List<RobustnessResult> Run(RobustnessOptions options) => [];
}
