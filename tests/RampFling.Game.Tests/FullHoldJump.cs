using RampFling.Engine;
using RampFling.VehicleKit;

namespace RampFling.Game.Tests;

/// <summary>How one bot jump ended: its ending, what it paid for distance, and where the vehicle first came down.</summary>
public sealed record FullHoldResult(string End, bool Cleared, float Distance, float LevelReward, float FirstContactZ, float MaxSpeed);

/// <summary>
/// One whole bot jump (menu, run, full-hold booster, flight, rest or water) in its own headless engine, so no
/// bot or scene carries over from the jump before. The caller disposes any engine it holds first.
/// </summary>
public static class FullHoldJump
{
    public static FullHoldResult Play(int level, int vehicle, int step)
    {
        using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
        GlobalVariables.SelectedLevel = level;
        GlobalVariables.SelectedVehicle = vehicle;
        GlobalVariables.SelectedMat = 0;
        GlobalVariables.NextSceneToLoad = "GameScene";
        GlobalVariables.ResetScoreValues();
        GlobalVariables.CurrentUpgrade = step;
        SceneCatalog.RegisterAll(engine);
        AutoplayBot.Install(engine, new AutoplayOptions());
        var end = "";
        void OnRest(CharacterController _) => end = end.Length == 0 ? "rest" : end;
        void OnWater(bool vehicleFell) => end = end.Length == 0 ? (vehicleFell ? "vehicleWater" : "water") : end;
        JumpEvents.CameToRest += OnRest;
        JumpEvents.EndedInWater += OnWater;
        var max = 0f;
        var firstContact = float.NaN;
        try
        {
            engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
            engine.RunUntil(() =>
            {
                foreach (var rb in engine.Physics.Bodies)
                {
                    if (!rb.IsKinematic)
                        max = Math.Max(max, float.IsFinite(rb.Speed) ? rb.Speed : float.PositiveInfinity);
                }
                if (float.IsNaN(firstContact) && VehicleSceneManager.Instance?.ActivePlayerVehicle?.Rigid is { } rigid
                    && rigid.GameObject.GetComponent<RampVehicle>() is { HitByGround: true })
                    firstContact = rigid.Transform.Position.Z;
                return end.Length > 0;
            }, 100f);
        }
        finally
        {
            JumpEvents.CameToRest -= OnRest;
            JumpEvents.EndedInWater -= OnWater;
        }
        var c = CharacterController.Instance;
        return new FullHoldResult(end, end == "rest" && c is { isTriggeredWithFinish: true }, c?.CalculateDistance ?? float.NaN,
            GlobalVariables.LevelReward, firstContact, max);
    }
}
