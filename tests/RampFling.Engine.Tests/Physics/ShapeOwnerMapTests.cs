using Jitter2.Collision.Shapes;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

public sealed class ShapeOwnerMapTests
{
    private static List<RigidBodyShape> Spheres(int n) => [.. Enumerable.Range(0, n).Select(_ => (RigidBodyShape)new SphereShape(0.5f))];

    private static bool Consecutive(List<RigidBodyShape> shapes) =>
        shapes.Select((s, i) => s.ShapeId - shapes[0].ShapeId == (ulong)i).All(x => x);

    /// <summary>A mesh-sized run, a few single shapes and a long list whose ids interleave with another's: each
    /// shape finds its owner, a removed list's shapes find none while the others still do, and ids beside or
    /// between the lists find none.</summary>
    [Fact]
    public void Every_shape_finds_its_owner_until_its_list_leaves()
    {
        var terrain = new MeshCollider();
        var box = new BoxCollider();
        var left = new MeshCollider();
        var right = new MeshCollider();
        var map = new ShapeOwnerMap();

        var run = Spheres(500);
        var few = Spheres(3);
        var mixed = Spheres(200);
        List<RigidBodyShape> evens = [.. mixed.Where((_, i) => i % 2 == 0)];
        List<RigidBodyShape> odds = [.. mixed.Where((_, i) => i % 2 == 1)];
        map.Add(run, terrain);
        map.Add(few, box);
        map.Add(evens, left);
        map.Add(odds, right);
        // Ids made one after another are kept as one run; other threads' shapes may have cut in between.
        Assert.Equal(Consecutive(run) ? 1 : 0, map.RunCount);

        void Owns(IEnumerable<RigidBodyShape> shapes, Collider? owner)
        {
            foreach (var s in shapes)
            {
                Assert.Equal(owner is not null, map.TryGet(s.ShapeId, out var found));
                if (owner is not null)
                    Assert.Same(owner, found);
            }
        }

        Owns(run, terrain);
        Owns(few, box);
        Owns(evens, left);
        Owns(odds, right);
        Assert.False(map.TryGet(Spheres(1)[0].ShapeId, out _));

        // The few were made just after the run: the run must not reach past its own last id.
        map.Remove(few);
        Owns(few, null);
        Owns(run, terrain);
        map.Remove(run);
        Owns(run, null);
        map.Remove(evens);
        Owns(evens, null);
        Owns(odds, right);

        // Taken back, as a parked terrain is.
        map.Add(run, left);
        Owns(run, left);
        Assert.Equal(Consecutive(run) ? 1 : 0, map.RunCount);
    }
}
