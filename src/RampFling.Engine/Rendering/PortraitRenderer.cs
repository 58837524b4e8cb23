using System.Numerics;

namespace RampFling.Engine.Rendering;

/// <summary>
/// The pinhole a portrait is taken through: <see cref="View"/> takes points of the model's frame to camera space
/// (X right, Y up, Z forward, like <see cref="Camera.ViewMatrix"/>), and a camera point lands on pixel
/// <c>Center + Focal * (x / z, -y / z)</c> of the picture, pixels counted from the top-left corner, Y down.
/// </summary>
public readonly record struct PortraitCamera(Matrix4x4 View, float Focal, Vector2 Center, float Near = 0.05f);

/// <summary>The light of a portrait, shaded by the scene's own lit shader.</summary>
public sealed record PortraitLighting
{
    /// <summary>The way the key light travels. Default value: down, to the right and away from a camera looking along +Z.</summary>
    public Vector3 Direction { get; init; } = Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f));

    public Color KeyColor { get; init; } = new(1f, 0.97f, 0.92f);

    public Color AmbientSky { get; init; } = new(0.48f, 0.52f, 0.6f);

    public Color AmbientGround { get; init; } = new(0.3f, 0.28f, 0.26f);
}

/// <summary>How a portrait looks at its model. Angles in degrees.</summary>
public sealed record PortraitView
{
    /// <summary>How far round from the model's front (+Z) the camera stands, toward its right (+X). Default value: 40.</summary>
    public float Yaw { get; init; } = 40f;

    /// <summary>How far above the model's horizon the camera looks down from. Default value: 22.</summary>
    public float Pitch { get; init; } = 22f;

    /// <summary>Vertical field of view; narrow keeps the model's proportions. Default value: 28.</summary>
    public float FieldOfView { get; init; } = 28f;

    /// <summary>Empty border on each side, as a fraction of the picture's size. Default value: 0.05.</summary>
    public float Margin { get; init; } = 0.05f;

    /// <summary>The light, turned with the camera so the model is lit alike from every <see cref="Yaw"/>: its
    /// direction is given in the camera's frame (X right, Y up, Z forward). Default value: from above the
    /// camera's left shoulder.</summary>
    public PortraitLighting Lighting { get; init; } = new() { Direction = Vector3.Normalize(new Vector3(0.55f, -0.7f, 0.45f)) };

    /// <summary>A soft shadow on the ground under the model. Default value: 0.35 (its darkest opacity); 0 for none.</summary>
    public float GroundShadow { get; init; } = 0.35f;
}

/// <summary>
/// Renders an object tree, as its mesh renderers and materials draw it, into a texture on a transparent
/// background through the render backend: the camera looks at it from <see cref="PortraitView"/>'s angle and
/// frames it tightly, whatever size it is. Headless, nothing is drawn.
/// </summary>
public static class PortraitRenderer
{
    private static readonly Material ShadowMaterial = new("Portrait Shadow") { Unlit = true, Transparent = true, Color = Color.Black };

    /// <summary>One mesh of a portrait: placed in the root's frame.</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Placement, Material Material);

    /// <summary>
    /// The meshes of <paramref name="root"/>'s tree in its own frame, as they would draw with the root active:
    /// the root's own active flag is ignored, inactive children and disabled renderers are left out, and so is
    /// every subtree <paramref name="include"/> turns down.
    /// </summary>
    public static List<Part> Collect(Transform root, Func<GameObject, bool>? include = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var parts = new List<Part>();
        Matrix4x4.Invert(root.LocalToWorldMatrix, out var toRoot);
        Visit(root, toRoot, include, parts, isRoot: true);
        return parts;
    }

    private static void Visit(Transform t, Matrix4x4 toRoot, Func<GameObject, bool>? include, List<Part> parts, bool isRoot)
    {
        var go = t.GameObject;
        if ((!isRoot && !go.ActiveSelf) || go.IsDestroyed || (include is not null && !include(go)))
            return;
        foreach (var r in go.GetComponents<MeshRenderer>())
        {
            if (r.Enabled && r.Mesh is { VertexCount: > 0 } mesh)
                parts.Add(new Part(mesh, t.LocalToWorldMatrix * toRoot, r.SharedMaterial));
        }
        for (var i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i), toRoot, include, parts, isRoot: false);
    }

    /// <summary>
    /// Renders <paramref name="parts"/> into <paramref name="target"/> with <paramref name="backend"/>, as the scene
    /// draws; false when the backend draws nothing (headless), leaving the target as it was. Main thread only.
    /// </summary>
    public static bool TryRender(IRenderBackend backend, IReadOnlyList<Part> parts, Texture target, PortraitView? view = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(target);
        // The null backend draws nothing, so the shot is not worth composing.
        if (backend is NullRenderBackend)
            return false;
        view ??= new PortraitView();
        if (parts.Count == 0)
            return backend.RenderToTexture(parts, new PortraitCamera(Matrix4x4.Identity, 1, Vector2.Zero), view.Lighting, target);
        var shot = Shoot(parts, target.Width, target.Height, view);
        return backend.RenderToTexture(shot.Draws, shot.Camera, shot.Lighting, target);
    }

    /// <summary>The camera, the light turned with it, and the parts in drawing order (shadow, opaque, then glass far to near) for a picture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    private static (PortraitCamera Camera, PortraitLighting Lighting, List<Part> Draws) Shoot(IReadOnlyList<Part> parts, int width, int height, PortraitView view)
    {
        var shadow = view.GroundShadow > 0 ? GroundShadow(parts, view.GroundShadow) : (Part?)null;
        var rotation = EulerMath.FromEuler(view.Pitch, 180f + view.Yaw, 0);
        var (center, radius) = Bounds(parts, shadow);
        // Far enough back that the whole model sits in front of the lens; the framing below fixes the size.
        var distance = (radius / MathF.Sin(view.FieldOfView * MathF.PI / 360f)) + radius;
        var eye = center - (Vector3.Transform(Vector3.UnitZ, rotation) * distance);
        var camToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(camToWorld, out var viewMatrix);
        var camera = Frame(parts, shadow, viewMatrix, width, height, view.Margin, MathF.Max(0.01f, distance - (radius * 1.5f)));
        var lighting = view.Lighting with { Direction = Vector3.Normalize(Vector3.Transform(view.Lighting.Direction, rotation)) };

        var draws = new List<Part>(parts.Count + 1);
        if (shadow is { } s)
            draws.Add(s);
        foreach (var p in parts)
        {
            if (!p.Material.Transparent)
                draws.Add(p);
        }
        // Glass and the like last, the farthest first.
        draws.AddRange(parts.Where(p => p.Material.Transparent)
            .OrderByDescending(p => Vector3.Transform(Vector3.Transform(p.Mesh.BoundingSphere.Center, p.Placement), viewMatrix).Z));
        return (camera, lighting, draws);
    }

    /// <summary>A sphere round every vertex, centred on their box.</summary>
    private static (Vector3 Center, float Radius) Bounds(IReadOnlyList<Part> parts, Part? shadow)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices(parts, shadow))
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var center = (min + max) * 0.5f;
        var r2 = 0f;
        foreach (var v in Vertices(parts, shadow))
            r2 = MathF.Max(r2, Vector3.DistanceSquared(v, center));
        return (center, MathF.Max(MathF.Sqrt(r2), 1e-3f));
    }

    private static IEnumerable<Vector3> Vertices(IReadOnlyList<Part> parts, Part? shadow)
    {
        foreach (var p in parts)
        {
            foreach (var v in p.Mesh.Vertices)
                yield return Vector3.Transform(v, p.Placement);
        }
        if (shadow is { } s)
        {
            foreach (var v in s.Mesh.Vertices)
                yield return Vector3.Transform(v, s.Placement);
        }
    }

    /// <summary>Scales and centres the projection so the model's outline fills the picture inside the margin.</summary>
    private static PortraitCamera Frame(IReadOnlyList<Part> parts, Part? shadow, Matrix4x4 viewMatrix, int width, int height, float margin, float near)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in Vertices(parts, shadow))
        {
            var p = Vector3.Transform(v, viewMatrix);
            var s = new Vector2(p.X / p.Z, -p.Y / p.Z);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        var size = Vector2.Max(max - min, new Vector2(1e-6f));
        var room = new Vector2(width, height) * (1 - (2 * margin));
        var focal = MathF.Min(room.X / size.X, room.Y / size.Y);
        var center = (new Vector2(width, height) * 0.5f) - (focal * (min + max) * 0.5f);
        return new PortraitCamera(viewMatrix, focal, center, near);
    }

    /// <summary>A disc on the ground under the model, dark in the middle and fading out at its rim.</summary>
    private static Part GroundShadow(IReadOnlyList<Part> parts, float strength)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices(parts, null))
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        const int segments = 32;
        var b = new MeshBuilder();
        var half = new Vector2(max.X - min.X, max.Z - min.Z) * 0.5f * 1.08f;
        var mid = new Vector3((min.X + max.X) * 0.5f, min.Y, (min.Z + max.Z) * 0.5f);
        var middle = b.AddVertex(mid, Vector3.UnitY, Vector2.Zero, new Color(0, 0, 0, strength));
        var inner = new int[segments];
        var outer = new int[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Cos(a) * half.X, 0, MathF.Sin(a) * half.Y);
            inner[i] = b.AddVertex(mid + (d * 0.6f), Vector3.UnitY, Vector2.Zero, new Color(0, 0, 0, strength * 0.75f));
            outer[i] = b.AddVertex(mid + d, Vector3.UnitY, Vector2.Zero, new Color(0, 0, 0, 0));
        }
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            b.AddTriangle(middle, inner[i], inner[j]);
            b.AddTriangle(inner[i], outer[i], outer[j]);
            b.AddTriangle(inner[i], outer[j], inner[j]);
        }
        // A hair below the lowest vertex so wheels resting on the ground stay in front of it.
        return new Part(b.Build("Portrait Shadow"), Matrix4x4.CreateTranslation(0, -0.002f * MathF.Max(1, max.Y - min.Y), 0), ShadowMaterial);
    }
}
