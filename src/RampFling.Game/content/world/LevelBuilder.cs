using System.Globalization;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.Engine.Rendering;
using RampFling.VehicleKit;

/// <summary>One level made by <see cref="LevelBuilder"/>: its entry for the game manager and its lip.</summary>
public sealed record BuiltLevel(GameManager.LevelProperties Properties, RampExit RampExit, RampProfile Profile, LevelTerrain Terrain);

/// <summary>
/// Makes a level's objects from its <see cref="LevelDefinition"/>, under one root at the world's origin. The
/// ramp's lip stands straight above the origin, so a level's distances are metres from the lip. Only the
/// landing ground carries the "Ground" tag: the ramp, its platform and the base ground behind the lip do not,
/// since any contact with "Ground" releases the character.
/// </summary>
public static class LevelBuilder
{
    public const string GroundTag = "Ground";
    public const string WaterTag = "Water";

    /// <summary>How far behind the lip the untagged base ground reaches.</summary>
    internal const float BaseGroundBack = 400f;

    public static BuiltLevel Build(Scene scene, LevelDefinition def, int index, VehicleCamera? kitCamera, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(def);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, GlobalVariables.LevelCount);
        var root = scene.CreateGameObject($"Level {index} {def.Name}");
        var profile = RampProfile.Build(def.Ramp);
        var terrain = new LevelTerrain(def.Terrain, def.Water);

        var atmosphere = root.AddComponent<LevelAtmosphere>();
        atmosphere.Sky = def.Sky;
        atmosphere.Camera = camera;
        Sun(root.Transform, def.Sky);

        var spawn = SpawnPoint(root.Transform, profile, def.Ramp);
        var ramp = Ramp(root.Transform, profile, def);
        var exit = Lip(root.Transform, profile, def.Ramp, kitCamera);
        Supports(root.Transform, profile, def);
        BaseGround(root.Transform, def);
        LandingGround(root.Transform, terrain, def);
        foreach (var w in def.Water)
            Pond(root.Transform, w, def);
        foreach (var o in def.Obstacles)
            ObstacleModels.Build(o.Kind, root.Transform, new Vector3(o.X, terrain.Height(o.X, o.Z), o.Z), o.Yaw);
        for (var i = 0; i < def.CameraTriggers.Count; i++)
            CameraZone(root.Transform, i, def.CameraTriggers[i], def.Terrain.Width);
        Finish(root.Transform, def, GlobalVariables.MeterValues[index], terrain);
        Markers(root.Transform, def, terrain);
        LevelScenery.Build(root.Transform, def, terrain);
        LevelSurroundings.Build(root.Transform, def, terrain);
        StaticBatching.CombineWhenShown(root.Transform);

        root.SetActive(false);
        var properties = new GameManager.LevelProperties
        {
            LevelName = def.Name,
            Level = root,
            PlayerSpawnPoint = spawn,
            LevelRamp = ramp,
        };
        return new BuiltLevel(properties, exit, profile, terrain);
    }

    private static void Sun(Transform root, SkyLook sky)
    {
        var go = new GameObject("Sun", root);
        go.Transform.LocalRotation = EulerMath.FromEuler(sky.SunEuler);
        var light = go.AddComponent<DirectionalLight>();
        light.Color = sky.SunColor;
        light.AmbientSky = sky.AmbientSky;
        light.AmbientGround = sky.AmbientGround;
    }

    /// <summary>On the flat platform, a few metres from its back, facing down the ramp.</summary>
    private static Transform SpawnPoint(Transform root, RampProfile profile, RampShape shape)
    {
        var (p, _) = profile.At(shape.PlatformLength * 0.35f);
        var go = new GameObject("PlayerSpawnPoint", root);
        go.Transform.LocalPosition = new Vector3(0, p.Y + 0.05f, p.X);
        return go.Transform;
    }

    /// <summary>The ramp's deck: one textured mesh (the skin goes on it) and a matching static mesh collider.</summary>
    private static MeshRenderer Ramp(Transform root, RampProfile profile, LevelDefinition def)
    {
        var deck = DeckOf(profile, def);
        var go = new GameObject("Ramp", root);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = deck.Visual;
        renderer.SharedMaterial = new Material("Ramp") { MainTexture = RampSkins.Get(0) };
        var collider = go.AddComponent<MeshCollider>();
        collider.SetSharedTriangles(deck.Positions, deck.Triangles);
        collider.Friction = 0.4f;
        return renderer;
    }

    private static GroundMesh Deck(RampProfile profile, LevelDefinition def)
    {
        var w = def.Ramp.Width * 0.5f;
        var pts = profile.Points;
        var b = new MeshBuilder();
        var deckRows = new int[pts.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            var n = DeckNormal(profile.Headings[i]);
            var v = profile.Along[i] / def.Ramp.Width;
            deckRows[i] = b.AddVertex(new Vector3(-w, pts[i].Y, pts[i].X), n, new Vector2(0, v));
            b.AddVertex(new Vector3(w, pts[i].Y, pts[i].X), n, new Vector2(1, v));
        }
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            var a = deckRows[i];
            var c = deckRows[i + 1];
            b.AddTriangle(a, a + 1, c + 1);
            b.AddTriangle(a, c + 1, c);
        }

        var vertices = new Vector3[pts.Length * 2];
        var triangles = new int[(pts.Length - 1) * 6];
        for (var i = 0; i < pts.Length; i++)
        {
            vertices[i * 2] = new Vector3(-w, pts[i].Y, pts[i].X);
            vertices[(i * 2) + 1] = new Vector3(w, pts[i].Y, pts[i].X);
        }
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            // Wound so each triangle's front faces up: Cross(b - a, c - a) points along +y.
            var l0 = i * 2;
            var l1 = l0 + 2;
            triangles[(i * 6) + 0] = l0;
            triangles[(i * 6) + 1] = l1;
            triangles[(i * 6) + 2] = l0 + 1;
            triangles[(i * 6) + 3] = l0 + 1;
            triangles[(i * 6) + 4] = l1;
            triangles[(i * 6) + 5] = l1 + 1;
        }
        return new GroundMesh(b.Build("Ramp Deck"), vertices, triangles);
    }

    private static Vector3 DeckNormal(float heading) => new(0, MathF.Cos(heading), -MathF.Sin(heading));

    /// <summary>The trigger over the last metres of the deck; the vehicle leaving it is the launch.</summary>
    private static RampExit Lip(Transform root, RampProfile profile, RampShape shape, VehicleCamera? kitCamera)
    {
        var lip = profile.Lip;
        var go = new GameObject("RampLip", root);
        go.Transform.LocalPosition = new Vector3(0, lip.Y, lip.X - 4);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(shape.Width + 4, 12, 8);
        var exit = go.AddComponent<RampExit>();
        exit._Camera = kitCamera;
        return exit;
    }

    /// <summary>Side skirts, rails, the lip's front and the trestle under the deck; looks only.</summary>
    private static void Supports(Transform root, RampProfile profile, LevelDefinition def)
    {
        WorldParts.Visual("Ramp Frame", root, FrameOf(profile, def), WorldParts.Painted, Vector3.Zero);
        WorldParts.Visual("Tower", root, TowerOf(profile, def), WorldParts.Painted, Vector3.Zero);
    }

    private static Mesh FrameOf(RampProfile profile, LevelDefinition def) => WorldParts.Keep(def, "Ramp Frame", () => Frame(profile, def));

    private static Mesh TowerOf(RampProfile profile, LevelDefinition def) => WorldParts.Keep(def, "Tower", () => Tower(profile, def));

    private static GroundMesh GroundOf(LevelTerrain terrain, LevelDefinition def) => WorldParts.Keep(def, "Landing Ground", () => Ground(terrain, def));

    private static GroundMesh DeckOf(RampProfile profile, LevelDefinition def) => WorldParts.Keep(def, "Ramp Deck", () => Deck(profile, def));

    private static Mesh BasePlaneOf(LevelDefinition def) =>
        WorldParts.Keep(def, "Base Ground", () => Primitives.Plane(def.Terrain.Width, BaseGroundBack + def.Terrain.Start, 8, def.Palette.GrassStripe));

    private static Mesh WaterOf(WaterZone w) => WorldParts.Keep(w, "Water", () => Primitives.Plane(w.Width + 4, w.EndZ - w.StartZ + 4, 8));

    private static Mesh FinishArchOf() => WorldParts.Keep(typeof(LevelBuilder), "Finish Arch", FinishArch);

    private static Mesh MarkerPostOf(LevelDefinition def) => WorldParts.Keep(def, "Marker Post", () => new MeshBuilder()
        .Box(new Vector3(0, 1.5f, 0), new Vector3(0.25f, 3, 0.25f), Color.White)
        .Box(new Vector3(0, 3.4f, 0), new Vector3(2.6f, 1.2f, 0.15f), def.Palette.Marker)
        .Build("Marker Post"));

    /// <summary>
    /// Makes what every build of the level shares, as its first build would: the ramp's deck, frame and tower,
    /// the grounds, ponds, finish arch and marker post, the obstacles' models and the scenery's plan.
    /// </summary>
    internal static void MakeShared(LevelDefinition def)
    {
        ArgumentNullException.ThrowIfNull(def);
        var profile = RampProfile.Build(def.Ramp);
        var terrain = new LevelTerrain(def.Terrain, def.Water);
        _ = DeckOf(profile, def);
        _ = FrameOf(profile, def);
        _ = TowerOf(profile, def);
        _ = BasePlaneOf(def);
        _ = GroundOf(terrain, def);
        foreach (var w in def.Water)
            _ = WaterOf(w);
        _ = FinishArchOf();
        _ = MarkerPostOf(def);
        foreach (var o in def.Obstacles)
            ObstacleModels.MakeShared(o.Kind);
        LevelScenery.MakeShared(def, terrain, merged: false);
    }

    /// <summary>Makes the level's merged still scenery, which the level puts up when a drawing renderer first shows it.</summary>
    internal static void MakeSharedScenery(LevelDefinition def)
    {
        ArgumentNullException.ThrowIfNull(def);
        LevelScenery.MakeShared(def, new LevelTerrain(def.Terrain, def.Water), merged: true);
    }

    private static Mesh Frame(RampProfile profile, LevelDefinition def)
    {
        var pal = def.Palette;
        var w = def.Ramp.Width * 0.5f;
        var pts = profile.Points;
        var b = new MeshBuilder();
        var skirt = pal.Support * new Color(0.8f, 0.8f, 0.8f);
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            var p0 = pts[i];
            var p1 = pts[i + 1];
            var mid = (p0 + p1) * 0.5f;
            var len = Vector2.Distance(p0, p1);
            var pitch = -MathF.Atan2(p1.Y - p0.Y, p1.X - p0.X) * (180f / MathF.PI);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                b.Box(new Vector3(side * (w + 0.08f), mid.Y - 0.3f, mid.X), new Vector3(0.16f, 0.8f, len + 0.02f), skirt, WorldParts.Euler(pitch, 0, 0));
                b.Box(new Vector3(side * (w + 0.12f), mid.Y + 0.35f, mid.X), new Vector3(0.14f, 0.12f, len + 0.02f), pal.Rail, WorldParts.Euler(pitch, 0, 0));
            }
            b.Box(new Vector3(0, mid.Y - 0.35f, mid.X), new Vector3(def.Ramp.Width, 0.5f, len + 0.02f), skirt, WorldParts.Euler(pitch, 0, 0));
        }
        for (var s = 4f; s < profile.Along[^1]; s += 7f)
        {
            var (p, _) = profile.At(s);
            var top = p.Y - 0.6f;
            if (top < 0.5f)
                continue;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                b.Box(new Vector3(side * (w - 0.4f), top * 0.5f, p.X), new Vector3(0.45f, top, 0.45f), pal.Support);
            b.Box(new Vector3(0, top * 0.55f, p.X), new Vector3(def.Ramp.Width - 0.6f, 0.25f, 0.25f), pal.Support, WorldParts.Euler(0, 0, MathF.Atan2(top, def.Ramp.Width) * 57.3f));
            b.Box(new Vector3(0, top - 0.3f, p.X), new Vector3(def.Ramp.Width, 0.3f, 0.35f), pal.Support);
        }
        var lip = profile.Lip;
        b.Box(new Vector3(0, lip.Y * 0.5f, lip.X - 0.2f), new Vector3(def.Ramp.Width + 0.4f, lip.Y, 0.4f), pal.Support);
        b.Box(new Vector3(0, lip.Y + 0.02f, lip.X - 0.4f), new Vector3(def.Ramp.Width, 0.08f, 0.8f), new Color(1f, 0.9f, 0.2f), WorldParts.Euler(-def.Ramp.LipAngle, 0, 0));
        return b.Build("Ramp Frame");
    }

    private static Mesh Tower(RampProfile profile, LevelDefinition def)
    {
        var pal = def.Palette;
        var start = profile.Start;
        return new MeshBuilder()
            .Box(new Vector3(0, start.Y * 0.5f - 0.3f, start.X - 3), new Vector3(def.Ramp.Width + 6, start.Y - 0.6f, 8), pal.Support * new Color(0.9f, 0.9f, 0.9f))
            .Box(new Vector3(0, start.Y - 0.35f, start.X - 3), new Vector3(def.Ramp.Width + 6.4f, 0.5f, 8.4f), pal.Platform)
            .Build("Tower");
    }

    /// <summary>Behind and under the ramp: flat, untagged, so driving or falling there releases nobody.</summary>
    private static void BaseGround(Transform root, LevelDefinition def)
    {
        var start = def.Terrain.Start;
        var length = BaseGroundBack + start;
        var width = def.Terrain.Width;
        var go = WorldParts.Visual("Base Ground", root, BasePlaneOf(def), WorldParts.Matte,
            new Vector3(0, 0, start - (length * 0.5f)));
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 4, length);
        box.Center = new Vector3(0, -2, 0);
    }

    /// <summary>A drawn surface and the triangles it collides with, made once per level and never changed after.</summary>
    private sealed record GroundMesh(Mesh Visual, Vector3[] Positions, int[] Triangles);

    private static GroundMesh Ground(LevelTerrain terrain, LevelDefinition def)
    {
        var s = def.Terrain;
        var cols = Math.Max(1, (int)MathF.Round(s.Width / s.CellSize));
        var rows = Math.Max(1, (int)MathF.Round((s.Length - s.Start) / s.CellSize));
        var dx = s.Width / cols;
        var dz = (s.Length - s.Start) / rows;
        var positions = new Vector3[(rows + 1) * (cols + 1)];
        var b = new MeshBuilder();
        for (var r = 0; r <= rows; r++)
        {
            var z = s.Start + (r * dz);
            var stripe = ((int)(z / 12f) & 1) == 0 ? def.Palette.Grass : def.Palette.GrassStripe;
            for (var c = 0; c <= cols; c++)
            {
                var x = (-s.Width * 0.5f) + (c * dx);
                var h = terrain.Height(x, z);
                var p = new Vector3(x, h, z);
                positions[(r * (cols + 1)) + c] = p;
                var colour = h < -0.4f ? Color.Lerp(stripe, def.Palette.Dirt, Math.Clamp(-h / 1.2f, 0, 1)) : stripe;
                b.AddVertex(p, terrain.Normal(x, z), new Vector2(x / 8f, z / 8f), colour);
            }
        }
        var triangles = new int[rows * cols * 6];
        var k = 0;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                var i = (r * (cols + 1)) + c;
                var up = i + cols + 1;
                b.AddTriangle(i, up, i + 1);
                b.AddTriangle(i + 1, up, up + 1);
                // Front up: with x across and z along, (i, up, i + 1) winds with Cross(b - a, c - a) along +y.
                triangles[k++] = i;
                triangles[k++] = up;
                triangles[k++] = i + 1;
                triangles[k++] = i + 1;
                triangles[k++] = up;
                triangles[k++] = up + 1;
            }
        }
        return new GroundMesh(b.Build("Landing Ground"), positions, triangles);
    }

    private static void LandingGround(Transform root, LevelTerrain terrain, LevelDefinition def)
    {
        var (mesh, positions, triangles) = GroundOf(terrain, def);
        var s = def.Terrain;
        var go = WorldParts.Visual("Landing Ground", root, mesh, WorldParts.Matte, Vector3.Zero);
        go.Tag = GroundTag;
        var collider = go.AddComponent<MeshCollider>();
        collider.SetSharedTriangles(positions, triangles);
        collider.Friction = 0.9f;
        // Everything under the height field is earth: a body pressed partly under it comes back up.
        collider.SolidBehind = true;

        // Whatever leaves the ground's edges still comes to rest somewhere.
        var floor = new GameObject("Catch Floor", root) { Tag = GroundTag };
        floor.Transform.LocalPosition = new Vector3(0, -30, (s.Start + s.Length) * 0.5f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(s.Width * 6, 10, (s.Length - s.Start) * 3);
        box.Friction = 0.8f;
    }

    /// <summary>A pond: a solid "Water" collider just below the ground's rim and a scrolling water surface.</summary>
    private static void Pond(Transform root, WaterZone w, LevelDefinition def)
    {
        var length = w.EndZ - w.StartZ;
        var surface = -0.35f;
        // The material is the pond's own: its offset scrolls.
        var go = WorldParts.Visual("Water", root, WaterOf(w), new Material("Water")
        {
            MainTexture = WorldParts.WaterTexture,
            MainTextureScale = new Vector2(w.Width / 12f, length / 12f),
            Color = def.Palette.Water,
            Transparent = true,
            Glossiness = 0.6f,
        }, new Vector3(w.CenterX, surface, (w.StartZ + w.EndZ) * 0.5f));
        go.Tag = WaterTag;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(w.Width, w.Depth + 1, length);
        box.Center = new Vector3(0, -(w.Depth + 1) * 0.5f, 0);
        var offset = go.AddComponent<MaterialOffSet>();
        offset.Xoffset = 0.03f;
        offset.Yoffset = 0.06f;
        offset.playAnimation = true;
    }

    private static void CameraZone(Transform root, int i, CameraTriggerPlacement p, float width)
    {
        var go = new GameObject($"CameraTrigger {i}", root);
        go.Transform.LocalPosition = new Vector3(0, 200, p.Z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width, 500, 6);
        var trigger = go.AddComponent<CameraTrigger>();
        trigger.TargetDistance = p.TargetDistance;
        trigger.TargetHeight = p.TargetHeight;
    }

    /// <summary>A tall slab across the ground from the level's target distance <paramref name="z"/> on (a body flying over it passes too), under an arch.</summary>
    private static void Finish(Transform root, LevelDefinition def, float z, LevelTerrain terrain)
    {
        var go = new GameObject("FinishZone", root);
        // From under the ground to far above the top boost step's climb (about 500 m), which passed over a 450 m slab.
        go.Transform.LocalPosition = new Vector3(0, 950, z + 10);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(def.Terrain.Width, 2000, 20);
        go.AddComponent<FinishTrigger>();

        var ground = terrain.Height(0, z);
        var visual = WorldParts.Visual("Finish Arch", root, FinishArchOf(), WorldParts.Painted, new Vector3(0, ground, z));
        var label = new GameObject("Finish Text", visual.Transform);
        label.Transform.LocalPosition = new Vector3(0, 8.2f, 0);
        label.Transform.LocalRotation = WorldParts.Euler(0, 180, 0);
        var text = label.AddComponent<TextLabel>();
        text.Text = "FINISH";
        text.CharacterSize = 1.4f;
        text.Color = def.Palette.Marker;
        text.OutlineColor = new Color(0, 0, 0, 0.6f);
    }

    private static Mesh FinishArch()
    {
        var span = 14f;
        var arch = new MeshBuilder()
            .Box(new Vector3(-span * 0.5f, 3.5f, 0), new Vector3(0.6f, 7, 0.6f), Color.White)
            .Box(new Vector3(span * 0.5f, 3.5f, 0), new Vector3(0.6f, 7, 0.6f), Color.White);
        for (var i = 0; i < 14; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                var dark = ((i + j) & 1) == 0;
                arch.Box(new Vector3((-span * 0.5f) + 0.5f + i, 6.2f + (j * 0.6f), 0), new Vector3(1, 0.6f, 0.2f), dark ? new Color(0.1f, 0.1f, 0.1f) : Color.White);
            }
        }
        return arch.Build("Finish Arch");
    }

    /// <summary>A post with its distance every <see cref="LevelDefinition.MarkerSpacing"/> metres, beside the landing line.</summary>
    private static void Markers(Transform root, LevelDefinition def, LevelTerrain terrain)
    {
        var post = MarkerPostOf(def);
        for (var d = def.MarkerSpacing; d < def.Terrain.Length - 10; d += def.MarkerSpacing)
        {
            var x = 9f;
            var metres = d.ToString("0", CultureInfo.InvariantCulture);
            var go = WorldParts.Visual($"Marker {metres}m", root, post, WorldParts.Painted, new Vector3(x, terrain.Height(x, d), d), WorldParts.Euler(0, 180, 0));
            var label = new GameObject("Text", go.Transform);
            label.Transform.LocalPosition = new Vector3(0, 3.4f, -0.1f);
            var text = label.AddComponent<TextLabel>();
            text.Text = metres + " m";
            text.CharacterSize = 0.8f;
            text.Color = new Color(0.15f, 0.12f, 0.1f);
        }
    }
}

/// <summary>On a level's root: when the level is shown, the camera takes its sky and fog.</summary>
public sealed class LevelAtmosphere : Behaviour
{
    /// <summary>Metres of height over which the fog thins (see <see cref="Camera.FogHeightFalloff"/>).</summary>
    public const float FogFalloff = 120f;

    public SkyLook? Sky;
    public Camera? Camera;

    protected override void OnEnable()
    {
        if (Sky is not { } s || Camera is not { } cam)
            return;
        cam.SkyTop = s.Top;
        cam.SkyHorizon = s.Horizon;
        cam.SkyBottom = s.Bottom;
        cam.BackgroundColor = s.Horizon;
        cam.FogEnabled = true;
        cam.FogColor = s.Fog;
        cam.FogStart = s.FogStart;
        cam.FogEnd = s.FogEnd;
        // Thinning with height, the fog hides the horizon's hills but not the ground under a high flight.
        cam.FogHeightFalloff = FogFalloff;
        cam.FarClip = Math.Max(cam.FarClip, Math.Max(s.FogEnd + 200, LevelSurroundings.ViewDistance));
    }
}
