/*
 * Checks the scenery that LevelScenery plans for the levels and when it is put into the scene. The
 * first two tests work on the plan alone, comparing positions and kinds with the level's terrain,
 * ramp and theme. The third loads all levels and swaps in a DrawingBackend, because scenery meshes
 * are made only for a level that is shown and once something draws.
 */
using RampFling.Engine;
using RampFling.Engine.Rendering;

namespace RampFling.Game.Tests.World;

public sealed class SceneryTests : GameTest
{
    [Fact]
    public void Every_levels_scenery_stays_off_the_ramp_and_the_landing_line_and_only_boats_stand_in_ponds()
    {
        foreach (var def in LevelCatalog.All)
        {
            var terrain = new LevelTerrain(def.Terrain, def.Water);
            // The same ground without its ponds; InPond compares the two terrains to tell where
            // water has been dug in.
            var dry = new LevelTerrain(def.Terrain, []);
            var plan = LevelScenery.Plan(def, terrain);
            // The plan starts with the level's own props, so indices below this count are
            // hand-placed and the rest are strewn.
            var placed = def.Props.Count;
            Assert.True(plan.Count > placed + 40, $"{def.Name}: {plan.Count - placed} strewn props");
            // The ramp runs back from z = 0: a platform of 10 and a slope of 40 would give -70,
            // which includes 20 m of margin behind it.
            var rampBack = -(def.Ramp.PlatformLength + def.Ramp.SlopeLength + 20);
            for (var i = 0; i < plan.Count; i++)
            {
                var p = plan[i];
                // Distance from the centre line to the prop's near side: at x = -12 with radius 2
                // it is 10. A negative value means that the prop covers the line.
                var edge = MathF.Abs(p.At.X) - p.Radius;
                var what = $"{def.Name}: {p.Kind} at ({p.At.X:0.0}, {p.At.Z:0})";
                Assert.True(edge > 3, $"{what} reaches the landing line");
                if (p.At.Z > rampBack && p.At.Z < 5)
                    Assert.True(edge > (def.Ramp.Width * 0.5f) + 4, $"{what} touches the ramp");
                // Hand-placed props only have to keep clear of the line and the ramp; the stricter
                // rules below are for strewn ones.
                if (i < placed)
                    continue;
                Assert.True(edge >= LevelScenery.Clearance, $"{what} stands among the distance markers");
                Assert.True(MathF.Abs(p.At.X) + p.Radius < def.Terrain.Width * 0.5f, $"{what} hangs off the ground");
                if (SceneryModels.Floats(p.Kind))
                    Assert.True(terrain.Height(p.At.X, p.At.Z) < -1, $"{what} is moored on dry land");
                else
                    Assert.False(LevelScenery.InPond(terrain, dry, p.At.X, p.At.Z), $"{what} stands in a pond");
            }
        }
    }

    [Fact]
    public void Each_level_has_its_own_themed_scenery_with_every_kind_its_theme_names()
    {
        var looks = new HashSet<string>();
        foreach (var def in LevelCatalog.All)
        {
            var theme = Assert.IsType<LevelTheme>(def.Theme);
            var kinds = LevelScenery.Plan(def, new LevelTerrain(def.Terrain, def.Water)).Select(p => p.Kind).ToHashSet();
            Assert.All(theme.Scatter, s => Assert.Contains(s.Kind, kinds));
            // The level's own trees and rocks take the theme's look.
            Assert.DoesNotContain(PropKind.Tree, kinds);
            // A theme may keep the plain rock as its own look. The filter then leaves nothing to
            // search, and the check passes.
            Assert.DoesNotContain(PropKind.Rock, kinds.Where(_ => theme.Rock != PropKind.Rock));
            // The kinds are sorted, so two levels with the same set give the same text however
            // they were placed, and Add returns false for the second.
            Assert.True(looks.Add(string.Join(",", kinds.Order())), $"{def.Name} looks like another level");
        }
    }

    [Fact]
    public void A_shown_level_puts_up_its_still_scenery_once_something_draws_and_the_hidden_ones_wait()
    {
        const int harbour = 4;
        var world = WorldJump.Load(Engine, harbour, everyLevel: true);
        Frames(1);
        // Headless nothing is drawn, so nothing is put up; a drawing backend brings the shown level's.
        Assert.All(world.Levels, l => Assert.DoesNotContain(l.Level!.Transform.Children, c => c.GameObject.Name.StartsWith("Scenery", StringComparison.Ordinal)));
        // Having a backend is what makes frames count as drawn, so the frame after this one puts
        // the scenery up.
        Engine.Renderer = new DrawingBackend();
        Frames(1);
        for (var i = 0; i < world.Levels.Count; i++)
        {
            var root = world.Levels[i].Level!;
            var scenery = root.Transform.Children.Where(c => c.GameObject.Name.StartsWith("Scenery", StringComparison.Ordinal)).ToList();
            if (i != harbour)
            {
                Assert.Empty(scenery);
                continue;
            }
            Assert.True(root.ActiveSelf);
            Assert.True(scenery.Count >= 20, $"{scenery.Count} scenery meshes");
            // Each mesh must hold something, yet no more than 65,535 vertices.
            Assert.All(scenery, s => Assert.True(s.GameObject.GetComponent<MeshRenderer>()!.Mesh!.VertexCount is > 0 and <= ushort.MaxValue));
            Assert.Contains(scenery, s => s.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial.Unlit);
        }
    }

    // Stands for a window's renderer: frames count as drawn.
    private sealed class DrawingBackend : IRenderBackend
    {
        public IFontMetrics Font => ApproximateFontMetrics.Instance;

        /// <summary>
        /// Left empty on purpose: the test needs frames to be drawn, not a picture.
        /// </summary>
        public void Render(GameEngine engine)
        {
        }

        /// <summary>
        /// Returns false to report that no texture was painted.
        /// </summary>
        public bool RenderToTexture(IReadOnlyList<PortraitRenderer.Part> parts, in PortraitCamera camera, PortraitLighting lighting, Texture target) => false;
    }
}
