using RampFling.Engine;

/// <summary>The scene's one jump as it goes: what was chosen, the boost step at the lip, the obstacles, how it ended.</summary>
public sealed partial class GameManager
{
    // Room for more obstacles than a level holds: a hit in flight must not grow the list.
    private readonly List<string> obstaclesHit = new(64);
    private bool levelCompleteStarted;
    private bool outcomeMade;
    private int jumpLevel;
    private int jumpVehicle;
    private int jumpRamp;
    private int flownUpgrade = -1;
    private float jumpStartedAt;
    private float endDistance;
    private float endAirTimer;

    /// <summary>How this scene's jump ended; <see cref="JumpEnding.None"/> until it has.</summary>
    public JumpEnding Ending { get; private set; }

    /// <summary>The physics step of the scene at which the jump ended (0 until it has); replays seek by it.</summary>
    public int EndStep { get; private set; }

    /// <summary>Whether the ending counted as a clear, as soon as the jump ended (<see cref="IsLevelCleared"/> follows later).</summary>
    public bool EndCleared { get; private set; }

    /// <summary>Metres from the start where the jump ended, unrounded.</summary>
    public float EndDistance => endDistance;

    /// <summary>Counted air time in seconds when the jump ended.</summary>
    public float EndAirTimer => endAirTimer;

    /// <summary>The obstacles hit so far, in order.</summary>
    public IReadOnlyList<string> ObstaclesHit => obstaclesHit;

    /// <summary>True once the level-complete sequence has been started: nothing can end the jump again.</summary>
    public bool JumpEnded => levelCompleteStarted;

    /// <summary>
    /// Ends the jump, once: records how and where the rider was, and starts the level-complete sequence on
    /// <paramref name="host"/>. Returns false, changing nothing, when the jump had already ended.
    /// </summary>
    public bool EndJump(JumpEnding ending, bool isLevelCleared, Behaviour host)
    {
        if (levelCompleteStarted)
            return false;
        Ending = ending;
        EndCleared = isLevelCleared;
        EndStep = Time.FixedStepsSinceSceneLoad;
        if (CharacterController.Instance is { } rider)
        {
            endDistance = rider.CalculateDistance;
            endAirTimer = rider.Airtimer;
        }
        host.StartCoroutine(LevelComplete(isLevelCleared));
        return true;
    }

    /// <summary>
    /// The result page is being left: the jump's outcome is made now, the first time only (a page reopened by the
    /// back key and left again does not make a second one).
    /// </summary>
    internal void LeaveResult(LevelCompletePage page)
    {
        if (outcomeMade)
            return;
        outcomeMade = true;
        JumpEvents.RaiseFinished(MakeOutcome(page));
    }

    /// <summary>The jump's outcome as the result page <paramref name="page"/> shows it now.</summary>
    internal JumpOutcome MakeOutcome(LevelCompletePage page) =>
        new(
            jumpLevel,
            jumpVehicle,
            jumpRamp,
            flownUpgrade >= 0 ? flownUpgrade : GlobalVariables.CurrentUpgrade,
            IsLevelCleared,
            Ending,
            endDistance,
            endAirTimer,
            GlobalVariables.LevelReward,
            GlobalVariables.BonusReward,
            GlobalVariables.AirTime,
            GlobalVariables.BonusLevel,
            page.currentTotalScore,
            page.CoinsBefore,
            GlobalVariables.GameCoins,
            [.. obstaclesHit],
            GlobalVariables.UnlockedLevels,
            Time.TimeSinceStart - jumpStartedAt);

    /// <summary>A clear unlocks and selects the next level before the page is left, so the choice is kept from the start.</summary>
    private void BeginJump()
    {
        jumpLevel = GlobalVariables.SelectedLevel;
        jumpVehicle = GlobalVariables.SelectedVehicle;
        jumpRamp = GlobalVariables.SelectedMat;
        jumpStartedAt = Time.TimeSinceStart;
        JumpEvents.RaiseStart();
    }

    // The booster's strength is read from the bought step on every push after the lip; a purchase cannot come later.
    private void OnLaunched() => flownUpgrade = GlobalVariables.CurrentUpgrade;

    private void OnObstacleHit(string name) => obstaclesHit.Add(name);
}
