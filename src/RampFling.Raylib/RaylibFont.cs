/*
 * Finds a bold font file, rasterises a fixed set of characters into one atlas and tells text
 * layout how wide characters and how tall lines are. Load tries the candidate paths in order,
 * keeps the first font raylib accepts and swaps its atlas for a mipmapped one before the
 * constructor measures the ASCII widths. FindAhead can start the fc-match lookup early; otherwise
 * Load starts it and waits. Load uploads textures, so raylib's window must be open by then.
 */
using System.Diagnostics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RampFling.Raylib;

/// <summary>
/// The UI font: a bold TrueType face from the system (found with fc-match on Linux, or at the usual
/// places on Windows and macOS), or raylib's built-in font when none is found, so the game always starts.
/// </summary>
internal sealed unsafe class RaylibFont : IFontMetrics, IDisposable
{
    private const int AtlasSize = 72;
    /// <summary>
    /// Advances in base-size pixels for code points 0 to 127, filled once so that measuring ASCII
    /// text needs no glyph search.
    /// </summary>
    private readonly float[] asciiAdvance = new float[128];
    /// <summary>
    /// False for raylib's built-in font, which raylib frees itself when the window closes, so
    /// Dispose leaves it alone.
    /// </summary>
    private readonly bool owned;

    private RaylibFont(Font font, bool owned, string source)
    {
        Font = font;
        this.owned = owned;
        Source = source;
        // Has to run after Font is set, since MeasureAdvance reads it.
        for (var c = 0; c < asciiAdvance.Length; c++)
            asciiAdvance[c] = MeasureAdvance(c);
    }

    public Font Font { get; }

    /// <summary>The file the font came from, or "raylib default".</summary>
    public string Source { get; }

    public int Version => 1;

    public static RaylibFont Load()
    {
        foreach (var path in Candidates())
        {
            if (!File.Exists(path))
                continue;
            var codepoints = Codepoints();
            Font font;
            // raylib reads the code points during the call, so the array is pinned only that long.
            fixed (int* cps = codepoints)
            {
                using var name = path.ToAnsiBuffer();
                font = LoadFontEx(name.AsPointer(), AtlasSize, cps, codepoints.Length);
            }
            if (!IsFontValid(font) || font.GlyphCount == 0)
                continue;
            // Font is a struct, so the new texture must be stored back before the constructor
            // copies it: WithMipmaps may already have unloaded the old one.
            font.Texture = WithMipmaps(font.Texture);
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new RaylibFont(font, true, path);
        }
        Log.Warning("No TrueType font found; the UI uses raylib's built-in font.");
        return new RaylibFont(GetFontDefault(), false, "raylib default");
    }

    // The atlas read back and loaded again with its mip chain made on the CPU (see MipChain).
    private static Texture2D WithMipmaps(Texture2D atlas)
    {
        // Zero marks a format MipChain's byte-wise averaging is not used for; raylib then makes
        // the mipmaps itself.
        var bytesPerPixel = (PixelFormat)atlas.Format switch
        {
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bytesPerPixel == 0)
        {
            GenTextureMipmaps(ref atlas);
            return atlas;
        }
        var image = LoadImageFromTexture(atlas);
        var texture = MipChain.Load((byte*)image.Data, image.Width, image.Height, bytesPerPixel, (PixelFormat)atlas.Format);
        UnloadImage(image);
        UnloadTexture(atlas);
        return texture;
    }

    public float Advance(int codepoint, float size)
    {
        // An advance of 36 at base size 72 becomes 36 * 18 / 72 = 9 at size 18. Code points
        // outside 0 to 127, negative ones included, are looked up on each call.
        var px = codepoint is >= 0 and < 128 ? asciiAdvance[codepoint] : MeasureAdvance(codepoint);
        return px * size / Font.BaseSize;
    }

    public float LineHeight(float size) => size * 1.18f;

    public void Dispose()
    {
        if (owned)
            UnloadFont(Font);
    }

    private float MeasureAdvance(int codepoint)
    {
        var i = GetGlyphIndex(Font, codepoint);
        var g = Font.Glyphs[i];
        // raylib's built-in font stores no advances, so a zero falls back to the glyph's width in
        // the atlas.
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
    }

    /// <summary>
    /// Gives 95 + 96 + 9 = 200 code points: printable ASCII, the upper half of Latin-1 and a few
    /// symbols. A character left out here has no glyph in the atlas.
    /// </summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x20AC, 0x2013, 0x2014, 0x2190, 0x2192, 0x2605, 0x2713]);
        return [.. list];
    }

    // fc-match is a process of its own (tens of milliseconds); asked once, while the window opens.
    private static readonly Lazy<Task<string?>> Preferred = new(() =>
        OperatingSystem.IsLinux() ? Task.Run(() => FcMatch("DejaVu Sans:style=Bold")) : Task.FromResult<string?>(null));

    /// <summary>Starts looking up the preferred font's file, so <see cref="Load"/> finds it found.</summary>
    public static void FindAhead() => _ = Preferred.Value;

    private static IEnumerable<string> Candidates()
    {
        if (Preferred.Value.GetAwaiter().GetResult() is { } fc)
            yield return fc;
        string[] known =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
            "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
            @"C:\Windows\Fonts\segoeuib.ttf",
            @"C:\Windows\Fonts\arialbd.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
            "/Library/Fonts/Arial Bold.ttf",
        ];
        foreach (var k in known)
            yield return k;
        // The iterator is lazy, so this second fc-match runs only after Load has rejected each
        // path before it.
        if (OperatingSystem.IsLinux() && FcMatch("sans-serif:style=Bold") is { } any)
            yield return any;
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null)
                return null;
            // The output is read to its end before the wait, because a child blocked on a full
            // pipe would not exit.
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            // fc-match answers with its nearest match, which may be another kind of font file, so
            // the extension is checked.
            return file.Length > 0 && file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
