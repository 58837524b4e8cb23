namespace RampFling.Engine.Rendering;

/// <summary>Glyph widths of the font the backend draws with, so text is laid out in the engine.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of <paramref name="codepoint"/> at a font size of <paramref name="size"/> pixels.</summary>
    float Advance(int codepoint, float size);

    /// <summary>Distance between the tops of two lines at <paramref name="size"/>.</summary>
    float LineHeight(float size);

    /// <summary>Grows when the font changes so cached layouts are redone.</summary>
    int Version { get; }
}

/// <summary>Widths close to a bold sans-serif face; used headless, where nothing is drawn.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static ApproximateFontMetrics Instance { get; } = new();

    public int Version => 0;

    public float Advance(int codepoint, float size)
    {
        var em = codepoint switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.34f,
            'm' or 'w' or 'M' or 'W' => 0.9f,
            >= 'A' and <= 'Z' => 0.7f,
            >= '0' and <= '9' => 0.62f,
            _ => 0.58f,
        };
        return em * size;
    }

    public float LineHeight(float size) => size * 1.15f;
}
