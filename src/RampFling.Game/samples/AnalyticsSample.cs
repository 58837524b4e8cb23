/*
 * Sends one event without parameters and one with a single parameter, each only after
 * ValidFirebaseAnalytics has found an analytics service.
 */
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.Analytics;

/// <summary>Sends two test events through whatever answers <see cref="IAnalytics"/> and writes them to <see cref="logger"/>.</summary>
public sealed class AnalyticsSample : Behaviour
{
    public LogDisplay? logger;

    /// <summary>
    /// Tests only that some IAnalytics is registered, and logs the error itself, so callers just
    /// return on false.
    /// </summary>
    public bool ValidFirebaseAnalytics()
    {
        if (Bootstrap.GetService<IAnalytics>() is not null)
            return true;
        logger?.Log("Firebase Analytics is not available. \n Do you forget adding Bootstrap component?", "ERROR");
        return false;
    }

    public void LogFBEvent()
    {
        if (!ValidFirebaseAnalytics())
            return;
        const string eventName = "fb_test_event";
        // The null-forgiving operator rests on the check above; keep the two together. The log
        // line after it records that the call returned, not that the event was delivered.
        Bootstrap.GetService<IAnalytics>()!.LogEvent(eventName);
        logger?.Log("Log custom event: " + eventName);
    }

    public void LogFBEvent2()
    {
        if (!ValidFirebaseAnalytics())
            return;
        const string eventName = "fb_test_event2";
        const string name = "message";
        const string value = "hi";
        Bootstrap.GetService<IAnalytics>()!.LogEvent(eventName, new OrderedDictionary<string, object?> { [name] = value });
        logger?.Log("Log custom event: " + eventName + " \n" + name + " = " + value);
    }
}
