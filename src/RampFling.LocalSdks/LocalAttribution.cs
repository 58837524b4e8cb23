/*
 * Records each attribution call as one JSON object through Call, which writes the time and the
 * call name and then lets the method's own callback add its fields. Calls without details pass
 * null and leave just those two fields. No attribution state is kept between calls.
 */
using Velmora.ZentrixSDK.Appsflyer;

namespace RampFling.LocalSdks;

/// <summary>
/// The install-attribution SDK: every call becomes a JSON line in sdk/attribution-events.jsonl. The developer
/// key is a product setting, so only its length is kept.
/// </summary>
internal sealed class LocalAttribution(JsonLinesWriter writer) : IAppsFlyerSdk
{
    public void SetDevKey(string devKey) => Call("setDevKey", json => json.WriteNumber("devKeyLength", devKey?.Length ?? 0));

    public void Initialize(string devKey, string callbackObjectName) =>
        Call("initialize", json => json.WriteString("callbackObject", callbackObjectName));

    public void SetAppId(string appId) => Call("setAppId", json => json.WriteString("appId", appId));

    public void RequestConversionData() => Call("requestConversionData", null);

    public void TrackAppLaunch() => Call("trackAppLaunch", null);

    public void SendRichEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> values)
    {
        // Copied at the call, so the caller may change its list afterwards; a key given twice is
        // written twice, in list order.
        var copy = values.ToArray();
        Call("richEvent", json =>
        {
            json.WriteString("name", eventName);
            json.WriteStartObject("values");
            foreach (var (key, value) in copy)
                json.WriteString(key, value);
            json.WriteEndObject();
        });
    }

    private void Call(string call, Action<System.Text.Json.Utf8JsonWriter>? body)
    {
        var time = DateTime.UtcNow;
        writer.Append(json =>
        {
            json.WriteStartObject();
            JsonLinesWriter.WriteTime(json, time);
            json.WriteString("call", call);
            // Runs inside the open object, so a body may add properties but must close whatever it
            // opens itself.
            body?.Invoke(json);
            json.WriteEndObject();
        });
    }
}
