namespace Velmora.ZentrixSDK.Appsflyer;

/// <summary>The attribution settings record, loaded from the "appsflyer" resource.</summary>
public sealed class AppsflyerConfiguration
{
    /// <summary>The SDK developer key; a product setting, never logged.</summary>
    public string devKey { get; init; } = string.Empty;

    /// <summary>The app's store identifier, used on iOS.</summary>
    public string appId { get; init; } = string.Empty;
}
