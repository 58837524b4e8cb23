using System.Reflection;

namespace RampFling.Engine.Storage;

/// <summary>
/// Shipped text resources by name: embedded in the assemblies added with <see cref="AddAssembly"/>, and
/// overridable by a file in the override folder (<c>--resources DIR</c>) named NAME, NAME.json or NAME.txt.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".json", ".txt"];

    private readonly Dictionary<string, (Assembly Assembly, string Manifest)> embedded = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> added = [];
    private readonly string? overrideRoot;

    public ResourceStore(string? overrideDir)
    {
        OverrideDir = overrideDir;
        if (!string.IsNullOrEmpty(overrideDir))
            overrideRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(overrideDir)) + Path.DirectorySeparatorChar;
    }

    public string? OverrideDir { get; }

    /// <summary>
    /// Makes the text resources embedded in <paramref name="assembly"/> loadable by name. A resource answers to
    /// its manifest name, to that name without a .json or .txt extension, and to its last dotted part
    /// ("Game.content.ServiceConfigurations.json" is "ServiceConfigurations"). The first assembly added wins a name.
    /// </summary>
    public void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!added.Add(assembly))
            return;
        foreach (var manifest in assembly.GetManifestResourceNames())
        {
            var entry = (assembly, manifest);
            embedded.TryAdd(manifest, entry);
            var bare = StripTextExtension(manifest);
            embedded.TryAdd(bare, entry);
            var dot = bare.LastIndexOf('.');
            if (dot >= 0 && dot < bare.Length - 1)
                embedded.TryAdd(bare[(dot + 1)..], entry);
        }
    }

    /// <summary>
    /// The text of the resource <paramref name="name"/> (no extension), or null when there is none. A file in
    /// the override folder comes first. A name that is not a plain file name (a path, "..", a rooted name)
    /// is refused with a warning, so it can never reach outside the folder.
    /// </summary>
    public string? LoadText(string name)
    {
        if (!IsPlainName(name))
        {
            Log.Warning($"Resource name '{name}' is not a plain name; it is not loaded.");
            return null;
        }
        if (overrideRoot is not null && ReadOverride(name) is { } text)
            return text;
        if (!embedded.TryGetValue(name, out var found))
            return null;
        using var stream = found.Assembly.GetManifestResourceStream(found.Manifest);
        if (stream is null)
            return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private string? ReadOverride(string name)
    {
        foreach (var candidate in (ReadOnlySpan<string>)[name, name + ".json", name + ".txt"])
        {
            var file = Path.GetFullPath(Path.Combine(overrideRoot!, candidate));
            if (!file.StartsWith(overrideRoot!, StringComparison.Ordinal) || !File.Exists(file))
                continue;
            try
            {
                return File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The resource file {file} cannot be read ({e.Message}); the shipped '{name}' is used.");
                return null;
            }
        }
        return null;
    }

    internal static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name is not "." and not ".."
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !Path.IsPathRooted(name);

    private static string StripTextExtension(string manifest)
    {
        foreach (var ext in TextExtensions)
        {
            if (manifest.EndsWith(ext, StringComparison.OrdinalIgnoreCase))
                return manifest[..^ext.Length];
        }
        return manifest;
    }
}
