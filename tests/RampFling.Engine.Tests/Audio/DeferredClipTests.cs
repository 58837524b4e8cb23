/*
 * Checks clips whose samples are made by a callback on first use instead of being given up front.
 * Counters in the callbacks show how often and by which one the samples were made. The tests cover
 * reading, letting go and making again, and making ahead in the background, where a reader has to
 * wait for the work under way.
 */
using RampFling.Engine.Audio;

namespace RampFling.Engine.Tests.Audio;

public sealed class DeferredClipTests
{
    [Fact]
    public void A_clip_made_on_first_use_knows_its_length_renders_once_and_reads_like_a_made_one()
    {
        var renders = 0;
        // Three frames of two channels, so the callback must return six samples.
        var clip = new AudioClip("Tune", 3, 2, 44100, () =>
        {
            renders++;
            return [0, 16384, -16384, 32767, 1, 2];
        });

        // Length, frame count and format come from the constructor arguments, so asking for them
        // must not run the callback.
        Assert.False(clip.IsRendered);
        Assert.Equal(3, clip.Frames);
        Assert.Equal(3f / 44100, clip.Length);
        Assert.Equal(AudioSampleFormat.Pcm16, clip.Format);
        Assert.Equal(0, renders);

        // Samples are interleaved and scaled by 32768: frame 0, channel 1 is the second value,
        // 16384 / 32768 = 0.5.
        Assert.Equal(0.5f, clip.GetSample(0, 1));
        Assert.Equal(-0.5f, clip.GetSample(1, 0));
        var copy = new short[6];
        clip.CopyToPcm16(copy);
        Assert.Equal([0, 16384, -16384, 32767, 1, 2], copy);
        Assert.Equal(6, clip.Pcm16Samples.Length);
        Assert.True(clip.IsRendered);
        Assert.Equal(1, renders);
    }

    [Fact]
    public void A_render_of_the_wrong_length_fails_with_the_clip_named()
    {
        // Four samples are promised and two made. The constructor cannot know that, so the failure
        // comes at the first read.
        var clip = new AudioClip("Short", 4, 1, 44100, () => [1, 2]);

        var e = Assert.Throws<InvalidOperationException>(() => clip.GetSample(0, 0));
        Assert.Contains("Short", e.Message);
    }

    [Fact]
    public void A_clip_let_go_makes_the_same_samples_again_on_its_next_use_and_one_given_its_samples_keeps_them()
    {
        var renders = 0;
        var clip = new AudioClip("Tune", 2, 1, 44100, () =>
        {
            renders++;
            return [7, -7];
        });
        _ = clip.Pcm16Samples;

        Assert.True(clip.Release());
        Assert.False(clip.IsRendered);
        Assert.Equal([7, -7], clip.Pcm16Samples.ToArray());
        Assert.Equal(2, renders);

        var given = new AudioClip("Given", new short[] { 1, 2 }, 1, 44100);
        // A clip given its samples has no callback to make them again, so it refuses to let them
        // go.
        Assert.False(given.Release());
        Assert.Equal([1, 2], given.Pcm16Samples.ToArray());
    }

    [Fact]
    public async Task A_use_while_the_clip_is_made_ahead_waits_for_that_making_and_it_cannot_be_let_go_meanwhile()
    {
        using var started = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        var own = 0;
        var ahead = 0;
        var clip = new AudioClip("Tune", 2, 1, 44100, () =>
        {
            Interlocked.Increment(ref own);
            return [1, 1];
        });

        // The callback signals that it has begun and then blocks, which holds the clip half made
        // while the test looks at it. The time limits keep a failure from hanging the run.
        clip.RenderAhead(() =>
        {
            Interlocked.Increment(ref ahead);
            started.Set();
            finish.Wait(TimeSpan.FromSeconds(10));
            return [3, 4];
        });
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        // A second request during the making must not start another, as the counts at the end
        // confirm.
        clip.RenderAhead();
        Assert.False(clip.Release());
        var use = Task.Run(() => clip.Pcm16Samples.ToArray());
        // Gives the reader time to finish wrongly early; it may complete only after finish is set.
        await Task.Delay(50);
        Assert.False(use.IsCompleted);
        finish.Set();

        Assert.Equal([3, 4], await use.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, ahead);
        Assert.Equal(0, own);
        Assert.True(clip.IsRendered);
    }

    [Fact]
    public void A_making_ahead_that_fails_leaves_the_clip_to_be_made_on_its_next_use()
    {
        var clip = new AudioClip("Tune", 2, 1, 44100, () => [5, 6]);

        clip.RenderAhead(() => throw new InvalidOperationException("no"));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Release is refused while a making runs, so polling it waits for the failed one to end,
        // for ten seconds at most.
        while (!clip.Release() && DateTime.UtcNow < deadline)
            Thread.Sleep(5);

        Assert.Equal([5, 6], clip.Pcm16Samples.ToArray());
    }
}
