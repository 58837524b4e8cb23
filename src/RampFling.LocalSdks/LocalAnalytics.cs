/*
 * Turns each analytics call into one JSON object, handed to the JsonLinesWriter as a callback. The
 * short LogEvent forwards to the full one, which stamps the time, copies the parameters and lets
 * WriteParameter write each of them with a type tag. User properties take the same path but carry
 * a userProperty key in place of name. The collection flag is the only state that changes here,
 * and it gates events only.
 */
using System.Text.Json;
using Velmora.ZentrixSDK.Firebase;

namespace RampFling.LocalSdks;

/// <summary>
/// The analytics SDK: events and user properties become JSON lines in sdk/analytics-events.jsonl, e.g.
/// <c>{"time":"…","name":"level_start","params":[{"name":"level","type":"int","value":3}]}</c>.
/// </summary>
internal sealed class LocalAnalytics(JsonLinesWriter writer) : IFirebaseAnalyticsSdk
{
    // Collection is on until the app says otherwise, as with the real SDK.
    private volatile bool collectionEnabled = true;

    public void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, Parameter[] parameters)
    {
        if (!collectionEnabled)
            return;
        // Time and parameters are captured before the callback is built, so the line shows the
        // moment of the call and a later change to the caller's array cannot alter it.
        var time = DateTime.UtcNow;
        var copy = parameters.ToArray();
        writer.Append(json =>
        {
            json.WriteStartObject();
            JsonLinesWriter.WriteTime(json, time);
            json.WriteString("name", name);
            json.WriteStartArray("params");
            foreach (var p in copy)
                WriteParameter(json, p);
            json.WriteEndArray();
            json.WriteEndObject();
        });
    }

    public void SetUserProperty(string name, string value)
    {
        var time = DateTime.UtcNow;
        writer.Append(json =>
        {
            json.WriteStartObject();
            JsonLinesWriter.WriteTime(json, time);
            json.WriteString("userProperty", name);
            json.WriteString("value", value);
            json.WriteEndObject();
        });
    }

    private static void WriteParameter(Utf8JsonWriter json, Parameter p)
    {
        json.WriteStartObject();
        json.WriteString("name", p.Name);
        // The kind picks both the tag and the property read: a Long of 3 becomes type int with
        // value 3, and a kind other than Long or Double is written as a string.
        switch (p.Kind)
        {
            case ParameterKind.Long:
                json.WriteString("type", "int");
                json.WriteNumber("value", p.LongValue);
                break;
            case ParameterKind.Double:
                json.WriteString("type", "double");
                // JSON has no NaN or infinities; those go as their text.
                if (double.IsFinite(p.DoubleValue))
                    json.WriteNumber("value", p.DoubleValue);
                else
                    json.WriteString("value", p.DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteString("type", "string");
                json.WriteString("value", p.StringValue);
                break;
        }
        json.WriteEndObject();
    }
}
