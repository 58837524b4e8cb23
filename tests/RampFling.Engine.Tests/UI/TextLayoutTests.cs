/*
 * Lays out short strings with a fixed-width font and checks line breaks, alignment and colours
 * from the resulting glyph list. The Mono metrics make each expected position simple arithmetic,
 * and Lines turns the glyphs back into readable rows.
 */
using RampFling.Engine.Rendering;

namespace RampFling.Engine.Tests.UI;

public class TextLayoutTests
{
    // Every glyph 10 wide at size 20, lines 20 high: positions are easy to check.
    private sealed class Mono : IFontMetrics
    {
        public int Version => 0;

        public float Advance(int codepoint, float size) => size * 0.5f;

        public float LineHeight(float size) => size;
    }

    /// <summary>
    /// A row is all glyphs that share a Y. Spaces and line breaks leave no glyph, so "ab cd" on one
    /// line reads "abcd".
    /// </summary>
    private static string Lines(TextLayout layout) =>
        string.Join('|', layout.Glyphs.GroupBy(g => g.Y).Select(line => new string([.. line.Select(g => (char)g.Codepoint)])));

    [Fact]
    public void Breaks_at_newlines_and_wraps_words_to_the_box()
    {
        var layout = new TextLayout();
        layout.Update("ab cd\nefghijkl", Color.White, true, 20, 45, 100, true, TextAnchor.UpperLeft, 1, new Mono());
        // A 45 wide box holds four glyphs of 10. "ab cd" needs 50 and breaks at its space, while
        // "efghijkl" has no space and is split after four letters.
        Assert.Equal("ab|cd|efgh|ijkl", Lines(layout));
        Assert.Equal(4, layout.LineCount);

        layout.Update("ab cd\nefghijkl", Color.White, true, 20, 45, 100, false, TextAnchor.UpperLeft, 1, new Mono());
        Assert.Equal("abcd|efghijkl", Lines(layout));
    }

    [Fact]
    public void A_carriage_return_before_a_newline_draws_nothing()
    {
        var layout = new TextLayout();
        layout.Update("ab\r\ncd", Color.White, true, 20, 100, 100, true, TextAnchor.UpperLeft, 1, new Mono());
        Assert.Equal("ab|cd", Lines(layout));
    }

    [Fact]
    public void Alignment_places_the_block_in_the_box()
    {
        var layout = new TextLayout();
        layout.Update("ab", Color.White, true, 20, 100, 60, true, TextAnchor.MiddleCenter, 1, new Mono());
        // The text is 20 by 20 in a 100 by 60 box, so centring leaves 40 on the left and 20 above.
        // The lower right corner leaves 80 and 40.
        Assert.Equal((40f, 20f), (layout.Glyphs[0].X, layout.Glyphs[0].Y));
        layout.Update("ab", Color.White, true, 20, 100, 60, true, TextAnchor.LowerRight, 1, new Mono());
        Assert.Equal((80f, 40f), (layout.Glyphs[0].X, layout.Glyphs[0].Y));
    }

    [Fact]
    public void Glyphs_carry_their_run_colour()
    {
        var layout = new TextLayout();
        layout.Update("a<color=#FF0000>b</color>c", Color.White, true, 20, 100, 60, true, TextAnchor.UpperLeft, 1, new Mono());
        Assert.Equal([Color.White, Color.Red, Color.White], layout.Glyphs.Select(g => g.Color));
        Assert.Equal([0f, 10f, 20f], layout.Glyphs.Select(g => g.X));
    }
}
