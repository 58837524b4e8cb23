/*
 * Checks that a texture made with a paint callback runs it at the first read of its pixels, keeps
 * the result for later readers, and stays unpainted after a failed try.
 */
using RampFling.Engine.Rendering;

namespace RampFling.Engine.Tests.Rendering;

public sealed class DeferredTextureTests
{
    [Fact]
    public void A_texture_painted_on_first_read_is_painted_once_whichever_thread_reads_first()
    {
        var paints = 0;
        var texture = new Texture("Tile", 2, 1, p =>
        {
            // Counted atomically, since two paints at once would come from different threads.
            Interlocked.Increment(ref paints);
            // Slow enough that readers pile up on the first paint.
            Thread.Sleep(20);
            // The buffer has 2 * 1 * 4 = 8 bytes: byte 0 is the first pixel's red, byte 7 the
            // second pixel's alpha.
            p[0] = 200;
            p[7] = 255;
        });
        // Neither this check nor reading the size may set off the paint.
        Assert.False(texture.IsPainted);
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(0, paints);

        var seen = new byte[]?[8];
        Parallel.For(0, seen.Length, i => seen[i] = texture.Pixels);

        Assert.Equal(1, paints);
        Assert.True(texture.IsPainted);
        Assert.All(seen, p => Assert.Same(texture.Pixels, p));
        Assert.Equal(8, texture.Pixels.Length);
        Assert.Equal(Color.FromBytes(200, 0, 0, 0), texture.GetPixel(0, 0));
        Assert.Equal(255, texture.GetPixel(1, 0).ToBytes().A);
    }

    [Fact]
    public void A_paint_that_fails_leaves_the_texture_unpainted_and_the_next_read_tries_again()
    {
        var attempts = 0;
        var texture = new Texture("Flaky", 1, 1, p =>
        {
            if (++attempts == 1)
                throw new InvalidOperationException("no canvas yet");
            p[3] = 9;
        });

        Assert.Throws<InvalidOperationException>(() => texture.Pixels);
        Assert.False(texture.IsPainted);
        // The first try threw before writing, so the 9 comes from the second.
        Assert.Equal(9, texture.Pixels[3]);
        Assert.Equal(2, attempts);
    }
}
