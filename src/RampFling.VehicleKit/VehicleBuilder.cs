using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;

namespace RampFling.VehicleKit;

/// <summary>Sizes of a car made by <see cref="VehicleBuilder"/>.</summary>
public sealed record VehicleLayout
{
    /// <summary>Default value: 1350 kg.</summary>
    public float Mass { get; init; } = 1350f;

    /// <summary>The body box, metres. Default value: (1.8, 0.9, 4.2).</summary>
    public Vector3 BodySize { get; init; } = new(1.8f, 0.9f, 4.2f);

    /// <summary>Height of the body box's underside above the ground at rest. Default value: 0.45.</summary>
    public float GroundClearance { get; init; } = 0.45f;

    /// <summary>Half the track (left to right) and half the wheelbase (front to back). Default value: (0.8, 1.35).</summary>
    public Vector2 WheelOffset { get; init; } = new(0.8f, 1.35f);

    /// <summary>Default value: 0.35.</summary>
    public float WheelRadius { get; init; } = 0.35f;

    /// <summary>Default value: 0.25.</summary>
    public float SuspensionDistance { get; init; } = 0.25f;

    /// <summary>Rear-wheel drive unless set. Default value: false.</summary>
    public bool AllWheelDrive { get; init; }
}

/// <summary>
/// Makes a ready-to-drive car. The root carries the rigid body and the <typeparamref name="T"/> controller;
/// its children are, in order: 0 "Body" (the box collider; a seat can go under it), 1 "Wheel Colliders"
/// (the four <see cref="VehicleWheel"/>s: FrontLeft, FrontRight, RearLeft, RearRight) and 2 "Wheel Models"
/// (one empty object per wheel for the visual wheels). The root's origin is on the ground between the wheels.
/// </summary>
public static class VehicleBuilder
{
    public const string WheelGroupName = "Wheel Colliders";

    public static T Build<T>(string name, Vector3 position, Quaternion rotation, VehicleLayout? layout = null, Transform? parent = null)
        where T : VehicleController, new()
    {
        layout ??= new VehicleLayout();
        var root = new GameObject(name, parent);
        root.Transform.SetPositionAndRotation(position, rotation);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = layout.Mass;
        rb.AngularDrag = 0.5f;
        rb.ContinuousCollision = true;

        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, layout.GroundClearance + layout.BodySize.Y / 2, 0);
        body.AddComponent<BoxCollider>().Size = layout.BodySize;
        // A low centre of mass keeps the car on its wheels.
        rb.CenterOfMass = new Vector3(0, layout.GroundClearance, 0);

        var group = new GameObject(WheelGroupName, root.Transform);
        var models = new GameObject("Wheel Models", root.Transform);
        var mountHeight = layout.WheelRadius + layout.SuspensionDistance * 0.5f;
        foreach (var (wheelName, side, end) in new[] { ("FrontLeft", -1, 1), ("FrontRight", 1, 1), ("RearLeft", -1, -1), ("RearRight", 1, -1) })
        {
            // The mount sits a whole suspension travel above the tyre's rest point: lower, a small car's springs
            // start nearly bottomed out and the body meets the road on the first steps.
            var local = new Vector3(side * layout.WheelOffset.X, mountHeight + layout.SuspensionDistance * 0.5f, end * layout.WheelOffset.Y);
            var go = new GameObject(wheelName, group.Transform);
            go.Transform.LocalPosition = local;
            var wheel = go.AddComponent<VehicleWheel>();
            wheel.Radius = layout.WheelRadius;
            wheel.SuspensionDistance = layout.SuspensionDistance;
            wheel.IsSteering = end > 0;
            wheel.IsPowered = layout.AllWheelDrive || end < 0;
            wheel.IsHandbrake = end < 0;
            var model = new GameObject(wheelName, models.Transform);
            model.Transform.LocalPosition = local - new Vector3(0, layout.SuspensionDistance * 0.5f, 0);
        }

        return root.AddComponent<T>();
    }

    public static VehicleController Build(string name, Vector3 position, Quaternion rotation, VehicleLayout? layout = null, Transform? parent = null) =>
        Build<VehicleController>(name, position, rotation, layout, parent);
}
