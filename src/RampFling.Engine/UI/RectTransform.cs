using System.Numerics;

namespace RampFling.Engine.UI;

/// <summary>
/// The placement of a UI element in its parent's rectangle, in canvas units (reference pixels, Y up).
/// Anchors are fractions of the parent's rectangle; the element's pivot sits at the anchor point plus
/// <see cref="AnchoredPosition"/>; its size is the anchors' span plus <see cref="SizeDelta"/>. The element's
/// <see cref="Transform"/> holds the same placement as a local position (relative to the parent's pivot), so
/// move, scale and rotate tweens on the transform work on UI too. When the parent's rectangle changes (a
/// window resize), the anchored position is kept.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f);
    private Vector2 anchorMin = Half;
    private Vector2 anchorMax = Half;
    private Vector2 pivot = Half;
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 lastReference;
    private Transform? referenceParent;
    private bool hasReference;
    private int componentsSeen = -1;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            var p = AnchoredPosition;
            anchorMin = value;
            Changed();
            AnchoredPosition = p;
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            var p = AnchoredPosition;
            anchorMax = value;
            Changed();
            AnchoredPosition = p;
        }
    }

    /// <summary>The point the element is placed and rotated by, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            var p = AnchoredPosition;
            pivot = value;
            Changed();
            AnchoredPosition = p;
        }
    }

    /// <summary>Size beyond the anchors' span; with both anchors at one point, the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            sizeDelta = value;
            Changed();
        }
    }

    /// <summary>The pivot's offset from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - Reference();
        }
        set
        {
            var r = FreshReference();
            lastReference = r;
            hasReference = true;
            referenceParent = Transform.Parent;
            Transform.LocalPosition = new Vector3(value + r, Transform.LocalPosition.Z);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (sizeDelta * pivot);
        set
        {
            var d = value - OffsetMin;
            var p = AnchoredPosition;
            sizeDelta -= d;
            Changed();
            AnchoredPosition = p + (d * (Vector2.One - pivot));
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var d = value - OffsetMax;
            var p = AnchoredPosition;
            sizeDelta += d;
            Changed();
            AnchoredPosition = p + (d * pivot);
        }
    }

    /// <summary>The element's rectangle in its own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => (ParentSize() * (anchorMax - anchorMin)) + sizeDelta;

    /// <summary>Sets the size of an element whose anchors meet at one point.</summary>
    public void SetSize(float width, float height)
    {
        sizeDelta = new Vector2(width, height) - (ParentSize() * (anchorMax - anchorMin));
        Changed();
    }

    /// <summary>Anchors and pivot at one point of the parent, then placed and sized there.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotAt ?? Half;
        sizeDelta = size;
        Changed();
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0) => Stretch(inset, inset, inset, inset);

    public RectTransform Stretch(float left, float right, float top, float bottom)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = Half;
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        Changed();
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The four corners in window pixels as of the last layout: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners) => CornersOf(Rect, ToScreen, corners);

    internal static void CornersOf(Rect r, Matrix3x2 toScreen, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), toScreen);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), toScreen);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), toScreen);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), toScreen);
    }

    /// <summary>The centre of the element in window pixels as of the last layout: where a bot taps it.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(Rect.Center, ToScreen);

    /// <summary>Whether a window pixel lies inside the element as of the last layout.</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        Matrix3x2.Invert(ToScreen, out var inv) && Rect.Contains(Vector2.Transform(screen, inv));

    // Results of the last layout pass, read by hit testing and drawing.
    internal Matrix3x2 ToScreen { get; set; } = Matrix3x2.Identity;

    internal float Alpha { get; set; } = 1;

    internal bool GroupInteractable { get; set; } = true;

    internal bool BlocksRaycasts { get; set; } = true;

    internal Rect? Clip { get; set; }

    internal int LayoutStamp { get; set; }

    // What the last layout handed this element's children, so a change below here is laid out from it alone.
    internal Rect LaidOutRect { get; set; }

    internal Vector2 LaidOutSize { get; set; }

    internal Rect? ChildClip { get; set; }

    // This element covered the whole window at the last layout.
    internal bool Covers { get; set; }

    // Waiting in the UI's list of moved elements, and the batch of them being laid out now.
    internal bool MovePending { get; set; }

    internal int MoveBatch { get; set; }

    internal Graphic? Graphic { get; private set; }

    internal CanvasGroup? Group { get; private set; }

    internal RectMask? Mask { get; private set; }

    internal Selectable? Selectable { get; private set; }

    internal ScrollRect? Scroll { get; private set; }

    internal Canvas? CanvasHere { get; private set; }

    /// <summary>Re-reads the element's UI components when the object's component list changed.</summary>
    internal void RefreshComponents()
    {
        var list = GameObject.Components;
        // Counted changes, not the length: one component removed and another added leave the length as it was.
        if (GameObject.ComponentChanges == componentsSeen)
            return;
        componentsSeen = GameObject.ComponentChanges;
        Graphic = null;
        Group = null;
        Mask = null;
        Selectable = null;
        Scroll = null;
        CanvasHere = null;
        // Indexed: a foreach over the read-only list boxes its enumerator, and an element first shown mid-jump comes here.
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Graphic g:
                    Graphic ??= g;
                    break;
                case CanvasGroup cg:
                    Group ??= cg;
                    break;
                case RectMask m:
                    Mask ??= m;
                    break;
                case Selectable s:
                    Selectable ??= s;
                    break;
                case ScrollRect sr:
                    Scroll ??= sr;
                    break;
                case Canvas cv:
                    CanvasHere ??= cv;
                    break;
            }
        }
    }

    /// <summary>The size for a parent of <paramref name="parentSize"/>: what <see cref="Size"/> gives, without asking up the chain.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => (parentSize * (anchorMax - anchorMin)) + sizeDelta;

    /// <summary>The element's own rectangle for a given size, as <see cref="Rect"/> gives it for its own.</summary>
    internal Rect RectOfSize(Vector2 size) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The size of the parent's element, or zero outside one.</summary>
    internal Vector2 ParentSizeNow() => ParentSize();

    /// <summary>
    /// Keeps the anchored position when the parent's rectangle moved the anchor point; <paramref name="parentRect"/>
    /// is the parent element's rectangle, known to the layout pass that walks down to this element.
    /// </summary>
    internal void FollowParent(Rect parentRect)
    {
        var fresh = ReferenceIn(parentRect);
        if (hasReference && referenceParent == Transform.Parent)
        {
            if (fresh != lastReference)
            {
                var local = Transform.LocalPosition;
                Transform.LocalPosition = local + new Vector3(fresh - lastReference, 0);
            }
        }
        lastReference = fresh;
        hasReference = true;
        referenceParent = Transform.Parent;
    }

    /// <summary>Local 2D placement relative to the parent's pivot: scale, rotation, then position.</summary>
    internal Matrix3x2 LocalMatrix()
    {
        var t = Transform;
        var q = t.LocalRotation;
        var s = t.LocalScale;
        var p = t.LocalPosition;
        var ax = Vector3.Transform(Vector3.UnitX, q) * s.X;
        var ay = Vector3.Transform(Vector3.UnitY, q) * s.Y;
        return new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, p.X, p.Y);
    }

    /// <summary>The object's element; remembered on the object, since every layout asks for it up each chain of parents.</summary>
    internal static RectTransform? Of(GameObject obj)
    {
        if (obj.CachedRect is { IsDestroyed: false } known)
            return known;
        var found = obj.GetComponent<RectTransform>();
        obj.CachedRect = found;
        return found;
    }

    // The layout reads these fields; the transform's own changes are told through its object.
    private void Changed() => GameObject.Engine.UI.MarkMoved(this);

    private RectTransform? ParentRect => Transform.Parent is { } p ? Of(p.GameObject) : null;

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    private Vector2 Reference()
    {
        if (!hasReference || referenceParent != Transform.Parent)
        {
            lastReference = FreshReference();
            hasReference = true;
            referenceParent = Transform.Parent;
        }
        return lastReference;
    }

    private Vector2 FreshReference() => ParentRect is { } parent ? ReferenceIn(parent.Rect) : Vector2.Zero;

    private Vector2 ReferenceIn(Rect pr)
    {
        var a = Vector2.Lerp(anchorMin, anchorMax, pivot);
        return new Vector2(pr.X + (pr.Width * a.X), pr.Y + (pr.Height * a.Y));
    }
}
