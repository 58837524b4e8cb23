using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JitterHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace RampFling.Engine.Physics;

/// <summary>Degrees of a hinge's allowed turn from its rest pose.</summary>
public readonly record struct JointLimits(float Min, float Max);

/// <summary>A hinge about <see cref="Axis"/> (local) through the anchor, optionally limited (knees, elbows, doors).</summary>
public sealed class HingeJoint : Joint
{
    private Vector3 axis = Vector3.UnitX;
    private bool useLimits;
    private JointLimits limits = new(-90, 90);
    private JitterHinge? hinge;

    /// <summary>Local. Default value: (1, 0, 0).</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            Changed();
        }
    }

    /// <summary>Default value: false.</summary>
    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            Changed();
        }
    }

    /// <summary>Degrees, a positive angle turning this body about <see cref="Axis"/> the right-hand way
    /// relative to the connected body. Default value: (-90, 90).</summary>
    public JointLimits Limits
    {
        get => limits;
        set
        {
            limits = value.Min <= value.Max ? value : new JointLimits(value.Max, value.Min);
            Changed();
        }
    }

    /// <summary>The current angle from the rest pose, degrees; 0 while the joint is not active.</summary>
    public float Angle => hinge is null ? 0 : (float)hinge.HingeAngle.Angle * (180f / MathF.PI);

    internal override void CreateConstraints(World world, RigidBody connected, RigidBody own, Vector3 anchorWorld)
    {
        var a = Direction(Transform, axis, Vector3.UnitX);
        var limit = useLimits ? AngularLimit.FromDegree(limits.Min, limits.Max) : AngularLimit.Full;
        hinge = new JitterHinge(world, connected, own, anchorWorld, a, limit, JointDrive.None);
    }

    internal override void ScaleSoftness(float factor)
    {
        if (hinge is null)
            return;
        hinge.BallSocket.Softness = Constraint.DefaultLinearSoftness * factor;
        hinge.HingeAngle.Softness = Constraint.DefaultAngularSoftness * factor;
        hinge.HingeAngle.LimitSoftness = Constraint.DefaultAngularLimitSoftness * factor;
    }

    internal override void RemoveConstraints(World world)
    {
        if (hinge is not null)
        {
            foreach (var c in hinge.Constraints)
                Remove(world, c);
        }
        hinge = null;
    }
}
