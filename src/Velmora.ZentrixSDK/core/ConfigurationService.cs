using System.Reflection;
using System.Text.Json;
using RampFling.Engine;

namespace Velmora.ZentrixSDK.Core.Configuration;

/// <summary>Names the resource that holds a service's settings record.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ServiceConfigurationAttribute(string name, Type type) : Attribute
{
    /// <summary>The resource name.</summary>
    public string Name { get; } = name;

    /// <summary>The settings record's type; informational, the loader takes the type from its caller.</summary>
    public Type Type { get; } = type;
}

/// <summary>Loads a service's read-only settings record from the resource its marking names.</summary>
[InjectService]
public sealed class ConfigurationService
{
    /// <summary>The record of type <typeparamref name="C"/> for the service class <typeparamref name="T"/>, or null.</summary>
    public C? GetConfiguration<T, C>()
        where C : class
    {
        var marking = typeof(T).GetCustomAttribute<ServiceConfigurationAttribute>(inherit: true);
        if (marking is null)
            return null;
        var text = ShippedResources.LoadText(marking.Name);
        if (text is null)
        {
            Log.Error("Could not found " + marking.Name + " asset");
            return null;
        }
        try
        {
            if (JsonSerializer.Deserialize<C>(text, ReadOptions) is { } record)
                return record;
            Log.Error($"The {marking.Name} asset is not a valid {typeof(C).Name} (it holds null, not an object).");
            return null;
        }
        catch (JsonException e)
        {
            // The message names where the text broke, never the settings' values.
            Log.Error($"The {marking.Name} asset is not a valid {typeof(C).Name} ({e.Message}).");
            return null;
        }
    }

    // A key written as null would reach an SDK as a null key; the records' fields say they are never null.
    private static readonly JsonSerializerOptions ReadOptions = new() { RespectNullableAnnotations = true };
}
