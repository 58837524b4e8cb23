using System.Numerics;
using RampFling.Engine.UI;

namespace RampFling.Engine.Input;

/// <summary>
/// Input played from a script, for tests and the bot. Queue steps (press here for N frames, hold a key,
/// drag, wait); each frame consumes one frame of the current step. With the queue empty, the held state
/// set by <see cref="SetPointer"/> and <see cref="SetKey"/> stays. A press is followed by one released frame
/// so two queued taps are two clicks.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly Queue<Step> steps = new();
    private readonly bool[] heldKeys = new bool[InputSnapshot.KeyCount];
    private int keysHeld;
    private Step? current;
    private int frameInStep;
    private Vector2 position;
    private bool pointerHeld;
    private float pendingScroll;

    /// <summary>No step is queued or running.</summary>
    public bool IsIdle => current is null && steps.Count == 0;

    public Vector2 PointerPosition => position;

    /// <summary>Holds the pointer down (or lifts it) from the next frame on, until changed.</summary>
    public void SetPointer(bool held, Vector2? at = null)
    {
        pointerHeld = held;
        if (at is { } p)
            position = p;
    }

    /// <summary>Holds a key (or lets it go) from the next frame on, until changed.</summary>
    public void SetKey(Key key, bool held)
    {
        if (heldKeys[(int)key] != held)
            keysHeld += held ? 1 : -1;
        heldKeys[(int)key] = held;
    }

    public ScriptedInput Wait(int frames) => Enqueue(new Step(StepKind.Wait, frames, null, null, Key.None));

    /// <summary>Moves the pointer without pressing.</summary>
    public ScriptedInput MoveTo(Vector2 windowPoint) => Enqueue(new Step(StepKind.Move, 1, () => windowPoint, null, Key.None));

    /// <summary>Presses at a window pixel for <paramref name="frames"/> frames, then releases.</summary>
    public ScriptedInput Press(Vector2 windowPoint, int frames = 2) => Press(() => windowPoint, frames);

    /// <summary>Presses where <paramref name="windowPoint"/> says when the step starts (a widget may move meanwhile).</summary>
    public ScriptedInput Press(Func<Vector2> windowPoint, int frames = 2) =>
        Enqueue(new Step(StepKind.Press, Math.Max(1, frames), windowPoint, null, Key.None));

    /// <summary>Presses at a point of a canvas (canvas units, Y up, origin at its centre), converted when the step starts.</summary>
    public ScriptedInput PressAtCanvas(Canvas canvas, Vector2 canvasPoint, int frames = 2) =>
        Press(() => canvas.CanvasToScreen(canvasPoint), frames);

    /// <summary>Taps the middle of a control where it is laid out when the step starts: how the bot presses a real button.</summary>
    public ScriptedInput Click(Selectable control, int frames = 2) => Press(() => control.RectTransform.ScreenCenter, frames);

    /// <summary>Presses and releases at a window pixel between two frames, as a quick tap does: the frame sees it go down and up, never held.</summary>
    public ScriptedInput Tap(Vector2 windowPoint) => Enqueue(new Step(StepKind.Tap, 1, () => windowPoint, null, Key.None));

    /// <summary>Presses and lets go of <paramref name="key"/> between two frames.</summary>
    public ScriptedInput TapKey(Key key) => Enqueue(new Step(StepKind.KeyTap, 1, null, null, key));

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over the frames, releases there.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames) =>
        Enqueue(new Step(StepKind.Drag, Math.Max(2, frames), () => from, () => to, Key.None));

    /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> frames, then releases.</summary>
    public ScriptedInput HoldKey(Key key, int frames = 1) => Enqueue(new Step(StepKind.Key, Math.Max(1, frames), null, null, key));

    public ScriptedInput Scroll(float notches)
    {
        pendingScroll += notches;
        return this;
    }

    public void ClearQueue()
    {
        steps.Clear();
        current = null;
    }

    public void Read(InputSnapshot snapshot)
    {
        snapshot.Clear();
        for (var i = 0; keysHeld > 0 && i < heldKeys.Length; i++)
            snapshot.SetKey((Key)i, heldKeys[i]);
        snapshot.Scroll = pendingScroll;
        pendingScroll = 0;
        var held = pointerHeld;
        if (current is null && steps.Count > 0)
        {
            current = steps.Dequeue();
            frameInStep = 0;
            current.Start = current.From?.Invoke() ?? position;
            current.End = current.To?.Invoke() ?? current.Start;
        }
        if (current is { } s)
        {
            var releaseFrame = s.Kind is StepKind.Press or StepKind.Drag or StepKind.Key && frameInStep == s.Frames;
            switch (s.Kind)
            {
                case StepKind.Move:
                    position = s.Start;
                    break;
                case StepKind.Press:
                    position = s.Start;
                    held = !releaseFrame;
                    break;
                case StepKind.Drag:
                    position = Vector2.Lerp(s.Start, s.End, Math.Min(1f, frameInStep / (float)(s.Frames - 1)));
                    held = !releaseFrame;
                    break;
                case StepKind.Key:
                    snapshot.SetKey(s.Key, !releaseFrame);
                    break;
                case StepKind.Tap:
                    position = s.Start;
                    snapshot.PointerPressed = true;
                    snapshot.PointerReleased = true;
                    break;
                case StepKind.KeyTap:
                    snapshot.SetKey(s.Key, false, pressedSinceLastFrame: true, releasedSinceLastFrame: true);
                    break;
            }
            frameInStep++;
            var length = s.Kind is StepKind.Press or StepKind.Drag or StepKind.Key ? s.Frames + 1 : s.Frames;
            if (frameInStep >= length)
                current = null;
        }
        snapshot.PointerHeld = held;
        snapshot.PointerPosition = position;
    }

    private ScriptedInput Enqueue(Step step)
    {
        steps.Enqueue(step);
        return this;
    }

    private enum StepKind
    {
        Wait,
        Move,
        Press,
        Drag,
        Key,
        Tap,
        KeyTap,
    }

    private sealed class Step(StepKind kind, int frames, Func<Vector2>? from, Func<Vector2>? to, Key key)
    {
        public StepKind Kind { get; } = kind;

        public int Frames { get; } = frames;

        public Func<Vector2>? From { get; } = from;

        public Func<Vector2>? To { get; } = to;

        public Key Key { get; } = key;

        public Vector2 Start { get; set; }

        public Vector2 End { get; set; }
    }
}
