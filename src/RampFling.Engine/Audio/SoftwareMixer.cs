namespace RampFling.Engine.Audio;

/// <summary>
/// A device that takes finished 16-bit stereo at <see cref="SoftwareMixer.SampleRate"/> and plays it. It says
/// how many frames it has room for; the mixer renders exactly that. All calls come from the main thread.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>For the log.</summary>
    string Name { get; }

    /// <summary>Frames the device can take now; 0 when its buffers are full.</summary>
    int FramesWanted { get; }

    /// <summary>Plays <paramref name="stereo"/> (interleaved left, right) after what it was given before.</summary>
    void Submit(ReadOnlySpan<short> stereo);
}

/// <summary>
/// The game's own mix: every voice resampled to 44.1 kHz stereo, scaled by its volume (the source's volume
/// times its group's gain), summed, lowered by <see cref="MasterGain"/> and passed through the <see cref="MasterLimiter"/>. What it renders goes to
/// the device when there is one and to the recorder when there is one, so a recording holds what the speakers
/// play. With a device the device's appetite paces the mix; without one, game time does (headless recording).
/// </summary>
public sealed class SoftwareMixer : IAudioBackend
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Headroom on the sum: the level the game's sources always reached the speakers at (raylib's centre pan,
    /// -3.25 dB), so the mix sounds as loud as ever and the limiter touches only the peaks that used to clip.
    /// </summary>
    public const float MasterGain = 0.6875f;

    /// <summary>The most frames rendered in one go; longer requests are split.</summary>
    private const int BlockFrames = 4096;

    private readonly IAudioDevice? device;
    private readonly WavRecorder? recorder;
    private readonly MasterLimiter limiter = new(SampleRate);
    private readonly float[] mix = new float[BlockFrames * 2];
    private readonly short[] pcm = new short[BlockFrames * 2];
    private readonly Dictionary<int, MixVoice> byId = [];
    private readonly List<MixVoice> voices = [];
    private double pendingFrames;
    private bool disposed;

    /// <summary>A mix for <paramref name="device"/>, <paramref name="recorder"/> or both; the mixer owns and disposes them.</summary>
    public SoftwareMixer(IAudioDevice? device, WavRecorder? recorder)
    {
        if (device is null && recorder is null)
            throw new ArgumentException("A mix needs a device or a recorder to go to.");
        this.device = device;
        this.recorder = recorder;
    }

    public string Name => device is null ? $"mix to {recorder!.Path}" : recorder is null ? $"mix to {device.Name}" : $"mix to {device.Name} and {recorder.Path}";

    /// <summary>True without a device: game time paces the mix, so what is heard follows the frames, not the clock.</summary>
    public bool PacedByGameTime => device is null;

    /// <summary>Frames rendered since the start.</summary>
    public long FramesRendered { get; private set; }

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        var v = VoiceOf(voice);
        v.Clip = clip;
        v.Step = (double)clip.SampleRate / SampleRate;
        v.Pitch = 1f;
        v.Position = 0;
        v.Loop = loop;
        v.Volume = volume;
        v.LastVolume = volume;
        v.Playing = true;
        v.Paused = false;
        v.Pausing = false;
        v.Stopping = false;
    }

    public void Stop(int voice)
    {
        // The last block fades it out, so a loop cut off mid-wave does not click.
        if (byId.TryGetValue(voice, out var v) && v.Playing)
            v.Stopping = true;
    }

    public void Pause(int voice)
    {
        // Like a stop, a pause fades out over the next block; the position holds after it.
        if (byId.TryGetValue(voice, out var v) && v.Playing && !v.Paused)
            v.Pausing = true;
    }

    public void Resume(int voice)
    {
        if (!byId.TryGetValue(voice, out var v))
            return;
        if (v.Paused)
            v.LastVolume = 0;
        v.Paused = false;
        v.Pausing = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (byId.TryGetValue(voice, out var v))
            v.Volume = volume;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (byId.TryGetValue(voice, out var v))
            v.Loop = loop;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (byId.TryGetValue(voice, out var v))
            v.Pitch = pitch;
    }

    public void ReleaseVoice(int voice)
    {
        if (byId.Remove(voice, out var v))
            voices.Remove(v);
    }

    public void Update(float dt)
    {
        if (disposed)
            return;
        if (device is not null)
        {
            int wanted;
            while ((wanted = device.FramesWanted) > 0)
                Render(wanted);
            return;
        }
        pendingFrames += dt * (double)SampleRate;
        var whole = (int)pendingFrames;
        pendingFrames -= whole;
        if (whole > 0)
            Render(whole);
    }

    /// <summary>Renders <paramref name="frames"/> frames of the mix and sends them on.</summary>
    private void Render(int frames)
    {
        while (frames > 0)
        {
            var n = Math.Min(frames, BlockFrames);
            var block = mix.AsSpan(0, n * 2);
            block.Clear();
            foreach (var v in voices)
            {
                if (v.Playing && !v.Paused)
                    v.MixInto(block);
            }
            for (var i = 0; i < block.Length; i++)
                block[i] *= MasterGain;
            limiter.Process(block);
            var output = pcm.AsSpan(0, n * 2);
            for (var i = 0; i < output.Length; i++)
                output[i] = AudioClip.ToPcm16(block[i]);
            device?.Submit(output);
            recorder?.Write(output);
            FramesRendered += n;
            frames -= n;
        }
    }

    private MixVoice VoiceOf(int voice)
    {
        if (!byId.TryGetValue(voice, out var v))
        {
            v = new MixVoice();
            byId.Add(voice, v);
            voices.Add(v);
        }
        return v;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        voices.Clear();
        byId.Clear();
        try
        {
            recorder?.Dispose();
        }
        finally
        {
            device?.Dispose();
        }
    }

    private sealed class MixVoice
    {
        public AudioClip? Clip;
        public double Position;
        public double Step;
        public float Pitch = 1f;
        public bool Loop;
        public float Volume;
        public float LastVolume;
        public bool Playing;
        public bool Paused;
        public bool Pausing;
        public bool Stopping;

        /// <summary>Adds this voice to the block, the volume gliding from the last block's to this one's.</summary>
        public void MixInto(Span<float> stereo)
        {
            var clip = Clip!;
            var frames = stereo.Length / 2;
            var target = Stopping || Pausing ? 0f : Volume;
            var gain = LastVolume;
            var glide = (target - gain) / frames;
            LastVolume = target;
            if (Stopping)
            {
                Stopping = false;
                Playing = false;
            }
            if (Pausing)
            {
                Pausing = false;
                Paused = true;
            }
            if (gain == 0 && target == 0)
            {
                Advance(frames);
                return;
            }
            var length = clip.Frames;
            var step = Step * Pitch;
            var pos = Position;
            var stereoClip = clip.Channels == 2;
            var pcm = clip.Pcm16Samples;
            var floats = clip.FloatSamples;
            var isPcm = clip.Format == AudioSampleFormat.Pcm16;
            for (var i = 0; i < frames; i++)
            {
                var i0 = (int)pos;
                var frac = (float)(pos - i0);
                var i1 = i0 + 1;
                if (i1 >= length)
                    i1 = Loop ? 0 : i0;
                float l, r;
                if (stereoClip)
                {
                    l = Lerp(Sample(pcm, floats, isPcm, i0 * 2), Sample(pcm, floats, isPcm, i1 * 2), frac);
                    r = Lerp(Sample(pcm, floats, isPcm, (i0 * 2) + 1), Sample(pcm, floats, isPcm, (i1 * 2) + 1), frac);
                }
                else
                {
                    l = r = Lerp(Sample(pcm, floats, isPcm, i0), Sample(pcm, floats, isPcm, i1), frac);
                }
                stereo[i * 2] += l * gain;
                stereo[(i * 2) + 1] += r * gain;
                gain += glide;
                pos += step;
                if (pos >= length)
                {
                    if (!Loop || length == 0)
                    {
                        Playing = false;
                        break;
                    }
                    pos %= length;
                }
            }
            Position = pos;
        }

        private void Advance(int frames)
        {
            var length = Clip!.Frames;
            Position += Step * Pitch * frames;
            if (Position < length)
                return;
            if (Loop && length > 0)
                Position %= length;
            else
                Playing = false;
        }

        private static float Sample(ReadOnlySpan<short> pcm, ReadOnlySpan<float> floats, bool isPcm, int i) =>
            isPcm ? pcm[i] * (1f / 32768f) : floats[i];

        private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
    }
}
