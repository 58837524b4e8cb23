using System.Numerics;
using RampFling.Engine.Input;

namespace RampFling.Engine.Tests.Input;

public class InputSystemTests : EngineTest
{
    private readonly ScriptedInput script = new();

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

    [Fact]
    public void A_tap_shorter_than_a_frame_still_counts()
    {
        var tap = new TapOnce();
        Engine.Input.Backend = tap;
        Frames(1);
        Assert.True(In.PointerDown && In.PointerHeld);
        Frames(1);
        Assert.True(In.PointerUp);
    }

    private sealed class TapOnce : IInputBackend
    {
        private int frame;

        public void Read(InputSnapshot snapshot)
        {
            snapshot.Clear();
            snapshot.PointerPressed = frame++ == 0;
        }
    }
}
