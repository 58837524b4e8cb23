using System.Text.Json;

namespace RampFling.Career;

/// <summary>One line of the jump report (<c>--report</c>): what was played, how it ended and what it paid.</summary>
internal sealed record JumpLine
{
    public int Level { get; init; }

    public int Vehicle { get; init; }

    public int Ramp { get; init; }

    /// <summary>The boost step the jump flew with.</summary>
    public int Upgrade { get; init; }

    public bool Cleared { get; init; }

    /// <summary>"rest", "water" or "vehicleWater".</summary>
    public string EndReason { get; init; } = "";

    public float Distance { get; init; }

    public float LevelReward { get; init; }

    public int BonusReward { get; init; }

    public float AirTimeReward { get; init; }

    public int BonusLevel { get; init; }

    public float Total { get; init; }

    public int CoinsBefore { get; init; }

    public int CoinsAfter { get; init; }

    public IReadOnlyList<string> ObstaclesHit { get; init; } = [];

    public int UnlockedLevelsAfter { get; init; }

    public float SimSeconds { get; init; }

    /// <summary>The line as written.</summary>
    public string Text { get; init; } = "";

    /// <summary>What the result page credited: the total rounded, halves to even.</summary>
    public int Paid => (int)MathF.Round(Total);

    /// <summary>Reads one report line; a line that lacks a key or has a value of the wrong type is a <see cref="FormatException"/>.</summary>
    public static JumpLine Parse(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            return new JumpLine
            {
                Level = o.GetProperty("level").GetInt32(),
                Vehicle = o.GetProperty("vehicle").GetInt32(),
                Ramp = o.GetProperty("ramp").GetInt32(),
                Upgrade = o.GetProperty("upgrade").GetInt32(),
                Cleared = o.GetProperty("cleared").GetBoolean(),
                EndReason = o.GetProperty("endReason").GetString() ?? "",
                Distance = o.GetProperty("distance").GetSingle(),
                LevelReward = o.GetProperty("levelReward").GetSingle(),
                BonusReward = o.GetProperty("bonusReward").GetInt32(),
                AirTimeReward = o.GetProperty("airTimeReward").GetSingle(),
                BonusLevel = o.GetProperty("bonusLevel").GetInt32(),
                Total = o.GetProperty("total").GetSingle(),
                CoinsBefore = o.GetProperty("coinsBefore").GetInt32(),
                CoinsAfter = o.GetProperty("coinsAfter").GetInt32(),
                ObstaclesHit = [.. o.GetProperty("obstaclesHit").EnumerateArray().Select(e => e.GetString() ?? "")],
                UnlockedLevelsAfter = o.GetProperty("unlockedLevelsAfter").GetInt32(),
                SimSeconds = o.GetProperty("simSeconds").GetSingle(),
                Text = line,
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"not a jump report line ({e.Message}): {line}", e);
        }
    }
}
