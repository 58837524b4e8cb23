using System.Numerics;

namespace RampFling.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, always clamped, shown by stretching
/// <see cref="FillRect"/> and placing <see cref="HandleRect"/>. Dragging sets it when interactable.
/// </summary>
public sealed class Slider : Selectable
{
    private float min;
    private float max = 1;
    private float value;
    private SliderDirection direction = SliderDirection.LeftToRight;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            GameObject.Engine.UI.MarkMoved(GameObject);
        }
    }

    /// <summary>Stretched from the start to the value; its anchors are set by the slider.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            GameObject.Engine.UI.MarkMoved(GameObject);
        }
    }

    /// <summary>Placed at the value; its anchors are set by the slider.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            GameObject.Engine.UI.MarkMoved(GameObject);
        }
    }

    /// <summary>Round to whole numbers. Default value: false.</summary>
    public bool WholeNumbers { get; set; }

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Default value: 0.</summary>
    public float MinValue
    {
        get => min;
        set
        {
            min = value;
            if (max < min)
                max = min;
            Value = this.value;
        }
    }

    /// <summary>Default value: 1.</summary>
    public float MaxValue
    {
        get => max;
        set
        {
            max = value;
            if (min > max)
                min = max;
            Value = this.value;
        }
    }

    /// <summary>Clamped to the range (and rounded with <see cref="WholeNumbers"/>); listeners hear a change.</summary>
    public float Value
    {
        get => value;
        set
        {
            var v = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
            if (WholeNumbers)
                v = MathF.Round(v);
            var changed = v != this.value;
            this.value = v;
            UpdateVisuals();
            if (changed)
                OnValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as 0 to 1 of the range.</summary>
    public float NormalizedValue
    {
        get => max > min ? (value - min) / (max - min) : 0;
        set => Value = min + ((max - min) * Math.Clamp(value, 0, 1));
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float v)
    {
        v = float.IsNaN(v) ? min : Math.Clamp(v, min, max);
        value = WholeNumbers ? MathF.Round(v) : v;
        UpdateVisuals();
    }

    internal void UpdateVisuals()
    {
        if (IsDestroyed)
            return;
        var n = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is { } fill)
        {
            var a = reversed ? 1 - n : 0;
            var b = reversed ? 1 : n;
            var (mn, mx) = vertical ? (new Vector2(0, a), new Vector2(1, b)) : (new Vector2(a, 0), new Vector2(b, 1));
            if (fill.AnchorMin != mn)
                fill.AnchorMin = mn;
            if (fill.AnchorMax != mx)
                fill.AnchorMax = mx;
        }
        if (HandleRect is { } handle)
        {
            var p = reversed ? 1 - n : n;
            var (mn, mx) = vertical ? (new Vector2(0, p), new Vector2(1, p)) : (new Vector2(p, 0), new Vector2(p, 1));
            if (handle.AnchorMin != mn)
                handle.AnchorMin = mn;
            if (handle.AnchorMax != mx)
                handle.AnchorMax = mx;
        }
    }

    internal override void OnPointerDown(UISystem events, Vector2 screen) => OnPointerDrag(events, screen);

    internal override void OnPointerDrag(UISystem events, Vector2 screen)
    {
        var area = (FillRect?.Transform.Parent is { } p ? RectTransform.Of(p.GameObject) : null) ?? RectTransform;
        if (!Matrix3x2.Invert(area.ToScreen, out var inv))
            return;
        var local = Vector2.Transform(screen, inv);
        var r = area.Rect;
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / r.Width,
            SliderDirection.RightToLeft => 1 - ((local.X - r.X) / r.Width),
            SliderDirection.BottomToTop => (local.Y - r.Y) / r.Height,
            _ => 1 - ((local.Y - r.Y) / r.Height),
        };
        NormalizedValue = t;
    }
}
