/*
 * Assembles, for one prop at a time, a small tree of objects with meshes made from primitives and,
 * where the prop moves, a RotateObject to drive it. LevelScenery.Build calls in for the planned
 * props that are not still, and Build picks the builder for the kind. A moving prop has two
 * levels: a fixed root that carries position, facing and scale, and under it a part whose mesh is
 * modelled around its own origin, because that origin is the hub or pivot it turns about. The
 * class keeps no state between calls beyond two fixed colours.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>
/// The props that carry components: spinning ones (a windmill, a wind pump, a wind turbine, a radar dish),
/// swinging ones (a hammer, a wrecking ball on a crane, a tyre swing) and the billboard with its text. None of
/// it collides; the still scenery is <see cref="SceneryModels"/>.
/// </summary>
internal static class LevelProps
{
    /// <summary>
    /// Takes no yaw: each builder sets the facing itself, so turning a prop means editing its
    /// builder. The position is local to the parent, and the palette reaches only the pendulum and
    /// the billboard; the other builders use fixed colours.
    /// </summary>
    public static void Build(PropKind kind, Transform parent, Vector3 at, float scale, LevelPalette palette)
    {
        switch (kind)
        {
            case PropKind.Windmill:
                Windmill(parent, at, scale);
                break;
            case PropKind.WindPump:
                WindPump(parent, at, scale);
                break;
            case PropKind.WindTurbine:
                WindTurbine(parent, at, scale);
                break;
            case PropKind.RadarDish:
                RadarDish(parent, at, scale);
                break;
            case PropKind.Pendulum:
                Pendulum(parent, at, scale, palette);
                break;
            case PropKind.WreckingBall:
                WreckingBall(parent, at, scale);
                break;
            case PropKind.TyreSwing:
                TyreSwing(parent, at, scale);
                break;
            case PropKind.Billboard:
                Billboard(parent, at, scale, palette);
                break;
            // Still kinds end up here, so the caller filters them out with SceneryModels.IsStill
            // first. A new kind that IsStill reports as not still needs a case above, or building
            // a level that places it throws.
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a prop with moving parts.");
        }
    }

    /// <summary>
    /// Turns the object about one of its axes through its own origin, so callers put the object at
    /// the hub and model the mesh around zero.
    /// </summary>
    private static RotateObject Spin(GameObject go, RotateObject.RotationAxis axis, float speed)
    {
        var spin = go.AddComponent<RotateObject>();
        spin.r_type = RotateObject.Typee.Rotation;
        spin.axis = axis;
        spin.speed = speed;
        return spin;
    }

    /// <summary>
    /// The axis is fixed to Z, so a caller chooses the plane of the swing by turning the object or
    /// its parent. The mesh must hang below the object's origin, which acts as the pivot.
    /// </summary>
    private static RotateObject Swing(GameObject go, float degrees, float seconds)
    {
        var swing = go.AddComponent<RotateObject>();
        swing.r_type = RotateObject.Typee.Pendulum;
        swing.axis = RotateObject.RotationAxis.Z;
        swing.pendulum_dist = degrees;
        swing.pendumum_time = seconds;
        return swing;
    }

    private static void Windmill(Transform parent, Vector3 at, float scale)
    {
        var stone = new Color(0.85f, 0.82f, 0.75f);
        var tower = new MeshBuilder()
            .Cone(new Vector3(0, 6, 0), 2.6f, 1.6f, 12, stone)
            .Cone(new Vector3(0, 13, 0), 1.9f, 0.2f, 2.5f, new Color(0.6f, 0.25f, 0.2f))
            .Box(new Vector3(0, 1.2f, 2.3f), new Vector3(1.1f, 2.2f, 0.3f), new Color(0.45f, 0.3f, 0.18f));
        var root = WorldParts.Visual("Windmill", parent, tower.Build("Windmill"), WorldParts.Painted, at, WorldParts.Euler(0, 90, 0));
        // Set on the root alone: the sails are its child and inherit the scale, so their offset
        // below stays in unscaled units.
        root.Transform.LocalScale = new Vector3(scale);
        var sails = new MeshBuilder().Cylinder(Vector3.Zero, 0.45f, 0.8f, new Color(0.3f, 0.2f, 0.12f), WorldParts.Euler(90, 0, 0));
        for (var i = 0; i < 4; i++)
        {
            // The same rotation is used twice per box: once to carry its centre round the hub and
            // once to turn the box itself. With only the first, the four sails would sit at 0, 90,
            // 180 and 270 degrees but all stand upright.
            var rot = WorldParts.Euler(0, 0, i * 90);
            sails.Box(Vector3.Transform(new Vector3(0, 3.6f, 0), rot), new Vector3(1.5f, 6.5f, 0.08f), new Color(0.95f, 0.93f, 0.88f), rot);
            sails.Box(Vector3.Transform(new Vector3(0, 3.6f, 0.05f), rot), new Vector3(0.18f, 7f, 0.1f), new Color(0.35f, 0.22f, 0.12f), rot);
        }
        var rotor = WorldParts.Visual("Sails", root.Transform, sails.Build("Sails"), WorldParts.Painted, new Vector3(0, 10.5f, 2.1f));
        Spin(rotor, RotateObject.RotationAxis.Z, 1.2f);
    }

    private static void Pendulum(Transform parent, Vector3 at, float scale, LevelPalette palette)
    {
        var frame = new MeshBuilder()
            .Box(new Vector3(-3, 5, 0), new Vector3(0.4f, 10, 0.4f), palette.Support)
            .Box(new Vector3(3, 5, 0), new Vector3(0.4f, 10, 0.4f), palette.Support)
            .Box(new Vector3(0, 10, 0), new Vector3(6.8f, 0.5f, 0.5f), palette.Support);
        var root = WorldParts.Visual("Pendulum", parent, frame.Build("Pendulum Frame"), WorldParts.Painted, at, WorldParts.Euler(0, 90, 0));
        root.Transform.LocalScale = new Vector3(scale);
        var hammer = new MeshBuilder()
            .Box(new Vector3(0, -3.5f, 0), new Vector3(0.15f, 7, 0.15f), new Color(0.3f, 0.3f, 0.32f))
            .Sphere(new Vector3(0, -7.3f, 0), 1f, palette.Rail);
        // The pivot at 9.8 lies inside the crossbeam, which spans 9.75 to 10.25. The head's centre
        // hangs 7.3 below it with radius 1, so at rest its underside is 9.8 - 8.3 = 1.5 above the
        // ground, before scaling.
        var arm = WorldParts.Visual("Hammer", root.Transform, hammer.Build("Hammer"), WorldParts.Painted, new Vector3(0, 9.8f, 0));
        Swing(arm, 40, 1.6f);
    }

    /// <summary>
    /// Shared by the wind pump, the radar dish and the wrecking crane; changing either colour here
    /// alters more than one prop.
    /// </summary>
    private static readonly Color Steel = new(0.6f, 0.62f, 0.65f);
    private static readonly Color Dark = new(0.22f, 0.23f, 0.25f);

    /// <summary>A farm's steel wind pump: a lattice tower and a many-bladed wheel that turns.</summary>
    private static void WindPump(Transform parent, Vector3 at, float scale)
    {
        var tower = new MeshBuilder();
        for (var i = 0; i < 4; i++)
        {
            // The extra 45 degrees puts the legs at 45, 135, 225 and 315, in line with the corners
            // of the square braces below.
            var a = (i * 90) + 45;
            var foot = Vector3.Transform(new Vector3(0, 0, 2.2f), WorldParts.Euler(0, a, 0));
            tower.Box((foot * 0.5f) + new Vector3(0, 5, 0), new Vector3(0.15f, 10.2f, 0.15f), Steel,
                Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(foot, Vector3.UnitY)), -0.2f));
        }
        // Runs at heights 2, 4.5, 7 and 9.5, giving braces 2.2, 1.7, 1.2 and 0.7 wide. The width
        // formula reaches zero at height 13, so a taller tower needs a gentler taper.
        for (var h = 2f; h < 10; h += 2.5f)
            tower.Box(new Vector3(0, h, 0), new Vector3(2.6f - (h * 0.2f), 0.08f, 2.6f - (h * 0.2f)), Steel);
        tower.Box(new Vector3(0, 10.3f, -0.8f), new Vector3(0.1f, 0.9f, 2.6f), Dark);
        tower.Box(new Vector3(0, 10.4f, -2.4f), new Vector3(0.06f, 1.6f, 1.4f), new Color(0.85f, 0.25f, 0.18f));
        var root = WorldParts.Visual("Wind Pump", parent, tower.Build("Wind Pump"), WorldParts.Painted, at, WorldParts.Euler(0, 180, 0));
        root.Transform.LocalScale = new Vector3(scale);
        var wheel = new MeshBuilder().Cylinder(Vector3.Zero, 0.35f, 0.4f, Dark, WorldParts.Euler(90, 0, 0), 8);
        for (var i = 0; i < 12; i++)
        {
            var rot = WorldParts.Euler(0, 0, i * 30);
            // The right-hand rotation applies first: the blade is pitched 25 degrees about its own
            // length, then carried round the wheel. Swapping the factors would pitch the blades
            // about the tower's vertical instead.
            wheel.Box(Vector3.Transform(new Vector3(0, 1.5f, 0), rot), new Vector3(0.5f, 2.2f, 0.04f), new Color(0.85f, 0.86f, 0.88f), rot * WorldParts.Euler(0, 25, 0));
        }
        // In front of the tower, on the side away from the red vane at z -2.4.
        var rotor = WorldParts.Visual("Wheel", root.Transform, wheel.Build("Wind Pump Wheel"), WorldParts.Painted, new Vector3(0, 10.4f, 0.6f));
        Spin(rotor, RotateObject.RotationAxis.Z, 2.5f);
    }

    /// <summary>A tall white turbine with three slow blades.</summary>
    private static void WindTurbine(Transform parent, Vector3 at, float scale)
    {
        var white = new Color(0.94f, 0.95f, 0.96f);
        var mast = new MeshBuilder()
            .Cone(new Vector3(0, 11, 0), 0.9f, 0.45f, 22, white)
            .Box(new Vector3(0, 22.3f, -0.6f), new Vector3(1.2f, 1.2f, 3f), white);
        var root = WorldParts.Visual("Wind Turbine", parent, mast.Build("Turbine Mast"), WorldParts.Painted, at, WorldParts.Euler(0, 180, 0));
        root.Transform.LocalScale = new Vector3(scale);
        var blades = new MeshBuilder().Sphere(Vector3.Zero, 0.7f, white, new Vector3(1, 1, 1.5f));
        for (var i = 0; i < 3; i++)
        {
            var rot = WorldParts.Euler(0, 0, i * 120);
            blades.Box(Vector3.Transform(new Vector3(0, 5.5f, 0), rot), new Vector3(0.9f, 10, 0.12f), white, rot);
            // The red tip is 0.13 thick against the blade's 0.12, so it stands just proud of both
            // faces; at equal thickness the surfaces would coincide and flicker.
            blades.Box(Vector3.Transform(new Vector3(0, 10.2f, 0), rot), new Vector3(0.6f, 0.8f, 0.13f), new Color(0.9f, 0.25f, 0.2f), rot);
        }
        // The blades reach 10.6 from the hub, so the lowest point of their sweep is 22.3 - 10.6 =
        // 11.7 above the ground, before scaling.
        var rotor = WorldParts.Visual("Blades", root.Transform, blades.Build("Turbine Blades"), WorldParts.Painted, new Vector3(0, 22.3f, 1.1f));
        Spin(rotor, RotateObject.RotationAxis.Z, 1.5f);
    }

    /// <summary>A dish on a pedestal that sweeps the sky, turning about the vertical.</summary>
    private static void RadarDish(Transform parent, Vector3 at, float scale)
    {
        var baseMesh = new MeshBuilder()
            .Cylinder(new Vector3(0, 1.5f, 0), 1.6f, 3, Steel)
            .Cylinder(new Vector3(0, 4, 0), 0.5f, 2.5f, Dark, segments: 8);
        var root = WorldParts.Visual("Radar Dish", parent, baseMesh.Build("Radar Base"), WorldParts.Painted, at);
        root.Transform.LocalScale = new Vector3(scale);
        var dish = new MeshBuilder()
            .Cone(new Vector3(0, 1.6f, 0.8f), 0.4f, 3.6f, 1.4f, new Color(0.9f, 0.92f, 0.95f), WorldParts.Euler(-70, 0, 0))
            .Box(new Vector3(0, 0.8f, 0), new Vector3(0.8f, 1.6f, 0.8f), Dark)
            .Cylinder(new Vector3(0, 2.4f, 2.6f), 0.08f, 2.4f, Dark, WorldParts.Euler(-70, 0, 0), 6);
        // Sits just below the column's top at 5.25, so no gap shows under the turning head.
        var head = WorldParts.Visual("Dish", root.Transform, dish.Build("Radar Dish"), WorldParts.Painted, new Vector3(0, 5.2f, 0));
        Spin(head, RotateObject.RotationAxis.Y, 0.8f);
        // A separate object because it takes the glow material, not the painted one. As a child of
        // the head at zero offset it shares the head's coordinates and sweeps round with it.
        var beacon = new MeshBuilder().Sphere(new Vector3(0, 3.6f, 3.4f), 0.25f, new Color(1f, 0.3f, 0.2f));
        WorldParts.Visual("Beacon", head.Transform, beacon.Build("Radar Beacon"), WorldParts.Glow, Vector3.Zero);
    }

    /// <summary>A crane's jib over the water's edge with a heavy ball swinging under it.</summary>
    private static void WreckingBall(Transform parent, Vector3 at, float scale)
    {
        var yellow = new Color(0.95f, 0.7f, 0.12f);
        var crane = new MeshBuilder()
            .Box(new Vector3(0, 0.8f, 0), new Vector3(4, 1.6f, 5), yellow)
            .Box(new Vector3(0, 2.3f, -0.8f), new Vector3(2.4f, 1.6f, 2.2f), Dark)
            .Box(new Vector3(0, 8.5f, 4.2f), new Vector3(0.7f, 0.7f, 16f), yellow, WorldParts.Euler(-38, 0, 0));
        var root = WorldParts.Visual("Wrecking Crane", parent, crane.Build("Wrecking Crane"), WorldParts.Painted, at, WorldParts.Euler(0, 90, 0));
        root.Transform.LocalScale = new Vector3(scale);
        var ball = new MeshBuilder()
            .Box(new Vector3(0, -3.5f, 0), new Vector3(0.06f, 7, 0.06f), Dark)
            .Sphere(new Vector3(0, -7.6f, 0), 1.1f, new Color(0.18f, 0.18f, 0.2f));
        // The jib is 16 long, centred at y 8.5, z 4.2 and raised 38 degrees, so its tip is near y
        // 8.5 + 8 sin 38 = 13.4, z 4.2 + 8 cos 38 = 10.5. The pivot lies just inside that tip;
        // change the jib's length or angle and this must be worked out again.
        var arm = WorldParts.Visual("Ball", root.Transform, ball.Build("Wrecking Ball"), WorldParts.Painted, new Vector3(0, 13.3f, 10.3f), WorldParts.Euler(0, 90, 0));
        Swing(arm, 30, 2.2f);
    }

    /// <summary>A tyre hanging by a rope from a tree's bough.</summary>
    private static void TyreSwing(Transform parent, Vector3 at, float scale)
    {
        var bark = new Color(0.42f, 0.28f, 0.17f);
        var leaf = new Color(0.3f, 0.56f, 0.24f);
        var tree = new MeshBuilder()
            .Cylinder(new Vector3(0, 3, 0), 0.5f, 6, bark, segments: 8)
            .Cylinder(new Vector3(1.9f, 6.2f, 0), 0.25f, 4.2f, bark, WorldParts.Euler(0, 0, 75), 6)
            .Sphere(new Vector3(0.3f, 8, 0), 3.2f, leaf, new Vector3(1.2f, 0.8f, 1))
            .Sphere(new Vector3(2.6f, 7.4f, 0.4f), 2f, leaf * new Color(1.1f, 1.1f, 1.05f));
        var root = WorldParts.Visual("Swing Tree", parent, tree.Build("Swing Tree"), WorldParts.Painted, at, WorldParts.Euler(0, 90, 0));
        root.Transform.LocalScale = new Vector3(scale);
        var swing = new MeshBuilder()
            .Box(new Vector3(0, -2, 0), new Vector3(0.05f, 4, 0.05f), new Color(0.8f, 0.72f, 0.55f))
            .Wheel(new Vector3(0, -4.4f, 0), 0.5f, 0.25f, new Color(0.1f, 0.1f, 0.1f), new Color(0.12f, 0.12f, 0.12f));
        // The pivot's own 90 degree turn points its Z axis, the one Swing uses, along the bough,
        // which runs out on the tree's X. The tyre's centre hangs 4.4 below, at 2.2 above the
        // ground before scaling.
        var rope = WorldParts.Visual("Tyre", root.Transform, swing.Build("Tyre Swing"), WorldParts.Painted, new Vector3(3.4f, 6.6f, 0), WorldParts.Euler(0, 90, 0));
        Swing(rope, 25, 1.8f);
    }

    private static void Billboard(Transform parent, Vector3 at, float scale, LevelPalette palette)
    {
        // The layers are stacked by depth: the white board's front is at z 0.15, the coloured
        // panel fills 0.15 to 0.17, and the text goes at 0.25. The panel is 0.4 smaller each way,
        // which leaves a white border 0.2 wide.
        var board = new MeshBuilder()
            .Box(new Vector3(-3, 3, 0), new Vector3(0.3f, 6, 0.3f), palette.Support)
            .Box(new Vector3(3, 3, 0), new Vector3(0.3f, 6, 0.3f), palette.Support)
            .Box(new Vector3(0, 6.5f, 0), new Vector3(9, 3.5f, 0.3f), Color.White)
            .Box(new Vector3(0, 6.5f, 0.16f), new Vector3(8.6f, 3.1f, 0.02f), palette.Rail);
        // A turn of 180 would face the front straight back down the parent's Z axis; the other 20
        // degrees angle it aside.
        var go = WorldParts.Visual("Billboard", parent, board.Build("Billboard"), WorldParts.Painted, at, WorldParts.Euler(0, 200, 0));
        go.Transform.LocalScale = new Vector3(scale);
        // Parented to the board, so the text follows its turn and scale.
        var label = new GameObject("Text", go.Transform);
        label.Transform.LocalPosition = new Vector3(0, 6.5f, 0.25f);
        var text = label.AddComponent<TextLabel>();
        text.Text = "RAMP FLING";
        text.CharacterSize = 1.5f;
        text.Color = Color.White;
    }
}
