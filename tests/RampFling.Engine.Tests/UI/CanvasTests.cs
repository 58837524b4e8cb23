/*
 * Checks how canvases scale to the window, in which order their graphics are drawn and hit, how
 * groups and masks affect their children, and that a busy page allocates nothing per frame. Tests
 * change the tree or the window size, step a frame so the layout catches up, and then raycast or
 * build the draw list. Raycasts take window pixels, while anchored positions stay in canvas units,
 * so expected points are multiplied by the canvas scale.
 */
using System.Numerics;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

namespace RampFling.Engine.Tests.UI;

public class CanvasTests : UITest
{
    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720. For 1000 × 720 that is min(0.78125, 1),
    /// and for 2560 × 720 it is min(2, 1), so the canvas always fits both ways.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 720, 1f)]
    [InlineData(1000, 720, 0.78125f)]
    public void Scales_by_the_tighter_of_width_and_height(int w, int h, float scale)
    {
        Assert.Equal(scale, Canvas.ScaleFactorFor(w, h), 4);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 720)]
    [InlineData(1600, 600)]
    public void A_window_point_finds_the_widget_at_each_window_size(int w, int h)
    {
        var corner = MakeButton("Corner", new Vector2(1, 1), new Vector2(-100, -60), new Vector2(160, 80));
        var middle = MakeButton("Middle", new Vector2(0.5f), new Vector2(0, -100), new Vector2(200, 100));
        Screen.SetSize(w, h);
        Frames(1);

        // Offsets from an anchor grow with the scale, while the anchor follows the window's edge
        // or middle. At 1000 × 720 the scale is 0.78125, so the corner button is centred at
        // (921.875, 46.875) and the middle one at (500, 438.125).
        var s = Canvas.ScaleFactor;
        var cornerCenter = new Vector2(w - (100 * s), 60 * s);
        var middleCenter = new Vector2(w / 2f, (h / 2f) + (100 * s));
        Assert.Same(corner.TargetGraphic, Events.Raycast(cornerCenter));
        Assert.Same(middle.TargetGraphic, Events.Raycast(middleCenter));
        // Just outside the corner button's left edge (80 canvas units from its centre).
        Assert.Null(Events.Raycast(cornerCenter - new Vector2(82 * s, 0)));
        // The anchored position must not be rewritten by a resize; only the position on screen
        // changes.
        Assert.Equal(new Vector2(-100, -60), corner.RectTransform.AnchoredPosition);
        Assert.Equal(cornerCenter.X, corner.RectTransform.ScreenCenter.X, 2);
    }

    /// <summary>
    /// A parent is drawn before its child, a child before its parent's next sibling, and a canvas
    /// of higher sorting order after the lower ones. Each graphic has its own colour, so the
    /// colours of the draw commands spell out the order.
    /// </summary>
    [Fact]
    public void Draw_order_follows_the_hierarchy_and_canvas_order()
    {
        var back = Element("Back", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400)).GameObject.AddComponent<Image>();
        back.Color = Color.Red;
        var child = Element("Child", back.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Image>();
        child.Color = Color.Green;
        var sibling = Element("Sibling", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50)).GameObject.AddComponent<Image>();
        sibling.Color = Color.Blue;
        // Made before the other extra canvas, so yellow would come ahead of black if creation
        // order decided.
        var overlay = new GameObject("Overlay").AddComponent<Canvas>();
        overlay.SortingOrder = 5;
        var top = Element("Top", overlay.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Image>();
        top.Color = Color.Yellow;
        // Made after the overlay but sorted under it.
        var under = new GameObject("Under").AddComponent<Canvas>();
        Element("U", under.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Image>().Color = Color.Black;
        Frames(1);

        Events.BuildDrawList(ApproximateFontMetrics.Instance);
        var colors = Events.DrawList.Commands.ToArray().Select(c => c.Color).ToList();
        Assert.Equal([Color.Red, Color.Green, Color.Blue, Color.Black, Color.Yellow], colors);
        // The topmost graphic at the centre is the overlay's.
        Assert.Same(top, Events.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_a_mask_clips()
    {
        // The panel has no graphic of its own, so its only commands are the clip pair around the
        // inner image. Centred and 200 wide, it spans x 540 to 740 and y 260 to 460.
        var panel = Element("Panel", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        panel.GameObject.AddComponent<RectMask>();
        // Centred at x 640 + 150 = 790 and 200 wide, the image spans x 690 to 890, so only x 690
        // to 740 shows through the mask.
        var inner = Element("Inner", panel.Transform, new Vector2(0.5f), new Vector2(150, 0), new Vector2(200, 50)).GameObject.AddComponent<Image>();
        inner.Color = Color.White.WithAlpha(0.8f);
        Frames(1);

        Events.BuildDrawList(ApproximateFontMetrics.Instance);
        var cmds = Events.DrawList.Commands.ToArray();
        Assert.Equal([UIDrawKind.PushClip, UIDrawKind.Quad, UIDrawKind.PopClip], cmds.Select(c => c.Kind));
        // The group's 0.5 times the image's own 0.8.
        Assert.Equal(0.4f, cmds[1].Color.A, 4);
        Assert.Equal(new Vector2(540, 260), cmds[0].A);
        Assert.Equal(new Vector2(740, 460), cmds[0].B);
        // The part of the inner image outside the mask does not catch the pointer.
        Assert.Same(inner, Events.Raycast(new Vector2(700, 360)));
        Assert.Null(Events.Raycast(new Vector2(800, 360)));
    }
}

/// <summary>
/// Guards the per-frame path of layout, hit testing and drawing against garbage, using a page that
/// mixes sliced and filled images, rich text, a slider, a group and a button.
/// </summary>
public class UIAllocationTests : UITest
{
    [Fact]
    public void Laying_out_hit_testing_and_drawing_a_busy_page_allocates_nothing_per_frame()
    {
        var panel = Element("Panel", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(600, 500));
        panel.GameObject.AddComponent<Image>().Type = ImageType.Sliced;
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        var title = Element("Title", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(500, 60)).GameObject.AddComponent<Text>();
        title.Content = "Bonus <color=#ffcc00>200</color> <color=#fffffff> X 1x </color>";
        title.ShadowColor = Color.Black;
        var ring = Element("Ring", panel.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(120, 120)).GameObject.AddComponent<Image>();
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        var slider = Element("Bar", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(400, 30)).GameObject.AddComponent<Slider>();
        slider.FillRect = Element("Fill", slider.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        MakeButton("Next", new Vector2(1, 0), new Vector2(-80, 40), new Vector2(140, 60), panel.Transform);
        Input.SetPointer(false, new Vector2(900, 600));

        var frame = 0;
        // Changes something for each stage in every frame: the ring's fill, the slider's value and
        // the pointer, which is down for ten frames and up for ten. The pointer also crosses the
        // button: at frame 195 it is at (795, 555), inside the button's x 790 to 930 and y 540 to
        // 600.
        void Step()
        {
            frame++;
            ring.FillAmount = (frame % 100) / 100f;
            slider.Value = (frame % 50) / 50f;
            Input.SetPointer(frame % 20 < 10, new Vector2(600 + (frame % 300), 360 + (frame % 200)));
            Frames(1);
            Events.BuildDrawList(ApproximateFontMetrics.Instance);
        }
        // Warm-up outside the measurement, so buffers that grow on first use and one-time work are
        // not counted as per-frame allocations.
        for (var i = 0; i < 60; i++)
            Step();
        Assert.Equal(0, Allocations.LeastOf(3, () =>
        {
            for (var i = 0; i < 200; i++)
                Step();
        }));
        // Makes sure the page was really drawn; an empty draw list would allocate nothing too.
        Assert.True(Events.DrawList.Count > 10);
    }
}
