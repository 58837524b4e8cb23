using RampFling.Engine;

namespace Velmora.ZentrixSDK.Core;

/// <summary>Reads the text resources the service layer ships with ("ServiceConfigurations", "ironsource", "appsflyer").</summary>
internal static class ShippedResources
{
    /// <summary>Replaces the engine's resource store (tests). Default value: null, the store.</summary>
    internal static Func<string, string?>? Loader
    {
        get => LoaderLocal.Value;
        set => LoaderLocal.Value = value;
    }

    private static readonly EngineLocal<Func<string, string?>?> LoaderLocal = new();

    public static string? LoadText(string name) =>
        Loader is { } loader ? loader(name) : GameEngine.RequireCurrent().Resources.LoadText(name);
}
