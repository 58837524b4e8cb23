using System.Numerics;

namespace RampFling.Engine.Rendering;

/// <summary>
/// Triangles made by code: positions, normals, texture coordinates and vertex colours. Front faces wind
/// counter-clockwise as seen from the front. Backends upload a mesh once and again only when
/// <see cref="Version"/> changes. Build one with <see cref="Primitives"/> or <see cref="MeshBuilder"/>.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || colors.Length != vertices.Length)
            throw new ArgumentException("Every vertex needs a normal, a texture coordinate and a colour.");
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        UVs = uvs;
        Colors = colors;
        Triangles = triangles;
        RecalculateBounds();
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] UVs { get; }

    public Color[] Colors { get; }

    public int[] Triangles { get; }

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Local bounding box.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Centre and radius of a local sphere around every vertex; backends cull with it.</summary>
    public (Vector3 Center, float Radius) BoundingSphere { get; private set; }

    /// <summary>Grows when the arrays were edited so backends upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = (Vector3.Zero, Vector3.Zero);
            BoundingSphere = (Vector3.Zero, 0);
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = (min, max);
        var center = (min + max) * 0.5f;
        var r2 = 0f;
        foreach (var v in Vertices)
            r2 = MathF.Max(r2, Vector3.DistanceSquared(v, center));
        BoundingSphere = (center, MathF.Sqrt(r2));
    }
}
