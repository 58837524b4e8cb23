using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.Storage;

namespace RampFling.Game.Tests.Replays;

/// <summary>
/// The same seeded bot jump flown in a data dir with the level's best replay (the ghost shown), with the ghost
/// switched off, and with no best replay at all; the first of them flies the very jump its best replay holds.
/// </summary>
public sealed class GhostTests : IDisposable
{
    private const int Seed = 7;
    private const float Step = 0.02f;

    private readonly string root = Directory.CreateTempSubdirectory("rampfling-ghost-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>What one jump did: its report line and, frame by frame in the flight, what the ghost showed.</summary>
    private sealed class Flight
    {
        public string Line = "";
        public BestGhost? Ghost;
        public string? MarkerText;
        public int LivePress;
        public List<(int LiveStep, float GhostStep)> Shown { get; } = [];
        public List<float> ShownBeforePress { get; } = [];
        public List<float> WorstPartGap { get; } = [];
        public long FlightBytes;
        public int FlightFrames;
    }

    private Flight Fly(string dir, bool ghostOn = true, bool waitForGhost = false, bool switchAtMenu = false)
    {
        var flight = new Flight();
        using var engine = BotJumpEngine.Create(Seed);
        GlobalVariables.GhostState = ghostOn;
        BestGhost.FlyUnseen = true;
        ReplayRecorder.Install(engine, dir);
        RecordBook.Install(engine, dir);
        var bot = AutoplayBot.Install(engine, new AutoplayOptions { Jumps = 1 });
        JumpEvents.Finished += o => flight.Line = JumpReport.Format(o, 0);
        engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);

        var frames = 0;
        while (bot.FinishedJumps == 0 && !engine.QuitRequested && frames++ < 20_000)
        {
            // Waiting costs wall time only: the frames, and so the jump, stay the same.
            for (var wait = 0; waitForGhost && flight.Ghost is { Preparing: true } && wait < 4000; wait++)
                Thread.Sleep(5);
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(Step);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            using var scope = engine.Enter();
            if (GameManager.Instance is not { } gm)
                continue;
            var ghost = flight.Ghost ??= GameObject.Find("Best Jump")?.GetComponent<BestGhost>();
            if (switchAtMenu && UIHandler.Instance is { CurrentActivePage: AllPages.MenuPage } && GameScene.Ui is { } ui)
            {
                switchAtMenu = false;
                ui.Menu.GhostButton();
            }
            if (GameObject.Find("Best Jump")?.GetComponent<BestMarker>() is { Standing: true } marker)
                flight.MarkerText ??= marker.Text;
            var presses = JumpFinger.Current.Transitions;
            if (presses.Length == 0)
            {
                if (ghost is { Ready: true } && ghost.Transform.Find("Ghost")!.GameObject.ActiveSelf)
                    flight.ShownBeforePress.Add(ghost.ShownStep);
                continue;
            }
            if (gm.JumpEnded)
                continue;
            flight.LivePress = presses[0];
            var live = Time.FixedStepsSinceSceneLoad;
            // Well into the flight: the rider has left the lip.
            if (live - presses[0] is > 60 and <= 120)
            {
                flight.FlightBytes += bytes;
                flight.FlightFrames++;
            }
            if (ghost is not { Ready: true })
                continue;
            flight.Shown.Add((live, ghost.ShownStep));
            flight.WorstPartGap.Add(WorstGap(ghost, gm));
        }
        Assert.True(bot.FinishedJumps == 1, "the bot's jump never finished");
        return flight;
    }

    /// <summary>The furthest any ghost part stands from the live part it copies.</summary>
    private static float WorstGap(BestGhost ghost, GameManager gm)
    {
        var rider = CharacterController.Instance!;
        var live = gm.AllVehicles[0].GetComponentsInChildren<MeshRenderer>(true).Where(r => !r.Transform.IsChildOf(rider.Transform))
            .Concat(rider.GetComponentsInChildren<MeshRenderer>(true)).Where(r => r.Mesh is { VertexCount: > 0 }).ToList();
        var copies = ghost.Transform.Find("Ghost")!.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Equal(live.Count, copies.Length);
        var worst = 0f;
        for (var i = 0; i < copies.Length; i++)
        {
            Assert.Equal(live[i].Mesh!.Name, copies[i].Mesh!.Name);
            worst = MathF.Max(worst, Vector3.Distance(live[i].Transform.Position, copies[i].Transform.Position));
        }
        return worst;
    }

    private string CopyOf(string from, string name, bool withReplays = true)
    {
        var to = Path.Combine(root, name);
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            if (!withReplays && rel.StartsWith(ReplayStore.FolderName, StringComparison.Ordinal))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(to, rel))!);
            File.Copy(file, Path.Combine(to, rel));
        }
        return to;
    }

    [Fact]
    public void The_ghost_follows_its_jump_step_for_step_and_changes_nothing_the_jump_reports()
    {
        var first = Path.Combine(root, "first");
        Directory.CreateDirectory(first);
        var made = Fly(first);
        Assert.True(File.Exists(new ReplayStore(first).BestPath(0)), "the first jump left no best replay");
        Assert.Null(made.MarkerText);

        var shown = Fly(CopyOf(first, "on"), waitForGhost: true);
        var off = Fly(CopyOf(first, "off"), ghostOn: false);
        var none = Fly(CopyOf(first, "none", withReplays: false));
        var switched = Fly(CopyOf(first, "switched"), ghostOn: false, waitForGhost: true, switchAtMenu: true);

        var lines = new[] { ("shown", shown.Line), ("off", off.Line), ("without a best", none.Line), ("switched on at the menu", switched.Line) };
        foreach (var (name, line) in lines)
            Assert.True(made.Line == line, $"the jump {name} reported\n{line}\nagainst\n{made.Line}");

        // The same jump as its best: at whole steps the ghost stands where the live vehicle and rider stand.
        var ghost = shown.Ghost!;
        Assert.True(ghost.Ready, "the ghost never became ready");
        Assert.True(shown.Shown.Count > 100, $"the ghost was shown for only {shown.Shown.Count} frames of the flight");
        foreach (var (live, step) in shown.Shown)
            Assert.Equal(ghost.Track!.FirstPressStep + (live - shown.LivePress), step, 3);
        // On the live parts, not a step beside them (a step in flight is over half a metre), whatever runs beside.
        Assert.True(shown.WorstPartGap.Max() < 1e-3f, $"a ghost part stood {shown.WorstPartGap.Max()} m from its live part");
        var track = ghost.Track!;
        Assert.True(track.Anchor(shown.Shown[^1].GhostStep).Z > 100, "the ghost never left the ramp");
        // Until the live finger first goes down the ghost waits at its own first press.
        Assert.NotEmpty(shown.ShownBeforePress);
        Assert.All(shown.ShownBeforePress, s => Assert.Equal(track.FirstPressStep, s));
        // Between two steps it blends them; before its first and past its last it holds its ends.
        var mid = shown.Shown[shown.Shown.Count / 2].GhostStep;
        Assert.True(Vector3.Distance(track.Anchor(mid), track.Anchor(mid + 1)) > 0.1f, "the ghost does not move mid-flight");
        Assert.Equal(Vector3.Lerp(track.Anchor(mid), track.Anchor(mid + 1), 0.25f), track.Anchor(mid + 0.25f));
        Assert.Equal(track.Anchor(1), track.Anchor(0));
        Assert.Equal(track.Anchor(track.LastStep), track.Anchor(track.LastStep + 500));

        // Off, nothing is shown; with a record but no replay, only the marker.
        Assert.False(off.Ghost!.Ready);
        Assert.Null(off.MarkerText);
        Assert.False(none.Ghost!.Ready);
        var best = float.Parse(System.Text.Json.JsonDocument.Parse(made.Line).RootElement.GetProperty("distance").GetRawText(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("BEST " + NumberTexts.SpacedMetresText(MathF.Round(best)), shown.MarkerText);
        Assert.Equal(shown.MarkerText, none.MarkerText);
        // Switched on at the menu, both come into the scene already loaded.
        Assert.True(switched.Ghost!.Ready && switched.Shown.Count > 100, "the ghost switched on at the menu did not fly");
        Assert.Equal(shown.MarkerText, switched.MarkerText);

        // In flight, with the ghost shown, a frame allocates nothing: the lesser of the two flights that show it,
        // as a method the runtime meets for the first time in the process may allocate once in either.
        Assert.True(shown.FlightFrames > 30 && switched.FlightFrames > 30);
        Assert.Equal(0, Math.Min(shown.FlightBytes, switched.FlightBytes));
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(240.6f)]
    [InlineData(612f)]
    public void The_best_line_lies_on_the_landing_line_at_the_measured_distance(float metres)
    {
        var def = LevelCatalog.All[0];
        var terrain = new LevelTerrain(def.Terrain, def.Water);
        var z = BestMarker.LandingZ(terrain, Vector3.Zero, metres);
        Assert.Equal(metres, new Vector3(0, terrain.Height(0, z), z).Length(), 2);
    }
}
