using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

namespace RampFling.Game.Tests.Progression;

/// <summary>
/// Walks what a page shows at rest, in window pixels: every live control and every text with the box its glyphs
/// take, and says what lies outside the window, under a given rectangle (the ad banner), or where a graphic drawn
/// later covers a text or two controls overlap.
/// </summary>
public sealed class LayoutWalk
{
    private static readonly IFontMetrics Font = ApproximateFontMetrics.Instance;

    private readonly List<Item> items = [];

    /// <param name="root">The page (or popup) whose shown widgets are walked, in draw order.</param>
    public LayoutWalk(GameObject root)
    {
        foreach (var g in root.GetComponentsInChildren<Graphic>())
        {
            if (!g.Enabled || Alpha(g) <= 0.01f)
                continue;
            var box = g is Text t ? GlyphBox(t) : Box(g.RectTransform);
            if (box is not { } b)
                continue;
            if (Clipped(g, b) is not { } shown)
                continue;
            items.Add(new Item(g, shown, g.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true }));
        }
    }

    public IEnumerable<Graphic> Controls => items.Where(i => i.IsControl).Select(i => i.Graphic);

    public IEnumerable<Text> Texts => items.Select(i => i.Graphic).OfType<Text>();

    /// <summary>What a player must see or press: live controls and texts.</summary>
    private IEnumerable<Item> Needed => items.Where(i => i.IsControl || i.Graphic is Text);

    /// <summary>Where the item's box reaches past the window's edges.</summary>
    public IEnumerable<string> OutsideWindow(float slack = 0.5f) =>
        Needed.Where(i => i.Box.Min.X < -slack || i.Box.Min.Y < -slack || i.Box.Max.X > Screen.Width + slack || i.Box.Max.Y > Screen.Height + slack)
            .Select(i => $"{Describe(i)} leaves the {Screen.Width}x{Screen.Height} window");

    /// <summary>What overlaps <paramref name="area"/> (window pixels) at all.</summary>
    public IEnumerable<string> Under(Rect area, string what) =>
        Needed.Where(i => Overlap(i.Box, area) > 0).Select(i => $"{Describe(i)} lies under the {what}");

    /// <summary>Every shown graphic that overlaps <paramref name="area"/> (window pixels).</summary>
    public IEnumerable<string> Covering(Rect area) =>
        items.Where(i => i.Graphic.Color.A > 0.01f && Overlap(i.Box, area) > 0).Select(i => $"{Describe(i)} covers {area}");

    /// <summary>A graphic drawn after a text over more than a sliver of its glyphs hides them.</summary>
    public IEnumerable<string> CoveredTexts(float sliver = 1.5f)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is not Text t)
                continue;
            for (var j = i + 1; j < items.Count; j++)
            {
                var over = items[j];
                // A hollow frame draws only its rim round what it marks.
                if (over.Graphic is Text || over.Graphic.Color.A <= 0.01f || over.Graphic is Image { Type: ImageType.Sliced, FillCenter: false })
                    continue;
                var inter = items[i].Box.Intersect(over.Box);
                if (inter.Width > sliver && inter.Height > sliver)
                    yield return $"{Path(over.Graphic)} covers \"{t.Content}\" ({Path(t)})";
            }
        }
    }

    /// <summary>Two live controls side by side must not share pixels: a tap there would be a guess.</summary>
    public IEnumerable<string> OverlappingControls()
    {
        var controls = items.Where(i => i.IsControl).ToList();
        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i].Graphic.Transform, controls[j].Graphic.Transform);
                if (a.IsChildOf(b) || b.IsChildOf(a))
                    continue;
                if (Overlap(controls[i].Box, controls[j].Box) > 0)
                    yield return $"{Path(controls[i].Graphic)} and {Path(controls[j].Graphic)} overlap";
            }
        }
    }

    /// <summary>
    /// A simple image whose box has other proportions than its sprite squashes the art (a panel's rim, a button's
    /// ends): such sprites are drawn sliced.
    /// </summary>
    public IEnumerable<string> StretchedSprites(float tolerance = 0.12f)
    {
        foreach (var i in items)
        {
            if (i.Graphic is not Image { Type: not ImageType.Sliced, PreserveAspect: false, Sprite: { Width: > 0, Height: > 0 } sprite } image)
                continue;
            // A bar filled along its length draws its bordered sprite sliced too.
            if (image.Type == ImageType.Filled && image.FillMethod != FillMethod.Radial360 && sprite.Border != default)
                continue;
            var size = image.RectTransform.Rect.Size;
            if (size.X <= 0 || size.Y <= 0)
                continue;
            var ratio = size.X / size.Y / ((float)sprite.Width / sprite.Height);
            if (ratio > 1 + tolerance || ratio < 1 / (1 + tolerance))
                yield return $"{Path(image)} draws the {sprite.Width}x{sprite.Height} sprite {sprite.Name} at {size.X}x{size.Y}";
        }
    }

    /// <summary>Texts inside <paramref name="container"/> keep <paramref name="inset"/> pixels from its edges.</summary>
    public IEnumerable<string> TextsOutside(RectTransform container, float inset)
    {
        if (Box(container) is not { } c)
            yield break;
        var inner = Rect.FromMinMax(c.Min + new Vector2(inset), c.Max - new Vector2(inset));
        foreach (var i in items)
        {
            if (i.Graphic is Text t && t.Transform.IsChildOf(container.Transform)
                && (i.Box.Min.X < inner.Min.X || i.Box.Min.Y < inner.Min.Y || i.Box.Max.X > inner.Max.X || i.Box.Max.Y > inner.Max.Y))
                yield return $"\"{t.Content}\" ({Path(t)}) reaches the rim of {Path(container)}";
        }
    }

    /// <summary>The element's rectangle in window pixels (Y down), as of the last layout.</summary>
    public static Rect? Box(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return max.X - min.X < 0.5f || max.Y - min.Y < 0.5f ? null : Rect.FromMinMax(min, max);
    }

    /// <summary>Where a text's glyphs fall, in window pixels: the laid-out lines, not the label's box.</summary>
    public static Rect? GlyphBox(Text text)
    {
        var layout = text.GetLayout(Font);
        if (layout.Glyphs.Count == 0 || Box(text.RectTransform) is not { } box)
            return null;
        var scale = box.Width / text.RectTransform.Rect.Width;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in layout.Glyphs)
        {
            if (g.Codepoint == ' ')
                continue;
            var lo = new Vector2(g.X, g.Y + (text.FontSize * 0.1f));
            var hi = new Vector2(g.X + Font.Advance(g.Codepoint, text.FontSize), g.Y + (text.FontSize * 0.95f));
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
        return min.X > max.X ? null : Rect.FromMinMax(box.Min + (min * scale), box.Min + (max * scale));
    }

    public static float Overlap(Rect a, Rect b)
    {
        var i = a.Intersect(b);
        return MathF.Max(0, i.Width) * MathF.Max(0, i.Height);
    }

    private static Rect? Clipped(Graphic g, Rect box)
    {
        for (var t = g.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is null || t.GameObject.GetComponent<RectTransform>() is not { } mask)
                continue;
            if (Box(mask) is not { } m)
                return null;
            var i = box.Intersect(m);
            if (i.Width <= 0.5f || i.Height <= 0.5f)
                return null;
            box = i;
        }
        return box;
    }

    private static float Alpha(Graphic g)
    {
        var a = g.Color.A;
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { } group)
                a *= group.Alpha;
        }
        return a;
    }

    private static string Describe(Item i) => i.Graphic is Text t ? $"\"{t.Content}\" ({Path(t)})" : Path(i.Graphic);

    public static string Path(Component c) => Path(c.Transform);

    private static string Path(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p is not null && p.GameObject.GetComponent<Canvas>() is null; p = p.Parent)
            parts.Add(p.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private readonly record struct Item(Graphic Graphic, Rect Box, bool IsControl);
}
