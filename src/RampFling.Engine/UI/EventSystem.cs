using System.Numerics;
using RampFling.Engine.Input;
using RampFling.Engine.Rendering;

namespace RampFling.Engine.UI;

/// <summary>
/// The UI's pointer handling for one engine. Each frame, right after input is read, it lays out every
/// canvas, finds the topmost graphic under the pointer, and drives hover, press, click, slider drags and
/// scroll views. A click fires when the pointer is released over the control it was pressed on.
/// <see cref="IsPointerOverUI"/> tells game code whether the pointer is on the UI this frame, so a tap on a
/// button does not also drive the vehicle.
/// </summary>
public sealed partial class EventSystem
{
    /// <summary>Window pixels the pointer must move before a press in a scroll view becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = [];
    private int stamp;
    private Selectable? hovered;
    private Selectable? pressed;
    private ScrollRect? scrollCandidate;
    private ScrollRect? dragging;
    private Vector2 pressPosition;
    private Vector2 lastPosition;

    internal EventSystem(GameEngine engine)
    {
        this.engine = engine;
    }

    public static EventSystem Current => GameEngine.RequireCurrent().Input.Events;

    /// <summary>The enabled canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The topmost raycast-target graphic under the pointer this frame, or null.</summary>
    public Graphic? PointerTarget { get; private set; }

    /// <summary>The control the current press began on, while the pointer is held.</summary>
    public Selectable? PressedControl => pressed;

    /// <summary>The current press (or the one that just ended) began over the UI.</summary>
    public bool PressStartedOverUI { get; private set; }

    /// <summary>Whether the pointer is over a UI graphic that catches it this frame.</summary>
    public bool IsPointerOverUI() => PointerTarget is not null;

    /// <summary>A graphic that catches the pointer covers the whole window: wherever a press lands, the UI takes it.</summary>
    public bool IsScreenCovered { get; private set; }

    /// <summary>
    /// Whether the UI takes the finger this frame. A pointer finger is where the pointer is; a key or pad button
    /// has no place on the screen, so the UI takes it only where it would take a press anywhere.
    /// </summary>
    public bool IsFingerOverUI() => engine.Input.FingerFromKey ? IsScreenCovered : IsPointerOverUI();

    /// <summary>The UI's draw list, filled by <see cref="BuildDrawList"/>.</summary>
    public UIDrawList DrawList { get; } = new();

    /// <summary>Lays out every canvas for the current window size.</summary>
    public void Layout()
    {
        stamp++;
        IsScreenCovered = false;
        laidOut.Clear();
        foreach (var canvas in canvases)
        {
            var rt = canvas.RectTransform;
            var m = canvas.FitToScreen();
            LayoutNode(rt, m, 1f, true, true, null, true);
        }
    }

    /// <summary>The topmost raycast-target graphic at a window pixel, or null; uses the last layout.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(canvases[i].RectTransform, screen);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    /// <summary>Lays out again and fills <see cref="DrawList"/> with the UI in draw order: canvases by sorting order, each tree depth first.</summary>
    public void BuildDrawList(IFontMetrics font)
    {
        Layout();
        DrawList.Clear();
        foreach (var canvas in canvases)
            DrawNode(canvas.RectTransform, font);
        DrawFocus();
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas))
            return;
        var i = canvases.Count;
        while (i > 0 && canvases[i - 1].SortingOrder > canvas.SortingOrder)
            i--;
        canvases.Insert(i, canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void Process(InputSystem input)
    {
        Layout();
        var pos = input.PointerPosition;
        PointerTarget = Raycast(pos);
        var over = ControlAt(PointerTarget);
        SetHovered(over);

        // Both edges in one frame: held now, the last press ended and a new one began; up now, a tap that
        // began and ended within the frame, pressed and released where the pointer is.
        var releasedFirst = input.PointerUp && input.PointerDown && input.PointerHeld;
        if (releasedFirst)
            Release(over);
        if (input.PointerDown)
            Press(pos, over);
        else if (input.PointerHeld)
            Hold(pos);
        if (input.PointerUp && !releasedFirst)
            Release(over);

        ProcessFocus(input);

        if (input.ScrollDelta != 0 && PointerTarget?.GetComponentInParent<ScrollRect>() is { IsActiveAndEnabled: true } wheel)
            wheel.Wheel(input.ScrollDelta);
    }

    private void Press(Vector2 pos, Selectable? over)
    {
        PressStartedOverUI = PointerTarget is not null;
        pressPosition = pos;
        lastPosition = pos;
        scrollCandidate = PointerTarget?.GetComponentInParent<ScrollRect>();
        if (scrollCandidate is { IsActiveAndEnabled: false })
            scrollCandidate = null;
        SetPressed(over);
        pressed?.OnPointerDown(this, pos);
    }

    private void Hold(Vector2 pos)
    {
        if (dragging is null && scrollCandidate is not null && pressed is not Slider
            && Vector2.Distance(pos, pressPosition) > DragThreshold)
        {
            dragging = scrollCandidate;
            dragging.BeginDrag();
            SetPressed(null);
            dragging.Drag(pos - pressPosition, 0);
        }
        else if (dragging is not null)
        {
            dragging.Drag(pos - lastPosition, Time.UnscaledDeltaTime);
        }
        else if (pressed is { IsInteractable: true } p)
        {
            p.OnPointerDrag(this, pos);
        }
        lastPosition = pos;
    }

    /// <summary>A click only where the press began: released over another control (or none), nothing fires.</summary>
    private void Release(Selectable? over)
    {
        var clicked = pressed is { IsInteractable: true } && ReferenceEquals(over, pressed) ? pressed : null;
        dragging?.EndDrag();
        dragging = null;
        scrollCandidate = null;
        SetPressed(null);
        clicked?.OnPointerClick();
    }

    private static Selectable? ControlAt(Graphic? target)
    {
        var s = target?.GetComponentInParent<Selectable>();
        return s is { IsInteractable: true } ? s : null;
    }

    private void SetHovered(Selectable? s)
    {
        if (ReferenceEquals(s, hovered))
            return;
        if (hovered is not null && !hovered.IsDestroyed)
            hovered.IsHovered = false;
        hovered = s;
        if (s is not null)
            s.IsHovered = true;
    }

    private void SetPressed(Selectable? s)
    {
        if (pressed is not null && !pressed.IsDestroyed)
            pressed.IsPressed = false;
        pressed = s;
        if (s is not null)
            s.IsPressed = true;
    }

    private void LayoutNode(RectTransform node, Matrix3x2 toScreen, float alpha, bool interactable, bool blocks, Rect? clip, bool isRoot)
    {
        node.RefreshComponents();
        if (!isRoot)
        {
            node.FollowParent();
            toScreen = node.LocalMatrix() * toScreen;
        }
        if (node.Group is { } g)
        {
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            interactable = (g.IgnoreParentGroups || interactable) && g.Interactable;
            blocks = (g.IgnoreParentGroups || blocks) && g.BlocksRaycasts;
        }
        node.ToScreen = toScreen;
        node.Alpha = alpha;
        node.GroupInteractable = interactable;
        node.BlocksRaycasts = blocks;
        node.Clip = clip;
        node.LayoutStamp = stamp;
        if (!IsScreenCovered && blocks && clip is null && node.Graphic is { RaycastTarget: true, IsActiveAndEnabled: true } && CoversScreen(node))
            IsScreenCovered = true;
        if (node.Selectable is { } sel)
        {
            laidOut.Add(sel);
            if (sel.TargetGraphic is { } tg)
                tg.TintedBy = sel;
            if (sel is Slider slider)
                slider.UpdateVisuals();
        }
        if (node.Mask is not null)
        {
            var bounds = ScreenBounds(node);
            clip = clip is { } c ? c.Intersect(bounds) : bounds;
        }
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf)
                continue;
            var rt = RectTransform.Of(child);
            if (rt is not null)
                LayoutNode(rt, toScreen, alpha, interactable, blocks, clip, false);
        }
    }

    private Graphic? RaycastNode(RectTransform node, Vector2 screen)
    {
        if (node.LayoutStamp != stamp || !node.BlocksRaycasts || !node.GameObject.ActiveInHierarchy)
            return null;
        if (node.Mask is not null && !node.ContainsScreenPoint(screen))
            return null;
        var children = node.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf)
                continue;
            var rt = RectTransform.Of(child);
            if (rt is not null && RaycastNode(rt, screen) is { } hit)
                return hit;
        }
        if (node.Graphic is { RaycastTarget: true, IsActiveAndEnabled: true } g
            && (node.Clip is not { } clip || clip.Contains(screen)) && node.ContainsScreenPoint(screen))
            return g;
        return null;
    }

    private void DrawNode(RectTransform node, IFontMetrics font)
    {
        if (node.LayoutStamp != stamp || node.Alpha <= 0)
            return;
        if (node.Graphic is { IsActiveAndEnabled: true } g)
        {
            var tint = g.TintedBy is { IsDestroyed: false } s && ReferenceEquals(s.TargetGraphic, g) ? s.CurrentTint : Color.White;
            g.Populate(DrawList, node, tint with { A = tint.A * node.Alpha }, font);
        }
        var masked = node.Mask is not null;
        if (masked)
            DrawList.PushClip(ScreenBounds(node));
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf)
                continue;
            var rt = RectTransform.Of(child);
            if (rt is not null)
                DrawNode(rt, font);
        }
        if (masked)
            DrawList.PopClip();
    }

    private static bool CoversScreen(RectTransform node)
    {
        var b = ScreenBounds(node);
        return b.X <= 0.5f && b.Y <= 0.5f && b.X + b.Width >= Screen.Width - 0.5f && b.Y + b.Height >= Screen.Height - 0.5f;
    }

    private static Rect ScreenBounds(RectTransform node)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        node.GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }
}
