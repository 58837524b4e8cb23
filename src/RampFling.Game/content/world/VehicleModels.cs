/*
 * Turns a VehicleDefinition into a finished vehicle: the kit's car supplies the physics, and
 * looks, seat and booster are hung on it here. Two sets of numbers meet in Build: the definition's
 * tuning drives the rigid body and colliders, while LayoutOf gives the drawn wheels, the seat and
 * the booster for the same model. The shape methods fill a MeshBuilder part by part, in metres
 * from a ground point under the vehicle, with +Z as the front. Finished meshes go through
 * WorldParts.Keep under an owner and a name, so MakeShared can make them ahead and Build then asks
 * for the same keys. Changing a model's proportions usually means changing its shape method, its
 * LayoutOf row and its tuning together.
 */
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

    /// <summary>
    /// Colours shared by several models; what sets one vehicle apart is the tint in its definition,
    /// which the shape methods also multiply by a grey to get darker or lighter shades.
    /// </summary>
    private static readonly Color Metal = new(0.72f, 0.74f, 0.78f);
    private static readonly Color Rubber = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Fabric = new(0.16f, 0.17f, 0.2f);
    private static readonly Color Plastic = new(0.22f, 0.22f, 0.24f);
    private static readonly Color Porcelain = new(0.95f, 0.95f, 0.93f);
    private static readonly Color Brass = new(0.85f, 0.68f, 0.3f);
    private static readonly Color Iron = new(0.3f, 0.3f, 0.32f);
    private static readonly Color Wood = new(0.55f, 0.36f, 0.2f);

    /// <summary>
    /// How one wheel is drawn. X is the sideways distance from the vehicle's middle line and has no
    /// sign; Build adds the side. It replaces the kit mount's own sideways distance.
    /// </summary>
    private readonly record struct WheelLook(Color Tyre, Color Hub, int Spokes, float X);

    /// <summary>
    /// Where the drawn parts sit, measured from the root with the ground at height 0; none of it
    /// feeds the colliders, which take their sizes from VehicleTuning. Pelvis is the point where
    /// the rider's pelvis should come to rest, not the seat object's position. A BoosterSpread of 0
    /// means one canister in the middle; a positive one means two, at minus and plus that distance.
    /// </summary>
    private sealed record Layout(Vector3 Pelvis, float RearWheelRadius, float FrontWheelRadius, float WheelX, float WheelWidth, int Spokes, Vector3 Booster, float BoosterSpread);

    /// <summary>
    /// Builds the vehicle at the world origin and hands back its root. The kit's car comes first
    /// because everything after it looks up the kit's children by index: 0 for the body, 2 for the
    /// wheel models. The booster is added last as a further child, so those indices keep their
    /// meaning.
    /// </summary>
    public static GameObject Build(Scene scene, VehicleDefinition def)
    {
        ArgumentNullException.ThrowIfNull(def);
        var tuning = def.Tuning;
        var vehicle = VehicleBuilder.Build<RampVehicle>($"Vehicle {def.Index} {def.Name}", Vector3.Zero, Quaternion.Identity, tuning.Layout);
        var root = vehicle.GameObject;
        // The kit's builder is given no scene, so the root lands wherever it puts new objects.
        // This check stops a vehicle from ending up in a scene other than the caller's.
        if (root.Scene != scene)
            throw new InvalidOperationException("Vehicles are built while their scene is being built.");
        root.Tag = "Player";
        var rb = root.GetComponent<Rigidbody>()!;
        // These values come from the tuning and not from its VehicleLayout, so the kit's builder
        // has not seen them and they are set here by hand.
        rb.Drag = tuning.Drag;
        rb.AngularDrag = tuning.AngularDrag;
        rb.Constraints = RampConstraints;
        vehicle.MaxEngineTorque = tuning.MaxEngineTorque;
        vehicle.FlightDrag = tuning.FlightDrag;
        vehicle.IsPlayerVehicle = true;

        var body = root.Transform.GetChild(0);
        // Only the collider's centre moves back, not the body object, so the seat and the model
        // under the body stay where they are. For the wheel chair the shift is -0.2 along Z.
        body.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0, tuning.BoxCenterZ);
        // Cancels the body's own offset, so that positions written from the root can be used for
        // children of the body. A child placed at exactly toBody has its origin on the root's
        // origin, which puts the model's height 0 at the root's.
        var toBody = -body.LocalPosition;
        var layout = LayoutOf(def.Model);

        var seat = new GameObject("Seat", body);
        // The seat marks the character's origin, which lies PelvisHeight below the pelvis, so that
        // height is taken off first. The sofa's pelvis at 0.82 thus gives a seat at 0.82 minus
        // PelvisHeight above the root, whatever height the body has.
        seat.Transform.LocalPosition = layout.Pelvis - new Vector3(0, CharacterModel.PelvisHeight, 0) + toBody;
        root.AddComponent<VehicleProperties>().CharacterPoint = seat.Transform;

        WorldParts.Visual("Model", body, ModelOf(def), WorldParts.Painted, toBody);

        // This is the drawn rear radius, which can differ from the WheelRadius in the tuning that
        // the kit was built with: the wheel chair has 0.34 here against 0.2 there. Where front and
        // rear differ, as on the wheel chair and the go-kart, the rear one counts.
        vehicle.WheelRadius = layout.RearWheelRadius;
        var models = root.Transform.GetChild(2);
        foreach (var mount in models.Children)
        {
            // The mounts carry no front or rear mark, so the sign of Z decides; a mount at exactly
            // 0 would count as rear.
            var front = mount.LocalPosition.Z > 0;
            var r = front ? layout.FrontWheelRadius : layout.RearWheelRadius;
            // Gives -1 or 1 for the side. A mount on the middle line would give 0 and put its
            // wheel in the middle, whatever look.X says.
            var side = MathF.Sign(mount.LocalPosition.X);
            var look = WheelLookOf(def, layout, front);
            var mesh = WheelOf(def, front);
            // The wanted place is worked out from the root and the mount's position is then taken
            // off, since the wheel is the mount's child. Height r makes the wheel just touch
            // height 0, and only Z is kept from the mount. The front left wheel of a wheel chair,
            // for example, ends up at X -0.22 and height 0.09.
            var wheel = WorldParts.Visual("Wheel", mount, mesh, WorldParts.Painted, new Vector3(side * look.X, r, mount.LocalPosition.Z) - mount.LocalPosition);
            // The transforms are handed over in the order of the mounts, the same order in which
            // the loop meets them.
            vehicle.DummyWheels.Add(wheel.Transform);
        }

        var booster = new GameObject("Booster", root.Transform);
        booster.Transform.LocalPosition = layout.Booster;
        // With a spread of 0.45, as on the sofa, this gives jets at -0.45 and 0.45; with 0 it
        // gives a single jet at 0, where a pair would put two canisters in the same spot.
        float[] jets = layout.BoosterSpread > 0 ? [-layout.BoosterSpread, layout.BoosterSpread] : [0f];
        foreach (var dx in jets)
        {
            WorldParts.Visual("Canister", booster.Transform, Canister, WorldParts.Painted, new Vector3(dx, 0, 0));
            var flame = new GameObject("Flame", booster.Transform);
            // The canister's tail cone is 0.12 long around -0.26 and so ends at -0.32; the flame
            // starts 0.01 behind it. Lengthening the canister means moving this too.
            flame.Transform.LocalPosition = new Vector3(dx, 0, -0.33f);
            flame.AddComponent<ParticleEffect>().Settings = Effects.BoosterFlame();
            // Each flame is switched off on its own, apart from the root, and listed on the
            // vehicle, which is how it can be reached when the booster fires.
            flame.SetActive(false);
            vehicle.BoosterParticles.Add(flame);
        }

        // Comes last, once children, components and lists are all in place, so whoever switches
        // the vehicle on gets a complete one.
        root.SetActive(false);
        return root;
    }

    /// <summary>Makes the vehicle's body, wheels and canister now, as its first build would, for the builds to come.</summary>
    internal static void MakeShared(VehicleDefinition def)
    {
        // The four meshes below are the ones Build asks for, under the same keys. A new shared
        // mesh in Build belongs here as well, or its making falls back to the first build.
        ArgumentNullException.ThrowIfNull(def);
        _ = ModelOf(def);
        _ = WheelOf(def, front: true);
        _ = WheelOf(def, front: false);
        _ = Canister;
    }

    /// <summary>
    /// Keyed by the definition and not by the model, because the tint is baked into the mesh's
    /// colours.
    /// </summary>
    private static Mesh ModelOf(VehicleDefinition def) => WorldParts.Keep(def, "Model", () => Model(def).Build(def.Name));

    /// <summary>
    /// Front and rear have separate names because radius and look may differ between them. Left and
    /// right share one mesh: it is made around its own centre, and Build places it on either side.
    /// </summary>
    private static Mesh WheelOf(VehicleDefinition def, bool front) => WorldParts.Keep(def, front ? "Front Wheel" : "Rear Wheel", () =>
    {
        // Looks the layout up again instead of taking it from Build, so that MakeShared can call
        // this with nothing but the definition.
        var layout = LayoutOf(def.Model);
        var look = WheelLookOf(def, layout, front);
        var r = front ? layout.FrontWheelRadius : layout.RearWheelRadius;
        return new MeshBuilder().Wheel(Vector3.Zero, r, layout.WheelWidth, look.Tyre, look.Hub, look.Spokes).Build("Wheel");
    });

    /// <summary>
    /// Keyed by this class, since no part of it depends on a vehicle: all models use the same
    /// canister. It lies along Z, with the main cylinder reaching from -0.21 to 0.21 and the cones
    /// overlapping its ends by 0.02 to leave no gap.
    /// </summary>
    private static Mesh Canister => WorldParts.Keep(typeof(VehicleModels), "Canister", () => new MeshBuilder()
        .Cylinder(Vector3.Zero, 0.11f, 0.42f, Metal, WorldParts.Euler(90, 0, 0))
        .Cone(new Vector3(0, 0, -0.26f), 0.07f, 0.11f, 0.12f, Rubber, WorldParts.Euler(90, 0, 0))
        .Cone(new Vector3(0, 0, 0.25f), 0.11f, 0.02f, 0.12f, new Color(0.9f, 0.2f, 0.15f), WorldParts.Euler(-90, 0, 0))
        .Build("Canister"));

    /// <summary>
    /// The last arm serves the wheel chair, and also any model without an arm of its own. In each
    /// row the numbers must agree with the shape method: the bathtub's 0.28 for WheelX, for
    /// example, is also the X of its brass feet, so the wheels stand right under them.
    /// </summary>
    private static Layout LayoutOf(VehicleModel model) => model switch
    {
        VehicleModel.Sofa => new Layout(new Vector3(0, 0.82f, 0.05f), 0.11f, 0.11f, 0.6f, 0.08f, 0, new Vector3(0, 0.42f, -0.62f), 0.45f),
        VehicleModel.WoodenTrolley => new Layout(new Vector3(0, 0.72f, 0.2f), 0.3f, 0.3f, 0.5f, 0.09f, 4, new Vector3(0, 0.5f, -1.05f), 0.2f),
        VehicleModel.ShoppingCart => new Layout(new Vector3(0, 0.66f, 0.1f), 0.08f, 0.08f, 0.26f, 0.05f, 0, new Vector3(0, 0.32f, -0.62f), 0),
        VehicleModel.OfficeChair => new Layout(new Vector3(0, 0.77f, 0.04f), 0.065f, 0.065f, 0.32f, 0.05f, 0, new Vector3(0, 0.4f, -0.52f), 0),
        VehicleModel.Bathtub => new Layout(new Vector3(0, 0.52f, 0f), 0.1f, 0.1f, 0.28f, 0.05f, 0, new Vector3(0, 0.45f, -0.95f), 0.2f),
        VehicleModel.Bed => new Layout(new Vector3(0, 0.68f, -0.25f), 0.09f, 0.09f, 0.45f, 0.05f, 0, new Vector3(0, 0.45f, -1.2f), 0.3f),
        VehicleModel.Toilet => new Layout(new Vector3(0, 0.84f, 0.04f), 0.08f, 0.08f, 0.32f, 0.05f, 0, new Vector3(0, 0.45f, -0.6f), 0),
        VehicleModel.GoKart => new Layout(new Vector3(0, 0.45f, -0.2f), 0.2f, 0.17f, 0.47f, 0.15f, 0, new Vector3(0, 0.5f, -0.88f), 0),
        VehicleModel.Piano => new Layout(new Vector3(0, 0.68f, -0.3f), 0.1f, 0.1f, 0.55f, 0.06f, 0, new Vector3(0, 0.45f, -0.75f), 0.3f),
        VehicleModel.Barrel => new Layout(new Vector3(0, 0.85f, 0f), 0.1f, 0.1f, 0.34f, 0.06f, 4, new Vector3(0, 0.45f, -0.62f), 0),
        VehicleModel.RocketSled => new Layout(new Vector3(0, 0.52f, 0.25f), 0.07f, 0.07f, 0.34f, 0.05f, 0, new Vector3(0, 0.55f, -1.05f), 0),
        _ => new Layout(new Vector3(0, 0.82f, 0.05f), 0.34f, 0.09f, 0.37f, 0.05f, 6, new Vector3(0, 0.42f, -0.48f), 0),
    };

    /// <summary>
    /// Only the wheel chair treats front and rear differently: its small front wheels have no
    /// spokes and sit at 0.22, inside the frame bars at 0.27, while its rear ones fall through to
    /// the last arm with the layout's 6 spokes and 0.37. The sofa, bed, toilet and sled use that
    /// last arm for all their wheels.
    /// </summary>
    private static WheelLook WheelLookOf(VehicleDefinition def, Layout layout, bool front) => def.Model switch
    {
        VehicleModel.WheelChair when front => new(Rubber, Metal, 0, 0.22f),
        VehicleModel.WoodenTrolley => new(def.Tint * new Color(0.7f, 0.7f, 0.7f), def.Tint, layout.Spokes, layout.WheelX),
        VehicleModel.ShoppingCart => new(Plastic, def.Tint, 0, layout.WheelX),
        VehicleModel.OfficeChair => new(Plastic, Plastic, 0, layout.WheelX),
        VehicleModel.Bathtub or VehicleModel.Piano => new(Rubber, Brass, layout.Spokes, layout.WheelX),
        VehicleModel.GoKart => new(Rubber, def.Tint, layout.Spokes, layout.WheelX),
        VehicleModel.Barrel => new(Rubber, Iron, layout.Spokes, layout.WheelX),
        _ => new(Rubber, Metal, layout.Spokes, layout.WheelX),
    };

    /// <summary>
    /// Returns a filled builder that is not yet built; ModelOf builds it. A new VehicleModel needs
    /// an arm here and in LayoutOf, as without them it is quietly drawn as a wheel chair.
    /// </summary>
    private static MeshBuilder Model(VehicleDefinition def) => def.Model switch
    {
        VehicleModel.Sofa => Sofa(def.Tint),
        VehicleModel.WoodenTrolley => Trolley(def.Tint),
        VehicleModel.ShoppingCart => ShoppingCart(def.Tint),
        VehicleModel.OfficeChair => OfficeChair(def.Tint),
        VehicleModel.Bathtub => Bathtub(def.Tint),
        VehicleModel.Bed => Bed(def.Tint),
        VehicleModel.Toilet => Toilet(def.Tint),
        VehicleModel.GoKart => GoKart(def.Tint),
        VehicleModel.Piano => Piano(def.Tint),
        VehicleModel.Barrel => Barrel(def.Tint),
        VehicleModel.RocketSled => RocketSled(def.Tint),
        _ => WheelChair(def.Tint),
    };

    /// <summary>
    /// The wheels are left out, as in the other shape methods, because they are objects of their
    /// own under the mounts. The seat's top is at 0.72, so the layout's pelvis height of 0.82 sits
    /// 0.1 above it; move both together.
    /// </summary>
    private static MeshBuilder WheelChair(Color frame)
    {
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.68f, 0.02f), new Vector3(0.5f, 0.08f, 0.46f), Fabric)
            .Box(new Vector3(0, 1.0f, -0.21f), new Vector3(0.48f, 0.5f, 0.05f), Fabric)
            .Box(new Vector3(0, 0.12f, 0.5f), new Vector3(0.36f, 0.03f, 0.16f), frame)
            .Box(new Vector3(0, 0.52f, -0.05f), new Vector3(0.5f, 0.03f, 0.03f), frame);
        // Parts that come in pairs are written once and mirrored by s, here and in the other shape
        // methods. Only X takes the sign; a part that leans sideways must mirror its angle too.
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

    /// <summary>
    /// The darker shade goes on the base, back and arms so that the cushions stand out. With the
    /// catalogue's red of 0.85 it gives 0.85 * 0.78 = 0.663.
    /// </summary>
    private static MeshBuilder Sofa(Color cloth)
    {
        var shade = cloth * new Color(0.78f, 0.78f, 0.78f);
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.38f, -0.08f), new Vector3(1.5f, 0.34f, 0.84f), shade)
            .Box(new Vector3(0, 0.98f, -0.42f), new Vector3(1.5f, 0.7f, 0.2f), shade);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // A cushion 0.7 wide around 0.36 starts at 0.01, which leaves a seam of 0.02 between
            // the two.
            b.Box(new Vector3(s * 0.36f, 0.64f, 0.04f), new Vector3(0.7f, 0.18f, 0.64f), cloth)
                .Box(new Vector3(s * 0.36f, 0.98f, -0.27f), new Vector3(0.68f, 0.5f, 0.14f), cloth, WorldParts.Euler(-8, 0, 0))
                .Box(new Vector3(s * 0.7f, 0.76f, -0.06f), new Vector3(0.18f, 0.42f, 0.86f), shade)
                .Cylinder(new Vector3(s * 0.7f, 0.98f, -0.06f), 0.1f, 0.86f, cloth, WorldParts.Euler(90, 0, 0));
            // The feet stand at X 0.6 and Z 0.35 either way, the same numbers as the sofa tuning's
            // WheelOffset, so they come down on the wheels.
            foreach (var z in (ReadOnlySpan<float>)[-0.35f, 0.35f])
                b.Cylinder(new Vector3(s * 0.6f, 0.2f, z), 0.03f, 0.1f, Metal);
        }
        return b;
    }

    private static MeshBuilder Trolley(Color wood)
    {
        var dark = wood * new Color(0.7f, 0.7f, 0.7f);
        var b = new MeshBuilder();
        // Six boards, 0.18 wide and 0.2 apart, which leaves gaps of 0.02. Their centres run from
        // -0.98 to 0.02, and odd boards are a tenth darker so that the planks can be told apart.
        for (var i = 0; i < 6; i++)
            b.Box(new Vector3(0, 0.56f, -0.98f + (i * 0.2f)), new Vector3(0.86f, 0.07f, 0.18f), ((i & 1) == 0) ? wood : wood * new Color(0.9f, 0.9f, 0.9f));
        b.Box(new Vector3(0, 0.48f, -0.45f), new Vector3(0.1f, 0.1f, 1.3f), dark)
            .Box(new Vector3(0, 0.75f, -1.06f), new Vector3(0.9f, 0.32f, 0.05f), dark)
            .Box(new Vector3(0, 0.1f, 0.74f), new Vector3(0.5f, 0.04f, 0.22f), dark)
            .Box(new Vector3(0, 0.3f, 0.5f), new Vector3(0.08f, 0.5f, 0.08f), dark, WorldParts.Euler(-35, 0, 0))
            .Cylinder(new Vector3(0, 0.5f, 0.5f), 0.03f, 0.5f, wood, WorldParts.Euler(0, 0, 90));
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The second bar runs at X 0.5 and height 0.3, which are the layout's WheelX and wheel
            // radius, so it passes through the wheel centres.
            b.Box(new Vector3(s * 0.44f, 0.68f, -0.45f), new Vector3(0.05f, 0.2f, 1.3f), dark)
                .Box(new Vector3(s * 0.5f, 0.3f, 0f), new Vector3(0.06f, 0.06f, 1.1f), dark);
        }
        return b;
    }

    /// <summary>A bar of square section <paramref name="thickness"/> from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static MeshBuilder Bar(this MeshBuilder m, Vector3 a, Vector3 b, float thickness, Color color)
    {
        // The ends must differ: with a equal to b the length is 0 and the division below gives no
        // usable direction.
        var d = b - a;
        var length = d.Length();
        var dir = d / length;
        // The box is made standing along Y, so it has to be turned from Y onto dir. The cross
        // product is the axis for that turn, and its length is the sine of the angle. From (0,
        // 0.22, 0.5) to (0, 0.55, 0.22), dir is about (0, 0.76, -0.65), which gives a turn of
        // about 40 degrees around -X.
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // For a bar that is straight up or down the axis shrinks to nothing and cannot be
        // normalized, so these cases are picked out first: up needs no turn, down a half turn
        // around X. The clamp guards Acos, which returns NaN if rounding pushes dir.Y past 1.
        var turn = axis.LengthSquared() < 1e-8f
            ? (dir.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dir.Y, -1, 1)));
        return m.Box((a + b) * 0.5f, new Vector3(thickness, length, thickness), color, turn);
    }

    /// <summary>
    /// The basket is a cage from Z -0.4 to 0.5 and from height 0.51 to 0.92, and the wires, floor
    /// and rails below all repeat those limits. Resizing it means changing them all.
    /// </summary>
    private static MeshBuilder ShoppingCart(Color plastic)
    {
        const float wire = 0.018f;
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.27f, 0), new Vector3(0.48f, 0.02f, 0.7f), Metal)
            .Box(new Vector3(0, 0.51f, 0.05f), new Vector3(0.56f, 0.02f, 0.9f), Metal)
            .Cylinder(new Vector3(0, 1.05f, -0.52f), 0.025f, 0.6f, plastic, WorldParts.Euler(0, 0, 90))
            .Box(new Vector3(0, 0.98f, -0.46f), new Vector3(0.4f, 0.05f, 0.1f), plastic, WorldParts.Euler(-30, 0, 0));
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(s * 0.26f, 0.2f, 0), new Vector3(0.03f, 0.03f, 0.9f), Metal)
                .Bar(new Vector3(s * 0.26f, 0.2f, -0.4f), new Vector3(s * 0.28f, 0.52f, -0.4f), 0.025f, Metal)
                .Bar(new Vector3(s * 0.28f, 0.92f, -0.4f), new Vector3(s * 0.28f, 1.05f, -0.52f), 0.025f, Metal);
            // These blocks join the lower rails to the wheels; 0.26 and 0.42 match the layout's
            // WheelX and the Z in the tuning's WheelOffset.
            foreach (var z in (ReadOnlySpan<float>)[-0.42f, 0.42f])
                b.Box(new Vector3(s * 0.26f, 0.17f, z), new Vector3(0.035f, 0.05f, 0.035f), Plastic);
            foreach (var y in (ReadOnlySpan<float>)[0.64f, 0.78f, 0.92f])
                b.Box(new Vector3(s * 0.28f, y, 0.05f), new Vector3(wire, wire, 0.9f), Metal);
            // Seven wires, 0.15 apart, from -0.4 to 0.5. Each is 0.41 tall around 0.715, so it
            // reaches from the floor to the top rail.
            for (var i = 0; i <= 6; i++)
                b.Box(new Vector3(s * 0.28f, 0.715f, -0.4f + (i * 0.15f)), new Vector3(wire, 0.41f, wire), Metal);
        }
        foreach (var z in (ReadOnlySpan<float>)[-0.4f, 0.5f])
        {
            foreach (var y in (ReadOnlySpan<float>)[0.64f, 0.78f, 0.92f])
                b.Box(new Vector3(0, y, z), new Vector3(0.56f, wire, wire), Metal);
            // Five wires, 0.14 apart, from -0.28 to 0.28; the outer two fall on the corner wires
            // of the sides, which closes the cage.
            for (var i = 0; i <= 4; i++)
                b.Box(new Vector3(-0.28f + (i * 0.14f), 0.715f, z), new Vector3(wire, 0.41f, wire), Metal);
        }
        return b;
    }

    /// <summary>
    /// A gas column in three widths carries the seat, whose top is at 0.67; the layout's pelvis
    /// height is 0.1 above that.
    /// </summary>
    private static MeshBuilder OfficeChair(Color cloth)
    {
        var b = new MeshBuilder()
            .Cylinder(new Vector3(0, 0.38f, 0), 0.03f, 0.42f, Metal)
            .Cylinder(new Vector3(0, 0.24f, 0), 0.05f, 0.2f, Plastic)
            .Cylinder(new Vector3(0, 0.14f, 0), 0.07f, 0.06f, Plastic)
            .Box(new Vector3(0, 0.57f, 0.02f), new Vector3(0.3f, 0.04f, 0.3f), Plastic)
            .Box(new Vector3(0, 0.62f, 0.02f), new Vector3(0.52f, 0.1f, 0.5f), cloth)
            .Cylinder(new Vector3(0, 0.62f, 0.27f), 0.05f, 0.52f, cloth, WorldParts.Euler(0, 0, 90))
            .Bar(new Vector3(0, 0.58f, -0.18f), new Vector3(0, 0.8f, -0.28f), 0.05f, Plastic)
            .Box(new Vector3(0, 1.02f, -0.28f), new Vector3(0.48f, 0.52f, 0.08f), cloth, WorldParts.Euler(-8, 0, 0))
            .Box(new Vector3(0, 1.3f, -0.32f), new Vector3(0.28f, 0.12f, 0.07f), cloth, WorldParts.Euler(-8, 0, 0));
        // Five arms of the star base: four reach the wheels, the fifth a caster of its own at the back.
        foreach (var end in (ReadOnlySpan<Vector3>)[new(-0.32f, 0.1f, 0.38f), new(0.32f, 0.1f, 0.38f), new(-0.32f, 0.1f, -0.38f), new(0.32f, 0.1f, -0.38f), new(0, 0.1f, -0.48f)])
        {
            b.Bar(new Vector3(0, 0.14f, 0), end, 0.045f, Plastic)
                .Box(end + new Vector3(0, 0.01f, 0), new Vector3(0.04f, 0.06f, 0.04f), Plastic);
        }
        // The kit has only the four mounts, so this fifth caster is part of the body mesh and not
        // one of the vehicle's DummyWheels. Its radius of 0.065 equals that of the other wheels
        // and its centre is at the same height, so all five touch the ground.
        b.Wheel(new Vector3(0, 0.065f, -0.48f), 0.065f, 0.05f, Plastic, Plastic);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Bar(new Vector3(s * 0.2f, 0.6f, -0.05f), new Vector3(s * 0.28f, 0.84f, -0.02f), 0.035f, Plastic)
                .Box(new Vector3(s * 0.28f, 0.86f, 0.02f), new Vector3(0.07f, 0.04f, 0.28f), Plastic);
        }
        return b;
    }

    /// <summary>
    /// The water is a thin sheet with its top at 0.645, not a filled volume. The layout puts the
    /// pelvis at 0.52, so the rider sits below the surface.
    /// </summary>
    private static MeshBuilder Bathtub(Color enamel)
    {
        var water = new Color(0.45f, 0.75f, 0.95f);
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.32f, -0.05f), new Vector3(0.62f, 0.1f, 1.2f), enamel)
            .Box(new Vector3(0, 0.55f, 0.57f), new Vector3(0.7f, 0.5f, 0.07f), enamel)
            .Box(new Vector3(0, 0.57f, -0.66f), new Vector3(0.7f, 0.56f, 0.07f), enamel, WorldParts.Euler(-18, 0, 0))
            .Cylinder(new Vector3(0, 0.8f, 0.59f), 0.05f, 0.74f, enamel, WorldParts.Euler(0, 0, 90))
            .Cylinder(new Vector3(0, 0.84f, -0.74f), 0.05f, 0.74f, enamel, WorldParts.Euler(0, 0, 90))
            .Box(new Vector3(0, 0.64f, -0.05f), new Vector3(0.58f, 0.01f, 1.18f), water)
            .Cylinder(new Vector3(0, 0.92f, 0.6f), 0.025f, 0.24f, Metal)
            .Bar(new Vector3(0, 1.03f, 0.6f), new Vector3(0, 0.98f, 0.45f), 0.03f, Metal)
            .Sphere(new Vector3(-0.1f, 0.86f, 0.6f), 0.035f, Metal)
            .Sphere(new Vector3(0.1f, 0.86f, 0.6f), 0.035f, Metal);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The wall, the round rim above it and the cylinder along its foot overlap, which
            // hides the hard edges where the boxes meet.
            b.Box(new Vector3(s * 0.32f, 0.55f, -0.05f), new Vector3(0.07f, 0.5f, 1.25f), enamel)
                .Capsule(new Vector3(s * 0.32f, 0.8f, -0.07f), 0.05f, 1.36f, enamel, WorldParts.Euler(90, 0, 0))
                .Cylinder(new Vector3(s * 0.26f, 0.3f, -0.05f), 0.08f, 1.2f, enamel, WorldParts.Euler(90, 0, 0));
            foreach (var z in (ReadOnlySpan<float>)[-0.5f, 0.5f])
            {
                b.Cone(new Vector3(s * 0.28f, 0.24f, z), 0.035f, 0.06f, 0.12f, Brass)
                    .Sphere(new Vector3(s * 0.28f, 0.19f, z), 0.05f, Brass, new Vector3(1, 0.7f, 1.2f));
            }
        }
        // Foam: spheres squashed to half height, with their centres just above the water so that
        // they seem to float.
        foreach (var p in (ReadOnlySpan<Vector3>)[new(-0.15f, 0.66f, 0.35f), new(0.12f, 0.66f, 0.42f), new(0.18f, 0.66f, -0.3f), new(-0.2f, 0.66f, -0.42f)])
            b.Sphere(p, 0.06f, Porcelain, new Vector3(1, 0.5f, 1));
        return b;
    }

    /// <summary>
    /// The blanket covers only Z -0.11 to 0.79, with a darker roll as its turned-back edge, which
    /// leaves the upper part free for the rider at Z -0.25. It lies at 0.56, exactly the mattress
    /// top (0.47 + 0.09), so a thicker mattress must lift it.
    /// </summary>
    private static MeshBuilder Bed(Color blanket)
    {
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.32f, -0.05f), new Vector3(1f, 0.12f, 1.7f), Wood)
            .Box(new Vector3(0, 0.47f, -0.05f), new Vector3(0.94f, 0.18f, 1.62f), Porcelain)
            .Box(new Vector3(0, 0.6f, -0.93f), new Vector3(1.06f, 0.75f, 0.07f), Wood)
            .Cylinder(new Vector3(0, 0.97f, -0.93f), 0.045f, 1.06f, Wood, WorldParts.Euler(0, 0, 90))
            .Box(new Vector3(0, 0.42f, 0.82f), new Vector3(1.06f, 0.42f, 0.06f), Wood)
            .Sphere(new Vector3(0, 0.62f, -0.72f), 0.5f, Color.White, new Vector3(0.7f, 0.14f, 0.3f))
            .Box(new Vector3(0, 0.585f, 0.34f), new Vector3(0.98f, 0.05f, 0.9f), blanket)
            .Cylinder(new Vector3(0, 0.59f, -0.11f), 0.035f, 0.98f, blanket * new Color(0.85f, 0.85f, 0.85f), WorldParts.Euler(0, 0, 90));
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(s * 0.49f, 0.5f, 0.34f), new Vector3(0.02f, 0.2f, 0.9f), blanket)
                .Cylinder(new Vector3(s * 0.51f, 0.56f, -0.93f), 0.04f, 0.9f, Wood)
                .Cylinder(new Vector3(s * 0.51f, 0.4f, 0.82f), 0.04f, 0.6f, Wood);
            foreach (var z in (ReadOnlySpan<float>)[-0.55f, 0.55f])
                b.Box(new Vector3(s * 0.45f, 0.21f, z), new Vector3(0.06f, 0.1f, 0.06f), Metal);
        }
        return b;
    }

    /// <summary>
    /// The bowl is a sphere of radius 0.5 scaled to fit: 0.5 * 0.4 = 0.2 across, the radius of the
    /// seat ring on top. The water disc is 0.034 thick against the seat's 0.03, so it shows 0.002
    /// above the seat instead of flickering in the same plane. The base board's underside at 0.17
    /// just clears the wheels, whose tops are at 0.16.
    /// </summary>
    private static MeshBuilder Toilet(Color seat)
    {
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.2f, -0.02f), new Vector3(0.62f, 0.06f, 0.86f), Wood)
            .Cone(new Vector3(0, 0.36f, 0), 0.16f, 0.11f, 0.28f, Porcelain)
            .Sphere(new Vector3(0, 0.6f, 0.05f), 0.5f, Porcelain, new Vector3(0.4f, 0.26f, 0.5f))
            .Cylinder(new Vector3(0, 0.72f, 0.06f), 0.2f, 0.03f, seat)
            .Cylinder(new Vector3(0, 0.72f, 0.06f), 0.13f, 0.034f, new Color(0.55f, 0.8f, 0.95f))
            .Cylinder(new Vector3(0, 0.93f, -0.14f), 0.2f, 0.025f, seat, WorldParts.Euler(-78, 0, 0))
            .Cylinder(new Vector3(0, 0.5f, -0.28f), 0.04f, 0.5f, Porcelain)
            .Box(new Vector3(0, 0.96f, -0.29f), new Vector3(0.46f, 0.38f, 0.2f), Porcelain)
            .Box(new Vector3(0, 1.17f, -0.29f), new Vector3(0.5f, 0.04f, 0.23f), Porcelain)
            .Box(new Vector3(0.17f, 1.1f, -0.18f), new Vector3(0.08f, 0.025f, 0.03f), Metal);
        return b;
    }

    /// <summary>
    /// The nose and its white plate share the same 12 degree tilt, so the plate stays flat against
    /// it. The rider's pelvis is at 0.45, between the seat's top at 0.34 and the side of its
    /// leaning back.
    /// </summary>
    private static MeshBuilder GoKart(Color paint)
    {
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.13f, -0.05f), new Vector3(0.6f, 0.03f, 1.2f), Iron)
            .Box(new Vector3(0, 0.24f, 0.68f), new Vector3(0.66f, 0.12f, 0.3f), paint, WorldParts.Euler(12, 0, 0))
            .Box(new Vector3(0, 0.28f, 0.76f), new Vector3(0.2f, 0.13f, 0.02f), Color.White, WorldParts.Euler(12, 0, 0))
            .Cylinder(new Vector3(0, 0.17f, 0.86f), 0.035f, 0.8f, Rubber, WorldParts.Euler(0, 0, 90))
            .Cylinder(new Vector3(0, 0.2f, -0.82f), 0.035f, 0.9f, Rubber, WorldParts.Euler(0, 0, 90))
            .Box(new Vector3(0, 0.31f, -0.2f), new Vector3(0.4f, 0.06f, 0.4f), Fabric)
            .Box(new Vector3(0, 0.52f, -0.42f), new Vector3(0.4f, 0.4f, 0.06f), Fabric, WorldParts.Euler(-15, 0, 0))
            .Bar(new Vector3(0, 0.22f, 0.5f), new Vector3(0, 0.55f, 0.22f), 0.03f, Metal)
            .Cylinder(new Vector3(0, 0.56f, 0.21f), 0.14f, 0.03f, Rubber, WorldParts.Euler(-50, 0, 0))
            .Box(new Vector3(0.24f, 0.32f, -0.6f), new Vector3(0.26f, 0.24f, 0.24f), Iron)
            .Cylinder(new Vector3(0.24f, 0.47f, -0.6f), 0.07f, 0.06f, paint)
            .Cylinder(new Vector3(-0.26f, 0.3f, -0.7f), 0.035f, 0.2f, Metal, WorldParts.Euler(90, 0, 0));
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Cylinder(new Vector3(s * 0.3f, 0.16f, -0.05f), 0.025f, 1.3f, Metal, WorldParts.Euler(90, 0, 0))
                .Box(new Vector3(s * 0.36f, 0.22f, 0.02f), new Vector3(0.14f, 0.14f, 0.48f), paint)
                .Cylinder(new Vector3(s * 0.47f, 0.2f, 0.5f), 0.02f, 0.2f, Metal, WorldParts.Euler(0, 0, 90))
                .Cylinder(new Vector3(s * 0.47f, 0.2f, -0.5f), 0.025f, 0.2f, Metal, WorldParts.Euler(0, 0, 90));
        }
        return b;
    }

    /// <summary>
    /// The bench stands behind the keyboard, around Z -0.33, so a rider seated there faces +Z and
    /// the keys. The panel above the keys uses the lacquer times 1.4, as the catalogue's near-black
    /// of 0.08 then becomes 0.112 and stands out a little.
    /// </summary>
    private static MeshBuilder Piano(Color lacquer)
    {
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.2f, 0.05f), new Vector3(1.3f, 0.05f, 1.35f), Wood)
            .Box(new Vector3(0, 0.29f, 0.5f), new Vector3(1.44f, 0.1f, 0.56f), lacquer)
            .Box(new Vector3(0, 0.86f, 0.5f), new Vector3(1.4f, 1.14f, 0.5f), lacquer)
            .Box(new Vector3(0, 1.45f, 0.5f), new Vector3(1.46f, 0.04f, 0.56f), lacquer)
            .Box(new Vector3(0, 0.76f, 0.15f), new Vector3(1.4f, 0.08f, 0.22f), lacquer)
            .Box(new Vector3(0, 0.815f, 0.14f), new Vector3(1.3f, 0.03f, 0.16f), Color.White)
            .Box(new Vector3(0, 1.02f, 0.245f), new Vector3(1.0f, 0.26f, 0.02f), lacquer * new Color(1.4f, 1.4f, 1.4f))
            .Box(new Vector3(-0.05f, 0.32f, 0.24f), new Vector3(0.04f, 0.02f, 0.08f), Brass)
            .Box(new Vector3(0.05f, 0.32f, 0.24f), new Vector3(0.04f, 0.02f, 0.08f), Brass)
            .Box(new Vector3(0, 0.5f, -0.33f), new Vector3(0.8f, 0.07f, 0.34f), lacquer)
            .Box(new Vector3(0, 0.555f, -0.33f), new Vector3(0.76f, 0.04f, 0.3f), Fabric);
        // The black keys in twos and threes over the white ones.
        const int whites = 22;
        // The white keys are one slab 1.3 wide, so a key is about 0.059 wide, and the loop only
        // has to draw the 21 lines between the 22 keys. Line i lies at -0.65 + (i + 1) * key, the
        // first at about -0.591.
        const float key = 1.3f / whites;
        for (var i = 0; i < whites - 1; i++)
        {
            b.Box(new Vector3(-0.65f + ((i + 1) * key), 0.832f, 0.14f), new Vector3(0.003f, 0.004f, 0.16f), Iron);
            // Reads as neither 2 nor 6. Seven white keys make an octave, and of the seven gaps
            // after them the third and the last have no black key, which leaves groups of two (0,
            // 1) and three (3, 4, 5). The 21 gaps are three octaves, so there are 15 black keys.
            if (i % 7 is not 2 and not 6)
                b.Box(new Vector3(-0.65f + ((i + 1) * key), 0.845f, 0.17f), new Vector3(key * 0.55f, 0.03f, 0.1f), Rubber);
        }
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Cylinder(new Vector3(s * 0.64f, 0.5f, 0.1f), 0.035f, 0.52f, lacquer);
            foreach (var z in (ReadOnlySpan<float>)[-0.2f, -0.46f])
                b.Box(new Vector3(s * 0.35f, 0.35f, z), new Vector3(0.05f, 0.28f, 0.05f), lacquer);
        }
        return b;
    }

    /// <summary>
    /// Three pieces stacked without gaps: a widening cone from 0.22 to 0.47, a cylinder to 0.77 and
    /// a narrowing cone to 1.02. Where they meet the radius is 0.38 on both sides, so a change to
    /// one piece must be carried to the next.
    /// </summary>
    private static MeshBuilder Barrel(Color wood)
    {
        var dark = wood * new Color(0.6f, 0.6f, 0.6f);
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.18f, 0), new Vector3(0.7f, 0.05f, 0.82f), dark)
            .Cone(new Vector3(0, 0.345f, 0), 0.32f, 0.38f, 0.25f, wood)
            .Cylinder(new Vector3(0, 0.62f, 0), 0.38f, 0.3f, wood)
            .Cone(new Vector3(0, 0.895f, 0), 0.38f, 0.32f, 0.25f, wood)
            .Cylinder(new Vector3(0, 1.01f, 0), 0.29f, 0.03f, dark * new Color(0.5f, 0.5f, 0.5f))
            .Cylinder(new Vector3(0.38f, 0.62f, 0), 0.04f, 0.03f, dark, WorldParts.Euler(0, 0, 90));
        // Each pair is a height and a radius. The radius must exceed the wood's at that height or
        // the hoop vanishes inside: at 0.27 the cone is about 0.332 wide against 0.345, and in the
        // middle it is 0.38 against 0.39.
        foreach (var (y, r) in (ReadOnlySpan<(float, float)>)[(0.27f, 0.345f), (0.97f, 0.345f), (0.52f, 0.39f), (0.72f, 0.39f)])
            b.Cylinder(new Vector3(0, y, 0), r, 0.045f, Iron);
        // Seams between the staves.
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees, starting at +Z. The radius of 0.381 lets the thin strips
            // stick out of the 0.38 cylinder; they are not turned to face outwards, which hardly
            // shows at 0.008 wide.
            var a = MathF.Tau * i / 12;
            b.Box(new Vector3(MathF.Sin(a) * 0.381f, 0.62f, MathF.Cos(a) * 0.381f), new Vector3(0.008f, 0.3f, 0.008f), dark);
        }
        return b;
    }

    /// <summary>
    /// The drawn rocket ends at Z -0.85, and the layout's single canister at -1.05 reaches forward
    /// into that end, so the booster looks like its nozzle. The runners' undersides are at 0.035,
    /// so it is the small wheels of radius 0.07 that touch the ground.
    /// </summary>
    private static MeshBuilder RocketSled(Color paint)
    {
        var b = new MeshBuilder()
            .Box(new Vector3(0, 0.3f, -0.1f), new Vector3(0.7f, 0.05f, 1.5f), paint)
            .Box(new Vector3(0, 0.37f, 0.72f), new Vector3(0.7f, 0.1f, 0.2f), paint * new Color(0.8f, 0.8f, 0.8f), WorldParts.Euler(20, 0, 0))
            .Box(new Vector3(0, 0.37f, 0.27f), new Vector3(0.42f, 0.08f, 0.4f), Fabric)
            .Box(new Vector3(0, 0.56f, 0.05f), new Vector3(0.42f, 0.36f, 0.06f), Fabric)
            .Cylinder(new Vector3(0, 0.56f, -0.45f), 0.2f, 0.8f, Porcelain, WorldParts.Euler(90, 0, 0))
            .Cylinder(new Vector3(0, 0.56f, -0.2f), 0.205f, 0.08f, paint, WorldParts.Euler(90, 0, 0))
            .Cylinder(new Vector3(0, 0.56f, -0.7f), 0.205f, 0.08f, paint, WorldParts.Euler(90, 0, 0))
            .Box(new Vector3(0, 0.84f, -0.75f), new Vector3(0.03f, 0.2f, 0.25f), paint)
            .Cylinder(new Vector3(0, 0.62f, 0.62f), 0.022f, 0.6f, Metal, WorldParts.Euler(0, 0, 90));
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The runner ends at Z 0.75 and the bar after it starts there, rising to 0.2 as the
            // upturned tip. The fin's angle is multiplied by s as well, so that the two fins
            // mirror each other instead of leaning the same way.
            b.Box(new Vector3(s * 0.4f, 0.05f, -0.05f), new Vector3(0.05f, 0.03f, 1.6f), Metal)
                .Bar(new Vector3(s * 0.4f, 0.05f, 0.75f), new Vector3(s * 0.4f, 0.2f, 0.95f), 0.04f, Metal)
                .Box(new Vector3(s * 0.27f, 0.6f, -0.75f), new Vector3(0.2f, 0.03f, 0.25f), paint, WorldParts.Euler(0, 0, s * -25))
                .Bar(new Vector3(s * 0.3f, 0.3f, 0.62f), new Vector3(s * 0.3f, 0.62f, 0.62f), 0.022f, Metal);
            // Struts from the runners at X 0.4 in to 0.33 under the deck, whose underside is at
            // 0.275; ending at 0.29 sinks them into it.
            foreach (var z in (ReadOnlySpan<float>)[-0.55f, 0.45f])
                b.Bar(new Vector3(s * 0.4f, 0.06f, z), new Vector3(s * 0.33f, 0.29f, z), 0.035f, Metal);
        }
        return b;
    }
}
