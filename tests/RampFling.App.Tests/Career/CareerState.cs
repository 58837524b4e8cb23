using System.Globalization;
using System.Text.Json;
using RampFling.Engine.Storage;

namespace RampFling.Career;

/// <summary>One saved setting as the store holds it: its type and its value.</summary>
internal readonly record struct SavedValue(SettingKind Kind, int Int, float Float, string? Text)
{
    public override string ToString() => Kind switch
    {
        SettingKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        SettingKind.String => "\"" + Text + "\"",
        _ => "(none)",
    };
}

/// <summary>One daily mission's six fields.</summary>
internal readonly record struct MissionState(string Kind, int Targets, int Completed, bool Ready, bool Claimed, int Bonus)
{
    /// <summary>The same mission as it is made: nothing done yet.</summary>
    public MissionState Fresh() => this with { Completed = 0, Ready = false, Claimed = false };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Kind} {Completed}/{Targets}{(Ready ? " ready" : "")}{(Claimed ? " claimed" : "")}");
}

/// <summary>
/// The career's saved progress at one moment: every setting and the missions. Read back from the data dir
/// through <c>--print-state</c>'s own reader, which never changes a file, or taken from what the running game
/// holds, to compare the two.
/// </summary>
internal sealed class CareerState
{
    private CareerState(Dictionary<string, SavedValue> settings, List<MissionState> missions, string? error)
    {
        Settings = settings;
        Missions = missions;
        Error = error;
    }

    public IReadOnlyDictionary<string, SavedValue> Settings { get; }

    public IReadOnlyList<MissionState> Missions { get; }

    /// <summary>Why a saved file could not be read; null when both read.</summary>
    public string? Error { get; }

    public int Coins => Int("GameCoins", 0);

    public int Upgrade => Int("CurrentUpgrade", 0);

    public int UnlockedLevels => Int("UnlockedLevels", 1);

    public int BonusLevel => Int("BonusLevel", 1);

    public int BonusLevelPrice => Int("BonusLevelPrice", 1000);

    public int VehicleStage => Int("BarFillingVehiclesUnlocked", 0);

    public int RampStage => Int("BarFillingRampUnlocked", 0);

    /// <summary>The int under <paramref name="key"/>, or <paramref name="fallback"/> when none is stored, as the game reads it.</summary>
    public int Int(string key, int fallback) =>
        Settings.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : fallback;

    /// <summary>Reads <c>settings.json</c> and <c>DailyMission.dat</c> in <paramref name="dataDir"/> as <c>--print-state</c> prints them.</summary>
    public static CareerState Read(string dataDir)
    {
        var stdout = new StringWriter(CultureInfo.InvariantCulture);
        var stderr = new StringWriter(CultureInfo.InvariantCulture);
        var code = StateReport.Print(dataDir, stdout, stderr);
        CareerState state;
        try
        {
            state = Parse(stdout.ToString());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return new CareerState([], [], $"--print-state printed what is not the saved state ({e.Message}): {stderr.ToString().Trim()}");
        }
        if (code == 0)
            return state;
        var why = stderr.ToString().Trim();
        return new CareerState(new(state.Settings, StringComparer.Ordinal), [.. state.Missions], why.Length > 0 ? why : $"--print-state exited {code}");
    }

    /// <summary>What the running game holds: its settings store and its mission list (none when no handler runs).</summary>
    public static CareerState FromMemory(SettingsStore store, IEnumerable<DailyMission>? missions)
    {
        var settings = new Dictionary<string, SavedValue>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
        {
            settings[key] = store.GetKind(key) switch
            {
                SettingKind.Int => new SavedValue(SettingKind.Int, store.GetInt(key), 0, null),
                SettingKind.Float => new SavedValue(SettingKind.Float, 0, store.GetFloat(key), null),
                var kind => new SavedValue(kind, 0, 0, store.GetString(key)),
            };
        }
        var list = missions?.Select(m => new MissionState(m.ObstacleName ?? "", m.TotalTargets, m.TotalCompleted, m.ReadyToClaim, m.IsClaimed, m.ClaimBonus)).ToList() ?? [];
        return new CareerState(settings, list, null);
    }

    /// <summary>The JSON <c>--print-state</c> prints: <c>{"settings": {...}, "missions": [...]}</c>.</summary>
    public static CareerState Parse(string json)
    {
        var settings = new Dictionary<string, SavedValue>(StringComparer.Ordinal);
        var missions = new List<MissionState>();
        using var doc = JsonDocument.Parse(json);
        foreach (var p in doc.RootElement.GetProperty("settings").EnumerateObject())
            settings[p.Name] = ValueOf(p.Value);
        foreach (var m in doc.RootElement.GetProperty("missions").EnumerateArray())
        {
            missions.Add(new MissionState(
                m.GetProperty("ObstacleName").GetString() ?? "",
                m.GetProperty("TotalTargets").GetInt32(),
                m.GetProperty("TotalCompleted").GetInt32(),
                m.GetProperty("ReadyToClaim").GetBoolean(),
                m.GetProperty("IsClaimed").GetBoolean(),
                m.GetProperty("ClaimBonus").GetInt32()));
        }
        return new CareerState(settings, missions, null);
    }

    // The printer marks a float with a '.' or an exponent, so 2.0 is a float and 2 an int.
    private static SavedValue ValueOf(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
            return new SavedValue(SettingKind.String, 0, 0, value.GetString());
        var raw = value.GetRawText();
        return raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0
            ? new SavedValue(SettingKind.Int, value.GetInt32(), 0, null)
            : new SavedValue(SettingKind.Float, 0, value.GetSingle(), null);
    }
}
