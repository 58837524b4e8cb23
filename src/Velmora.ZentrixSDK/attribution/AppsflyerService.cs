using System.Globalization;
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.Analytics;
using Velmora.ZentrixSDK.Core.Configuration;

namespace Velmora.ZentrixSDK.Appsflyer;

/// <summary>
/// Reports the launch and the app's events to the attribution SDK, one variant per platform. It also answers
/// <see cref="IAnalytics"/>, so it receives the analytics events whenever the analytics service is absent.
/// </summary>
[ServiceConfiguration("appsflyer", typeof(AppsflyerConfiguration))]
public abstract class AppsflyerService : Behaviour, IAppsflyerService, IAnalytics, IStartup
{
    public const string OpenSessionEvent = "af_open_session";

    public AppsflyerConfiguration? configuration;

    public bool IsInitialized { get; protected set; }

    public virtual void Startup()
    {
        configuration = Bootstrap.Instance?.GetRequiredService<ConfigurationService>()?.GetConfiguration<AppsflyerService, AppsflyerConfiguration>();
        // Without its settings the SDK has no key to start with; the loader has already said so.
        if (configuration is null)
            return;
        Init(configuration.devKey, configuration.appId);
    }

    /// <summary>A rich event with the single value af_count = 1; the name goes as given.</summary>
    public virtual void LogEvent(string eventName) => AppsFlyerSdk.Current.SendRichEvent(eventName, [new("af_count", "1")]);

    /// <summary>A rich event with the parameters' text forms in their order; absent values are left out.</summary>
    public virtual void LogEvent(string eventName, OrderedDictionary<string, object?>? param)
    {
        var values = new List<KeyValuePair<string, string>>(param?.Count ?? 0);
        if (param is not null)
        {
            foreach (var (key, value) in param)
            {
                if (value is not null)
                    values.Add(new(key, TextOf(value)));
            }
        }
        AppsFlyerSdk.Current.SendRichEvent(eventName, values);
    }

    public abstract void Init(string devKey, string ituneId);

    public abstract void AppsFlyerTrackerCallbacks();

    protected static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
}
