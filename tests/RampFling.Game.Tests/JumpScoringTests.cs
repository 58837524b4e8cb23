/*
 * Checks how a jump's points are earned, shown and paid out. The first part drops balls on
 * obstacles in a small physics scene and follows a hit through JumpEvents,
 * GlobalVariables.BonusReward and the ScoreManager banner. The second opens LevelCompletePage on
 * set scores and reads its texts, the coins and the unlocked levels. Scores pass between these
 * parts through the static GlobalVariables, so a test must set them before it calls Open.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.Engine.UI;

namespace RampFling.Game.Tests;

public sealed class JumpScoringTests : GameTest
{
    /// <summary>
    /// The box is 1 high and centred at -0.5, which puts its top face at y = 0.
    /// </summary>
    private static GameObject Ground()
    {
        var ground = new GameObject("Ground") { Tag = "Ground" };
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        return ground;
    }

    /// <summary>
    /// A unit cube without a Rigidbody; placed at y = 0.5 it stands exactly on the ground.
    /// </summary>
    private static Obstacle Cone(string name, Vector3 at)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var o = obj.AddComponent<Obstacle>();
        o.obstacleName = name;
        return o;
    }

    /// <summary>
    /// The tag sits on the object that carries the Rigidbody, since that root decides whether a hit
    /// pays.
    /// </summary>
    private static Rigidbody Ball(string tag, Vector3 at)
    {
        var root = new GameObject("Ball") { Tag = tag };
        root.Transform.Position = at;
        root.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 10;
        return body;
    }

    /// <summary>
    /// Builds the least a banner needs and wires its fields by hand. The obstacles are never given
    /// it, so a text that shows up has come through the game's own path.
    /// </summary>
    private ScoreManager Banner()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = new GameObject("Banner", canvas.Transform);
        var sm = holder.AddComponent<ScoreManager>();
        sm.CG = holder.AddComponent<CanvasGroup>();
        sm.textHolder = holder.AddComponent<RectTransform>();
        sm.ScoreText = new GameObject("Text", holder.Transform).AddComponent<Text>();
        return sm;
    }

    [Fact]
    public void AnObstaclePaysOnceAndOnlyToPlayerRoots()
    {
        Ground();
        var banner = Banner();
        // The pairs stand 5 apart on x, so each ball falls on its own cone and the tag is the only
        // difference that matters.
        var hit = Cone("TrafficCone", new Vector3(0, 0.5f, 0));
        var stranger = Cone("Tyre", new Vector3(5, 0.5f, 0));
        Ball("Player", new Vector3(0, 3, 0));
        Ball("Untagged", new Vector3(5, 3, 0));
        var hits = new List<string>();
        JumpEvents.ObstacleHit += hits.Add;
        try
        {
            // 180 frames are 3 seconds, time for a ball to fall from y = 3 and touch the cone
            // again; the reward must still be 100.
            Frames(180);
        }
        finally
        {
            // Two delegates made from the same list's Add compare equal, so this removes the one
            // added above.
            JumpEvents.ObstacleHit -= hits.Add;
        }
        Assert.True(hit._hitted);
        Assert.False(stranger._hitted);
        Assert.Equal(100, GlobalVariables.BonusReward);
        Assert.Equal(["TrafficCone"], hits);
        Assert.Equal("TrafficCone\n 100", banner.ScoreText!.Content);
    }

    [Fact]
    public void ThreeQueuedTextsFollowEachOtherTheLastStartingAfterFivePointTwoSeconds()
    {
        var banner = Banner();
        banner.AddToQueue("a");
        banner.AddToQueue("b");
        banner.AddToQueue("c");
        var starts = new List<(string, float)>();
        var last = "";
        // Runs 8 seconds one frame at a time and notes the time whenever the shown text changes,
        // so a start is known to within a frame.
        for (var i = 0; i < 60 * 8; i++)
        {
            Frames(1);
            if (banner.ScoreText!.Content != last)
            {
                last = banner.ScoreText.Content;
                starts.Add((last, Engine.Time.TimeSinceStart));
            }
        }
        Assert.Equal(["a", "b", "c"], starts.Select(s => s.Item1));
        // Both sides are rounded to one decimal. From the first start to the third is 5.2 s, about
        // 2.6 s a text, which leaves the last one time to fade before the 8 seconds end.
        Assert.Equal(5.2f, starts[2].Item2 - starts[0].Item2, 1);
        Assert.False(banner.isAnimationPlaying);
        Assert.Equal(0f, banner.CG!.Alpha, 2);
    }

    [Fact]
    public void TheResultPageAddsTheBonusMultiplierAndCreditsTheRoundedTotal()
    {
        GlobalVariables.LevelReward = 1000;
        GlobalVariables.AirTime = 50;
        GlobalVariables.BonusReward = 200;
        GlobalVariables.GameCoins = 7;
        var page = new GameObject("Finished");
        page.SetActive(false);
        var result = page.AddComponent<LevelCompletePage>();
        result.ActualBonusText = new GameObject("Total", page.Transform).AddComponent<Text>();
        result.ExtraBonusText = new GameObject("Extra", page.Transform).AddComponent<Text>();
        result.BonusReward = new GameObject("Bonus", page.Transform).AddComponent<Text>();

        result.Open();
        // 1350 equals 1000 + 50 + 200 plus half of the 200, the 0.5x shown beside the bonus; the
        // extra offer of 4050 is three times that.
        Assert.Equal(1350f, result.currentTotalScore);
        Assert.Equal("1350", result.ActualBonusText.Content);
        Assert.Equal("4050", result.ExtraBonusText.Content);
        Assert.Equal("200 <color=#fffffff> X 0.5x </color>", result.BonusReward.Content);
        // Open itself pays the total: 7 + 1350.
        Assert.Equal(1357, GlobalVariables.GameCoins);

        // The extra figure comes on top of the 1350 already paid, so the coins end at 5407.
        result.DoubleRewardSuccess();
        Assert.Equal(1357 + 4050, GlobalVariables.GameCoins);

        // With no bonus the text is a bare 0, without the multiplier markup; the page is reopened
        // to write its texts again.
        GlobalVariables.BonusReward = 0;
        result.Close();
        result.Open();
        Assert.Equal("0", result.BonusReward.Content);
    }

    /// <summary>
    /// Selected counts from 0 and unlocked from 1, so with 3 unlocked the highest level is 2. The
    /// rows clear that level, replay an earlier one, fail the highest, and clear the last, where
    /// both numbers stay put.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true, 4, 3)]
    [InlineData(3, 0, true, 3, 0)]
    [InlineData(3, 2, false, 3, 2)]
    [InlineData(11, 10, true, 11, 10)]
    public void ClearingTheHighestLevelUnlocksTheNextWithinTheElevenLevels(int unlocked, int selected, bool cleared, int unlockedAfter, int selectedAfter)
    {
        GlobalVariables.UnlockedLevels = unlocked;
        GlobalVariables.SelectedLevel = selected;
        var page = new GameObject("Finished");
        page.SetActive(false);
        var result = page.AddComponent<LevelCompletePage>();
        result.PageTitle = new GameObject("Title", page.Transform).AddComponent<Text>();
        // Set beforehand so that the failed case shows Open leaving the title alone.
        result.PageTitle.Content = "Try Again";
        new GameObject("GameManager").AddComponent<GameManager>().IsLevelCleared = cleared;
        result.Open();
        Assert.Equal(unlockedAfter, GlobalVariables.UnlockedLevels);
        Assert.Equal(selectedAfter, GlobalVariables.SelectedLevel);
        Assert.Equal(cleared ? "Level Cleared!" : "Try Again", result.PageTitle.Content);
    }
}
