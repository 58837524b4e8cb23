/*
 * Turns one KEY=VALUE token into a typed setting and writes it to a settings store. TryParse
 * settles the kind from the value's text alone, and ApplyTo later picks the store's setter by that
 * kind, so a caller parses first and applies only what parsed.
 */
using System.Globalization;
using RampFling.Engine.Storage;

namespace RampFling;

/// <summary>One <c>--set KEY=VALUE</c>: the value is an int if it reads as one, else a float if it reads as a
/// number with a '.', else a string.</summary>
internal sealed record SettingAssignment(string Key, SettingKind Kind, int Int, float Float, string Text)
{
    public static bool TryParse(string token, out SettingAssignment assignment, out string error)
    {
        assignment = null!;
        // Only the first '=' splits, so "a=b=c" gives key "a" and value "b=c", and "a=" gives an
        // empty string value.
        var eq = token.IndexOf('=');
        if (eq < 0)
        {
            error = $"expected KEY=VALUE, got '{token}'";
            return false;
        }
        var key = token[..eq];
        var value = token[(eq + 1)..];
        if (key.Length == 0 || string.IsNullOrWhiteSpace(key))
        {
            error = $"the key is empty in '{token}'";
            return false;
        }
        error = "";
        // Overflow falls through rather than failing: "2147483648" is too big for an int and has
        // no '.', so it becomes a string, as does "1e3".
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
            assignment = new(key, SettingKind.Int, i, 0, value);
        else if (value.Contains('.') && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
            assignment = new(key, SettingKind.Float, 0, f, value);
        else
            assignment = new(key, SettingKind.String, 0, 0, value);
        return true;
    }

    public void ApplyTo(SettingsStore store)
    {
        switch (Kind)
        {
            case SettingKind.Int:
                store.SetInt(Key, Int);
                break;
            case SettingKind.Float:
                store.SetFloat(Key, Float);
                break;
            default:
                store.SetString(Key, Text);
                break;
        }
    }
}
