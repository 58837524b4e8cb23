using System.Text;

namespace RampFling.Engine.Rendering;

/// <summary>A stretch of a label's visible text in one colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color);

/// <summary>
/// Reads the colour tags of a label: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> or a colour
/// name, closed by <c>&lt;/color&gt;</c>, nested as a stack. A tag whose colour cannot be read still opens a
/// span, in the label's own colour; an unclosed span runs to the end; <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and
/// <c>&lt;size=..&gt;</c> are dropped; anything else that looks like a tag is shown as written.
/// </summary>
public static class RichText
{
    private static readonly (string Name, Color Color)[] Named =
    [
        ("black", Color.Black), ("white", Color.White), ("red", Color.Red), ("green", new(0, 0.5f, 0)),
        ("blue", Color.Blue), ("yellow", new(1, 1, 0)), ("orange", new(1, 0.65f, 0)), ("cyan", new(0, 1, 1)),
        ("aqua", new(0, 1, 1)), ("magenta", new(1, 0, 1)), ("fuchsia", new(1, 0, 1)), ("lime", new(0, 1, 0)),
        ("grey", Color.Gray), ("gray", Color.Gray), ("silver", new(0.75f, 0.75f, 0.75f)), ("purple", new(0.5f, 0, 0.5f)),
        ("brown", new(0.65f, 0.16f, 0.16f)), ("navy", new(0, 0, 0.5f)), ("teal", new(0, 0.5f, 0.5f)),
        ("maroon", new(0.5f, 0, 0)), ("olive", new(0.5f, 0.5f, 0)), ("lightblue", new(0.68f, 0.85f, 0.9f)),
        ("darkblue", new(0, 0, 0.63f)),
    ];

    /// <summary>
    /// Fills <paramref name="plain"/> with the visible text and <paramref name="runs"/> with its colour runs
    /// (adjacent runs of one colour merged). Never throws on any input.
    /// </summary>
    public static void Parse(string? source, Color baseColor, StringBuilder plain, List<TextRun> runs)
    {
        plain.Clear();
        runs.Clear();
        if (string.IsNullOrEmpty(source))
            return;
        Span<Color> stack = stackalloc Color[16];
        var depth = 0;
        var current = baseColor;
        var runStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            var ch = source[i];
            if (ch == '<' && TryTag(source, i, out var end, out var kind, out var value))
            {
                switch (kind)
                {
                    case TagKind.ColorOpen:
                        Flush(plain, runs, ref runStart, current);
                        if (depth < stack.Length)
                            stack[depth] = current;
                        depth++;
                        current = TryParseColor(value, out var c) ? c : baseColor;
                        i = end;
                        continue;
                    case TagKind.ColorClose when depth > 0:
                        Flush(plain, runs, ref runStart, current);
                        depth--;
                        current = depth < stack.Length ? stack[depth] : baseColor;
                        i = end;
                        continue;
                    case TagKind.Style:
                        i = end;
                        continue;
                }
            }
            plain.Append(ch);
            i++;
        }
        Flush(plain, runs, ref runStart, current);
    }

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA" or a colour name, optionally in quotes.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = value.Trim();
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
            value = value[1..^1];
        if (Color.TryParseHex(value, out color))
            return true;
        foreach (var (name, c) in Named)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }
        color = default;
        return false;
    }

    private enum TagKind
    {
        ColorOpen,
        ColorClose,
        Style,
    }

    private static bool TryTag(string s, int at, out int end, out TagKind kind, out ReadOnlySpan<char> value)
    {
        end = 0;
        kind = default;
        value = default;
        var close = s.IndexOf('>', at + 1);
        if (close < 0)
            return false;
        var body = s.AsSpan(at + 1, close - at - 1);
        end = close + 1;
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.ColorOpen;
            value = body[6..];
            return true;
        }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.ColorClose;
            return true;
        }
        kind = TagKind.Style;
        return body.Equals("b", StringComparison.OrdinalIgnoreCase) || body.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || body.Equals("i", StringComparison.OrdinalIgnoreCase) || body.Equals("/i", StringComparison.OrdinalIgnoreCase)
            || body.StartsWith("size=", StringComparison.OrdinalIgnoreCase) || body.Equals("/size", StringComparison.OrdinalIgnoreCase);
    }

    private static void Flush(StringBuilder plain, List<TextRun> runs, ref int runStart, Color color)
    {
        var length = plain.Length - runStart;
        if (length <= 0)
            return;
        if (runs.Count > 0 && runs[^1].Color == color && runs[^1].Start + runs[^1].Length == runStart)
            runs[^1] = runs[^1] with { Length = runs[^1].Length + length };
        else
            runs.Add(new TextRun(runStart, length, color));
        runStart = plain.Length;
    }
}
