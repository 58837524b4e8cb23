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
    private readonly short[]? pcmSamples;
    private readonly Func<short[]>? render;
    private readonly Lock gate = new();
    private volatile short[]? made;
    private Task? making;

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
    /// use, on whichever thread asks: a long clip nobody hears (a headless run's music) is never made. They are
    /// kept until <see cref="Release"/>, and made again when next asked for, so <paramref name="render"/> must
    /// give the same samples every time.
    /// </summary>
    public AudioClip(string name, int frames, int channels, int sampleRate, Func<short[]> render)
        : this(name, frames * channels, channels, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(render);
        this.render = render;
    }

    private short[]? Pcm => pcmSamples ?? (render is null ? null : made ?? Make());

    /// <summary>False while a clip made on use has no samples: not made yet, or let go.</summary>
    public bool IsRendered => render is null || made is not null;

    /// <summary>
    /// Starts making the samples on the thread pool, with <paramref name="with"/> in place of the clip's own
    /// renderer if given (the same samples, made another way), unless they are made or being made. For a clip
    /// wanted soon, so that asking for it then does not wait.
    /// </summary>
    public void RenderAhead(Func<short[]>? with = null)
    {
        if (render is null)
            return;
        var how = with ?? render;
        TaskCompletionSource done;
        lock (gate)
        {
            if (made is not null || making is not null)
                return;
            done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            making = done.Task;
        }
        _ = Task.Run(() => Produce(how, done));
    }

    /// <summary>Makes the samples outside the lock, so a thread that only asks whether they are made never waits on it.</summary>
    private void Produce(Func<short[]> how, TaskCompletionSource done)
    {
        short[]? samples = null;
        try
        {
            samples = Checked(how());
        }
        catch (Exception e)
        {
            lock (gate)
                making = null;
            done.SetException(e);
            return;
        }
        lock (gate)
        {
            made = samples;
            making = null;
        }
        done.SetResult();
    }

    /// <summary>
    /// Lets go of samples made on use; the next use makes them again. False (nothing changes) for a clip made
    /// over samples it was given, or while its samples are being made. Only for a clip no source is playing.
    /// </summary>
    public bool Release()
    {
        if (render is null)
            return false;
        lock (gate)
        {
            if (making is not null)
                return false;
            made = null;
            return true;
        }
    }

    private short[] Make()
    {
        Task wait;
        TaskCompletionSource? mine = null;
        lock (gate)
        {
            if (made is { } ready)
                return ready;
            if (making is { } other)
            {
                wait = other;
            }
            else
            {
                mine = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                wait = making = mine.Task;
            }
        }
        if (mine is not null)
            Produce(render!, mine);
        // Made here, or being made on another thread: wait for that rather than make a second copy.
        wait.GetAwaiter().GetResult();
        return made ?? Make();
    }

    private short[] Checked(short[] samples) =>
        samples.Length == Frames * Channels ? samples
            : throw new InvalidOperationException($"Clip '{Name}' was to have {Frames * Channels} samples; {samples.Length} were made.");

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
