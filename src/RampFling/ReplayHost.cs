using RampFling.Engine;

namespace RampFling;

/// <summary>
/// The window's replay player: a page's <see cref="ReplayRequest.Play"/> starts a playback in an engine of its own,
/// which the window then shows and the loop frames in place of the game's. The game's engine is not framed
/// meanwhile (its page, time and state wait as they were, its sound is held) and takes the window back where it
/// was when the player leaves.
/// </summary>
internal sealed class ReplayHost : IDisposable
{
    // Frames after a seek back before the next one's engine is built, so the two costs do not fall together.
    private const int PrepareAfterFrames = 45;

    private readonly Func<GameEngine, IDisposable> show;
    private readonly GameEngine game;
    private readonly bool quitOnLeave;
    private JumpReplay? pending;
    private ReplayPlayback? playback;
    private IDisposable? view;
    private int framesSinceBuilt;

    /// <param name="show">Shows an engine in the window until the returned view is disposed.</param>
    /// <param name="quitOnLeave">Leaving the replay ends the run (a replay opened from the command line).</param>
    public ReplayHost(Func<GameEngine, IDisposable> show, GameEngine game, bool quitOnLeave)
    {
        this.show = show;
        this.game = game;
        this.quitOnLeave = quitOnLeave;
        using var scope = game.Enter();
        ReplayRequest.Player = Request;
    }

    /// <summary>The playback shown now, or null while the game has the window.</summary>
    public ReplayPlayback? Playback => playback;

    /// <summary>Plays <paramref name="replay"/> from the next frame on; the frame that asked ends as it is.</summary>
    public void Request(JumpReplay replay)
    {
        if (playback is null)
            pending = replay;
    }

    /// <summary>One frame of whichever engine has the window.</summary>
    public void Frame(float deltaSeconds)
    {
        if (pending is { } replay)
        {
            pending = null;
            Begin(replay);
        }
        if (playback is not { } p)
        {
            game.Frame(deltaSeconds);
            return;
        }
        p.Frame(deltaSeconds);
        if (p.LeaveRequested)
        {
            End();
            return;
        }
        if (!p.SeekPrepared && ++framesSinceBuilt > PrepareAfterFrames)
            p.PrepareSeek();
    }

    private void Begin(JumpReplay replay)
    {
        game.Audio.Hold(true);
        var p = new ReplayPlayback(replay);
        p.EngineReplaced += (_, fresh) =>
        {
            view?.Dispose();
            view = show(fresh);
            framesSinceBuilt = 0;
        };
        view = show(p.Engine);
        playback = p;
        framesSinceBuilt = 0;
        Log.Info($"Replay of level {replay.Level + 1}: {replay.Outcome.Distance:0.0} m, {p.LastStep} steps.");
    }

    private void End()
    {
        view?.Dispose();
        view = null;
        playback?.Dispose();
        playback = null;
        game.Audio.Hold(false);
        Log.Info("Replay left.");
        if (quitOnLeave)
            game.Quit();
    }

    public void Dispose()
    {
        if (playback is not null)
        {
            view?.Dispose();
            view = null;
            playback.Dispose();
            playback = null;
        }
        using var scope = game.Enter();
        if (ReplayRequest.Player == Request)
            ReplayRequest.Player = null;
    }
}
