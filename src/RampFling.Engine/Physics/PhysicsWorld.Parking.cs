using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace RampFling.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Meshes smaller than this rebuild fast enough; parking pays off for terrain.</summary>
    private const int ParkMinShapes = 512;

    /// <summary>Steps a parked mesh waits for its successor (a retry's reload takes a fraction of this).</summary>
    private const int ParkSteps = 150;

    private readonly List<ParkedMesh> parked = [];

    /// <summary>Owns parked shapes: out of the world, so ray casts skip them, and parked, so no pair with them is made.</summary>
    private readonly MeshCollider parkedOwner = new() { Parked = true };

    /// <summary>A static mesh whose collider left, kept in the world with its thousands of triangles already in the
    /// broad phase: a reloaded level builds the same terrain again, and inserting its triangles is most of a reload.</summary>
    private sealed class ParkedMesh(MeshCollider geometry, RigidBody body, List<RigidBodyShape> shapes, Vector3 position, Quaternion rotation, Vector3 scale, int step)
    {
        public MeshCollider Geometry { get; } = geometry;
        public RigidBody Body { get; } = body;
        public List<RigidBodyShape> Shapes { get; } = shapes;
        public Vector3 Position { get; } = position;
        public Quaternion Rotation { get; } = rotation;
        public Vector3 Scale { get; } = scale;
        public int Step { get; } = step;
    }

    /// <summary>Parks a leaving static mesh collider's body instead of removing it; its shapes collide with nothing meanwhile.</summary>
    private bool TryPark(Collider c)
    {
        if (c is not MeshCollider mesh || c.IsTrigger || c.StaticBody is not { } sb || c.Shapes.Count < ParkMinShapes || disposed)
            return false;
        // The list itself goes with the body, its owners forgotten here; the collider keeps an empty one.
        var shapes = c.Shapes;
        shapeOwners.Remove(shapes);
        foreach (var s in shapes)
            ((MeshTriangleShape)s).Owner = parkedOwner;
        c.Shapes = [];
        sb.Tag = parkedOwner;
        parked.Add(new ParkedMesh(mesh, sb, shapes, (Vector3)sb.Position, (Quaternion)sb.Orientation, c.SyncedScale, StepCount));
        return true;
    }

    /// <summary>Takes over a parked body whose triangles and placement are exactly the ones <paramref name="c"/> would build.</summary>
    private bool TryReclaim(Collider c)
    {
        if (parked.Count == 0 || c is not MeshCollider mesh || c.IsTrigger)
            return false;
        var t = c.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        for (var i = 0; i < parked.Count; i++)
        {
            var p = parked[i];
            if (p.Position != position || p.Rotation != rotation || p.Scale != scale || !mesh.SameGeometry(p.Geometry))
                continue;
            parked.RemoveAt(i);
            contactInputs++;
            var sb = p.Body;
            sb.Tag = c;
            sb.Friction = c.Friction;
            sb.Restitution = c.Bounciness;
            c.Shapes = p.Shapes;
            foreach (var s in p.Shapes)
                ((MeshTriangleShape)s).Owner = c;
            shapeOwners.Add(p.Shapes, c);
            c.StaticBody = sb;
            c.SyncedVersion = t.ChangeVersion;
            c.SyncedScale = scale;
            return true;
        }
        return false;
    }

    /// <summary>Removes parked meshes nobody took over: another level was loaded.</summary>
    private void RemoveStaleParked()
    {
        for (var i = parked.Count - 1; i >= 0; i--)
        {
            if (StepCount - parked[i].Step < ParkSteps)
                continue;
            native.Remove(parked[i].Body);
            parked.RemoveAt(i);
            contactInputs++;
            staticChanges++;
        }
    }
}
