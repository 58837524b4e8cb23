/*
 * Turns a local center and full extents into one Jitter box shape for a rigid body. The setters
 * store their value and then call ShapeChanged. CreateShapes bakes object scale into the box,
 * refilling a spare shape if TakeSpare yields one and allocating otherwise.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RampFling.Engine.Physics;

/// <summary>A box around <see cref="Center"/>, <see cref="Size"/> wide, in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    /// <summary>Full extents before the object's scale. Default value: (1, 1, 1).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Max(value, new Vector3(1e-3f));
            ShapeChanged();
        }
    }

    /// <summary>Default value: (0, 0, 0).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => center;

    internal override float Volume(Vector3 scale)
    {
        var s = size * AbsScale(scale);
        return s.X * s.Y * s.Z;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Floored again because scale can undo the setter's minimum: size 1 at scale 0 becomes
        // 0.001, not a flat box.
        var s = Vector3.Max(size * AbsScale(scale), new Vector3(1e-3f));
        // The center takes the signed scale, so a negative scale mirrors the offset: center X 1 at
        // scale -2 lands at -2.
        var translation = position + Vector3.Transform(center * scale, rotation);
        var orientation = JMatrix.CreateFromQuaternion(rotation);
        if (TakeSpare(out BoxShape box) is { } spare)
        {
            box.Size = new JVector(s.X, s.Y, s.Z);
            spare.Translation = translation;
            spare.Transformation = orientation;
            into.Add(spare);
            return;
        }
        into.Add(new ConvexColliderShape(this, new BoxShape(s.X, s.Y, s.Z), translation, orientation));
    }
}
