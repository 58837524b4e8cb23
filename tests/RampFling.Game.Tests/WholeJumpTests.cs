/*
 * Plays whole jumps with the autoplay bot, from the start scene to the bot's request to quit, and
 * checks the JSON line it reports. PlayOneJump does the running and also times rest and result
 * through JumpEvents; the tests then recompute rewards and coins from the reported numbers. Level,
 * vehicle, skin, coins and upgrade are chosen through the static GlobalVariables, so they must be
 * set before PlayOneJump is called.
 */
using System.Text.Json;
using RampFling.Engine;

namespace RampFling.Game.Tests;

/// <summary>The bot plays one jump through the real scenes, pages and buttons; the report must add up.</summary>
public sealed class WholeJumpTests : GameTest
{
    private (JsonElement Line, float RestAt, float ResultAt) PlayOneJump(int seed, bool shop = false)
    {
        SceneCatalog.RegisterAll(Engine);
        var bot = AutoplayBot.Install(Engine, new AutoplayOptions { Jumps = 1, Shop = shop });
        // Minus one marks an event that has not fired, since game time does not go below zero.
        var restAt = -1f;
        var resultAt = -1f;
        void OnRest(CharacterController _) => restAt = Engine.Time.TimeSinceStart;
        void OnResult(LevelCompletePage _) => resultAt = Engine.Time.TimeSinceStart;
        JumpEvents.CameToRest += OnRest;
        JumpEvents.ResultShown += OnResult;
        try
        {
            _ = seed;
            // The bot and both handlers are in place before the start scene loads, so nothing the
            // jump raises can be missed.
            Engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
            Assert.True(Engine.RunUntil(() => Engine.QuitRequested, 120f), "the bot finished a jump within two minutes of game time");
        }
        finally
        {
            JumpEvents.CameToRest -= OnRest;
            JumpEvents.ResultShown -= OnResult;
        }
        var line = Assert.Single(bot.Report!.Lines);
        // Clone gives an element that no longer depends on its JsonDocument, which goes out of
        // scope here.
        return (JsonDocument.Parse(line).RootElement.Clone(), restAt, resultAt);
    }

    [Fact]
    public void ABotJumpOnLevelZeroPaysWhatItsNumbersSayAndOpensTheResultEightSecondsAfterRest()
    {
        var (r, restAt, resultAt) = PlayOneJump(1);

        Assert.Equal("rest", r.GetProperty("endReason").GetString());
        Assert.Equal(0, r.GetProperty("level").GetInt32());
        var distance = r.GetProperty("distance").GetSingle();
        Assert.InRange(distance, 100f, 450f);
        // A distance of 250 pays 250 / 500 * 1000 = 500.
        Assert.Equal(MathF.Round(distance / 500f * 1000f), r.GetProperty("levelReward").GetSingle());
        var air = r.GetProperty("airTimer").GetSingle();
        // An air time of 4.2 pays 4.2 / 50 * 1000 = 84.
        Assert.Equal(MathF.Round(air / 50f * 1000f), r.GetProperty("airTimeReward").GetSingle());
        var obstacles = r.GetProperty("obstaclesHit").GetArrayLength();
        Assert.Equal(100 * obstacles, r.GetProperty("bonusReward").GetInt32());
        var bonus = r.GetProperty("bonusReward").GetSingle();
        // The bonus counts one and a half times. With 500 for distance, 84 for air time and two
        // obstacles worth 200, the total is 500 + 84 + 100 + 200 = 884.
        var total = r.GetProperty("levelReward").GetSingle() + r.GetProperty("airTimeReward").GetSingle() + (0.5f * bonus) + bonus;
        Assert.Equal(total, r.GetProperty("total").GetSingle());
        // The total can be compared with coins only after rounding, because coins are whole
        // numbers.
        Assert.Equal((int)MathF.Round(total), r.GetProperty("coinsAfter").GetInt32() - r.GetProperty("coinsBefore").GetInt32());
        Assert.Equal(GlobalVariables.GameCoins, r.GetProperty("coinsAfter").GetInt32());
        Assert.False(r.GetProperty("cleared").GetBoolean());
        Assert.Equal(1, r.GetProperty("unlockedLevelsAfter").GetInt32());

        // Compared to one decimal place, since both times are read on frame boundaries.
        Assert.Equal(8f, resultAt - restAt, 1);
    }

    [Fact]
    public void TheReportTellsTheBoostStepBoughtInTheMenuJustBeforeTheJumpAndTheCoinsLeftAfterBuying()
    {
        // Two steps are bought from upgrade 0, at the prices in entries 1 and 2. The 50 coins on
        // top must be left over, which shows that coinsBefore is read after buying.
        var costs = GlobalVariables.UpgardeCostValues[1] + GlobalVariables.UpgardeCostValues[2];
        GlobalVariables.GameCoins = costs + 50;

        var (r, _, _) = PlayOneJump(1, shop: true);

        Assert.Equal(2, GlobalVariables.CurrentUpgrade);
        Assert.Equal(2, r.GetProperty("upgrade").GetInt32());
        Assert.Equal(50, r.GetProperty("coinsBefore").GetInt32());
        Assert.Equal(50 + (int)MathF.Round(r.GetProperty("total").GetSingle()), r.GetProperty("coinsAfter").GetInt32());
        var outcome = JumpEvents.LastOutcome!;
        Assert.Equal((2, 50, JumpEnding.Rest), (outcome.Upgrade, outcome.CoinsBefore, outcome.Ending));
        Assert.Equal(r.GetProperty("distance").GetSingle(), outcome.Distance);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void EveryLevelPlaysAWholeJumpWithItsOwnVehicleAndSkin(int level)
    {
        GlobalVariables.SelectedLevel = level;
        // Shifting by one pairs a level with a vehicle other than its own number: level 1 gets
        // vehicle 2, and with twelve vehicles level 10 gets vehicle 11. The remainder keeps the
        // index in range.
        GlobalVariables.SelectedVehicle = (level + 1) % GlobalVariables.VehicleCount;
        GlobalVariables.SelectedMat = level % GlobalVariables.RampCount;

        var (r, _, _) = PlayOneJump(level);

        Assert.Equal(level, r.GetProperty("level").GetInt32());
        Assert.Contains(r.GetProperty("endReason").GetString(), new[] { "rest", "water", "vehicleWater" });
        var distance = r.GetProperty("distance").GetSingle();
        Assert.True(float.IsFinite(distance) && distance > 50, $"distance {distance}");
        // The distance reward is checked only after a rest, because a water ending pays none. The
        // coin sum below must hold for every ending.
        if (r.GetProperty("endReason").GetString() == "rest")
            Assert.Equal(MathF.Round(distance / GlobalVariables.MeterValues[level] * 1000f), r.GetProperty("levelReward").GetSingle());
        Assert.Equal((int)MathF.Round(r.GetProperty("total").GetSingle()), r.GetProperty("coinsAfter").GetInt32() - r.GetProperty("coinsBefore").GetInt32());
    }

    [Fact]
    public void TheSameSeedAndInputGiveTheSameJump()
    {
        var first = PlayOneJump(1).Line;
        // The first engine is disposed before the second is made, so the two runs never share the
        // static game state while both are alive.
        Engine.Dispose();
        using var again = new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
        // The first jump's earnings are still in the static purse, so it is emptied to give the
        // second run the same start.
        GlobalVariables.GameCoins = 0;
        var bot = AutoplayBot.Install(again, new AutoplayOptions { Jumps = 1 });
        SceneCatalog.RegisterAll(again);
        again.Scenes.LoadSceneNow(SceneCatalog.StartScene);
        Assert.True(again.RunUntil(() => again.QuitRequested, 120f));
        var second = JsonDocument.Parse(Assert.Single(bot.Report!.Lines)).RootElement;
        // The floats are compared without tolerance: a repeat has to match exactly, not nearly.
        foreach (var field in new[] { "distance", "airTimer", "total", "simSeconds" })
            Assert.Equal(first.GetProperty(field).GetSingle(), second.GetProperty(field).GetSingle());
        // Comparing the JSON text covers the obstacles and also the order in which they were hit.
        Assert.Equal(first.GetProperty("obstaclesHit").ToString(), second.GetProperty("obstaclesHit").ToString());
    }
}
