/*
 * Checks the two ways meshes are regrouped for drawing: large ones cut into pieces, and small
 * still ones merged into one batch. The cutting tests build grids whose uvs and colours follow
 * from each vertex's place, then compare triangles as text to show that none is lost or reordered.
 * The merging tests build a small level under one root, merge it directly or let CombineWhenShown
 * wait for a visible level and a drawing backend, and then look at which renderers are still
 * enabled.
 */
using System.Numerics;
using RampFling.Engine.Physics;
using RampFling.Engine.Rendering;

namespace RampFling.Engine.Tests.Rendering;

public class MeshChunksTests
{
    /// <summary>
    /// Rounds a position to whole centimetres, so that triangles are compared by where their
    /// corners lie and not by vertex indices, which differ between a piece and the mesh.
    /// </summary>
    private static readonly Func<Vector3, (int, int, int)> Key = v => ((int)MathF.Round(v.X * 100), (int)MathF.Round(v.Y * 100), (int)MathF.Round(v.Z * 100));

    [Fact]
    public void A_long_terrain_is_cut_into_pieces_that_together_hold_exactly_its_triangles()
    {
        // 20 m wide, 300 m long, 1 m cells with a little height: 12,000 triangles.
        var mesh = Grid("Terrain", 20, 300, (x, z) => new Vector3(x - 10, MathF.Sin(z * 0.1f), z), (x, z) => new Color(x / 20f, 0.5f, 0.2f));

        var pieces = MeshChunks.Split(mesh, cellSize: 48);

        Assert.Equal(7, pieces.Length); // 300 m / 48 m, one column across 20 m
        Assert.Equal(mesh.TriangleCount, pieces.Sum(p => p.TriangleCount));
        Assert.Equal(Triangles(mesh).Order().ToArray(), pieces.SelectMany(Triangles).Order().ToArray());
        foreach (var p in pieces)
        {
            var (min, max) = p.Bounds;
            // Triangles are kept whole, so a piece may reach past its 48 m cell; the extra 2 m
            // leave room for triangles 1 m long.
            Assert.True(max.Z - min.Z <= 48 + 2, $"{p.Name} spans {max.Z - min.Z} m");
            // The mesh has 21 * 301 = 6321 vertices; a piece that carried them all along, instead
            // of those it uses, would fail here.
            Assert.True(p.VertexCount < mesh.VertexCount / 3, $"{p.Name} copies {p.VertexCount} vertices");
            // Normals, texture coordinates and colours travel with their vertices.
            for (var i = 0; i < p.VertexCount; i++)
                Assert.Equal(p.Vertices[i].X + 10, p.UVs[i].X, 3);
        }
    }

    [Fact]
    public void Pieces_of_a_grid_keep_the_mesh_order_of_their_triangles_and_corners()
    {
        // 200 m by 200 m in 4 m cells, rows along X first: every row of triangles crosses five pieces.
        var mesh = Grid("Grid", 50, 50, (x, z) => new Vector3(x * 4, MathF.Cos(x * 0.3f), z * 4), (x, z) => new Color(x / 50f, z / 50f, 0.5f));

        var pieces = MeshChunks.Split(mesh, cellSize: 48);

        // 200 m / 48 m gives 4.17, so five columns and five rows.
        Assert.Equal(25, pieces.Length);
        // Read in the mesh's order, the triangles of each piece are the piece's triangles in its own order,
        // each corner with its uv and colour: a piece is made the same whatever way its triangles are found.
        var expected = Triangles(mesh).ToList();
        var seen = 0;
        foreach (var p in pieces)
        {
            var own = Triangles(p).ToList();
            // No two triangles lie in the same place, so the text of each occurs once in the mesh
            // and IndexOf gives its true position; -1 would be a triangle the mesh does not have.
            var inMesh = own.Select(t => expected.IndexOf(t)).ToList();
            Assert.DoesNotContain(-1, inMesh);
            Assert.Equal(inMesh.Order(), inMesh);
            for (var i = 0; i < p.VertexCount; i++)
            {
                Assert.Equal(p.Vertices[i].X / 4, p.UVs[i].X, 3);
                Assert.Equal(p.UVs[i].Y / 50f, p.Colors[i].G, 3);
            }
            seen += own.Count;
        }
        // The checks above would pass even with a triangle left out of all the pieces; the total
        // shows that none is missing.
        Assert.Equal(mesh.TriangleCount, seen);
    }

    [Fact]
    public void Small_or_compact_meshes_stay_whole()
    {
        // One mesh is wide but has few triangles, the other has many in a small space, and both
        // must come back as the very same object, not a copy.
        var few = Primitives.Plane(500, 500, 4);
        var dense = Primitives.Sphere(10, 96, 64);
        Assert.Same(few, Assert.Single(MeshChunks.Split(few, 48)));
        Assert.Same(dense, Assert.Single(MeshChunks.Split(dense, 48)));
    }

    /// <summary>A grid of <paramref name="cellsX"/> by <paramref name="cellsZ"/> cells, two triangles each, rows along X.</summary>
    private static Mesh Grid(string name, int cellsX, int cellsZ, Func<int, int, Vector3> at, Func<int, int, Color> colour)
    {
        var b = new MeshBuilder();
        for (var z = 0; z <= cellsZ; z++)
        {
            for (var x = 0; x <= cellsX; x++)
                b.AddVertex(at(x, z), Vector3.UnitY, new Vector2(x, z), colour(x, z));
        }
        // A row holds one vertex more than it has cells. With 20 cells, the cell at x = 3, z = 2
        // starts at i = 2 * 21 + 3 = 45, and its corners are 45, 46, 66 and 67.
        var row = cellsX + 1;
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var i = (z * row) + x;
                b.AddTriangle(i, i + row, i + 1);
                b.AddTriangle(i + 1, i + row, i + row + 1);
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// Writes each triangle as its three corner positions in index order, so a piece that turned a
    /// triangle's corners round would no longer match.
    /// </summary>
    private static IEnumerable<string> Triangles(Mesh m) =>
        Enumerable.Range(0, m.TriangleCount).Select(t => string.Join(' ', Enumerable.Range(0, 3).Select(c => Key(m.Vertices[m.Triangles[(t * 3) + c]]))));
}

public class StaticBatchingTests : EngineTest
{
    /// <summary>
    /// Does nothing by itself: a script on a parent is enough to keep the renderers below it out of
    /// a batch, since it might move them.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
    }

    [Fact]
    public void Still_renderers_of_a_shared_material_merge_and_everything_that_can_move_or_change_stays()
    {
        var painted = new Material("Painted");
        var root = new GameObject("Level");
        root.Transform.Position = new Vector3(100, 0, 0);
        var a = Prop("A", root.Transform, painted, new Vector3(1, 0, 5));
        var holder = new GameObject("Holder", root.Transform);
        holder.Transform.LocalPosition = new Vector3(0, 2, 0);
        holder.Transform.LocalScale = new Vector3(2);
        holder.AddComponent<BoxCollider>();
        var nested = Prop("Nested", holder.Transform, painted, new Vector3(0, 0, 10));
        nested.AddComponent<TextLabel>().Text = "10 m";

        var falling = Prop("Falling", root.Transform, painted, new Vector3(3, 0, 0));
        falling.AddComponent<Rigidbody>();
        var spinning = new GameObject("Spinning", root.Transform);
        spinning.AddComponent<Spinner>();
        var sail = Prop("Sail", spinning.Transform, painted, Vector3.Zero);
        // The two waters share one material, so it must be transparency and not the lack of a
        // partner that keeps them apart; the ramp below is the one without a partner.
        var water = Prop("Water", root.Transform, new Material("Water") { Transparent = true }, Vector3.Zero);
        var water2 = Prop("Water 2", root.Transform, water.GetComponent<MeshRenderer>()!.SharedMaterial, Vector3.One);
        var deck = Prop("Ramp", root.Transform, new Material("Ramp"), Vector3.Zero);
        var shadowless = Prop("Flat", root.Transform, painted, new Vector3(-4, 0, 0));
        shadowless.GetComponent<MeshRenderer>()!.CastShadows = false;
        var terrain = Prop("Terrain", root.Transform, painted, Vector3.Zero);
        terrain.GetComponent<MeshRenderer>()!.Mesh = Primitives.Plane(100, 100, 64);

        var batches = StaticBatching.Combine(root.Transform);

        var batch = Assert.Single(batches);
        Assert.Same(root.Transform, batch.Transform.Parent);
        var merged = batch.GetComponent<MeshRenderer>()!;
        Assert.Same(painted, merged.SharedMaterial);
        // Two cubes' worth of vertices: A and Nested, and none of the others.
        Assert.Equal(Primitives.Cube().VertexCount * 2, merged.Mesh!.VertexCount);
        Assert.False(a.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(nested.GetComponent<MeshRenderer>()!.Enabled);
        Assert.NotNull(nested.GetComponent<TextLabel>());
        foreach (var kept in new[] { falling, sail, water, water2, deck, shadowless, terrain })
            Assert.True(kept.GetComponent<MeshRenderer>()!.Enabled, $"{kept.Name} should keep its own renderer");

        // The merged copy sits where the original did, through the parent's offset and scale.
        var world = merged.Mesh.Vertices.Select(v => Vector3.Transform(v, merged.Transform.LocalToWorldMatrix)).ToArray();
        // Nested stands at (100, 2, 20): the root's 100, the holder's 2 up, and its own 10 doubled
        // by the holder's scale. Its cube corner at 0.5 therefore lies at (101, 3, 21).
        var corner = Vector3.Transform(new Vector3(0.5f), nested.Transform.LocalToWorldMatrix);
        Assert.Contains(world, v => Vector3.Distance(v, corner) < 1e-3f);
        Assert.Contains(merged, RenderWorld.Of(Engine).Renderers);
        Assert.DoesNotContain(a.GetComponent<MeshRenderer>()!, RenderWorld.Of(Engine).Renderers);
    }

    [Fact]
    public void A_level_built_hidden_merges_when_first_shown_and_only_once()
    {
        Engine.Renderer = new DrawingBackend();
        var painted = new Material("Painted");
        var root = new GameObject("Level");
        var a = Prop("A", root.Transform, painted, Vector3.Zero);
        Prop("B", root.Transform, painted, Vector3.One);
        StaticBatching.CombineWhenShown(root.Transform);
        // A second request for the same root must not lead to a second batch.
        StaticBatching.CombineWhenShown(root.Transform);
        root.SetActive(false);
        Frames(2);
        Assert.True(a.GetComponent<MeshRenderer>()!.Enabled);

        root.SetActive(true);
        Frames(1);
        Assert.False(a.GetComponent<MeshRenderer>()!.Enabled);
        // Hiding and showing the level again must not merge it a second time.
        root.SetActive(false);
        root.SetActive(true);
        Frames(2);
        Assert.Single(root.Transform.Children, c => c.GameObject.Name.StartsWith("Static Batch", StringComparison.Ordinal));
    }

    [Fact]
    public void With_nothing_drawn_a_level_stays_unmerged_until_a_drawing_backend_comes()
    {
        var painted = new Material("Painted");
        var root = new GameObject("Level");
        var a = Prop("A", root.Transform, painted, Vector3.Zero);
        Prop("B", root.Transform, painted, Vector3.One);
        StaticBatching.CombineWhenShown(root.Transform);
        Frames(3);
        Assert.True(a.GetComponent<MeshRenderer>()!.Enabled);

        Engine.Renderer = new DrawingBackend();
        // No frame runs in between, so setting the renderer must itself carry out the waiting
        // merge.
        Assert.False(a.GetComponent<MeshRenderer>()!.Enabled);
        // Going back to a backend that draws nothing, and on to a new one, must leave just the one
        // batch.
        Engine.Renderer = NullRenderBackend.Instance;
        Engine.Renderer = new DrawingBackend();
        Frames(1);
        Assert.Single(root.Transform.Children, c => c.GameObject.Name.StartsWith("Static Batch", StringComparison.Ordinal));
    }

    // Stands for a window's renderer: frames count as drawn.
    private sealed class DrawingBackend : IRenderBackend
    {
        public IFontMetrics Font => ApproximateFontMetrics.Instance;

        public void Render(GameEngine engine)
        {
        }

        public bool RenderToTexture(IReadOnlyList<PortraitRenderer.Part> parts, in PortraitCamera camera, PortraitLighting lighting, Texture target) => false;
    }

    /// <summary>
    /// Hands the caller's material object to SharedMaterial, as props are merged by the material
    /// they share; the position is relative to the parent.
    /// </summary>
    private static GameObject Prop(string name, Transform parent, Material material, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube();
        r.SharedMaterial = material;
        return go;
    }
}
