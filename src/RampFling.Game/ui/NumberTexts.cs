using System.Globalization;

/// <summary>
/// The texts of the in-game numbers, made once: the labels change every other physics step in flight, and a
/// fresh string each time would feed the collector all jump long.
/// </summary>
public static class NumberTexts
{
    private const int MaxMetres = 4000;
    private const int MaxHundredths = 6000;
    private const int MaxWhole = 4000;

    private static readonly string[] Metres = Make(MaxMetres, i => i.ToString(CultureInfo.InvariantCulture) + "m");
    private static readonly string[] SpacedMetres = Make(MaxMetres, i => i.ToString(CultureInfo.InvariantCulture) + " m");
    private static readonly string[] Hundredths = Make(MaxHundredths, i => (i / 100.0).ToString(CultureInfo.InvariantCulture));
    private static readonly string[] Whole = Make(MaxWhole, i => i.ToString(CultureInfo.InvariantCulture));

    /// <summary>"523m" for 523.</summary>
    public static string MetresText(float wholeMetres) =>
        Lookup(Metres, (int)wholeMetres, wholeMetres) ?? wholeMetres.ToString(CultureInfo.InvariantCulture) + "m";

    /// <summary>"523 m" for 523: a height, set apart from the distance's own "523m".</summary>
    public static string SpacedMetresText(float wholeMetres) =>
        Lookup(SpacedMetres, (int)wholeMetres, wholeMetres) ?? wholeMetres.ToString(CultureInfo.InvariantCulture) + " m";

    /// <summary>Seconds rounded to two decimals, as "1.25".</summary>
    public static string SecondsText(float seconds)
    {
        var rounded = MathF.Round(seconds, 2);
        return Lookup(Hundredths, (int)MathF.Round(rounded * 100), rounded) ?? rounded.ToString(CultureInfo.InvariantCulture);
    }

    public static string WholeText(float whole) => Lookup(Whole, (int)whole, whole) ?? whole.ToString(CultureInfo.InvariantCulture);

    private static string? Lookup(string[] table, int index, float value) =>
        index >= 0 && index < table.Length && value >= 0 ? table[index] : null;

    private static string[] Make(int count, Func<int, string> text)
    {
        var table = new string[count];
        for (var i = 0; i < count; i++)
            table[i] = text(i);
        return table;
    }
}
