namespace RampFling.Engine;

/// <summary>The current engine's shipped text resources, for the game's code.</summary>
public static class Resources
{
    /// <summary>The text of the resource <paramref name="name"/> (no extension), or null when there is none.</summary>
    public static string? LoadText(string name) => GameEngine.RequireCurrent().Resources.LoadText(name);
}
