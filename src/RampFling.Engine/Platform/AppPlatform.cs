namespace RampFling.Engine;

/// <summary>The platform identifiers the game can report.</summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
}

/// <summary>What the game knows about where it runs, as the app decided at start-up.</summary>
public sealed class AppPlatform(EngineOptions options)
{
    /// <summary>The product's name, as the app gave it: the window's title and the per-user data folder's name.</summary>
    public string ProductName { get; } = options.ProductName;

    public RuntimePlatform Platform { get; } = options.Platform;

    public bool IsDevelopmentBuild { get; } = options.DevelopmentBuild;

    /// <summary>Where the game keeps its files; null when the engine keeps everything in memory.</summary>
    public string? PersistentDataPath { get; } = options.DataDir;

    /// <summary>
    /// The product's folder in the per-user data folder of this OS: <c>~/.local/share/NAME</c> (or under
    /// <c>$XDG_DATA_HOME</c>) on Linux, <c>%LOCALAPPDATA%\NAME</c> on Windows, <c>~/Library/Application Support/NAME</c>
    /// on macOS.
    /// </summary>
    public static string DefaultDataDir(string productName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productName);
        if (productName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || productName is "." or "..")
            throw new ArgumentException($"The product name \"{productName}\" cannot name a folder.", nameof(productName));
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            throw new InvalidOperationException("This user has no application data folder; give one with --data-dir.");
        return Path.Combine(root, productName);
    }
}
