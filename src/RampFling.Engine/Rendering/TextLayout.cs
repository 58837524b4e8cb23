/*
 * Turns a string into positioned, coloured glyphs. Update compares its arguments with those kept
 * from the last call and reruns only what they affect: new text, base colour or tag mode parses
 * and then places, while a new size, box, wrapping, anchor, spacing or font only places. Parsing
 * leaves the visible text and its colour runs; placing breaks that text into lines and walks them
 * to emit glyphs. The properties hold the result of the latest Update, so call it before reading
 * them.
 */
using System.Text;

namespace RampFling.Engine.Rendering;

/// <summary>Where a block of text sits in its box.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The order is part of the logic: Place takes the column as value % 3 and the row as value /
    /// 3, so MiddleRight (5) gives column 2, row 1. Reordering or inserting members would misplace
    /// text.
    /// </summary>
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One glyph placed in its box: top-left of its line cell, Y down, in font pixels.</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Y, Color Color);

/// <summary>
/// Text parsed for colour tags and broken into lines, cached: it is redone only when the text, the size, the
/// box or the font changes, so drawing a label each frame costs no parsing and no allocation.
/// </summary>
public sealed class TextLayout
{
    private readonly StringBuilder plain = new();
    private readonly List<TextRun> runs = [];
    private readonly List<PlacedGlyph> glyphs = [];
    /// <summary>
    /// Start and End index into PlainText, with End exclusive; the newline or space a line was
    /// broken at lies outside it.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> lines = [];
    private string? source;
    private Color sourceColor;
    private bool rich;
    private float size;
    private float boxWidth;
    private float boxHeight;
    private bool wrap;
    private TextAnchor anchor;
    private float lineSpacing;
    private IFontMetrics? metrics;
    private int metricsVersion;
    private bool parsed;
    private bool placed;

    /// <summary>
    /// This is the live list, cleared and refilled by the next placement, so copy it to keep a
    /// result across calls to Update.
    /// </summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;

    /// <summary>The visible text, tags removed.</summary>
    public string PlainText { get; private set; } = "";

    public IReadOnlyList<TextRun> Runs => runs;

    public int LineCount => lines.Count;

    /// <summary>Width of the widest line and height of all lines.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>Lays out again if anything that matters changed since the last call.</summary>
    public void Update(string? text, Color color, bool richText, float fontSize, float width, float height, bool wrapLines,
        TextAnchor alignment, float spacing, IFontMetrics font)
    {
        // The base colour counts as a parsing input because it is written into the runs, from
        // which the glyphs take their colours.
        if (text != source || color != sourceColor || richText != rich)
        {
            source = text;
            sourceColor = color;
            rich = richText;
            parsed = false;
        }
        if (!parsed)
        {
            Parse();
            placed = false;
        }
        if (fontSize != size || width != boxWidth || height != boxHeight || wrapLines != wrap || alignment != anchor
            || spacing != lineSpacing || !ReferenceEquals(font, metrics) || font.Version != metricsVersion)
        {
            size = fontSize;
            boxWidth = width;
            boxHeight = height;
            wrap = wrapLines;
            anchor = alignment;
            lineSpacing = spacing;
            metrics = font;
            metricsVersion = font.Version;
            placed = false;
        }
        if (!placed)
            Place();
    }

    private void Parse()
    {
        parsed = true;
        if (rich)
        {
            RichText.Parse(source, sourceColor, plain, runs);
        }
        else
        {
            // Appending null adds nothing, so a null source ends as empty text with no runs.
            plain.Clear().Append(source);
            runs.Clear();
            if (plain.Length > 0)
                runs.Add(new TextRun(0, plain.Length, sourceColor));
        }
        // Text without tags is its own plain text; reusing it keeps labels that change every frame from allocating.
        PlainText = source is not null && plain.Length == source.Length ? source : plain.ToString();
    }

    private void Place()
    {
        placed = true;
        glyphs.Clear();
        lines.Clear();
        var font = metrics!;
        var text = PlainText;
        BreakLines(text, font);
        var lineHeight = font.LineHeight(size) * lineSpacing;
        Height = lines.Count * lineHeight;
        Width = 0;
        foreach (var l in lines)
            Width = MathF.Max(Width, l.Width);
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        // Y grows downwards, and a box of size zero works as a point: two lines of 64 centred on
        // it start at -64.
        var top = row switch
        {
            0 => 0,
            1 => (boxHeight - Height) * 0.5f,
            _ => boxHeight - Height,
        };
        // Kept across lines, since character indexes only rise and the runs are in text order; one
        // forward pass finds each colour.
        var runIndex = 0;
        for (var li = 0; li < lines.Count; li++)
        {
            var (start, end, w) = lines[li];
            var x = column switch
            {
                0 => 0,
                1 => (boxWidth - w) * 0.5f,
                _ => boxWidth - w,
            };
            var y = top + (li * lineHeight);
            for (var i = start; i < end; i++)
            {
                var cp = text[i];
                // A carriage return takes no room in the line's measure, so it draws nothing either.
                if (cp == '\r')
                    continue;
                while (runIndex < runs.Count - 1 && i >= runs[runIndex].Start + runs[runIndex].Length)
                    runIndex++;
                var color = runs.Count == 0 ? sourceColor : runs[runIndex].Color;
                // A space yields no glyph but still advances x below.
                if (cp != ' ')
                    glyphs.Add(new PlacedGlyph(cp, x, y, color));
                x += font.Advance(cp, size);
            }
        }
    }

    private void BreakLines(string text, IFontMetrics font)
    {
        var lineStart = 0;
        var lineWidth = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        // Without wrapping, or with a box of no width, the limit is infinite and only newlines
        // break lines.
        var limit = wrap && boxWidth > 0 ? boxWidth : float.PositiveInfinity;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                lines.Add((lineStart, i, lineWidth));
                lineStart = i + 1;
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }
            if (ch == '\r')
                continue;
            var adv = font.Advance(ch, size);
            if (ch == ' ')
            {
                lastSpace = i;
                // Taken before the space's own advance is added, so a line broken here is aligned
                // without that space.
                widthAtSpace = lineWidth;
            }
            else if (lineWidth + adv > limit && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    lines.Add((lineStart, lastSpace, widthAtSpace));
                    lineStart = lastSpace + 1;
                    lineWidth = Measure(text, lineStart, i, font);
                }
                else
                {
                    // No usable space, so the word is split before this character, which opens the
                    // next line.
                    lines.Add((lineStart, i, lineWidth));
                    lineStart = i;
                    lineWidth = 0;
                }
                lastSpace = -1;
            }
            lineWidth += adv;
        }
        // Closes the last line, which is empty after a trailing newline but still adds height;
        // empty text instead counts as no lines.
        lines.Add((lineStart, text.Length, lineWidth));
        if (text.Length == 0)
            lines.Clear();
    }

    private float Measure(string text, int from, int to, IFontMetrics font)
    {
        var w = 0f;
        for (var i = from; i < to; i++)
            w += font.Advance(text[i], size);
        return w;
    }
}
