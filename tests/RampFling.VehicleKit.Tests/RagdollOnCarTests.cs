/*
 * Stress test for a very heavy ragdoll landing on a moving car, run for 3000 steps of 0.02 s,
 * which is one minute. The doll is held in the air until the car passes 6 m/s, then set down ahead
 * of it, released and made 5000 times heavier. Every body is checked after each step, and the end
 * of the run checks that the two met and that nothing was flung or sank.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;
using Xunit.Abstractions;

namespace RampFling.VehicleKit.Tests;

public sealed class RagdollOnCarTests(ITestOutputHelper output) : VehicleTest
{
    /// <summary>Notes a contact with a collider of the given name.</summary>
    private sealed class ContactWatch : Behaviour
    {
        public string Other { get; set; } = "";

        public bool Touched { get; private set; }

        /// <summary>
        /// The |= latches the result, so a later contact with something else does not clear it.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision) => Touched |= collision.Collider?.Name == Other;
    }

    [Fact]
    public void A_heavy_ragdoll_falling_onto_a_moving_car_stays_sane_for_3000_steps()
    {
        var car = Car(new Vector3(0, 0.3f, 0));
        // Round and round, well inside the ground.
        car.MaxSpeed = 50;
        var character = new GameObject("Character");
        character.Transform.Position = new Vector3(0, 4, 12);
        var doll = RagdollBuilder.Build(character.Transform);
        doll.Hold();
        var watches = doll.Parts.Select(p => p.GameObject.AddComponent<ContactWatch>()).ToList();
        watches.ForEach(w => w.Other = "Body");
        var bodies = Engine.Physics.Bodies;

        var released = false;
        var topSpeed = 0f;
        var lowestCar = 0f;
        for (var step = 0; step < 3000; step++)
        {
            car.FuelInput = 0.5f;
            car.SteerInput = 0.7f;
            if (!released && car.ForwardSpeed > 6)
            {
                released = true;
                // Just over the car's path, where it will be when the body gets down, released as the game does.
                var t = car.Transform;
                // Aims half a second ahead: at 6 m/s that is 3 m in front of the car, and 2.5 m
                // up.
                character.Transform.Position = t.Position + t.Forward * (car.ForwardSpeed * 0.5f) + Vector3.UnitY * 2.5f;
                doll.Release();
                foreach (var p in doll.Parts)
                    p.Body.Mass *= 5000;
            }
            Engine.RunFrames(1, Step);
            for (var i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                var p = rb.Transform.Position;
                var v = rb.Velocity;
                // One NaN or infinity makes the whole sum non-finite, so a single test covers all
                // six numbers.
                Assert.True(float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z), $"{rb.Name} at step {step}: {p}, {v}");
                topSpeed = MathF.Max(topSpeed, v.Length());
            }
            // A loose limit that stops the run near the step where it goes wrong; the stricter
            // limit of 30 is applied after the loop.
            Assert.True(topSpeed < 500, $"a body reached {topSpeed} m/s by step {step}");
            // Starts from 0, so it records only how far the car's origin dips below ground level.
            lowestCar = MathF.Min(lowestCar, car.Transform.Position.Y);
        }
        output.WriteLine($"top speed {topSpeed:F1} m/s; lowest car {lowestCar:F2}; car at {car.Transform.Position}; pelvis at {doll.Pelvis.Transform.Position}");
        Assert.True(released && watches.Any(w => w.Touched), "the ragdoll came down on the car");
        Assert.Equal(12, bodies.Count);
        Assert.True(lowestCar > -1, $"the car was not pressed through the ground: {lowestCar}");
        Assert.True(topSpeed < 30, $"nothing was flung: {topSpeed} m/s");
        Assert.All(doll.Parts, p => Assert.InRange(p.Transform.Position.Y, -0.2f, 3f));
    }
}
