using System.Numerics;
using RampFling.Engine.Rendering;

namespace RampFling.Engine.UI;

/// <summary>Drawing: the UI as one list of quads, triangles and glyphs in draw order, for the renderer.</summary>
public sealed partial class UISystem
{
    /// <summary>Lays out again and fills <see cref="DrawList"/> with the UI in draw order: canvases by sorting order, each tree depth first.</summary>
    public void BuildDrawList(IFontMetrics font)
    {
        Layout();
        DrawList.Clear();
        foreach (var canvas in canvases)
            DrawNode(canvas.RectTransform, font);
        DrawFocus();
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

    private static Rect ScreenBounds(RectTransform node) => ScreenBounds(node.Rect, node.ToScreen);

    /// <summary>The window-pixel box around a rectangle placed by <paramref name="toScreen"/>, corners as <see cref="RectTransform.GetScreenCorners"/> gives them.</summary>
    private static Rect ScreenBounds(Rect r, Matrix3x2 toScreen)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        RectTransform.CornersOf(r, toScreen, c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }
}
