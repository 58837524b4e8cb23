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

    public static TheoryData<string> Changes =>
    [
        "transform moved", "size changed", "anchors changed", "pivot changed", "stretched", "parent resized",
        "reparented", "sibling order", "window resized", "reference resolution", "group blocks", "graphic added",
        "child switched on", "parent switched on", "slider fill assigned",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_a_settled_frame_shows_in_the_next_frame(string change)
    {
        var panel = Element("Panel", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        var box = Element("Box", panel.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        box.GameObject.AddComponent<Image>();
        var other = Element("Other", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        other.GameObject.AddComponent<Image>();
        var fill = Element("Fill", box.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var slider = box.GameObject.AddComponent<Slider>();
        slider.Value = 0.5f;
        Frames(3);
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
                shows = () => Events.Raycast(Centre + new Vector2(120, 0)) is not null;
                break;
            case "anchors changed":
                box.AnchorMin = box.AnchorMax = new Vector2(1, 0.5f);
                shows = () => box.ScreenCenter.X > centreBefore.X + 199;
                break;
            case "pivot changed":
                box.Pivot = new Vector2(0, 0.5f);
                box.AnchoredPosition = Vector2.Zero;
                shows = () => box.ScreenCenter.X > centreBefore.X + 49;
                break;
            case "stretched":
                box.Stretch();
                other.GameObject.SetActive(false);
                shows = () => Events.Raycast(Centre + new Vector2(190, 0)) is not null;
                break;
            case "parent resized":
                box.AnchorMin = box.AnchorMax = new Vector2(1, 0.5f);
                Frames(1);
                centreBefore = box.ScreenCenter;
                panel.SizeDelta = new Vector2(600, 200);
                shows = () => box.ScreenCenter.X > centreBefore.X + 99;
                break;
            case "reparented":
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
                box.AnchoredPosition = new Vector2(100, 0);
                Frames(1);
                centreBefore = box.ScreenCenter;
                Canvas.ReferenceResolution = new Vector2(640, 360);
                shows = () => box.ScreenCenter.X > centreBefore.X + 99;
                break;
            case "group blocks":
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
                Assert.False(Events.IsScreenCovered);
                cover.GameObject.AddComponent<Image>();
                shows = () => Events.IsScreenCovered;
                break;
            case "child switched on":
                var late = Element("Late", Canvas.Transform, new Vector2(0.5f), new Vector2(300, 0), new Vector2(100, 100));
                late.GameObject.AddComponent<Image>();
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
        var stamp = box.LayoutStamp;

        // The world moving under the UI is no change to it.
        var prop = new GameObject("Prop");
        for (var i = 0; i < 5; i++)
        {
            prop.Transform.LocalPosition += Vector3.UnitX;
            Frames(1);
        }
        Events.BuildDrawList(ApproximateFontMetrics.Instance);
        Assert.Equal(stamp, box.LayoutStamp);

        box.Transform.LocalScale = new Vector3(2, 2, 1);
        Frames(1);
        Assert.NotEqual(stamp, box.LayoutStamp);
        Assert.NotNull(Events.Raycast(Centre + new Vector2(90, 0)));
    }
}
