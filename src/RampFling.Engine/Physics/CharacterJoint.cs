/*
 * Joins two bodies with three Jitter constraints: a ball socket holds the anchor, a twist limit
 * bounds rotation about the axis, and an elliptical cone bounds its swing. CreateConstraints
 * builds them from the stored axes and degree limits, and the property setters call Changed after
 * storing a value. The three references are set together and cleared together, and ScaleSoftness
 * relies on them to know whether there is anything to adjust.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace RampFling.Engine.Physics;

/// <summary>
/// A ball socket for limbs: the body twists about <see cref="Axis"/> between <see cref="LowTwistLimit"/> and
/// <see cref="HighTwistLimit"/>, and swings that axis by up to <see cref="Swing1Limit"/> degrees about
/// <see cref="SwingAxis"/> and <see cref="Swing2Limit"/> about the axis perpendicular to both.
/// </summary>
public sealed class CharacterJoint : Joint
{
    private Vector3 axis = Vector3.UnitX;
    private Vector3 swingAxis = Vector3.UnitY;
    private float lowTwist = -20;
    private float highTwist = 70;
    private float swing1 = 40;
    private float swing2 = 40;
    private BallSocket? ball;
    private TwistAngle? twist;
    private EllipticalConeLimit? cone;

    /// <summary>Twist axis, local. Default value: (1, 0, 0).</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            Changed();
        }
    }

    /// <summary>Local. Default value: (0, 1, 0).</summary>
    public Vector3 SwingAxis
    {
        get => swingAxis;
        set
        {
            swingAxis = value;
            Changed();
        }
    }

    /// <summary>Degrees. Default value: -20.</summary>
    public float LowTwistLimit
    {
        get => lowTwist;
        set
        {
            lowTwist = Math.Clamp(value, -177, 177);
            Changed();
        }
    }

    /// <summary>Degrees. Default value: 70.</summary>
    public float HighTwistLimit
    {
        get => highTwist;
        set
        {
            highTwist = Math.Clamp(value, -177, 177);
            Changed();
        }
    }

    /// <summary>Degrees, 1 to 177. Default value: 40.</summary>
    public float Swing1Limit
    {
        get => swing1;
        set
        {
            swing1 = Math.Clamp(value, 1, 177);
            Changed();
        }
    }

    /// <summary>Degrees, 1 to 177. Default value: 40.</summary>
    public float Swing2Limit
    {
        get => swing2;
        set
        {
            swing2 = Math.Clamp(value, 1, 177);
            Changed();
        }
    }

    internal override void CreateConstraints(World world, RigidBody connected, RigidBody own, Vector3 anchorWorld)
    {
        var t = Transform;
        var twistAxis = Direction(t, axis, Vector3.UnitX);
        var swing = Direction(t, swingAxis, Vector3.UnitY);
        var reference = Vector3.Cross(swing, twistAxis);
        // Parallel twist and swing axes give a near-zero cross product, which can't be normalized.
        // The fallback crosses with Y, or with X when the twist axis is itself close to Y: twist
        // and swing both (0, 1, 0) yield (0, 0, 1).
        if (reference.LengthSquared() < 1e-8f)
            reference = Vector3.Cross(MathF.Abs(twistAxis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, twistAxis);
        reference = Vector3.Normalize(reference);

        ball = world.CreateConstraint<BallSocket>(connected, own);
        ball.Initialize(anchorWorld);
        twist = world.CreateConstraint<TwistAngle>(connected, own);
        // The setters clamp each limit alone and don't compare them, so a reversed pair is swapped
        // here: low 30 with high -10 becomes -10 to 30.
        var (lo, hi) = lowTwist <= highTwist ? (lowTwist, highTwist) : (highTwist, lowTwist);
        // The same axis is given for both bodies, so the pose at creation counts as zero twist,
        // and likewise zero swing for the cone.
        twist.Initialize(twistAxis, twistAxis, AngularLimit.FromDegree(lo, hi));
        cone = world.CreateConstraint<EllipticalConeLimit>(connected, own);
        cone.Initialize(twistAxis, twistAxis, reference, AngularLimit.FromDegree(0, swing1), AngularLimit.FromDegree(0, swing2));
    }

    internal override void ScaleSoftness(float factor)
    {
        // Does nothing before CreateConstraints or after RemoveConstraints.
        if (ball is null || twist is null || cone is null)
            return;
        // Scales Jitter's defaults rather than the current values, so repeated calls don't
        // compound: factor 2 applied twice is still twice the default.
        ball.Softness = Constraint.DefaultLinearSoftness * factor;
        twist.Softness = Constraint.DefaultAngularSoftness * factor;
        cone.Softness = Constraint.DefaultAngularLimitSoftness * factor;
    }

    internal override void RemoveConstraints(World world)
    {
        Remove(world, ball);
        Remove(world, twist);
        Remove(world, cone);
        // Dropping the references keeps a later ScaleSoftness from touching constraints already
        // removed from the world.
        ball = null;
        twist = null;
        cone = null;
    }
}
