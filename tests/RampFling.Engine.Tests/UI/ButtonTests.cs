/*
 * Drives buttons and other widgets with scripted pointer input and checks clicks, tints and
 * whether the pointer counts as over the UI. Each test builds its widgets, queues or sets input,
 * and then steps frames, because input takes effect only as frames run. Pointer positions are
 * window pixels with y growing downwards, while widget offsets are canvas units from an anchor
 * with y growing upwards. At the 1280 × 720 window these tests start from, one unit is one pixel,
 * so an offset of (-300, 0) from the centre is window point (340, 360).
 */
using System.Numerics;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

namespace RampFling.Engine.Tests.UI;

public class ButtonTests : UITest
{
    /// <summary>
    /// The 300 × 120 button centred in the window covers x 490 to 790 and y 300 to 420, so the
    /// first two points hit it and the third lies 180 pixels below its edge.
    /// </summary>
    private static readonly Vector2 Inside = new(640, 360);
    private static readonly Vector2 AlsoInside = new(700, 380);
    private static readonly Vector2 Outside = new(640, 600);

    public static TheoryData<string, float, float, float, float, int> Presses => new()
    {
        { "press and release inside", Inside.X, Inside.Y, AlsoInside.X, AlsoInside.Y, 1 },
        { "released outside", Inside.X, Inside.Y, Outside.X, Outside.Y, 0 },
        { "pressed outside, released inside", Outside.X, Outside.Y, Inside.X, Inside.Y, 0 },
    };

    /// <summary>
    /// A click needs both ends of the press on the button. The first row also shows that moving
    /// within the button between press and release does not cancel the click.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void Clicks_only_on_release_over_the_button_it_was_pressed_on(string why, float px, float py, float rx, float ry, int clicks)
    {
        var button = MakeButton("Play", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 120));
        var count = 0;
        button.OnClick.AddListener(() => count++);
        PressMoveRelease(new Vector2(px, py), new Vector2(rx, ry));
        Assert.True(clicks == count, why);
    }

    [Theory]
    [InlineData("tap within one frame on the button", 1)]
    [InlineData("tap within one frame beside the button", 0)]
    [InlineData("press and release in two frames", 1)]
    [InlineData("pressed on the button, moved off over frames, released", 0)]
    public void A_press_released_before_the_next_frame_is_a_click_where_it_landed(string how, int clicks)
    {
        var button = MakeButton("Play", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 120));
        var count = 0;
        button.OnClick.AddListener(() => count++);
        // Each call only queues the gesture; the frames stepped below play it. The last arm is the
        // drag off the button, whose four frames fit within the six that follow.
        _ = how switch
        {
            "tap within one frame on the button" => Input.Tap(Inside),
            "tap within one frame beside the button" => Input.Tap(Outside),
            "press and release in two frames" => Input.Press(Inside, frames: 1),
            _ => Input.Drag(Inside, Outside, frames: 4),
        };
        Frames(6);
        Assert.True(clicks == count, $"{how}: {count} clicks");
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Click_fires_on_the_release_frame_and_a_label_inside_passes_the_press_to_its_button()
    {
        var button = MakeButton("Play", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 120));
        // The label covers the button's centre and is drawn over it, so the press lands on the
        // text first and has to reach the parent button.
        var label = Element("Label", button.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 60)).GameObject.AddComponent<Text>();
        label.Content = "PLAY";
        var count = 0;
        button.OnClick.AddListener(() => count++);

        // The pointer stays down for the three frames stepped next, so the button is pressed but
        // has not clicked. The fourth frame releases it and must deliver the click itself, not a
        // frame later.
        Input.Press(Inside, frames: 3);
        Frames(3);
        Assert.Equal(0, count);
        Assert.True(button.IsPressed);
        Assert.Equal(button.Colors.Pressed, button.CurrentTint);
        Frames(1);
        Assert.Equal(1, count);
        Assert.False(button.IsPressed);

        // Two queued presses on the same spot must stay separate clicks, taking the count from 1
        // to 3.
        Input.Press(Inside).Press(Inside);
        Frames(8);
        Assert.Equal(3, count);
    }

    [Fact]
    public void The_bot_presses_a_button_by_reference_or_by_canvas_point_at_any_window_size()
    {
        // Anchored to the top right corner, the button's centre is (640 - 70, 360 - 70) = (570,
        // 290) in canvas units from the middle, which is the point pressed below.
        var corner = MakeButton("Settings", new Vector2(1, 1), new Vector2(-70, -70), new Vector2(100, 100));
        var clicks = 0;
        corner.OnClick.AddListener(() => clicks++);
        Engine.Input.Backend = Input;
        // The larger window scales the canvas by 1.5 and puts the button's centre at window point
        // (1815, 105). A bot that took canvas units for pixels would miss it.
        RampFling.Engine.Rendering.Screen.SetSize(1920, 1080);
        Frames(1);
        // The click by reference and the press at (570, 290) both hit the button; the press at the
        // canvas centre hits nothing, hence two clicks from three gestures.
        Input.Click(corner).PressAtCanvas(Canvas, new Vector2(570, 290)).PressAtCanvas(Canvas, new Vector2(0, 0));
        Frames(10);
        Assert.Equal(2, clicks);
        Assert.True(Input.IsIdle);
    }

    [Fact]
    public void A_locked_button_neither_clicks_nor_tints_as_hovered()
    {
        var plain = MakeButton("Plain", new Vector2(0.5f), new Vector2(-300, 0), new Vector2(200, 100));
        var grouped = MakeButton("Grouped", new Vector2(0.5f), new Vector2(300, 0), new Vector2(200, 100));
        // Locks the second button through a group on its own object while its own Interactable is
        // left alone, so both ways of locking are covered.
        var group = grouped.GameObject.AddComponent<CanvasGroup>();
        plain.Interactable = false;
        group.Interactable = false;
        var clicks = 0;
        plain.OnClick.AddListener(() => clicks++);
        grouped.OnClick.AddListener(() => clicks++);

        // The buttons' centres are at x 640 - 300 = 340 and 640 + 300 = 940. The second press
        // leaves the pointer resting on the grouped button, so its tint check below shows that
        // disabled wins over hovered.
        PressMoveRelease(new Vector2(340, 360), new Vector2(340, 360));
        PressMoveRelease(new Vector2(940, 360), new Vector2(940, 360));
        Assert.Equal(0, clicks);
        Assert.Equal(plain.Colors.Disabled, plain.CurrentTint);
        Assert.Equal(grouped.Colors.Disabled, grouped.CurrentTint);

        // Unlocking the group is enough to bring back hover and clicks. The plain button stays
        // locked, so the shared count can rise only through the grouped one.
        group.Interactable = true;
        Input.MoveTo(new Vector2(940, 360));
        Frames(2);
        Assert.Equal(grouped.Colors.Highlighted, grouped.CurrentTint);
        PressMoveRelease(new Vector2(940, 360), new Vector2(940, 360));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var button = MakeButton("Play", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 120));
        var errors = new List<string>();
        // Listens only around the press. Record is a named local function so that the same handler
        // can be removed afterwards from this event, which outlives the test's button.
        Log.MessageLogged += Record;
        var ran = false;
        // The throwing listener is added first, so the second one runs only if the exception is
        // caught per listener and not around the whole list.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran = true);
        PressMoveRelease(Inside, Inside);
        Log.MessageLogged -= Record;
        Assert.True(ran);
        Assert.Contains(errors, e => e.Contains("boom", StringComparison.Ordinal));

        void Record(LogLevel level, string message) => errors.Add(message);
    }
}

/// <summary>
/// Checks the queries that tell UI input from input meant for the scene behind it, both for the
/// pointer's current position and for where a held press began.
/// </summary>
public class PointerOverUITests : UITest
{
    [Fact]
    public void Over_a_widget_is_true_and_over_the_3d_view_false()
    {
        // Anchored top left with offset (60, -60), the button is centred on window point (60, 60).
        MakeButton("Pause", new Vector2(0, 1), new Vector2(60, -60), new Vector2(80, 80));
        Input.MoveTo(new Vector2(60, 60));
        Frames(2);
        Assert.True(Events.IsPointerOverUI());
        Input.MoveTo(new Vector2(640, 500));
        Frames(2);
        Assert.False(Events.IsPointerOverUI());
    }

    [Fact]
    public void Graphics_that_do_not_catch_the_pointer_are_not_UI_under_it()
    {
        var label = Element("Hint", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 100)).GameObject.AddComponent<Text>();
        var faded = Element("Faded", Canvas.Transform, new Vector2(0.5f), new Vector2(0, 200), new Vector2(400, 100));
        faded.GameObject.AddComponent<Image>();
        var group = faded.GameObject.AddComponent<CanvasGroup>();
        var hidden = MakeButton("Hidden", new Vector2(0.5f), new Vector2(0, -200), new Vector2(400, 100));
        Input.MoveTo(new Vector2(640, 360));
        Frames(2);
        // Confirms that the label catches the pointer by default, so the later false result comes
        // from the switches below.
        Assert.True(Events.IsPointerOverUI());

        // Three ways to stop catching the pointer: the graphic's own flag, a group that does not
        // block, and an inactive object.
        label.RaycastTarget = false;
        group.BlocksRaycasts = false;
        hidden.GameObject.SetActive(false);
        // The centres of the label, the faded image and the hidden button: offsets of 0, 200 and
        // -200 upwards are y 360, 160 and 560 downwards.
        foreach (var y in new[] { 360f, 160f, 560f })
        {
            Input.MoveTo(new Vector2(640, y));
            Frames(2);
            Assert.False(Events.IsPointerOverUI(), $"at y {y}");
        }
    }

    [Fact]
    public void A_press_that_began_on_a_button_is_remembered_while_held()
    {
        MakeButton("Shop", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        Input.SetPointer(true, new Vector2(640, 360));
        Frames(1);
        // Still held, the pointer moves well below the button, which ends at y 410. The start of
        // the press is remembered while the current position is no longer over UI.
        Input.SetPointer(true, new Vector2(640, 650));
        Frames(1);
        Assert.True(Events.PressStartedOverUI);
        Assert.False(Events.IsPointerOverUI());
    }
}
