/*
 * Checks the kit around the driving itself: contacts and damage, the choice of the active player
 * vehicle, touch controls and the follow camera. RecordingVehicle and HoldToDrive override the
 * kit's hooks the way a game does, so the tests can see when those hooks run and what they decide.
 * No test hands a car to the input or the camera; they find it themselves once frames run.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;

namespace RampFling.VehicleKit.Tests;

/// <summary>A vehicle with a game-side contact addition that records when it runs.</summary>
public sealed class RecordingVehicle : VehicleController
{
    /// <summary>
    /// Filled by both the override and the contact hook, so a single list shows the order in which
    /// they ran.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Notes the damage at the moment of the call; a value of 0 on the first contact proves that
    /// the kit has not added its own yet.
    /// </summary>
    protected override void OnVehicleContact(Collision collision) =>
        Calls.Add($"game {collision.GameObject?.Name} damage {Damage}");
}

/// <summary>The game's ramp mode in miniature: hold for half throttle, lift for the handbrake.</summary>
public sealed class HoldToDrive : VehicleTouchInput
{
    public bool FingerDown { get; set; }

    /// <summary>
    /// Sets both values on each call, so lifting the finger swaps half throttle for full handbrake
    /// with no state left over.
    /// </summary>
    protected override void ForRampGame(VehicleController? vehicle)
    {
        Throttle = FingerDown ? 0.5f : 0;
        Handbrake = FingerDown ? 0 : 1;
    }
}

public sealed class KitTests : VehicleTest
{
    [Fact]
    public void A_crash_runs_the_game_additions_first_then_the_kit_damage_and_crash_sound()
    {
        // Half a turn about Z puts the car upside down, so the roof strikes the ground instead of
        // the sprung wheels.
        var car = VehicleBuilder.Build<RecordingVehicle>("Car", new Vector3(0, 6, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        var sounds = new List<float>();
        car.CrashSound = (v, loudness) => sounds.Add(loudness);
        car.ContactAdditions.Add((v, c) => car.Calls.Add($"hook {c.GameObject?.Name}"));

        Seconds(2);

        // Looks at the first two entries because later bounces may add more, with damage already
        // above 0.
        Assert.Equal(["game Ground damage 0", "hook Ground"], car.Calls.Take(2));
        Assert.True(car.Damage > 0, "a roof landing from 6 m does damage");
        Assert.True(car.CrashCount >= 1);
        Assert.NotEmpty(sounds);
        Assert.All(sounds, s => Assert.InRange(s, 0f, 1f));
    }

    [Fact]
    public void A_gentle_touch_is_no_crash()
    {
        var car = Car(new Vector3(0, 0.3f, 0));
        Seconds(2);
        // Losing its wheels lets the settled car drop by no more than its ground clearance, so the
        // body does touch the ground, but slowly.
        car.Transform.Find(VehicleBuilder.WheelGroupName)!.GameObject.SetActive(false);
        Seconds(1);
        Assert.Equal(0, car.CrashCount);
        Assert.Equal(0, car.Damage);
    }

    [Fact]
    public void The_scene_manager_follows_the_enabled_player_vehicle()
    {
        var a = Car(new Vector3(-5, 0.3f, 0));
        var b = Car(new Vector3(5, 0.3f, 0));
        var manager = VehicleSceneManager.Instance;
        Assert.NotNull(manager);
        // With both cars enabled, the one made last is the active one.
        Assert.Same(b, manager.ActivePlayerVehicle);

        // No frames run between these steps, so the manager must follow a change of active state
        // at once.
        b.GameObject.SetActive(false);
        Assert.Same(a, manager.ActivePlayerVehicle);
        a.GameObject.SetActive(false);
        Assert.Null(manager.ActivePlayerVehicle);
        b.GameObject.SetActive(true);
        Assert.Same(b, manager.ActivePlayerVehicle);
    }

    /// <summary>
    /// Pairs each mode with the object names it shows. DrivingButtons is the group that holds the
    /// buttons, and the test checks it apart from the controls.
    /// </summary>
    public static TheoryData<TouchControlMode, string[]> ShownControls => new()
    {
        { TouchControlMode.TouchButtons, ["DrivingButtons", "Gas", "Brake", "Left", "Right", "Handbrake"] },
        { TouchControlMode.Tilt, ["DrivingButtons", "Gas", "Brake", "Handbrake"] },
        { TouchControlMode.SteeringWheel, ["DrivingButtons", "Gas", "Brake", "Handbrake", "SteeringWheel"] },
        { TouchControlMode.Joystick, ["Joystick"] },
        { TouchControlMode.ForRampGame, [] },
    };

    [Theory]
    [MemberData(nameof(ShownControls))]
    public void Each_control_mode_shows_only_its_own_controls(TouchControlMode mode, string[] shown)
    {
        var input = new GameObject("Controls").AddComponent<VehicleTouchInput>();
        input.ControlMode = mode;
        // Runs exactly one frame, which has to be enough for the new mode to take effect.
        Seconds(0.02f);
        // The input is a Behaviour on the root of this search, so it is taken out by hand. Names
        // are sorted before comparing, as hierarchy order does not matter here.
        var active = input.GetComponentsInChildren<Behaviour>().Where(b => b != input).Select(b => b.Name).ToArray();
        Assert.Equal(shown.Where(n => n != "DrivingButtons").OrderBy(n => n), active.OrderBy(n => n));
        Assert.Equal(shown.Contains("DrivingButtons"), input.DrivingButtons!.ActiveSelf);
    }

    [Fact]
    public void The_touch_buttons_drive_the_active_vehicle_every_frame()
    {
        var car = Car(new Vector3(0, 0.3f, 0));
        var input = new GameObject("Controls").AddComponent<VehicleTouchInput>();
        input.GasButton!.IsPressed = true;
        input.RightButton!.IsPressed = true;
        Seconds(0.5f);
        Assert.Equal(1, car.FuelInput);
        Assert.Equal(1, car.SteerInput);
        Assert.Equal(0, car.HandbrakeInput);
        input.GasButton.IsPressed = false;
        Seconds(0.5f);
        Assert.Equal(0, car.FuelInput);

        input.ControlMode = TouchControlMode.Joystick;
        // X steers and a negative Y brakes, so -1 downwards arrives as a brake input of +1.
        input.Joystick!.Axis = new Vector2(-0.5f, -1);
        Seconds(0.1f);
        Assert.Equal(-0.5f, car.SteerInput);
        Assert.Equal(1, car.BrakeInput);
    }

    [Fact]
    public void In_the_ramp_game_mode_the_game_decides_throttle_and_handbrake()
    {
        var car = Car(new Vector3(0, 0.3f, 0));
        var input = new GameObject("Controls").AddComponent<HoldToDrive>();
        input.ControlMode = TouchControlMode.ForRampGame;
        // Pressed on purpose: in button mode this gives a throttle of 1, so the 0.5 below shows
        // that the game's hook decides instead.
        input.GasButton!.IsPressed = true;
        input.FingerDown = true;
        Seconds(1);
        Assert.Equal(0.5f, car.FuelInput);
        Assert.Equal(0, car.HandbrakeInput);
        Assert.True(car.ForwardSpeed > 0.5f, $"it drives off: {car.ForwardSpeed}");
        Assert.False(input.GasButton.GameObject.ActiveInHierarchy);

        input.FingerDown = false;
        Seconds(3);
        Assert.Equal(0, car.FuelInput);
        Assert.Equal(1, car.HandbrakeInput);
        Assert.True(car.Speed < 0.5f, $"the handbrake holds it: {car.Speed}");
    }

    [Fact]
    public void The_kit_camera_follows_behind_and_above_at_its_distance_and_height()
    {
        var car = Car(new Vector3(0, 0.3f, 0));
        var camera = new GameObject("KitCamera").AddComponent<VehicleCamera>();
        camera.FollowDistance = 10;
        camera.FollowHeight = 4;
        Seconds(3);
        var offset = camera.Transform.Position - car.Transform.Position;
        // The car faces +Z, so a camera 10 m behind it has an offset of -10.
        AssertNear(-10, offset.Z, 0.1f, "behind");
        AssertNear(4, offset.Y, 0.1f, "above");
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.UnitZ) > 0.9f, "looking at the car");

        // The cast pins the number as well as the name: value 1 must remain FirstPerson.
        camera.CameraMode = (VehicleCameraMode)1;
        Seconds(0.1f);
        Assert.Equal(VehicleCameraMode.FirstPerson, camera.CameraMode);
        AssertNear(car.Transform.Position.Y + camera.FirstPersonOffset.Y, camera.Transform.Position.Y, 0.05f, "at the driver's eye");
    }
}
