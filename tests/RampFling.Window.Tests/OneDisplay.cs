using RampFling.Raylib;

namespace RampFling.Window.Tests;

/// <summary>
/// The window tests share one X display and one audio sink, and raylib keeps one window per process: two windows
/// at once would take each other's focus, events and sound, so they take turns. Every other test project runs its
/// tests side by side.
/// </summary>
[CollectionDefinition(Name)]
public sealed class OneDisplay : ICollectionFixture<DisplayHold>
{
    public const string Name = "One display";
}

/// <summary>
/// One connection to the display for as long as the window tests run. A virtual X server resets when its last
/// client leaves, and a window opened during the reset is refused: between two tests' windows there would be none.
/// </summary>
public sealed class DisplayHold : IDisposable
{
    private readonly nint display = X11Hold.Open();

    public void Dispose() => X11Hold.Close(display);
}
