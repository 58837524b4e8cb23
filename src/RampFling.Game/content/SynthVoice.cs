using System.Runtime.CompilerServices;

/// <summary>
/// A small formant synthesiser for the character's voice: a glottal pulse train (with vibrato, jitter and,
/// for screams, roughness) and breath noise through four formant resonators, driven by a list of speech
/// segments whose targets glide into each other. Vowels carry adult male formants; <see cref="FormantShift"/>
/// raises them for strained shouting.
/// </summary>
internal sealed class SynthVoice(float basePitch, ulong seed)
{
    private readonly List<Segment> segments = [];

    /// <summary>Multiplies every formant (1 = speaking; about 1.15 for a shout). Default value: 1.</summary>
    public float FormantShift { get; set; } = 1f;

    /// <summary>Vibrato depth in semitones. Default value: 0.15.</summary>
    public float Vibrato { get; set; } = 0.15f;

    public float VibratoRate { get; set; } = 5.5f;

    /// <summary>Random pitch wander in semitones. Default value: 0.08.</summary>
    public float Jitter { get; set; } = 0.08f;

    /// <summary>Alternate-pulse strength for a rough, strained voice (0..1). Default value: 0.</summary>
    public float Roughness { get; set; }

    /// <summary>Breath mixed into voiced sound (0..1). Default value: 0.08.</summary>
    public float Breath { get; set; } = 0.08f;

    private static (float F1, float F2, float F3, float F4) Formants(string vowel) => vowel switch
    {
        "aa" => (750, 1150, 2500, 3500),
        "ah" => (680, 1220, 2500, 3500),
        "ae" => (660, 1720, 2410, 3400),
        "eh" => (530, 1840, 2480, 3500),
        "ih" => (400, 1950, 2600, 3500),
        "ii" => (280, 2250, 3000, 3700),
        "oh" => (500, 850, 2400, 3400),
        "aw" => (590, 880, 2450, 3400),
        "oo" => (310, 870, 2250, 3300),
        "uh" => (620, 1200, 2450, 3400),
        "er" => (480, 1350, 1700, 3300),
        "mm" => (260, 1050, 2300, 3300),
        "ll" => (360, 1300, 2700, 3500),
        _ => throw new ArgumentException($"No vowel '{vowel}'.", nameof(vowel)),
    };

    /// <summary>A voiced sound held on a vowel for <paramref name="seconds"/>, pitch going from a to b (multiples of the base pitch).</summary>
    public SynthVoice Vowel(string vowel, float seconds, float pitchA, float pitchB, float amp = 1f, float glide = 0.035f)
    {
        segments.Add(new Segment(seconds, Formants(vowel), amp, Breath, 0, 0, pitchA, pitchB, glide));
        return this;
    }

    /// <summary>An "h": breath through the next vowel's shape.</summary>
    public SynthVoice H(string vowel, float seconds, float amount = 0.8f, float pitch = 1f)
    {
        segments.Add(new Segment(seconds, Formants(vowel), 0.05f, amount, 0, 0, pitch, pitch, 0.01f));
        return this;
    }

    /// <summary>A hiss: "s" near 6 kHz, "sh" near 3 kHz, "f" high and wide.</summary>
    public SynthVoice Fricative(float seconds, float hz, float amount = 0.5f, float pitch = 1f)
    {
        var f = segments.Count > 0 ? segments[^1].F : Formants("uh");
        segments.Add(new Segment(seconds, f, 0, 0, amount, hz, pitch, pitch, 0.01f));
        return this;
    }

    /// <summary>A stop: a short closure, then a burst of noise at <paramref name="burstHz"/>.</summary>
    public SynthVoice Stop(float burstHz, float closure = 0.045f, float voicedBar = 0f)
    {
        var f = segments.Count > 0 ? segments[^1].F : Formants("uh");
        var p = segments.Count > 0 ? segments[^1].PitchB : 1f;
        segments.Add(new Segment(closure, f, voicedBar, 0, 0, 0, p, p, 0.008f));
        segments.Add(new Segment(0.018f, f, 0, 0, 0.5f, burstHz, p, p, 0.004f));
        return this;
    }

    public SynthVoice Silence(float seconds)
    {
        var f = segments.Count > 0 ? segments[^1].F : Formants("uh");
        var p = segments.Count > 0 ? segments[^1].PitchB : 1f;
        segments.Add(new Segment(seconds, f, 0, 0, 0, 0, p, p, 0.01f));
        return this;
    }

    /// <summary>How many samples <see cref="Render"/> makes, known without rendering.</summary>
    public int Frames
    {
        get
        {
            var total = 0;
            foreach (var s in segments)
                total += (int)(s.Seconds * SynthDsp.Rate);
            return total + (int)(0.08f * SynthDsp.Rate);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render()
    {
        var output = new float[Frames];
        var noise = new SynthNoise(seed);
        var wander = new SynthNoise(seed ^ 0x5A5A);
        var fric = default(Svf);
        var tilt = default(OnePole);
        tilt.Set(3200);
        var hissTop = default(OnePole);
        hissTop.Set(8000);
        var formants = new Svf[4];
        var gains = new[] { 1f, 0.55f, 0.28f, 0.12f };
        var bandwidths = new[] { 90f, 110f, 160f, 220f };
        var f = new float[4];
        var first = segments.Count > 0 ? segments[0] : default;
        f[0] = first.F.F1;
        f[1] = first.F.F2;
        f[2] = first.F.F3;
        f[3] = first.F.F4;
        float amp = 0, asp = 0, fr = 0, frHz = 4000, pitch = basePitch * first.PitchA;
        float phase = 0, prevFlow = 0, jitter = 0;
        var pulse = 0;
        var n = 0;
        var dt = 1f / SynthDsp.Rate;
        var segIndex = 0;
        var segStart = 0;
        var segLen = segments.Count > 0 ? (int)(segments[0].Seconds * SynthDsp.Rate) : 0;
        for (var i = 0; i < output.Length; i++)
        {
            Segment s;
            float t;
            if (segIndex < segments.Count)
            {
                while (segIndex < segments.Count && i - segStart >= segLen)
                {
                    segStart += segLen;
                    segIndex++;
                    segLen = segIndex < segments.Count ? (int)(segments[segIndex].Seconds * SynthDsp.Rate) : 0;
                }
            }
            if (segIndex < segments.Count)
            {
                s = segments[segIndex];
                t = segLen > 0 ? (float)(i - segStart) / segLen : 0;
            }
            else
            {
                s = new Segment(0, segments[^1].F, 0, 0, 0, 0, segments[^1].PitchB, segments[^1].PitchB, 0.02f);
                t = 1;
            }
            var glideK = 1 - MathF.Exp(-dt / MathF.Max(s.Glide, 0.002f));
            var ampK = 1 - MathF.Exp(-dt / 0.006f);
            f[0] += ((s.F.F1 * FormantShift) - f[0]) * glideK;
            f[1] += ((s.F.F2 * FormantShift) - f[1]) * glideK;
            f[2] += ((s.F.F3 * FormantShift) - f[2]) * glideK;
            f[3] += ((s.F.F4 * FormantShift) - f[3]) * glideK;
            amp += (s.Amp - amp) * ampK;
            asp += (s.Aspiration - asp) * ampK;
            fr += (s.Frication - fr) * (1 - MathF.Exp(-dt / 0.003f));
            if (s.FricationHz > 0)
                frHz = s.FricationHz;
            var targetPitch = basePitch * (s.PitchA + ((s.PitchB - s.PitchA) * t));
            pitch += (targetPitch - pitch) * (1 - MathF.Exp(-dt / 0.03f));

            if ((n++ & 7) == 0)
            {
                for (var k = 0; k < 4; k++)
                    formants[k].Set(f[k], f[k] / bandwidths[k]);
                fric.Set(frHz, 1.4f);
            }

            jitter += ((wander.Next() * Jitter) - (jitter * 0.002f)) * 0.02f;
            var vib = Vibrato * SynthDsp.Sin(i * dt * VibratoRate);
            var f0 = pitch * MathF.Pow(2, (vib + jitter) / 12f);
            phase += f0 * dt;
            if (phase >= 1)
            {
                phase -= 1;
                pulse++;
            }
            var flow = GlottalFlow(phase);
            var excitation = (flow - prevFlow) * (SynthDsp.Rate / MathF.Max(f0, 50)) * 0.05f;
            prevFlow = flow;
            if (Roughness > 0 && (pulse & 1) == 1)
                excitation *= 1 - (Roughness * 0.6f);
            var white = noise.Next();
            var source = (tilt.Process(excitation) * amp) + (white * asp * (0.35f + (0.65f * flow)) * 0.6f);
            var voiced = 0f;
            for (var k = 0; k < 4; k++)
            {
                formants[k].Process(source);
                voiced += formants[k].Band * (bandwidths[k] / f[k]) * gains[k];
            }
            fric.Process(hissTop.Process(white));
            output[i] = voiced + (fric.Band * fr * 0.25f);
        }
        return output;
    }

    /// <summary>Rosenberg's glottal pulse: opening, a quicker closing, then closed.</summary>
    private static float GlottalFlow(float p)
    {
        const float open = 0.55f;
        const float close = 0.2f;
        if (p < open)
            return 0.5f * (1 - SynthDsp.Sin((p / open * 0.5f) + 0.25f));
        if (p < open + close)
            return SynthDsp.Sin(((p - open) / close * 0.25f) + 0.25f);
        return 0;
    }

    private readonly record struct Segment(
        float Seconds,
        (float F1, float F2, float F3, float F4) F,
        float Amp,
        float Aspiration,
        float Frication,
        float FricationHz,
        float PitchA,
        float PitchB,
        float Glide);
}
