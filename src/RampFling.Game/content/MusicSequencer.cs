using System.Runtime.CompilerServices;
using RampFling.Engine.Audio;
using static SynthDsp;

internal enum SynthInstrument
{
    EPiano,
    Pluck,
    Pad,
    Bass,
    RoundBass,
    Lead,
    Marimba,
    Brass,
    Bell,
}

internal enum SynthDrum
{
    Kick,
    Snare,
    Clap,
    HatClosed,
    HatOpen,
    Shaker,
    Crash,
    Rim,
    Tom,
}

/// <summary>
/// A small deterministic sequencer for looping music: notes and drum hits are placed on a beat grid of a
/// whole number of bars, rendered once per distinct note, and added into a circular stereo mix, so tails
/// of the last bar ring on into the first and the loop has no seam. Reverb and delay run once over the end
/// of the loop before the real pass, so their state at the start is the state at the end.
/// </summary>
internal sealed class MusicSequencer
{
    private readonly List<Event> events = [];
    private readonly ulong seed;

    public MusicSequencer(float bpm, int bars, ulong seed, int beatsPerBar = 4)
    {
        SecondsPerBeat = 60f / bpm;
        BeatsPerBar = beatsPerBar;
        Beats = bars * beatsPerBar;
        Frames = (int)MathF.Round(Beats * SecondsPerBeat * Rate);
        this.seed = seed;
    }

    public float SecondsPerBeat { get; }

    public int BeatsPerBar { get; }

    public int Beats { get; }

    public int Frames { get; }

    /// <summary>How late the off-beat sixteenths fall, in sixteenths (0 = straight). Default value: 0.</summary>
    public float Swing { get; set; }

    private int FrameAt(float beat)
    {
        var sixteenth = beat * 4;
        var whole = MathF.Round(sixteenth);
        if (Swing > 0 && MathF.Abs(sixteenth - whole) < 1e-3f && ((int)whole & 1) == 1)
            beat += Swing * 0.25f;
        return (int)MathF.Round(beat * SecondsPerBeat * Rate);
    }

    public void Note(SynthInstrument inst, float beat, float lengthBeats, int midi, float velocity, float pan = 0, float reverb = 0.2f, float delay = 0) =>
        events.Add(new Event(inst, [midi], Length(lengthBeats), null, FrameAt(beat), velocity, pan, reverb, delay, 0));

    /// <summary>Several notes at once, spread across the stereo field; each distinct chord is mixed once and reused.</summary>
    public void Chord(SynthInstrument inst, float beat, float lengthBeats, int[] midis, float velocity, float spread = 0.5f, float reverb = 0.3f) =>
        events.Add(new Event(inst, midis, Length(lengthBeats), null, FrameAt(beat), velocity, 0, reverb, 0, spread));

    public void Hit(SynthDrum drum, float beat, float velocity, float pan = 0, float reverb = 0.08f) =>
        events.Add(new Event(default, [], 0, drum, FrameAt(beat), velocity, pan, reverb, 0, 0));

    private int Length(float beats) => (int)(beats * SecondsPerBeat * Rate);

    /// <summary>A distinct sound the events play: a note (instrument, pitch, held frames) or a drum, <see cref="Frames"/> long as rendered.</summary>
    private readonly record struct Stem(SynthInstrument Instrument, int Midi, int Held, SynthDrum? Drum, int Frames);

    /// <summary>
    /// Every distinct note and drum once, and each event as a layer over them. A chord's notes keep their order,
    /// and chords of the same notes, length and spread share their gains.
    /// </summary>
    private (Stem[] Stems, Layer[] Layers) Plan()
    {
        var stems = new List<Stem>();
        var noteIds = new Dictionary<(SynthInstrument, int, int), int>();
        var drumIds = new Dictionary<SynthDrum, int>();
        var chords = new Dictionary<(SynthInstrument, string, int, float), ChordNotes>();
        int NoteId(SynthInstrument inst, int midi, int held)
        {
            if (!noteIds.TryGetValue((inst, midi, held), out var id))
            {
                id = stems.Count;
                stems.Add(new Stem(inst, midi, held, null, NoteFrames(inst, held / (float)Rate)));
                noteIds.Add((inst, midi, held), id);
            }
            return id;
        }
        var layers = new Layer[events.Count];
        for (var n = 0; n < events.Count; n++)
        {
            var e = events[n];
            if (e.Drum is { } d)
            {
                if (!drumIds.TryGetValue(d, out var id))
                {
                    id = stems.Count;
                    stems.Add(new Stem(default, 0, 0, d, DrumFrames(d)));
                    drumIds.Add(d, id);
                }
                layers[n] = Mono(e, id, stems[id].Frames);
                continue;
            }
            if (!IsChord(e))
            {
                var id = NoteId(e.Instrument, e.Midis[0], e.Length);
                layers[n] = Mono(e, id, stems[id].Frames);
                continue;
            }
            var key = ChordKey(e);
            if (!chords.TryGetValue(key, out var chord))
            {
                var midis = e.Midis;
                var ids = new int[midis.Length];
                var gainsLeft = new float[midis.Length];
                var gainsRight = new float[midis.Length];
                var k = 1 / MathF.Sqrt(midis.Length);
                for (var i = 0; i < midis.Length; i++)
                {
                    var pan = midis.Length > 1 ? ((i / (float)(midis.Length - 1)) - 0.5f) * e.Spread : 0;
                    var a = (pan + 1) * MathF.PI / 4;
                    gainsLeft[i] = MathF.Cos(a) * 1.4142f * k;
                    gainsRight[i] = MathF.Sin(a) * 1.4142f * k;
                    ids[i] = NoteId(e.Instrument, midis[i], e.Length);
                }
                chord = new ChordNotes(ids, gainsLeft, gainsRight);
                chords.Add(key, chord);
            }
            var longest = 0;
            foreach (var id in chord.Stems)
                longest = Math.Max(longest, stems[id].Frames);
            var send = e.Velocity * e.Reverb * 0.5f;
            layers[n] = new Layer(-1, chord, e.Start, longest, e.Velocity, e.Velocity, send, 0);
        }
        return ([.. stems], layers);
    }

    private static Layer Mono(in Event e, int stem, int frames)
    {
        var a = (e.Pan + 1) * MathF.PI / 4;
        return new Layer(stem, null, e.Start, frames, MathF.Cos(a) * e.Velocity * 1.4142f, MathF.Sin(a) * e.Velocity * 1.4142f, e.Velocity * e.Reverb, e.Velocity * e.Delay);
    }

    /// <summary>Renders <paramref name="stem"/> into <paramref name="b"/>, <see cref="Stem.Frames"/> long.</summary>
    private void Render(in Stem stem, Span<float> b)
    {
        b.Clear();
        if (stem.Drum is { } d)
            RenderDrum(d, seed + (ulong)d, b);
        else
            RenderNote(stem.Instrument, MidiToHz(stem.Midi), stem.Held / (float)Rate, (ulong)stem.Midi ^ seed, b);
    }

    private static bool IsChord(in Event e) => e.Drum is null && (e.Spread > 0 || e.Midis.Length > 1);

    private static (SynthInstrument, string, int, float) ChordKey(in Event e) => (e.Instrument, string.Join(',', e.Midis), e.Length, e.Spread);

    /// <summary>
    /// The notes of a chord with each one's gain on either side: a chord is summed from its notes where it is
    /// mixed, note by note in order, rather than summed once into buffers of its own.
    /// </summary>
    private sealed class ChordNotes(int[] stems, float[] gainsLeft, float[] gainsRight)
    {
        public readonly int[] Stems = stems;
        public readonly float[] GainsLeft = gainsLeft;
        public readonly float[] GainsRight = gainsRight;
    }

    /// <summary>The length without the inaudible end of a rendered tail, so mixing it costs only what is heard.</summary>
    private static int Audible(ReadOnlySpan<float> b)
    {
        var end = b.Length;
        while (end > 0 && MathF.Abs(b[end - 1]) < 1e-4f)
            end--;
        return end;
    }

    /// <summary>A rendered sound: <see cref="Length"/> samples of <see cref="Data"/> from <see cref="Offset"/>; empty while not rendered.</summary>
    private readonly record struct Wave(float[] Data, int Offset, int Length);

    /// <summary>
    /// What one event adds: a mono sound panned, or a chord spread across the sides, and its sends.
    /// <see cref="Reach"/> is its frames as rendered, before the silent end is cut: the most it can cover.
    /// </summary>
    private readonly record struct Layer(int Stem, ChordNotes? Chord, int Start, int Reach, float GainLeft, float GainRight, float Reverb, float Delay);

    /// <summary>The layer's frames as heard: its sound's, or its chord's longest note's.</summary>
    private static int LengthOf(in Layer layer, Wave[] waves)
    {
        if (layer.Chord is not { } chord)
            return waves[layer.Stem].Length;
        var longest = 0;
        foreach (var s in chord.Stems)
            longest = Math.Max(longest, waves[s].Length);
        return longest;
    }

    /// <summary>
    /// The dry mix and the effect sends of a stretch of the loop. The buses cover frames from <see cref="Start"/>;
    /// a block's buses are reused for the next block.
    /// </summary>
    private sealed class Buses(int length)
    {
        public int Length => Left.Length;

        public readonly float[] Left = new float[length];
        public readonly float[] Right = new float[length];
        public readonly float[] Reverb = new float[length];
        public readonly float[] Delay = new float[length];
        public int Start;
    }

    /// <summary>
    /// Mixes frames [<paramref name="from"/>, <paramref name="to"/>) into <paramref name="buses"/>, which cover frames
    /// from <paramref name="start"/>, in pieces side by side: each piece adds every event's part of it in event
    /// order, so the sums are the same as one pass makes.
    /// </summary>
    private void MixInto(Layer[] layers, Wave[] waves, Buses buses, int start, int from, int to, ParallelOptions parallel)
    {
        buses.Start = start;
        var n = to - from;
        buses.Left.AsSpan(from - start, n).Clear();
        buses.Right.AsSpan(from - start, n).Clear();
        buses.Reverb.AsSpan(from - start, n).Clear();
        buses.Delay.AsSpan(from - start, n).Clear();
        var pieces = Math.Max(1, Math.Min(16, n / 2048));
        Parallel.For(0, pieces, parallel, c => MixRange(layers, waves, buses, from + (n * c / pieces), from + (n * (c + 1) / pieces)));
    }

    private void MixRange(Layer[] layers, Wave[] waves, Buses buses, int from, int to)
    {
        foreach (var layer in layers)
        {
            var start = ((layer.Start % Frames) + Frames) % Frames;
            var end = start + LengthOf(layer, waves);
            // A layer covers [start, end) on the circle: at most two straight pieces.
            MixPiece(layer, waves, buses, start, Math.Min(end, Frames), 0, from, to);
            if (end > Frames)
                MixPiece(layer, waves, buses, 0, end - Frames, Frames - start, from, to);
        }
    }

    /// <summary>True when the layer can sound in frames [<paramref name="from"/>, <paramref name="to"/>).</summary>
    private static bool Reaches(in Layer layer, int frames, int from, int to)
    {
        var start = ((layer.Start % frames) + frames) % frames;
        var end = start + layer.Reach;
        return (start < to && Math.Min(end, frames) > from) || (end > frames && from < end - frames);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixPiece(in Layer layer, Wave[] waves, Buses buses, int a, int b, int offset, int from, int to)
    {
        var lo = Math.Max(a, from);
        var hi = Math.Min(b, to);
        if (lo >= hi)
            return;
        var k = offset + lo - a;
        var left = buses.Left;
        var right = buses.Right;
        var reverbSend = buses.Reverb;
        var delaySend = buses.Delay;
        var j = lo - buses.Start;
        var jEnd = hi - buses.Start;
        if (layer.Chord is { } chord)
        {
            var ids = chord.Stems;
            var gainsLeft = chord.GainsLeft;
            var gainsRight = chord.GainsRight;
            for (; j < jEnd; j++, k++)
            {
                float cl = 0, cr = 0;
                for (var i = 0; i < ids.Length; i++)
                {
                    var w = waves[ids[i]];
                    if (k < w.Length)
                    {
                        var p = w.Data[w.Offset + k];
                        cl += p * gainsLeft[i];
                        cr += p * gainsRight[i];
                    }
                }
                left[j] += cl * layer.GainLeft;
                right[j] += cr * layer.GainRight;
                reverbSend[j] += (cl + cr) * layer.Reverb;
            }
            return;
        }
        var sound = waves[layer.Stem];
        var l = sound.Data;
        for (var kl = sound.Offset + k; j < jEnd; j++, kl++)
        {
            var s = l[kl];
            left[j] += s * layer.GainLeft;
            right[j] += s * layer.GainRight;
            reverbSend[j] += s * layer.Reverb;
            delaySend[j] += s * layer.Delay;
        }
    }
    private readonly record struct Event(
        SynthInstrument Instrument,
        int[] Midis,
        int Length,
        SynthDrum? Drum,
        int Start,
        float Velocity,
        float Pan,
        float Reverb,
        float Delay,
        float Spread);

    /// <summary>
    /// The float buffers of a mix, kept for the next track's: the tracks are mixed one after another, so one set
    /// serves them all. Between mixes the set is held only weakly, so once no more tracks are being mixed a
    /// collection takes it.
    /// </summary>
    private sealed class MixScratch
    {
        /// <summary>The sounds' buffer grows in steps of this many samples, so the next track can mostly reuse it.</summary>
        private const int ArenaStep = 1 << 18;

        private static readonly WeakReference<MixScratch?> Spare = new(null);

        private float[] arena = [];
        private float[] wetL = [];
        private float[] wetR = [];
        private Buses? tail;
        private Buses? block;

        public static MixScratch Rent()
        {
            lock (Spare)
            {
                if (Spare.TryGetTarget(out var spare) && spare is not null)
                {
                    Spare.SetTarget(null);
                    return spare;
                }
            }
            return new MixScratch();
        }

        public static void Return(MixScratch scratch)
        {
            lock (Spare)
                Spare.SetTarget(scratch);
        }

        /// <summary>True while a finished mix's buffers wait for the next one.</summary>
        public static bool Waiting
        {
            get
            {
                lock (Spare)
                    return Spare.TryGetTarget(out var spare) && spare is not null;
            }
        }

        public static void Drop()
        {
            lock (Spare)
                Spare.SetTarget(null);
        }

        /// <summary>At least <paramref name="length"/> samples for the rendered sounds.</summary>
        public float[] Arena(int length) =>
            arena.Length >= length ? arena : arena = new float[(length + ArenaStep - 1) / ArenaStep * ArenaStep];

        public (float[] Left, float[] Right) Wet(int length) => (AtLeast(ref wetL, length), AtLeast(ref wetR, length));

        public Buses Tail(int length) => tail is { Length: var n } && n >= length ? tail : tail = new Buses(length);

        public Buses Block(int length) => block is { Length: var n } && n >= length ? block : block = new Buses(length);

        private static float[] AtLeast(ref float[] buffer, int length) => buffer.Length >= length ? buffer : buffer = new float[length];
    }

    /// <summary>True while the buffers of the last mix are kept for the next.</summary>
    internal static bool ScratchWaiting => MixScratch.Waiting;

    /// <summary>Lets go of the buffers kept from the last mix, so the next mix makes its own.</summary>
    internal static void DropScratch() => MixScratch.Drop();

    /// <summary>Frames mixed at a time: the loop's buses exist one block long, not the loop's length.</summary>
    private const int BlockFrames = 32768;

    /// <summary>
    /// When each sound is rendered and where it lies. The mix goes over the loop's end, then over the loop twice,
    /// a block at a time; in each of the two walks a sound is rendered for the first block it can sound in, and
    /// its place is free for others after the last, so the buffer holds the sounds of a few bars, not the loop's.
    /// </summary>
    private sealed class Schedule
    {
        /// <summary>Per block: the sounds to render before it, and where.</summary>
        public readonly List<(int Stem, int Offset)>[] Starts;

        /// <summary>Per block: the sounds not heard again in this walk after it.</summary>
        public readonly List<int>[] Ends;

        /// <summary>Samples the sounds need at most at once.</summary>
        public readonly int Length;

        /// <summary>Sounds rendered in all.</summary>
        public readonly int Renders;

        /// <summary>Blocks a sound is kept over unheard rather than rendered again.</summary>
        private const int Gap = 1;

        public Schedule(Stem[] stems, Layer[] layers, int frames, List<(int From, int To)> blocks, int secondWalk)
        {
            Starts = new List<(int, int)>[blocks.Count];
            Ends = new List<int>[blocks.Count];
            // Each sound's stretches of use: a new stretch starts when a walk begins or after a gap of more than
            // Gap blocks, rendered afresh rather than kept over the gap.
            var spans = new List<(int Stem, int First, int Last)>();
            var open = new int[stems.Length];
            Array.Fill(open, -1);
            for (var b = 0; b < blocks.Count; b++)
            {
                Starts[b] = [];
                Ends[b] = [];
                if (b == secondWalk)
                    Array.Fill(open, -1);
                var (from, to) = blocks[b];
                foreach (var layer in layers)
                {
                    if (!Reaches(layer, frames, from, to))
                        continue;
                    if (layer.Chord is { } chord)
                    {
                        foreach (var s in chord.Stems)
                            Use(s);
                    }
                    else
                    {
                        Use(layer.Stem);
                    }
                }

                void Use(int s)
                {
                    if (open[s] >= 0 && spans[open[s]].Last >= b - Gap - 1)
                    {
                        spans[open[s]] = spans[open[s]] with { Last = b };
                        return;
                    }
                    open[s] = spans.Count;
                    spans.Add((s, b, b));
                }
            }
            var places = new Places();
            var offsets = new int[spans.Count];
            var byStart = spans.Select((span, i) => (span.First, i)).ToLookup(x => x.First, x => x.i);
            var byEnd = spans.Select((span, i) => (span.Last, i)).ToLookup(x => x.Last, x => x.i);
            for (var b = 0; b < blocks.Count; b++)
            {
                if (b > 0)
                {
                    foreach (var i in byEnd[b - 1])
                    {
                        places.Free(offsets[i], stems[spans[i].Stem].Frames);
                        Ends[b - 1].Add(spans[i].Stem);
                    }
                }
                foreach (var i in byStart[b])
                {
                    offsets[i] = places.Take(stems[spans[i].Stem].Frames);
                    Starts[b].Add((spans[i].Stem, offsets[i]));
                }
            }
            Renders = spans.Count;
            Length = places.Highest;
        }

        /// <summary>Places in one buffer, first fit, neighbours joined when freed.</summary>
        private sealed class Places
        {
            private readonly List<(int Offset, int Length)> free = [];
            private int end;

            public int Highest { get; private set; }

            public int Take(int length)
            {
                for (var i = 0; i < free.Count; i++)
                {
                    var (offset, n) = free[i];
                    if (n < length)
                        continue;
                    if (n == length)
                        free.RemoveAt(i);
                    else
                        free[i] = (offset + length, n - length);
                    return offset;
                }
                var at = end;
                end += length;
                Highest = Math.Max(Highest, end);
                return at;
            }

            public void Free(int offset, int length)
            {
                var i = 0;
                while (i < free.Count && free[i].Offset < offset)
                    i++;
                free.Insert(i, (offset, length));
                if (i + 1 < free.Count && free[i].Offset + free[i].Length == free[i + 1].Offset)
                {
                    free[i] = (free[i].Offset, free[i].Length + free[i + 1].Length);
                    free.RemoveAt(i + 1);
                }
                if (i > 0 && free[i - 1].Offset + free[i - 1].Length == free[i].Offset)
                {
                    free[i - 1] = (free[i - 1].Offset, free[i - 1].Length + free[i].Length);
                    free.RemoveAt(i);
                    i--;
                }
                if (free[i].Offset + free[i].Length == end)
                {
                    end = free[i].Offset;
                    free.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>
    /// The finished loop as 16-bit interleaved stereo: effects added, scaled to <paramref name="peak"/>. Mixed a
    /// block at a time, twice: once for its DC and its peak, once for the samples. At most
    /// <paramref name="threads"/> threads work on it (all the pool's when not given).
    /// </summary>
    public short[] Mix(float reverbReturn, float roomSize, float delayBeats, float delayFeedback, float peak = 0.89f, int threads = -1)
    {
        var scratch = MixScratch.Rent();
        try
        {
            return Mix(scratch, reverbReturn, roomSize, delayBeats, delayFeedback, peak, new ParallelOptions { MaxDegreeOfParallelism = threads });
        }
        finally
        {
            MixScratch.Return(scratch);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private short[] Mix(MixScratch scratch, float reverbReturn, float roomSize, float delayBeats, float delayFeedback, float peak, ParallelOptions parallel)
    {
        var (stems, layers) = Plan();

        var feedback = 0.7f + (0.28f * roomSize);
        var delayFrames = (int)(delayBeats * SecondsPerBeat * Rate);
        var reverbWarm = Math.Min(Frames, (int)(4f * Rate));
        var delayWarm = delayBeats > 0 ? Math.Min(Frames, delayFrames * 12) : 0;
        var tailStart = Frames - Math.Max(reverbWarm, delayWarm);
        // The stretches in the order they are mixed, a block at a time: the end of the loop, then the rest twice.
        var blocks = new List<(int From, int To)>();
        for (int from = tailStart, to; from < Frames; from = to)
        {
            to = Math.Min(from + BlockFrames, Frames);
            blocks.Add((from, to));
        }
        var tailBlocks = blocks.Count;
        for (var walk = 0; walk < 2; walk++)
        {
            for (int from = 0, to; from < tailStart; from = to)
            {
                to = Math.Min(from + BlockFrames, tailStart);
                blocks.Add((from, to));
            }
        }
        var schedule = new Schedule(stems, layers, Frames, blocks, tailBlocks + ((blocks.Count - tailBlocks) / 2));
        var arena = scratch.Arena(schedule.Length);
        var waves = new Wave[stems.Length];
        var next = 0;

        // Renders the sounds a stretch needs that are not rendered yet, after those heard for the last time before it.
        void Prepare()
        {
            var b = next++;
            if (b > 0)
            {
                foreach (var s in schedule.Ends[b - 1])
                    waves[s] = default;
            }
            var starts = schedule.Starts[b];
            var audible = new int[starts.Count];
            Parallel.For(0, starts.Count, parallel, i =>
            {
                var (s, offset) = starts[i];
                var span = arena.AsSpan(offset, stems[s].Frames);
                Render(stems[s], span);
                audible[i] = Audible(span);
            });
            for (var i = 0; i < starts.Count; i++)
                waves[starts[i].Stem] = new Wave(arena, starts[i].Offset, audible[i]);
        }

        // The end of the loop is mixed first, for the effects to run over before the start; its buses are kept
        // for when a pass reaches it.
        var tail = scratch.Tail(Frames - tailStart);
        for (int from = tailStart, to; from < Frames; from = to)
        {
            to = Math.Min(from + BlockFrames, Frames);
            Prepare();
            MixInto(layers, waves, tail, tailStart, from, to, parallel);
        }
        var block = scratch.Block(Math.Min(BlockFrames, Math.Max(tailStart, 1)));
        var (wetL, wetR) = scratch.Wet(Math.Min(BlockFrames, Frames));

        // Two passes over the loop: the first finds its DC and its extremes, the second makes the samples, so no
        // buffer holds the whole loop but the result.
        double meanL = 0, meanR = 0;
        float minL = float.MaxValue, maxL = float.MinValue, minR = float.MaxValue, maxR = float.MinValue;
        float dcL = 0, dcR = 0, k = 0, norm = 0;
        short[] pcm = [];
        for (var pass = 0; pass < 2; pass++)
        {
            // The effects run once over the end of the loop, so their state at its start is their state at its end.
            var reverbL = new ReverbChannel(reverbReturn, feedback, [1116, 1277, 1422, 1557], [556, 441]);
            var reverbR = new ReverbChannel(reverbReturn, feedback, [1188, 1356, 1491, 1617], [579, 464]);
            var delay = delayBeats > 0 ? new PingPongDelay(delayFrames, delayFeedback) : null;
            reverbL.Warm(tail.Reverb.AsSpan(Frames - reverbWarm - tailStart, reverbWarm));
            reverbR.Warm(tail.Reverb.AsSpan(Frames - reverbWarm - tailStart, reverbWarm));
            delay?.Warm(tail.Delay.AsSpan(Frames - delayWarm - tailStart, delayWarm));
            for (int from = 0, to; from < Frames; from = to)
            {
                Buses buses;
                if (from >= tailStart)
                {
                    buses = tail;
                    to = Math.Min(from + BlockFrames, Frames);
                }
                else
                {
                    to = Math.Min(from + BlockFrames, tailStart);
                    Prepare();
                    MixInto(layers, waves, block, from, from, to, parallel);
                    buses = block;
                }
                var n = to - from;
                var o = from - buses.Start;
                var outL = wetL.AsSpan(0, n);
                var outR = wetR.AsSpan(0, n);
                outL.Clear();
                outR.Clear();
                Parallel.Invoke(parallel, () => reverbL.Add(buses.Reverb.AsSpan(o, n), wetL.AsSpan(0, n)), () => reverbR.Add(buses.Reverb.AsSpan(o, n), wetR.AsSpan(0, n)));
                delay?.Add(buses.Delay.AsSpan(o, n), outL, outR);
                var left = buses.Left;
                var right = buses.Right;
                if (pass == 0)
                {
                    for (var i = 0; i < n; i++)
                    {
                        var l = left[o + i] + outL[i];
                        var r = right[o + i] + outR[i];
                        meanL += l;
                        meanR += r;
                        minL = MathF.Min(minL, l);
                        maxL = MathF.Max(maxL, l);
                        minR = MathF.Min(minR, r);
                        maxR = MathF.Max(maxR, r);
                    }
                    continue;
                }
                // Gentle saturation of the loudest peaks, then the level.
                for (var i = 0; i < n; i++)
                {
                    var l = left[o + i] + outL[i];
                    var r = right[o + i] + outR[i];
                    pcm[(from + i) * 2] = AudioClip.ToPcm16(SoftClip((l - dcL) * k) / norm * peak);
                    pcm[((from + i) * 2) + 1] = AudioClip.ToPcm16(SoftClip((r - dcR) * k) / norm * peak);
                }
            }
            if (pass == 0)
            {
                dcL = (float)(meanL / Frames);
                dcR = (float)(meanR / Frames);
                // Rounding keeps order, so the loudest sample less the DC is the highest or the lowest less it.
                var max = MathF.Max(MathF.Max(MathF.Abs(maxL - dcL), MathF.Abs(minL - dcL)), MathF.Max(MathF.Abs(maxR - dcR), MathF.Abs(minR - dcR)));
                k = max > 0 ? 1.25f / max : 0;
                norm = SoftClip(1.25f);
                pcm = new short[Frames * 2];
            }
        }
        return pcm;
    }

    /// <summary>A rational tanh: smooth, odd, and exact enough below 3.</summary>
    private static float SoftClip(float x)
    {
        var x2 = x * x;
        return x * (27 + x2) / (27 + (9 * x2));
    }

    /// <summary>One side of a Schroeder–Moorer reverb: four damped combs in parallel, two allpasses in series.</summary>
    private sealed class ReverbChannel(float gain, float feedback, int[] combs, int[] allpasses)
    {
        private Comb c0 = new(combs[0], feedback, 0.3f);
        private Comb c1 = new(combs[1], feedback, 0.3f);
        private Comb c2 = new(combs[2], feedback, 0.3f);
        private Comb c3 = new(combs[3], feedback, 0.3f);
        private Allpass a0 = new(allpasses[0]);
        private Allpass a1 = new(allpasses[1]);

        /// <summary>Runs the send through without output.</summary>
        public void Warm(ReadOnlySpan<float> send) => Run(send, [], false);

        /// <summary>Adds the wet signal of <paramref name="send"/> to <paramref name="output"/>.</summary>
        public void Add(ReadOnlySpan<float> send, Span<float> output) => Run(send, output, true);

        // The filters are worked on as locals, as the JIT keeps them in registers, and stored back after.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Run(ReadOnlySpan<float> send, Span<float> output, bool add)
        {
            var (c0, c1, c2, c3, a0, a1) = (this.c0, this.c1, this.c2, this.c3, this.a0, this.a1);
            for (var i = 0; i < send.Length; i++)
            {
                var x = send[i] * 0.3f;
                var y = a1.Process(a0.Process(c0.Process(x) + c1.Process(x) + c2.Process(x) + c3.Process(x)));
                if (add)
                    output[i] += y * gain;
            }
            (this.c0, this.c1, this.c2, this.c3, this.a0, this.a1) = (c0, c1, c2, c3, a0, a1);
        }
    }

    /// <summary>A damped delay that bounces between the two sides.</summary>
    private sealed class PingPongDelay
    {
        private readonly float[] bufL;
        private readonly float[] bufR;
        private readonly float feedback;
        private OnePole damp;
        private int p;

        public PingPongDelay(int length, float feedback)
        {
            bufL = new float[length];
            bufR = new float[length];
            this.feedback = feedback;
            damp.Set(3500);
        }

        /// <summary>Frames of delay.</summary>
        public int Length => bufL.Length;

        public void Warm(ReadOnlySpan<float> send) => Run(send, [], [], false);

        public void Add(ReadOnlySpan<float> send, Span<float> outL, Span<float> outR) => Run(send, outL, outR, true);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Run(ReadOnlySpan<float> send, Span<float> outL, Span<float> outR, bool add)
        {
            var (bufL, bufR, feedback, damp, p) = (this.bufL, this.bufR, this.feedback, this.damp, this.p);
            var delay = bufL.Length;
            for (var i = 0; i < send.Length; i++)
            {
                var dl = bufL[p];
                var dr = bufR[p];
                bufL[p] = damp.Process(send[i] + (dr * feedback));
                bufR[p] = dl * feedback;
                if (++p == delay)
                    p = 0;
                if (add)
                {
                    outL[i] += dl;
                    outR[i] += dr;
                }
            }
            (this.damp, this.p) = (damp, p);
        }
    }

    private struct Comb(int length, float feedback, float damping)
    {
        private readonly float[] buffer = new float[length];
        private int index;
        private float store;

        public float Process(float x)
        {
            var y = buffer[index];
            store = (y * (1 - damping)) + (store * damping);
            buffer[index] = x + (store * feedback);
            if (++index == buffer.Length)
                index = 0;
            return y;
        }
    }

    private struct Allpass(int length)
    {
        private readonly float[] buffer = new float[length];
        private int index;

        public float Process(float x)
        {
            var b = buffer[index];
            buffer[index] = x + (b * 0.5f);
            if (++index == buffer.Length)
                index = 0;
            return b - x;
        }
    }

    /// <summary>Samples of a note held <paramref name="seconds"/>, its tail included.</summary>
    private static int NoteFrames(SynthInstrument inst, float seconds)
    {
        var tail = inst switch
        {
            SynthInstrument.EPiano => 0.5f,
            SynthInstrument.Pluck => 0.8f,
            SynthInstrument.Pad => 0.7f,
            SynthInstrument.Marimba => 0.7f,
            SynthInstrument.Bell => 1.5f,
            SynthInstrument.Brass => 0.15f,
            SynthInstrument.Lead => 0.12f,
            _ => 0.06f,
        };
        return (int)((seconds + tail) * Rate);
    }

    /// <summary>Renders a note into <paramref name="b"/>, <see cref="NoteFrames"/> long.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderNote(SynthInstrument inst, float hz, float seconds, ulong seed, Span<float> b)
    {
        var n = b.Length;
        var dt = 1f / Rate;
        var noise = new SynthNoise(seed);
        switch (inst)
        {
            case SynthInstrument.EPiano:
                {
                    var body = new Decay(1.6f);
                    var index = new Decay(0.45f);
                    var tine = new Decay(0.015f);
                    var release = new Release(seconds, 0.075f);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        var env = release.Next(t) * body.Next() * MathF.Min(1, t / 0.003f);
                        var mod = Sin(hz * t) * ((1.5f * index.Next()) + 0.25f);
                        b[i] = (Sin((hz * t) + (mod * 0.16f)) + (Sin(hz * 14 * t) * tine.Next() * 0.12f)) * env;
                    }
                    break;
                }
            case SynthInstrument.Pluck:
                {
                    var len = Math.Max(2, (int)MathF.Round(Rate / hz));
                    var ring = new float[len];
                    var lp = default(OnePole);
                    lp.Set(5000);
                    for (var i = 0; i < len; i++)
                        ring[i] = lp.Process(noise.Next());
                    var p = 0;
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        var next = p + 1 == len ? 0 : p + 1;
                        var y = ring[p];
                        ring[p] = (y + ring[next]) * 0.5f * 0.996f;
                        p = next;
                        b[i] = y * Hold(t, seconds, 0.08f);
                    }
                    break;
                }
            case SynthInstrument.Pad:
                {
                    var f = default(Svf);
                    float p2 = 0.3f, p3 = 0.6f, ps = 0;
                    var d1 = hz * dt;
                    var d2 = hz * 1.0047f * dt;
                    var d3 = hz * 0.9953f * dt;
                    var attack = 1 / (0.28f * Rate);
                    var rise = 0f;
                    var release = new Release(seconds, 0.45f);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        if ((i & 31) == 0)
                            f.Set(700 + (500 * MathF.Min(t / 0.6f, 1)) + (150 * Sin(t * 0.4f)), 0.9f);
                        p2 = Wrap(p2 + d2);
                        p3 = Wrap(p3 + d3);
                        ps = Wrap(ps + (d1 * 0.5f));
                        var x = ((Saw(p2, d2) + Saw(p3, d3)) * 0.45f) + (Sin(ps) * 0.35f);
                        f.Process(x);
                        rise = MathF.Min(1, rise + attack);
                        b[i] = f.Low * rise * release.Next(t);
                    }
                    break;
                }
            case SynthInstrument.Bass:
                {
                    var f = default(Svf);
                    float p = 0;
                    var d = hz * dt;
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        if ((i & 7) == 0)
                            f.Set(220 + (1700 * MathF.Exp(-t / 0.07f)), 1.6f);
                        p = Wrap(p + d);
                        f.Process((Saw(p, d) * 0.7f) + (Pulse(p, d, 0.5f) * 0.3f));
                        var env = MathF.Min(1, t / 0.003f) * (0.75f + (0.25f * MathF.Exp(-t / 0.1f))) * Hold(t, seconds, 0.03f);
                        b[i] = ((f.Low * 0.8f) + (Sin(p) * 0.5f)) * env;
                    }
                    break;
                }
            case SynthInstrument.RoundBass:
                {
                    var body = new Decay(0.9f);
                    var second = new Decay(0.2f);
                    var release = new Release(seconds, 0.05f);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        var ph = hz * t;
                        var env = MathF.Min(1, t / 0.004f) * body.Next() * release.Next(t);
                        b[i] = ((Sin(ph) * 0.8f) + (Sin(ph * 2) * 0.25f * second.Next()) + (Sin(ph * 3) * 0.08f)) * env;
                    }
                    break;
                }
            case SynthInstrument.Lead:
                {
                    var f = default(Svf);
                    f.Set(2600, 1f);
                    float p = 0;
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        var vib = MathF.Min(1, MathF.Max(0, (t - 0.18f) / 0.2f)) * 0.2f * Sin(t * 5.5f);
                        var d = hz * MathF.Pow(2, vib / 12) * dt;
                        p = Wrap(p + d);
                        f.Process(Pulse(p, d, 0.35f + (0.1f * Sin(t * 0.7f))));
                        var env = MathF.Min(1, t / 0.012f) * (0.8f + (0.2f * MathF.Exp(-t / 0.15f))) * Hold(t, seconds, 0.07f);
                        b[i] = f.Low * env * 0.6f;
                    }
                    break;
                }
            case SynthInstrument.Marimba:
                {
                    var body = new Decay(0.32f);
                    var fourth = new Decay(0.04f);
                    var tenth = new Decay(0.008f);
                    var release = new Release(seconds + 0.3f, 0.2f);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        var ph = hz * t;
                        b[i] = ((Sin(ph) * body.Next()) + (Sin(ph * 4) * fourth.Next() * 0.35f) + (Sin(ph * 9.9f) * tenth.Next() * 0.12f))
                            * MathF.Min(1, t / 0.001f) * release.Next(t);
                    }
                    break;
                }
            case SynthInstrument.Brass:
                {
                    var f = default(Svf);
                    var ps = new float[4];
                    float[] det = [1f, 1.006f, 0.994f, 2.003f];
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        if ((i & 7) == 0)
                            f.Set(500 + (2600 * MathF.Min(1, t / 0.05f) * (0.55f + (0.45f * MathF.Exp(-t / 0.25f)))), 1.2f);
                        var x = 0f;
                        for (var k = 0; k < 4; k++)
                        {
                            var d = hz * det[k] * dt;
                            ps[k] = Wrap(ps[k] + d);
                            x += Saw(ps[k], d) * (k == 3 ? 0.3f : 0.33f);
                        }
                        f.Process(x);
                        b[i] = f.Low * MathF.Min(1, t / 0.025f) * Hold(t, seconds, 0.1f);
                    }
                    break;
                }
            default:
                {
                    var body = new Decay(1.1f);
                    var index = new Decay(0.5f);
                    var release = new Release(seconds + 1, 0.3f);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        var mod = Sin(hz * 3.5f * t) * 2f * index.Next();
                        b[i] = Sin((hz * t) + (mod * 0.16f)) * body.Next() * MathF.Min(1, t / 0.002f) * release.Next(t);
                    }
                    break;
                }
        }
    }

    /// <summary>exp(-t/τ) sample by sample, by one multiply each.</summary>
    private struct Decay(float tau)
    {
        private readonly float k = MathF.Exp(-1f / (tau * Rate));
        private float v = 1;

        public float Next()
        {
            var r = v;
            v *= k;
            return r;
        }
    }

    /// <summary>1 while the note is held, then an exponential release, sample by sample.</summary>
    private struct Release(float held, float tau)
    {
        private readonly float k = MathF.Exp(-1f / (tau * Rate));
        private float v = 1;

        public float Next(float t)
        {
            if (t < held)
                return 1;
            var r = v;
            v *= k;
            return r;
        }
    }

    /// <summary>1 while the note is held, then an exponential release.</summary>
    private static float Hold(float t, float held, float release) => t < held ? 1 : MathF.Exp(-(t - held) / release);

    private static float Wrap(float p) => p >= 1 ? p - 1 : p;

    private static int DrumFrames(SynthDrum drum)
    {
        var seconds = drum switch
        {
            SynthDrum.Crash => 2.2f,
            SynthDrum.HatOpen => 0.5f,
            SynthDrum.Kick => 0.45f,
            SynthDrum.Tom => 0.5f,
            _ => 0.3f,
        };
        return (int)(seconds * Rate);
    }

    /// <summary>Renders a drum hit into <paramref name="b"/>, <see cref="DrumFrames"/> long.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderDrum(SynthDrum drum, ulong seed, Span<float> b)
    {
        var n = b.Length;
        var noise = new SynthNoise(seed);
        var f = default(Svf);
        var g = default(Svf);
        var dt = 1f / Rate;
        float phase = 0;
        switch (drum)
        {
            case SynthDrum.Kick:
                f.Set(6000, 0.7f);
                for (var i = 0; i < n; i++)
                {
                    var t = i * dt;
                    phase += (46 + (120 * MathF.Exp(-t * 32))) * dt;
                    f.Process(noise.Next());
                    b[i] = (Sin(phase) * MathF.Exp(-t / 0.22f) * MathF.Min(1, t / 0.001f)) + (f.High * MathF.Exp(-t / 0.004f) * 0.3f);
                }
                break;
            case SynthDrum.Snare:
                f.Set(3200, 0.8f);
                g.Set(8000, 0.7f);
                for (var i = 0; i < n; i++)
                {
                    var t = i * dt;
                    phase += (185 + (60 * MathF.Exp(-t * 40))) * dt;
                    var w = noise.Next();
                    f.Process(w);
                    g.Process(w);
                    b[i] = (Sin(phase) * MathF.Exp(-t / 0.06f) * 0.55f) + (f.Band * MathF.Exp(-t / 0.11f) * 1.1f) + (g.High * MathF.Exp(-t / 0.05f) * 0.25f);
                }
                break;
            case SynthDrum.Clap:
                f.Set(1300, 1.4f);
                for (var i = 0; i < n; i++)
                {
                    var t = i * dt;
                    f.Process(noise.Next());
                    var env = t < 0.03f ? MathF.Exp(-(t % 0.01f) / 0.003f) : MathF.Exp(-(t - 0.03f) / 0.1f);
                    b[i] = f.Band * env * 1.6f;
                }
                break;
            case SynthDrum.HatClosed:
            case SynthDrum.HatOpen:
                {
                    f.Set(7500, 0.8f);
                    var decay = drum == SynthDrum.HatOpen ? 0.22f : 0.035f;
                    float[] ratios = [1f, 1.342f, 1.2312f, 1.6532f, 1.9523f, 2.1523f];
                    var ph = new float[6];
                    for (var i = 0; i < n; i++)
                    {
                        var t = i * dt;
                        var metal = 0f;
                        for (var k = 0; k < 6; k++)
                        {
                            ph[k] = Wrap(ph[k] + (330 * ratios[k] * dt));
                            metal += ph[k] < 0.5f ? 1 : -1;
                        }
                        f.Process((metal * 0.12f) + (noise.Next() * 0.6f));
                        b[i] = f.High * MathF.Exp(-t / decay) * MathF.Min(1, t / 0.0005f);
                    }
                    break;
                }
            case SynthDrum.Shaker:
                f.Set(6500, 1.2f);
                for (var i = 0; i < n; i++)
                {
                    var t = i * dt;
                    f.Process(noise.Next());
                    b[i] = f.Band * MathF.Min(1, t / 0.012f) * MathF.Exp(-t / 0.045f);
                }
                break;
            case SynthDrum.Crash:
                f.Set(5000, 0.6f);
                g.Set(9000, 0.9f);
                for (var i = 0; i < n; i++)
                {
                    var t = i * dt;
                    var w = noise.Next();
                    f.Process(w);
                    g.Process(w);
                    b[i] = ((f.High * 0.7f) + (g.Band * 0.5f)) * MathF.Exp(-t / 0.7f) * MathF.Min(1, t / 0.001f);
                }
                break;
            case SynthDrum.Rim:
                f.Set(1700, 4f);
                for (var i = 0; i < n; i++)
                {
                    var t = i * dt;
                    f.Process(noise.Next() + (i == 0 ? 8 : 0));
                    b[i] = (f.Band * MathF.Exp(-t / 0.02f)) + (Sin(820 * t) * MathF.Exp(-t / 0.012f) * 0.5f);
                }
                break;
            default:
                for (var i = 0; i < n; i++)
                {
                    var t = i * dt;
                    phase += (95 + (50 * MathF.Exp(-t * 20))) * dt;
                    b[i] = Sin(phase) * MathF.Exp(-t / 0.2f) * MathF.Min(1, t / 0.001f);
                }
                break;
        }
    }
}
