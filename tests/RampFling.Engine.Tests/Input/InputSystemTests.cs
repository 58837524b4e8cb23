/*
 * Drives the engine's input from a scripted backend and checks what InputSystem reports frame by
 * frame. A test queues presses, taps or key states on the script, then steps the engine; Record
 * steps one frame at a time and keeps a short string of the flags seen after each. Down and up
 * flags last a single frame, so stepping several frames before looking would miss them.
 */
using System.Numerics;
using RampFling.Engine.Input;

namespace RampFling.Engine.Tests.Input;

public class InputSystemTests : EngineTest
{
    private readonly ScriptedInput script = new();

    /// <summary>
    /// The base constructor has already built the engine, so the backend can be replaced here
    /// before a test steps its first frame.
    /// </summary>
    public InputSystemTests()
    {
        Engine.Input.Backend = script;
    }

    private InputSystem In => Engine.Input;

    private List<string> Record(int frames, Func<InputSystem, string> probe)
    {
        var seen = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            Frames(1);
            seen.Add(probe(In));
        }
        return seen;
    }

    [Fact]
    public void A_scripted_press_goes_down_holds_and_comes_up_once()
    {
        // Three held frames put the release in frame 4, the wait fills frame 5, and the second
        // press lands in frame 6 with its release in frame 7.
        script.Press(new Vector2(100, 200), frames: 3).Wait(1).Press(new Vector2(5, 5), frames: 1);
        var seen = Record(7, i => $"{(i.PointerDown ? "D" : "")}{(i.PointerHeld ? "H" : "")}{(i.PointerUp ? "U" : "")}");
        Assert.Equal(["DH", "H", "H", "U", "", "DH", "U"], seen);
        Assert.Equal(new Vector2(5, 5), In.PointerPosition);
        Assert.True(script.IsIdle);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void Space_and_gamepad_A_hold_the_finger_like_the_pointer(Key key)
    {
        script.HoldKey(key, frames: 2);
        var seen = Record(4, i => $"{(i.FingerDown ? "D" : "")}{(i.FingerHeld ? "H" : "")}{(i.FingerUp ? "U" : "")}");
        Assert.Equal(["DH", "H", "U", ""], seen);
        script.SetPointer(true, Vector2.Zero);
        Frames(1);
        Assert.True(In.FingerHeld && In.PointerHeld);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadB)]
    public void The_back_key_is_pressed_for_one_frame_however_long_it_is_held(Key key)
    {
        script.HoldKey(key, frames: 5);
        var seen = Record(6, i => i.BackPressed ? "B" : "");
        Assert.Equal(["B", "", "", "", "", ""], seen);
    }

    [Fact]
    public void F11_or_alt_enter_asks_for_fullscreen_and_enter_alone_does_not()
    {
        // Without a count the key is held for one frame, as F11 coming up a frame after its press
        // shows below. The next step therefore releases Enter, and the later press is a new one.
        script.HoldKey(Key.Enter);
        Frames(1);
        Assert.False(In.FullscreenToggleRequested);
        Frames(1);
        script.SetKey(Key.LeftAlt, true);
        script.HoldKey(Key.Enter);
        Frames(1);
        Assert.True(In.FullscreenToggleRequested);
        script.SetKey(Key.LeftAlt, false);
        Frames(1);
        script.HoldKey(Key.F11);
        Frames(1);
        Assert.True(In.FullscreenToggleRequested);
        Assert.True(In.GetKeyDown(Key.F11) && In.GetKey(Key.F11));
        Frames(1);
        Assert.True(In.GetKeyUp(Key.F11));
    }

    [Theory]
    [InlineData(Key.Space, "finger")]
    [InlineData(Key.GamepadA, "finger")]
    [InlineData(Key.Escape, "back")]
    [InlineData(Key.GamepadB, "back")]
    public void A_key_pressed_and_let_go_between_two_frames_goes_down_and_up_in_one_frame(Key key, string role)
    {
        script.TapKey(key);
        var seen = Record(2, i => role == "back"
            ? (i.BackPressed ? "B" : "") + (i.GetKeyUp(key) ? "U" : "") + (i.GetKey(key) ? "H" : "")
            : (i.FingerDown ? "D" : "") + (i.FingerHeld ? "H" : "") + (i.FingerUp ? "U" : "") + (i.FingerFromKey ? "k" : ""));
        // A tapped key goes down and up without ever reading as held. FingerFromKey stays set in
        // the following frame, so it tells the source of the last finger press, not that a finger
        // is down.
        Assert.Equal(role == "back" ? ["BU", ""] : ["DUk", "k"], seen);
    }

    [Fact]
    public void A_pointer_tap_within_a_frame_is_down_and_up_but_never_held_and_a_finger_held_on_is_not_tapped_again()
    {
        script.Tap(new Vector2(10, 10));
        var seen = Record(2, i => $"{(i.PointerDown ? "D" : "")}{(i.PointerHeld ? "H" : "")}{(i.PointerUp ? "U" : "")}/{(i.FingerDown ? "D" : "")}{(i.FingerUp ? "U" : "")}");
        Assert.Equal(["DU/DU", "/"], seen);

        // Space holds the finger; a pointer tap meanwhile neither lifts nor presses it.
        script.SetKey(Key.Space, true);
        // This frame uses up the finger's own down flag, so a FingerDown seen after the tap could
        // come only from the tap.
        Frames(1);
        script.Tap(new Vector2(10, 10));
        Frames(1);
        Assert.True(In.PointerDown && In.PointerUp && In.FingerHeld && !In.FingerDown && !In.FingerUp);
    }
}
