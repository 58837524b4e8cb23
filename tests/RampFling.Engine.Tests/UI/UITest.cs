/*
 * Sets up a canvas and scripted pointer input for UI tests, on the engine that EngineTest
 * supplies. Derived tests create elements under Canvas, call Frames to run the layout, and drive
 * the pointer through Input.
 */
using System.Numerics;
using RampFling.Engine.Input;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

namespace RampFling.Engine.Tests.UI;

/// <summary>A headless engine with a canvas, scripted input and a window of a chosen size.</summary>
public abstract class UITest : EngineTest
{
    protected UITest()
    {
        // The screen size is fixed before the canvas exists, and one frame runs at the end, so a
        // test starts with a canvas already laid out at 1280 by 720.
        Screen.SetSize(1280, 720);
        Input = new ScriptedInput();
        Engine.Input.Backend = Input;
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Frames(1);
    }

    protected ScriptedInput Input { get; }

    protected Canvas Canvas { get; }

    protected UISystem Events => Engine.UI;

    protected static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Place(anchor, position, size);
        return rt;
    }

    protected Button MakeButton(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var rt = Element(name, parent ?? Canvas.Transform, anchor, position, size);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>Presses at a window pixel, moves to another, releases there.</summary>
    protected void PressMoveRelease(Vector2 press, Vector2 release)
    {
        // Each pointer state gets its own frame. Without the frames between them, the later state
        // would replace the earlier one before the engine had seen it.
        Input.SetPointer(true, press);
        Frames(1);
        Input.SetPointer(true, release);
        Frames(1);
        Input.SetPointer(false, release);
        Frames(1);
    }
}
