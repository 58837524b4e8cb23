/*
 * Checks the vehicle's engine, wind and crash sounds, first as plain functions of speed and then
 * during a whole jump. The function tests compare pitch and volume with fixed values and look for
 * any drop as speed rises. The jump test lets the autoplay bot drive through the registered scenes
 * and samples the sound sources while the engine runs, then judges the collected pitches and flags
 * once the rider is dead or time is up.
 */
using RampFling.Engine;
using RampFling.Engine.Audio;
using RampFling.VehicleKit;

namespace RampFling.Game.Tests;

public sealed class VehicleSoundsTests : GameTest
{
    /// <summary>
    /// The rows fit a straight line capped at 2.4, with the sign of the speed ignored. Rolling
    /// starts at 0.35 and gains about 0.0435 per unit, so 40 gives 2.089. Motor starts at 0.7 and
    /// gains 0.04, so 40 gives 2.3, while 90 would give 4.3 and is cut to 2.4.
    /// </summary>
    [Theory]
    [InlineData(VehicleSounds.EngineVoice.Rolling, 0f, 0.35f)]
    [InlineData(VehicleSounds.EngineVoice.Rolling, 15f, 1.002f)]
    [InlineData(VehicleSounds.EngineVoice.Rolling, -15f, 1.002f)]
    [InlineData(VehicleSounds.EngineVoice.Rolling, 40f, 2.089f)]
    [InlineData(VehicleSounds.EngineVoice.Rolling, 90f, 2.4f)]
    [InlineData(VehicleSounds.EngineVoice.Motor, 0f, 0.7f)]
    [InlineData(VehicleSounds.EngineVoice.Motor, 10f, 1.1f)]
    [InlineData(VehicleSounds.EngineVoice.Motor, 40f, 2.3f)]
    [InlineData(VehicleSounds.EngineVoice.Motor, 90f, 2.4f)]
    public void The_engine_voice_s_pitch_follows_the_wheel_speed(VehicleSounds.EngineVoice voice, float speed, float pitch) =>
        Assert.Equal(pitch, VehicleSounds.EnginePitch(voice, speed), 0.002f);

    [Fact]
    public void Every_family_has_its_voice_and_pitch_and_volume_never_fall_as_the_wheels_speed_up()
    {
        Assert.Equal(VehicleSounds.EngineVoice.Motor, VehicleSounds.VoiceOf(VehicleModel.GoKart));
        Assert.Equal(VehicleSounds.EngineVoice.Motor, VehicleSounds.VoiceOf(VehicleModel.RocketSled));
        Assert.All(VehicleCatalog.All.Where(v => v.Model is not (VehicleModel.GoKart or VehicleModel.RocketSled)),
            v => Assert.Equal(VehicleSounds.EngineVoice.Rolling, VehicleSounds.VoiceOf(v.Model)));
        Assert.Equal(0f, VehicleSounds.EngineVolume(VehicleSounds.EngineVoice.Rolling, 0));
        Assert.True(VehicleSounds.EngineVolume(VehicleSounds.EngineVoice.Motor, 0) > 0, "a motor idles audibly");
        foreach (var voice in Enum.GetValues<VehicleSounds.EngineVoice>())
        {
            // Neighbouring speeds half a unit apart are compared up to 80. Equality is allowed
            // because the pitch stays flat once it reaches its cap.
            for (var v = 0f; v < 80; v += 0.5f)
            {
                Assert.True(VehicleSounds.EnginePitch(voice, v + 0.5f) >= VehicleSounds.EnginePitch(voice, v));
                Assert.True(VehicleSounds.EngineVolume(voice, v + 0.5f) >= VehicleSounds.EngineVolume(voice, v));
            }
        }
        // Wind at 5 and a crunch at 2 must be exactly silent, so slow rolling and light touches
        // make no sound.
        Assert.Equal(0f, VehicleSounds.Wind(5).Volume);
        Assert.True(VehicleSounds.Wind(40).Volume > VehicleSounds.Wind(20).Volume);
        Assert.Equal(0f, VehicleSounds.CrunchVolume(2));
        Assert.True(VehicleSounds.CrunchVolume(30) > VehicleSounds.CrunchVolume(10));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_bot_jump_hears_the_engine_until_the_lip_the_wind_in_flight_and_a_crunch_at_the_landing(int vehicle)
    {
        GlobalVariables.SelectedVehicle = vehicle;
        SceneCatalog.RegisterAll(Engine);
        AutoplayBot.Install(Engine, new AutoplayOptions { Jumps = 1 });
        Engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
        // The sound objects are looked up after the game world exists and the in-game page is
        // showing, since the start scene comes first.
        Assert.True(Engine.RunUntil(() => GameScene.World is not null && UIHandler.Instance?.CurrentActivePage == AllPages.Ingame, 20f));
        var sounds = Assert.Single(Engine.Scenes.Active.RootObjects, o => o.Name == "SoundManager").GetComponent<VehicleSounds>()!;
        var engine = sounds.EngineSource!;
        var wind = sounds.WindSource!;
        var crunch = sounds.CrunchSource!;

        var pitches = new List<float>();
        var engineAfterStop = false;
        var windInFlight = false;
        var crunched = false;
        var launched = false;
        void OnLaunch() => launched = true;
        JumpEvents.Launched += OnLaunch;
        try
        {
            // The condition doubles as a sampler. The flags are set with |=, so one matching
            // moment is enough and later ones cannot clear it, and pitches are gathered until
            // launch so that the last entry is the one at the lip.
            Engine.RunUntil(() =>
            {
                var car = VehicleSceneManager.Instance?.ActivePlayerVehicle;
                if (!launched && engine.IsPlaying)
                    pitches.Add(engine.Pitch);
                // The pattern also fails when there is no active vehicle, so such moments do not
                // count as a stopped engine.
                engineAfterStop |= car is { EngineRunning: false } && engine.IsPlaying;
                windInFlight |= launched && wind.IsPlaying && wind.Volume > 0.2f;
                crunched |= crunch.IsPlaying && crunch.Clip == sounds.CrunchClip;
                return CharacterController.Instance is { IsDead: true };
            }, 60f);
        }
        finally
        {
            // The event is static and would otherwise keep calling this test's handler in the next
            // one.
            JumpEvents.Launched -= OnLaunch;
        }

        Assert.True(pitches.Count > 100, $"the engine played for {pitches.Count} frames on the ramp");
        Assert.True(pitches[^1] > pitches[0] + 1, $"pitch {pitches[0]} at the start of the ramp, {pitches[^1]} at the lip");
        Assert.False(engineAfterStop, "the engine voice plays on after the engine stopped");
        Assert.True(windInFlight, "no wind in flight");
        Assert.True(crunched, "no crunch at the landing");
        foreach (var root in Engine.Scenes.Active.RootObjects)
        {
            // Passing true includes inactive objects, so a source that is switched off at this
            // moment must have a mixer group as well.
            foreach (var source in root.GetComponentsInChildren<AudioSource>(true))
                Assert.True(source.OutputAudioMixerGroup is not null, $"{source.GameObject.Name} plays past the mixer's switches");
        }
    }
}
