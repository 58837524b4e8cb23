namespace RampFling.Engine.Storage;

/// <summary>The key-value settings store. Placeholder: kept in memory until the crash-safe file store lands.</summary>
public sealed class SettingsStore : IDisposable
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    private SettingsStore()
    {
    }

    public static SettingsStore InMemory() => new();

    public static SettingsStore Open(string path)
    {
        _ = path;
        return new();
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public float GetFloat(string key, float defaultValue = 0) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => values[key] = value;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void Dispose()
    {
    }
}
