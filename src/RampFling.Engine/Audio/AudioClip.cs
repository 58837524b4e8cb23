using System.Buffers.Binary;

namespace RampFling.Engine.Audio;

/// <summary>How a clip keeps its samples.</summary>
public enum AudioSampleFormat
{
    Float32,
    Pcm16,
}

/// <summary>
/// Interleaved PCM samples (mono or stereo) at one sample rate. Clips are made once and shared by any
/// number of sources; backends upload a clip the first time it plays.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? floatSamples;
    private short[]? pcmSamples;
    private readonly Lazy<short[]>? deferred;

    /// <summary>A clip over float samples in -1..1; the array is kept, not copied.</summary>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, samples.Length, channels, sampleRate)
    {
        floatSamples = samples;
    }

    /// <summary>A clip over 16-bit samples; the array is kept, not copied.</summary>
    public AudioClip(string name, short[] samples, int channels, int sampleRate)
        : this(name, samples.Length, channels, sampleRate)
    {
        pcmSamples = samples;
    }

    /// <summary>
    /// A 16-bit clip of <paramref name="frames"/> frames whose samples <paramref name="render"/> makes on first
    /// use, once, on whichever thread asks: a long clip nobody hears (a headless run's music) is never made.
    /// </summary>
    public AudioClip(string name, int frames, int channels, int sampleRate, Func<short[]> render)
        : this(name, frames * channels, channels, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(render);
        var count = frames * channels;
        deferred = new Lazy<short[]>(() =>
        {
            var samples = render();
            return samples.Length == count ? samples
                : throw new InvalidOperationException($"Clip '{name}' was to have {count} samples; {samples.Length} were made.");
        });
    }

    private short[]? Pcm => pcmSamples ??= deferred?.Value;

    /// <summary>False while a clip made on first use has not been made yet.</summary>
    public bool IsRendered => deferred is null || deferred.IsValueCreated;

    private AudioClip(string name, int sampleCount, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        if (sampleCount % channels != 0)
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(channels));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = sampleCount / channels;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public AudioSampleFormat Format => floatSamples is not null ? AudioSampleFormat.Float32 : AudioSampleFormat.Pcm16;

    /// <summary>The float samples, empty for a 16-bit clip.</summary>
    public ReadOnlySpan<float> FloatSamples => floatSamples;

    /// <summary>The 16-bit samples, empty for a float clip.</summary>
    public ReadOnlySpan<short> Pcm16Samples => Pcm;

    /// <summary>One sample as a float in -1..1.</summary>
    public float GetSample(int frame, int channel)
    {
        var i = (frame * Channels) + channel;
        return floatSamples is not null ? floatSamples[i] : Pcm![i] / 32768f;
    }

    /// <summary>Writes every sample as 16-bit PCM (clamped), interleaved as stored.</summary>
    public void CopyToPcm16(Span<short> destination)
    {
        var n = Frames * Channels;
        if (destination.Length < n)
            throw new ArgumentException("The destination is too short.", nameof(destination));
        if (floatSamples is null)
        {
            Pcm.AsSpan().CopyTo(destination);
            return;
        }
        var src = floatSamples!;
        for (var i = 0; i < n; i++)
            destination[i] = ToPcm16(src[i]);
    }

    /// <summary>The clip as a 16-bit PCM RIFF/WAVE file.</summary>
    public byte[] EncodeWav()
    {
        var dataBytes = Frames * Channels * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        var pcm = new short[Frames * Channels];
        CopyToPcm16(pcm);
        var data = s[44..];
        for (var i = 0; i < pcm.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], pcm[i]);
        return bytes;
    }

    public static short ToPcm16(float v) => (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
