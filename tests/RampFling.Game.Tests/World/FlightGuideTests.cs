/*
 * Covers the flight aids, the ground marker and the height display, and the far scenery around the
 * levels. The first test lets the bot fly one high jump and checks the aids inside the RunUntil
 * condition, so the checks run while the jump is in progress; it ends on rest or on water. The
 * second builds all levels at once and inspects the added objects without playing: they must have
 * no colliders, stay unmerged and join the ground at its edges.
 */
using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.Engine.Rendering;

namespace RampFling.Game.Tests.World;

public sealed class FlightGuideTests : GameTest
{
    [Fact]
    public void In_a_high_flight_the_marker_stays_under_the_rider_and_the_display_shows_its_height()
    {
        const int pineHollow = 7;
        Engine.Dispose();
        using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
        GlobalVariables.SelectedLevel = pineHollow;
        // A high boost step is needed to get above the 200 m that the test demands further down.
        GlobalVariables.CurrentUpgrade = 40;
        SceneCatalog.RegisterAll(engine);
        AutoplayBot.Install(engine, new AutoplayOptions());
        var ended = false;
        void OnRest(CharacterController _) => ended = true;
        void OnWater(bool _) => ended = true;
        JumpEvents.CameToRest += OnRest;
        JumpEvents.EndedInWater += OnWater;
        FlightGuide? guide = null;
        var checkedFrames = 0;
        var highest = 0f;
        try
        {
            engine.Scenes.LoadSceneNow(SceneCatalog.StartScene);
            // The condition doubles as the per-frame check. It returns whether the jump has ended,
            // so a failed assertion stops the run at the frame where it happened.
            engine.RunUntil(() =>
            {
                // The world exists only once the game scene has been built, so the lookup is
                // repeated until it succeeds and then kept. Single also fails if the level holds
                // more than one guide.
                if (guide is null && GameScene.World?.Levels[pineHollow].Level is { } level)
                    guide = level.GetComponentsInChildren<FlightGuide>(includeInactive: true).Single();
                // Frames on the ramp, on the ground or after the landing have nothing to compare,
                // but must still report the end or the run would go on to its time limit.
                if (guide is not { Flying: true, Height: > 0 } g)
                    return ended;
                var target = CameraManager.Instance!.target!.Position;
                var marker = g.Marker!;
                var ground = g.GroundHeight(target.X, target.Z);
                Assert.True(marker.Enabled);
                Assert.Equal(target.X, marker.Transform.Position.X, 3);
                Assert.Equal(target.Z, marker.Transform.Position.Z, 3);
                // The marker floats just above the ground, and the allowed gap grows with height:
                // at 200 m it may be up to 0.2 + 200 * 0.005 = 1.2 m.
                Assert.InRange(marker.Transform.Position.Y - ground, 0.05f, 0.2f + (g.Height * 0.005f));
                Assert.Equal(target.Y - ground, g.Height, 3);
                Assert.Equal(FlightGuide.MarkerRadius(g.Height), marker.Transform.LocalScale.X, 3);
                var page = IngamePage.Instance!;
                Assert.True(page.HeightReadout!.ActiveSelf);
                Assert.Equal(NumberTexts.SpacedMetresText(MathF.Round(g.Height)), page.HeightText!.Content);
                highest = MathF.Max(highest, g.Height);
                checkedFrames++;
                return ended;
            }, 100f);
            Assert.True(ended, "the jump never ended");
            // Guards against an empty pass: if the guide were never found or never flying, the
            // checks above would not have run at all.
            Assert.True(checkedFrames > 100, $"{checkedFrames} frames in flight");
            Assert.True(highest > 200, $"the flight only reached {highest:0} m");
            // The jump is over: both are put away.
            engine.RunFrames(2, 1f / 60f);
            Assert.False(guide!.Marker!.Enabled);
            // With no page or no readout left, nothing is shown, which counts as put away.
            Assert.False(IngamePage.Instance?.HeightReadout?.ActiveSelf ?? false);
        }
        finally
        {
            JumpEvents.CameToRest -= OnRest;
            JumpEvents.EndedInWater -= OnWater;
        }
    }

    [Fact]
    public void Every_levels_far_land_clouds_and_marker_are_looks_only_and_the_far_land_meets_the_grounds_edge()
    {
        var world = WorldJump.Load(Engine, 0, everyLevel: true);
        Frames(1);
        string[] added = ["Far Land", "Clouds", "Flight Marker", "Flight Guide"];
        for (var i = 0; i < world.Levels.Count; i++)
        {
            var def = LevelCatalog.All[i];
            var root = world.Levels[i].Level!;
            // Names are matched by their beginning, so numbered or otherwise extended pieces of
            // the same kind are found too.
            var looks = root.Transform.Children.Where(c => added.Any(a => c.GameObject.Name.StartsWith(a, StringComparison.Ordinal))).ToList();
            Assert.True(looks.Count >= 4, $"{def.Name}: {looks.Count} added objects");
            Assert.All(looks, c => Assert.Empty(c.GameObject.GetComponentsInChildren<Collider>(includeInactive: true)));
            Assert.All(looks.Select(c => c.GameObject.GetComponent<MeshRenderer>()).OfType<MeshRenderer>(), r =>
            {
                // The marker and land pieces must not cast shadows onto the playable ground.
                Assert.False(r.CastShadows);
                // Each piece is drawn whole, and the shown level did not merge them into its static batch.
                Assert.InRange(r.Mesh!.TriangleCount, 1, MeshChunks.DefaultMinTriangles - 1);
                // Only level 0 is the shown one here. The flight marker is left out because it is
                // rightly disabled when nobody is flying.
                if (i == 0 && r.GameObject.Name != "Flight Marker")
                    Assert.True(r.Enabled, $"{r.GameObject.Name} was merged away");
            });
            Assert.Equal(LevelSurroundings.HasClouds(def), looks.Any(c => c.GameObject.Name.StartsWith("Clouds", StringComparison.Ordinal)));

            var terrain = world.BuiltLevels[i].Terrain;
            // The ground is centred on x = 0, so its side edges lie at minus and plus half its
            // width.
            var half = def.Terrain.Width * 0.5f;
            // The edge is sampled near the start, at 300 m, at the level's target and one metre
            // before the end, on both sides; a height difference there would show as a gap or
            // step.
            foreach (var z in new[] { 0f, 300f, GlobalVariables.MeterValues[i], def.Terrain.Length - 1 })
            {
                foreach (var x in new[] { -half, half })
                    Assert.Equal(terrain.Height(x, z), LevelSurroundings.FarHeight(def, terrain, x, z), 3);
            }
            // Far out it rises into hills on the horizon.
            Assert.True(LevelSurroundings.FarHeight(def, terrain, LevelSurroundings.Reach * 0.9f, 500) > 150);
        }
    }
}
