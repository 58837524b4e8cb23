using System.Numerics;

namespace RampFling.Engine.Input;

/// <summary>What an input source saw since the last frame. Reused every frame; sources overwrite it.</summary>
public sealed class InputSnapshot
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>The main pointer (left mouse button or first touch) is down.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The pointer went down at some moment since the last frame, even if it is up again now (a quick tap).</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The pointer came up at some moment since the last frame, even if it is down again now.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Window pixels from the top-left corner, Y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Fingers on a touch screen; 0 with a mouse.</summary>
    public int TouchCount { get; set; }

    /// <summary>Wheel notches since the last frame, positive away from the player.</summary>
    public float Scroll { get; set; }

    internal bool[] Held { get; } = new bool[KeyCount];

    internal bool[] Pressed { get; } = new bool[KeyCount];

    internal bool[] Released { get; } = new bool[KeyCount];

    /// <summary>Some key is held or went down or up; without one the key arrays are all clear.</summary>
    internal bool AnyKey { get; private set; }

    /// <summary>
    /// A key's state now and its edges since the last frame. A key pressed and let go between two frames is
    /// <paramref name="held"/> false with both edges set.
    /// </summary>
    public void SetKey(Key key, bool held, bool pressedSinceLastFrame = false, bool releasedSinceLastFrame = false)
    {
        Held[(int)key] = held;
        Pressed[(int)key] = pressedSinceLastFrame;
        Released[(int)key] = releasedSinceLastFrame;
        AnyKey |= held || pressedSinceLastFrame || releasedSinceLastFrame;
    }

    public bool IsHeld(Key key) => Held[(int)key];

    public void Clear()
    {
        PointerHeld = false;
        PointerPressed = false;
        PointerReleased = false;
        TouchCount = 0;
        Scroll = 0;
        if (!AnyKey)
            return;
        AnyKey = false;
        Array.Clear(Held);
        Array.Clear(Pressed);
        Array.Clear(Released);
    }
}

/// <summary>Where input comes from: the window, a scripted source, or nothing.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="snapshot"/> with the state for the frame starting now.</summary>
    void Read(InputSnapshot snapshot);
}

/// <summary>Nothing is ever pressed: headless runs without a script.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public static NullInputBackend Instance { get; } = new();

    public void Read(InputSnapshot snapshot) => snapshot.Clear();
}
