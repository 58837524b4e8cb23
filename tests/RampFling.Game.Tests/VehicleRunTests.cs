/*
 * Tests how touch and keyboard input reach a vehicle: throttle and handbrake before the lip, the
 * booster after it, and nothing once the vehicle has hit the ground. Rig sets up a flat floor, a
 * vehicle, the lip and the touch controls, all fed by one ScriptedInput that the tests press and
 * release between frames. Being past the lip or having hit the ground is set directly as a flag
 * there, with no ramp to drive. The last test builds its own scene, since it needs a real landing.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Input;
using RampFling.Engine.Physics;
using RampFling.Engine.UI;
using RampFling.VehicleKit;

namespace RampFling.Game.Tests;

public sealed class VehicleRunTests : GameTest
{
    private readonly ScriptedInput input = new();

    /// <summary>
    /// The floor is 1 thick and centred at y -0.5, so its top lies at 0. The vehicle starts above
    /// it and gets 30 frames to settle before a test measures anything.
    /// </summary>
    private (RampVehicle Vehicle, RampTouchInput Controls, RampExit Lip) Rig()
    {
        Engine.Input.Backend = input;
        var ground = new GameObject("Flat");
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var vehicle = VehicleBuilder.Build<RampVehicle>("Car", new Vector3(0, 1, 0), Quaternion.Identity);
        vehicle.GameObject.Tag = "Player";
        var lip = new GameObject("Lip").AddComponent<RampExit>();
        var controls = new GameObject("Controls").AddComponent<RampTouchInput>();
        controls.rampExit = lip;
        Frames(30);
        return (vehicle, controls, lip);
    }

    [Fact]
    public void BeforeTheLipHoldingGivesHalfThrottleAndLiftingPullsTheHandbrake()
    {
        var (vehicle, controls, _) = Rig();
        input.SetPointer(true, new Vector2(640, 400));
        Frames(10);
        Assert.Equal(0.5f, controls.Throttle);
        Assert.Equal(0f, controls.Handbrake);
        Assert.Equal(0.5f, vehicle.FuelInput, 3);

        input.SetPointer(false);
        Frames(2);
        Assert.Equal(0f, controls.Throttle);
        Assert.Equal(1f, controls.Handbrake);

        input.SetPointer(true);
        Frames(2);
        Assert.Equal(0.5f, controls.Throttle);
        Assert.Equal(0f, controls.Handbrake);
    }

    [Fact]
    public void ATapOnAButtonDoesNotDriveTheVehicle()
    {
        var (_, controls, _) = Rig();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var retry = UiKit.Button("Retry", canvas.Transform, UiKit.Center, Vector2.Zero, new Vector2(300, 200), "RETRY", UiSprites.ButtonBlue, () => { });
        Frames(1);
        // Pressing the button's own centre gives the finger to the UI, so the throttle must stay
        // at zero though the pointer is down.
        input.SetPointer(true, retry.RectTransform.ScreenCenter);
        Frames(5);
        Assert.Equal(0f, controls.Throttle);
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(false, true, 0f)]
    [InlineData(true, false, 0.5f)]
    [InlineData(true, true, 0.5f)]
    public void OnlyTheInGamePageLetsTheFingerDriveAPressOnAnyOtherPagesBackdropLandsOnThePage(bool ingame, bool space, float throttle)
    {
        var (vehicle, controls, _) = Rig();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // The two page types differ in whether they let input through: the same press gives 0.5
        // throttle over the in-game page and 0 over the menu, for Space as for the finger.
        var page = UiKit.Fill(ingame ? "IngamePage" : "MenuPage", canvas.Transform).GameObject;
        if (ingame)
            page.AddComponent<IngamePage>();
        else
            page.AddComponent<MenuPage>();
        UiKit.Button("TapToPlay", page.Transform, UiKit.Center, Vector2.Zero, new Vector2(440, 124), "TAP TO PLAY", UiSprites.Button, () => { });
        Frames(1);
        // Just above the play button, where the menu shows nothing but the world behind it.
        if (space)
            input.SetKey(Key.Space, true);
        else
            input.SetPointer(true, new Vector2(640, 240));
        Frames(60);
        Assert.Equal(throttle, controls.Throttle);
        Assert.Equal(throttle, vehicle.FuelInput, 3);
    }

    [Fact]
    public void PastTheLipTheBoosterPushesSixHundredAlongForwardAtStepZeroAndWeakensAsTheBarDrains()
    {
        var (vehicle, controls, lip) = Rig();
        // Stands for having crossed the lip; the vehicle is then stopped so that the speed gained
        // comes from the booster.
        lip.UseBooster = true;
        vehicle.Rigid.Velocity = Vector3.Zero;
        var before = vehicle.Rigid.Velocity;
        input.SetPointer(true, new Vector2(640, 400));
        // The booster runs on the physics step; two frames at 60 per second hold at least one.
        Frames(2);
        Assert.True(controls.UseExternalForce);
        Assert.True(controls.barPercentage < 100);

        // Each physics step's impulse is barPercentage × strength, so at step 0 it starts near 100 × 6:
        // half a second is 25 steps at a bar that drains by 10 points meanwhile.
        var mass = vehicle.Rigid.Mass;
        var bar = controls.barPercentage;
        var v0 = vehicle.Rigid.Velocity;
        Frames(30);
        // Impulse is mass times change of velocity, taken along the vehicle's forward axis so that
        // sideways or vertical motion does not count.
        var gain = Vector3.Dot(vehicle.Rigid.Velocity - v0, vehicle.Transform.Forward) * mass;
        // The bar drops by 10 in this span, so its mean is about 5 below the start. With a bar of
        // 99 that is 25 × 6 × 94 = 14,100, and gains from 11,280 to 15,510 pass.
        var expected = 25 * 6 * (bar - 5);
        Assert.InRange(gain, expected * 0.8f, expected * 1.1f);
        Assert.True(Vector3.Dot(vehicle.Rigid.Velocity - before, vehicle.Transform.Forward) > 0);

        // At 10 points per half second a full bar lasts 5 seconds, so 6 more are enough to empty
        // it.
        Frames(60 * 6);
        Assert.True(controls.barPercentage <= 0);
        Assert.False(controls.UseExternalForce);
        Assert.True(controls.ReleaseControls);
    }

    [Fact]
    public void AfterTheGroundHitHoldingNoLongerFiresTheBooster()
    {
        var (vehicle, controls, lip) = Rig();
        lip.UseBooster = true;
        // The booster flag stays on, so the ground hit alone has to release the controls.
        vehicle.HitByGround = true;
        input.SetPointer(true, new Vector2(640, 400));
        Frames(3);
        Assert.False(controls.UseExternalForce);
        Assert.True(controls.ReleaseControls);
    }

    [Fact]
    public void AGroundHitAfterTheFinishReleasedTheRiderDoesNotScaleItsMassesAgain()
    {
        // Tagged as ground, unlike the floor in Rig, and the vehicle is dropped from y 3 so that
        // it lands during the test.
        var ground = new GameObject("Ground") { Tag = "Ground" };
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var vehicle = VehicleBuilder.Build<RampVehicle>("Car", new Vector3(0, 3, 0), Quaternion.Identity);
        var rider = new GameObject("Rider", vehicle.Transform) { Tag = "Player" };
        var body = new GameObject("Pelvis", rider.Transform).AddComponent<Rigidbody>();
        body.Mass = 10;
        var character = rider.AddComponent<CharacterController>();
        Frames(1);

        // The release has to come before the landing, because the test is about a hit that follows
        // it.
        character.ReleaseCharacter();
        Assert.True(Engine.RunUntil(() => vehicle.HitByGround, 5f), "the vehicle came down on the ground");

        // One scaling takes the mass from 10 to 50,000; a second one at the landing would make it
        // 250,000,000.
        Assert.Equal(10f * 5000f, body.Mass);
    }
}
