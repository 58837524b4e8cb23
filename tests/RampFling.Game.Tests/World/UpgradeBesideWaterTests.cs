namespace RampFling.Game.Tests.World;

/// <summary>
/// Buying the next boost step must never make a level worse. Each case is a pair of neighbouring steps whose
/// full-hold jumps come down just short of a pond's stretch of the level and then alongside it: the higher
/// step still comes to rest on dry ground, clears no less and pays no smaller distance reward. One case per
/// stretch of water on every level, over all twelve vehicles.
/// </summary>
public sealed class UpgradeBesideWaterTests : GameTest
{
    /// <summary>Level, vehicle, and the step whose next step first comes down beside the water.</summary>
    public static TheoryData<int, int, int> Cases => new()
    {
        { 0, 0, 3 },
        { 1, 1, 4 },
        { 2, 2, 6 },
        { 3, 3, 14 },
        { 4, 4, 7 },
        { 4, 5, 20 },
        { 5, 6, 10 },
        { 5, 7, 26 },
        { 6, 8, 11 },
        { 6, 9, 20 },
        { 6, 10, 37 },
        { 7, 11, 4 },
        { 7, 0, 19 },
        { 7, 1, 34 },
        { 8, 2, 6 },
        { 8, 3, 29 },
        { 8, 4, 46 },
        { 9, 5, 16 },
        { 9, 6, 36 },
        { 9, 7, 46 },
        { 10, 8, 17 },
        { 10, 9, 27 },
        { 10, 10, 50 },
        { 10, 11, 52 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_boost_step_lands_beside_the_water_and_clears_and_pays_no_less(int level, int vehicle, int step)
    {
        Engine.Dispose();
        var lower = FullHoldJump.Play(level, vehicle, step);
        var higher = FullHoldJump.Play(level, vehicle, step + 1);
        var def = LevelCatalog.All[level];

        // The case must still be about water: the higher step comes down along a pond's stretch.
        Assert.True(def.Water.Any(w => higher.FirstContactZ >= w.StartZ && higher.FirstContactZ <= w.EndZ),
            $"{def.Name}: step {step + 1} first came down at {higher.FirstContactZ:0} m, along no pond; the case needs new steps");
        Assert.Equal("rest", lower.End);
        Assert.Equal("rest", higher.End);
        Assert.True(higher.Cleared || !lower.Cleared, $"{def.Name}: step {step} cleared, step {step + 1} did not");
        Assert.True(higher.LevelReward >= lower.LevelReward,
            $"{def.Name}: step {step} paid {lower.LevelReward} for distance, step {step + 1} {higher.LevelReward}");
    }
}
