/*
 * Checks the player's saved state and the upgrade tables that GlobalVariables exposes as static
 * members. Those members read and write the settings store of the engine that GameTest builds, so
 * a test can set a key through Engine.Settings and read it through a property, or the other way
 * round. The test runner makes a new instance, and with it a new engine and in-memory store, for
 * each test, so coins or unlocks do not carry over.
 */
namespace RampFling.Game.Tests;

public sealed class GlobalVariablesTests : GameTest
{
    [Fact]
    public void AFreshInstallStartsFromTheDefaults()
    {
        Assert.Equal(0, GlobalVariables.GameCoins);
        Assert.Equal(0, GlobalVariables.CurrentUpgrade);
        Assert.Equal(1, GlobalVariables.UnlockedLevels);
        Assert.True(GlobalVariables.MusicState);
        Assert.True(GlobalVariables.SoundState);
        Assert.Equal(1, GlobalVariables.BonusLevel);
        Assert.Equal(1000, GlobalVariables.BonusLevelPrice);
        Assert.Equal("", GlobalVariables.LastPlayedTime);
        Assert.Equal("", GlobalVariables.TimerVehicleUnlock);
        // Twelve vehicles and, below, ten ramps are asked for by index from 0, and only index 0 is
        // open.
        Assert.Equal(
            [true, false, false, false, false, false, false, false, false, false, false, false],
            Enumerable.Range(0, 12).Select(GlobalVariables.CheckVehicleUnlockedStatus));
        Assert.Equal(
            [true, false, false, false, false, false, false, false, false, false],
            Enumerable.Range(0, 10).Select(GlobalVariables.CheckRampUnlockedStatus));
    }

    [Fact]
    public void TablesHoldTheirSizesAndKnownSteps()
    {
        Assert.Equal(11, GlobalVariables.MeterValues.Length);
        Assert.Equal(65, GlobalVariables.UpgardeCostValues.Length);
        Assert.Equal(65, GlobalVariables.UpgradeValues.Length);
        Assert.Equal((100, 6), (GlobalVariables.UpgardeCostValues[0], GlobalVariables.UpgradeValues[0]));
        Assert.Equal((5500, 33), (GlobalVariables.UpgardeCostValues[10], GlobalVariables.UpgradeValues[10]));
        Assert.Equal((9500, 58), (GlobalVariables.UpgardeCostValues[18], GlobalVariables.UpgradeValues[18]));
        Assert.Equal((32500, 196), (GlobalVariables.UpgardeCostValues[64], GlobalVariables.UpgradeValues[64]));
        // The loop starts at 2 because the first step differs: counting back from 5500 at index 10
        // gives 1000 at index 1, which is 900 above the 100 at index 0.
        for (var i = 2; i < 65; i++)
            Assert.Equal(500, GlobalVariables.UpgardeCostValues[i] - GlobalVariables.UpgardeCostValues[i - 1]);
    }

    [Fact]
    public void AStatusQueryOfAnyIndexStoresTheFirstEntryUnlocked()
    {
        // The key must be absent first, or the 1 read below would not prove that the query for
        // index 5 wrote it.
        Assert.False(Engine.Settings.HasKey("v1"));
        Assert.False(GlobalVariables.CheckVehicleUnlockedStatus(5));
        Assert.Equal(1, Engine.Settings.GetInt("v1"));
        Assert.False(GlobalVariables.CheckRampUnlockedStatus(3));
        Assert.Equal(1, Engine.Settings.GetInt("r1"));
    }

    [Fact]
    public void CoinsChangeRaisesTheEventWithTheStoredTotalAndDeductDoesNotCheckTheBalance()
    {
        GlobalVariables.AddCoins(250);
        Assert.Equal(250, GlobalVariables.GameCoins);

        var seen = new List<int>();
        // The event is static, so a handler left on it would outlive this test's engine; the
        // finally block takes it off even when a call throws.
        GlobalVariables.CoinsUpate handler = seen.Add;
        GlobalVariables.CoinsUpdateEvent += handler;
        try
        {
            GlobalVariables.DeductCoins(400);
            GlobalVariables.GameCoins = 10;
        }
        finally
        {
            GlobalVariables.CoinsUpdateEvent -= handler;
        }
        // 250 - 400 is stored as -150 and reported once; assigning GameCoins directly changes the
        // total but raises no event.
        Assert.Equal([-150], seen);
        Assert.Equal(10, GlobalVariables.GameCoins);
    }

    [Fact]
    public void OnlyAStoredOneReadsAsOn()
    {
        // The value 2 tells a comparison with 1 apart from a test for non-zero.
        Engine.Settings.SetInt("MusicState", 2);
        Engine.Settings.SetInt("SoundState", 0);
        Assert.False(GlobalVariables.MusicState);
        Assert.False(GlobalVariables.SoundState);
        GlobalVariables.MusicState = true;
        Assert.Equal(1, Engine.Settings.GetInt("MusicState"));
    }
}
