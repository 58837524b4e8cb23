using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.Engine.Rendering;
using RampFling.VehicleKit;

/// <summary>
/// Builds a vehicle of the game scene on the kit's car: the root (tagged "Player") carries the rigid body,
/// the <see cref="RampVehicle"/> and the <see cref="VehicleProperties"/>; its children are the kit's
/// 0 "Body" (the box collider, the seat "Seat" and the model "Model"; the character is seated under it),
/// 1 "Wheel Colliders", 2 "Wheel Models" (each with its visual "Wheel") and 3 "Booster" (the booster's
/// canister and its flame effects "Flame", inactive until it fires). The vehicle is left inactive.
/// </summary>
public static class VehicleModels
{
    /// <summary>The kit's constraints while on the ramp: no sliding off sideways, no yaw or roll; the launch frees them.</summary>
    public const RigidbodyConstraints RampConstraints =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;

    private static readonly Color Metal = new(0.72f, 0.74f, 0.78f);
    private static readonly Color Rubber = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Fabric = new(0.16f, 0.17f, 0.2f);

    private sealed record Layout(Vector3 Pelvis, float RearWheelRadius, float FrontWheelRadius, float WheelX, float WheelWidth, int Spokes, Vector3 Booster, float BoosterSpread);

    public static GameObject Build(Scene scene, VehicleDefinition def)
    {
        ArgumentNullException.ThrowIfNull(def);
        var tuning = def.Tuning;
        var vehicle = VehicleBuilder.Build<RampVehicle>($"Vehicle {def.Index} {def.Name}", Vector3.Zero, Quaternion.Identity, tuning.Spec);
        var root = vehicle.GameObject;
        if (root.Scene != scene)
            throw new InvalidOperationException("Vehicles are built while their scene is being built.");
        root.Tag = "Player";
        var rb = root.GetComponent<Rigidbody>()!;
        rb.Drag = tuning.Drag;
        rb.AngularDrag = tuning.AngularDrag;
        rb.Constraints = RampConstraints;
        vehicle.MaxEngineTorque = tuning.MaxEngineTorque;
        vehicle.IsPlayerVehicle = true;

        var body = root.Transform.GetChild(0);
        body.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0, tuning.BoxCenterZ);
        var toBody = -body.LocalPosition;
        var layout = LayoutOf(def.Model);

        var seat = new GameObject("Seat", body);
        seat.Transform.LocalPosition = layout.Pelvis - new Vector3(0, CharacterModel.PelvisHeight, 0) + toBody;
        root.AddComponent<VehicleProperties>().CharacterPoint = seat.Transform;

        WorldParts.Visual("Model", body, Model(def).Build(def.Name), WorldParts.Painted, toBody);

        vehicle.WheelRadius = layout.RearWheelRadius;
        var models = root.Transform.GetChild(2);
        foreach (var mount in models.Children)
        {
            var front = mount.LocalPosition.Z > 0;
            var r = front ? layout.FrontWheelRadius : layout.RearWheelRadius;
            var side = MathF.Sign(mount.LocalPosition.X);
            var x = front && def.Model == VehicleModel.WheelChair ? side * 0.22f : side * layout.WheelX;
            var mesh = new MeshBuilder().Wheel(Vector3.Zero, r, layout.WheelWidth, def.Model == VehicleModel.WoodenTrolley ? def.Tint * new Color(0.7f, 0.7f, 0.7f) : Rubber,
                def.Model == VehicleModel.WoodenTrolley ? def.Tint : Metal, front && def.Model == VehicleModel.WheelChair ? 0 : layout.Spokes).Build("Wheel");
            var wheel = WorldParts.Visual("Wheel", mount, mesh, WorldParts.Painted, new Vector3(x, r, mount.LocalPosition.Z) - mount.LocalPosition);
            vehicle.DummyWheels.Add(wheel.Transform);
        }

        var booster = new GameObject("Booster", root.Transform);
        booster.Transform.LocalPosition = layout.Booster;
        float[] jets = layout.BoosterSpread > 0 ? [-layout.BoosterSpread, layout.BoosterSpread] : [0f];
        foreach (var dx in jets)
        {
            var can = new MeshBuilder()
                .Cylinder(Vector3.Zero, 0.11f, 0.42f, Metal, WorldParts.Euler(90, 0, 0))
                .Cone(new Vector3(0, 0, -0.26f), 0.07f, 0.11f, 0.12f, Rubber, WorldParts.Euler(90, 0, 0))
                .Cone(new Vector3(0, 0, 0.25f), 0.11f, 0.02f, 0.12f, new Color(0.9f, 0.2f, 0.15f), WorldParts.Euler(-90, 0, 0));
            WorldParts.Visual("Canister", booster.Transform, can.Build("Canister"), WorldParts.Painted, new Vector3(dx, 0, 0));
            var flame = new GameObject("Flame", booster.Transform);
            flame.Transform.LocalPosition = new Vector3(dx, 0, -0.33f);
            flame.AddComponent<ParticleEffect>().Settings = ParticleSettings.BoosterFlame();
            flame.SetActive(false);
            vehicle.BoosterParticles.Add(flame);
        }

        root.SetActive(false);
        return root;
    }

    private static Layout LayoutOf(VehicleModel model) => model switch
    {
        VehicleModel.Sofa => new Layout(new Vector3(0, 0.82f, 0.05f), 0.11f, 0.11f, 0.6f, 0.08f, 0, new Vector3(0, 0.42f, -0.62f), 0.45f),
        VehicleModel.WoodenTrolley => new Layout(new Vector3(0, 0.72f, 0.2f), 0.3f, 0.3f, 0.5f, 0.09f, 4, new Vector3(0, 0.5f, -1.05f), 0.2f),
        _ => new Layout(new Vector3(0, 0.82f, 0.05f), 0.34f, 0.09f, 0.37f, 0.05f, 6, new Vector3(0, 0.42f, -0.48f), 0),
    };

    private static MeshBuilder Model(VehicleDefinition def) => def.Model switch
    {
        VehicleModel.Sofa => Sofa(def.Tint),
        VehicleModel.WoodenTrolley => Trolley(def.Tint),
        _ => WheelChair(def.Tint),
    };

    private static MeshBuilder WheelChair(Color frame)
    {
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.68f, 0.02f), new Vector3(0.5f, 0.08f, 0.46f), Fabric)
            .Box(new Vector3(0, 1.0f, -0.21f), new Vector3(0.48f, 0.5f, 0.05f), Fabric)
            .Box(new Vector3(0, 0.12f, 0.5f), new Vector3(0.36f, 0.03f, 0.16f), frame)
            .Box(new Vector3(0, 0.52f, -0.05f), new Vector3(0.5f, 0.03f, 0.03f), frame);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(s * 0.27f, 0.62f, 0.02f), new Vector3(0.035f, 0.035f, 0.62f), frame)
                .Box(new Vector3(s * 0.27f, 0.95f, -0.23f), new Vector3(0.035f, 0.7f, 0.035f), frame)
                .Cylinder(new Vector3(s * 0.27f, 1.3f, -0.3f), 0.025f, 0.18f, Rubber, WorldParts.Euler(90, 0, 0))
                .Box(new Vector3(s * 0.27f, 0.36f, 0.3f), new Vector3(0.035f, 0.5f, 0.035f), frame, WorldParts.Euler(-20, 0, 0))
                .Box(new Vector3(s * 0.28f, 0.88f, 0.02f), new Vector3(0.06f, 0.04f, 0.36f), Fabric)
                .Box(new Vector3(s * 0.28f, 0.78f, 0.14f), new Vector3(0.03f, 0.2f, 0.03f), frame)
                .Box(new Vector3(s * 0.22f, 0.2f, 0.38f), new Vector3(0.03f, 0.2f, 0.03f), frame);
        }
        return b;
    }

    private static MeshBuilder Sofa(Color cloth)
    {
        var shade = cloth * new Color(0.78f, 0.78f, 0.78f);
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.38f, -0.08f), new Vector3(1.5f, 0.34f, 0.84f), shade)
            .Box(new Vector3(0, 0.98f, -0.42f), new Vector3(1.5f, 0.7f, 0.2f), shade);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(s * 0.36f, 0.64f, 0.04f), new Vector3(0.7f, 0.18f, 0.64f), cloth)
                .Box(new Vector3(s * 0.36f, 0.98f, -0.27f), new Vector3(0.68f, 0.5f, 0.14f), cloth, WorldParts.Euler(-8, 0, 0))
                .Box(new Vector3(s * 0.7f, 0.76f, -0.06f), new Vector3(0.18f, 0.42f, 0.86f), shade)
                .Cylinder(new Vector3(s * 0.7f, 0.98f, -0.06f), 0.1f, 0.86f, cloth, WorldParts.Euler(90, 0, 0));
            foreach (var z in (ReadOnlySpan<float>)[-0.35f, 0.35f])
                b.Cylinder(new Vector3(s * 0.6f, 0.2f, z), 0.03f, 0.1f, Metal);
        }
        return b;
    }

    private static MeshBuilder Trolley(Color wood)
    {
        var dark = wood * new Color(0.7f, 0.7f, 0.7f);
        var b = new MeshBuilder();
        for (var i = 0; i < 6; i++)
            b.Box(new Vector3(0, 0.56f, -0.98f + (i * 0.2f)), new Vector3(0.86f, 0.07f, 0.18f), ((i & 1) == 0) ? wood : wood * new Color(0.9f, 0.9f, 0.9f));
        b.Box(new Vector3(0, 0.48f, -0.45f), new Vector3(0.1f, 0.1f, 1.3f), dark)
            .Box(new Vector3(0, 0.75f, -1.06f), new Vector3(0.9f, 0.32f, 0.05f), dark)
            .Box(new Vector3(0, 0.1f, 0.74f), new Vector3(0.5f, 0.04f, 0.22f), dark)
            .Box(new Vector3(0, 0.3f, 0.5f), new Vector3(0.08f, 0.5f, 0.08f), dark, WorldParts.Euler(-35, 0, 0))
            .Cylinder(new Vector3(0, 0.5f, 0.5f), 0.03f, 0.5f, wood, WorldParts.Euler(0, 0, 90));
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(s * 0.44f, 0.68f, -0.45f), new Vector3(0.05f, 0.2f, 1.3f), dark)
                .Box(new Vector3(s * 0.5f, 0.3f, 0f), new Vector3(0.06f, 0.06f, 1.1f), dark);
        }
        return b;
    }
}
