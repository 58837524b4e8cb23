/*
 * Fills one input snapshot a frame from raylib's sampled state, topped up with events that the
 * sampling misses. Read takes the pointer first, then the keys, then the pad, using two tables
 * that pair engine keys with raylib's. It empties both MouseButtonEvents' counters and raylib's
 * queue of pressed keys, so it should run once a frame: a second call would not see those events
 * again.
 */
using RampFling.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RampFling.Raylib;

/// <summary>The window's mouse, touch, keyboard and first gamepad.</summary>
internal sealed class RaylibInput : IInputBackend
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    private static readonly (Key Key, GamepadButton Button)[] Pad =
    [
        (Key.GamepadA, GamepadButton.RightFaceDown),
        (Key.GamepadB, GamepadButton.RightFaceRight),
        (Key.GamepadX, GamepadButton.RightFaceLeft),
        (Key.GamepadY, GamepadButton.RightFaceUp),
        (Key.GamepadStart, GamepadButton.MiddleRight),
        (Key.GamepadUp, GamepadButton.LeftFaceUp),
        (Key.GamepadDown, GamepadButton.LeftFaceDown),
        (Key.GamepadLeft, GamepadButton.LeftFaceLeft),
        (Key.GamepadRight, GamepadButton.LeftFaceRight),
    ];

    // Keys raylib queued as pressed since the last frame, by raylib key code: its key state alone misses a key
    // pressed and let go between two frames.
    private readonly bool[] queued = new bool[512];

    public void Read(InputSnapshot s)
    {
        // Pad keys are written below only while a pad is available, so a reused snapshot has to be
        // emptied first.
        s.Clear();
        var touches = GetTouchPointCount();
        s.TouchCount = touches;
        // A touch takes precedence over the mouse, and only the first touch moves the pointer.
        s.PointerPosition = touches > 0 ? GetTouchPosition(0) : GetMousePosition();
        s.PointerHeld = touches > 0 || IsMouseButtonDown(MouseButton.Left);
        // A tap inside one frame gives (1, 1) and sets both pressed and released, though the
        // button is not held. Without the hook both counts stay 0 and raylib's state decides
        // alone.
        var (presses, releases) = MouseButtonEvents.Take();
        s.PointerPressed = presses > 0 || IsMouseButtonPressed(MouseButton.Left);
        s.PointerReleased = releases > 0 || IsMouseButtonReleased(MouseButton.Left);
        s.Scroll = GetMouseWheelMove();

        Array.Clear(queued);
        // Each call removes one code from raylib's queue; 0 means it is empty.
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            // The unsigned cast makes a negative code fail the same bounds check.
            if ((uint)code < (uint)queued.Length)
                queued[code] = true;
        }
        // The key code indexes queued directly, so a key added to the table must have a code below
        // 512.
        foreach (var (key, rl) in Keys)
            s.SetKey(key, IsKeyDown(rl), IsKeyPressed(rl) || queued[(int)rl], IsKeyReleased(rl));
        // The pad is sampled once a frame below raylib too: a press shorter than a frame cannot be seen.
        if (IsGamepadAvailable(0))
        {
            foreach (var (key, button) in Pad)
                s.SetKey(key, IsGamepadButtonDown(0, button), IsGamepadButtonPressed(0, button), IsGamepadButtonReleased(0, button));
        }
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        };
        // These loops rely on both enums numbering their keys consecutively: i = 11 pairs F12 with
        // F12.
        for (var i = 0; i < 12; i++)
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (var i = 0; i < 26; i++)
            list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        return [.. list];
    }
}
