using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>Scenery beside the landing line: a windmill and a swinging hammer that move, trees, rocks, a billboard.
/// None of it collides.</summary>
internal static class LevelProps
{
    public static void Build(PropPlacement p, Transform parent, LevelTerrain terrain, LevelPalette palette)
    {
        var at = new Vector3(p.X, terrain.Height(p.X, p.Z), p.Z);
        switch (p.Kind)
        {
            case PropKind.Windmill:
                Windmill(parent, at, p.Scale);
                break;
            case PropKind.Pendulum:
                Pendulum(parent, at, p.Scale, palette);
                break;
            case PropKind.Tree:
                Tree(parent, at, p.Scale);
                break;
            case PropKind.Rock:
                Rock(parent, at, p.Scale);
                break;
            case PropKind.Billboard:
                Billboard(parent, at, p.Scale, palette);
                break;
        }
    }

    private static void Windmill(Transform parent, Vector3 at, float scale)
    {
        var stone = new Color(0.85f, 0.82f, 0.75f);
        var tower = new MeshBuilder()
            .Cone(new Vector3(0, 6, 0), 2.6f, 1.6f, 12, stone)
            .Cone(new Vector3(0, 13, 0), 1.9f, 0.2f, 2.5f, new Color(0.6f, 0.25f, 0.2f))
            .Box(new Vector3(0, 1.2f, 2.3f), new Vector3(1.1f, 2.2f, 0.3f), new Color(0.45f, 0.3f, 0.18f));
        var root = WorldParts.Visual("Windmill", parent, tower.Build("Windmill"), WorldParts.Painted, at, WorldParts.Euler(0, 90, 0));
        root.Transform.LocalScale = new Vector3(scale);
        var sails = new MeshBuilder().Cylinder(Vector3.Zero, 0.45f, 0.8f, new Color(0.3f, 0.2f, 0.12f), WorldParts.Euler(90, 0, 0));
        for (var i = 0; i < 4; i++)
        {
            var rot = WorldParts.Euler(0, 0, i * 90);
            sails.Box(Vector3.Transform(new Vector3(0, 3.6f, 0), rot), new Vector3(1.5f, 6.5f, 0.08f), new Color(0.95f, 0.93f, 0.88f), rot);
            sails.Box(Vector3.Transform(new Vector3(0, 3.6f, 0.05f), rot), new Vector3(0.18f, 7f, 0.1f), new Color(0.35f, 0.22f, 0.12f), rot);
        }
        var rotor = WorldParts.Visual("Sails", root.Transform, sails.Build("Sails"), WorldParts.Painted, new Vector3(0, 10.5f, 2.1f));
        var spin = rotor.AddComponent<RotateObject>();
        spin.r_type = RotateObject.Typee.Rotation;
        spin.axis = RotateObject.RotationAxis.Z;
        spin.speed = 1.2f;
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
        var arm = WorldParts.Visual("Hammer", root.Transform, hammer.Build("Hammer"), WorldParts.Painted, new Vector3(0, 9.8f, 0));
        var swing = arm.AddComponent<RotateObject>();
        swing.r_type = RotateObject.Typee.Pendulum;
        swing.axis = RotateObject.RotationAxis.Z;
        swing.pendulum_dist = 40;
        swing.pendumum_time = 1.6f;
    }

    private static void Tree(Transform parent, Vector3 at, float scale)
    {
        var leaves = new Color(0.2f, 0.48f, 0.22f);
        var tree = new MeshBuilder()
            .Cylinder(new Vector3(0, 1.5f, 0), 0.35f, 3, new Color(0.45f, 0.3f, 0.18f))
            .Cone(new Vector3(0, 4, 0), 2.6f, 0.9f, 3, leaves)
            .Cone(new Vector3(0, 6.2f, 0), 2f, 0.2f, 3, leaves * new Color(1.1f, 1.1f, 1.1f));
        var go = WorldParts.Visual("Tree", parent, tree.Build("Tree"), WorldParts.Matte, at);
        go.Transform.LocalScale = new Vector3(scale);
    }

    private static void Rock(Transform parent, Vector3 at, float scale)
    {
        var rock = new MeshBuilder()
            .Sphere(new Vector3(0, 0.4f, 0), 1f, new Color(0.55f, 0.55f, 0.53f), new Vector3(1.4f, 0.8f, 1f))
            .Sphere(new Vector3(0.8f, 0.2f, 0.4f), 0.6f, new Color(0.5f, 0.5f, 0.48f));
        var go = WorldParts.Visual("Rock", parent, rock.Build("Rock"), WorldParts.Matte, at);
        go.Transform.LocalScale = new Vector3(scale);
    }

    private static void Billboard(Transform parent, Vector3 at, float scale, LevelPalette palette)
    {
        var board = new MeshBuilder()
            .Box(new Vector3(-3, 3, 0), new Vector3(0.3f, 6, 0.3f), palette.Support)
            .Box(new Vector3(3, 3, 0), new Vector3(0.3f, 6, 0.3f), palette.Support)
            .Box(new Vector3(0, 6.5f, 0), new Vector3(9, 3.5f, 0.3f), Color.White)
            .Box(new Vector3(0, 6.5f, 0.16f), new Vector3(8.6f, 3.1f, 0.02f), palette.Rail);
        var go = WorldParts.Visual("Billboard", parent, board.Build("Billboard"), WorldParts.Painted, at, WorldParts.Euler(0, 200, 0));
        go.Transform.LocalScale = new Vector3(scale);
        var label = new GameObject("Text", go.Transform);
        label.Transform.LocalPosition = new Vector3(0, 6.5f, 0.25f);
        var text = label.AddComponent<TextLabel>();
        text.Text = "RAMP FLING";
        text.CharacterSize = 1.5f;
        text.Color = Color.White;
    }
}
