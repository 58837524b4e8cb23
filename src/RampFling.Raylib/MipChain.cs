using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RampFling.Raylib;

/// <summary>
/// A texture's mip levels averaged on the CPU and uploaded with it. glGenerateMipmap on a software driver costs
/// ~90 ms a texture on the main thread (a hitch wherever a texture is first seen, and most of the font's share of
/// the start); a 2×2 box filter here takes a few milliseconds.
/// </summary>
internal static unsafe class MipChain
{
    public static int Levels(int width, int height)
    {
        var n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>Loads <paramref name="bytesPerPixel"/>-byte pixels (8 bits a channel) with their whole mip chain.</summary>
    public static Texture2D Load(byte* pixels, int width, int height, int bytesPerPixel, PixelFormat format)
    {
        var total = ChainBytes(width, height, bytesPerPixel);
        var data = (byte*)MemAlloc((uint)total);
        Build(new ReadOnlySpan<byte>(pixels, width * height * bytesPerPixel), width, height, bytesPerPixel, new Span<byte>(data, (int)total));
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = Levels(width, height), Format = format };
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        return texture;
    }

    /// <summary>Bytes of every level together, largest first, as raylib lays a mipmapped image out.</summary>
    public static long ChainBytes(int width, int height, int bytesPerPixel)
    {
        long total = 0;
        for (int i = 0, w = width, h = height, n = Levels(width, height); i < n; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * bytesPerPixel;
        return total;
    }

    /// <summary>Level 0 copied into <paramref name="chain"/>, then each level made from the one before.</summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, Span<byte> chain)
    {
        pixels.CopyTo(chain);
        fixed (byte* data = chain)
        {
            var src = data;
            var sw = width;
            var sh = height;
            for (var i = 1; i < Levels(width, height); i++)
            {
                var dst = src + ((long)sw * sh * bytesPerPixel);
                var dw = Math.Max(1, sw / 2);
                var dh = Math.Max(1, sh / 2);
                Halve(src, sw, sh, dst, dw, dh, bytesPerPixel);
                src = dst;
                sw = dw;
                sh = dh;
            }
        }
    }

    // Each texel of the next level is the mean of the 2×2 (or, along an odd or unit edge, fewer) below it.
    private static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh, int bpp)
    {
        for (var y = 0; y < dh; y++)
        {
            var y0 = Math.Min(y * 2, sh - 1);
            var y1 = Math.Min((y * 2) + 1, sh - 1);
            var row0 = src + ((long)y0 * sw * bpp);
            var row1 = src + ((long)y1 * sw * bpp);
            var outRow = dst + ((long)y * dw * bpp);
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(x * 2, sw - 1) * bpp;
                var x1 = Math.Min((x * 2) + 1, sw - 1) * bpp;
                for (var c = 0; c < bpp; c++)
                    outRow[(x * bpp) + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
            }
        }
    }
}
