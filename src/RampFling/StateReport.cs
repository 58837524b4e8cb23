using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using RampFling.Engine.Storage;

namespace RampFling;

/// <summary><c>--print-state</c>: the saved progress as JSON, read without changing, moving or creating a file.</summary>
internal static class StateReport
{
    /// <summary>Prints <c>{"settings": {...}, "missions": [...], "records": {...}}</c>; 1 when a saved file cannot be read, else 0.</summary>
    public static int Print(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        bool missionsReadable;
        using var settings = SettingsStore.OpenReadOnly(Path.Combine(dataDir, SettingsStore.FileName));
        var records = RecordBook.ReadOnly(Path.Combine(dataDir, RecordBook.FileName));
        if (records.LoadProblem is { } problem)
            stderr.WriteLine($"The records file cannot be read: {problem}");
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WritePropertyName("settings");
            WriteSettings(json, settings);
            json.WritePropertyName("missions");
            missionsReadable = WriteMissions(json, dataDir, stderr);
            json.WritePropertyName("records");
            records.Write(json);
            json.WriteEndObject();
        }
        stdout.WriteLine(Encoding.UTF8.GetString(buffer.WrittenSpan));
        return settings.LoadError is null && missionsReadable && records.LoadProblem is null ? 0 : 1;
    }

    private static void WriteSettings(Utf8JsonWriter json, SettingsStore settings)
    {
        json.WriteStartObject();
        foreach (var key in settings.Keys)
        {
            json.WritePropertyName(key);
            switch (settings.GetKind(key))
            {
                case SettingKind.Int:
                    json.WriteNumberValue(settings.GetInt(key));
                    break;
                case SettingKind.Float:
                    WriteFloat(json, settings.GetFloat(key));
                    break;
                default:
                    json.WriteStringValue(settings.GetString(key));
                    break;
            }
        }
        json.WriteEndObject();
    }

    // A float always shows a '.' or an exponent, so a reader tells it from an int: 2 prints as 2.0.
    private static void WriteFloat(Utf8JsonWriter json, float value)
    {
        if (!float.IsFinite(value))
        {
            json.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.AsSpan().IndexOfAny('.', 'E') < 0)
            text += ".0";
        json.WriteRawValue(text);
    }

    // The mission file's reader comes with the daily missions; until then there are none to show.
    /// <summary>The missions as a list of objects with their six fields; an unreadable file prints as an empty list and says why.</summary>
    private static bool WriteMissions(Utf8JsonWriter json, string dataDir, TextWriter stderr)
    {
        var missions = MissionFile.TryReadForPrint(dataDir, out var error);
        if (error is not null)
            stderr.WriteLine($"The mission file cannot be read: {error}");
        (missions is null ? [] : MissionFile.ToJson(missions)).WriteTo(json);
        return error is null;
    }
}
