/*
 * Times content generation and can dump the results for inspection. Run checks all options first,
 * then measures GameContent.Preload, then each entry of GameContent.Kinds, and only then writes
 * the sheet and clips. That order matters: content touched before Preload would no longer be built
 * cold, and file writing would blur the figures. WriteSheet places the images in rows, paints a
 * checkerboard and blends each image over it.
 */
using System.Diagnostics;
using RampFling.Engine.Rendering;

namespace RampFling.Bench;

/// <summary>
/// <c>content [--sheet FILE] [--wav DIR]</c>: times the start-up generation of the made-by-code content
/// (cold, as the game does it), then each kind alone, and optionally writes a contact sheet of every
/// texture and sprite and every clip as a WAV file.
/// </summary>
internal static class ContentBench
{
    public static int Run(string[] args)
    {
        string? sheet = null;
        string? wavDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard demands a following value, so a trailing --sheet falls to the default
                // case and ends with code 2 before anything is generated.
                case "--sheet" when i + 1 < args.Length:
                    sheet = args[++i];
                    break;
                case "--wav" when i + 1 < args.Length:
                    wavDir = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"content: unknown option '{args[i]}'");
                    return 2;
            }
        }

        // Processor time of the whole process, summed over its threads, so with parallel work the
        // difference can exceed the wall time.
        var cpu = Environment.CpuUsage.TotalTime;
        var sw = Stopwatch.StartNew();
        GameContent.Preload();
        Console.WriteLine($"content generation, cold, all kinds in parallel: {sw.Elapsed.TotalMilliseconds:0} ms wall, {(Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds:0} ms CPU ({Environment.ProcessorCount} cores)");
        // These are totals since the process started, not differences around Preload, so start-up
        // is included; the division drops the fraction of a megabyte.
        Console.WriteLine($"  GC: {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections (gen 0/1/2), {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms paused, {GC.GetTotalAllocatedBytes() / 1048576} MB allocated");
        foreach (var (kind, build) in GameContent.Kinds)
        {
            // The precise count is taken before the restart, and the time is read before the
            // second count, so neither count is part of the measured milliseconds.
            var allocated = GC.GetTotalAllocatedBytes(precise: true);
            sw.Restart();
            build();
            var ms = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine($"  {kind,-12} rebuilt alone, warm: {ms,6:0} ms, {(GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1048576.0,6:0.0} MB allocated");
        }

        if (sheet is not null)
        {
            WriteSheet(sheet);
            Console.WriteLine($"contact sheet: {sheet}");
        }
        if (wavDir is not null)
        {
            Directory.CreateDirectory(wavDir);
            foreach (var clip in GameContent.AllClips())
                File.WriteAllBytes(Path.Combine(wavDir, clip.Name + ".wav"), clip.EncodeWav());
            Console.WriteLine($"clips: {wavDir}");
        }
        return 0;
    }

    private static void WriteSheet(string path)
    {
        // Each entry is a texture with the rectangle to copy from it: whole textures for the ramp
        // skins, the sprite's own part for thumbnails and UI sprites.
        var images = new List<(Texture Tex, int X, int Y, int W, int H)>();
        for (var i = 0; i < RampSkins.Count; i++)
        {
            var t = RampSkins.Get(i);
            images.Add((t, 0, 0, t.Width, t.Height));
        }
        for (var i = 0; i < RampSkins.Count; i++)
            images.Add(Of(RampSkins.Thumbnail(i)));
        foreach (var s in UiSprites.All)
            images.Add(Of(s()));

        const int maxWidth = 1400;
        const int pad = 8;
        var placed = new List<(int X, int Y)>();
        int x = pad, y = pad, rowHeight = 0, width = 0;
        foreach (var im in images)
        {
            // Starts a new row when the image and its padding would pass the limit: at x = 1000 a
            // width of 400 needs 1408 and wraps. An image too wide for any row is still placed,
            // and the sheet grows to hold it.
            if (x + im.W + pad > maxWidth)
            {
                x = pad;
                y += rowHeight + pad;
                rowHeight = 0;
            }
            placed.Add((x, y));
            x += im.W + pad;
            width = Math.Max(width, x);
            rowHeight = Math.Max(rowHeight, im.H);
        }
        // The loop adds a row's height only on wrapping, so the last row is added here. The pixel
        // buffer can be sized only now.
        var height = y + rowHeight + pad;
        var px = new byte[width * height * 4];
        for (var py = 0; py < height; py++)
        {
            for (var qx = 0; qx < width; qx++)
            {
                // Alternates two greys in squares of 8 pixels, so that transparent parts of an
                // image can be told from solid ones.
                var v = (byte)((((qx >> 3) + (py >> 3)) & 1) == 0 ? 200 : 170);
                var i = ((py * width) + qx) * 4;
                px[i] = v;
                px[i + 1] = v;
                px[i + 2] = v;
                px[i + 3] = 255;
            }
        }
        for (var k = 0; k < images.Count; k++)
        {
            var (tex, sx, sy, w, h) = images[k];
            var (ox, oy) = placed[k];
            for (var j = 0; j < h; j++)
            {
                for (var i = 0; i < w; i++)
                {
                    // The source index steps by the texture's width and the target index by the
                    // sheet's; four bytes make one pixel.
                    var s = (((sy + j) * tex.Width) + sx + i) * 4;
                    var d = (((oy + j) * width) + ox + i) * 4;
                    // Alpha 0 leaves the checkerboard, 255 replaces it, and values between mix the
                    // two. The sheet's own alpha is not touched and stays 255.
                    var a = tex.Pixels[s + 3] / 255f;
                    for (var c = 0; c < 3; c++)
                        px[d + c] = (byte)((tex.Pixels[s + c] * a) + (px[d + c] * (1 - a)));
                }
            }
        }
        PngWriter.Write(path, width, height, px);
    }

    private static (Texture, int, int, int, int) Of(Sprite s) => (s.Texture, s.X, s.Y, s.Width, s.Height);
}
