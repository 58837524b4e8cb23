using System.Reflection;

namespace RampFling.Engine.Storage;

/// <summary>Shipped text resources by name. Placeholder until the resource store lands.</summary>
public sealed class ResourceStore(string? overrideDir)
{
    public string? OverrideDir { get; } = overrideDir;

    /// <summary>Makes the text resources embedded in <paramref name="assembly"/> loadable by name.</summary>
    public void AddAssembly(Assembly assembly) => _ = assembly;

    /// <summary>The text of the resource <paramref name="name"/> (no extension), or null when there is none.</summary>
    public string? LoadText(string name)
    {
        _ = name;
        return null;
    }
}
