/*
 * Fills a store from its JSON file as it opens, and settles what happens to a file that cannot be
 * used. A writable open removes a leftover temp file and then calls Load; a read-only open goes
 * straight to Load. Parsing fills a scratch dictionary, copied into the shared values and keys
 * only when the whole file is good, so one bad entry rejects all of it. A failed read or parse
 * goes to Unreadable, which records the reason and, for a writable store, moves the file aside or
 * else blocks writes.
 */
using System.Text.Json;

namespace RampFling.Engine.Storage;

public sealed partial class SettingsStore
{
    private void RemoveLeftoverTemp()
    {
        // A temp file means a crash before its rename: the file it was meant to replace is still whole.
        if (File.Exists(tempPath))
            SafeFile.TryDelete(tempPath!);
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            // A missing file is no error: the store stays empty and LoadError stays null.
            if (!File.Exists(FilePath))
                return;
            bytes = File.ReadAllBytes(FilePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unreadable(e.Message);
            return;
        }

        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var problem = Parse(bytes, read);
        if (problem is not null)
        {
            Unreadable(problem);
            return;
        }
        foreach (var (key, entry) in read)
            values[key] = entry;
        // Set and DeleteKey find their place in this list by ordinal binary search, so it must
        // hold each key once and in ordinal order.
        keys.AddRange(values.Keys);
        keys.Sort(StringComparer.Ordinal);
    }

    private void Unreadable(string reason)
    {
        LoadError = reason;
        // Must come before MoveAside, since a read-only store may not rename anything. Persist
        // already does nothing for such a store, so no write block is needed.
        if (IsReadOnly)
        {
            Log.Error($"The settings file {FilePath} cannot be read ({reason}); it is left as it is.");
            return;
        }
        try
        {
            var aside = SafeFile.MoveAside(FilePath!);
            Log.Error($"The settings file {FilePath} cannot be read ({reason}); it was moved aside to {aside} and the game starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Persist stops at this flag, so the damaged file is never replaced. Setting unsaved
            // as well makes HasUnsavedChanges true even before the first change.
            writesBlocked = true;
            unsaved = true;
            Log.Error($"The settings file {FilePath} cannot be read ({reason}) nor moved aside ({e.Message}); the game starts from defaults and keeps changes in memory so the file stays as it is.");
        }
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns what is wrong, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        // JsonDocument rejects a UTF-8 byte order mark, so one is cut off first.
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "the top level is not an object";
            foreach (var section in root.EnumerateObject())
            {
                var kind = section.Name switch
                {
                    IntsSection => SettingKind.Int,
                    FloatsSection => SettingKind.Float,
                    StringsSection => SettingKind.String,
                    _ => SettingKind.None,
                };
                // Skipping an unknown section would lose its contents at the next save, because
                // Serialize writes only the three known ones.
                if (kind == SettingKind.None)
                    return $"unknown section '{section.Name}'";
                if (section.Value.ValueKind != JsonValueKind.Object)
                    return $"'{section.Name}' is not an object";
                foreach (var p in section.Value.EnumerateObject())
                {
                    if (ReadEntry(kind, p.Value) is not { } entry)
                        return $"'{section.Name}.{p.Name}' is not a {KindName(kind)}";
                    // The last entry wins: with "a" as 1 in ints and then "x" in strings, only the
                    // string is kept, as a key holds one type.
                    into[p.Name] = entry;
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (ArgumentException e)
        {
            return e.Message;
        }
        // A string or a key whose bytes are not UTF-8, or whose escapes are not UTF-16 (a lone surrogate),
        // parses as JSON and fails only when it is read as text.
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Returns null when the value does not fit its section, which fails the file: 3.5 or
    /// 2147483648 under ints is refused, not rounded or clipped.
    /// </summary>
    private static Entry? ReadEntry(SettingKind kind, JsonElement v)
    {
        switch (kind)
        {
            case SettingKind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                return new Entry(SettingKind.Int, i, 0, null);
            case SettingKind.Float when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f):
                return new Entry(SettingKind.Float, 0, f, null);
            case SettingKind.Float when v.ValueKind == JsonValueKind.String && NamedFloat(v.GetString()) is { } named:
                return new Entry(SettingKind.Float, 0, named, null);
            case SettingKind.String when v.ValueKind == JsonValueKind.String:
                return new Entry(SettingKind.String, 0, 0, v.GetString()!);
            default:
                return null;
        }
    }

    /// <summary>
    /// Reads back what WriteFloat writes for non-finite values. The match is exact, so a quoted
    /// "1.5" gives null and is refused.
    /// </summary>
    private static float? NamedFloat(string? s) => s switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };

    private static string KindName(SettingKind kind) => kind switch
    {
        SettingKind.Int => "whole number",
        SettingKind.Float => "number",
        _ => "string",
    };
}
