/*
 * Checks the loaded game world against what play relies on: levels and their ramps, ground tags,
 * the vehicle catalogue, the seated rider, and mesh reuse across loads. Tests that need a world
 * load one through WorldJump.Load, with every level, one chosen level or the defaults, then
 * inspect the returned object or walk the active scene. Tree and Everything flatten the hierarchy,
 * so a count takes in nested children. Where physics or animation matters, frames are run between
 * the load and the checks.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Animation;
using RampFling.Engine.Physics;
using RampFling.Engine.Rendering;
using RampFling.VehicleKit;

namespace RampFling.Game.Tests.World;

public sealed class WorldLayoutTests : GameTest
{
    /// <summary>
    /// Walks depth first, yielding a parent before its children, and does not look at the active
    /// state, so it also finds parts of a level that is switched off. It is lazy: take a list first
    /// if the hierarchy is going to change during the loop.
    /// </summary>
    private static IEnumerable<GameObject> Tree(GameObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
        {
            foreach (var o in Tree(child.GameObject))
                yield return o;
        }
    }

    private static IEnumerable<GameObject> Everything(Scene scene) => scene.RootObjects.SelectMany(Tree);

    [Fact]
    public void The_world_has_one_start_point_and_each_level_one_lip_finish_and_named_obstacles()
    {
        var world = WorldJump.Load(Engine, everyLevel: true);
        var scene = Engine.Scenes.Active;

        // Assert.Single with a predicate fails on no match as well as on two, and returns the
        // match, which the checks below use to go on with the object they found.
        Assert.Single(Everything(scene), o => o.Name == GameWorld.StartPointName);
        Assert.Equal(world.Levels.Count, world.RampExits.Count);
        Assert.Equal(10, world.RampMaterials.Count);
        Assert.All(world.RampMaterials, m => Assert.NotNull(m.MainTexture));
        // One index ties together the level, its ramp exit and its entry in MeterValues, so the
        // three lists must stay in the same order.
        for (var i = 0; i < world.Levels.Count; i++)
        {
            var level = world.Levels[i];
            Assert.False(level.Level!.ActiveSelf);
            var parts = Tree(level.Level).ToList();
            var exit = Assert.Single(parts, o => o.GetComponent<RampExit>() is not null);
            Assert.Same(world.RampExits[i].GameObject, exit);
            Assert.True(exit.GetComponent<BoxCollider>()!.IsTrigger);
            var finish = Assert.Single(parts, o => o.GetComponent<FinishTrigger>() is not null);
            // The distance check below takes half the box's depth off the object's Z to reach the
            // near face: a finish at Z 105 with a box 10 deep begins at 100.
            var finishBox = finish.GetComponent<BoxCollider>()!;
            Assert.True(finishBox.IsTrigger);
            // The finish zone begins at the level's target distance.
            Assert.Equal(GlobalVariables.MeterValues[i], finish.Transform.Position.Z - (finishBox.Size.Z / 2), 0.01f);
            Assert.Equal(2, parts.Count(o => o.GetComponent<CameraTrigger>() is not null));
            // The property patterns also reject null, so a part that lacks one of the components
            // is no match instead of an exception. The water collider has to be solid, unlike the
            // exit and finish boxes.
            Assert.Contains(parts, o => o.CompareTag("Water") && o.GetComponent<MaterialOffSet>() is { playAnimation: true } && o.GetComponent<BoxCollider>() is { IsTrigger: false });
            Assert.Contains(parts, o => o.GetComponent<RotateObject>() is { r_type: RotateObject.Typee.Rotation, speed: not 0 });
            Assert.Contains(parts, o => o.GetComponent<RotateObject>() is { r_type: RotateObject.Typee.Pendulum });

            // OfType drops the nulls that parts without an Obstacle give.
            var obstacles = parts.Select(o => o.GetComponent<Obstacle>()).OfType<Obstacle>().ToList();
            Assert.True(obstacles.Count >= 12, $"{obstacles.Count} obstacles");
            Assert.All(obstacles, o => Assert.Contains(o.obstacleName, LevelCatalog.ObstacleKinds));
            Assert.True(obstacles.Select(o => o.obstacleName).Distinct().Count() >= 5);
            Assert.NotEqual("Ground", level.LevelRamp!.GameObject.Tag);
        }
    }

    [Fact]
    public void The_game_world_builds_only_the_chosen_level()
    {
        // The level number is a zero-based index, so 4 is the fifth catalogue entry.
        var world = WorldJump.Load(Engine, level: 4);
        var exits = Everything(Engine.Scenes.Active).Where(o => o.GetComponent<RampExit>() is not null).ToList();

        var exit = Assert.Single(exits);
        Assert.Same(world.RampExits[4].GameObject, exit);
        // Levels that were not built keep their entry with a null Level, so an index into Levels
        // means the same level whichever one was chosen.
        Assert.Equal(LevelCatalog.All.Count, world.Levels.Count);
        Assert.All(world.Levels.Where((_, i) => i != 4), l => Assert.Null(l.Level));
    }

    [Fact]
    public void Only_the_landing_ground_beyond_the_lip_is_tagged_ground()
    {
        var world = WorldJump.Load(Engine);
        Frames(2);
        var level = world.BuiltLevels[0];
        var profile = level.Profile;

        // Straight down onto the platform, the slope, the lip and the base ground behind it: never "Ground".
        var spawn = world.Levels[0].PlayerSpawnPoint!.Position;
        var probes = new List<Vector3> { spawn, new(-30, 20, -60), new(0, -1, -250) };
        // Samples the ramp every 10 units along its length, from 0 up to but not including the
        // last value in Along.
        for (var s = 0f; s < profile.Along[^1]; s += 10)
        {
            var (p, _) = profile.At(s);
            // The profile is two-dimensional: its X becomes world Z and its Y stays the height,
            // with a fixed 3 to the side.
            probes.Add(new Vector3(3, p.Y, p.X));
        }
        foreach (var at in probes)
        {
            // The ray starts 3 above the probe so that it does not begin inside the surface. A
            // miss fails too, otherwise a hole in the ramp would pass as "not Ground".
            Assert.True(Engine.Physics.Raycast(at + new Vector3(0, 3, 0), -Vector3.UnitY, 200, out var hit), $"nothing under {at}");
            Assert.NotEqual("Ground", hit.Collider.GameObject.Tag);
        }

        foreach (var z in new[] { 20f, 150f, 300f, 700f })
        {
            Assert.True(Engine.Physics.Raycast(new Vector3(0.7f, 100, z), -Vector3.UnitY, 200, out var hit));
            Assert.Equal("Ground", hit.Collider.GameObject.Tag);
            // Compares the collider that was hit with the terrain's own height function, so the
            // two may drift apart by at most 0.3.
            Assert.Equal(level.Terrain.Height(0.7f, z), hit.Point.Y, 0.3f);
        }
    }

    [Fact]
    public void The_catalog_names_the_vehicles_as_the_selection_pages_do_and_builds_each_its_own_model()
    {
        Assert.Equal(VehicleCatalog.Count, VehicleCatalog.All.Count);
        // Sequences are compared in order, so two swapped names fail even when the set of names is
        // right.
        Assert.Equal(ProgressionArt.VehicleNames, VehicleCatalog.All.Select(v => v.Name));
        Assert.Equal(Enumerable.Range(0, VehicleCatalog.Count), VehicleCatalog.All.Select(v => v.Index));
        // Distinct leaves the count unchanged only when no two vehicles have equal models.
        Assert.Equal(VehicleCatalog.Count, VehicleCatalog.All.Select(v => v.Model).Distinct().Count());
    }

    [Fact]
    public void Every_vehicle_has_a_seat_wheels_a_booster_and_its_box_first()
    {
        var world = WorldJump.Load(Engine);
        Assert.Equal(VehicleCatalog.Count, world.Vehicles.Count);
        foreach (var v in world.Vehicles)
        {
            Assert.True(v.CompareTag("Player"), v.Name);
            Assert.Null(v.Transform.Parent);
            // The vehicles are inactive after a load, which is why the child searches below pass
            // true.
            Assert.False(v.ActiveSelf);
            var ramp = v.GetComponent<RampVehicle>()!;
            var seat = v.GetComponent<VehicleProperties>()!.CharacterPoint!;
            Assert.Same(v.Transform.GetChild(0), seat.Parent);
            // The first box that a child search meets must sit on the first child, the same one
            // that holds the seat. A collider placed ahead of it in the hierarchy would break
            // this.
            Assert.Same(v.Transform.GetChild(0).GameObject, v.GetComponentInChildren<BoxCollider>(true)!.GameObject);
            Assert.Equal(4, v.GetComponentsInChildren<VehicleWheel>(true).Length);
            Assert.NotNull(v.Transform.Find(VehicleBuilder.WheelGroupName));
            Assert.Equal(4, ramp.DummyWheels.Count);
            Assert.All(ramp.DummyWheels, w => Assert.NotNull(w.GetComponent<MeshRenderer>()?.Mesh));
            Assert.NotEmpty(ramp.BoosterParticles);
            Assert.All(ramp.BoosterParticles, p =>
            {
                Assert.NotNull(p.GetComponent<ParticleEffect>());
                Assert.False(p.ActiveSelf);
                // Compares world Z, which means "behind" as long as the vehicle faces +Z.
                Assert.True(p.Transform.Position.Z < seat.Position.Z, "the booster is behind the seat");
            });
        }
    }

    [Fact]
    public void The_seated_character_keeps_its_joints_together_in_every_pose_and_its_tracked_part_holds_every_body()
    {
        var world = WorldJump.Load(Engine);
        Frames(1);
        var character = CharacterController.Instance!;
        Assert.True(character.GameObject.CompareTag("Player"));
        // The tracked part is found by position, as the third child, so reordering the character's
        // children breaks this lookup.
        var tracked = character.Transform.GetChild(2);
        Assert.NotNull(tracked.GetComponent<AirTimeDetector>());
        Assert.Same(tracked.GetComponent<Rigidbody>(), character._allrigidbodies[0]);
        // Equal counts show that the bodies hang below the tracked part; a limb moved to another
        // branch would lower the right-hand count.
        Assert.Equal(character._allrigidbodies.Count, tracked.GameObject.GetComponentsInChildren<Rigidbody>(true).Length);
        Assert.NotEmpty(character.BodyFallSoundClicps);
        Assert.NotNull(character.GetComponent<Animator>());

        var joints = character.GetComponentsInChildren<Joint>(true);
        Assert.NotEmpty(joints);
        var clips = new HashSet<string>();
        for (var i = 0; i < VehicleCatalog.Count; i++)
        {
            character.SetAnimation(i);
            // Gives the animator time to move the body before the joint gaps are read.
            Frames(30);
            clips.Add(character._animator!.CurrentClip!.Name);
            Assert.All(joints, j => Assert.True(j.Gap < 0.01f, $"pose {i}: {j.GameObject.Name} is {j.Gap:F3} m from its joint"));
        }
        // Going back to an earlier index must change the clip again, not leave the last one
        // playing.
        character.SetAnimation(1);
        Assert.Equal("Launch", character._animator!.CurrentClip!.Name);
        // The set drops repeated names, so vehicles may share a clip as long as four different
        // ones turn up.
        Assert.Equal(4, clips.Count);
        _ = world;
    }

    [Fact]
    public void A_reload_draws_each_level_and_the_rider_with_the_meshes_of_the_first_build_and_no_level_with_anothers()
    {
        (Dictionary<string, Mesh> Looks, Dictionary<string, Mesh> Rider) Build()
        {
            var world = WorldJump.Load(Engine, everyLevel: true);
            var looks = new Dictionary<string, Mesh>();
            for (var i = 0; i < world.Levels.Count; i++)
            {
                // The level index goes into the key because levels reuse object names. Add throws
                // on a duplicate, so names must be unique within a level.
                foreach (var o in Tree(world.Levels[i].Level!).Where(o => o.Name.StartsWith("Far Land", StringComparison.Ordinal) || o.Name.StartsWith("Clouds", StringComparison.Ordinal)))
                    looks.Add($"{i} {o.Name}", o.GetComponent<MeshRenderer>()!.Mesh!);
            }
            var rider = world.Character.Instantiate(null);
            return (looks, Tree(rider).Where(o => o.GetComponent<MeshRenderer>() is not null).ToDictionary(o => o.Name, o => o.GetComponent<MeshRenderer>()!.Mesh!));
        }

        var first = Build();
        var again = Build();
        // Guards against an empty result, with which the comparisons below would pass without
        // checking anything.
        Assert.Contains(first.Looks.Keys, k => k.StartsWith("10 Far Land", StringComparison.Ordinal));
        Assert.Equal(first.Looks.Keys, again.Looks.Keys);
        // Same compares references: a reload that made an equal but new mesh would fail.
        Assert.All(first.Looks, kv => Assert.Same(kv.Value, again.Looks[kv.Key]));
        // Within one build no two keys may share a mesh, which also rules out sharing between
        // levels.
        Assert.Equal(first.Looks.Count, first.Looks.Values.Distinct().Count());
        Assert.Equal(11, first.Rider.Count);
        Assert.All(first.Rider, kv => Assert.Same(kv.Value, again.Rider[kv.Key]));
    }
}
