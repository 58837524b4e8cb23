namespace RampFling.Bench;

/// <summary>A read-only and a full data dir.</summary>
internal static class RobustnessDisk
{
    public static List<RobustnessResult> Run(RobustnessOptions options) => [];
}
