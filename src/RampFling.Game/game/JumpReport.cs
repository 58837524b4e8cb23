using System.Diagnostics;
using System.Text;
using System.Text.Json;
using RampFling.Engine;

/// <summary>
/// Writes one JSON line per finished jump when the result page is left: what was played, how it ended and
/// what it paid. For QA, the balance runs and the tests.
/// </summary>
public sealed class JumpReport : IDisposable
{
    private static readonly UTF8Encoding NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string? path;
    private readonly List<string> obstacles = [];
    private readonly Stopwatch wall = new();
    private string endReason = "";
    private float jumpStartTime;
    private float airTimer;
    private float distance;
    private int coinsBefore;
    private LevelCompletePage? result;
    private bool cleared;
    private int level;
    private int vehicle;
    private int ramp;
    private int upgrade;

    public JumpReport(string? path)
    {
        this.path = path;
        JumpEvents.ObstacleHit += OnObstacle;
        JumpEvents.CameToRest += OnRest;
        JumpEvents.EndedInWater += OnWater;
        JumpEvents.ResultShown += OnResult;
    }

    /// <summary>The lines written so far, newest last.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>Called when a game scene starts: a new jump begins.</summary>
    public void BeginJump()
    {
        obstacles.Clear();
        endReason = "";
        result = null;
        jumpStartTime = Time.TimeSinceStart;
        level = GlobalVariables.SelectedLevel;
        vehicle = GlobalVariables.SelectedVehicle;
        ramp = GlobalVariables.SelectedMat;
        upgrade = GlobalVariables.CurrentUpgrade;
        wall.Restart();
    }

    /// <summary>Called as the result page is left; writes the line.</summary>
    public string? EndJump()
    {
        if (result is null)
            return null;
        var line = Compose();
        Lines.Add(line);
        if (path is not null)
        {
            try
            {
                File.AppendAllText(path, line + "\n", NoMark);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The jump report cannot be written to {path}: {e.Message}");
            }
        }
        result = null;
        return line;
    }

    public void Dispose()
    {
        JumpEvents.ObstacleHit -= OnObstacle;
        JumpEvents.CameToRest -= OnRest;
        JumpEvents.EndedInWater -= OnWater;
        JumpEvents.ResultShown -= OnResult;
    }

    private void OnObstacle(string name) => obstacles.Add(name);

    private void OnRest(CharacterController character)
    {
        endReason = "rest";
        Capture(character);
    }

    private void OnWater(bool vehicleFell)
    {
        endReason = vehicleFell ? "vehicleWater" : "water";
        if (CharacterController.Instance is { } c)
            Capture(c);
    }

    private void Capture(CharacterController character)
    {
        airTimer = character.Airtimer;
        distance = character.CalculateDistance;
    }

    private void OnResult(LevelCompletePage page)
    {
        result = page;
        cleared = GameManager.Instance?.IsLevelCleared ?? false;
        coinsBefore = GlobalVariables.GameCoins - page.CreditedTotal;
    }

    private string Compose()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("level", level);
            w.WriteNumber("vehicle", vehicle);
            w.WriteNumber("ramp", ramp);
            w.WriteNumber("upgrade", upgrade);
            w.WriteBoolean("cleared", cleared);
            w.WriteString("endReason", endReason);
            w.WriteNumber("distance", distance);
            w.WriteNumber("airTimer", airTimer);
            w.WriteNumber("levelReward", GlobalVariables.LevelReward);
            w.WriteNumber("bonusReward", GlobalVariables.BonusReward);
            w.WriteNumber("airTimeReward", GlobalVariables.AirTime);
            w.WriteNumber("bonusLevel", GlobalVariables.BonusLevel);
            w.WriteNumber("total", result!.currentTotalScore);
            w.WriteNumber("coinsBefore", coinsBefore);
            w.WriteNumber("coinsAfter", GlobalVariables.GameCoins);
            w.WriteStartArray("obstaclesHit");
            foreach (var o in obstacles)
                w.WriteStringValue(o);
            w.WriteEndArray();
            w.WriteNumber("unlockedLevelsAfter", GlobalVariables.UnlockedLevels);
            w.WriteNumber("simSeconds", Time.TimeSinceStart - jumpStartTime);
            w.WriteNumber("wallSeconds", wall.Elapsed.TotalSeconds);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
