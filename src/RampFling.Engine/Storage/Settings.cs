using RampFling.Engine.Storage;

namespace RampFling.Engine;

/// <summary>The current engine's settings store, for the game's code.</summary>
public static class Settings
{
    private static SettingsStore Store => GameEngine.RequireCurrent().Settings;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Holds writes until the scope ends, then writes once: see <see cref="SettingsStore.BatchWrites"/>.</summary>
    public static SettingsStore.WriteBatch BatchWrites() => Store.BatchWrites();

    /// <summary>Every set is written at once; this only retries a write that failed.</summary>
    public static void Save() => Store.Save();
}
