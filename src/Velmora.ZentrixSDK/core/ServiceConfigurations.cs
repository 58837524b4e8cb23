using System.Text.Json;
using RampFling.Engine;

namespace Velmora.ZentrixSDK.Core.Configuration;

/// <summary>One service switch of the "ServiceConfigurations" resource.</summary>
public sealed class ServiceConfiguration
{
    /// <summary>The package key the switch governs.</summary>
    public string? name { get; set; }

    public bool enable { get; set; }
}

/// <summary>The service switches, loaded from the "ServiceConfigurations" resource.</summary>
public sealed class ServiceConfigurations
{
    public const string ResourceName = "ServiceConfigurations";

    public List<ServiceConfiguration>? configs { get; set; } = [];

    /// <summary>
    /// The switch rule: an empty key, an absent list or a key no switch names is on; otherwise the first
    /// switch whose name equals the key, ignoring case, decides.
    /// </summary>
    public bool IsEnable(string? serviceName)
    {
        if (string.IsNullOrEmpty(serviceName) || configs is null)
            return true;
        foreach (var config in configs)
        {
            if (config is not null && string.Equals(config.name, serviceName, StringComparison.OrdinalIgnoreCase))
                return config.enable;
        }
        return true;
    }

    /// <summary>
    /// Parses the switch file. A missing file, or one whose "configs" is absent or not an array, is an empty
    /// list. Each entry is judged on its own: one that is not an object with a string "name" and a boolean
    /// "enable" (absent members take their defaults) is ignored with an error line, and the others hold. A
    /// file that is not valid JSON is an empty list with an error line, so every package stays on.
    /// </summary>
    public static ServiceConfigurations Parse(string? text)
    {
        var parsed = new ServiceConfigurations();
        if (text is null)
            return parsed;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Null)
                return parsed;
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{ResourceName} is not a JSON object; every service package is on.");
                return parsed;
            }
            if (!doc.RootElement.TryGetProperty("configs", out var configs) || configs.ValueKind != JsonValueKind.Array)
                return parsed;
            var index = 0;
            foreach (var entry in configs.EnumerateArray())
            {
                if (ReadEntry(entry, out var problem) is { } config)
                    parsed.configs!.Add(config);
                else
                    Log.Error($"{ResourceName}: entry {index} is ignored: {problem}.");
                index++;
            }
            return parsed;
        }
        catch (JsonException e)
        {
            Log.Error($"{ResourceName} is not valid JSON ({e.Message}); every service package is on.");
            return new ServiceConfigurations();
        }
    }

    private static ServiceConfiguration? ReadEntry(JsonElement entry, out string? problem)
    {
        problem = null;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = "it is not an object";
            return null;
        }
        var config = new ServiceConfiguration();
        // Member names match exactly, as they did when the file was bound to this class; others are ignored.
        foreach (var member in entry.EnumerateObject())
        {
            switch (member.Name)
            {
                case nameof(ServiceConfiguration.name) when member.Value.ValueKind is JsonValueKind.String or JsonValueKind.Null:
                    config.name = member.Value.GetString();
                    break;
                case nameof(ServiceConfiguration.name):
                    problem = "its \"name\" is not a string";
                    return null;
                case nameof(ServiceConfiguration.enable) when member.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    config.enable = member.Value.GetBoolean();
                    break;
                case nameof(ServiceConfiguration.enable):
                    problem = "its \"enable\" is not true or false";
                    return null;
            }
        }
        return config;
    }
}
