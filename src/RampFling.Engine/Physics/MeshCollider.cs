using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RampFling.Engine.Physics;

/// <summary>
/// Static triangles (terrain, ramps) in the object's local frame. A triangle's front is the side its normal
/// Cross(b - a, c - a) points to; ray casts pass through a triangle from behind. Mesh colliders never move
/// with a rigid body: they stay static even under one.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private bool shared;

    /// <summary>The Jitter mesh last made from shared arrays, by their vertex array: a level's deck and terrain come
    /// back with every retry, at the same place, and Jitter's mesh only reads what it was made from.</summary>
    private static readonly ConditionalWeakTable<Vector3[], MadeMesh> Made = [];

    private sealed record MadeMesh(int[] Triangles, Vector3 Position, Quaternion Rotation, Vector3 Scale, TriangleMesh Mesh);

    public int TriangleCount => triangles.Length / 3;

    /// <summary>The triangles bound solid ground (a height field): a body pushed partly behind one is pushed
    /// back out in front. A plain mesh is only a surface: once a body's centre is behind a triangle, the
    /// contact would push it on through, so it is dropped and the body falls through. Default value: false.</summary>
    public bool SolidBehind { get; set; }

    /// <summary>The same triangles over the same vertices, bit for bit, so shapes built from one serve the other.
    /// Compared as bytes: the framework ships that comparison precompiled, where the one over vectors was compiled
    /// on the spot, and run unoptimised, at a level's first reload.</summary>
    internal bool SameGeometry(MeshCollider other)
    {
        if (ReferenceEquals(vertices, other.vertices) && ReferenceEquals(triangles, other.triangles))
            return true;
        ReadOnlySpan<Vector3> va = vertices, vb = other.vertices;
        ReadOnlySpan<int> ta = triangles, tb = other.triangles;
        return MemoryMarshal.AsBytes(ta).SequenceEqual(MemoryMarshal.AsBytes(tb))
            && MemoryMarshal.AsBytes(va).SequenceEqual(MemoryMarshal.AsBytes(vb));
    }

    /// <summary>Replaces the triangles: three indices into <paramref name="vertexPositions"/> per triangle.
    /// Degenerate triangles are skipped.</summary>
    public void SetTriangles(ReadOnlySpan<Vector3> vertexPositions, ReadOnlySpan<int> triangleIndices)
    {
        Check(vertexPositions, triangleIndices);
        vertices = vertexPositions.ToArray();
        triangles = triangleIndices.ToArray();
        shared = false;
        ShapeChanged();
    }

    /// <summary>
    /// As <see cref="SetTriangles"/>, but keeps the arrays themselves rather than copies: for content made once and
    /// never written again (a level's terrain, built anew on every retry), so each build skips the copy and a
    /// parked body is known for its successor's at a glance. The caller must never change them afterwards.
    /// </summary>
    public void SetSharedTriangles(Vector3[] vertexPositions, int[] triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(vertexPositions);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        Check(vertexPositions, triangleIndices);
        vertices = vertexPositions;
        triangles = triangleIndices;
        shared = true;
        ShapeChanged();
    }

    private static void Check(ReadOnlySpan<Vector3> vertexPositions, ReadOnlySpan<int> triangleIndices)
    {
        if (triangleIndices.Length % 3 != 0)
            throw new ArgumentException("Triangle indices come in threes.", nameof(triangleIndices));
        foreach (var i in triangleIndices)
        {
            if ((uint)i >= (uint)vertexPositions.Length)
                throw new ArgumentOutOfRangeException(nameof(triangleIndices), $"Index {i} is outside the {vertexPositions.Length} vertices.");
        }
    }

    internal override bool CanMove => false;

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override float Volume(Vector3 scale) => 0;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (triangles.Length == 0)
            return;
        var mesh = MeshAt(position, rotation, scale);
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++)
            into.Add(new MeshTriangleShape(this, mesh, i));
    }

    private TriangleMesh MeshAt(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (shared && Made.TryGetValue(vertices, out var made) && ReferenceEquals(made.Triangles, triangles)
            && made.Position == position && made.Rotation == rotation && made.Scale == scale)
            return made.Mesh;
        var points = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            points[i] = position + Vector3.Transform(vertices[i] * scale, rotation);
        var mesh = new TriangleMesh(points, triangles, true);
        if (shared)
            Made.AddOrUpdate(vertices, new MadeMesh(triangles, position, rotation, scale, mesh));
        return mesh;
    }
}
