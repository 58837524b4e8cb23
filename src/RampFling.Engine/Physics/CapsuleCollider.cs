/*
 * Builds a capsule for a rigid body, or a sphere when the scaled height leaves no straight part
 * between the caps. Scaled reduces radius, height and object scale to a cap radius and a straight
 * length, which both Volume and CreateShapes use. CreateShapes then turns the shape onto the
 * chosen axis and refills a spare of the matching kind, or allocates one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RampFling.Engine.Physics;

/// <summary>Which local axis a capsule runs along.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule <see cref="Height"/> long end to end (caps included) along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private Vector3 center;
    private CapsuleDirection direction = CapsuleDirection.Y;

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

    /// <summary>Total length including both caps; shorter than two radii makes a ball. Default value: 2.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = Math.Max(value, 0);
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

    /// <summary>Default value: <see cref="CapsuleDirection.Y"/>.</summary>
    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => center;

    internal override float Volume(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        // Cylinder plus the two caps as one full sphere; with a zero length only the sphere
        // remains. The defaults at scale 1 give about 0.785 + 0.524 = 1.309.
        return MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        // Jitter's capsule runs along Y, so these quarter turns carry Y onto X or Z. In rotation *
        // axis below, the quarter turn applies first, then the object's rotation.
        var axis = direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        var translation = position + Vector3.Transform(center * scale, rotation);
        var orientation = JMatrix.CreateFromQuaternion(rotation * axis);
        ConvexColliderShape? spare;
        // Capsule and sphere spares are different types, so this threshold must match the one used
        // for allocation below.
        if (length > 1e-4f)
        {
            if ((spare = TakeSpare(out CapsuleShape capsule)) is not null)
            {
                capsule.Radius = r;
                capsule.Length = length;
            }
        }
        else if ((spare = TakeSpare(out SphereShape sphere)) is not null)
        {
            sphere.Radius = r;
        }
        if (spare is not null)
        {
            spare.Translation = translation;
            spare.Transformation = orientation;
            into.Add(spare);
            return;
        }
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(new ConvexColliderShape(this, shape, translation, orientation));
    }

    private (float Radius, float Length) Scaled(Vector3 scale)
    {
        var s = AbsScale(scale);
        // The cross-section has to stay round, so the larger of the two sideways scales sets the
        // radius.
        var (along, across) = direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        var r = Math.Max(radius * across, 1e-3f);
        // Length leaves out both caps: radius 0.5 and height 2 give 1 at scale 1. At scale (1,
        // 0.25, 1) it is 0.5 - 1, clamped to 0, hence a ball.
        return (r, Math.Max(height * along - 2 * r, 0));
    }
}
