using System.Numerics;
using RampFling.Engine.Input;

namespace RampFling.Engine.UI;

/// <summary>
/// The UI of one engine: its canvases, their layout (UISystem.Layout), hit tests (UISystem.Raycast), draw list
/// (UISystem.Draw) and keyboard focus (UISystem.Focus). Each frame, once input is read, the input system hands
/// it the pointer: it lays out every canvas (again only when something it reads changed), finds the topmost graphic under the pointer, and drives hover,
/// press, click, slider drags and scroll views. A click fires when the pointer is released over the control
/// it was pressed on. <see cref="IsPointerOverUI"/> tells game code whether the pointer is on the UI this
/// frame, so a tap on a button does not also drive the vehicle.
/// </summary>
public sealed partial class UISystem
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

    // Layout inputs: bumped by every change to an element, a group, a canvas or the object tree under them.
    private long changes;
    // An element came, went or changed places in the tree (or a canvas or the window did): the next layout runs in full.
    private bool treeChanged = true;
    // Elements that moved, resized, refaded or changed a control within a tree that stayed as it was.
    private List<RectTransform> moved = [];
    private List<RectTransform> movedSpare = [];
    private int moveBatch;
    private int coverCount;
    private bool nestedCanvas;

    /// <summary>Elements placed by layouts so far: what a change cost to lay out.</summary>
    internal long ElementsLaidOut { get; private set; }
    private long laidOutAt = -1;
    private int laidOutWidth;
    private int laidOutHeight;
    private Vector2 rayPosition = new(float.NaN);
    private bool rayStale;
    private int rayStamp;

    internal UISystem(GameEngine engine)
    {
        this.engine = engine;
    }

    public static UISystem Current => GameEngine.RequireCurrent().UI;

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
    public bool IsScreenCovered => coverCount > 0;

    /// <summary>
    /// Whether the UI takes the finger this frame. A pointer finger is where the pointer is; a key or pad button
    /// has no place on the screen, so the UI takes it only where it would take a press anywhere.
    /// </summary>
    public bool IsFingerOverUI() => engine.Input.FingerFromKey ? IsScreenCovered : IsPointerOverUI();

    /// <summary>The UI's draw list, filled by <see cref="BuildDrawList"/>.</summary>
    public UIDrawList DrawList { get; } = new();

    /// <summary>Something the layout reads changed: the next <see cref="Layout"/> runs in full.</summary>
    internal void MarkChanged()
    {
        changes++;
        treeChanged = true;
    }

    /// <summary>Something of this element the layout reads changed: the next <see cref="Layout"/> lays out it and what is below it.</summary>
    internal void MarkMoved(RectTransform element)
    {
        changes++;
        if (treeChanged || element.MovePending)
            return;
        element.MovePending = true;
        moved.Add(element);
    }

    internal void MarkMoved(GameObject obj)
    {
        if (RectTransform.Of(obj) is { } element)
            MarkMoved(element);
        else
            MarkChanged();
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas))
            return;
        MarkChanged();
        var i = canvases.Count;
        while (i > 0 && canvases[i - 1].SortingOrder > canvas.SortingOrder)
            i--;
        canvases.Insert(i, canvas);
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        if (canvases.Remove(canvas))
            MarkChanged();
    }

    internal void RoutePointer(InputSystem input)
    {
        Layout();
        var pos = input.PointerPosition;
        // What the pointer is over changes only when it moves, the tree changes, or an element under it moves.
        if (pos != rayPosition || rayStale || stamp != rayStamp)
        {
            PointerTarget = Raycast(pos);
            rayPosition = pos;
            rayStale = false;
            rayStamp = stamp;
        }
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
}
