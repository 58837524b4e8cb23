namespace RampFling.Engine.Audio;

/// <summary>
/// The last stage of the mix: a look-ahead peak limiter, then a soft clip that no sample can pass. Below
/// <see cref="Threshold"/> it passes the sound unchanged (only delayed by <see cref="LookaheadFrames"/>), so the
/// balance of music and effects stays as mixed; a peak above it lowers the whole frame's gain, both channels
/// alike, reached smoothly before the peak arrives and released over <see cref="ReleaseSeconds"/>.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>The level the limiter holds peaks to: about -1.4 dBFS.</summary>
    public const float Threshold = 0.85f;

    /// <summary>The level no output sample reaches: -1 dBFS, so 16-bit output stays below 29,200.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>1.5 ms at 44.1 kHz: long enough to turn the gain down smoothly, short enough to go unheard.</summary>
    public const int LookaheadFrames = 64;

    public const float ReleaseSeconds = 0.12f;

    private readonly float[] delayed = new float[LookaheadFrames * 2];
    private readonly float[] wanted = new float[LookaheadFrames + 1];
    private readonly float attack;
    private readonly float release;
    private int index;
    private int wantedIndex;
    private float gain = 1f;

    public MasterLimiter(int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Array.Fill(wanted, 1f);
        // Within the look-ahead the gain closes to under 1 % of the step it must take.
        attack = 1 - MathF.Exp(-5f / LookaheadFrames);
        release = 1 - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain applied to the last frame out: 1 when nothing is limited.</summary>
    public float Gain => gain;

    /// <summary>Limits interleaved stereo in place; the output lags the input by <see cref="LookaheadFrames"/>.</summary>
    public void Process(Span<float> stereo)
    {
        if (stereo.Length % 2 != 0)
            throw new ArgumentException("Stereo samples come in pairs.", nameof(stereo));
        for (var i = 0; i < stereo.Length; i += 2)
        {
            var l = stereo[i];
            var r = stereo[i + 1];
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            wanted[wantedIndex] = peak > Threshold ? Threshold / peak : 1f;
            if (++wantedIndex == wanted.Length)
                wantedIndex = 0;
            var target = 1f;
            foreach (var w in wanted)
                target = MathF.Min(target, w);
            gain += (target - gain) * (target < gain ? attack : release);

            var d = index * 2;
            stereo[i] = SoftClip(delayed[d] * gain);
            stereo[i + 1] = SoftClip(delayed[d + 1] * gain);
            delayed[d] = float.IsFinite(l) ? l : 0;
            delayed[d + 1] = float.IsFinite(r) ? r : 0;
            if (++index == LookaheadFrames)
                index = 0;
        }
    }

    /// <summary>Unchanged up to the threshold, then bent toward the ceiling, which it never reaches.</summary>
    public static float SoftClip(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Threshold)
            return x;
        const float room = Ceiling - Threshold;
        return MathF.CopySign(Threshold + (room * MathF.Tanh((a - Threshold) / room)), x);
    }
}
