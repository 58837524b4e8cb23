using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.Engine.Rendering;

namespace RampFling.Game.Tests;

public sealed class WaterEndingTests : GameTest
{
    [Fact]
    public void ABodyThatFallsIntoWaterEndsTheJumpNotClearedWithTheSignAtItsDistance()
    {
        new GameObject("StartPoint");
        var pond = new GameObject("Pond") { Tag = "Water" };
        pond.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        pond.Transform.Position = new Vector3(0, -0.5f, 30);

        var signObj = new GameObject("Sign");
        var sign = signObj.AddComponent<SignBoardHandler>();
        sign.DistanceText = new GameObject("Text", signObj.Transform).AddComponent<TextLabel>();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();

        var character = new Prefab("Rider", parent =>
        {
            var root = new GameObject("Rider", parent) { Tag = "Player" };
            new GameObject("A", root.Transform);
            new GameObject("B", root.Transform);
            var body = new GameObject("Pelvis", root.Transform);
            body.AddComponent<Rigidbody>().Mass = 10;
            body.AddComponent<SphereCollider>().Radius = 0.3f;
            body.AddComponent<AirTimeDetector>();
            new GameObject("C", body.Transform);
            new GameObject("D", body.Transform);
            new GameObject("Torso", body.Transform);
            root.AddComponent<CharacterController>();
            return root;
        }).Instantiate(new Vector3(0, 3, 30), Quaternion.Identity);
        var rider = character.GetComponent<CharacterController>()!;
        Frames(1);
        manager.IsLevelCleared = true;
        rider.isTriggeredWithFinish = true;
        var endedInWater = false;
        void OnWater(bool vehicle) => endedInWater = !vehicle;
        JumpEvents.EndedInWater += OnWater;
        try
        {
            rider.ReleaseCharacter();
            Assert.True(Engine.RunUntil(() => rider.IsDead, 10f));
            Assert.True(endedInWater);
            Assert.True(signObj.ActiveSelf);
            Assert.Equal(MathF.Round(rider.CalculateDistance) + "\nmtrs", sign.DistanceText.Text);

            Frames(60 * 9);
            Assert.False(manager.IsLevelCleared);
        }
        finally
        {
            JumpEvents.EndedInWater -= OnWater;
        }
    }
}
