/*
 * Checks that layout is redone exactly where it is needed. One test makes a single change after a
 * settled frame and looks for it one frame later, another counts laid out elements while nothing
 * in the UI changes, and the last runs long mixes of changes and compares each partial layout with
 * a full one. They rely on Events.ElementsLaidOut, a running total that is compared before and
 * after, and on Snapshot, which turns the layout's results into comparable text.
 */
using System.Numerics;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

namespace RampFling.Engine.Tests.UI;

/// <summary>
/// The layout runs only when something it reads changed: every kind of change made after a settled frame
/// must show in the next frame's hit tests and placements, and a frame with no change must not lay out.
/// </summary>
public class LayoutChangeTests : UITest
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Each name selects a case in the switch below, and a name without a case throws.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "transform moved", "size changed", "anchors changed", "pivot changed", "stretched", "parent resized",
        "reparented", "sibling order", "window resized", "reference resolution", "group blocks", "graphic added",
        "child switched on", "parent switched on", "slider fill assigned", "group swapped for a graphic",
    ];

    /// <summary>
    /// Each case makes its change and stores a check in shows, which is run only after the one
    /// frame stepped at the end. Cases that need their own setup step a frame first, so that the
    /// change under test is the only one pending.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_a_settled_frame_shows_in_the_next_frame(string change)
    {
        var panel = Element("Panel", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        var box = Element("Box", panel.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        box.GameObject.AddComponent<Image>();
        // Lies over the box and comes later in the hierarchy, so it is the one found at the centre
        // until a case changes that.
        var other = Element("Other", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        other.GameObject.AddComponent<Image>();
        var fill = Element("Fill", box.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var slider = box.GameObject.AddComponent<Slider>();
        slider.Value = 0.5f;
        Frames(3);
        // Captured by the checks below as a variable, so a case that settles a new starting
        // position must assign it again. Checks ask for one pixel less than the expected shift,
        // leaving room for rounding.
        var centreBefore = box.ScreenCenter;
        Assert.Same(other.GameObject.GetComponent<Image>(), Events.Raycast(Centre));

        Func<bool> shows;
        switch (change)
        {
            case "transform moved":
                box.Transform.LocalPosition += new Vector3(50, 0, 0);
                shows = () => box.ScreenCenter.X > centreBefore.X + 49;
                break;
            case "size changed":
                box.SizeDelta = new Vector2(300, 100);
                other.GameObject.SetActive(false);
                // The box now reaches 150 from the centre instead of 50, so a point 120 away hits
                // it.
                shows = () => Events.Raycast(Centre + new Vector2(120, 0)) is not null;
                break;
            case "anchors changed":
                // Moves the anchor from the middle to the right edge of the 400 wide panel, a
                // shift of 200.
                box.AnchorMin = box.AnchorMax = new Vector2(1, 0.5f);
                shows = () => box.ScreenCenter.X > centreBefore.X + 199;
                break;
            case "pivot changed":
                // With the pivot on its left edge, the box starts at the anchor, which puts its
                // centre half its width, 50, to the right.
                box.Pivot = new Vector2(0, 0.5f);
                box.AnchoredPosition = Vector2.Zero;
                shows = () => box.ScreenCenter.X > centreBefore.X + 49;
                break;
            case "stretched":
                box.Stretch();
                other.GameObject.SetActive(false);
                // The box now fills the panel, which reaches 200 from the centre.
                shows = () => Events.Raycast(Centre + new Vector2(190, 0)) is not null;
                break;
            case "parent resized":
                // Pinned to the panel's right edge, the box moves when only its parent is resized:
                // growing from 400 to 600 pushes that edge out by 100. The box itself is untouched
                // after the settling frame.
                box.AnchorMin = box.AnchorMax = new Vector2(1, 0.5f);
                Frames(1);
                centreBefore = box.ScreenCenter;
                panel.SizeDelta = new Vector2(600, 200);
                shows = () => box.ScreenCenter.X > centreBefore.X + 99;
                break;
            case "reparented":
                // The new parent's centre is at x 1280 - 100 = 1180, and the box keeps its zero
                // offset from its parent, so it must land beyond 1000.
                var right = Element("Right", Canvas.Transform, new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(100, 100));
                Frames(1);
                box.Transform.SetParent(right.Transform, false);
                shows = () => box.ScreenCenter.X > 1000;
                break;
            case "sibling order":
                // The box's panel drawn last is the one the pointer finds first.
                other.Transform.SetAsFirstSibling();
                shows = () => Events.Raycast(Centre) == box.GameObject.GetComponent<Image>();
                break;
            case "window resized":
                Screen.SetSize(1920, 1080);
                shows = () => Math.Abs(box.ScreenCenter.X - 960) < 1;
                break;
            case "reference resolution":
                // A centred box would stay put under any scale, so it is first moved 100 units
                // off. Halving the reference resolution doubles the scale, and those 100 units
                // become 200 pixels.
                box.AnchoredPosition = new Vector2(100, 0);
                Frames(1);
                centreBefore = box.ScreenCenter;
                Canvas.ReferenceResolution = new Vector2(640, 360);
                shows = () => box.ScreenCenter.X > centreBefore.X + 99;
                break;
            case "group blocks":
                // The group is added and switched off in a settled frame first, so the change
                // under test is only a property set on a component already known to the layout.
                other.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                Frames(1);
                Assert.Same(box.GameObject.GetComponent<Image>(), Events.Raycast(Centre));
                other.GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
                shows = () => Events.Raycast(Centre) == other.GameObject.GetComponent<Image>();
                break;
            case "graphic added":
                var cover = Element("Cover", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
                cover.Stretch();
                Frames(1);
                // Stretched but without a graphic, the element covers nothing yet, so the later
                // true can come only from the added image.
                Assert.False(Events.IsScreenCovered);
                cover.GameObject.AddComponent<Image>();
                shows = () => Events.IsScreenCovered;
                break;
            case "child switched on":
                var late = Element("Late", Canvas.Transform, new Vector2(0.5f), new Vector2(300, 0), new Vector2(100, 100));
                late.GameObject.AddComponent<Image>();
                // Passes a frame while inactive, so that it is switching on, not creation, that
                // has to trigger the layout.
                late.GameObject.SetActive(false);
                Frames(1);
                late.GameObject.SetActive(true);
                shows = () => Events.Raycast(Centre + new Vector2(300, 0)) == late.GameObject.GetComponent<Image>();
                break;
            case "parent switched on":
                // A non-UI object above the canvas: switching it off and on takes the canvas away and back.
                var holder = new GameObject("Holder");
                var second = new GameObject("Second", holder.Transform).AddComponent<Canvas>();
                var top = Element("Top", second.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
                top.GameObject.AddComponent<Image>();
                holder.SetActive(false);
                Frames(1);
                Assert.Same(other.GameObject.GetComponent<Image>(), Events.Raycast(Centre));
                holder.SetActive(true);
                shows = () => Events.Raycast(Centre) == top.GameObject.GetComponent<Image>();
                break;
            case "slider fill assigned":
                slider.FillRect = fill;
                shows = () => fill.AnchorMax.X == 0.5f;
                break;
            case "group swapped for a graphic":
                // As many components as before: the element must still see the new graphic.
                var swap = Element("Swap", Canvas.Transform, new Vector2(0.5f), new Vector2(-300, 0), new Vector2(100, 100));
                swap.GameObject.AddComponent<CanvasGroup>();
                Frames(1);
                Assert.Null(Events.Raycast(Centre - new Vector2(300, 0)));
                Component.Destroy(swap.GameObject.GetComponent<CanvasGroup>());
                var added = swap.GameObject.AddComponent<Image>();
                shows = () => Events.Raycast(Centre - new Vector2(300, 0)) == added;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change));
        }

        Frames(1);
        Assert.True(shows(), change);
    }

    [Fact]
    public void A_frame_with_no_change_does_not_lay_out_and_a_tween_on_the_ui_does()
    {
        var box = Element("Box", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        box.GameObject.AddComponent<Image>();
        Frames(2);
        // The running total after things have settled; any layout work in the frames below would
        // raise it.
        var laidOut = Events.ElementsLaidOut;

        // The world moving under the UI is no change to it.
        var prop = new GameObject("Prop");
        for (var i = 0; i < 5; i++)
        {
            prop.Transform.LocalPosition += Vector3.UnitX;
            Frames(1);
        }
        Events.BuildDrawList(ApproximateFontMetrics.Instance);
        Assert.Equal(laidOut, Events.ElementsLaidOut);

        // Doubling the scale makes the box reach 100 from the centre instead of 50, so the point
        // 90 away also proves that the new layout was used for hit testing.
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        Frames(1);
        Assert.NotEqual(laidOut, Events.ElementsLaidOut);
        Assert.NotNull(Events.Raycast(Centre + new Vector2(90, 0)));
    }

    [Fact]
    public void Laying_out_only_what_moved_places_everything_as_a_whole_layout_would()
    {
        // Two pages: a faded one with a clipped list and a slider, and one with a full-window backdrop.
        var pageA = Element("PageA", Canvas.Transform, new Vector2(0.5f), new Vector2(-200, 0), new Vector2(500, 600));
        var groupA = pageA.GameObject.AddComponent<CanvasGroup>();
        var view = Element("View", pageA.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        view.GameObject.AddComponent<RectMask>();
        var rows = new List<RectTransform>();
        var labels = new List<RectTransform>();
        for (var i = 0; i < 4; i++)
        {
            // Rows are 80 high at a spacing of 90, starting flush with the top of the view. The
            // fourth spans 270 to 350 below the top of a 300 high view, so the mask cuts through
            // it.
            rows.Add(Element("Row" + i, view.Transform, new Vector2(0.5f, 1), new Vector2(0, -40 - (i * 90)), new Vector2(380, 80)));
            rows[^1].GameObject.AddComponent<Image>();
            labels.Add(Element("Label" + i, rows[^1].Transform, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(100, 40)));
            labels[^1].GameObject.AddComponent<Image>();
        }
        var bar = Element("Bar", pageA.Transform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(400, 30));
        var fill = Element("Fill", bar.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        var pageB = Element("PageB", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        pageB.Stretch();
        var backdrop = pageB.GameObject.AddComponent<Image>();
        // Centred on (940, 560) and 160 × 60, so unturned it covers the resting pointer, which is
        // 65 to the right of its centre.
        var pop = MakeButton("Pop", new Vector2(0.5f), new Vector2(300, -200), new Vector2(160, 60), pageB.Transform);
        // Resting where the turning button sweeps past it.
        var pointer = new Vector2(1005, 560);
        Input.SetPointer(false, pointer);
        Frames(2);
        // Taken once, since the moves change elements but never add or remove any.
        var all = Canvas.GetComponentsInChildren<RectTransform>(true);
        var targets = new HashSet<string>();

        // Each entry changes one kind of layout input, with values derived from the frame number
        // so that runs repeat exactly. Turning the button by 0.5 at frame 5 lifts its edge off the
        // pointer: 65 × sin 0.5 is about 31, more than its half height of 30.
        var moves = new Action<int>[]
        {
            f => rows[f % 4].Transform.LocalPosition += new Vector3(3, -2, 0),
            f => labels[(f + 1) % 4].Transform.LocalScale = new Vector3(1 + (0.05f * (f % 5)), 1, 1),
            f => view.AnchoredPosition = new Vector2(0, -8 * (f % 7)),
            f => groupA.Alpha = 0.1f * (f % 10),
            f => slider.Value = 0.07f * (f % 14),
            f => pop.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f * f),
            f => pageA.SizeDelta = new Vector2(500 + (10 * (f % 3)), 600),
            f => backdrop.RaycastTarget = f % 2 == 0,
            f => groupA.BlocksRaycasts = f % 3 != 0,
            f => groupA.Interactable = f % 4 != 1,
            f => view.Pivot = new Vector2(0.5f, 0.4f + (0.05f * (f % 4))),
        };
        // Every fourth frame makes a second change before the layout runs, so that changes in
        // different branches meet. At f = 4 that is entry 4, the slider, and entry 28 % 11 = 6,
        // the page's size.
        void Move(int f)
        {
            moves[f % moves.Length](f);
            if (f % 4 == 0)
                moves[(f * 7) % moves.Length](f + 3);
            Frames(1);
        }

        // What the pointer rests on, found again only where something moved under it.
        for (var f = 0; f < 60; f++)
        {
            Move(f);
            // The raycast searches afresh, while the pointer's target is carried over between
            // frames, so a missed update shows as a difference.
            Assert.Same(Events.Raycast(pointer), Events.PointerTarget);
            targets.Add(Events.PointerTarget?.GameObject.Name ?? "none");
        }
        // Every element placed as a whole layout places it.
        for (var f = 0; f < 60; f++)
        {
            Move(f);
            // Must be taken before the next two lines, which mark everything changed and lay it
            // out again, overwriting the partial result. Each round therefore starts from a full
            // layout.
            var partial = Snapshot(all);
            Events.MarkChanged();
            Events.Layout();
            Assert.Equal(Snapshot(all), partial);
        }

        // Had the pointer stayed on one thing throughout, the first loop would have tested no
        // change of target.
        Assert.True(targets.Count >= 2, string.Join(", ", targets));

        // A label moved deep in one page lays out that label, not every page.
        var before = Events.ElementsLaidOut;
        labels[2].Transform.LocalPosition += new Vector3(5, 0, 0);
        Frames(1);
        // The label has no children and the layout was settled just before, so exactly one element
        // is due.
        Assert.Equal(1, Events.ElementsLaidOut - before);
    }

    /// <summary>
    /// One line of text per element, then whether the screen is covered, then what a raycast finds
    /// at 9 × 7 points across the window, including its edges. Comparing text means placements must
    /// match exactly, and a failure names the element or point. A point that hits nothing gives an
    /// empty name.
    /// </summary>
    private List<string> Snapshot(RectTransform[] all)
    {
        var list = all.Select(rt => $"{rt.GameObject.Name} {rt.ToScreen} {rt.Alpha} {rt.GroupInteractable} {rt.BlocksRaycasts} {rt.Clip} {rt.LaidOutRect}").ToList();
        list.Add($"covered {Events.IsScreenCovered}");
        for (var x = 0; x <= 1280; x += 160)
        {
            for (var y = 0; y <= 720; y += 120)
                list.Add($"{x},{y} {Events.Raycast(new Vector2(x, y))?.GameObject.Name}");
        }
        return list;
    }
}
