/*
 * Exercises materials, the render world, cameras and particle effects on the engine that the
 * EngineTest base supplies. Tests build game objects, attach components and then either read the
 * result directly or step the engine with Frames, since destruction and particle emission are
 * checked after frames have run. Puff, Jet and Flakes are the particle presets shared by the
 * particle tests. The allocation test steps its effect by hand instead, which keeps the rest of
 * the engine out of the measurement.
 */
using System.Numerics;
using RampFling.Engine.Rendering;

namespace RampFling.Engine.Tests.Rendering;

public class MaterialTests : EngineTest
{
    [Fact]
    public void A_renderer_own_material_does_not_leak_its_offset_to_others()
    {
        var water = new Material("Water") { Color = Color.Blue };
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = water;
        b.SharedMaterial = water;

        // Reading Material gives this renderer its own copy of the shared one. Later reads must
        // return that same copy, or the offset set below would be lost.
        var own = a.Material;
        own.MainTextureOffset += new Vector2(0.5f, 0);
        Assert.Same(own, a.Material);
        Assert.NotSame(water, own);
        Assert.Equal(Vector2.Zero, b.SharedMaterial.MainTextureOffset);
        Assert.Equal(Color.Blue, own.Color);
    }

    [Fact]
    public void The_render_world_lists_only_enabled_renderers_in_active_objects()
    {
        // The world is fetched before the renderer exists, so the list has to follow later
        // changes.
        var world = RenderWorld.Of(Engine);
        var go = new GameObject("Prop");
        var r = go.AddComponent<MeshRenderer>();
        Assert.Contains(r, world.Renderers);
        go.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        go.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers);
        r.Enabled = true;
        GameObject.Destroy(go);
        // The list is checked one frame after Destroy, not straight after the call.
        Frames(1);
        Assert.DoesNotContain(r, world.Renderers);
    }
}

public class CameraTests : EngineTest
{
    [Fact]
    public void Right_of_the_camera_is_right_on_screen_and_rays_go_back_through_the_pixel()
    {
        // Fixes the screen centre at (640, 360), which the checks below rely on.
        Screen.SetSize(1280, 720);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -10);
        cam.Transform.EulerAngles = new Vector3(0, 20, 0);

        // The point lies 10 ahead and 2 to the right, so it lands right of centre at mid-height,
        // and Z returns the depth of 10.
        var right = cam.WorldToScreenPoint(cam.Transform.Position + (cam.Transform.Forward * 10) + (cam.Transform.Right * 2));
        var up = cam.WorldToScreenPoint(cam.Transform.Position + (cam.Transform.Forward * 10) + (Vector3.UnitY * 2));
        Assert.True(right.X > 640 && MathF.Abs(right.Y - 360) < 1);
        // Screen Y grows downwards, so a higher point has a smaller Y.
        Assert.True(up.Y < 360);
        Assert.Equal(10, right.Z, 3);

        var target = new Vector3(3, 1, 5);
        var pixel = cam.WorldToScreenPoint(target);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        // Projects the target onto the ray. This gives the nearest point only if the direction has
        // length 1.
        var closest = origin + (dir * Vector3.Dot(target - origin, dir));
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one()
    {
        // The untagged camera is made first, so picking whichever came first would fail.
        new GameObject("Other").AddComponent<Camera>();
        var main = new GameObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
    }
}

public class ParticleTests : EngineTest
{
    private static ParticleSettings Puff() => new() { MaxParticles = 40, Burst = 24, Duration = 0.1f, Lifetime = (0.7f, 1.3f), Gravity = -0.05f, Drag = 1.8f };

    /// <summary>
    /// At 120 a second and 0.2 to 0.3 s of life, about 24 to 36 particles are alive at once, well
    /// under the pool of 100.
    /// </summary>
    private static ParticleSettings Jet() =>
        new() { MaxParticles = 100, Looping = true, EmissionRate = 120f, Lifetime = (0.2f, 0.3f), Speed = (6f, 9f), Direction = -Vector3.UnitZ, Spread = 5f };

    private static ParticleSettings Flakes() => new()
    {
        MaxParticles = 160,
        Burst = 120,
        Lifetime = (2.2f, 3.4f),
        Spread = 35f,
        EmitRadius = 0.3f,
        Gravity = 0.35f,
        StartColors = [Color.White, Color.Black],
        Look = ParticleLook.Flake,
        MaxSpin = 540f,
    };

    [Fact]
    public void A_burst_fills_the_pool_up_to_its_size_and_dies_out()
    {
        var fx = new GameObject("Dust").AddComponent<ParticleEffect>();
        fx.Settings = Puff();
        Assert.Equal(0, fx.AliveCount);
        Frames(1);
        Assert.Equal(24, fx.AliveCount);
        // Only 16 places are left after the burst of 24, so a request for 100 stops at 40.
        fx.Emit(100);
        Assert.Equal(40, fx.AliveCount);
        Frames(30);
        // An effect counts as playing while particles live, even once emission is over. With
        // frames of 1/60 s this is 0.5 s in, past the Duration of 0.1 but before the shortest life
        // of 0.7, and the 100th frame comes after the longest life of 1.3.
        Assert.True(fx.IsPlaying);
        Frames(70);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
    }

    [Theory]
    [InlineData("jet")]
    [InlineData("flakes")]
    [InlineData("puff")]
    public void Steady_emission_allocates_nothing(string preset)
    {
        var fx = new GameObject("Fx").AddComponent<ParticleEffect>();
        fx.Settings = preset switch
        {
            "jet" => Jet(),
            "flakes" => Flakes(),
            _ => Puff(),
        };
        fx.Play();
        // The warm-up takes every path the measured run takes (a restart included), so first-call work
        // of the runtime is not counted as the effect's.
        Run(300);
        Assert.Equal(0, Allocations.LeastOf(3, () => Run(300)));
        // Guards against a pass by an effect that emitted nothing.
        Assert.True(fx.AliveCount > 0);

        // Restarts an effect as soon as it stops emitting, so short bursts keep working through
        // all the frames. At 1/60 s a step, 300 frames are 5 s.
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                fx.Simulate(1 / 60f);
                if (!fx.IsEmitting)
                    fx.Play();
            }
        }
    }

    [Fact]
    public void A_jet_shoots_along_its_direction_turned_with_its_object()
    {
        var go = new GameObject("Booster");
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Settings = Jet();
        Frames(5);
        // Holds the sum, not the average. Only its direction matters, and with no live particles
        // it stays zero and the check on X fails.
        var mean = Vector3.Zero;
        foreach (var p in fx.LiveParticles)
            mean += p.Velocity;
        // Forward is +X after a 90° turn, so a jet along −Z goes to −X.
        Assert.True(mean.X < 0 && MathF.Abs(mean.Z) < MathF.Abs(mean.X) * 0.2f);
    }
}
