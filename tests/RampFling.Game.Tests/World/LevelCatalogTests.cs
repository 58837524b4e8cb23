namespace RampFling.Game.Tests.World;

public sealed class LevelCatalogTests
{
    [Fact]
    public void Each_level_has_ground_beyond_its_target_and_obstacles_on_dry_land_before_it()
    {
        var levels = LevelCatalog.All;
        Assert.InRange(levels.Count, 1, GlobalVariables.MeterValues.Length);
        Assert.Equal(levels.Count, levels.Select(l => l.Name).Distinct().Count());
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            var terrain = new LevelTerrain(l.Terrain, l.Water);
            var dry = new LevelTerrain(l.Terrain, []);
            bool InPond(float x, float z) => Math.Abs(terrain.Height(x, z) - dry.Height(x, z)) > 0.05f;
            var finish = GlobalVariables.MeterValues[i];
            Assert.True(l.Terrain.Length >= finish + 400, $"{l.Name}: ground ends {l.Terrain.Length - finish} m past the finish");
            Assert.True(l.Terrain.CellSize >= 10, l.Name);
            Assert.NotEmpty(l.Water);
            // A water ending pays no distance reward: water on the landing line would turn some boost step's
            // full-hold landing into a splash that pays nothing, so ponds lie beside the line.
            Assert.All(l.Water, w => Assert.True(MathF.Abs(w.CenterX) - (w.Width * 0.5f) >= LevelCatalog.DryLineHalfWidth,
                $"{l.Name}: the pond at {w.StartZ} m reaches {MathF.Abs(w.CenterX) - (w.Width * 0.5f)} m from the landing line"));
            Assert.All(l.Water, w => Assert.InRange(w.StartZ, l.Terrain.Start + 30, w.EndZ - 10));
            Assert.Equal(2, l.CameraTriggers.Select(t => (t.TargetDistance, t.TargetHeight)).Distinct().Count());
            foreach (var o in l.Obstacles)
            {
                Assert.Contains(o.Kind, LevelCatalog.ObstacleKinds);
                Assert.InRange(o.Z, l.Terrain.Start + 30, finish);
                Assert.False(InPond(o.X, o.Z), $"{l.Name}: {o.Kind} at {o.Z} m sits in a pond");
            }
            // Spread from early landings to near the target, not bunched at the start.
            Assert.True(l.Obstacles.Max(o => o.Z) >= finish * 0.55f, $"{l.Name}: the last obstacle is at {l.Obstacles.Max(o => o.Z)} m");
            Assert.All(l.Props, p => Assert.False(InPond(p.X, p.Z), $"{l.Name}: {p.Kind} at {p.Z} m stands in a pond"));
        }
    }
}
