namespace RampFling.Engine.Storage;

/// <summary>Shipped text resources by name. Placeholder until the resource store lands.</summary>
public sealed class ResourceStore(string? overrideDir)
{
    public string? OverrideDir { get; } = overrideDir;
}
