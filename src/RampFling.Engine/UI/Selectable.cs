using RampFling.Engine.Rendering;

namespace RampFling.Engine.UI;

/// <summary>Tints of a control's graphic in each state; they multiply the graphic's own colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.93f, 0.93f, 0.93f),
        new Color(0.72f, 0.72f, 0.72f),
        new Color(0.62f, 0.62f, 0.62f, 0.6f));
}

/// <summary>A control the pointer can use: hover and press tint its <see cref="TargetGraphic"/>.</summary>
public abstract class Selectable : Behaviour
{
    private Graphic? target;
    private bool targetSet;
    private RectTransform? rect;

    /// <summary>Default value: true. A control in a non-interactable <see cref="CanvasGroup"/> is not interactable either.</summary>
    public bool Interactable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the control's state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!targetSet)
            {
                target = GameObject.GetComponent<Graphic>();
                targetSet = target is not null;
            }
            return target;
        }
        set
        {
            target = value;
            targetSet = true;
            GameObject.Engine.UI.MarkMoved(GameObject);
        }
    }

    public RectTransform RectTransform => rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Enter or the pad's A presses this control (keyboard and pad play).</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Interactable, enabled, active, and not locked by a canvas group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && RectTransform.GroupInteractable;

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint =>
        !IsInteractable ? Colors.Disabled : IsPressed && IsHovered ? Colors.Pressed : IsHovered || IsPressed || IsFocused ? Colors.Highlighted : Colors.Normal;

    internal virtual void OnPointerDown(UISystem events, System.Numerics.Vector2 screen)
    {
    }

    internal virtual void OnPointerDrag(UISystem events, System.Numerics.Vector2 screen)
    {
    }

    internal virtual void OnPointerClick()
    {
    }
}

/// <summary>A push button: a click (press and release both inside it) calls <see cref="OnClick"/>'s listeners.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    internal override void OnPointerClick() => OnClick.Invoke();
}
