/*
 * Checks the ramp skins, sprites, sound effects and music that the game generates in code. The
 * tests measure pixels and samples directly, for contrast, visible seams, loudness and jumps where
 * a loop restarts. Other tests hash the raw data to show that a rebuild gives the same bytes,
 * whether scratch buffers are fresh or reused. The music tests also cover when a rendered loop is
 * kept, dropped and prepared again.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using RampFling.Engine.Audio;
using RampFling.Engine.Rendering;

public sealed class ContentTests
{
    private static string HashOf(Texture t) => Convert.ToHexString(SHA256.HashData(t.Pixels));

    /// <summary>
    /// The 16-bit samples are viewed as bytes in place, so a change in a single sample changes the
    /// hash.
    /// </summary>
    private static string HashOf(AudioClip c) => Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(c.Pcm16Samples)));

    /// <summary>
    /// Standard deviation of brightness, on a scale of 0 to 1, over a rectangle. A negative width
    /// or height stands for the whole texture's, so the defaults measure everything. The rectangle
    /// must lie inside the texture.
    /// </summary>
    private static double LumaStdDev(Texture t, int x0 = 0, int y0 = 0, int w = -1, int h = -1)
    {
        w = w < 0 ? t.Width : w;
        h = h < 0 ? t.Height : h;
        double sum = 0, sq = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                // Pixels are stored row by row with four bytes each, and the fourth, alpha, is
                // ignored.
                var i = ((y * t.Width) + x) * 4;
                var l = ((0.3 * t.Pixels[i]) + (0.59 * t.Pixels[i + 1]) + (0.11 * t.Pixels[i + 2])) / 255;
                sum += l;
                sq += l * l;
            }
        }
        var n = w * h;
        var mean = sum / n;
        // The variance is the mean of the squares minus the square of the mean. Rounding can push
        // that just below zero for a flat area, and the square root would then be NaN.
        return Math.Sqrt(Math.Max(0, (sq / n) - (mean * mean)));
    }

    [Fact]
    public void Ten_ramp_skins_tile_are_textured_and_differ_from_each_other()
    {
        Assert.Equal(10, RampSkins.Count);
        var names = new HashSet<string>();
        var means = new List<(double R, double G, double B, double Std)>();
        for (var i = 0; i < RampSkins.Count; i++)
        {
            var t = RampSkins.Get(i);
            // Get must hand out the same texture each time, not build a new one per call.
            Assert.Same(t, RampSkins.Get(i));
            Assert.Equal((256, 256), (t.Width, t.Height));
            Assert.True(t.Repeat);
            Assert.True(names.Add(RampSkins.Name(i)));
            var std = LumaStdDev(t);
            Assert.True(std > 0.04, $"{RampSkins.Name(i)} is nearly flat (luma deviation {std:0.000})");
            // Texture within a small patch too: noise and detail, not just large flat areas.
            Assert.True(LumaStdDev(t, 100, 100, 16, 16) > 0.01, $"{RampSkins.Name(i)} has a flat patch");
            double r = 0, g = 0, b = 0;
            for (var p = 0; p < t.Pixels.Length; p += 4)
            {
                r += t.Pixels[p];
                g += t.Pixels[p + 1];
                b += t.Pixels[p + 2];
            }
            // The number of pixels times 255, so each channel's mean lands between 0 and 1 like
            // the brightness deviation it is added to below.
            var n = t.Pixels.Length / 4 * 255.0;
            means.Add((r / n, g / n, b / n, std));
        }
        for (var i = 0; i < means.Count; i++)
        {
            for (var j = i + 1; j < means.Count; j++)
            {
                // Sums the differences in mean red, green, blue and contrast. Two skins of the
                // same average colour can still count as different through contrast: 0 + 0 + 0 +
                // 0.04 passes.
                var d = Math.Abs(means[i].R - means[j].R) + Math.Abs(means[i].G - means[j].G) + Math.Abs(means[i].B - means[j].B) + Math.Abs(means[i].Std - means[j].Std);
                Assert.True(d > 0.03, $"{RampSkins.Name(i)} and {RampSkins.Name(j)} look alike");
            }
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => RampSkins.Get(10));
    }

    [Fact]
    public void Skins_have_no_seam_where_they_repeat()
    {
        // Across the wrap the colour jump is like any other neighbour step, not a cut edge.
        for (var i = 0; i < RampSkins.Count; i++)
        {
            var t = RampSkins.Get(i);
            // Both sums run over 256 rows and 256 columns. One takes the step between pixels 127
            // and 128 in the middle, the other the step from the last pixel back to the first.
            double inside = 0, wrap = 0;
            for (var y = 0; y < t.Height; y++)
            {
                inside += Step(t, 127, y, 128, y);
                wrap += Step(t, t.Width - 1, y, 0, y);
            }
            for (var x = 0; x < t.Width; x++)
            {
                inside += Step(t, x, 127, x, 128);
                wrap += Step(t, x, t.Height - 1, x, 0);
            }
            // The extra 1000 spread over 512 pairs is about 2 colour levels each, which keeps a
            // very smooth skin with a tiny inside sum from failing.
            Assert.True(wrap < (inside * 2.5) + 1000, $"{RampSkins.Name(i)}: wrap step {wrap:0} against {inside:0} inside");
        }
    }

    private static double Step(Texture t, int x0, int y0, int x1, int y1)
    {
        var a = ((y0 * t.Width) + x0) * 4;
        var b = ((y1 * t.Width) + x1) * 4;
        // The bytes are widened to int before subtracting, so a negative difference does not wrap.
        // One step is at most 765.
        return Math.Abs(t.Pixels[a] - t.Pixels[b]) + Math.Abs(t.Pixels[a + 1] - t.Pixels[b + 1]) + Math.Abs(t.Pixels[a + 2] - t.Pixels[b + 2]);
    }

    [Fact]
    public void Every_sprite_is_a_shape_on_transparency_with_shading()
    {
        var sprites = UiSprites.All.Select(s => s()).Concat(Enumerable.Range(0, RampSkins.Count).Select(RampSkins.Thumbnail)).ToList();
        Assert.Equal(13, DailyMissionHandler.DailyTargetNames.Count);
        // Each mission name needs an icon at the same index, and the icon must be among the listed
        // sprites so that the shape checks below cover it too.
        for (var k = 0; k < 13; k++)
            Assert.Contains(UiSprites.MissionIcon(k), sprites);
        Assert.Throws<ArgumentOutOfRangeException>(() => UiSprites.MissionIcon(13));
        Assert.Equal(sprites.Count, sprites.Select(s => s.Name).Distinct().Count());
        foreach (var s in sprites)
        {
            var px = s.Texture.Pixels;
            int clear = 0, solid = 0, soft = 0;
            // Starts at 3 to visit only the alpha bytes. Values between 0 and 255 are the softened
            // edge pixels.
            for (var i = 3; i < px.Length; i += 4)
            {
                if (px[i] == 0)
                    clear++;
                else if (px[i] == 255)
                    solid++;
                else
                    soft++;
            }
            Assert.True(clear > 0 && solid > 0, $"{s.Name} is not a shape on a clear background");
            Assert.True(soft > 0, $"{s.Name} has hard, aliased edges");
            Assert.True(LumaStdDev(s.Texture) > 0.05, $"{s.Name} is one flat colour");
        }
    }

    [Fact]
    public void Every_clip_is_audible_and_never_clips()
    {
        var clips = GameContent.AllClips().ToList();
        // Names must be unique because the loop test finds its clip with Single, which throws on a
        // second match.
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        Assert.NotEmpty(GameSounds.BeforeRampClips);
        Assert.NotEmpty(GameSounds.PainSounds);
        Assert.NotEmpty(GameSounds.ScreamingSoundClips);
        Assert.NotEmpty(GameSounds.BodyFallSounds);
        foreach (var c in clips)
        {
            Assert.True(c.Length > 0.05f, $"{c.Name} is {c.Length} s");
            var peak = 0f;
            double energy = 0;
            for (var f = 0; f < c.Frames; f++)
            {
                for (var ch = 0; ch < c.Channels; ch++)
                {
                    var v = c.GetSample(f, ch);
                    peak = MathF.Max(peak, MathF.Abs(v));
                    energy += v * v;
                }
            }
            // The sum of squares covers every channel, so it is divided by frames times channels.
            // A loud peak alone does not pass: the clip as a whole must carry some energy.
            var rms = Math.Sqrt(energy / (c.Frames * c.Channels));
            // Below full scale: a clamped sample would read 32767 or -32768.
            Assert.True(peak < 0.98f, $"{c.Name} peaks at {peak}");
            Assert.True(rms > 0.02, $"{c.Name} is nearly silent (rms {rms:0.0000})");
        }
    }

    [Theory]
    [InlineData(0, 100, 16)]
    [InlineData(1, 128, 16)]
    [InlineData(2, 84, 8)]
    [InlineData(3, 120, 12)]
    public void Music_tracks_are_whole_bars_of_stereo_that_loop_without_a_jump(int index, float bpm, int bars)
    {
        var c = GameMusic.Get(index);
        Assert.Same(c, GameMusic.BGSoundClips[index]);
        Assert.Equal(2, c.Channels);
        Assert.InRange(c.Length, 20f, 60f);
        // Bars times four beats times 60 over the tempo gives the length in seconds. Track 0 is 16
        // * 4 * 60 / 100 = 38.4, and track 2 is 8 * 4 * 60 / 84, about 22.86.
        Assert.Equal(bars * 4 * 60 / bpm, c.Length, 0.001f);
        AssertSeamless(c);
    }

    [Theory]
    [InlineData("BoosterLoop")]
    [InlineData("RollingLoop")]
    [InlineData("MotorLoop")]
    [InlineData("WindLoop")]
    public void Every_loop_has_no_jump_at_its_seam(string name) => AssertSeamless(GameSounds.All.Single(c => c.Name == name));

    /// <summary>
    /// Compares the step from the last sample back to the first with the steps inside the clip, per
    /// channel. It has to be no larger than the 99th percentile of all steps, and also in
    /// proportion to the steps right beside the seam, so a click in a quiet spot is caught even
    /// when the clip is loud elsewhere.
    /// </summary>
    private static void AssertSeamless(AudioClip c)
    {
        for (var ch = 0; ch < c.Channels; ch++)
        {
            var steps = new float[c.Frames - 1];
            for (var f = 0; f < steps.Length; f++)
                steps[f] = MathF.Abs(c.GetSample(f + 1, ch) - c.GetSample(f, ch));
            var seam = MathF.Abs(c.GetSample(0, ch) - c.GetSample(c.Frames - 1, ch));
            // Must be read before the sort, which destroys the time order of the steps.
            var near = MathF.Max(steps[0], steps[^1]);
            Array.Sort(steps);
            var typical = steps[(int)(steps.Length * 0.99)];
            Assert.True(seam <= typical, $"{c.Name} channel {ch}: seam step {seam:0.0000}, 99% of steps are below {typical:0.0000}");
            // With steps of 0.002 beside the seam, a jump of up to 0.018 is allowed.
            Assert.True(seam <= (near * 4) + 0.01f, $"{c.Name} channel {ch}: seam step {seam:0.0000} against {near:0.0000} beside it");
        }
    }

    [Fact]
    public void A_track_mixed_in_the_buffers_a_longer_track_left_is_the_same_as_mixed_in_fresh_ones()
    {
        // The menu loop is the longest and carries a delay; the result loops are shorter, one without a delay.
        foreach (var index in new[] { 2, 3 })
        {
            // Dropping the buffers makes the first build start from fresh ones, and its hash is
            // the reference. Building track 0 then leaves larger used buffers behind.
            MusicSequencer.DropScratch();
            var fresh = HashOf(GameMusic.Build(index));
            _ = GameMusic.Build(0).Pcm16Samples.Length;
            // Without buffers waiting, the second build would also use fresh ones and the
            // comparison would prove nothing.
            Assert.True(MusicSequencer.ScratchWaiting);
            Assert.Equal(fresh, HashOf(GameMusic.Build(index)));
        }
    }

    [Theory]
    [InlineData(0, "B4D457D45FCD05724703660D8AE973D5642A9E45544041BAD4C783EB2CB29EA9")]
    [InlineData(1, "7B3ACEF850AF703ACD2CCEF72BD5D161A73039A5B45134BCDF6097F229422A0E")]
    [InlineData(2, "502A46ED2349AB65E89B5A2310D311E7198B37E2FC08A5B067B68C3EC206D0B9")]
    [InlineData(3, "67B3BA7CBE654AF795042E530982CA8DFDE707C37AC8BFABF04A92FE8FA2DD45")]
    public void A_track_sounds_as_it_always_has(int index, string sha256) =>
        // The loops as they were composed and first heard: a change to how they are mixed, kept or played back
        // must leave every sample as it was.
        Assert.Equal(sha256, HashOf(GameMusic.Build(index)));

    [Fact]
    public void A_result_loop_is_made_ahead_when_asked_and_let_go_once_the_music_moves_on_while_the_menu_and_run_loops_stay()
    {
        var fail = GameMusic.Fail;
        var clear = GameMusic.Clear;
        // Hashing reads the samples, which renders the loop. The reads below do the same for the
        // other three, so all four are rendered before anything is released.
        var sha = HashOf(fail);
        _ = clear.Pcm16Samples;
        _ = GameMusic.Menu.Pcm16Samples;
        _ = GameMusic.Play.Pcm16Samples;

        // The argument is the loop to keep. Releasing with fail drops the other result loop, and
        // releasing with the menu then drops fail, while menu and run loops survive both calls.
        GameMusic.Release(fail);
        Assert.True(fail.IsRendered);
        Assert.False(clear.IsRendered);

        GameMusic.Release(GameMusic.Menu);
        Assert.False(fail.IsRendered);
        Assert.True(GameMusic.Menu.IsRendered);
        Assert.True(GameMusic.Play.IsRendered);

        GameMusic.Prepare(fail);
        // Prepare may return before the loop is ready, so the test polls. The limit of 60 seconds
        // turns a loop that never arrives into a failed assertion and not a hang.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!fail.IsRendered && DateTime.UtcNow < deadline)
            Thread.Sleep(10);
        // Checked before hashing, because reading the samples could render the loop by itself and
        // hide a Prepare that did nothing.
        Assert.True(fail.IsRendered);
        Assert.Equal(sha, HashOf(fail));
    }

    [Fact]
    public void Building_again_gives_the_same_bytes()
    {
        for (var i = 0; i < RampSkins.Count; i++)
        {
            Assert.Equal(HashOf(RampSkins.Get(i)), HashOf(RampSkins.Build(i)));
            // The thumbnail is made from a newly built skin as well, so nothing on this side comes
            // from the kept textures.
            Assert.Equal(HashOf(RampSkins.Thumbnail(i).Texture), HashOf(RampSkins.BuildThumbnail(i, RampSkins.Build(i)).Texture));
        }
        for (var i = 0; i < UiSprites.All.Count; i++)
            Assert.Equal(HashOf(UiSprites.All[i]().Texture), HashOf(UiSprites.Draw(i).Texture));
        // All and Builders must stay in the same order, as they are matched by index.
        for (var i = 0; i < GameSounds.Builders.Count; i++)
            Assert.Equal(HashOf(GameSounds.All[i]), HashOf(GameSounds.Builders[i]()));
        for (var i = 0; i < GameMusic.Count; i++)
            Assert.Equal(HashOf(GameMusic.Get(i)), HashOf(GameMusic.Build(i)));
    }
}
