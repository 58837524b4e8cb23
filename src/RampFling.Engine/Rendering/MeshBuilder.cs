using System.Numerics;

namespace RampFling.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles into a <see cref="Mesh"/>, and composes models from parts: each
/// <see cref="Append"/> places a mesh with a matrix and tints its vertices, so a vehicle or a prop is one
/// mesh (one draw) with several colours.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> triangles = [];

    public int VertexCount => vertices.Count;

    /// <summary>Makes room for <paramref name="vertexCount"/> more vertices and <paramref name="indexCount"/> more triangle indices, so a large merge grows its lists once.</summary>
    public void Reserve(int vertexCount, int indexCount)
    {
        var n = vertices.Count + vertexCount;
        vertices.EnsureCapacity(n);
        normals.EnsureCapacity(n);
        uvs.EnsureCapacity(n);
        colors.EnsureCapacity(n);
        triangles.EnsureCapacity(triangles.Count + indexCount);
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, Color.White);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        vertices.Add(position);
        normals.Add(Vector3.Normalize(normal));
        uvs.Add(uv);
        colors.Add(color);
        return vertices.Count - 1;
    }

    /// <summary>
    /// Adds a triangle, wound so that its front is the side its vertex normals point to; generators need
    /// not care about the order of the corners.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = vertices[a];
        var face = Vector3.Cross(vertices[b] - pa, vertices[c] - pa);
        var n = normals[a] + normals[b] + normals[c];
        // With Y up, Z forward and X right, a face wound counter-clockwise as seen from the front has
        // its cross product pointing away from the viewer.
        if (Vector3.Dot(face, n) > 0)
            (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>A flat quad from four corners in order around its edge, UVs (0,0), (1,0), (1,1), (0,1).</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color) =>
        AddQuad(p0, p1, p2, p3, normal, color, new Vector2(0, 0), new Vector2(1, 1));

    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        var a = AddVertex(p0, normal, new Vector2(uvMin.X, uvMin.Y), color);
        var b = AddVertex(p1, normal, new Vector2(uvMax.X, uvMin.Y), color);
        var c = AddVertex(p2, normal, new Vector2(uvMax.X, uvMax.Y), color);
        var d = AddVertex(p3, normal, new Vector2(uvMin.X, uvMax.Y), color);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Adds <paramref name="part"/> placed by <paramref name="placement"/> (row-vector, like a transform's) and tinted.</summary>
    public MeshBuilder Append(Mesh part, Matrix4x4 placement, Color tint)
    {
        ArgumentNullException.ThrowIfNull(part);
        var baseIndex = vertices.Count;
        Matrix4x4.Invert(placement, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (var i = 0; i < part.VertexCount; i++)
        {
            vertices.Add(Vector3.Transform(part.Vertices[i], placement));
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(part.Normals[i], normalMatrix)));
            uvs.Add(part.UVs[i]);
            colors.Add(part.Colors[i] * tint);
        }
        // A mirroring placement flips the winding.
        var flip = placement.GetDeterminant() < 0;
        var tris = part.Triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            triangles.Add(baseIndex + tris[i]);
            triangles.Add(baseIndex + (flip ? tris[i + 2] : tris[i + 1]));
            triangles.Add(baseIndex + (flip ? tris[i + 1] : tris[i + 2]));
        }
        return this;
    }

    public MeshBuilder Append(Mesh part, Vector3 position, Quaternion rotation, Vector3 scale, Color tint) =>
        Append(part, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    public MeshBuilder Append(Mesh part, Vector3 position, Color tint) => Append(part, Matrix4x4.CreateTranslation(position), tint);

    public Mesh Build(string name) =>
        new(name, [.. vertices], [.. normals], [.. uvs], [.. colors], [.. triangles]);
}
