using System.Numerics;

namespace RampFling.Engine.UI;

/// <summary>Hit tests: the topmost graphic that catches the pointer at a window pixel, and the control it belongs to.</summary>
public sealed partial class UISystem
{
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

    private static Selectable? ControlAt(Graphic? target)
    {
        var s = target?.GetComponentInParent<Selectable>();
        return s is { IsInteractable: true } ? s : null;
    }
}
