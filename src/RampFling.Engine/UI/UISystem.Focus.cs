using System.Numerics;
using RampFling.Engine.Input;
using RampFling.Engine.Rendering;

namespace RampFling.Engine.UI;

/// <summary>
/// Keyboard and pad play for the UI: Tab (Shift+Tab back) walks the controls in layout order, the arrows and
/// the D-pad move to the nearest control that way, Enter or the pad's A presses the focused one. Nothing has
/// focus until a move key is pressed, and a pointer press takes it away, so the pointer and the bot's scripted
/// presses work as before. Only a control a press at its middle would reach can take focus: one behind a
/// page's backdrop or a popup cannot.
/// </summary>
public sealed partial class UISystem
{
    /// <summary>The outline drawn around the focused control.</summary>
    public static readonly Color FocusColor = Color.FromBytes(255, 214, 64);

    private const float OutlineWidth = 4;

    // The controls laid out this frame, in layout order; refilled by every layout.
    private readonly List<Selectable> laidOut = [];

    /// <summary>The control Enter or the pad's A presses, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Gives <paramref name="control"/> the focus (null takes it away).</summary>
    public void SetFocus(Selectable? control)
    {
        if (ReferenceEquals(control, Focused))
            return;
        if (Focused is not null && !Focused.IsDestroyed)
            Focused.IsFocused = false;
        Focused = control;
        if (control is not null)
            control.IsFocused = true;
    }

    private void ProcessFocus(InputSystem input)
    {
        if (input.PointerDown || (Focused is not null && !CanFocus(Focused)))
            SetFocus(null);
        if (input.GetKeyDown(Key.Tab))
        {
            Step(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
        }
        else
        {
            // Screen directions, Y down.
            if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.GamepadUp))
                Move(new Vector2(0, -1));
            else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.GamepadDown))
                Move(new Vector2(0, 1));
            else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.GamepadLeft))
                Move(new Vector2(-1, 0));
            else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.GamepadRight))
                Move(new Vector2(1, 0));
        }
        // Alt+Enter is the fullscreen toggle, not a press.
        var enter = input.GetKeyDown(Key.Enter) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt);
        if (Focused is { } f && (enter || input.GetKeyDown(Key.GamepadA)))
            f.OnPointerClick();
    }

    /// <summary>Laid out this frame, interactable, and the topmost control at its own middle.</summary>
    private bool CanFocus(Selectable s) =>
        !s.IsDestroyed && s.IsInteractable && s.RectTransform.LayoutStamp == stamp && s.TargetGraphic is not null
        && ReferenceEquals(ControlAt(Raycast(s.RectTransform.ScreenCenter)), s);

    private void Step(int direction)
    {
        var n = laidOut.Count;
        var from = Focused is null ? (direction > 0 ? -1 : n) : laidOut.IndexOf(Focused);
        for (var k = 1; k <= n; k++)
        {
            var i = ((from + (direction * k)) % n + n) % n;
            if (CanFocus(laidOut[i]))
            {
                SetFocus(laidOut[i]);
                return;
            }
        }
    }

    private void Move(Vector2 direction)
    {
        if (Focused is null)
        {
            Step(1);
            return;
        }
        var origin = Focused.RectTransform.ScreenCenter;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in laidOut)
        {
            if (ReferenceEquals(s, Focused))
                continue;
            var d = s.RectTransform.ScreenCenter - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1)
                continue;
            // Straight ahead beats a little closer but off to the side.
            var score = along + (2 * MathF.Abs((d.X * direction.Y) - (d.Y * direction.X)));
            if (score < bestScore && CanFocus(s))
            {
                best = s;
                bestScore = score;
            }
        }
        if (best is not null)
            SetFocus(best);
    }

    private void DrawFocus()
    {
        if (Focused is not { } f || f.RectTransform.LayoutStamp != stamp)
            return;
        var b = ScreenBounds(f.RectTransform);
        var min = b.Min - new Vector2(OutlineWidth);
        var max = b.Max + new Vector2(OutlineWidth);
        Edge(min, new Vector2(max.X, min.Y + OutlineWidth));
        Edge(new Vector2(min.X, max.Y - OutlineWidth), max);
        Edge(new Vector2(min.X, min.Y + OutlineWidth), new Vector2(min.X + OutlineWidth, max.Y - OutlineWidth));
        Edge(new Vector2(max.X - OutlineWidth, min.Y + OutlineWidth), new Vector2(max.X, max.Y - OutlineWidth));
    }

    private void Edge(Vector2 min, Vector2 max) =>
        DrawList.AddQuad(null, min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y),
            Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, FocusColor);
}
