/*
 * Checks the playback state of AudioSource by stepping engine frames of 1/60 s and reading
 * IsPlaying, IsPaused and Time, so 30 frames move a source by 0.5 s. Tests that care what reaches
 * the output first install a RecordingBackend, which keeps each call as a line of text in order.
 * Comparing the last line then shows both what was sent and when.
 */
using RampFling.Engine.Audio;

namespace RampFling.Engine.Tests.Audio;

public sealed class AudioSourceTests : EngineTest
{
    /// <summary>
    /// Mono silence at 8000 Hz, so one second is 8000 samples. These tests depend on the length and
    /// the name, not on the sound.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "tone") =>
        new(name, new float[(int)(seconds * 8000)], 1, 8000);

    private AudioSource Source(AudioClip? clip = null)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip ?? Clip(1f);
        return s;
    }

    [Fact]
    public void A_one_shot_plays_for_its_length_on_game_time_then_stops_and_rewinds()
    {
        var s = Source();
        s.Play();
        Frames(30);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 0.001f);
        // 59 frames in all, just short of the one-second clip; the next two make 61 and pass its
        // end. The 60th frame itself is not tested, since summed float steps may land on either
        // side of it.
        Frames(29);
        Assert.True(s.IsPlaying);
        Frames(2);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_loop_wraps_its_position_and_keeps_playing()
    {
        var s = Source();
        s.Loop = true;
        s.Play();
        // 1.5 s into a one-second loop wraps to 0.5.
        Frames(90);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 0.001f);

        // Turning the loop off works on a source already playing: 0.5 s plus 36 frames is 1.1 s,
        // past the end, so it stops.
        s.Loop = false;
        Frames(36);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_unpause_goes_on_and_stop_rewinds()
    {
        var s = Source();
        s.Play();
        Frames(15);
        s.Pause();
        // Two seconds, longer than the clip, so a pause that let time through would show.
        Frames(120);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(0.25f, s.Time, 0.001f);

        s.UnPause();
        Frames(15);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 0.001f);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        // Unpause only resumes a paused source; after a stop there is nothing to resume.
        s.UnPause();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_start_and_a_new_clip_stops_the_old_one()
    {
        var s = Source();
        s.Play();
        Frames(30);
        s.Play();
        Assert.Equal(0f, s.Time);
        // 0.75 s after the restart. Had the second Play gone on from 0.5 s, the position would be
        // 1.25 s and the clip over.
        Frames(45);
        Assert.True(s.IsPlaying);

        s.Clip = Clip(2f, "other");
        Assert.False(s.IsPlaying);
        s.Play();
        // 1.5 s is past the end of the first clip but within the two seconds of the new one, so
        // the new length must be in use.
        Frames(90);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Nothing_plays_without_a_clip_or_while_disabled_and_disabling_stops()
    {
        var none = new GameObject("empty").AddComponent<AudioSource>();
        none.Play();
        Assert.False(none.IsPlaying);

        var s = Source();
        s.Enabled = false;
        s.Play();
        Assert.False(s.IsPlaying);

        s.Enabled = true;
        s.Play();
        // Deactivating the whole object stops the sound, just as a disabled component cannot start
        // one.
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_app_pause_freezes_positions()
    {
        var s = Source();
        s.Play();
        Frames(15);
        Engine.SetPaused(true);
        Frames(120);
        // Unlike Pause on the source, the app pause leaves IsPlaying true and only holds the
        // position.
        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, s.Time, 0.001f);
        Engine.SetPaused(false);
        Frames(15);
        Assert.Equal(0.5f, s.Time, 0.001f);
    }

    [Fact]
    public void A_hold_pauses_the_voices_at_once_keeps_them_through_frames_and_lets_them_go_on()
    {
        var device = new RecordingBackend();
        Engine.Audio.SetBackend(device);
        var s = Source();
        s.Loop = true;
        s.Play();
        Frames(15);
        // Held while another engine has the window: this one is not framed, so the hold cannot wait for a frame.
        Engine.Audio.Hold(true);
        Assert.Equal($"pause {s.Voice}", device.Calls[^1]);
        Frames(60);
        Assert.DoesNotContain($"resume {s.Voice}", device.Calls);
        Assert.Equal(0.25f, s.Time, 0.001f);
        Engine.Audio.Hold(false);
        // The resume must come from the Hold call itself, before another frame runs.
        Assert.Equal($"resume {s.Voice}", device.Calls[^1]);
        Frames(15);
        Assert.Equal(0.5f, s.Time, 0.001f);
    }

    /// <summary>
    /// Out-of-range values go to the nearer end, and NaN becomes 0, which is silence.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_within_0_and_1(float set, float expected)
    {
        var s = Source();
        s.Volume = set;
        Assert.Equal(expected, s.Volume);
    }

    [Fact]
    public void The_backend_hears_each_start_the_clip_end_and_the_volume_through_the_group()
    {
        var device = new RecordingBackend();
        Engine.Audio.SetBackend(device);
        var s = Source();
        s.OutputAudioMixerGroup = Engine.Audio.Mixer.Music;
        s.Volume = 0.5f;
        s.Play();
        Assert.Equal($"play {s.Voice} tone loop=False vol=0.5", device.Calls[^1]);

        // -6.0206 dB is a gain of 0.5, and with the source's own 0.5 the device gets 0.25. The
        // change is sent on the next frame.
        Engine.Audio.Mixer.SetFloat("MusicVolume", -6.0206f);
        Frames(1);
        Assert.Equal($"volume {s.Voice} 0.25", device.Calls[^1]);
        // While the volume stays the same no call is repeated, so five more frames must add
        // nothing.
        var count = device.Calls.Count;
        Frames(5);
        Assert.Equal(count, device.Calls.Count);

        Engine.Audio.Mixer.SetFloat("MusicVolume", -80);
        Frames(1);
        Assert.Equal($"volume {s.Voice} 0", device.Calls[^1]);

        // A silenced source still runs on: with these frames 67 have passed since Play, so the
        // one-second clip ends and the voice is stopped.
        Frames(60);
        Assert.Contains($"stop {s.Voice}", device.Calls);

        Destroy(s.GameObject);
        // The voice must have been released by the end of the frame after Destroy, and nothing may
        // be sent to it afterwards.
        Frames(1);
        Assert.Equal($"release {s.Voice}", device.Calls[^1]);
    }

    private static void Destroy(GameObject obj) => GameObject.Destroy(obj);

    /// <summary>
    /// Volumes and pitches are written with the invariant culture and at most two decimals, so
    /// small float errors and the machine's language do not change the text: 0.2500001 reads 0.25.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = [];

        public string Name => "recording";

        public void Play(int voice, AudioClip clip, bool loop, float volume) =>
            Calls.Add(FormattableString.Invariant($"play {voice} {clip.Name} loop={loop} vol={volume:0.##}"));

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        public void Pause(int voice) => Calls.Add($"pause {voice}");

        public void Resume(int voice) => Calls.Add($"resume {voice}");

        public void SetVolume(int voice, float volume) => Calls.Add(FormattableString.Invariant($"volume {voice} {volume:0.##}"));

        public void SetLoop(int voice, bool loop) => Calls.Add($"loop {voice} {loop}");

        public void SetPitch(int voice, float pitch) => Calls.Add(FormattableString.Invariant($"pitch {voice} {pitch:0.##}"));

        public void ReleaseVoice(int voice) => Calls.Add($"release {voice}");

        public void Update(float dt)
        {
        }

        public void Dispose()
        {
        }
    }
}
