/*
 * Passes analytics events to the SDK once the service has been switched on. The start-up hook
 * inherited from FirebaseService sets Enable after a successful dependency check; until then
 * events are dropped, not queued. An event with parameters has its names normalised and its values
 * converted to typed Parameter objects, then goes through the array overload, while one without
 * parameters takes the name-only overload. Both of those check Enable just before calling the SDK
 * and log any exception it throws.
 */
using System.Globalization;
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.Analytics;

namespace Velmora.ZentrixSDK.Firebase;

/// <summary>The SDK-shaped face of the analytics service.</summary>
public interface IFirebaseAnalytics
{
    bool Enable { get; set; }

    void LogEvent(string eventName, Parameter[] para);
}

/// <summary>
/// The analytics sink: normalises names, types parameter values, drops events while off and never lets an
/// SDK failure escape. Switching on counts the session in the settings store.
/// </summary>
[InjectService(Package = "VlmFirebase")]
[StartupService]
public sealed class FirebaseAnalyticsService : FirebaseService, IFirebaseAnalytics, IAnalytics
{
    public const string vlmSession = "vlm_open_session";

    private bool m_isEnable;

    public override bool Enable
    {
        get => m_isEnable;
        set
        {
            if (!value)
            {
                // Collection stays on in the SDK; only this service stops passing events.
                m_isEnable = false;
                return;
            }
            // The flag must be set before the LogEvent call below, which would otherwise drop the
            // initialize event. Every write of true runs this whole branch, so writing it again
            // while already on counts another session.
            m_isEnable = true;
            FirebaseSdk.Analytics.SetAnalyticsCollectionEnabled(true);
            Log.Info("Enabling FIREBASE ANALYTIC.");
            LogEvent("fb_analytics_initialize");
            // The session count touches the settings store, so it is queued for the main thread
            // instead of running inside the setter.
            Bootstrap.Instance?.GetRequiredService<DoOnMainThread>()?.QueueOnMainThread(CountSession);
        }
    }

    /// <summary>Spaces, then hyphens, become underscores; nothing else changes.</summary>
    public static string ValidateFirebaseName(string inputStr) => inputStr.Replace(' ', '_').Replace('-', '_');

    public void LogEvent(string eventName)
    {
        try
        {
            var name = ValidateFirebaseName(eventName);
            if (Enable)
                FirebaseSdk.Analytics.LogEvent(name);
        }
        catch (Exception e)
        {
            Log.Error("Firebase LogEvent Exception:" + e.Message);
        }
    }

    public void LogEvent(string eventName, OrderedDictionary<string, object?>? param)
    {
        var name = ValidateFirebaseName(eventName);
        if (param is null || param.Count == 0)
        {
            LogEvent(name);
            return;
        }
        var para = new List<Parameter>(param.Count);
        // Order is kept. Two keys that differ only in space, hyphen or underscore end up with the
        // same name, as "a b" and "a-b" both become "a_b".
        foreach (var (key, value) in param)
        {
            var paramName = ValidateFirebaseName(key);
            switch (value)
            {
                // A null value costs only its own parameter; the rest of the event is still sent,
                // even if the array ends up empty.
                case null:
                    Log.Error("Parameter " + key + " is null");
                    break;
                case long l:
                    para.Add(new Parameter(paramName, l));
                    break;
                case float f:
                    para.Add(new Parameter(paramName, (double)f));
                    break;
                case double d:
                    para.Add(new Parameter(paramName, d));
                    break;
                // A boxed int matches none of the cases above, so the engagement events' integers
                // arrive here and a score of 120 is sent as the string "120". Only a long goes out
                // as an integer.
                default:
                    para.Add(new Parameter(paramName, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty));
                    break;
            }
        }
        LogEvent(name, [.. para]);
    }

    public void LogEvent(string eventName, Parameter[] para)
    {
        try
        {
            if (GameEngine.Current?.Platform.IsDevelopmentBuild == true)
                Log.Info(eventName);
            var name = ValidateFirebaseName(eventName);
            if (Enable)
                FirebaseSdk.Analytics.LogEvent(name, para);
        }
        catch (Exception e)
        {
            Log.Error("Firebase LogEvent Exception:" + e.Message);
        }
    }

    /// <summary>
    /// A missing entry reads as 0, so the first run stores 1 and sets the user property to "1"; the
    /// next stores 2.
    /// </summary>
    private static void CountSession()
    {
        var settings = GameEngine.RequireCurrent().Settings;
        var sessions = settings.GetInt(vlmSession, 0) + 1;
        settings.SetInt(vlmSession, sessions);
        FirebaseSdk.Analytics.SetUserProperty(vlmSession, sessions.ToString(CultureInfo.InvariantCulture));
    }
}
