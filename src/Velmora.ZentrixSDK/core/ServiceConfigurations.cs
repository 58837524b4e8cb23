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
    /// Parses the switch file. A missing file or one without "configs" is an empty list; a file that is not
    /// valid JSON is one too, with an error line, so every package stays on.
    /// </summary>
    public static ServiceConfigurations Parse(string? text)
    {
        if (text is null)
            return new ServiceConfigurations();
        try
        {
            var parsed = JsonSerializer.Deserialize<ServiceConfigurations>(text);
            if (parsed is null)
                return new ServiceConfigurations();
            parsed.configs ??= [];
            return parsed;
        }
        catch (JsonException e)
        {
            Log.Error($"{ResourceName} is not valid JSON ({e.Message}); every service package is on.");
            return new ServiceConfigurations();
        }
    }
}
