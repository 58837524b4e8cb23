/*
 * Checks moving focus by keyboard and gamepad, pressing the focused button, and what keeps or ends
 * focus. Make builds buttons that record their names in a shared list when clicked, and Tap sends
 * one key, steps a frame and returns the name of the focused object, so a run of taps reads as a
 * list of names.
 */
using System.Numerics;
using RampFling.Engine.Input;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

namespace RampFling.Engine.Tests.UI;

public class FocusTests : UITest
{
    /// <summary>
    /// Names in click order. The test runner creates a new instance for each test, so the list
    /// starts empty.
    /// </summary>
    private readonly List<string> clicks = [];

    private Button Make(string name, Vector2 position, Transform? parent = null)
    {
        var b = MakeButton(name, new Vector2(0.5f), position, new Vector2(160, 80), parent);
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Shift is set before the frame in which the key is read and let go afterwards, so it cannot
    /// leak into the next tap.
    /// </summary>
    private string Tap(Key key, bool shift = false)
    {
        Input.SetKey(Key.LeftShift, shift);
        Input.TapKey(key);
        Frames(1);
        Input.SetKey(Key.LeftShift, false);
        return Events.Focused?.GameObject.Name ?? "none";
    }

    [Fact]
    public void Tab_walks_the_buttons_arrows_go_the_nearest_way_and_enter_or_pad_a_presses_the_focused_one()
    {
        Make("Left", new Vector2(-300, 0));
        Make("Middle", Vector2.Zero);
        Make("Right", new Vector2(300, 0));
        Make("Below", new Vector2(20, -200));
        Frames(1);
        Assert.Null(Events.Focused);

        // The array is filled left to right, each tap moving on from the last. The fifth Tab wraps
        // from Below to Left, and Shift+Tab wraps back.
        Assert.Equal(["Left", "Middle", "Right", "Below", "Left", "Below"],
            new[] { Tap(Key.Tab), Tap(Key.Tab), Tap(Key.Tab), Tap(Key.Tab), Tap(Key.Tab), Tap(Key.Tab, shift: true) });
        // Starts from Below, whose nearest button upwards is Middle, only 20 units to the side.
        // The last Up finds nothing above and leaves focus in place.
        Assert.Equal(["Middle", "Right", "Middle", "Middle"],
            new[] { Tap(Key.Up), Tap(Key.Right), Tap(Key.GamepadLeft), Tap(Key.Up) });

        Tap(Key.Enter);
        Tap(Key.Down);
        Tap(Key.GamepadA);
        Assert.Equal(["Middle", "Below"], clicks);
        // With Alt held, Enter must not press the focused button, so the count stays at 2.
        Input.SetKey(Key.LeftAlt, true);
        Tap(Key.Enter);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_button_behind_a_backdrop_never_takes_focus_the_focused_one_is_outlined_and_a_pointer_press_ends_focus()
    {
        var behind = Make("Behind", new Vector2(-300, 0));
        var popup = Element("Popup", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Fills the canvas above the first button. Its image is fully transparent but still covers
        // what lies behind.
        popup.Stretch();
        popup.GameObject.AddComponent<Image>().Color = Color.Clear;
        var front = Make("Front", new Vector2(300, 0), popup.Transform);
        Frames(1);
        Assert.Equal("Front", Tap(Key.Tab));
        Assert.Equal("Front", Tap(Key.Tab));
        Assert.False(behind.IsFocused);

        Events.BuildDrawList(ApproximateFontMetrics.Instance);
        var outline = 0;
        foreach (var c in Events.DrawList.Commands)
            outline += c.Color == UISystem.FocusColor ? 1 : 0;
        // One draw command for each side of the outline.
        Assert.Equal(4, outline);

        // Lands on the backdrop, away from both buttons: pressing anywhere with the pointer drops
        // focus.
        Input.Tap(new Vector2(10, 10));
        Frames(1);
        Assert.Null(Events.Focused);
        Assert.False(front.IsFocused);
    }
}
