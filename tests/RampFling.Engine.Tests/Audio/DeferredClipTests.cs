using RampFling.Engine.Audio;

namespace RampFling.Engine.Tests.Audio;

public sealed class DeferredClipTests
{
    [Fact]
    public void A_clip_made_on_first_use_knows_its_length_renders_once_and_reads_like_a_made_one()
    {
        var renders = 0;
        var clip = new AudioClip("Tune", 3, 2, 44100, () =>
        {
            renders++;
            return [0, 16384, -16384, 32767, 1, 2];
        });

        Assert.False(clip.IsRendered);
        Assert.Equal(3, clip.Frames);
        Assert.Equal(3f / 44100, clip.Length);
        Assert.Equal(AudioSampleFormat.Pcm16, clip.Format);
        Assert.Equal(0, renders);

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
        var clip = new AudioClip("Short", 4, 1, 44100, () => [1, 2]);

        var e = Assert.Throws<InvalidOperationException>(() => clip.GetSample(0, 0));
        Assert.Contains("Short", e.Message);
    }
}
