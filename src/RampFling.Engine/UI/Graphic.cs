using RampFling.Engine.Rendering;

namespace RampFling.Engine.UI;

/// <summary>Something the UI draws: an <see cref="Image"/> or a <see cref="Text"/>. One per object.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rect;
    private bool raycastTarget = true;

    /// <summary>Default value: white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The pointer stops at this graphic (it counts for the pointer-over-UI test). Default value: true.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            raycastTarget = value;
            GameObject.Engine.UI.MarkMoved(GameObject);
        }
    }

    public RectTransform RectTransform => rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The control whose state tints this graphic, if any.</summary>
    internal Selectable? TintedBy { get; set; }

    /// <summary>Adds this graphic's quads, triangles and glyphs; <paramref name="modulate"/> carries the control tint and the groups' alpha.</summary>
    internal abstract void Populate(UIDrawList list, RectTransform node, Color modulate, IFontMetrics font);
}
