/*
 * Checks that one jump gets one ending, whichever of its bodies meets water. Both tests build a
 * small world by hand from tagged slabs, a GameManager and the prefab from Rider, then run engine
 * frames until the rider is dead. The first throws the rider clear at the finish while its empty
 * vehicle drops into the pond; the second drops a lone rider straight into water. Results are read
 * from the manager, the log and the static JumpEvents, so handlers are attached before the action
 * and detached in a finally block.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.Engine.Rendering;
using RampFling.VehicleKit;

namespace RampFling.Game.Tests;

public sealed class WaterEndingTests : GameTest
{
    /// <summary>
    /// Pelvis has to stay the third child of the root, index 2, the place where WorldJump.Run reads
    /// a character's pelvis. It is also the object that carries the body, the collider and the
    /// air-time detector, so it is what falls and touches things.
    /// </summary>
    private static Prefab Rider() => new("Rider", parent =>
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
    });

    /// <summary>
    /// The tag doubles as the object's name. The position is the slab's centre, so a height of 1
    /// placed at -0.5 puts the top face at y = 0.
    /// </summary>
    private static void Slab(string tag, Vector3 size, Vector3 at)
    {
        var slab = new GameObject(tag) { Tag = tag };
        slab.AddComponent<BoxCollider>().Size = size;
        slab.Transform.Position = at;
    }

    [Fact]
    public void ARiderThrownByTheFinishEndsItsJumpOnceAndClearedThoughItsEmptyVehicleThenFallsIntoWater()
    {
        new GameObject("StartPoint");
        // The water spans x from -4 to 4 and the ground x from 4 to 44, so they meet without
        // overlapping. The vehicle at x = 0 drops into the water and the rider at x = 8 comes down
        // on the ground.
        Slab("Water", new Vector3(8, 1, 40), new Vector3(0, -0.5f, 0));
        Slab("Ground", new Vector3(40, 1, 40), new Vector3(24, -0.5f, 0));
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        var vehicle = VehicleBuilder.Build<RampVehicle>("Car", new Vector3(0, 3, 0), Quaternion.Identity);
        vehicle.GameObject.Tag = "Player";
        // Seated off to the side, so that thrown free it lands on the ground beside the pond.
        var rider = Rider().Instantiate(new Vector3(8, 3, 0), Quaternion.Identity, vehicle.Transform).GetComponent<CharacterController>()!;
        // The finish zone, reached in the air by the vehicle with its rider still seated.
        var finish = new GameObject("Finish");
        finish.Transform.Position = new Vector3(0, 3, 0);
        var zone = finish.AddComponent<BoxCollider>();
        // Centred on the vehicle, the zone covers x from -3 to 3, which leaves the rider's own
        // body at x = 8 outside. The vehicle is therefore what sets off the finish.
        zone.Size = new Vector3(6, 6, 10);
        zone.IsTrigger = true;
        finish.AddComponent<FinishTrigger>();

        var endings = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            // These strings must match the logged text to the letter, odd capitals included; a
            // changed message would simply go uncounted.
            if (message is "Level Cleared" or "Upgrade THe Vehicle")
                endings.Add(message);
        }
        var waterEndings = 0;
        void OnWater(bool vehicleFell) => waterEndings++;
        Log.MessageLogged += OnLog;
        JumpEvents.EndedInWater += OnWater;
        try
        {
            Assert.True(Engine.RunUntil(() => rider.IsReleased, 1f), "the finish zone threw the rider");
            Assert.True(rider.isTriggeredWithFinish);
            Assert.True(Engine.RunUntil(() => vehicle.HitByGround, 5f), "the empty vehicle came down");
            Assert.Equal(2.5f, vehicle.Rigid.Drag);
            // The vehicle is down but the rider is still moving, so the jump must still be open;
            // otherwise the vehicle's fall would have decided the ending.
            Assert.False(manager.JumpEnded);

            Assert.True(Engine.RunUntil(() => rider.IsDead, 10f), "the rider came to rest");
            Assert.Equal(JumpEnding.Rest, manager.Ending);
            // 540 frames make nine seconds at 60 a second, one more than the eight that
            // WholeJumpTests measures between rest and result.
            Frames(60 * 9);
            Assert.True(manager.IsLevelCleared);

            // However late, another ending of the same jump runs nothing.
            manager.StartCoroutine(manager.LevelComplete(false));
            Frames(60 * 9);
            Assert.True(manager.IsLevelCleared);
            // Comparing the whole list proves both that the cleared message came once and that the
            // late, not cleared ending logged nothing.
            Assert.Equal(["Level Cleared"], endings);
            Assert.Equal(0, waterEndings);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            JumpEvents.EndedInWater -= OnWater;
        }
    }

    [Fact]
    public void ABodyThatFallsIntoWaterEndsTheJumpNotClearedWithTheSignAtItsDistance()
    {
        new GameObject("StartPoint");
        var pond = new GameObject("Pond") { Tag = "Water" };
        pond.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        // The pond covers z from 10 to 50 and x from -20 to 20, so the rider dropped at z = 30
        // falls into its middle.
        pond.Transform.Position = new Vector3(0, -0.5f, 30);

        var signObj = new GameObject("Sign");
        var sign = signObj.AddComponent<SignBoardHandler>();
        sign.DistanceText = new GameObject("Text", signObj.Transform).AddComponent<TextLabel>();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();

        var character = Rider().Instantiate(new Vector3(0, 3, 30), Quaternion.Identity);
        var rider = character.GetComponent<CharacterController>()!;
        Frames(1);
        // Both flags are forced to true first, so that the false checked at the end can only come
        // from the water ending and not from a default.
        manager.IsLevelCleared = true;
        rider.isTriggeredWithFinish = true;
        var endedInWater = false;
        // The argument tells whether the vehicle fell, so the flag turns true only for a water
        // ending of the body.
        void OnWater(bool vehicle) => endedInWater = !vehicle;
        JumpEvents.EndedInWater += OnWater;
        try
        {
            rider.ReleaseCharacter();
            Assert.True(Engine.RunUntil(() => rider.IsDead, 10f));
            Assert.True(endedInWater);
            Assert.True(signObj.ActiveSelf);
            // The sign shows whole metres with the unit on a second line: 30.4 reads as 30, then
            // mtrs.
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
