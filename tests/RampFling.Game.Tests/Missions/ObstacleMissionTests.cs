/*
 * Plays one obstacle hit through the real game scene and checks that it reaches both the handler's
 * missions and the saved file. The scene is loaded first, then its handler is given a known set,
 * then a ball tagged as the player is dropped on an obstacle. The missions page stays inactive
 * throughout.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;

namespace RampFling.Game.Tests.Missions;

public sealed class ObstacleMissionTests : MissionTest
{
    [Fact]
    public void InAFreshGameSceneWhoseMissionsPageWasNeverOpenedAnObstacleHitAdvancesItsMissionAndTheFile()
    {
        // These are static and outlive a test, so they are set before the scene loads; level 0 is
        // the one searched for an obstacle below.
        GlobalVariables.SelectedLevel = 0;
        GlobalVariables.SelectedVehicle = 0;
        GlobalVariables.SelectedMat = 0;
        SceneCatalog.RegisterAll(Engine);
        Engine.Scenes.LoadSceneNow(GameScene.Name);
        Engine.RunFrames(2, 1f / 60f);

        var missionsPage = GameScene.Ui!.Switcher.Pages[(int)AllPages.DailyMissionsPage];
        Assert.False(missionsPage.GameObject.ActiveSelf);
        Assert.Same(missionsPage, DailyMissionsPage.Instance);

        var obstacle = GameScene.World!.Levels[0].Level!.GetComponentsInChildren<Obstacle>()[0];
        // Keeps the obstacle's kind from appearing twice: a "Tyre" obstacle gets "Box" as the
        // fourth mission, any other gets "Tyre".
        var other = obstacle.obstacleName == "Tyre" ? "Box" : "Tyre";
        var handler = DailyMissionHandler.Instance!;
        UseMissions(handler, ("Jump", 5, 100), (obstacle.obstacleName, 3, 200), ("Distance", 500, 300), (other, 4, 400));

        var ball = new GameObject("Ball") { Tag = "Player" };
        ball.Transform.Position = obstacle.Transform.Position + new Vector3(0, 4, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>().Mass = 50;
        Assert.True(Engine.RunUntil(() => obstacle._hitted, 5f), "the ball fell on the " + obstacle.obstacleName);

        // Only the second mission has the obstacle's kind, so only index 1 moves.
        var expected = new[] { 0, 1, 0, 0 };
        Assert.Equal(expected, handler.CurrentDailyMissions.Select(m => m.TotalCompleted));
        Assert.Equal(expected, ReadFile().Select(m => m.TotalCompleted));
        Assert.False(missionsPage.GameObject.ActiveSelf);

        // Never woken, the page hears nothing of its scene's end; it must not outlive it.
        Engine.Scenes.LoadSceneNow("Empty");
        Assert.Null(DailyMissionsPage.Instance);
    }
}
