/*
 * Synthesises mono clips from noise, sine phases, filters and envelopes, in two stages. A property
 * reads its Lazy, which runs a Build method once; for an effect that method wraps a Render method
 * in Later, and for most voices it scripts a SynthVoice phrase and hands it to Voiced, so the clip
 * has a name and a frame count before it has samples. Reading Pcm16Samples then runs the
 * synthesis, which is how the preload actions force the work early. One-shot sounds end in Finish,
 * while loops render extra time and crossfade it over their start. All and Builders list the same
 * clips in the same order and have to be changed together.
 */
using RampFling.Engine.Audio;
using static SynthDsp;

/// <summary>
/// The game's sound effects and the character's voice, synthesised on first use and kept for the process.
/// Property names follow the sound manager's clip fields. Mono, 44.1 kHz.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> buttonClick = Entry(BuildButtonClick);
    private static readonly Lazy<AudioClip> upgradeButton = Entry(BuildUpgrade);
    private static readonly Lazy<AudioClip> claimButton = Entry(BuildClaim);
    private static readonly Lazy<AudioClip> boosterLoop = Entry(BuildBooster);
    private static readonly Lazy<AudioClip> afterRamp = Entry(BuildYahoo);
    private static readonly Lazy<AudioClip> hurry = Entry(BuildHurry);
    private static readonly Lazy<AudioClip> choking = Entry(BuildChoking);
    private static readonly Lazy<AudioClip> laugh = Entry(BuildLaugh);
    private static readonly Lazy<AudioClip> waterSplash = Entry(BuildSplash);
    private static readonly Lazy<AudioClip> rollingLoop = Entry(BuildRolling);
    private static readonly Lazy<AudioClip> motorLoop = Entry(BuildMotor);
    private static readonly Lazy<AudioClip> windLoop = Entry(BuildWind);
    private static readonly Lazy<AudioClip> landingCrunch = Entry(BuildCrunch);
    /// <summary>
    /// The grouped clips share one Lazy, so reading any of a group builds the whole array. That
    /// creates the clips only; their samples are still rendered one by one on demand.
    /// </summary>
    private static readonly Lazy<AudioClip[]> beforeRamp = new(() => [.. BeforeRampBuilders.Select(b => b())]);
    private static readonly Lazy<AudioClip[]> screams = new(() => [.. ScreamBuilders.Select(b => b())]);
    private static readonly Lazy<AudioClip[]> pains = new(() => [.. PainBuilders.Select(b => b())]);
    private static readonly Lazy<AudioClip[]> bodyFalls = new(() => [.. BodyFallBuilders.Select(b => b())]);

    /// <summary>
    /// A property rather than a static field, so it does not depend on the order of static
    /// initialisers. The Lazy above and Builders both read it, which keeps the cached and the
    /// uncached lists in the same order.
    /// </summary>
    private static Func<AudioClip>[] BeforeRampBuilders => [BuildHereWeGo, BuildLetsGo, BuildWooHoo, BuildOhYeah];

    private static Func<AudioClip>[] ScreamBuilders => [() => BuildScream(0), () => BuildScream(1), () => BuildScream(2)];

    private static Func<AudioClip>[] PainBuilders => [() => BuildPain(0), () => BuildPain(1), () => BuildPain(2), () => BuildPain(3)];

    private static Func<AudioClip>[] BodyFallBuilders => [() => BuildThud(0), () => BuildThud(1), () => BuildThud(2), () => BuildThud(3)];

    /// <summary>Every page button's click.</summary>
    public static AudioClip ButtonClick => buttonClick.Value;

    /// <summary>The boost upgrade's purchase.</summary>
    public static AudioClip UpgradeButton => upgradeButton.Value;

    /// <summary>The unlock-bar page's claim.</summary>
    public static AudioClip ClaimButton => claimButton.Value;

    /// <summary>The booster's roar; loops without a seam.</summary>
    public static AudioClip BoosterLoop => boosterLoop.Value;

    /// <summary>Lines the character says on the way to the ramp.</summary>
    public static IReadOnlyList<AudioClip> BeforeRampClips => beforeRamp.Value;

    /// <summary>The jump line as the character leaves the ramp.</summary>
    public static AudioClip AfterRampClip => afterRamp.Value;

    public static AudioClip HurrySound => hurry.Value;

    public static AudioClip ChokingSound => choking.Value;

    public static AudioClip LaughSound => laugh.Value;

    public static IReadOnlyList<AudioClip> ScreamingSoundClips => screams.Value;

    public static IReadOnlyList<AudioClip> PainSounds => pains.Value;

    /// <summary>The body hitting the ground.</summary>
    public static IReadOnlyList<AudioClip> BodyFallSounds => bodyFalls.Value;

    public static AudioClip WaterSplash => waterSplash.Value;

    /// <summary>Wheels rolling on the ramp at 15 m/s; played faster for faster wheels. Loops without a seam.</summary>
    public static AudioClip RollingLoop => rollingLoop.Value;

    /// <summary>A small petrol motor at a low, steady speed; played faster as it revs. Loops without a seam.</summary>
    public static AudioClip MotorLoop => motorLoop.Value;

    /// <summary>Air rushing past; louder and brighter with speed. Loops without a seam.</summary>
    public static AudioClip WindLoop => windLoop.Value;

    /// <summary>The vehicle slamming into the ground.</summary>
    public static AudioClip LandingCrunch => landingCrunch.Value;

    /// <summary>Every clip, cached, in a fixed order.</summary>
    public static IReadOnlyList<AudioClip> All =>
    [
        ButtonClick, UpgradeButton, ClaimButton, BoosterLoop, .. BeforeRampClips, AfterRampClip, HurrySound, ChokingSound,
        LaughSound, .. ScreamingSoundClips, .. PainSounds, .. BodyFallSounds, WaterSplash, RollingLoop, MotorLoop, WindLoop,
        LandingCrunch,
    ];

    /// <summary>Builders of every clip in the order of <see cref="All"/>, bypassing the cache.</summary>
    internal static IReadOnlyList<Func<AudioClip>> Builders =>
    [
        BuildButtonClick, BuildUpgrade, BuildClaim, BuildBooster, .. BeforeRampBuilders, BuildYahoo, BuildHurry, BuildChoking,
        BuildLaugh, .. ScreamBuilders, .. PainBuilders, .. BodyFallBuilders, BuildSplash, BuildRolling, BuildMotor, BuildWind,
        BuildCrunch,
    ];

    /// <summary>Builds that can run side by side (each one's own work), for preloading.</summary>
    internal static IEnumerable<Action> PreloadWork()
    {
        // The property is read inside the lambda, so both building the clip and rendering it
        // happen on the thread that runs the action, not on the one enumerating this method.
        yield return () => Render(ButtonClick);
        yield return () => Render(UpgradeButton);
        yield return () => Render(ClaimButton);
        yield return () => Render(BoosterLoop);
        // A group is one action, so its clips are rendered one after another on the same thread.
        yield return () => Render(BeforeRampClips);
        yield return () => Render(AfterRampClip);
        yield return () => Render(HurrySound);
        yield return () => Render(ChokingSound);
        yield return () => Render(LaughSound);
        yield return () => Render(ScreamingSoundClips);
        yield return () => Render(PainSounds);
        yield return () => Render(BodyFallSounds);
        yield return () => Render(WaterSplash);
        yield return () => Render(RollingLoop);
        yield return () => Render(MotorLoop);
        yield return () => Render(WindLoop);
        yield return () => Render(LandingCrunch);
    }

    /// <summary>
    /// Takes either a single clip, which the compiler wraps, or a whole list passed as it is.
    /// </summary>
    private static void Render(params IEnumerable<AudioClip> clips)
    {
        // Reading the samples is what triggers the synthesis; the value itself is not needed.
        foreach (var c in clips)
            _ = c.Pcm16Samples;
    }

    /// <summary>
    /// A Lazy made this way runs its factory once even when several threads ask together: the
    /// others wait and get the same clip.
    /// </summary>
    private static Lazy<AudioClip> Entry(Func<AudioClip> build) => new(build);

    /// <summary>
    /// Starts as silence, which the layers mixed in with += rely on. The length is cut to whole
    /// samples in the same way as the frame count in Later, so equal seconds give equal lengths.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// A clip of <paramref name="seconds"/> that <paramref name="build"/> synthesises when it is first heard (or
    /// preloaded): nothing plays headless without a recording, so such a run makes none of them.
    /// </summary>
    private static AudioClip Later(string name, float seconds, Func<AudioClip> build) =>
        new(name, (int)(seconds * Rate), 1, Rate, () => build().Pcm16Samples.ToArray());

    /// <summary>
    /// The name and the seconds appear both here and in the renderer. This length is what the clip
    /// reports before it is rendered, so the two must be changed together; the same goes for the
    /// other Later clips.
    /// </summary>
    private static AudioClip BuildButtonClick() => Later("ButtonClick", 0.09f, RenderButtonClick);

    private static AudioClip RenderButtonClick()
    {
        var b = Buffer(0.09f);
        var noise = new SynthNoise(1);
        var hp = default(Svf);
        hp.Set(2500, 0.7f);
        float body = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            hp.Process(noise.Next());
            // Sin takes its phase in cycles, not radians, so adding hertz / Rate per sample
            // advances it properly. A gliding pitch has to be accumulated like this, because Sin(f
            // * t) with a changing f would give the wrong pitch. Here it falls from 420 Hz to
            // about 307 Hz at 0.09 s.
            body += (420 * (1 - (t * 3))) / Rate;
            // Four layers with their own decay times: a 1.5 ms noise tick, two short high tones,
            // and the falling body, which lasts longest at 20 ms.
            b[i] = (hp.High * MathF.Exp(-t / 0.0015f) * 0.7f)
                + (Sin(1750 * t) * MathF.Exp(-t / 0.012f) * 0.45f)
                + (Sin(2930 * t) * MathF.Exp(-t / 0.007f) * 0.25f)
                + (Sin(body) * MathF.Exp(-t / 0.02f) * 0.55f);
        }
        Finish(b, 0.6f, 1, 0.3f);
        return Clip("ButtonClick", b);
    }

    /// <summary>A struck bell by two-operator FM: the modulator's depth dies faster than the tone.</summary>
    private static void Bell(float[] b, float start, float hz, float ratio, float index, float decay, float gain)
    {
        var s0 = (int)(start * Rate);
        // Stops after six decay times or at the end of the buffer, whichever comes first. A start
        // past the end gives a negative count and adds nothing; a negative start is not allowed,
        // as it would index before the buffer.
        var n = Math.Min(b.Length - s0, (int)(decay * 6 * Rate));
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = Perc(t, 0.002f, decay);
            var mod = Sin(hz * ratio * t) * index * MathF.Exp(-t / (decay * 0.35f));
            // The modulation depth is in radians, so it is divided by Tau to match the cycles Sin
            // expects. Adding to the buffer lets bells overlap.
            b[s0 + i] += Sin((hz * t) + (mod / MathF.Tau)) * env * gain;
        }
    }

    private static AudioClip BuildUpgrade() => Later("UpgradeButton", 0.9f, RenderUpgrade);

    private static AudioClip RenderUpgrade()
    {
        var b = Buffer(0.9f);
        // MIDI notes of a rising C major arpeggio. They start 55 ms apart, and each rings a little
        // longer than the one before, from 0.16 s of decay for the first to 0.28 s for the last.
        float[] notes = [72, 76, 79, 84, 88];
        for (var k = 0; k < notes.Length; k++)
            Bell(b, k * 0.055f, MidiToHz(notes[k]), 2f, 2.2f, 0.16f + (k * 0.03f), 0.5f);
        var noise = new SynthNoise(2);
        var sweep = default(Svf);
        var rnd = new ContentRandom(3);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            // The filter's frequency climbs from 700 Hz to 6700 Hz over the first 0.3 s and then
            // holds.
            sweep.Set(700 + (6000 * MathF.Min(t / 0.3f, 1)), 2.5f);
            sweep.Process(noise.Next());
            b[i] += sweep.Band * Perc(t, 0.12f, 0.12f) * 0.25f;
        }
        // Fourteen tiny bells at random times from 0.2 s to 0.65 s. Each lasts at most 0.04 * 6 =
        // 0.24 s, so the latest is over by 0.89 s, just inside the 0.9 s buffer.
        for (var k = 0; k < 14; k++)
            Bell(b, 0.2f + (rnd.NextFloat() * 0.45f), rnd.Range(3000, 6000), 1.41f, 0.6f, 0.04f, 0.08f);
        Finish(b, 0.62f);
        return Clip("UpgradeButton", b);
    }

    private static AudioClip BuildClaim() => Later("ClaimButton", 1.0f, RenderClaim);

    private static AudioClip RenderClaim()
    {
        var b = Buffer(1.0f);
        // Multiples of the coin's base pitch. They are not whole numbers, which makes the ring
        // metallic rather than like a plucked note. The highest, on the second coin's 1319 Hz, is
        // about 11.8 kHz, below the 22.05 kHz limit of the sample rate.
        float[] partials = [1f, 2.76f, 5.4f, 8.93f];
        void Coin(float start, float hz, float gain)
        {
            var s0 = (int)(start * Rate);
            for (var i = 0; s0 + i < b.Length; i++)
            {
                var t = i / (float)Rate;
                var v = 0f;
                // Higher partials start quieter and die sooner: the first has gain 1 and a decay
                // of 0.35 s, the fourth gain 1/4 and 0.35 / 5.2 = 0.067 s.
                for (var p = 0; p < partials.Length; p++)
                    v += Sin(hz * partials[p] * t) * MathF.Exp(-t / (0.35f / (1 + (p * 1.4f)))) / (1 + p);
                // The 1 ms ramp keeps the coin from starting with a click.
                b[s0 + i] += v * MathF.Min(1, t / 0.001f) * gain;
            }
        }
        // Two coins, the second five semitones higher and 0.09 s later. The noise below uses the
        // same 0.09 s for its second burst, so move them together.
        Coin(0, MidiToHz(83), 0.5f);
        Coin(0.09f, MidiToHz(88), 0.6f);
        var noise = new SynthNoise(4);
        var bp = default(Svf);
        bp.Set(5200, 1.2f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            bp.Process(noise.Next());
            b[i] += bp.Band * ((MathF.Exp(-t / 0.025f) * 0.8f) + (Perc(t - 0.09f, 0.005f, 0.25f) * 0.12f));
        }
        Finish(b, 0.62f);
        return Clip("ClaimButton", b);
    }

    private static AudioClip BuildBooster() => Later("BoosterLoop", 2f, RenderBooster);

    private static AudioClip RenderBooster()
    {
        const float loop = 2f;
        const float fade = 0.25f;
        // Renders 2.25 s: the loop, plus a tail that is folded over the head further down.
        var b = Buffer(loop + fade);
        var noise = new SynthNoise(5);
        var rumble = default(Svf);
        var roar = default(Svf);
        var hiss = default(Svf);
        var crack = default(Svf);
        rumble.Set(110, 1.8f);
        hiss.Set(4500, 0.7f);
        crack.Set(2200, 3f);
        var rnd = new ContentRandom(6);
        var top = default(OnePole);
        top.Set(5000);
        float sub = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            // Two cycles a second, and 5.5 for the other wobble below, give 4 and 11 whole cycles
            // in the 2 s loop, so both are back at the same point at the seam. Keep them whole if
            // the loop length changes.
            var lfo = Sin(t * 2f);
            // Retuned every 16 samples, as the wobble is far too slow to need more. Sample 0
            // qualifies, so the filter is tuned before its first Process.
            if ((i & 15) == 0)
                roar.Set(900 + (220 * lfo) + (120 * Sin(t * 5.5f)), 0.8f);
            var w = noise.Next();
            rumble.Process(w);
            roar.Process(w);
            hiss.Process(w);
            // Roughly 0.0009 * 44100 = 40 single-sample impulses a second, each of which sets the
            // 2200 Hz crack filter ringing.
            var spark = rnd.NextFloat() < 0.0009f ? rnd.Signed() * 8 : 0;
            crack.Process(spark);
            sub += (52 + (3 * lfo)) / Rate;
            // The sub tone is added outside the top filter, so that filter shapes only the noise
            // layers.
            b[i] = top.Process((rumble.Low * 1.6f) + (roar.Band * (0.9f + (0.15f * lfo))) + (hiss.High * 0.05f) + (crack.Band * 0.5f)) + (Sin(sub) * 0.22f);
        }
        // Fold the tail back over the head so the end runs straight into the start.
        var n = (int)(loop * Rate);
        var f = (int)(fade * Rate);
        var outBuf = new float[n];
        Array.Copy(b, outBuf, n);
        // The first output sample becomes b[n], the one that originally followed b[n - 1], the
        // last output sample, so the wrap is continuous. Square-root gains have squares that sum
        // to 1, which holds the loudness of noise steady through the fade.
        for (var i = 0; i < f; i++)
        {
            var x = (float)i / f;
            outBuf[i] = (b[i] * MathF.Sqrt(x)) + (b[n + i] * MathF.Sqrt(1 - x));
        }
        // Scaled by one plain gain instead of going through Finish, so the level changes but the
        // join just made does not.
        var max = 0f;
        foreach (var s in outBuf)
            max = MathF.Max(max, MathF.Abs(s));
        for (var i = 0; i < n; i++)
            outBuf[i] *= 0.7f / max;
        return Clip("BoosterLoop", outBuf);
    }

    private static AudioClip BuildThud(int variant) => Later("BodyFall" + (variant + 1), 0.45f, () => RenderThud(variant));

    private static AudioClip RenderThud(int variant)
    {
        // The seeds are offset by the variant, so each thud gets its own noise and its own slap.
        var rnd = new ContentRandom(10 + (ulong)variant);
        // From 0.85 for the first variant to 1.15 for the fourth; it scales both the body filter
        // and the falling tone.
        var pitch = 0.85f + (variant * 0.1f);
        var b = Buffer(0.45f);
        var noise = new SynthNoise(11 + (ulong)variant);
        var body = default(Svf);
        var slap = default(Svf);
        var rustle = default(Svf);
        body.Set(320 * pitch, 0.8f);
        slap.Set(1100 + rnd.Range(-200, 300), 1.1f);
        rustle.Set(3200, 0.9f);
        float phase = 0;
        var slapGain = 0.25f + (rnd.NextFloat() * 0.2f);
        // The time of a second, softer hit: 0.13 s for variant 2 and 0.09 s for variant 3. A
        // negative value means there is none.
        var bounce = variant == 2 ? 0.13f : variant == 3 ? 0.09f : -1f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var w = noise.Next();
            body.Process(w);
            slap.Process(w);
            rustle.Process(w);
            // Falls from 102 Hz towards 42 Hz, before the variant's scaling: the drop is what
            // makes it a thud rather than a hum.
            var f = (42 + (60 * MathF.Exp(-t * 28))) * pitch;
            phase += f / Rate;
            var hit = (Sin(phase) * Perc(t, 0.002f, 0.085f))
                + (body.Low * Perc(t, 0.001f, 0.045f) * 1.4f)
                + (slap.Band * Perc(t, 0.0005f, 0.012f) * slapGain * 3)
                + (rustle.Band * Perc(t, 0.02f, 0.1f) * 0.12f);
            if (bounce > 0 && t > bounce)
            {
                // The second hit restarts its envelopes from its own time zero but goes on using
                // the running phase and the same filtered noise.
                var tb = t - bounce;
                hit += (Sin(phase * 1.3f) * Perc(tb, 0.002f, 0.05f) * 0.35f) + (body.Low * Perc(tb, 0.001f, 0.03f) * 0.5f);
            }
            b[i] = hit;
        }
        Finish(b, 0.9f);
        return Clip("BodyFall" + (variant + 1), b);
    }

    // The voices are most of the sounds' making: each is rendered when first heard, or by the preload.
    private static AudioClip Voiced(string name, SynthVoice voice, float peak = 0.85f, float drive = 1.3f) =>
        new(name, voice.Frames, 1, Rate, () =>
        {
            var b = voice.Render();
            // Brought to a peak of 1 first, so that drive means the same amount of saturation
            // however loud the voice was rendered.
            var norm = 0f;
            foreach (var s in b)
                norm = MathF.Max(norm, MathF.Abs(s));
            // A silent voice gets a factor of 0 and stays silent, rather than dividing by zero.
            var k = norm > 0 ? 1 / norm : 0;
            var t = MathF.Tanh(drive);
            // Soft saturation that maps 1 to 1 and lifts quieter parts. With a drive of 1.3, a
            // sample of 0.5 becomes 0.57 / 0.86 = 0.66; with the screams' 2.2 it becomes 0.82.
            // Drive must not be 0, as the divisor would be too.
            for (var i = 0; i < b.Length; i++)
                b[i] = MathF.Tanh(b[i] * k * drive) / t;
            Finish(b, peak);
            return Pcm16(b);
        });

    /// <summary>
    /// The base pitch rises by 6 per variant, from 122 to 140. The phrase calls change v itself, so
    /// their return value can be dropped in the switch, but they must come before Voiced, which
    /// reads the voice's frame count at once.
    /// </summary>
    private static AudioClip BuildPain(int variant)
    {
        var v = new SynthVoice(122 + (variant * 6), 20 + (ulong)variant) { Roughness = 0.35f, Breath = 0.12f, Vibrato = 0.05f, Jitter = 0.2f };
        switch (variant)
        {
            case 0: // "ugh"
                v.H("uh", 0.03f, 0.6f, 1.2f).Vowel("uh", 0.2f, 1.25f, 0.85f, glide: 0.02f).H("uh", 0.08f, 0.5f, 0.8f);
                break;
            case 1: // "oof"
                v.Vowel("oo", 0.06f, 1.2f, 1.3f).Vowel("uh", 0.13f, 1.3f, 0.95f).Fricative(0.09f, 7500, 0.35f);
                break;
            case 2: // "ow"
                v.Vowel("aa", 0.12f, 1.6f, 1.45f).Vowel("aw", 0.08f, 1.45f, 1.3f).Vowel("oo", 0.13f, 1.3f, 0.9f, 0.8f);
                break;
            // Also catches any variant above 3. It replaces the roughness of 0.35 set above.
            default: // "agh"
                v.Roughness = 0.6f;
                v.H("ah", 0.03f, 0.7f, 1.3f).Vowel("aa", 0.24f, 1.5f, 1.05f, glide: 0.02f).Fricative(0.07f, 1900, 0.3f).H("ah", 0.06f, 0.4f, 1f);
                break;
        }
        return Voiced("Pain" + (variant + 1), v, 0.85f, 1.6f);
    }

    /// <summary>
    /// Shares one set of voice qualities between the variants, which differ in base pitch (290,
    /// 315, 340), seed and phrase. The highest drive of the voices, 2.2, makes it the most
    /// saturated.
    /// </summary>
    private static AudioClip BuildScream(int variant)
    {
        var v = new SynthVoice(290 + (variant * 25), 30 + (ulong)variant)
        {
            FormantShift = 1.17f,
            Vibrato = 0.55f,
            VibratoRate = 6.3f,
            Roughness = 0.45f,
            Breath = 0.2f,
            Jitter = 0.3f,
        };
        switch (variant)
        {
            case 0: // "aaaah"
                v.Vowel("aa", 0.14f, 1.5f, 2.2f, 0.9f, 0.02f).Vowel("aa", 1.15f, 2.2f, 2.0f).Vowel("ah", 0.45f, 2.0f, 1.35f, 0.0f, 0.25f);
                break;
            case 1: // "aiieee"
                v.Vowel("ae", 0.18f, 1.7f, 2.3f, 0.9f, 0.02f).Vowel("ii", 1.0f, 2.35f, 2.15f).Vowel("ii", 0.4f, 2.15f, 1.6f, 0f, 0.2f);
                break;
            default: // "whoaaa", falling away
                v.Vowel("oo", 0.1f, 1.8f, 2.0f, 0.8f).Vowel("aa", 1.5f, 2.3f, 1.45f).Vowel("ah", 0.35f, 1.45f, 1.2f, 0f, 0.2f);
                break;
        }
        return Voiced("Scream" + (variant + 1), v, 0.9f, 2.2f);
    }

    /// <summary>
    /// The common voice of the spoken lines, with a separate seed for each line. It returns a new
    /// voice on each call, so a line can override a quality, as BuildWooHoo does, without affecting
    /// the others.
    /// </summary>
    private static SynthVoice Speaker(ulong seed, float pitch = 135) => new(pitch, seed) { Vibrato = 0.1f, Breath = 0.1f, Jitter = 0.12f };

    /// <summary>
    /// The chained calls finish before Voiced runs, so the frame count it reads covers the whole
    /// phrase.
    /// </summary>
    private static AudioClip BuildHereWeGo() => Voiced("HereWeGo", Speaker(40)
        .H("ih", 0.05f, 0.7f, 1.1f).Vowel("ih", 0.08f, 1.1f, 1.15f).Vowel("er", 0.07f, 1.15f, 1.2f)
        .Vowel("oo", 0.05f, 1.2f, 1.2f).Vowel("ii", 0.12f, 1.25f, 1.3f)
        .Stop(1500, 0.035f, 0.08f).Vowel("oh", 0.28f, 1.5f, 1.05f).Vowel("oo", 0.12f, 1.0f, 0.9f, 0.6f));

    private static AudioClip BuildLetsGo() => Voiced("LetsGo", Speaker(41)
        .Vowel("ll", 0.05f, 1.2f, 1.2f).Vowel("eh", 0.12f, 1.22f, 1.28f).Stop(4200, 0.04f).Fricative(0.09f, 6500, 0.45f)
        .Stop(1500, 0.04f, 0.08f).Vowel("oh", 0.3f, 1.55f, 1.1f).Vowel("oo", 0.1f, 1.05f, 0.95f, 0.6f));

    private static AudioClip BuildWooHoo()
    {
        var v = Speaker(42, 140);
        v.Vibrato = 0.3f;
        v.Vowel("oo", 0.06f, 1.1f, 1.15f, 0.7f).Vowel("oo", 0.25f, 1.2f, 1.65f).H("oo", 0.06f, 0.7f, 1.7f)
            .Vowel("oo", 0.38f, 1.95f, 1.3f, 1f).Vowel("oo", 0.1f, 1.3f, 1.1f, 0f, 0.08f);
        return Voiced("WooHoo", v);
    }

    private static AudioClip BuildOhYeah() => Voiced("OhYeah", Speaker(43)
        .Vowel("oh", 0.22f, 1.3f, 1.0f).Silence(0.05f).Vowel("ii", 0.05f, 1.15f, 1.2f).Vowel("eh", 0.12f, 1.3f, 1.35f)
        .Vowel("ae", 0.22f, 1.35f, 0.95f).H("ah", 0.08f, 0.5f, 0.9f));

    private static AudioClip BuildHurry() => Voiced("Hurry", Speaker(44, 145)
        .H("uh", 0.05f, 0.7f, 1.35f).Vowel("er", 0.13f, 1.35f, 1.42f).Vowel("ii", 0.1f, 1.38f, 1.3f)
        .Vowel("uh", 0.12f, 1.6f, 1.5f).Stop(900, 0.05f).H("uh", 0.05f, 0.3f, 1.4f).Silence(0.12f)
        .Stop(2000, 0.02f).Vowel("uh", 0.09f, 1.35f, 1.4f).Vowel("mm", 0.05f, 1.4f, 1.45f)
        .Vowel("aw", 0.2f, 1.6f, 1.2f).Vowel("mm", 0.1f, 1.15f, 1.0f, 0.7f));

    private static AudioClip BuildYahoo()
    {
        var v = Speaker(45, 150);
        v.Vibrato = 0.35f;
        v.Roughness = 0.15f;
        v.Vowel("ii", 0.05f, 1.4f, 1.45f).Vowel("aa", 0.18f, 1.5f, 1.85f).H("oo", 0.05f, 0.7f, 1.9f)
            .Vowel("oo", 0.55f, 2.1f, 1.6f).Vowel("oo", 0.12f, 1.6f, 1.4f, 0f, 0.1f);
        return Voiced("Yahoo", v, 0.88f, 1.6f);
    }

    /// <summary>
    /// Renders the voice while the clip is being built, instead of going through Voiced, because
    /// the tremolo works on the raw samples. The first read of ChokingSound therefore does the
    /// synthesis.
    /// </summary>
    private static AudioClip BuildChoking()
    {
        var v = new SynthVoice(105, 46) { Roughness = 0.85f, Jitter = 0.6f, Breath = 0.25f, Vibrato = 0.05f };
        v.Stop(1800, 0.03f).Vowel("uh", 0.14f, 1.0f, 0.85f, 0.8f, 0.015f).Fricative(0.08f, 2800, 0.35f)
            .Silence(0.06f).H("ah", 0.16f, 0.55f)
            .Stop(1700, 0.04f).Vowel("ae", 0.1f, 1.1f, 0.95f, 0.7f, 0.015f).Vowel("uh", 0.1f, 0.95f, 0.8f, 0.6f).Fricative(0.06f, 2600, 0.3f)
            .Silence(0.05f).H("ah", 0.18f, 0.6f)
            .Stop(1900, 0.03f).Vowel("uh", 0.18f, 0.9f, 0.7f, 0.7f, 0.015f).Fricative(0.1f, 2500, 0.25f);
        var b = v.Render();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            // An 11 Hz tremolo between 0.3 and 1 times the level, applied before Finish sets the
            // final peak.
            b[i] *= 0.65f + (0.35f * Sin(t * 11f));
        }
        Finish(b, 0.85f);
        return Clip("Choking", b);
    }

    private static AudioClip BuildLaugh()
    {
        var v = new SynthVoice(150, 47) { Breath = 0.22f, Vibrato = 0.1f, Jitter = 0.15f };
        for (var k = 0; k < 5; k++)
        {
            // Each "ha" starts lower than the last: 1.9, 1.8, 1.7, 1.6, 1.5. It also falls by 0.12
            // within its vowel, and the fifth vowel is 0.08 s longer to close the laugh.
            var p = 1.9f - (k * 0.1f);
            v.H("ah", 0.05f, 0.9f, p).Vowel("ah", 0.085f + (k == 4 ? 0.08f : 0), p, p - 0.12f, 1f - (k * 0.08f), 0.012f).Silence(0.055f);
        }
        return Voiced("Laugh", v);
    }

    private static AudioClip BuildSplash() => Later("WaterSplash", 1.5f, RenderSplash);

    private static AudioClip RenderSplash()
    {
        var b = Buffer(1.5f);
        var noise = new SynthNoise(50);
        var impact = default(Svf);
        var spray = default(Svf);
        spray.Set(2600, 0.7f);
        float plunge = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            // Sweeps from 3000 Hz down to 800 Hz over 0.15 s, retuned every 8 samples. Sample 0 is
            // included, so the filter is tuned before it is used.
            if ((i & 7) == 0)
                impact.Set(3000 - (2200 * MathF.Min(t / 0.15f, 1)), 0.8f);
            var w = noise.Next();
            impact.Process(w);
            spray.Process(w);
            plunge += (50 + (70 * MathF.Exp(-t * 12))) / Rate;
            b[i] = (impact.Band * Perc(t, 0.002f, 0.07f) * 1.6f)
                + (Sin(plunge) * Perc(t, 0.005f, 0.12f) * 0.55f)
                + (spray.High * Perc(t, 0.015f, 0.32f) * 0.3f);
        }
        var rnd = new ContentRandom(51);
        for (var k = 0; k < 45; k++)
        {
            // The power of 1.6 crowds the droplets towards the impact: a draw of 0.5 gives 0.05 +
            // 0.33 * 1.15 = 0.43 s, where an even spread would give 0.63 s.
            var start = 0.05f + (MathF.Pow(rnd.NextFloat(), 1.6f) * 1.15f);
            var f0 = rnd.Range(500, 1700);
            var dur = rnd.Range(0.012f, 0.04f);
            // Later droplets are quieter. The start stays below 1.2 s, so the gain stays above
            // zero, about 0.03 at the latest.
            var gain = 0.35f * (1 - (start / 1.3f));
            var s0 = (int)(start * Rate);
            var n = (int)(dur * Rate);
            float ph = 0;
            for (var i = 0; i < n && s0 + i < b.Length; i++)
            {
                var x = (float)i / n;
                // The pitch rises to 1.9 times its starting value during the droplet.
                ph += f0 * (1 + (x * 0.9f)) / Rate;
                // Sin(x * 0.5) covers half a cycle, so the envelope goes 0, 1, 0 and the droplet
                // begins and ends without a click.
                b[s0 + i] += Sin(ph) * Sin(x * 0.5f) * gain;
            }
        }
        Finish(b, 0.85f);
        return Clip("WaterSplash", b);
    }
    /// <summary>
    /// Keeps the first <paramref name="loop"/> seconds of <paramref name="b"/> with the following
    /// <paramref name="fade"/> seconds folded back over their start, so the end runs straight into the start.
    /// </summary>
    private static float[] FoldIntoLoop(float[] b, float loop, float fade, float peak)
    {
        // The buffer must hold at least loop + fade seconds, the fade must not exceed the loop,
        // and the sound must not be silent, since the level is divided by its maximum.
        var n = (int)(loop * Rate);
        var f = (int)(fade * Rate);
        var output = new float[n];
        Array.Copy(b, output, n);
        for (var i = 0; i < f; i++)
        {
            var x = (float)i / f;
            // The tail starts at full gain and gives way to the head, so output[0] is b[n], the
            // natural successor of the last sample.
            output[i] = (b[i] * MathF.Sqrt(x)) + (b[n + i] * MathF.Sqrt(1 - x));
        }
        var max = 0f;
        foreach (var s in output)
            max = MathF.Max(max, MathF.Abs(s));
        for (var i = 0; i < n; i++)
            output[i] *= peak / max;
        return output;
    }

    private static AudioClip BuildRolling() => Later("RollingLoop", 1f, RenderRolling);

    private static AudioClip RenderRolling()
    {
        // Eight bumps a second: a wheel's seam or a tile's joint passing under it at this speed.
        const float loop = 1f;
        const float fade = 0.2f;
        var b = Buffer(loop + fade);
        var noise = new SynthNoise(60);
        var rumble = default(Svf);
        var grit = default(Svf);
        rumble.Set(180, 1.1f);
        grit.Set(2400, 0.8f);
        var rnd = new ContentRandom(61);
        float hum = 0;
        var tick = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var w = noise.Next();
            rumble.Process(w);
            grit.Process(w * (0.6f + (0.4f * rnd.NextFloat())));
            // The position within the current bump, from 0 up to 1, eight times a second.
            var beat = (t * 8) - MathF.Floor(t * 8);
            // Held at 1 for the first 0.004 of a bump, about 22 samples, then fading by 0.15% a
            // sample. It is nearly gone by the next bump, some 5500 samples later.
            tick = beat < 0.004f ? 1 : tick * 0.9985f;
            // Averages 96 Hz with three wobbles a second, so the hum, like the 140 Hz knock below,
            // completes whole cycles in the 1 s loop.
            hum += (96 + (4 * Sin(t * 3))) / Rate;
            b[i] = (rumble.Low * 2.2f) + (grit.Band * 0.18f) + (Sin(hum) * 0.12f) + (Sin(t * 140) * tick * 0.35f);
        }
        return Clip("RollingLoop", FoldIntoLoop(b, loop, fade, 0.7f));
    }

    private static AudioClip BuildMotor() => Later("MotorLoop", 1f, RenderMotor);

    private static AudioClip RenderMotor()
    {
        // A single cylinder firing 40 times a second, a whole number of times in the loop.
        const float loop = 1f;
        const float fade = 0.15f;
        var b = Buffer(loop + fade);
        var noise = new SynthNoise(62);
        var body = default(Svf);
        var exhaust = default(Svf);
        body.Set(420, 1.6f);
        exhaust.Set(1300, 1.2f);
        const float firing = 40f;
        // Starting mid-cycle puts the loop's seam between two firings, not on one's edge.
        var phase = 0.75f;
        for (var i = 0; i < b.Length; i++)
        {
            // The share of a firing cycle covered by one sample; a cycle is 1102.5 samples long.
            var dt = firing / Rate;
            phase += dt;
            if (phase >= 1)
                phase -= 1;
            var pulse = Pulse(phase, dt, 0.22f);
            // Noise is loudest as the cylinder fires and has dropped to about 0.0001 by the end of
            // the cycle, so each firing is a separate burst.
            var pop = MathF.Exp(-phase * 9);
            var w = noise.Next();
            body.Process((pulse * 0.6f) + (w * pop * 0.9f));
            exhaust.Process(w * pop);
            // Doubling the phase and wrapping it gives a saw at 80 Hz, an octave above the firing
            // rate; its step is doubled to match.
            b[i] = (body.Band * 1.3f) + (body.Low * 0.5f) + (exhaust.Band * 0.35f) + (Saw(phase * 2 % 1, dt * 2) * 0.08f);
        }
        return Clip("MotorLoop", FoldIntoLoop(b, loop, fade, 0.7f));
    }

    private static AudioClip BuildWind() => Later("WindLoop", 3f, RenderWind);

    private static AudioClip RenderWind()
    {
        const float loop = 3f;
        const float fade = 0.4f;
        var b = Buffer(loop + fade);
        var noise = new SynthNoise(63);
        var band = default(Svf);
        var whistle = default(Svf);
        var low = default(Svf);
        low.Set(220, 0.7f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            // Gusts: two slow swells whose periods divide the loop.
            var gust = 0.75f + (0.15f * Sin(t / 3f)) + (0.1f * Sin(t * 2 / 3f));
            // The gust, which stays between 0.5 and 1, opens the band filter here and scales the
            // level below, so stronger wind is both brighter and louder. The whistle's own sweep
            // takes 1.5 s, which fits the 3 s loop twice.
            if ((i & 15) == 0)
            {
                band.Set(700 + (500 * gust), 0.9f);
                whistle.Set(1900 + (600 * Sin(t / 1.5f)), 6f);
            }
            var w = noise.Next();
            band.Process(w);
            whistle.Process(w);
            low.Process(w);
            b[i] = ((band.Band * 0.9f) + (whistle.Band * 0.12f) + (low.Low * 0.6f)) * gust;
        }
        return Clip("WindLoop", FoldIntoLoop(b, loop, fade, 0.65f));
    }

    private static AudioClip BuildCrunch() => Later("LandingCrunch", 0.9f, RenderCrunch);

    private static AudioClip RenderCrunch()
    {
        var b = Buffer(0.9f);
        var noise = new SynthNoise(64);
        var crush = default(Svf);
        var rattle = default(Svf);
        var thump = default(Svf);
        thump.Set(140, 1.2f);
        rattle.Set(3600, 2.5f);
        var rnd = new ContentRandom(65);
        float phase = 0;
        var crackle = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            // The crushing noise darkens from 2600 Hz to 700 Hz over the first quarter of a
            // second.
            if ((i & 7) == 0)
                crush.Set(2600 - (1900 * MathF.Min(t / 0.25f, 1)), 0.9f);
            var w = noise.Next();
            crush.Process(w);
            thump.Process(w);
            // Debris thins out with time: about 176 crackles a second at impact, 9 at 0.5 s and
            // fewer than one at the end.
            if (rnd.NextFloat() < 0.004f * MathF.Exp(-t * 6))
                crackle = rnd.Signed() * 2;
            // Each crackle halves in about 23 samples, half a millisecond, so the rattle filter
            // receives a short kick and rings by itself. A new crackle replaces what is left of
            // the old one.
            crackle *= 0.97f;
            rattle.Process(crackle);
            // The thump's pitch falls from 108 Hz towards 38 Hz.
            phase += (38 + (70 * MathF.Exp(-t * 22))) / Rate;
            b[i] = (Sin(phase) * Perc(t, 0.002f, 0.12f) * 1.1f)
                + (thump.Low * Perc(t, 0.001f, 0.06f) * 2.5f)
                + (crush.Band * Perc(t, 0.001f, 0.09f) * 1.4f)
                + (rattle.Band * 0.6f);
        }
        Finish(b, 0.9f);
        return Clip("LandingCrunch", b);
    }
}
