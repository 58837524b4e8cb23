using RampFling.Engine.Audio;

/// <summary>Building blocks of the synthesised sounds and music: tables, oscillators, filters, envelopes.</summary>
internal static class SynthDsp
{
    public const int Rate = 44100;

    private const int TableSize = 4096;
    private static readonly float[] SineTable = MakeSine();

    private static float[] MakeSine()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
            t[i] = MathF.Sin(i * MathF.Tau / TableSize);
        return t;
    }

    /// <summary>sin(2π·phase) from a table, for any phase.</summary>
    public static float Sin(float phase)
    {
        var p = (phase - MathF.Floor(phase)) * TableSize;
        var i = (int)p;
        var f = p - i;
        return SineTable[i] + ((SineTable[i + 1] - SineTable[i]) * f);
    }

    /// <summary>The correction that removes aliasing at a saw or pulse edge (PolyBLEP).</summary>
    public static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (t * t) + t + t + 1;
        }
        return 0;
    }

    /// <summary>A band-limited saw at <paramref name="phase"/> (0..1) advancing <paramref name="dt"/> per sample.</summary>
    public static float Saw(float phase, float dt) => (2 * phase) - 1 - Blep(phase, dt);

    /// <summary>A band-limited pulse of duty <paramref name="width"/>.</summary>
    public static float Pulse(float phase, float dt, float width)
    {
        var v = phase < width ? 1f : -1f;
        v += Blep(phase, dt);
        var p2 = phase - width;
        if (p2 < 0)
            p2 += 1;
        return v - Blep(p2, dt);
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>Attack then exponential decay to silence by <paramref name="length"/>.</summary>
    public static float Perc(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Scales to the given peak (never louder than it) and fades the ends so nothing clicks.</summary>
    public static void Finish(float[] buffer, float peak, int channels = 1, float fadeMs = 3)
    {
        var max = 0f;
        foreach (var s in buffer)
            max = MathF.Max(max, MathF.Abs(s));
        var k = max > 1e-9f ? peak / max : 0;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= k;
        var fade = (int)(fadeMs * Rate / 1000f) * channels;
        for (var i = 0; i < fade && i < buffer.Length; i++)
        {
            var g = (float)i / fade;
            buffer[i] *= g;
            buffer[buffer.Length - 1 - i] *= g;
        }
    }

    public static AudioClip Clip(string name, float[] buffer, int channels = 1) => new(name, Pcm16(buffer), channels, Rate);

    public static short[] Pcm16(float[] buffer)
    {
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
            pcm[i] = AudioClip.ToPcm16(buffer[i]);
        return pcm;
    }
}

/// <summary>A state-variable filter (trapezoidal, stable under fast cutoff changes).</summary>
internal struct Svf
{
    private float ic1;
    private float ic2;
    private float g;
    private float k;
    private float a1;
    private float a2;
    private float a3;

    public float Low;
    public float Band;
    public float High;

    public void Set(float cutoff, float q)
    {
        cutoff = Math.Clamp(cutoff, 10, SynthDsp.Rate * 0.45f);
        g = MathF.Tan(MathF.PI * cutoff / SynthDsp.Rate);
        k = 1 / MathF.Max(q, 0.05f);
        a1 = 1 / (1 + (g * (g + k)));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(float x)
    {
        var v3 = x - ic2;
        var v1 = (a1 * ic1) + (a2 * v3);
        var v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2 * v1) - ic1;
        ic2 = (2 * v2) - ic2;
        Low = v2;
        Band = v1;
        High = x - (k * v1) - v2;
    }
}

/// <summary>One-pole low-pass; <see cref="Set"/> takes the cutoff in hertz.</summary>
internal struct OnePole
{
    private float a;
    private float z;

    public void Set(float cutoff) => a = 1 - MathF.Exp(-MathF.Tau * cutoff / SynthDsp.Rate);

    public float Process(float x) => z += a * (x - z);
}

/// <summary>White noise from a seed; the same seed gives the same hiss.</summary>
internal struct SynthNoise(ulong seed)
{
    private ContentRandom random = new(seed);

    public float Next() => random.Signed();
}
