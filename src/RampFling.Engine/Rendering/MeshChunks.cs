using System.Numerics;

namespace RampFling.Engine.Rendering;

/// <summary>
/// Cuts a large mesh into pieces on a grid across its widest two axes, so a backend can cull the parts of a
/// long terrain or a merged batch that are off screen. Each triangle goes whole to the cell holding its
/// centre; pieces carry their own copies of the vertices they use, so each is a complete mesh.
/// </summary>
public static class MeshChunks
{
    /// <summary>Meshes with fewer triangles, or smaller than two cells across, stay whole.</summary>
    public const int DefaultMinTriangles = 2048;

    /// <summary>
    /// The pieces of <paramref name="mesh"/> in cells of about <paramref name="cellSize"/> metres, or the mesh
    /// itself alone when it is small enough to draw whole.
    /// </summary>
    public static Mesh[] Split(Mesh mesh, float cellSize, int minTriangles = DefaultMinTriangles)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        var (min, max) = mesh.Bounds;
        var size = max - min;
        if (mesh.TriangleCount < minTriangles || MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < cellSize * 2)
            return [mesh];

        // The two widest axes carry the grid: a terrain along X and Z, a wall along X and Y.
        var (a, b) = size.Y <= size.X && size.Y <= size.Z ? (0, 2) : size.X <= size.Z ? (1, 2) : (0, 1);
        var cols = Math.Max(1, (int)MathF.Ceiling(Axis(size, a) / cellSize));
        var rows = Math.Max(1, (int)MathF.Ceiling(Axis(size, b) / cellSize));
        var cellOf = new int[mesh.TriangleCount];
        var counts = new int[cols * rows];
        var tris = mesh.Triangles;
        var verts = mesh.Vertices;
        for (var t = 0; t < cellOf.Length; t++)
        {
            var centre = (verts[tris[t * 3]] + verts[tris[(t * 3) + 1]] + verts[tris[(t * 3) + 2]]) / 3f;
            var c = Math.Clamp((int)((Axis(centre, a) - Axis(min, a)) / cellSize), 0, cols - 1);
            var r = Math.Clamp((int)((Axis(centre, b) - Axis(min, b)) / cellSize), 0, rows - 1);
            cellOf[t] = (r * cols) + c;
            counts[cellOf[t]]++;
        }

        var pieces = new List<Mesh>();
        var remap = new int[mesh.VertexCount];
        var stamp = new int[mesh.VertexCount];
        // Each cell is walked twice: once to count its vertices, once to fill arrays of that size.
        for (var cell = 0; cell < counts.Length; cell++)
        {
            if (counts[cell] == 0)
                continue;
            var used = 0;
            for (var t = 0; t < cellOf.Length; t++)
            {
                if (cellOf[t] != cell)
                    continue;
                for (var corner = 0; corner < 3; corner++)
                {
                    var v = tris[(t * 3) + corner];
                    if (stamp[v] != cell + 1)
                    {
                        stamp[v] = cell + 1;
                        remap[v] = used++;
                    }
                }
            }
            var positions = new Vector3[used];
            var normals = new Vector3[used];
            var uvs = new Vector2[used];
            var colors = new Color[used];
            var indices = new int[counts[cell] * 3];
            var k = 0;
            for (var t = 0; t < cellOf.Length; t++)
            {
                if (cellOf[t] != cell)
                    continue;
                for (var corner = 0; corner < 3; corner++)
                {
                    var v = tris[(t * 3) + corner];
                    var i = remap[v];
                    positions[i] = verts[v];
                    normals[i] = mesh.Normals[v];
                    uvs[i] = mesh.UVs[v];
                    colors[i] = mesh.Colors[v];
                    indices[k++] = i;
                }
            }
            pieces.Add(new Mesh($"{mesh.Name} [{cell % cols},{cell / cols}]", positions, normals, uvs, colors, indices));
        }
        return [.. pieces];
    }

    private static float Axis(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
