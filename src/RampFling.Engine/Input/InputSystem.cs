using System.Numerics;
using RampFling.Engine.UI;

namespace RampFling.Engine.Input;

/// <summary>
/// The player's input for this frame, read once at the frame's start from <see cref="Backend"/>. The
/// "finger" is the game's one control: the mouse button or a touch, Space, or the gamepad's A button.
/// The back key is Escape or the gamepad's B. After reading, the UI's event system handles the pointer.
/// </summary>
public sealed partial class InputSystem
{
    private readonly GameEngine engine;
    private readonly InputSnapshot snapshot = new();
    private readonly bool[] held = new bool[InputSnapshot.KeyCount];
    private readonly bool[] previous = new bool[InputSnapshot.KeyCount];
    private readonly bool[] pressed = new bool[InputSnapshot.KeyCount];
    private bool pointerWasHeld;
    private bool fingerWasHeld;

    public InputSystem(GameEngine engine)
    {
        this.engine = engine;
        Events = new EventSystem(engine);
    }

    public static InputSystem Current => GameEngine.RequireCurrent().Input;

    /// <summary>Where input comes from. Default value: <see cref="NullInputBackend"/>; the window installs its own.</summary>
    public IInputBackend Backend { get; set; } = NullInputBackend.Instance;

    /// <summary>The UI's pointer handling: hover, press, click, drag, and the pointer-over-UI test.</summary>
    public EventSystem Events { get; }

    /// <summary>Window pixels from the top-left corner, Y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer came up this frame.</summary>
    public bool PointerUp { get; private set; }

    public int TouchCount { get; private set; }

    /// <summary>Wheel notches this frame.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>The game's finger: pointer, Space or gamepad A held.</summary>
    public bool FingerHeld { get; private set; }

    public bool FingerDown { get; private set; }

    public bool FingerUp { get; private set; }

    /// <summary>The device's back key went down this frame: Escape or gamepad B.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetKeyDown(Key.GamepadB);

    /// <summary>F11, or Enter with Alt held, went down this frame; the window toggles fullscreen.</summary>
    public bool FullscreenToggleRequested =>
        GetKeyDown(Key.F11) || (GetKeyDown(Key.Enter) && (GetKey(Key.LeftAlt) || GetKey(Key.RightAlt)));

    /// <summary>Held now.</summary>
    public bool GetKey(Key key) => held[(int)key];

    /// <summary>Went down this frame.</summary>
    public bool GetKeyDown(Key key) => pressed[(int)key];

    /// <summary>Came up this frame.</summary>
    public bool GetKeyUp(Key key) => previous[(int)key] && !held[(int)key];

    internal void Update()
    {
        Backend.Read(snapshot);
        Array.Copy(held, previous, held.Length);
        for (var i = 0; i < held.Length; i++)
        {
            held[i] = snapshot.Held[i];
            pressed[i] = (held[i] && !previous[i]) || snapshot.Pressed[i];
        }
        PointerPosition = snapshot.PointerPosition;
        TouchCount = snapshot.TouchCount;
        ScrollDelta = snapshot.Scroll;
        // A tap shorter than a frame still counts as a press held for this one frame.
        PointerHeld = snapshot.PointerHeld || (snapshot.PointerPressed && !pointerWasHeld);
        PointerDown = PointerHeld && !pointerWasHeld;
        PointerUp = !PointerHeld && pointerWasHeld;
        pointerWasHeld = PointerHeld;

        FingerHeld = PointerHeld || held[(int)Key.Space] || held[(int)Key.GamepadA];
        FingerDown = FingerHeld && !fingerWasHeld;
        FingerUp = !FingerHeld && fingerWasHeld;
        fingerWasHeld = FingerHeld;

        Events.Process(this);
    }
}
