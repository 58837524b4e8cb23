using System.Numerics;

namespace RampFling.Engine.UI;

/// <summary>
/// A scrolling area: <see cref="Content"/> (a child of <see cref="Viewport"/>) moves under drags and the
/// mouse wheel and stays within the viewport, gliding on after a flick. Put a <see cref="RectMask"/> on the
/// viewport to clip the content. A drag that starts on a button inside scrolls instead of clicking.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    private RectTransform? viewport;
    private Vector2 velocity;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; by default this object's rectangle.</summary>
    public RectTransform Viewport
    {
        get => viewport ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        set => viewport = value;
    }

    /// <summary>Default value: true.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Default value: true.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Keep moving after a flick. Default value: true.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second. Default value: 0.135.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch. Default value: 60.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public bool IsDragging { get; internal set; }

    /// <summary>0 at the left end of the content, 1 at the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var (view, content, over) = Extents();
            return over.X <= 0 ? 0 : Math.Clamp((view.X - content.X) / over.X, 0, 1);
        }
        set
        {
            var (view, content, over) = Extents();
            if (Content is null)
                return;
            var target = view.X - (Math.Clamp(value, 0, 1) * MathF.Max(0, over.X));
            Move(new Vector2(target - content.X, 0));
        }
    }

    /// <summary>1 at the top of the content, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (view, content, over) = Extents();
            return over.Y <= 0 ? 1 : Math.Clamp(1 - ((content.Y + content.Height - (view.Y + view.Height)) / over.Y), 0, 1);
        }
        set
        {
            var (view, content, over) = Extents();
            if (Content is null)
                return;
            var targetTop = view.Y + view.Height + ((1 - Math.Clamp(value, 0, 1)) * MathF.Max(0, over.Y));
            Move(new Vector2(0, targetTop - (content.Y + content.Height)));
        }
    }

    /// <summary>Scrolls by a distance in canvas units (content moves by it), kept within bounds.</summary>
    public void ScrollBy(Vector2 delta)
    {
        Move(new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0));
        velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (IsDragging || !Inertia || velocity == Vector2.Zero)
            return;
        var dt = Time.UnscaledDeltaTime;
        Move(velocity * dt);
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (velocity.LengthSquared() < 1)
            velocity = Vector2.Zero;
    }

    internal void BeginDrag() => (IsDragging, velocity) = (true, Vector2.Zero);

    /// <summary>A drag step: a window-pixel movement converted to the viewport's units.</summary>
    internal void Drag(Vector2 screenDelta, float dt)
    {
        if (!Matrix3x2.Invert(Viewport.ToScreen, out var inv))
            return;
        var d = Vector2.TransformNormal(screenDelta, inv);
        d = new Vector2(Horizontal ? d.X : 0, Vertical ? d.Y : 0);
        Move(d);
        if (dt > 0)
            velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    internal void EndDrag()
    {
        IsDragging = false;
        LogPosition("dragged");
    }

    internal void Wheel(float notches)
    {
        var d = notches * ScrollSensitivity;
        ScrollBy(Vertical ? new Vector2(0, -d) : new Vector2(d, 0));
        LogPosition("wheeled");
    }

    // A player's scroll is rare and worth a line: where a view was left says what the player saw.
    private void LogPosition(string how) =>
        Log.Info(FormattableString.Invariant($"{GameObject.Name} {how} to {HorizontalNormalizedPosition:0.00}, {VerticalNormalizedPosition:0.00}"));

    // Viewport and content rectangles in the viewport's space, and how far the content overhangs.
    private (Rect View, Rect Content, Vector2 Over) Extents()
    {
        var view = Viewport.Rect;
        if (Content is not { } c)
            return (view, view, Vector2.Zero);
        var p = c.Transform.LocalPosition;
        var cr = c.Rect;
        var s = c.Transform.LocalScale;
        var content = new Rect(p.X + (cr.X * s.X), p.Y + (cr.Y * s.Y), cr.Width * s.X, cr.Height * s.Y);
        return (view, content, new Vector2(content.Width - view.Width, content.Height - view.Height));
    }

    private void Move(Vector2 delta)
    {
        if (Content is not { } c)
            return;
        var (view, content, over) = Extents();
        var x = content.X + delta.X;
        var top = content.Y + content.Height + delta.Y;
        x = over.X <= 0 ? view.X : Math.Clamp(x, view.X - over.X, view.X);
        var viewTop = view.Y + view.Height;
        top = over.Y <= 0 ? viewTop : Math.Clamp(top, viewTop, viewTop + over.Y);
        var shift = new Vector2(x - content.X, top - (content.Y + content.Height));
        if (shift != Vector2.Zero)
            c.Transform.LocalPosition += new Vector3(shift, 0);
    }
}
