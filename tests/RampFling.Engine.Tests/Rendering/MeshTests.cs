/*
 * Checks the meshes that Primitives and MeshBuilder produce by testing their geometry instead of
 * comparing stored data. Shapes feeds names to the winding test, and Make turns a name into a mesh
 * for both that test and the volume test. The winding test looks at triangles one at a time, while
 * the volume test sums over the whole surface. The last two tests pin the wedge's placement and
 * the refusal of bad indices.
 */
using System.Numerics;
using RampFling.Engine.Rendering;

namespace RampFling.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Shapes => ["box", "plane", "sphere", "cylinder", "cone", "capsule", "wedge", "composed"];

    /// <summary>
    /// A scale of -1 on X mirrors the appended sphere and so reverses its winding. The composed
    /// shape therefore passes only if Append turns those triangles round again.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(new Vector3(2, 1, 3)),
        "plane" => Primitives.Plane(4, 2, 3),
        "sphere" => Primitives.Sphere(),
        "cylinder" => Primitives.Cylinder(),
        "cone" => Primitives.Cone(0.5f, 0, 1),
        "capsule" => Primitives.Capsule(),
        "wedge" => Primitives.Wedge(3, 1, 4),
        _ => new MeshBuilder()
            .Append(Primitives.Cube(), Vector3.Zero, Color.Red)
            .Append(Primitives.Sphere(), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0), Color.Blue)
            .Build("composed"),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_winds_counter_clockwise_seen_from_where_its_normals_point(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        var t = m.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (m.Vertices[t[i]], m.Vertices[t[i + 1]], m.Vertices[t[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with coinciding corners has no direction to compare, so near-zero areas
            // are skipped.
            if (face.LengthSquared() < 1e-12f)
                continue;
            var n = m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            // The sign is negative because the axes are left-handed. Corners (0,0,0), (1,0,0),
            // (0,1,0) run counter-clockwise for a viewer on the −Z side, yet their cross product
            // is +Z, against a normal that points to the viewer.
            Assert.True(Vector3.Dot(face, n) < 0, $"{shape}: triangle {i / 3} faces inwards");
        }
        Assert.All(m.Normals, n => Assert.Equal(1, n.Length(), 3));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("capsule")]
    [InlineData("wedge")]
    public void Closed_shapes_enclose_a_positive_volume(string shape)
    {
        // With this winding, the divergence sum of a closed surface comes out negative of its volume.
        var m = Make(shape);
        var t = m.Triangles;
        var volume = 0f;
        for (var i = 0; i < t.Length; i += 3)
            volume -= Vector3.Dot(m.Vertices[t[i]], Vector3.Cross(m.Vertices[t[i + 1]], m.Vertices[t[i + 2]])) / 6f;
        Assert.True(volume > 0, $"{shape}: volume {volume}");
        // The wedge is half of its 3 × 1 × 4 box, so its volume must be 6.
        if (shape == "wedge")
            Assert.Equal(3 * 1 * 4 / 2f, volume, 3);
    }

    [Fact]
    public void The_wedge_rises_along_forward_to_its_height()
    {
        var m = Primitives.Wedge(3, 1.5f, 4);
        // Width is centred on X, giving ±1.5, while height and length start at 0.
        Assert.Equal((new Vector3(-1.5f, 0, 0), new Vector3(1.5f, 1.5f, 4)), m.Bounds);
    }

    [Fact]
    public void Bad_index_data_is_refused()
    {
        // With a single vertex only index 0 is valid, so the 1 must be refused.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [Color.White], [0, 0, 1]));
    }
}
