namespace RampFling.Engine.Rendering;

/// <summary>
/// Text standing in the 3D world in its object's XY plane, centred on the object, read the right way round
/// from either side (the distance sign). <see cref="CharacterSize"/> is the height of a line in metres.
/// </summary>
public sealed class TextLabel : Behaviour
{
    /// <summary>Font pixels the layout works in; the backend scales them to metres.</summary>
    public const float LayoutFontSize = 64f;

    public string Text { get; set; } = "";

    /// <summary>Height of one line in world units. Default value: 1.</summary>
    public float CharacterSize { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Horizontal alignment of the lines (the block is centred on the object). Default value: centre.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Read colour tags. Default value: true.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Drawn behind the glyphs, slightly offset, to keep them legible. Default value: transparent.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    // Made when first drawn: nothing lays a label out where nothing is drawn.
    private TextLayout? layout;

    /// <summary>The laid-out glyphs in layout pixels, block centred on (0, 0), Y down.</summary>
    public TextLayout GetLayout(IFontMetrics font)
    {
        layout ??= new TextLayout();
        layout.Update(Text, Color, RichText, LayoutFontSize, 0, 0, false, Alignment, 1f, font);
        return layout;
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(GameObject.Engine).Labels, this);

    protected internal override void OnDisable() => RenderWorld.Of(GameObject.Engine).Labels.Remove(this);
}
