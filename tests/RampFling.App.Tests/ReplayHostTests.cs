using System.Security.Cryptography;
using RampFling.Engine;
using RampFling.Engine.Input;
using Velmora.ZentrixSDK.Firebase;
using Velmora.ZentrixSDK.Ironsrc;

namespace RampFling.App.Tests;

/// <summary>The window's replay player, hosted beside a game composed as the app composes it, with a stand-in for the window.</summary>
public sealed class ReplayHostTests : AppTest
{
    [Fact]
    public void The_result_pages_replay_plays_the_jump_just_finished_and_leaving_returns_to_the_game_as_it_was_with_no_file_written()
    {
        Log.ConsoleWriter = null;
        var options = new AppOptions { DataDir = DataDir, Headless = true, Autoplay = true, Jumps = 1, Seed = 1 };
        using var sdks = Composition.InstallSdks(options, DataDir);
        using var game = Composition.CreateEngine(options, DataDir, 1);
        ReplayRecorder.Install(game, DataDir);
        RecordBook.Install(game, DataDir);
        LevelCompletePage? result = null;
        using (game.Enter())
            JumpEvents.ResultShown += page => result = page;
        var shown = new List<GameEngine>();
        using var host = new ReplayHost(e => new View(shown, e), game, quitOnLeave: false);
        game.Scenes.LoadSceneNow(Composition.StartScene(options));
        Assert.True(game.RunUntil(() => result is { IsActive: true }, 200f, 1f / 50f), "the bot's jump never reached its result page");

        using (game.Enter())
        {
            Assert.True(ReplayRequest.Available);
            Assert.True(result!.ReplayButton!.GameObject.ActiveInHierarchy, "the result page shows no replay button");
        }
        // The SDK stand-ins write their event files on threads of their own: the game's last lines land first.
        var files = SettledSnapshot();
        var gameAnalytics = InScope(game, () => FirebaseSdk.Analytics);
        var gameAds = InScope(game, () => IronSourceSdk.Current);
        var before = State(game);

        using (game.Enter())
            result!.PlayReplay();
        host.Frame(1f / 60f);
        var playback = host.Playback!;
        Assert.NotNull(playback);
        Assert.Equal([playback.Engine], shown);
        var first = playback.Engine;
        using (playback.Engine.Enter())
        {
            Assert.NotSame(gameAnalytics, FirebaseSdk.Analytics);
            Assert.NotSame(gameAds, IronSourceSdk.Current);
        }

        // Watched, sought forward and back: the game's engine is not framed meanwhile.
        for (var i = 0; i < 120; i++)
            host.Frame(1f / 60f);
        playback.RequestSeek(playback.LastStep);
        host.Frame(1f / 60f);
        playback.RequestSeek(playback.LastStep / 3);
        host.Frame(1f / 60f);
        // A seek back shows a fresh engine in the first one's place.
        Assert.NotSame(first, playback.Engine);
        Assert.Equal([playback.Engine], shown);
        Assert.Equal(before, State(game));

        // Back leaves; the game then goes on from where it was.
        var input = new ScriptedInput();
        playback.Engine.Input.Backend = input;
        var back = InScope(playback.Engine, () => ReplayControls.Current!.Back.RectTransform.ScreenCenter);
        input.Press(back);
        for (var i = 0; i < 10 && host.Playback is not null; i++)
            host.Frame(1f / 60f);
        Assert.Null(host.Playback);
        Assert.Empty(shown);
        Assert.Equal(before, State(game));
        Assert.Equal(files, Snapshot());
        host.Frame(1f / 60f);
        Assert.Equal(before.Frames + 1, State(game).Frames);
        using (game.Enter())
            Assert.Equal(AllPages.Finished, UIHandler.Instance!.CurrentActivePage);

        // The replay it played was this jump's: it re-simulates to the outcome the page showed.
        var check = ReplaySimulation.Check(playback.Replay);
        Assert.True(check.Reproduced, string.Join("; ", check.Differences));
        Assert.True(playback.Replay.Outcome.Distance > 100);
    }

    private static T InScope<T>(GameEngine engine, Func<T> read)
    {
        using var scope = engine.Enter();
        return read();
    }

    private static (int Frames, double Time, int Steps, AllPages Page, int Coins) State(GameEngine game) =>
        InScope(game, () => (Time.FrameCount, (double)Time.TimeSinceStart, Time.FixedStepsSinceSceneLoad, UIHandler.Instance!.CurrentActivePage, GlobalVariables.GameCoins));

    private Dictionary<string, string> SettledSnapshot()
    {
        var last = Snapshot();
        for (int quiet = 0, tries = 0; quiet < 3 && tries < 50; tries++)
        {
            Thread.Sleep(100);
            var now = Snapshot();
            quiet = now.Count == last.Count && !now.Except(last).Any() ? quiet + 1 : 0;
            last = now;
        }
        return last;
    }

    // Every file the game keeps (settings, missions, records, replays, the SDK stand-ins'), by content; the log aside.
    private Dictionary<string, string> Snapshot() =>
        GameFiles()
            .Where(f => !f.StartsWith("logs", StringComparison.Ordinal))
            .ToDictionary(f => f, f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Path.Combine(DataDir, f)))));

    private sealed class View : IDisposable
    {
        private readonly List<GameEngine> shown;
        private readonly GameEngine engine;

        public View(List<GameEngine> shown, GameEngine engine)
        {
            this.shown = shown;
            this.engine = engine;
            shown.Add(engine);
        }

        public void Dispose() => shown.Remove(engine);
    }
}
