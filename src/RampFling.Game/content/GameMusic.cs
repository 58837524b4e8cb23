using RampFling.Engine.Audio;
using D = SynthDrum;
using I = SynthInstrument;

/// <summary>
/// The four music tracks, composed by a small seeded sequencer, indexed like the sound manager's music table:
/// 0 menu, 1 play, 2 a jump that did not clear the level, 3 a cleared level. Each is a whole number of bars that
/// loops without a click. Stereo, 44.1 kHz, 16-bit. The menu's and the run's samples are kept for the process
/// once made; a result loop is made when a jump ends (<see cref="Prepare"/>) and let go once the music has moved
/// on from it (<see cref="Release"/>), so the process holds at most one of the two.
/// </summary>
public static class GameMusic
{
    public const int Count = 4;

    /// <summary>The tracks heard from the start, kept once made: the menu's and the run's.</summary>
    public const int Kept = 2;

    /// <summary>Threads a track made ahead of its page works on: it is made while the game plays.</summary>
    private const int AheadThreads = 2;

    private sealed record Track(AudioClip Clip, Func<int, short[]> Mix);

    private static readonly Func<Track>[] builders = [BuildMenu, BuildPlay, BuildFail, BuildClear];

    private static readonly Lazy<Track>[] tracks = [.. builders.Select(b => new Lazy<Track>(b))];

    /// <summary>The main menu's relaxed loop (100 BPM, 16 bars).</summary>
    public static AudioClip Menu => tracks[0].Value.Clip;

    /// <summary>The run's driving loop (128 BPM, 16 bars).</summary>
    public static AudioClip Play => tracks[1].Value.Clip;

    /// <summary>The result of a jump that did not clear the level: a sad sting, then a slow groove (84 BPM, 8 bars).</summary>
    public static AudioClip Fail => tracks[2].Value.Clip;

    /// <summary>The result of a cleared level: a fanfare, then a bright groove (120 BPM, 12 bars).</summary>
    public static AudioClip Clear => tracks[3].Value.Clip;

    /// <summary>The tracks in music-table order: menu, play, fail, clear.</summary>
    public static IReadOnlyList<AudioClip> BGSoundClips => [Menu, Play, Fail, Clear];

    public static AudioClip Get(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        return tracks[index].Value.Clip;
    }

    /// <summary>
    /// Starts making <paramref name="clip"/>'s samples in the background, on a few threads, unless they are made
    /// or being made: for a track about to be asked for.
    /// </summary>
    public static void Prepare(AudioClip clip)
    {
        for (var i = 0; i < Count; i++)
        {
            if (tracks[i].IsValueCreated && ReferenceEquals(tracks[i].Value.Clip, clip))
            {
                var mix = tracks[i].Value.Mix;
                clip.RenderAhead(() =>
                {
                    var samples = mix(AheadThreads);
                    LetGoOfMixBuffers();
                    return samples;
                });
                return;
            }
        }
        clip.RenderAhead();
    }

    /// <summary>
    /// A loop made while the game runs leaves some 15 MB of mix buffers on the large-object heap, which a game that
    /// allocates nothing per frame would keep until the next scene: they go now, in a background collection that
    /// holds the game's threads only for its start and end.
    /// </summary>
    internal static void LetGoOfMixBuffers()
    {
        MusicSequencer.DropScratch();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>Lets go of every result loop but <paramref name="playing"/>'s samples; the menu's and the run's stay.</summary>
    public static void Release(AudioClip? playing)
    {
        for (var i = Kept; i < Count; i++)
        {
            if (tracks[i].IsValueCreated && !ReferenceEquals(tracks[i].Value.Clip, playing))
                tracks[i].Value.Clip.Release();
        }
    }

    /// <summary>Composes and renders track <paramref name="index"/> afresh, bypassing the cache.</summary>
    internal static AudioClip Build(int index) => builders[index]().Clip;

    /// <summary>A chord's notes from a root and intervals, voiced upward from <paramref name="low"/>.</summary>
    private static int[] Voice(int root, int low, params int[] intervals)
    {
        var r = root;
        while (r < low)
            r += 12;
        while (r >= low + 12)
            r -= 12;
        var notes = new int[intervals.Length];
        for (var i = 0; i < intervals.Length; i++)
            notes[i] = r + intervals[i];
        return notes;
    }

    private static readonly int[] Maj7 = [0, 4, 7, 11];
    private static readonly int[] Min7 = [0, 3, 7, 10];
    private static readonly int[] Dom7 = [0, 4, 7, 10];
    private static readonly int[] Sus4 = [0, 5, 7, 10];
    private static readonly int[] Major = [0, 4, 7, 12];
    private static readonly int[] Minor = [0, 3, 7, 12];
    private static readonly int[] HalfDim = [0, 3, 6, 10];

    private readonly record struct Bar(int Root, int[] Quality);

    /// <summary>
    /// A melody over the bars: a two-bar motif of rhythm and steps, repeated with its ending moved to fit the
    /// harmony, strong beats landing on chord tones.
    /// </summary>
    private static void Melody(MusicSequencer seq, I inst, Bar[] bars, int from, int count, int[] scale, int tonic, int low, int high, ulong seed, float velocity, float delay = 0, float reverb = 0.25f)
    {
        (float At, float Len)[][] rhythms =
        [
            [(0, 0.5f), (0.5f, 0.5f), (1, 1), (2.5f, 0.5f), (3, 1)],
            [(0, 1.5f), (1.5f, 0.5f), (2, 0.5f), (2.5f, 1.5f)],
            [(0.5f, 0.5f), (1, 0.5f), (1.5f, 0.5f), (2, 2)],
            [(0, 0.75f), (0.75f, 0.75f), (1.5f, 0.5f), (2, 0.5f), (3, 1)],
            [(0, 1), (1, 1), (2, 0.5f), (2.5f, 0.5f), (3, 0.5f)],
        ];
        var rnd = new ContentRandom(seed);
        var motifRhythm = new[] { rnd.Next(rhythms.Length), rnd.Next(rhythms.Length) };
        var motifSteps = new int[16];
        for (var i = 0; i < motifSteps.Length; i++)
        {
            var r = rnd.NextFloat();
            motifSteps[i] = r < 0.35f ? 1 : r < 0.7f ? -1 : r < 0.82f ? 2 : r < 0.94f ? -2 : 0;
        }
        var degrees = new List<int>();
        for (var o = -2; o <= 3; o++)
        {
            foreach (var s in scale)
            {
                var m = tonic + s + (12 * o);
                if (m >= low && m <= high)
                    degrees.Add(m);
            }
        }
        var pos = degrees.Count / 2;
        for (var b = 0; b < count; b++)
        {
            var bar = bars[(from + b) % bars.Length];
            var rhythm = rhythms[motifRhythm[b % 2]];
            var varied = b % 4 >= 2;
            for (var k = 0; k < rhythm.Length; k++)
            {
                var step = motifSteps[((b % 2) * 8) + k];
                if (varied && k == rhythm.Length - 1)
                    step = -step;
                pos = Math.Clamp(pos + step, 0, degrees.Count - 1);
                var (at, len) = rhythm[k];
                if (at == MathF.Floor(at))
                    pos = NearestChordTone(degrees, pos, bar);
                var vel = velocity * (at == 0 ? 1f : at % 1 == 0 ? 0.85f : 0.7f);
                seq.Note(inst, ((from + b) * seq.BeatsPerBar) + at, len * 0.95f, degrees[pos], vel, 0.1f, reverb, delay);
            }
        }
    }

    private static int NearestChordTone(List<int> degrees, int pos, Bar bar)
    {
        for (var d = 0; d < degrees.Count; d++)
        {
            foreach (var p in new[] { pos - d, pos + d })
            {
                if (p < 0 || p >= degrees.Count)
                    continue;
                var pc = ((degrees[p] - bar.Root) % 12 + 12) % 12;
                if (Array.IndexOf(bar.Quality, pc) >= 0 || Array.IndexOf(bar.Quality, pc + 12) >= 0)
                    return p;
            }
        }
        return pos;
    }

    // Composed now, rendered when first heard (or ahead of it, off the main thread), on as many threads as asked.
    private static Track Finish(string name, MusicSequencer seq, float reverb, float room, float delayBeats, float feedback)
    {
        short[] Mix(int threads) => seq.Mix(reverb, room, delayBeats, feedback, threads: threads);
        return new Track(new AudioClip(name, seq.Frames, 2, SynthDsp.Rate, () => Mix(-1)), Mix);
    }

    private static Track BuildMenu()
    {
        // F major, a laid-back swung groove: electric piano, round bass, brushed kit, marimba tune.
        Bar[] bars =
        [
            new(53, Maj7), new(50, Min7), new(58, Maj7), new(48, Sus4), new(53, Maj7), new(57, Min7), new(58, Maj7), new(48, Dom7),
            new(50, Min7), new(57, Min7), new(58, Maj7), new(53, Maj7), new(55, Min7), new(48, Dom7), new(53, Maj7), new(48, Sus4),
        ];
        var seq = new MusicSequencer(100, bars.Length, 101) { Swing = 0.3f };
        for (var b = 0; b < bars.Length; b++)
        {
            var bar = bars[b];
            var beat = b * 4f;
            var chord = Voice(bar.Root, 55, bar.Quality);
            seq.Chord(I.EPiano, beat, 1.4f, chord, 0.55f);
            seq.Chord(I.EPiano, beat + 1.75f, 0.6f, chord, 0.38f);
            seq.Chord(I.EPiano, beat + 2.5f, 1.0f, chord, 0.45f);
            if (b % 2 == 1)
                seq.Chord(I.EPiano, beat + 3.5f, 0.45f, chord, 0.32f);
            var root = Voice(bar.Root, 36, 0)[0];
            var next = Voice(bars[(b + 1) % bars.Length].Root, 36, 0)[0];
            seq.Note(I.RoundBass, beat, 1.4f, root, 0.8f);
            seq.Note(I.RoundBass, beat + 1.5f, 0.45f, root + 7, 0.55f);
            seq.Note(I.RoundBass, beat + 2, 0.9f, root, 0.7f);
            seq.Note(I.RoundBass, beat + 3, 0.7f, root + 12, 0.55f);
            seq.Note(I.RoundBass, beat + 3.75f, 0.25f, next + (next > root ? -1 : 1), 0.5f);
            seq.Hit(D.Kick, beat, 0.75f);
            seq.Hit(D.Kick, beat + 2.5f, 0.55f);
            seq.Hit(D.Rim, beat + 1, 0.45f, -0.2f);
            seq.Hit(D.Snare, beat + 3, 0.35f, -0.1f, 0.15f);
            for (var s = 0; s < 16; s++)
                seq.Hit(D.Shaker, beat + (s * 0.25f), s % 4 == 2 ? 0.32f : 0.16f, 0.35f);
            for (var h = 0; h < 4; h++)
                seq.Hit(D.HatClosed, beat + h + 0.5f, 0.18f, -0.3f);
        }
        int[] major = [0, 2, 4, 5, 7, 9, 11];
        Melody(seq, I.Marimba, bars, 0, 8, major, 65, 65, 84, 102, 0.5f, 0.25f);
        Melody(seq, I.Marimba, bars, 8, 8, major, 65, 67, 86, 103, 0.55f, 0.25f);
        return Finish("MusicMenu", seq, 0.35f, 0.6f, 0.75f, 0.3f);
    }

    private static Track BuildPlay()
    {
        // A minor, four on the floor: saw bass, plucked arpeggio through a dotted delay, pad, pulse lead.
        Bar[] bars =
        [
            new(57, Minor), new(53, Major), new(48, Major), new(55, Major), new(57, Minor), new(53, Major), new(48, Major), new(55, Major),
            new(57, Minor), new(53, Major), new(48, Major), new(55, Major), new(57, Minor), new(53, Major), new(55, Major), new(52, Major),
        ];
        var seq = new MusicSequencer(128, bars.Length, 201);
        for (var b = 0; b < bars.Length; b++)
        {
            var bar = bars[b];
            var beat = b * 4f;
            var chord = Voice(bar.Root, 57, bar.Quality[..3]);
            seq.Chord(I.Pad, beat, 3.9f, Voice(bar.Root, 52, bar.Quality), 0.28f, 0.8f, 0.35f);
            var root = Voice(bar.Root, 33, 0)[0];
            for (var e = 0; e < 8; e++)
                seq.Note(I.Bass, beat + (e * 0.5f), 0.4f, e % 2 == 1 ? root + 12 : root, e % 2 == 1 ? 0.5f : 0.7f);
            int[] arp = [0, 1, 2, 3, 2, 1, 0, 1];
            for (var s = 0; s < 16; s++)
            {
                var tone = arp[s % 8];
                var midi = tone < 3 ? chord[tone] : chord[0] + 12;
                seq.Note(I.Pluck, beat + (s * 0.25f), 0.22f, midi, s % 4 == 0 ? 0.42f : 0.3f, s % 2 == 0 ? -0.35f : 0.35f, 0.2f, 0.35f);
            }
            for (var q = 0; q < 4; q++)
                seq.Hit(D.Kick, beat + q, 0.95f);
            seq.Hit(D.Clap, beat + 1, 0.6f, 0.05f, 0.15f);
            seq.Hit(D.Clap, beat + 3, 0.6f, 0.05f, 0.15f);
            for (var h = 0; h < 4; h++)
                seq.Hit(h == 3 && b % 2 == 1 ? D.HatOpen : D.HatClosed, beat + h + 0.5f, 0.38f, 0.25f);
            if (b >= 4)
            {
                for (var s = 0; s < 16; s += 2)
                    seq.Hit(D.HatClosed, beat + (s * 0.25f) + 0.25f, 0.14f, -0.3f);
            }
            if (b % 8 == 0)
                seq.Hit(D.Crash, beat, 0.5f, 0, 0.25f);
            if (b % 4 == 3)
            {
                seq.Hit(D.Tom, beat + 3.25f, 0.45f, -0.3f);
                seq.Hit(D.Tom, beat + 3.5f, 0.42f, 0);
                seq.Hit(D.Tom, beat + 3.75f, 0.4f, 0.3f);
            }
        }
        int[] minor = [0, 2, 3, 5, 7, 8, 10];
        Melody(seq, I.Lead, bars, 8, 8, minor, 69, 64, 84, 202, 0.55f, 0.25f, 0.2f);
        return Finish("MusicPlay", seq, 0.22f, 0.5f, 0.75f, 0.32f);
    }

    private static Track BuildFail()
    {
        // D minor: a falling "too bad" phrase, then a slow, soft groove to wait on the result page.
        Bar[] bars =
        [
            new(50, Minor), new(48, [-2, 2, 5, 10]), new(58, Major), new(57, Dom7), new(55, Minor), new(53, [0, 4, 9, 12]), new(52, HalfDim), new(57, Dom7),
        ];
        var seq = new MusicSequencer(84, bars.Length, 301);
        float[] fall = [62, 61, 60];
        for (var k = 0; k < fall.Length; k++)
            seq.Note(I.Brass, k, 0.85f, (int)fall[k], 0.6f, 0, 0.3f);
        seq.Note(I.Lead, 3, 3.5f, 59, 0.5f, 0, 0.3f);
        for (var b = 0; b < bars.Length; b++)
        {
            var bar = bars[b];
            var beat = b * 4f;
            var chord = Voice(bar.Root, 53, bar.Quality);
            seq.Chord(I.Pad, beat, 3.9f, chord, 0.32f, 0.8f, 0.45f);
            for (var e = 0; e < 8; e++)
                seq.Note(I.EPiano, beat + (e * 0.5f), 0.9f, chord[e % 4] + (e >= 4 ? 12 : 0), 0.22f, e % 2 == 0 ? -0.3f : 0.3f, 0.35f);
            var root = Voice(bar.Root, 38, 0)[0];
            seq.Note(I.RoundBass, beat, 2.8f, root, 0.7f);
            seq.Note(I.RoundBass, beat + 3, 0.9f, root + 7, 0.45f);
            if (b >= 2)
            {
                seq.Hit(D.Kick, beat, 0.55f);
                seq.Hit(D.Kick, beat + 2.5f, 0.4f);
                seq.Hit(D.Rim, beat + 2, 0.35f, -0.2f, 0.2f);
                for (var s = 0; s < 8; s++)
                    seq.Hit(D.Shaker, beat + (s * 0.5f), s % 2 == 1 ? 0.2f : 0.1f, 0.3f);
            }
        }
        int[] harmonicMinor = [0, 2, 3, 5, 7, 8, 11];
        Melody(seq, I.Bell, bars, 4, 4, harmonicMinor, 62, 62, 79, 302, 0.35f, 0f, 0.45f);
        return Finish("MusicFail", seq, 0.45f, 0.75f, 0, 0);
    }

    private static readonly int[] ClearArp = [0, 1, 2, 3, 2, 1, 0, 2];

    private static Track BuildClear()
    {
        // C major: a brass fanfare with a snare roll, then a bright, bouncing groove.
        Bar[] bars =
        [
            new(48, Major), new(48, Major), new(55, Major), new(57, Minor), new(53, Major), new(48, Major), new(55, Major), new(53, Major),
            new(55, Major), new(57, Minor), new(53, Major), new(55, Dom7),
        ];
        var seq = new MusicSequencer(120, bars.Length, 401);
        float[] call = [67, 72, 76];
        for (var k = 0; k < call.Length; k++)
            seq.Note(I.Brass, k / 3f, 0.3f, (int)call[k], 0.6f, 0, 0.3f);
        seq.Chord(I.Brass, 1, 2.2f, [64, 67, 72, 79], 0.8f, 0.6f, 0.35f);
        seq.Hit(D.Crash, 1, 0.7f, 0, 0.3f);
        seq.Hit(D.Kick, 1, 0.9f);
        for (var s = 0; s < 4; s++)
            seq.Hit(D.Snare, 3 + (s * 0.25f), 0.25f + (s * 0.12f), 0, 0.15f);
        for (var b = 1; b < bars.Length; b++)
        {
            var bar = bars[b];
            var beat = b * 4f;
            var chord = Voice(bar.Root, 60, bar.Quality);
            var root = Voice(bar.Root, 36, 0)[0];
            for (var e = 0; e < 8; e++)
                seq.Note(I.Bass, beat + (e * 0.5f), 0.42f, e % 2 == 1 ? root + 12 : root, e % 2 == 1 ? 0.5f : 0.68f);
            for (var s = 0; s < 8; s++)
                seq.Note(I.Marimba, beat + (s * 0.5f), 0.45f, chord[ClearArp[s]] + (s >= 4 ? 12 : 0), 0.3f, s % 2 == 0 ? -0.4f : 0.4f, 0.2f);
            seq.Chord(I.Pad, beat, 3.9f, Voice(bar.Root, 55, bar.Quality), 0.2f, 0.8f, 0.3f);
            if (b is >= 5 and <= 8)
            {
                seq.Chord(I.Brass, beat + 1.5f, 0.35f, chord, 0.45f, 0.6f, 0.25f);
                seq.Chord(I.Brass, beat + 3.5f, 0.35f, chord, 0.45f, 0.6f, 0.25f);
            }
            seq.Hit(D.Kick, beat, 0.9f);
            seq.Hit(D.Kick, beat + 2, 0.85f);
            seq.Hit(D.Kick, beat + 2.5f, 0.5f);
            seq.Hit(D.Snare, beat + 1, 0.6f, 0, 0.15f);
            seq.Hit(D.Snare, beat + 3, 0.6f, 0, 0.15f);
            for (var h = 0; h < 8; h++)
                seq.Hit(D.HatClosed, beat + (h * 0.5f), h % 2 == 1 ? 0.35f : 0.2f, 0.3f);
            if (b % 4 == 1)
                seq.Hit(D.Crash, beat, 0.45f, 0, 0.25f);
        }
        int[] major = [0, 2, 4, 5, 7, 9, 11];
        Melody(seq, I.Bell, bars, 1, 11, major, 72, 72, 91, 402, 0.4f, 0.5f, 0.25f);
        return Finish("MusicClear", seq, 0.28f, 0.55f, 0.5f, 0.28f);
    }
}
