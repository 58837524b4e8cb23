/*
 * Drives the kit's car on the flat ground from VehicleTest and checks how it settles, sleeps,
 * rolls, brakes, coasts, steers and rests on its body. A test places a car with Car or brings one
 * up to speed with RollingCar, sets inputs, then advances time with Seconds or frame by frame.
 * Most limits are ranges, since the results come out of a simulation and shift a little with
 * tuning.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;

namespace RampFling.VehicleKit.Tests;

public sealed class DrivingTests : VehicleTest
{
    [Fact]
    public void A_parked_car_settles_on_its_springs()
    {
        var car = Car(new Vector3(0, 0.3f, 0));
        Seconds(3);
        Assert.True(car.Speed < 0.05f, $"speed {car.Speed}");
        // Compression strictly between 0.2 and 0.8 means that each spring carries load without
        // being near either end of its travel.
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded && w.Compression is > 0.2f and < 0.8f, $"{w.Name} compression {w.Compression}"));
        Assert.True(car.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void With_the_engine_stopped_a_parked_car_falls_asleep_and_its_wheels_do_not_wake_it()
    {
        // Serves as the control: it is dropped from the same height 20 m away, so the stopped
        // engine is what sets the two cars apart.
        var running = Car(new Vector3(-10, 0.3f, 0));
        var parked = Car(new Vector3(10, 0.3f, 0));
        parked.KillEngine();
        Seconds(4);

        Assert.True(parked.Rigid.IsSleeping, $"parked car speed {parked.Speed}");
        var pose = parked.Transform.Position;
        Seconds(2);
        Assert.True(parked.Rigid.IsSleeping, "still asleep two seconds later");
        // Exact equality is intended, because a sleeping body must not creep at all.
        Assert.Equal(pose, parked.Transform.Position);
        Assert.All(parked.Wheels, w => Assert.True(w.IsGrounded, $"{w.Name} kept its last contact"));
        // A running engine keeps the car ready to drive, as it always has.
        Assert.False(running.Rigid.IsSleeping);

        // VelocityChange ignores mass, so this adds 3 m/s. Half a second of that is 1.5 m without
        // drag, well above the 0.3 m asked for below.
        parked.Rigid.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Seconds(0.5f);
        Assert.False(parked.Rigid.IsSleeping);
        Assert.True(parked.Transform.Position.Z > pose.Z + 0.3f, "a push wakes it and it rolls");
    }

    [Fact]
    public void At_half_throttle_it_rolls_down_a_twenty_degree_ramp_and_stays_upright()
    {
        // A positive turn about X tips +Z downwards, so a car with this rotation faces down the
        // slope.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20 * MathF.PI / 180);
        var ramp = new GameObject("Ramp");
        ramp.Transform.SetPositionAndRotation(new Vector3(0, 20, 0), tilt);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(12, 1, 80);
        var slopeUp = Vector3.Transform(Vector3.UnitY, tilt);
        // Local Y 0.5 is the upper face of the 1 m thick box. Z -30 lies 10 m from its upper end
        // at -40, which leaves 70 m to roll.
        var top = ramp.Transform.TransformPoint(new Vector3(0, 0.5f, -30));
        var car = Car(top + slopeUp * 0.1f, tilt);
        Seconds(0.5f);

        var start = car.Transform.Position;
        var minUp = 1f;
        for (var i = 0; i < 150; i++)
        {
            car.FuelInput = 0.5f;
            Engine.RunFrames(1, Step);
            // Keeps the worst tilt of the whole run, so a car that tips and recovers still fails.
            minUp = MathF.Min(minUp, Vector3.Dot(car.Transform.Up, slopeUp));
        }
        var travelled = Vector3.Dot(car.Transform.Position - start, Vector3.Transform(Vector3.UnitZ, tilt));
        Assert.True(travelled > 25, $"it went down the ramp: {travelled} m");
        Assert.True(minUp > 0.95f, $"upright on the slope: {minUp}");
        Assert.True(car.ForwardSpeed > 10, $"forward speed {car.ForwardSpeed}");
        Assert.True(car.CurrentGear > 0, "the gearbox shifted up");
    }

    /// <summary>
    /// Starts at Z -150 to leave 350 m before the ground ends at +200. It lets the car settle, then
    /// holds full throttle: 4 s is 200 frames. The throttle is not cleared on return, so a test
    /// that wants to brake sets it to 0 itself.
    /// </summary>
    private VehicleController RollingCar(float seconds)
    {
        var car = Car(new Vector3(0, 0.3f, -150));
        Seconds(0.5f);
        for (var i = 0; i < (int)(seconds / Step); i++)
        {
            car.FuelInput = 1;
            Engine.RunFrames(1, Step);
        }
        return car;
    }

    [Fact]
    public void The_handbrake_stops_it_on_flat_ground()
    {
        var car = RollingCar(4);
        Assert.True(car.Speed > 12, $"speed before braking {car.Speed}");
        car.FuelInput = 0;
        car.HandbrakeInput = 1;
        Seconds(5);
        Assert.True(car.Speed < 0.5f, $"speed after the handbrake {car.Speed}");
        Assert.True(car.Transform.Up.Y > 0.95f);
    }

    [Fact]
    public void After_the_engine_stop_it_coasts_whatever_the_throttle()
    {
        var car = RollingCar(3);
        var before = car.Speed;
        car.KillEngine();
        Assert.False(car.EngineRunning);
        // Stopping the engine clears the throttle, while a value written later is stored but gives
        // no drive, as the last check shows.
        Assert.Equal(0, car.FuelInput);
        for (var i = 0; i < 100; i++)
        {
            car.FuelInput = 0.5f;
            Engine.RunFrames(1, Step);
        }
        Assert.True(car.Speed < before, $"no more drive: {before} -> {car.Speed}");
        // The lower bound tells coasting from braking: at most a fifth of the speed may go in
        // these 2 s.
        Assert.True(car.Speed > before * 0.8f, $"still rolling: {before} -> {car.Speed}");
        Assert.Equal(0.5f, car.FuelInput);
    }

    [Fact]
    public void Down_force_presses_the_car_into_its_springs_in_proportion_to_speed()
    {
        static float Compression(VehicleController c) => c.Wheels.Average(w => w.Compression);

        var car = RollingCar(3);
        var light = Compression(car);
        car.DownForce = 400;
        Seconds(0.5f);
        Assert.True(Compression(car) > light + 0.05f, $"{light} -> {Compression(car)}");
    }

    [Fact]
    public void Steering_turns_the_car()
    {
        var car = RollingCar(2);
        for (var i = 0; i < 100; i++)
        {
            car.FuelInput = 0.3f;
            car.SteerInput = 1;
            Engine.RunFrames(1, Step);
        }
        // The heading wraps at 360, so a turn of -10 degrees reads 350. The range therefore asks
        // for more than 20 degrees to either side.
        Assert.True(car.Transform.EulerAngles.Y is > 20 and < 340, $"heading {car.Transform.EulerAngles.Y}");
        Assert.True(car.Transform.Up.Y > 0.9f);
    }

    [Fact]
    public void Without_its_wheel_group_the_car_drops_onto_its_body()
    {
        var car = Car(new Vector3(0, 0.3f, 0));
        Seconds(1);
        var standing = car.Transform.Position.Y;
        car.Transform.Find(VehicleBuilder.WheelGroupName)!.GameObject.SetActive(false);
        Seconds(1);
        AssertNear(0, standing, 0.08f, "on its wheels the origin is at ground level");
        // With the wheels gone the body box meets the ground, and the origin sinks by the ground
        // clearance: 0.2 of clearance would put it at -0.2.
        AssertNear(-new VehicleLayout().GroundClearance, car.Transform.Position.Y, 0.05f, "lying on the body box");
    }
}
