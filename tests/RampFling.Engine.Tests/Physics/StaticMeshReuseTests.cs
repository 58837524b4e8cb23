/*
 * Checks how static triangle meshes leave the physics world and come back. Each test builds a
 * mesh, destroys its object, builds another, and learns from dropped boxes and rays which collider
 * now carries things. An equal successor must answer under its own identity, even where it takes
 * over the static body of the one before, while a mesh of another height or shape must show its
 * own surface. Every removal is followed by a short run of the simulation before the result is
 * read.
 */
using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

/// <summary>A big static mesh that leaves waits in the world for an identical successor (a level built again on a retry).</summary>
public sealed class StaticMeshReuseTests : PhysicsTest
{
    /// <summary>A flat 20 m square of 3200 triangles at <paramref name="height"/>; <paramref name="dent"/> lowers one vertex.</summary>
    private static MeshCollider Terrain(float height, bool dent = false) =>
        GridTerrain(40, height, (r, c) => dent && r == 0 && c == 5 ? -0.2f : 0);

    /// <summary>
    /// Drops a half-metre box from y = 8 and returns the height of its centre after two seconds, so
    /// a box at rest reads the surface plus 0.25: 4.25 on a mesh at 4, 0.25 on the ground at 0. The
    /// box is then removed and the world stepped on, or the next drop at the same x could land on
    /// it.
    /// </summary>
    private float DropAt(float x)
    {
        var box = Box(new Vector3(x, 8, 0), size: 0.5f, name: "Drop");
        Seconds(2);
        var y = box.Transform.Position.Y;
        GameObject.Destroy(box.GameObject);
        Seconds(0.05f);
        return y;
    }

    [Fact]
    public void A_removed_mesh_no_longer_holds_anything_and_an_identical_one_takes_its_place()
    {
        var first = Terrain(4);
        AssertNear(4.25f, DropAt(2), 0.05f, "on the first terrain");
        GameObject.Destroy(first.GameObject);
        Seconds(0.05f);

        // Gone for bodies and rays alike, though its triangles may still wait in the world.
        AssertNear(0.25f, DropAt(2), 0.05f, "through where the terrain was, onto the ground");
        // The ray starts at y = 10 and is 20 long, so it passes the old terrain's height of 4 and
        // still reaches the ground at 0; a leftover triangle would be hit first.
        Assert.True(World.Raycast(new Vector3(3.13f, 10, 0.37f), -Vector3.UnitY, 20, out var hit));
        Assert.Same(Ground.GetComponent<BoxCollider>(), hit.Collider);

        var second = Terrain(4);
        Seconds(0.05f);
        AssertNear(4.25f, DropAt(-3), 0.05f, "on the terrain built again");
        Assert.True(World.Raycast(new Vector3(3.13f, 10, 0.37f), -Vector3.UnitY, 20, out hit));
        Assert.Same(second, hit.Collider);

        var contacts = second.GameObject.AddComponent<EventLog>();
        DropAt(1);
        Assert.Contains("enter Drop", contacts.Lines);
    }

    [Fact]
    public void A_mesh_handed_the_very_arrays_of_the_one_that_left_takes_over_its_body()
    {
        // The grid of Terrain(4), made here so both colliders get these arrays themselves.
        var vertices = new Vector3[41 * 41];
        for (var r = 0; r <= 40; r++)
        {
            for (var c = 0; c <= 40; c++)
                vertices[(r * 41) + c] = new Vector3((c * 0.5f) - 10, 0, (r * 0.5f) - 10);
        }
        var triangles = new List<int>();
        for (var r = 0; r < 40; r++)
        {
            for (var c = 0; c < 40; c++)
            {
                // Row r, column c is vertex r * 41 + c, so i + 41 is the next row in Z. The corner
                // order turns both triangles face up: +Z crossed with +X gives +Y.
                var i = (r * 41) + c;
                triangles.AddRange([i, i + 41, i + 1, i + 1, i + 41, i + 42]);
            }
        }
        int[] shared = [.. triangles];
        MeshCollider Shared()
        {
            var go = new GameObject("Shared Terrain");
            go.Transform.Position = new Vector3(0, 4, 0);
            var mesh = go.AddComponent<MeshCollider>();
            mesh.SetSharedTriangles(vertices, shared);
            return mesh;
        }

        var first = Shared();
        Seconds(0.05f);
        var body = first.StaticBody;
        Assert.NotNull(body);
        GameObject.Destroy(first.GameObject);
        Seconds(0.05f);
        var second = Shared();
        Seconds(0.05f);
        Assert.Same(body, second.StaticBody);
        AssertNear(4.25f, DropAt(2), 0.05f, "on the terrain taken over");
        Assert.True(World.Raycast(new Vector3(3.13f, 10, 0.37f), -Vector3.UnitY, 20, out var hit));
        Assert.Same(second, hit.Collider);
        // There are 41 * 41 = 1681 vertices, so the last valid index is 1680 and this one lies
        // just past it.
        Assert.Throws<ArgumentOutOfRangeException>(() => second.SetSharedTriangles(vertices, [0, 1, vertices.Length]));
    }

    /// <summary>A ramp's deck: too small to wait in the world, built anew from the same arrays at each build,
    /// the second time at <paramref name="scale"/> times the width and length.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_small_mesh_built_again_from_the_same_arrays_has_the_size_it_is_given(float scale)
    {
        var vertices = new Vector3[11 * 11];
        for (var r = 0; r <= 10; r++)
        {
            for (var c = 0; c <= 10; c++)
                vertices[(r * 11) + c] = new Vector3((c * 0.5f) - 2.5f, 0, (r * 0.5f) - 2.5f);
        }
        var triangles = new List<int>();
        for (var r = 0; r < 10; r++)
        {
            for (var c = 0; c < 10; c++)
            {
                var i = (r * 11) + c;
                triangles.AddRange([i, i + 11, i + 1, i + 1, i + 11, i + 12]);
            }
        }
        int[] shared = [.. triangles];
        MeshCollider Deck(float size)
        {
            var go = new GameObject("Deck");
            go.Transform.Position = new Vector3(0, 4, 0);
            go.Transform.LocalScale = new Vector3(size, 1, size);
            var mesh = go.AddComponent<MeshCollider>();
            mesh.SetSharedTriangles(vertices, shared);
            return mesh;
        }

        var first = Deck(1);
        AssertNear(4.25f, DropAt(1), 0.05f, "on the first deck");
        GameObject.Destroy(first.GameObject);
        Seconds(0.05f);
        var second = Deck(scale);
        AssertNear(4.25f, DropAt(1), 0.05f, "on the deck built again");
        // Off the triangles' shared edges, and beyond the first deck's edge when the second is larger.
        Assert.True(World.Raycast(new Vector3(2.2f * scale, 10, 0.12f * scale), -Vector3.UnitY, 20, out var hit));
        Assert.Same(second, hit.Collider);
        // A ray of 7 from y = 10 ends at y = 3, below the deck but above the ground, so a miss
        // means the deck has ended. Its half width is 2.5 * scale: at scale 2 the hit above is at
        // x = 4.4, inside 5, and this miss at 5.4.
        Assert.False(World.Raycast(new Vector3(2.7f * scale, 10, 0.12f * scale), -Vector3.UnitY, 7, out _));
    }

    [Theory]
    [InlineData(false, 6f)]
    [InlineData(true, 4f)]
    public void A_mesh_that_differs_in_place_or_shape_is_built_afresh(bool dent, float height)
    {
        var first = Terrain(4);
        Seconds(0.05f);
        GameObject.Destroy(first.GameObject);
        Seconds(0.05f);
        // The dent lowers only the vertex at row 0, column 5, which is x = -7.5 and z = -10, far
        // from the box at x = 2, so the box rests at height + 0.25 in both cases.
        var other = Terrain(height, dent);
        AssertNear(height + 0.25f, DropAt(2), 0.05f, "on the new terrain");
        Assert.True(World.Raycast(new Vector3(3.13f, 10, 0.37f), -Vector3.UnitY, 20, out var hit));
        Assert.Same(other, hit.Collider);
    }
}
