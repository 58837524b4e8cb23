using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>
/// What a level shows beyond its own ground, so a high flight still has something to read: far land that
/// meets the landing ground's edges and rolls out to a ring of hills on the horizon, clouds at a few heights
/// beside the landing line, and the marker the flight guide keeps on the ground under the rider. All of it
/// is looks only: no collider, no shadow cast, built once per level.
/// </summary>
public static class LevelSurroundings
{
    /// <summary>How far the far land reaches beyond the level's own ground on every side, in metres.</summary>
    public const float Reach = 7000f;

    /// <summary>How far the camera sees once the far land is up: past the hills on the horizon.</summary>
    public const float ViewDistance = Reach * 1.6f;

    /// <summary>Where the base ground behind the lip ends (see the level builder).</summary>
    public const float BackEdge = -LevelBuilder.BaseGroundBack;

    /// <summary>Metres along the level between the far land's rows beside the landing ground.</summary>
    private const float RowSpacing = 60f;

    /// <summary>A backend draws a mesh of fewer triangles whole; the far land is cut into pieces below it.</summary>
    private const int PieceTriangles = 1800;

    /// <summary>How far from the centre line a cloud's edge stays, so the camera behind the rider never flies into one.</summary>
    public const float CloudClearance = 40f;

    // Up to the highest flights of the last boost steps: climbing, the camera looks up past the horizon, and
    // the clouds are then all there is to read the height and speed by.
    private static readonly float[] CloudHeights = [70, 160, 290, 450, 640, 880, 1150];

    public static void Build(Transform root, LevelDefinition def, LevelTerrain terrain)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(def);
        ArgumentNullException.ThrowIfNull(terrain);
        // A material of its own per piece keeps the pieces out of the level's static batch: merged, a
        // backend would cut the whole far land into hundreds of small draws to cull it.
        // The far land and the clouds follow from the definition alone, so a reload draws the meshes it made
        // last time (their own land is kept only for the level's own terrain).
        var farLand = ReferenceEquals(terrain.Shape, def.Terrain)
            ? WorldParts.Keep(def, "Far Land", () => FarLand(def, terrain))
            : FarLand(def, terrain);
        var i = 0;
        foreach (var piece in farLand)
            Looks($"Far Land {i++}", root, piece, new Material("Far Land") { Unlit = true });
        if (HasClouds(def))
        {
            i = 0;
            foreach (var piece in WorldParts.Keep(def, "Clouds", () => Clouds(def)))
                Looks($"Clouds {i++}", root, piece, new Material("Clouds") { Unlit = true });
        }

        var marker = new GameObject("Flight Marker", root);
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Mesh = MarkerMesh;
        renderer.SharedMaterial = MarkerMaterial;
        renderer.CastShadows = false;
        renderer.Enabled = false;
        var guide = new GameObject("Flight Guide", root).AddComponent<FlightGuide>();
        guide.Terrain = terrain;
        guide.Water = def.Water;
        guide.Marker = renderer;
    }

    private static readonly Material MarkerMaterial = new("Flight Marker") { Unlit = true, Transparent = true };

    private static Mesh MarkerMesh => marker.Value;

    /// <summary>Makes what every level's surroundings share now, for the builds to come.</summary>
    internal static void MakeShared() => _ = marker.Value;

    private static readonly Lazy<Mesh> marker = new(BuildMarker);

    /// <summary>
    /// A disc of radius 1 lying flat: a dark, soft-edged shadow inside a pale ring with a dark rim, so it reads
    /// on grass, sand and snow alike.
    /// </summary>
    private static Mesh BuildMarker()
    {
        const int segments = 32;
        ReadOnlySpan<(float Radius, Color Colour)> rings =
        [
            (0f, new Color(0.05f, 0.05f, 0.08f, 0.55f)),
            (0.55f, new Color(0.05f, 0.05f, 0.08f, 0.35f)),
            (0.72f, new Color(0.05f, 0.05f, 0.08f, 0.1f)),
            (0.76f, new Color(1f, 1f, 1f, 0.85f)),
            (0.9f, new Color(1f, 1f, 1f, 0.85f)),
            (0.93f, new Color(0.05f, 0.05f, 0.08f, 0.6f)),
            (1f, new Color(0.05f, 0.05f, 0.08f, 0f)),
        ];
        var b = new MeshBuilder();
        var centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero, rings[0].Colour);
        var previous = -1;
        for (var k = 1; k < rings.Length; k++)
        {
            var first = b.VertexCount;
            for (var s = 0; s < segments; s++)
            {
                var a = s * MathF.Tau / segments;
                b.AddVertex(new Vector3(MathF.Cos(a) * rings[k].Radius, 0, MathF.Sin(a) * rings[k].Radius), Vector3.UnitY, Vector2.Zero, rings[k].Colour);
            }
            for (var s = 0; s < segments; s++)
            {
                var n = (s + 1) % segments;
                if (previous < 0)
                {
                    b.AddTriangle(centre, first + n, first + s);
                }
                else
                {
                    b.AddTriangle(previous + s, first + n, first + s);
                    b.AddTriangle(previous + s, previous + n, first + n);
                }
            }
            previous = first;
        }
        return b.Build("Flight Marker");
    }

    private static void Looks(string name, Transform root, Mesh mesh, Material material) =>
        WorldParts.Visual(name, root, mesh, material, Vector3.Zero).GetComponent<MeshRenderer>()!.CastShadows = false;

    /// <summary>The Moon has no clouds.</summary>
    public static bool HasClouds(LevelDefinition def) => def.Theme?.Name != "Moon";

    /// <summary>The far land's height at a point outside the level's own ground: the ground's edge, easing into rolling land and then hills.</summary>
    public static float FarHeight(LevelDefinition def, LevelTerrain terrain, float x, float z)
    {
        ArgumentNullException.ThrowIfNull(def);
        ArgumentNullException.ThrowIfNull(terrain);
        var half = def.Terrain.Width * 0.5f;
        var cx = Math.Clamp(x, -half, half);
        var cz = Math.Clamp(z, BackEdge, def.Terrain.Length);
        var d = Vector2.Distance(new Vector2(x, z), new Vector2(cx, cz));
        var edge = terrain.Height(cx, cz) * (1 - SmoothStep(0, 200, d));
        var rolling = Noise(x, z) * 40 * SmoothStep(0, 900, d);
        var ring = d / Reach;
        var hills = (0.45f + (0.55f * Noise((x * 0.37f) + 500, (z * 0.37f) - 800))) * 420 * SmoothStep(0.4f, 0.95f, ring);
        return edge + rolling + hills;
    }

    /// <summary>Smooth values in 0..1 that wander over a few hundred metres.</summary>
    private static float Noise(float x, float z) =>
        0.5f + (0.22f * MathF.Sin((x * 0.0031f) + (z * 0.0017f)))
        + (0.16f * MathF.Sin((x * 0.0069f) - (z * 0.0052f) + 1.3f))
        + (0.1f * MathF.Sin((x * 0.017f) + (z * 0.013f) + 2.1f));

    /// <summary>
    /// The far land as a grid around the level's own ground (the cells over it are left out), its columns and
    /// rows spaced wider the farther out they lie, cut into pieces left, right and across the ends.
    /// </summary>
    public static List<Mesh> FarLand(LevelDefinition def, LevelTerrain terrain)
    {
        ArgumentNullException.ThrowIfNull(def);
        var half = def.Terrain.Width * 0.5f;
        var end = def.Terrain.Length;
        var xs = new List<float>();
        foreach (var o in Outward(half))
            xs.Add(-o);
        xs.Reverse();
        for (var k = 1; k < 8; k++)
            xs.Add(-half + (def.Terrain.Width * k / 8f));
        xs.AddRange(Outward(half));
        var zs = new List<float>();
        foreach (var o in Outward(0))
            zs.Add(BackEdge - o);
        zs.Reverse();
        var rows = Math.Max(1, (int)MathF.Ceiling((end - BackEdge) / RowSpacing));
        for (var k = 1; k < rows; k++)
            zs.Add(BackEdge + ((end - BackEdge) * k / rows));
        foreach (var o in Outward(0))
            zs.Add(end + o);

        var heights = new float[zs.Count, xs.Count];
        for (var r = 0; r < zs.Count; r++)
        {
            for (var c = 0; c < xs.Count; c++)
                heights[r, c] = FarHeight(def, terrain, xs[c], zs[r]);
        }

        var pieces = new List<Mesh>();
        var builders = new MeshBuilder?[3];
        for (var r = 0; r + 1 < zs.Count; r++)
        {
            for (var c = 0; c + 1 < xs.Count; c++)
            {
                var midX = (xs[c] + xs[c + 1]) * 0.5f;
                var midZ = (zs[r] + zs[r + 1]) * 0.5f;
                if (MathF.Abs(midX) < half && midZ > BackEdge && midZ < end)
                    continue;
                var side = midX < -half ? 0 : midX > half ? 2 : 1;
                var b = builders[side] ??= new MeshBuilder();
                Cell(b, def, xs, zs, heights, r, c);
            }
            for (var side = 0; side < 3; side++)
            {
                if (builders[side] is { } b && (b.VertexCount / 4 * 2 >= PieceTriangles - 200 || r + 2 == zs.Count))
                {
                    pieces.Add(b.Build($"Far Land {pieces.Count}"));
                    builders[side] = null;
                }
            }
        }
        return pieces;
    }

    /// <summary>Offsets from an edge outwards, 30 m apart at first and widening, out to <see cref="Reach"/>.</summary>
    private static IEnumerable<float> Outward(float from)
    {
        yield return from;
        var step = 30f;
        var o = 0f;
        while (o < Reach)
        {
            o = MathF.Min(Reach, o + step);
            step *= 1.3f;
            yield return from + o;
        }
    }

    /// <summary>One cell of the grid as a quad of its own, so each keeps a flat, faceted colour.</summary>
    private static void Cell(MeshBuilder b, LevelDefinition def, List<float> xs, List<float> zs, float[,] h, int r, int c)
    {
        var p00 = new Vector3(xs[c], h[r, c], zs[r]);
        var p10 = new Vector3(xs[c + 1], h[r, c + 1], zs[r]);
        var p01 = new Vector3(xs[c], h[r + 1, c], zs[r + 1]);
        var p11 = new Vector3(xs[c + 1], h[r + 1, c + 1], zs[r + 1]);
        var normal = Vector3.Normalize(Vector3.Cross(p01 - p00, p10 - p00) + Vector3.Cross(p10 - p11, p01 - p11));
        var centre = (p00 + p10 + p01 + p11) * 0.25f;
        var colour = LandColour(def, centre, normal) * Sunlight(def.Sky, normal);
        var a = b.AddVertex(p00, normal, Vector2.Zero, colour);
        b.AddVertex(p10, normal, Vector2.Zero, colour);
        b.AddVertex(p01, normal, Vector2.Zero, colour);
        b.AddVertex(p11, normal, Vector2.Zero, colour);
        // Front up, as the landing ground winds: (x, z+1, x+1) and (x+1, z+1, x+1 z+1).
        b.AddTriangle(a, a + 2, a + 1);
        b.AddTriangle(a + 1, a + 2, a + 3);
    }

    /// <summary>
    /// The level's sun and ambient light on a facet, as the lit surfaces get it (wrapped diffuse, sky and
    /// ground ambient), baked into its colour: the far land covers half the picture from up high, and
    /// unlit it costs a software renderer much less.
    /// </summary>
    private static Color Sunlight(SkyLook sky, Vector3 normal)
    {
        var toSun = -Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(sky.SunEuler));
        var wrapped = MathF.Max((Vector3.Dot(normal, toSun) + 0.25f) / 1.25f, 0);
        var ambient = Color.Lerp(sky.AmbientGround, sky.AmbientSky, (normal.Y * 0.5f) + 0.5f);
        // Above 1 where the sun is strong, as in the lit shader; the product is clamped when uploaded.
        return new Color(ambient.R + (sky.SunColor.R * wrapped), ambient.G + (sky.SunColor.G * wrapped), ambient.B + (sky.SunColor.B * wrapped));
    }

    /// <summary>The level's own ground colours in patches, turning to its dirt (or bare rock under snow) on slopes and up the hills.</summary>
    private static Color LandColour(LevelDefinition def, Vector3 p, Vector3 normal)
    {
        var pal = def.Palette;
        var patch = Noise((p.X * 2.3f) + 77, (p.Z * 2.3f) - 31);
        var colour = Color.Lerp(pal.GrassStripe, pal.Grass, patch);
        var steep = Math.Clamp((1 - normal.Y) * 4, 0, 1);
        var high = SmoothStep(60, 260, p.Y);
        var bare = def.Theme?.Name == "Snow" ? new Color(0.45f, 0.5f, 0.6f) : pal.Dirt;
        colour = Color.Lerp(colour, bare, MathF.Max(steep * 0.8f, high * 0.5f));
        if (def.Theme?.Name == "Snow")
            colour = Color.Lerp(colour, pal.Grass, SmoothStep(250, 380, p.Y) * normal.Y);
        return colour;
    }

    /// <summary>
    /// Clouds beside the landing line at a few heights, each a cluster of squashed low-poly puffs shaded by
    /// their vertex colours (unlit: the top lit, the underside in the sky's shade), merged a few to a mesh.
    /// </summary>
    public static List<Mesh> Clouds(LevelDefinition def)
    {
        ArgumentNullException.ThrowIfNull(def);
        var sky = def.Sky;
        var lit = Color.Lerp(Color.White, sky.SunColor, 0.35f);
        var shade = Color.Lerp(sky.Horizon, sky.Top, 0.35f) * new Color(0.9f, 0.9f, 0.92f);
        var sphere = Primitives.Sphere(0.5f, 8, 5);
        var colours = new Color[sphere.VertexCount];
        for (var k = 0; k < colours.Length; k++)
            colours[k] = Color.Lerp(shade, lit, Math.Clamp((sphere.Normals[k].Y * 0.6f) + 0.5f, 0, 1));
        var puff = new Mesh("Cloud Puff", sphere.Vertices, sphere.Normals, sphere.UVs, colours, sphere.Triangles);
        var random = new Random(def.Name.Length * 7919);
        var pieces = new List<Mesh>();
        var b = new MeshBuilder();
        var triangles = 0;
        var finish = GlobalVariables.MeterValues[LevelCatalog.IndexOf(def)];
        var length = MathF.Min(def.Terrain.Length, finish * 2.2f);
        foreach (var height in CloudHeights)
        {
            for (var z = -150f; z < length; z += 170 + ((float)random.NextDouble() * 160))
            {
                var side = random.Next(2) == 0 ? -1 : 1;
                var size = 22 + ((float)random.NextDouble() * 30);
                var x = side * (CloudClearance + size + ((float)random.NextDouble() * 260));
                var y = height + (((float)random.NextDouble() - 0.5f) * 40);
                Cloud(b, new Vector3(x, y, z), size, random);
                // Under the size a backend draws whole, with room for one more cloud of six puffs.
                if (triangles > PieceTriangles - (6 * puff.TriangleCount))
                {
                    pieces.Add(b.Build($"Clouds {pieces.Count}"));
                    b = new MeshBuilder();
                    triangles = 0;
                }
            }
        }
        if (b.VertexCount > 0)
            pieces.Add(b.Build($"Clouds {pieces.Count}"));

        void Cloud(MeshBuilder into, Vector3 at, float size, Random rnd)
        {
            var count = 4 + rnd.Next(3);
            for (var k = 0; k < count; k++)
            {
                var t = (k / (float)(count - 1)) - 0.5f;
                var s = size * (0.55f + (0.45f * (1 - MathF.Abs(t * 2)))) * (0.8f + (0.4f * (float)rnd.NextDouble()));
                var offset = new Vector3(t * size * 1.6f, s * 0.1f * (float)rnd.NextDouble(), ((float)rnd.NextDouble() - 0.5f) * size * 0.6f);
                var scale = new Vector3(s * 1.3f, s * 0.6f, s);
                into.Append(puff, at + offset, Quaternion.Identity, scale, Color.White);
                triangles += puff.TriangleCount;
            }
        }
        return pieces;
    }

    private static float SmoothStep(float a, float b, float v)
    {
        var t = Math.Clamp((v - a) / (b - a), 0, 1);
        return t * t * (3 - (2 * t));
    }
}
