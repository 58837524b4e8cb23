using System.Numerics;

namespace RampFling.Engine.Rendering;

/// <summary>
/// Mesh generators. Each centres its shape on the origin unless said otherwise; texture coordinates run
/// 0 to 1 across each face (repeat them with <see cref="Material.MainTextureScale"/>).
/// </summary>
public static class Primitives
{
    /// <summary>A box of <paramref name="size"/> centred on the origin; each face has its own UVs.</summary>
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size, color ?? Color.White);
        return b.Build("Box");
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>Adds the six faces of a box centred on <paramref name="center"/>.</summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes across the face, chosen so the texture stands upright on the side faces.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var c = center + (n * h);
            var du = u * Vector3.Dot(Vector3.Abs(u), h);
            var dv = v * Vector3.Dot(Vector3.Abs(v), h);
            b.AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, color);
        }
    }

    /// <summary>A flat rectangle in the XZ plane facing up, <paramref name="width"/> along X and <paramref name="length"/> along Z.</summary>
    public static Mesh Plane(float width, float length, int subdivisions = 1, Color? color = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        var b = new MeshBuilder();
        var c = color ?? Color.White;
        var n = subdivisions;
        for (var z = 0; z <= n; z++)
        {
            for (var x = 0; x <= n; x++)
            {
                var u = (float)x / n;
                var v = (float)z / n;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * length), Vector3.UnitY, new Vector2(u, 1 - v), c);
            }
        }
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var i = (z * (n + 1)) + x;
                b.AddTriangle(i, i + 1, i + n + 2);
                b.AddTriangle(i, i + n + 2, i + n + 1);
            }
        }
        return b.Build("Plane");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, Color? color = null)
    {
        var b = new MeshBuilder();
        AddSphereBand(b, Vector3.Zero, radius, segments, rings, 0, rings, color ?? Color.White);
        return b.Build("Sphere");
    }

    /// <summary>An upright cylinder of <paramref name="height"/> along Y with capped ends.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, Color? color = null) =>
        Cone(radius, radius, height, segments, color, "Cylinder");

    /// <summary>A truncated cone along Y from <paramref name="bottomRadius"/> at −height/2 to <paramref name="topRadius"/> at +height/2.</summary>
    public static Mesh Cone(float bottomRadius, float topRadius, float height, int segments = 24, Color? color = null, string name = "Cone")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        var c = color ?? Color.White;
        var h = height * 0.5f;
        var slope = (bottomRadius - topRadius) / height;
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            var u = (float)i / segments;
            b.AddVertex((dir * bottomRadius) - new Vector3(0, h, 0), normal, new Vector2(u, 1), c);
            b.AddVertex((dir * topRadius) + new Vector3(0, h, 0), normal, new Vector2(u, 0), c);
        }
        for (var i = 0; i < segments; i++)
        {
            var k = i * 2;
            b.AddTriangle(k, k + 2, k + 3);
            b.AddTriangle(k, k + 3, k + 1);
        }
        if (topRadius > 0)
            AddDisc(b, new Vector3(0, h, 0), topRadius, Vector3.UnitY, segments, c);
        if (bottomRadius > 0)
            AddDisc(b, new Vector3(0, -h, 0), bottomRadius, -Vector3.UnitY, segments, c);
        return b.Build(name);
    }

    /// <summary>An upright capsule: <paramref name="height"/> is the whole length, ends included.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 8, Color? color = null)
    {
        var b = new MeshBuilder();
        var c = color ?? Color.White;
        var half = MathF.Max(0, (height * 0.5f) - radius);
        AddSphereBand(b, new Vector3(0, half, 0), radius, segments, rings * 2, 0, rings, c);
        var start = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var u = (float)i / segments;
            b.AddVertex((dir * radius) + new Vector3(0, half, 0), dir, new Vector2(u, 0.25f), c);
            b.AddVertex((dir * radius) - new Vector3(0, half, 0), dir, new Vector2(u, 0.75f), c);
        }
        for (var i = 0; i < segments; i++)
        {
            var k = start + (i * 2);
            b.AddTriangle(k, k + 2, k + 3);
            b.AddTriangle(k, k + 3, k + 1);
        }
        AddSphereBand(b, new Vector3(0, -half, 0), radius, segments, rings * 2, rings, rings * 2, c);
        return b.Build("Capsule");
    }

    /// <summary>
    /// A ramp: <paramref name="width"/> along X, rising along +Z from the ground at z = 0 to
    /// <paramref name="height"/> at z = <paramref name="length"/>, with a vertical back. The slope's texture
    /// runs along its length.
    /// </summary>
    public static Mesh Wedge(float width, float height, float length, Color? color = null)
    {
        var b = new MeshBuilder();
        var c = color ?? Color.White;
        var w = width * 0.5f;
        var slopeNormal = Vector3.Normalize(new Vector3(0, length, -height));
        var slopeLength = MathF.Sqrt((height * height) + (length * length));
        b.AddQuad(new(-w, 0, 0), new(w, 0, 0), new(w, height, length), new(-w, height, length), slopeNormal, c,
            Vector2.Zero, new Vector2(1, slopeLength / width));
        b.AddQuad(new(-w, 0, length), new(w, 0, length), new(w, height, length), new(-w, height, length), Vector3.UnitZ, c);
        b.AddQuad(new(-w, 0, 0), new(w, 0, 0), new(w, 0, length), new(-w, 0, length), -Vector3.UnitY, c);
        foreach (var side in (ReadOnlySpan<float>)[-w, w])
        {
            var n = new Vector3(MathF.Sign(side), 0, 0);
            var p0 = b.AddVertex(new(side, 0, 0), n, new Vector2(0, 1), c);
            var p1 = b.AddVertex(new(side, 0, length), n, new Vector2(1, 1), c);
            var p2 = b.AddVertex(new(side, height, length), n, new Vector2(1, 0), c);
            b.AddTriangle(p0, p1, p2);
        }
        return b.Build("Wedge");
    }

    private static void AddDisc(MeshBuilder b, Vector3 center, float radius, Vector3 normal, int segments, Color c)
    {
        var mid = b.AddVertex(center, normal, new Vector2(0.5f, 0.5f), c);
        var first = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var x = MathF.Cos(a);
            var z = MathF.Sin(a);
            b.AddVertex(center + new Vector3(x * radius, 0, z * radius), normal, new Vector2(0.5f + (x * 0.5f), 0.5f + (z * 0.5f)), c);
        }
        for (var i = 0; i < segments; i++)
            b.AddTriangle(mid, first + i, first + i + 1);
    }

    // Rings from the top pole (ring 0) to the bottom pole (ring totalRings); adds rings fromRing..toRing.
    private static void AddSphereBand(MeshBuilder b, Vector3 center, float radius, int segments, int totalRings, int fromRing, int toRing, Color c)
    {
        var start = b.VertexCount;
        for (var r = fromRing; r <= toRing; r++)
        {
            var theta = MathF.PI * r / totalRings;
            var y = MathF.Cos(theta);
            var s = MathF.Sin(theta);
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                var n = new Vector3(MathF.Cos(a) * s, y, MathF.Sin(a) * s);
                b.AddVertex(center + (n * radius), n, new Vector2((float)i / segments, (float)r / totalRings), c);
            }
        }
        var rows = toRing - fromRing;
        for (var r = 0; r < rows; r++)
        {
            for (var i = 0; i < segments; i++)
            {
                var k = start + (r * (segments + 1)) + i;
                var below = k + segments + 1;
                if (r + fromRing != 0)
                    b.AddTriangle(k, k + 1, below + 1);
                if (r + fromRing != totalRings - 1)
                    b.AddTriangle(k, below + 1, below);
            }
        }
    }
}
