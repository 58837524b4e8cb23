using System.Numerics;
using RampFling.Engine.Rendering;

namespace RampFling.Engine.UI;

/// <summary>
/// A text label on the canvas: <see cref="Content"/> with colour tags (see <see cref="RichText"/>), broken at
/// "\n" and wrapped at word boundaries to the rectangle's width, placed by <see cref="Alignment"/>. The text
/// is parsed and laid out only when it or its box changes.
/// </summary>
public sealed class Text : Graphic
{
    // Made when first laid out: a scene builds hundreds of labels, and most are on pages never shown (none at all
    // where nothing is drawn).
    private TextLayout? layout;

    public string Content { get; set; } = "";

    /// <summary>Line height in canvas units, roughly. Default value: 28.</summary>
    public float FontSize { get; set; } = 28;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Read colour tags. Default value: true.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Wrap long lines to the rectangle's width. Default value: true.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplies the distance between lines. Default value: 1.</summary>
    public float LineSpacing { get; set; } = 1;

    /// <summary>A drop shadow drawn under the glyphs; transparent for none. Default value: transparent.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>The shadow's offset in canvas units (Y up). Default value: (2, −2).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2, -2);

    /// <summary>The layout as of the last draw or call to <see cref="GetLayout"/>.</summary>
    public TextLayout GetLayout(IFontMetrics font)
    {
        var size = RectTransform.Size;
        layout ??= new TextLayout();
        layout.Update(Content, Color, RichText, FontSize, size.X, size.Y, Wrap, Alignment, LineSpacing, font);
        return layout;
    }

    internal override void Populate(UIDrawList list, RectTransform node, Color modulate, IFontMetrics font)
    {
        var r = node.Rect;
        layout ??= new TextLayout();
        layout.Update(Content, Color, RichText, FontSize, r.Width, r.Height, Wrap, Alignment, LineSpacing, font);
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0)
            return;
        var m = node.ToScreen;
        var pixelSize = FontSize * new Vector2(m.M21, m.M22).Length();
        if (pixelSize < 0.5f)
            return;
        if (ShadowColor.A > 0)
        {
            var shadow = ShadowColor * modulate;
            for (var i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                var p = new Vector2(r.X + g.X + ShadowOffset.X, r.Y + r.Height - g.Y + ShadowOffset.Y);
                list.AddGlyph(g.Codepoint, Vector2.Transform(p, m), pixelSize, shadow with { A = shadow.A * g.Color.A });
            }
        }
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var p = new Vector2(r.X + g.X, r.Y + r.Height - g.Y);
            list.AddGlyph(g.Codepoint, Vector2.Transform(p, m), pixelSize, g.Color * modulate);
        }
    }
}
