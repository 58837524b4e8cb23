/*
 * Checks sliders, filled images and scroll views by laying them out on the 1280 by 720 canvas that
 * UITest sets up. Tests build elements, run a frame so that layout settles, then read sizes and
 * draw commands or send pointer input. The elements sit at the canvas centre, (640, 360), so the
 * expected screen positions follow from their widths. Order matters: a draw list or a pointer hit
 * is only meaningful after a frame has placed the elements.
 */
using System.Numerics;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

namespace RampFling.Engine.Tests.UI;

public class SliderTests : UITest
{
    private Slider MakeSlider()
    {
        var rt = Element("Distance", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 40));
        var slider = rt.GameObject.AddComponent<Slider>();
        var fill = Element("Fill", rt.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        // With no size delta the fill's size comes from its anchors alone, which lets the fill
        // test read the slider's fraction directly from its width.
        fill.SizeDelta = Vector2.Zero;
        slider.FillRect = fill;
        return slider;
    }

    [Theory]
    [InlineData(0f, 100f, 50f, 50f)]
    [InlineData(0f, 100f, 250f, 100f)]
    [InlineData(0f, 100f, -3f, 0f)]
    [InlineData(10f, 20f, float.NaN, 10f)]
    [InlineData(0f, 0f, 5f, 0f)]
    public void Value_is_clamped_to_the_range(float min, float max, float set, float expected)
    {
        // The range is set before the value, so 250 in 0 to 100 becomes 100, NaN falls to the
        // minimum, and an empty range of 0 to 0 leaves only 0.
        var slider = MakeSlider();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Narrowing_the_range_clamps_the_value_and_listeners_hear_only_changes()
    {
        var slider = MakeSlider();
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        // Five steps follow but only three are heard: 250 is new, the repeated 250 is silent, the
        // maximum of 120 pulls the value down, whole numbers leave 120 as it is, and 10.6 rounds
        // to 11.
        slider.MaxValue = 300;
        slider.Value = 250;
        slider.Value = 250;
        slider.MaxValue = 120;
        slider.WholeNumbers = true;
        slider.Value = 10.6f;
        Assert.Equal([250f, 120f, 11f], heard);
    }

    [Fact]
    public void The_fill_follows_the_value_and_a_drag_sets_it()
    {
        var slider = MakeSlider();
        slider.MaxValue = 200;
        slider.Value = 50;
        Frames(1);
        // A value of 50 out of 200 is a quarter, so the right anchor sits at 0.25 and the fill is
        // 100 of the bar's 400 wide.
        Assert.Equal(new Vector2(0.25f, 1), slider.FillRect!.AnchorMax);
        Assert.Equal(100, slider.FillRect.Size.X, 3);

        // The bar spans x 440..840 on screen; three quarters along is 740.
        PressMoveRelease(new Vector2(500, 360), new Vector2(740, 360));
        // The pointer ends 300 px into a 400 px bar, and 0.75 of 200 is 150. The next press, at x
        // 500, would give 30 if the slider still took input.
        Assert.Equal(150, slider.Value, 2);
        slider.Interactable = false;
        PressMoveRelease(new Vector2(500, 360), new Vector2(500, 360));
        Assert.Equal(150, slider.Value, 2);
    }
}

public class ImageFillTests : UITest
{
    private Image MakeImage(FillMethod method, float amount, int origin = 0)
    {
        var image = Element("Bar", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100)).GameObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>
    /// Rebuilds the draw list and adds up the area of its quads and triangles. A quad is split
    /// along its A to C diagonal, and other command kinds count as zero. Overlapping shapes would
    /// be counted twice, so the sum equals the covered area only when the pieces of a fill do not
    /// overlap.
    /// </summary>
    private float DrawnArea()
    {
        Events.BuildDrawList(ApproximateFontMetrics.Instance);
        var area = 0f;
        foreach (var c in Events.DrawList.Commands)
        {
            area += c.Kind switch
            {
                UIDrawKind.Quad => Triangle(c.A, c.B, c.C) + Triangle(c.A, c.C, c.D),
                UIDrawKind.Triangle => Triangle(c.A, c.B, c.C),
                _ => 0,
            };
        }
        return area;

        // Half the absolute cross product of two edges, so the winding order of the corners does
        // not matter.
        static float Triangle(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f)]
    [InlineData(FillMethod.Vertical, 0.6f)]
    [InlineData(FillMethod.Radial360, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.375f)]
    [InlineData(FillMethod.Radial360, 1f)]
    [InlineData(FillMethod.Radial360, 0f)]
    public void Draws_the_filled_fraction_of_the_rectangle(FillMethod method, float amount)
    {
        MakeImage(method, amount);
        Frames(1);
        // The radial amounts are fractions of area, not of true angle. An eighth of the 200 by 100
        // image must cover 2500, the triangle from the centre to an edge's middle and on to the
        // corner. A true 45 degree sweep from the bottom would cover only 1250.
        Assert.Equal(200 * 100 * amount, DrawnArea(), 0);
    }

    [Fact]
    public void Fill_amount_is_clamped_and_the_fill_starts_at_its_origin()
    {
        var image = MakeImage(FillMethod.Horizontal, 1.7f, origin: 1);
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -2;
        Assert.Equal(0f, image.FillAmount);
        image.FillAmount = 0.25f;
        Frames(1);
        Events.BuildDrawList(ApproximateFontMetrics.Instance);
        var quad = Events.DrawList.Commands[0];
        // Filled from the right edge (x 740) leftwards by 50.
        Assert.Equal(690, quad.A.X, 3);
        // The image spans x 540 to 740, and a quarter of 200 is 50. The texture coordinate on the
        // left edge is 0.75, so the picture is cut off and not squeezed into the smaller quad.
        Assert.Equal(740, quad.B.X, 3);
        Assert.Equal(0.75f, quad.UvA.X, 3);

        // A half radial fill from the bottom, clockwise, covers the left half.
        var radial = MakeImage(FillMethod.Radial360, 0.5f);
        // The first image fills from the right edge, so it must leave the draw list before every
        // remaining corner can be held to the left half.
        image.GameObject.SetActive(false);
        Frames(1);
        Events.BuildDrawList(ApproximateFontMetrics.Instance);
        foreach (var c in Events.DrawList.Commands)
            Assert.All(new[] { c.A, c.B, c.C }, p => Assert.True(p.X <= 640.01f, $"{p} is right of the centre"));
        Assert.Equal(ImageType.Filled, radial.Type);
    }

    [Fact]
    public void Native_size_takes_the_sprite_pixels()
    {
        var tex = new Texture("coin", 64, 48);
        var image = Element("Coin", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Image>();
        image.Sprite = new Sprite("coin", tex, 0, 0, 40, 30);
        image.SetNativeSize();
        // The size comes from the sprite's 40 by 30 region, not from the 64 by 48 texture or the
        // 10 by 10 the element started with.
        Assert.Equal(new Vector2(40, 30), image.RectTransform.Size);
    }
}

public class ScrollViewTests : UITest
{
    [Fact]
    public void A_drag_scrolls_within_bounds_and_does_not_click_the_item_it_began_on()
    {
        var view = Element("Vehicles", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Without inertia the content stays exactly where the drag leaves it, so the positions
        // below can be checked as fixed numbers.
        scroll.Inertia = false;
        var content = Element("Content", view.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1000, 200));
        // Pivot and anchor both lie on the left edge, so AnchoredPosition.X is the scroll offset
        // itself: 0 at the start and -600 at the end, as 1000 of content sits in a view 400 wide.
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        var clicks = 0;
        var item = MakeButton("Item", new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(150, 150), content.Transform);
        item.OnClick.AddListener(() => clicks++);
        Frames(1);
        Assert.Equal(0, scroll.HorizontalNormalizedPosition);

        // The item sits at x 540 on screen; drag 200 px to the left.
        Input.Drag(new Vector2(540, 360), new Vector2(340, 360), 6);
        Frames(8);
        Assert.Equal(0, clicks);
        Assert.Equal(-200, content.AnchoredPosition.X, 1);
        Assert.Equal(200 / 600f, scroll.HorizontalNormalizedPosition, 3);

        // This drag asks for 1700 px to the left, far more than the 400 still hidden, and must
        // stop at the end.
        Input.Drag(new Vector2(800, 360), new Vector2(-900, 360), 6);
        Frames(8);
        Assert.Equal(-600, content.AnchoredPosition.X, 1);
        Assert.Equal(1, scroll.HorizontalNormalizedPosition, 3);

        scroll.HorizontalNormalizedPosition = 0;
        Frames(1);
        // Scrolling back to 0 has put the item under x 540 again. A move of 2 px is too small to
        // count as a drag, so this press does click.
        PressMoveRelease(new Vector2(540, 360), new Vector2(542, 360));
        Assert.Equal(1, clicks);
    }
}
