namespace RampFling.Engine.Input;

/// <summary>The player's input for this frame, read once at the frame's start.</summary>
public sealed partial class InputSystem(GameEngine engine)
{
    internal void Update()
    {
        _ = engine;
    }
}
