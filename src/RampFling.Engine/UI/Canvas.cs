using System.Numerics;
using RampFling.Engine.Rendering;

namespace RampFling.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D picture. It is laid out on a 1280 × 720 reference and scaled
/// uniformly to the window by the smaller of width / 1280 and height / 720: it matches the width when the
/// window is narrower than 16:9 and the height when it is wider, so the reference area always fits and the
/// longer side gains room. Canvas units are reference pixels with Y up and the origin at the canvas centre.
/// Canvases draw in <see cref="SortingOrder"/>, then in the order they were enabled.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReference = new(1280, 720);

    private RectTransform? rect;
    private Vector2 referenceResolution = DefaultReference;

    /// <summary>Default value: 1280 × 720.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            referenceResolution = value;
            GameObject.Engine.UI.MarkChanged();
        }
    }

    /// <summary>Higher draws later, on top, and gets the pointer first. Default value: 0.</summary>
    public int SortingOrder { get; set; }

    public RectTransform RectTransform => rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Window pixels per canvas unit for a window of the given size.</summary>
    public float ScaleFactorFor(float width, float height) =>
        MathF.Max(1e-4f, MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y));

    /// <summary>Window pixels per canvas unit now.</summary>
    public float ScaleFactor => ScaleFactorFor(Screen.Width, Screen.Height);

    /// <summary>The canvas's width and height in canvas units now.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    /// <summary>A window pixel (Y down) as a canvas point (Y up, origin at the centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = ScaleFactor;
        return new Vector2((screen.X - (Screen.Width * 0.5f)) / s, ((Screen.Height * 0.5f) - screen.Y) / s);
    }

    /// <summary>A canvas point (Y up, origin at the centre) as a window pixel (Y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = ScaleFactor;
        return new Vector2((Screen.Width * 0.5f) + (canvas.X * s), (Screen.Height * 0.5f) - (canvas.Y * s));
    }

    /// <summary>Sizes the canvas's rectangle to the window and returns canvas-to-window.</summary>
    internal Matrix3x2 FitToScreen()
    {
        var rt = RectTransform;
        var s = ScaleFactor;
        var size = Size;
        if (rt.SizeDelta != size || rt.AnchorMin != new Vector2(0.5f) || rt.AnchorMax != new Vector2(0.5f))
            rt.Place(new Vector2(0.5f), Vector2.Zero, size);
        return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f);
    }

    protected internal override void OnEnable() => GameObject.Engine.UI.AddCanvas(this);

    protected internal override void OnDisable() => GameObject.Engine.UI.RemoveCanvas(this);
}

/// <summary>
/// Fades and locks a whole subtree: <see cref="Alpha"/> multiplies every graphic below, <see cref="Interactable"/>
/// false disables every control below, <see cref="BlocksRaycasts"/> false lets the pointer through. Nested
/// groups multiply unless <see cref="IgnoreParentGroups"/>.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1;
    private bool interactable = true;
    private bool blocksRaycasts = true;
    private bool ignoreParentGroups;

    /// <summary>0 to 1. Default value: 1.</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            alpha = Math.Clamp(value, 0, 1);
            Changed();
        }
    }

    /// <summary>Default value: true.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            Changed();
        }
    }

    /// <summary>Default value: true.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            blocksRaycasts = value;
            Changed();
        }
    }

    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            ignoreParentGroups = value;
            Changed();
        }
    }

    private void Changed() => GameObject.Engine.UI.MarkMoved(GameObject);
}

/// <summary>Clips the drawing and the pointer of everything below to this element's rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}
