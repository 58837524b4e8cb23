using System.Numerics;
using RampFling.Engine.UI;

namespace RampFling.Engine.Input;

/// <summary>
/// The player's input for this frame, read once at the frame's start from <see cref="Backend"/>. The
/// "finger" is the game's one control: the mouse button or a touch, Space, or the gamepad's A button.
/// The back key is Escape or the gamepad's B. After reading, it hands the pointer to the engine's UI.
/// </summary>
public sealed partial class InputSystem
{
    private readonly GameEngine engine;
    private readonly InputSnapshot snapshot = new();
    private readonly bool[] held = new bool[InputSnapshot.KeyCount];
    private readonly bool[] previous = new bool[InputSnapshot.KeyCount];
    private readonly bool[] pressed = new bool[InputSnapshot.KeyCount];
    private readonly bool[] released = new bool[InputSnapshot.KeyCount];
    private bool keysActive;
    private bool pointerWasHeld;
    private bool fingerWasHeld;

    public InputSystem(GameEngine engine)
    {
        this.engine = engine;
    }

    public static InputSystem Current => GameEngine.RequireCurrent().Input;

    /// <summary>Where input comes from. Default value: <see cref="NullInputBackend"/>; the window installs its own.</summary>
    public IInputBackend Backend { get; set; } = NullInputBackend.Instance;

    /// <summary>Window pixels from the top-left corner, Y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>
    /// The pointer went down this frame. With <see cref="PointerUp"/> also set and <see cref="PointerHeld"/> not,
    /// it went down and up again within the frame: a tap too quick to be seen held.
    /// </summary>
    public bool PointerDown { get; private set; }

    /// <summary>
    /// The pointer came up this frame. With <see cref="PointerDown"/> and <see cref="PointerHeld"/> also set, the
    /// last press ended and a new one began within the frame.
    /// </summary>
    public bool PointerUp { get; private set; }

    public int TouchCount { get; private set; }

    /// <summary>Wheel notches this frame.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>The game's finger: pointer, Space or gamepad A held.</summary>
    public bool FingerHeld { get; private set; }

    /// <summary>The finger went down this frame; with <see cref="FingerUp"/> and not held, a tap within the frame.</summary>
    public bool FingerDown { get; private set; }

    public bool FingerUp { get; private set; }

    /// <summary>The finger now (or last) comes from a key or a pad button, not the pointer: it has no place on the screen.</summary>
    public bool FingerFromKey { get; private set; }

    /// <summary>The device's back key went down this frame: Escape or gamepad B.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetKeyDown(Key.GamepadB);

    /// <summary>F11, or Enter with Alt held, went down this frame; the window toggles fullscreen.</summary>
    public bool FullscreenToggleRequested =>
        GetKeyDown(Key.F11) || (GetKeyDown(Key.Enter) && (GetKey(Key.LeftAlt) || GetKey(Key.RightAlt)));

    /// <summary>Held now.</summary>
    public bool GetKey(Key key) => held[(int)key];

    /// <summary>Went down this frame.</summary>
    public bool GetKeyDown(Key key) => pressed[(int)key];

    /// <summary>Came up this frame; a key tapped within the frame went both down and up.</summary>
    public bool GetKeyUp(Key key) => released[(int)key];

    internal void Update()
    {
        Backend.Read(snapshot);
        // No key down, pressed or let go, now or last frame: every key state stays clear.
        if (snapshot.AnyKey || keysActive)
        {
            Array.Copy(held, previous, held.Length);
            keysActive = false;
            for (var i = 0; i < held.Length; i++)
            {
                held[i] = snapshot.Held[i];
                pressed[i] = (held[i] && !previous[i]) || snapshot.Pressed[i];
                // A key pressed and already let go by now went up as well, whether or not the source said so.
                released[i] = (previous[i] && !held[i]) || snapshot.Released[i] || (pressed[i] && !held[i]);
                keysActive |= held[i] || pressed[i] || released[i];
            }
        }
        PointerPosition = snapshot.PointerPosition;
        TouchCount = snapshot.TouchCount;
        ScrollDelta = snapshot.Scroll;
        PointerHeld = snapshot.PointerHeld;
        PointerDown = (PointerHeld && !pointerWasHeld) || snapshot.PointerPressed;
        PointerUp = (!PointerHeld && pointerWasHeld) || snapshot.PointerReleased || (PointerDown && !PointerHeld);
        pointerWasHeld = PointerHeld;

        var keyHeld = held[(int)Key.Space] || held[(int)Key.GamepadA];
        var keyTapped = pressed[(int)Key.Space] || pressed[(int)Key.GamepadA];
        if (PointerHeld || PointerDown || PointerUp)
            FingerFromKey = false;
        else if (keyHeld || keyTapped)
            FingerFromKey = true;
        FingerHeld = PointerHeld || keyHeld;
        // The finger is one control whatever holds it: edges only where the whole finger changes, and a press
        // released within the frame is a tap, down and up in the same frame.
        FingerDown = !fingerWasHeld && (FingerHeld || PointerDown || keyTapped);
        FingerUp = fingerWasHeld ? !FingerHeld : FingerDown && !FingerHeld;
        fingerWasHeld = FingerHeld;

        engine.UI.RoutePointer(this);
    }
}
