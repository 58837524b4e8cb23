/*
 * Stands in for the device variants on the two desktop platforms by writing events to the log.
 * Startup in the base class still loads the settings and calls Init, so without a configuration
 * not even the open-session line appears.
 */
using System.Text;
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;

namespace Velmora.ZentrixSDK.Appsflyer;

/// <summary>The editor variants only log; they never call the SDK and stay uninitialised.</summary>
public abstract class AppsflyerEditorService : AppsflyerService
{
    public override void Init(string devKey, string ituneId) => LogEvent(OpenSessionEvent);

    public override void AppsFlyerTrackerCallbacks() => LogEvent("af_editor_conversion");

    public override void LogEvent(string eventName) => Log.Info("[Editor] LogEvent " + eventName);

    /// <summary>
    /// Unlike the base version, null values are kept and print as empty text: score 5 and a null
    /// level give "score=5, level=, ", with the trailing separator left on.
    /// </summary>
    public override void LogEvent(string eventName, OrderedDictionary<string, object?>? param)
    {
        var line = new StringBuilder("[Editor] LogEvent params: ");
        if (param is not null)
        {
            foreach (var (key, value) in param)
                line.Append(key).Append('=').Append(TextOf(value)).Append(", ");
        }
        Log.Info(line.ToString());
    }
}

[InjectService(Package = "VlmAppsflyers", TargetPlatform = 7)]
[StartupService]
public sealed class AppsflyerWindowsService : AppsflyerEditorService
{
}

[InjectService(Package = "VlmAppsflyers", TargetPlatform = 0)]
[StartupService]
public sealed class AppsflyerMacService : AppsflyerEditorService
{
}
