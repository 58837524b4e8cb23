using RampFling.Engine;

/// <summary>
/// Where a page asks for a recorded jump to be watched again. Whoever hosts the engine (the app's window
/// loop) installs the player; the page that asks stays as it is, so leaving the replay returns to it.
/// </summary>
public static class ReplayRequest
{
    private static readonly EngineLocal<Action<JumpReplay>?> PlayerLocal = new();

    /// <summary>The player installed for this engine, or null where nothing can show a replay (headless).</summary>
    public static Action<JumpReplay>? Player
    {
        get => PlayerLocal.Value;
        set => PlayerLocal.Value = value;
    }

    /// <summary>True where a replay can be watched, so a page shows its replay button.</summary>
    public static bool Available => Player is not null;

    /// <summary>Asks the host to play <paramref name="replay"/>; false (and a warning) where none can.</summary>
    public static bool Play(JumpReplay replay)
    {
        if (Player is not { } player)
        {
            Log.Warning("No replay player in this run; the replay is not shown.");
            return false;
        }
        player(replay);
        return true;
    }
}
