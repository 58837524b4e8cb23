/*
 * Checks the software mixer by the samples it hands to a device or a WAV recorder, and the limiter
 * on its own. The mixing tests install a SoftwareMixer as the engine's backend, play constant
 * clips and step frames. With a constant signal the expected output is simply clip value times
 * source volume times group gain times MasterGain, summed over the sources. The test Device takes
 * one engine frame of sound at a time and keeps it all for comparison.
 */
using RampFling.Engine.Audio;

namespace RampFling.Engine.Tests.Audio;

public sealed class SoftwareMixerTests : EngineTest
{
    private const float Gain = SoftwareMixer.MasterGain;

    private readonly Device device = new();

    /// <summary>
    /// A mono clip with one value throughout, so the expected output does not depend on the
    /// playback position.
    /// </summary>
    private static AudioClip Constant(float value, float seconds, string name = "dc") =>
        new(name, Enumerable.Repeat(value, (int)(seconds * 44100)).ToArray(), 1, 44100);

    private AudioSource Source(AudioClip clip, AudioMixerGroup group, float volume = 1f)
    {
        var s = new GameObject(clip.Name).AddComponent<AudioSource>();
        s.Clip = clip;
        s.OutputAudioMixerGroup = group;
        s.Volume = volume;
        return s;
    }

    [Fact]
    public void The_limiter_never_lets_a_hot_mix_reach_full_scale()
    {
        var limiter = new MasterLimiter();
        var hot = new float[44100 * 2];
        for (var i = 0; i < hot.Length; i += 2)
        {
            // The buffer is interleaved stereo, so i / 2, a whole-number division, is the frame
            // and both channels share its time.
            var t = i / 2 / 44100f;
            // A loud tone, a sudden step to eight times full scale, then isolated spikes.
            var v = (t < 0.5f ? 3f : 8f) * MathF.Sin(t * 440 * MathF.Tau);
            if (i % 9000 == 0)
                v = 40f;
            hot[i] = v;
            hot[i + 1] = -v * 0.5f;
        }
        limiter.Process(hot);
        var peak = hot.Max(MathF.Abs);
        Assert.True(peak <= MasterLimiter.Ceiling, $"peak {peak}");
        Assert.All(hot, v => Assert.InRange(AudioClip.ToPcm16(v), -32766, 32766));
        // Guards against a limiter that keeps under the ceiling just by turning everything down.
        Assert.True(peak > MasterLimiter.Threshold * 0.9f, "the limited mix is still loud");
    }

    [Fact]
    public void Below_the_threshold_the_limiter_only_delays_the_sound()
    {
        var limiter = new MasterLimiter();
        var quiet = new float[4000];
        for (var i = 0; i < quiet.Length; i++)
            quiet[i] = 0.8f * MathF.Sin(i * 0.05f) * (i % 2 == 0 ? 1 : -0.5f);
        // Process works in place, so the input is copied first to compare with.
        var input = quiet.ToArray();
        limiter.Process(quiet);
        // Lookahead is counted in frames and the buffer in samples, two to a frame. Equality is
        // exact because under the threshold no gain may be applied at all.
        var lag = MasterLimiter.LookaheadFrames * 2;
        for (var i = lag; i < quiet.Length; i++)
            Assert.Equal(input[i - lag], quiet[i]);
    }

    [Fact]
    public void The_mix_scales_each_source_by_its_group_and_sums_them_behind_the_headroom()
    {
        Engine.Audio.SetBackend(new SoftwareMixer(device, null));
        var music = Source(Constant(0.4f, 2, "music"), Engine.Audio.Mixer.Music, volume: 0.5f);
        var effect = Source(Constant(0.3f, 2, "effect"), Engine.Audio.Mixer.Sound);
        music.Play();
        effect.Play();
        Frames(10);
        // 0.4 * 0.5 + 0.3 = 0.5, times the headroom gain. With the Sound group silent only the
        // music's 0.2 is left.
        Assert.Equal(((0.4f * 0.5f) + 0.3f) * Gain, device.Last, 0.001f);

        Engine.Audio.Mixer.SetFloat(AudioMixer.SoundVolume, AudioMixer.SilentDecibels);
        Frames(10);
        Assert.Equal(0.4f * 0.5f * Gain, device.Last, 0.001f);

        Engine.Audio.Mixer.SetFloat(AudioMixer.MusicVolume, AudioMixer.SilentDecibels);
        Frames(10);
        // Ten frames pass before the clear, so sound still held in the limiter's delay is gone and
        // what follows must be exactly zero.
        device.Samples.Clear();
        Frames(10);
        Assert.All(device.Samples, s => Assert.Equal(0, s));
    }

    [Fact]
    public void Pitch_plays_a_clip_faster_and_ends_it_sooner()
    {
        Engine.Audio.SetBackend(new SoftwareMixer(device, null));
        var s = Source(Constant(0.5f, 1), Engine.Audio.Mixer.Sound);
        // At double speed the one-second clip lasts 30 frames: still playing after 27, over after
        // 33. The three frames after that let the delayed tail run out.
        s.Pitch = 2f;
        s.Play();
        Frames(27);
        Assert.True(s.IsPlaying);
        Assert.NotEqual(0, device.Last);
        Frames(6);
        Assert.False(s.IsPlaying);
        Frames(3);
        Assert.Equal(0, device.Last);
    }

    [Fact]
    public void A_recording_holds_what_the_device_was_given()
    {
        var path = Path.Combine(Path.GetTempPath(), $"rampfling-mix-{Guid.NewGuid():N}.wav");
        try
        {
            Engine.Audio.SetBackend(new SoftwareMixer(device, new WavRecorder(path)));
            Source(Constant(0.25f, 1), Engine.Audio.Mixer.Sound).Play();
            Frames(30);
            var given = device.Samples.ToArray();
            // The samples are copied and the backend taken away before the file is read, so the
            // header is checked against a finished recording.
            Engine.Audio.SetBackend(null);

            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // Fixed offsets of a plain 44-byte WAV header: channels at 22, sample rate at 24, bits
            // per sample at 34, data bytes at 40 and, at 4, the file size less 8.
            Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            Assert.Equal(given.Length * 2, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            for (var i = 0; i < given.Length; i++)
                Assert.Equal(given[i], BitConverter.ToInt16(bytes, 44 + (i * 2)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Without_a_device_game_time_paces_the_recording()
    {
        var path = Path.Combine(Path.GetTempPath(), $"rampfling-mix-{Guid.NewGuid():N}.wav");
        try
        {
            var recorder = new WavRecorder(path);
            Engine.Audio.SetBackend(new SoftwareMixer(null, recorder));
            Frames(90);
            // 90 frames are 1.5 s, or 66150 audio frames; one either way is allowed for rounding.
            Assert.InRange(recorder.Frames, (44100 * 3 / 2) - 1, (44100 * 3 / 2) + 1);
        }
        finally
        {
            // The backend goes first, since Windows refuses to delete a file that is still open
            // for writing.
            Engine.Audio.SetBackend(null);
            File.Delete(path);
        }
    }

    /// <summary>A device that takes a frame's worth of samples every frame, and keeps them.</summary>
    private sealed class Device : IAudioDevice
    {
        public List<short> Samples { get; } = [];

        public string Name => "test";

        /// <summary>The left channel of the last frame, as a float.</summary>
        public float Last => Samples.Count == 0 ? float.NaN : Samples[^2] / 32767f;

        /// <summary>
        /// Reading this changes it: it gives 735 and 0 in turn, starting with 735, which is 44100 /
        /// 60, one engine frame of sound. A caller that asks again after a submit is told that
        /// nothing more is wanted. An extra read would shift the pattern.
        /// </summary>
        public int FramesWanted
        {
            get
            {
                var want = wanted;
                wanted = want == 0 ? 735 : 0;
                return want;
            }
        }

        private int wanted = 735;

        public void Submit(ReadOnlySpan<short> stereo)
        {
            // A span cannot be stored, so the samples are copied out.
            foreach (var s in stereo)
                Samples.Add(s);
        }

        public void Dispose()
        {
        }
    }
}
