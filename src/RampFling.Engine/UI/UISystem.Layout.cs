using System.Numerics;
using RampFling.Engine.Rendering;

namespace RampFling.Engine.UI;

/// <summary>Layout: each canvas fitted to the window, every element placed, faded and locked by its groups.</summary>
public sealed partial class UISystem
{
    /// <summary>Lays out every canvas for the current window size; nothing to do when nothing it reads changed since the last pass.</summary>
    public void Layout()
    {
        if (laidOutAt == changes && laidOutWidth == Screen.Width && laidOutHeight == Screen.Height)
            return;
        // Taken before the pass: what the pass itself moves (an element following its parent, a slider's
        // fill) is laid out once more next time, as it would be when every frame laid out.
        var full = treeChanged || nestedCanvas || laidOutWidth != Screen.Width || laidOutHeight != Screen.Height;
        laidOutAt = changes;
        laidOutWidth = Screen.Width;
        laidOutHeight = Screen.Height;
        treeChanged = false;
        var batch = moved;
        moved = movedSpare;
        movedSpare = batch;
        moveBatch++;
        foreach (var element in batch)
        {
            element.MovePending = false;
            element.MoveBatch = moveBatch;
        }
        if (full)
            LayoutAll();
        else
            LayoutMoved(batch);
        batch.Clear();
    }

    private void LayoutAll()
    {
        stamp++;
        coverCount = 0;
        nestedCanvas = false;
        laidOut.Clear();
        foreach (var canvas in canvases)
        {
            var rt = canvas.RectTransform;
            // A canvas inside another's tree is placed by both: only a whole pass gets that order right.
            if (rt.Transform.Parent is { } p && RectTransform.Of(p.GameObject) is not null)
                nestedCanvas = true;
            var m = canvas.FitToScreen();
            LayoutNode(rt, m, 1f, true, true, null, true, default, rt.ParentSizeNow(), true);
        }
    }

    // The tree is as the last pass left it, so each moved element is laid out again from what its parent was
    // handed, with everything below it; one whose parent moved too is reached from there.
    private void LayoutMoved(List<RectTransform> batch)
    {
        foreach (var node in batch)
        {
            if (node.IsDestroyed || node.LayoutStamp != stamp)
                continue;
            var parent = node.Transform.Parent is { } p ? RectTransform.Of(p.GameObject) : null;
            if (parent is null)
            {
                if (node.CanvasHere is { } canvas && canvases.Contains(canvas))
                    LayoutNode(node, canvas.FitToScreen(), 1f, true, true, null, true, default, node.ParentSizeNow(), false);
                continue;
            }
            if (AncestorMoved(parent))
                continue;
            LayoutNode(node, parent.ToScreen, parent.Alpha, parent.GroupInteractable, parent.BlocksRaycasts, parent.ChildClip, false,
                parent.LaidOutRect, parent.LaidOutSize, false);
        }
    }

    private bool AncestorMoved(RectTransform? node)
    {
        for (; node is not null; node = node.Transform.Parent is { } p ? RectTransform.Of(p.GameObject) : null)
        {
            if (node.MoveBatch == moveBatch)
                return true;
        }
        return false;
    }

    // Each element's size and rectangle are worked out once on the way down and handed to its children, rather
    // than every element asking up its chain of parents for their sizes. A whole pass also lists the controls in
    // order; a pass over moved elements leaves that list as it is, since no element came, went or changed places.
    private void LayoutNode(RectTransform node, Matrix3x2 toScreen, float alpha, bool interactable, bool blocks, Rect? clip, bool isRoot,
        Rect parentRect, Vector2 parentSize, bool full)
    {
        ElementsLaidOut++;
        node.RefreshComponents();
        if (!isRoot)
        {
            node.FollowParent(parentRect);
            toScreen = node.LocalMatrix() * toScreen;
        }
        var size = node.SizeIn(parentSize);
        var rect = node.RectOfSize(size);
        if (node.Group is { } g)
        {
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            interactable = (g.IgnoreParentGroups || interactable) && g.Interactable;
            blocks = (g.IgnoreParentGroups || blocks) && g.BlocksRaycasts;
        }
        // What the pointer is over changes only where an element under it moved, before or after.
        if (!full && !rayStale && (NearPointer(node.LaidOutRect, node.ToScreen) || NearPointer(rect, toScreen)))
            rayStale = true;
        node.ToScreen = toScreen;
        node.Alpha = alpha;
        node.GroupInteractable = interactable;
        node.BlocksRaycasts = blocks;
        node.Clip = clip;
        node.LayoutStamp = stamp;
        node.LaidOutRect = rect;
        node.LaidOutSize = size;
        var covers = blocks && clip is null && node.Graphic is { RaycastTarget: true, IsActiveAndEnabled: true } && CoversScreen(ScreenBounds(rect, toScreen));
        if (full)
            coverCount += covers ? 1 : 0;
        else if (covers != node.Covers)
            coverCount += covers ? 1 : -1;
        node.Covers = covers;
        if (node.Selectable is { } sel)
        {
            if (full)
                laidOut.Add(sel);
            if (sel.TargetGraphic is { } tg)
                tg.TintedBy = sel;
            if (sel is Slider slider)
                slider.UpdateVisuals();
        }
        if (node.Mask is not null)
        {
            var bounds = ScreenBounds(rect, toScreen);
            clip = clip is { } c ? c.Intersect(bounds) : bounds;
        }
        node.ChildClip = clip;
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf)
                continue;
            var rt = RectTransform.Of(child);
            if (rt is not null)
                LayoutNode(rt, toScreen, alpha, interactable, blocks, clip, false, rect, size, full);
        }
    }

    // A pixel's margin, so a pointer on an edge is looked at again whatever the rounding.
    private bool NearPointer(Rect r, Matrix3x2 toScreen)
    {
        var b = ScreenBounds(r, toScreen);
        return rayPosition.X >= b.X - 1 && rayPosition.Y >= b.Y - 1 && rayPosition.X <= b.X + b.Width + 1 && rayPosition.Y <= b.Y + b.Height + 1;
    }

    private static bool CoversScreen(Rect b)
    {
        return b.X <= 0.5f && b.Y <= 0.5f && b.X + b.Width >= Screen.Width - 0.5f && b.Y + b.Height >= Screen.Height - 0.5f;
    }
}
