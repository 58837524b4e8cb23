/*
 * Records one autoplay jump to a replay file and checks that the file brings the same jump back.
 * RecordedBotJump does the flying once for each test class that takes it as a fixture, and loads
 * the replay from disk, so the tests work on what was stored and not on the recorder's memory.
 * ReplayTests re-simulates it at several frame rates, compares seeking with playing, damages
 * copies of its bytes, and measures the finger recorder by itself. The replay and its folder are
 * shared, so tests must not change the one and need file names of their own in the other.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Storage;

namespace RampFling.Game.Tests.Replays;

/// <summary>One bot jump, recorded through the game's recorder to a replay file, for the tests to re-simulate.</summary>
public sealed class RecordedBotJump : IDisposable
{
    public RecordedBotJump()
    {
        // Property initializers run before the constructor's body, so Dir already exists when the
        // recording needs it.
        Replay = RecordBotJump();
    }

    public string Dir { get; } = Directory.CreateTempSubdirectory("rampfling-replay-").FullName;

    public JumpReplay Replay { get; }

    public void Dispose() => Directory.Delete(Dir, recursive: true);

    private JumpReplay RecordBotJump()
    {
        var dir = Dir;
        using var engine = BotJumpEngine.Create(7);
        var recorder = ReplayRecorder.Install(engine, dir);
        // Recorder and bot are both in place before the scene loads, so the jump is watched from
        // its start.
        var bot = AutoplayBot.Install(engine, new AutoplayOptions { Jumps = 1 });
        engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
        Assert.True(engine.RunUntil(() => bot.FinishedJumps > 0, 200f), "the bot's jump never finished");
        Assert.NotNull(recorder.LastPath);
        // The replay is read back from the file, so it stays usable after the engine is disposed
        // on return.
        var replay = ReplayStore.Load(recorder.LastPath!, out var error);
        Assert.True(replay is not null, error);
        return replay!;
    }
}

/// <summary>A bot jump recorded to a replay file, then re-simulated from it in engines of their own.</summary>
public sealed class ReplayTests(RecordedBotJump recorded) : IClassFixture<RecordedBotJump>
{
    private readonly string dir = recorded.Dir;

    [Fact]
    public void A_recorded_bot_jump_re_simulates_to_its_outcome_at_30_60_and_144_fps()
    {
        var replay = recorded.Replay;
        // These checks make sure the jump is worth replaying: it came to rest, flew a real
        // distance and holds finger changes.
        Assert.Equal(JumpEnding.Rest, replay.Outcome.Ending);
        Assert.True(replay.Outcome.Distance > 100, $"the bot flew only {replay.Outcome.Distance} m");
        Assert.True(replay.Transitions.Length >= 2, "the finger's press was not recorded");
        // The file holds the best too, and stays small.
        Assert.True(File.Exists(new ReplayStore(dir).BestPath(0)));
        Assert.True(new FileInfo(new ReplayStore(dir).BestPath(0)).Length < 16 * 1024);

        foreach (var fps in new[] { 30, 60, 144 })
        {
            // The frame length changes while the replay's own step length does not, so the outcome
            // must not depend on how steps fall into frames.
            var check = ReplaySimulation.Check(replay, 1f / fps);
            Assert.True(check.Reproduced, $"at {fps} fps: {string.Join("; ", check.Differences)}");
            // Distance is compared exactly, with no tolerance for drift.
            Assert.Equal(replay.Outcome.Distance, check.Simulated.Distance);
        }
    }

    [Fact]
    public void Seeking_to_a_step_gives_the_bodies_playing_to_it_gives()
    {
        var replay = recorded.Replay;
        // Frames of 1/60 s land on a step every 5 steps: a step in the flight, past the press.
        var target = (replay.Transitions[0] + ((replay.EndStep - replay.Transitions[0]) / 2)) / 5 * 5;
        using var seek = new ReplaySimulation(replay);
        seek.RunTo(target);
        using var play = new ReplaySimulation(replay);
        play.RunTo(target, 1f / 60f);
        // Both runs must stand on the same step before bodies are compared, as a moving body
        // differs from one step to the next. Rounding down to a multiple of five, such as 251 to
        // 250, lets the played run stop there.
        Assert.Equal(target, seek.Step);
        Assert.Equal(target, play.Step);

        var a = Bodies(seek.Engine);
        var b = Bodies(play.Engine);
        Assert.Equal(a.Count, b.Count);
        Assert.True(a.Count > 10, "the scene has no rider and vehicle");
        for (var i = 0; i < a.Count; i++)
            Assert.True(a[i] == b[i], $"body {i}: seek {a[i]}, play {b[i]}");
        // The bodies are not at rest where they were placed: the jump is under way.
        Assert.Contains(a, x => x.Velocity.Length() > 1);
    }

    /// <summary>
    /// Takes values out while the engine is entered, so lists from two engines can be compared
    /// afterwards.
    /// </summary>
    private static List<(string Name, Vector3 Position, Quaternion Rotation, Vector3 Velocity)> Bodies(GameEngine engine)
    {
        using var scope = engine.Enter();
        return [.. engine.Physics.Bodies.Select(r => (r.GameObject.Name, r.Transform.Position, r.Transform.Rotation, r.Velocity))];
    }

    [Fact]
    public void A_damaged_replay_is_refused_with_the_reason_and_moved_aside()
    {
        var replay = recorded.Replay;
        var good = replay.Encode();
        var cases = new (string Name, byte[] Bytes, string Reason)[]
        {
            ("text", "{\"not\":\"a replay\"}"u8.ToArray(), "not a RampFling replay"),
            ("cut", good[..(good.Length / 2)], "cut short"),
            ("flipped", Flip(good, good.Length / 2), "checksum"),
            ("future", Format(good, 99), "format 99"),
        };
        foreach (var (name, bytes, reason) in cases)
        {
            var path = Path.Combine(dir, name + JumpReplay.Extension);
            File.WriteAllBytes(path, bytes);
            Assert.Null(ReplayStore.Load(path, out var error));
            // The reason must fit the damage: the future case changes the version bytes alone, yet
            // the error has to name the format.
            Assert.Contains(reason, error);
            Assert.False(File.Exists(path), $"{name}: the damaged file was left in place");
            var aside = Directory.GetFiles(dir, name + JumpReplay.Extension + SafeFile.AsideInfix + "*");
            Assert.Single(aside);
            // The file moved aside must hold the same bytes, so nothing of a damaged replay is
            // lost.
            Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        }
        // The untouched bytes still decode, so the refusals above come from the damage and not
        // from the encoding.
        Assert.NotNull(JumpReplay.TryDecode(good, out _));
    }

    [Fact]
    public void Recording_the_finger_allocates_nothing_and_stops_at_its_capacity()
    {
        var owner = new object();
        // The least of three fingers' counts: tests run side by side, and a collection another thread sets off
        // can show on this thread's count once; an allocation per sample shows in every run.
        JumpFinger[] fingers = [new(), new(), new()];
        var least = long.MaxValue;
        foreach (var each in fingers)
        {
            // One sample before the count starts keeps the cost of a first call out of the
            // measurement.
            each.Sample(owner, 1, false);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The finger is down on multiples of three, so it changes twice in three steps: 13,332
            // changes by step 19,999, enough to run past the capacity.
            for (var step = 2; step < 20_000; step++)
                each.Sample(owner, step, step % 3 == 0);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        var finger = fingers[0];
        Assert.Equal(JumpFinger.Capacity, finger.Transitions.Length);
        Assert.True(finger.Overflowed);
    }

    /// <summary>
    /// Flipping one bit with XOR is sure to change the byte, and the clone keeps the caller's array
    /// intact.
    /// </summary>
    private static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    /// <summary>
    /// Writes the version into bytes 4 and 5, low byte first, so 99 becomes 99 and 0.
    /// </summary>
    private static byte[] Format(byte[] data, ushort version)
    {
        var copy = (byte[])data.Clone();
        copy[4] = (byte)version;
        copy[5] = (byte)(version >> 8);
        return copy;
    }
}
