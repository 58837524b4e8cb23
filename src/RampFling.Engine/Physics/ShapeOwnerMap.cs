using Jitter2.Collision.Shapes;

namespace RampFling.Engine.Physics;

/// <summary>
/// Which collider owns a Jitter shape, by the shape's id. A mesh's thousands of triangles are made one after
/// another and so hold a run of ids: such a run is kept as one entry, and parking or taking back a level's
/// terrain changes one entry instead of twelve thousand. Anything else is kept shape by shape.
/// </summary>
internal sealed class ShapeOwnerMap
{
    // Below this a collider's shapes are cheaper to keep one by one than to check for a run.
    private const int RunMinShapes = 64;

    private readonly Dictionary<ulong, Collider> single = [];
    private readonly List<Run> runs = [];

    /// <summary>How many colliders' shapes are kept as one run of ids.</summary>
    internal int RunCount => runs.Count;

    public void Add(List<RigidBodyShape> shapes, Collider owner)
    {
        if (IsRun(shapes))
        {
            var run = new Run(shapes[0].ShapeId, (ulong)shapes.Count, owner);
            runs.Insert(RunIndexAtOrAfter(run.First), run);
            return;
        }
        foreach (var s in shapes)
            single[s.ShapeId] = owner;
    }

    public void Remove(List<RigidBodyShape> shapes)
    {
        if (IsRun(shapes))
        {
            var first = shapes[0].ShapeId;
            var i = RunIndexAtOrAfter(first);
            if (i < runs.Count && runs[i].First == first && runs[i].Count == (ulong)shapes.Count)
            {
                runs.RemoveAt(i);
                return;
            }
        }
        foreach (var s in shapes)
            single.Remove(s.ShapeId);
    }

    public bool TryGet(ulong shapeId, out Collider owner)
    {
        if (single.TryGetValue(shapeId, out owner!))
            return true;
        // The last run starting at or before the id, if the id falls inside it.
        var i = RunIndexAtOrAfter(shapeId + 1) - 1;
        if (i >= 0 && shapeId - runs[i].First < runs[i].Count)
        {
            owner = runs[i].Owner;
            return true;
        }
        owner = null!;
        return false;
    }

    private static bool IsRun(List<RigidBodyShape> shapes)
    {
        if (shapes.Count < RunMinShapes)
            return false;
        var first = shapes[0].ShapeId;
        for (var i = 1; i < shapes.Count; i++)
        {
            if (shapes[i].ShapeId != first + (ulong)i)
                return false;
        }
        return true;
    }

    // The first run whose first id is at least the given one: runs are kept in id order.
    private int RunIndexAtOrAfter(ulong id)
    {
        int lo = 0, hi = runs.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (runs[mid].First < id)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    private readonly record struct Run(ulong First, ulong Count, Collider Owner);
}
