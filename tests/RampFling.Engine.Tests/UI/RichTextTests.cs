/*
 * Feeds markup strings to RichText.Parse and compares the visible text and colour runs it
 * produces. Describe turns each run into a short string, so a whole result fits in one table row.
 * The second test checks only that deep nesting and broken tags parse without an exception and
 * keep sensible text.
 */
using System.Text;
using RampFling.Engine.Rendering;

namespace RampFling.Engine.Tests.UI;

public class RichTextTests
{
    private static readonly Color Base = new(0.2f, 0.4f, 0.6f);

    // Runs as "start:length:colour", colour "base" for the label's own.
    public static TheoryData<string, string, string> Cases => new()
    {
        { "plain text", "plain text", "0:10:base" },
        { "<color=#FF0000>red</color> x", "red x", "0:3:FF0000FF 3:2:base" },
        { "<color=#00FF0080>g</color>", "g", "0:1:00FF0080" },
        { "a<color=#FF0000>b<color=#0000FF>c</color>d</color>e", "abcde", "0:1:base 1:1:FF0000FF 2:1:0000FFFF 3:1:FF0000FF 4:1:base" },
        { "<color=#FF0000>red to the end", "red to the end", "0:14:FF0000FF" },
        { "200 <color=#fffffff> X 1x </color>", "200  X 1x ", "0:10:base" },
        { "<color=red>r</color><color=\"#00ff00\">g</color>", "rg", "0:1:FF0000FF 1:1:00FF00FF" },
        { "<b>bold</b> and <i>it</i>", "bold and it", "0:11:base" },
        { "a</color>b", "a</color>b", "0:10:base" },
        { "1 < 2 and <3 hearts>", "1 < 2 and <3 hearts>", "0:20:base" },
        { "<color=", "<color=", "0:7:base" },
        { "<color=>x</color></color>", "x</color>", "0:9:base" },
        { "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parses_tags_into_visible_text_and_colour_runs(string source, string plain, string runs)
    {
        // In the row "a<color=#FF0000>b<color=#0000FF>c</color>d</color>e" the inner closing tag
        // returns to red for "d", not to the base colour, which gives five runs of length one.
        var sb = new StringBuilder();
        var list = new List<TextRun>();
        RichText.Parse(source, Base, sb, list);
        Assert.Equal(plain, sb.ToString());
        Assert.Equal(runs, string.Join(' ', list.Select(Describe)));
    }

    [Fact]
    public void Deep_nesting_and_garbage_never_throw()
    {
        var sb = new StringBuilder();
        var list = new List<TextRun>();
        // There are five more closing tags than opening ones. A closing tag with nothing open
        // stays as text, as in the "a</color>b" row, so only the start of the result is checked.
        var deep = string.Concat(Enumerable.Repeat("<color=#123456>", 40)) + "x" + string.Concat(Enumerable.Repeat("</color>", 45));
        RichText.Parse(deep, Base, sb, list);
        Assert.StartsWith("x", sb.ToString());
        Assert.Equal(Color.FromBytes(0x12, 0x34, 0x56), list[0].Color);
        // The same builder and list are passed again, and the exact match below holds only if
        // Parse drops what they held before.
        RichText.Parse("<<>><color=#zzzzzz><</color>>", Base, sb, list);
        Assert.Equal("<<>><>", sb.ToString());
    }

    private static string Describe(TextRun r)
    {
        if (r.Color == Base)
            return $"{r.Start}:{r.Length}:base";
        var (cr, cg, cb, ca) = r.Color.ToBytes();
        return $"{r.Start}:{r.Length}:{cr:X2}{cg:X2}{cb:X2}{ca:X2}";
    }
}
