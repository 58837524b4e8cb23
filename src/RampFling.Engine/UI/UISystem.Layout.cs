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
        laidOutAt = changes;
        laidOutWidth = Screen.Width;
        laidOutHeight = Screen.Height;
        stamp++;
        IsScreenCovered = false;
        laidOut.Clear();
        foreach (var canvas in canvases)
        {
            var rt = canvas.RectTransform;
            var m = canvas.FitToScreen();
            LayoutNode(rt, m, 1f, true, true, null, true, default, rt.ParentSizeNow());
        }
    }

    // Each element's size and rectangle are worked out once on the way down and handed to its children, rather
    // than every element asking up its chain of parents for their sizes.
    private void LayoutNode(RectTransform node, Matrix3x2 toScreen, float alpha, bool interactable, bool blocks, Rect? clip, bool isRoot,
        Rect parentRect, Vector2 parentSize)
    {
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
        node.ToScreen = toScreen;
        node.Alpha = alpha;
        node.GroupInteractable = interactable;
        node.BlocksRaycasts = blocks;
        node.Clip = clip;
        node.LayoutStamp = stamp;
        if (!IsScreenCovered && blocks && clip is null && node.Graphic is { RaycastTarget: true, IsActiveAndEnabled: true } && CoversScreen(ScreenBounds(rect, toScreen)))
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
            var bounds = ScreenBounds(rect, toScreen);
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
                LayoutNode(rt, toScreen, alpha, interactable, blocks, clip, false, rect, size);
        }
    }

    private static bool CoversScreen(Rect b)
    {
        return b.X <= 0.5f && b.Y <= 0.5f && b.X + b.Width >= Screen.Width - 0.5f && b.Y + b.Height >= Screen.Height - 0.5f;
    }
}
