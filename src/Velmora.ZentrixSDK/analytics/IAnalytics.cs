namespace Velmora.ZentrixSDK.Core.Analytics;

/// <summary>
/// The analytics sink: an event name, optionally with parameters in insertion order. Values may be null,
/// 64-bit integers, single or double precision numbers, or anything else (sent as its text form).
/// </summary>
public interface IAnalytics
{
    void LogEvent(string eventName);

    void LogEvent(string eventName, OrderedDictionary<string, object?>? param);
}
