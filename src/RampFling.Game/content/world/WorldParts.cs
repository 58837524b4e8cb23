using System.Collections.Concurrent;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>Small helpers the world's builders share: placing a mesh, composing coloured parts, a few textures.</summary>
internal static class WorldParts
{
    /// <summary>White and slightly shiny: the vertex colours of composed meshes carry the colour.</summary>
    public static readonly Material Painted = new("Painted") { Glossiness = 0.12f };

    public static readonly Material Matte = new("Matte") { Glossiness = 0f };

    public static readonly Material Glow = new("Glow") { Unlit = true };

    public static GameObject Visual(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.Identity);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    public static Quaternion Euler(float x, float y, float z) => EulerMath.FromEuler(new Vector3(x, y, z));

    private static readonly ConcurrentDictionary<(object Owner, string Part), Lazy<object>> Kept = new();

    /// <summary>
    /// What a level's or a vehicle's <paramref name="part"/> is drawn with, composed once per process: the
    /// definitions never change, so every reload draws the same mesh (and the window keeps it on the GPU).
    /// </summary>
    public static T Keep<T>(object owner, string part, Func<T> build)
        where T : class =>
        (T)Kept.GetOrAdd((owner, part), static (_, b) => new Lazy<object>(b), build).Value;

    // The parts are only read when appended, so one copy of each shape serves every build on every thread:
    // a scene reload composes hundreds of them.
    private static readonly Mesh UnitCube = Primitives.Cube();
    private static readonly ConcurrentDictionary<(char Kind, float A, float B, float C, int D), Mesh> Shapes = new();

    private const int MostShapes = 4096;

    private static Mesh Shape((char Kind, float A, float B, float C, int D) key)
    {
        if (Shapes.TryGetValue(key, out var mesh))
            return mesh;
        mesh = key.Kind switch
        {
            'y' => Primitives.Cylinder(key.A, key.B, key.D),
            's' => Primitives.Sphere(key.A, 14, 10),
            'c' => Primitives.Capsule(key.A, key.B, 12, 4),
            _ => Primitives.Cone(key.A, key.B, key.C, 16),
        };
        // Sizes come from the content's own tables; the bound only keeps an odd caller from growing it for ever.
        return Shapes.Count < MostShapes ? Shapes.GetOrAdd(key, mesh) : mesh;
    }

    public static MeshBuilder Box(this MeshBuilder b, Vector3 center, Vector3 size, Color color, Quaternion? rotation = null) =>
        b.Append(UnitCube, center, rotation ?? Quaternion.Identity, size, color);

    public static MeshBuilder Cylinder(this MeshBuilder b, Vector3 center, float radius, float height, Color color, Quaternion? rotation = null, int segments = 16) =>
        b.Append(Shape(('y', radius, height, 0, segments)), center, rotation ?? Quaternion.Identity, Vector3.One, color);

    public static MeshBuilder Sphere(this MeshBuilder b, Vector3 center, float radius, Color color, Vector3? scale = null) =>
        b.Append(Shape(('s', radius, 0, 0, 0)), center, Quaternion.Identity, scale ?? Vector3.One, color);

    public static MeshBuilder Capsule(this MeshBuilder b, Vector3 center, float radius, float height, Color color, Quaternion? rotation = null) =>
        b.Append(Shape(('c', radius, height, 0, 0)), center, rotation ?? Quaternion.Identity, Vector3.One, color);

    public static MeshBuilder Cone(this MeshBuilder b, Vector3 center, float bottom, float top, float height, Color color, Quaternion? rotation = null) =>
        b.Append(Shape(('o', bottom, top, height, 0)), center, rotation ?? Quaternion.Identity, Vector3.One, color);

    /// <summary>A wheel standing in the YZ plane (its axle along X), centred on <paramref name="center"/>.</summary>
    public static MeshBuilder Wheel(this MeshBuilder b, Vector3 center, float radius, float width, Color tyre, Color hub, int spokes = 0)
    {
        var axle = Euler(0, 0, 90);
        b.Cylinder(center, radius, width, tyre, axle, 20);
        b.Cylinder(center, radius * 0.45f, width * 1.15f, hub, axle, 12);
        for (var i = 0; i < spokes; i++)
        {
            var a = 180f * i / spokes;
            b.Box(center, new Vector3(width * 0.5f, radius * 1.8f, radius * 0.08f), hub, Euler(a, 0, 0));
        }
        return b;
    }

    private static readonly Lazy<Texture> water = new(DrawWater);

    /// <summary>A tiling ripple pattern in blues for the ponds; scrolled by the water's offset.</summary>
    public static Texture WaterTexture => water.Value;

    private static Texture DrawWater()
    {
        const int size = 128;
        var t = new Texture("Water", size, size) { Repeat = true };
        var deep = new Vector3(0.18f, 0.45f, 0.78f);
        var light = new Vector3(0.62f, 0.84f, 0.98f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = x * MathF.Tau / size;
                var v = y * MathF.Tau / size;
                var w = (MathF.Sin(u * 2 + MathF.Sin(v * 3) * 0.8f) + MathF.Sin(v * 4 + MathF.Cos(u * 1) * 1.2f)) * 0.25f + 0.5f;
                var crest = MathF.Pow(Math.Clamp(w, 0, 1), 6);
                var c = Vector3.Lerp(deep, light, (w * 0.35f) + crest);
                t.SetPixel(x, y, new Color(c.X, c.Y, c.Z, 0.85f));
            }
        }
        t.MarkChanged();
        return t;
    }
}
