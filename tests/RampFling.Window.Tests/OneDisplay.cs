namespace RampFling.Window.Tests;

/// <summary>
/// The window tests share one X display and one audio sink, and raylib keeps one window per process: two windows
/// at once would take each other's focus, events and sound, so they take turns. Every other test project runs its
/// tests side by side.
/// </summary>
[CollectionDefinition(Name)]
public sealed class OneDisplay
{
    public const string Name = "One display";
}
