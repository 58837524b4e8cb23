/*
 * Turns a radius and a local centre into one Jitter sphere, sized and placed by the scale,
 * rotation and position passed in. Both setters store the value before calling ShapeChanged.
 * CreateShapes refits a spare shape when TakeSpare returns one, and otherwise allocates.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RampFling.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>; the largest axis of the object's scale applies.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 center;

    /// <summary>Default value: 0.5.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = Math.Max(value, 1e-3f);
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
        var r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // The centre is scaled before it is rotated: centre (1, 0, 0) at scale 2 sits 2 units from
        // the position, whichever way the object turns.
        var translation = position + Vector3.Transform(center * scale, rotation);
        var orientation = JMatrix.CreateFromQuaternion(rotation);
        if (TakeSpare(out SphereShape sphere) is { } spare)
        {
            sphere.Radius = ScaledRadius(scale);
            spare.Translation = translation;
            spare.Transformation = orientation;
            into.Add(spare);
            return;
        }
        into.Add(new ConvexColliderShape(this, new SphereShape(ScaledRadius(scale)), translation, orientation));
    }

    private float ScaledRadius(Vector3 scale)
    {
        var s = AbsScale(scale);
        // Radius 0.5 at scale (1, 3, 2) gives 1.5. The floor is repeated here because a scale near
        // zero could shrink even a clamped radius to nothing.
        return Math.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f);
    }
}
