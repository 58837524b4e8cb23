/*
 * Turns a prop kind into a painted solid mesh, an optional glowing mesh and a ground radius. Get
 * looks in a locked cache and calls Make on a miss; Make gives empty mesh builders to the method
 * for that kind, which appends coloured primitives and returns a hand-set radius, and then builds
 * the meshes. The shape methods work in metres with y up, and place a part by its centre, so a
 * post of height h stands on the ground at y = h / 2. The kinds for which IsStill is false have no
 * shape method here, and Get throws for them.
 */
using System.Numerics;
using RampFling.Engine.Rendering;

/// <summary>
/// A still prop's look: its painted parts, the parts that glow (lamps, lit windows), and how far it reaches
/// from its origin across the ground, which keeps props apart and out of the landing line.
/// </summary>
internal sealed record SceneryModel(Mesh Solid, Mesh? Glow, float Radius);

/// <summary>
/// The still scenery, one low-poly model per kind, built once per process and shared by every level. A model
/// stands on its origin with its front towards +Z; the level turns it to face the landing line.
/// </summary>
internal static class SceneryModels
{
    /// <summary>
    /// Filled on demand by Get and also used as its lock object, so it must be touched only while
    /// that lock is held. Entries are never removed, so a model lives as long as the process.
    /// </summary>
    private static readonly Dictionary<PropKind, SceneryModel> models = [];

    /// <summary>
    /// Makes paint colours and also the factors that shade them, so arguments above 1 are normal:
    /// multiplying by C(1.1f, 1.1f, 1.1f) gives a lighter variant of a base colour.
    /// </summary>
    private static Color C(float r, float g, float b) => new(r, g, b);

    /// <summary>
    /// Palette shared by several props. A change here repaints each model that uses the colour,
    /// including shades derived from it by multiplication.
    /// </summary>
    private static readonly Color Bark = C(0.42f, 0.28f, 0.17f);
    private static readonly Color Leaf = C(0.3f, 0.58f, 0.25f);
    private static readonly Color Snow = C(0.95f, 0.97f, 1f);
    private static readonly Color Steel = C(0.55f, 0.57f, 0.6f);
    private static readonly Color DarkSteel = C(0.25f, 0.26f, 0.28f);
    private static readonly Color White = C(0.96f, 0.96f, 0.94f);
    private static readonly Color Lamp = C(1f, 0.9f, 0.6f);

    /// <summary>The still kinds: everything but the moving props and the billboard, which carry components.</summary>
    public static bool IsStill(PropKind kind) => kind is not (PropKind.Windmill or PropKind.Pendulum or PropKind.Billboard
        or PropKind.WindPump or PropKind.WindTurbine or PropKind.RadarDish or PropKind.WreckingBall or PropKind.TyreSwing);

    /// <summary>Moored in a pond rather than on dry ground.</summary>
    public static bool Floats(PropKind kind) => kind is PropKind.Boat or PropKind.Buoy;

    /// <summary>
    /// Returns the one cached instance for the kind, so callers share its meshes and must not alter
    /// them for a single level. The first request for a kind pays for building it inside the lock,
    /// and other callers wait meanwhile.
    /// </summary>
    public static SceneryModel Get(PropKind kind)
    {
        // Shared by every engine in the process, and engines may build side by side.
        lock (models)
        {
            // The lookup sits inside the lock together with the store, so two threads asking for
            // the same new kind cannot both build it.
            if (!models.TryGetValue(kind, out var m))
            {
                // Make throws for a kind it does not know, which happens before the store below,
                // so a failed kind leaves no entry and throws again on the next request.
                m = Make(kind);
                models[kind] = m;
            }
            return m;
        }
    }

    /// <summary>
    /// Adding a still kind means adding an arm to the switch here. The radius each shape method
    /// returns is written by hand rather than measured from the mesh, so it has to be kept in step
    /// when parts are moved or resized.
    /// </summary>
    private static SceneryModel Make(PropKind kind)
    {
        var b = new MeshBuilder();
        // Parts that glow go into a separate builder because they become a mesh of their own. Only
        // the shape methods that light something are given it.
        var glow = new MeshBuilder();
        // The chosen arm does its real work as a side effect, filling the builders while it yields
        // the radius, so this switch has to run before either Build call.
        var radius = kind switch
        {
            PropKind.Tree => Pine(b, Leaf, null),
            PropKind.Rock => Boulder(b, C(0.55f, 0.55f, 0.53f)),
            PropKind.RoundTree => RoundTree(b),
            PropKind.Bush => Bush(b),
            PropKind.Barn => Barn(b),
            PropKind.HayBale => HayBale(b),
            PropKind.Fence => Fence(b, C(0.6f, 0.42f, 0.26f)),
            PropKind.PicketFence => Fence(b, White),
            PropKind.House => House(b),
            PropKind.Mailbox => Mailbox(b),
            PropKind.Hedge => Hedge(b),
            PropKind.Cactus => Cactus(b),
            PropKind.Mesa => Mesa(b, C(0.8f, 0.55f, 0.35f)),
            PropKind.RedMesa => Mesa(b, C(0.66f, 0.3f, 0.18f)),
            PropKind.BleachedRock => Boulder(b, C(0.9f, 0.86f, 0.76f)),
            PropKind.RedBoulder => Boulder(b, C(0.62f, 0.3f, 0.2f)),
            PropKind.MoonRock => Boulder(b, C(0.5f, 0.52f, 0.56f)),
            PropKind.MossyRock => Boulder(b, C(0.36f, 0.42f, 0.32f)),
            PropKind.SnowyPine => Pine(b, C(0.16f, 0.36f, 0.26f), Snow),
            PropKind.DarkPine => Pine(b, C(0.1f, 0.24f, 0.16f), null),
            PropKind.Snowman => Snowman(b),
            PropKind.IceBlock => Ice(b),
            PropKind.Crane => Crane(b, glow),
            PropKind.Container => Container(b),
            PropKind.Bollard => Bollard(b),
            PropKind.Boat => Boat(b, glow),
            PropKind.Buoy => Buoy(b, glow),
            PropKind.LampPost => LampPost(b, glow),
            PropKind.RockArch => Arch(b),
            PropKind.Palm => Palm(b),
            PropKind.Umbrella => Umbrella(b),
            PropKind.LifeguardTower => LifeguardTower(b),
            PropKind.Log => Log(b),
            PropKind.Mushroom => Mushroom(b),
            PropKind.Chimney => Chimney(b, glow),
            PropKind.Tank => Tank(b),
            PropKind.Pipe => Pipe(b),
            PropKind.Gantry => Gantry(b, glow),
            PropKind.Crater => Crater(b),
            PropKind.Antenna => Antenna(b, glow),
            PropKind.GlowLamp => GlowLamp(b, glow),
            PropKind.Stand => Stand(b, glow),
            PropKind.Floodlight => Floodlight(b, glow),
            PropKind.Goal => Goal(b),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a still prop."),
        };
        var name = kind.ToString();
        // A kind that added nothing to the glow builder gets a null Glow instead of an empty mesh,
        // so users of the model must test for null. Tree gives only "Tree"; LampPost gives
        // "LampPost" and "LampPost Glow".
        return new SceneryModel(b.Build(name), glow.VertexCount > 0 ? glow.Build(name + " Glow") : null, radius);
    }

    /// <summary>
    /// Appends a cylinder centred on c with its axis along Y; E(0, 0, 90) lays it along X and E(90,
    /// 0, 0) along Z. The rotation is nullable because Quaternion.Identity is not a compile-time
    /// constant and so cannot be a default value.
    /// </summary>
    private static MeshBuilder Cyl(this MeshBuilder b, Vector3 c, float r, float h, Color col, Quaternion? rot = null, int seg = 8) =>
        b.Append(Primitives.Cylinder(r, h, seg), c, rot ?? Quaternion.Identity, Vector3.One, col);

    /// <summary>
    /// Appends an upright cone or frustum centred on c, with separate bottom and top radii. It
    /// takes no rotation, so tilted cones such as the snowman's nose call Append directly.
    /// </summary>
    private static MeshBuilder Taper(this MeshBuilder b, Vector3 c, float bottom, float top, float h, Color col, int seg = 8) =>
        b.Append(Primitives.Cone(bottom, top, h, seg), c, Quaternion.Identity, Vector3.One, col);

    /// <summary>
    /// Appends a coarse sphere, with scale stretching it about its own centre. Radius 1 with scale
    /// (1.4, 0.8, 1) gives a lump 2.8 wide, 1.6 high and 2 deep.
    /// </summary>
    private static MeshBuilder Ball(this MeshBuilder b, Vector3 c, float r, Color col, Vector3? scale = null) =>
        b.Append(Primitives.Sphere(r, 8, 6), c, Quaternion.Identity, scale ?? Vector3.One, col);

    /// <summary>
    /// Angles are in degrees about x, y and z. A positive x angle tips +Y towards +Z, and a
    /// positive z angle lifts the +X end of a part.
    /// </summary>
    private static Quaternion E(float x, float y, float z) => WorldParts.Euler(x, y, z);

    /// <summary>
    /// Three tiers overlap so no gap shows between them: they span heights 2.1 to 4.7, 4.1 to 6.3
    /// and 5.9 to 7.9, and the trunk ends at 2.4, inside the lowest. The radius is the foot of that
    /// lowest tier.
    /// </summary>
    private static float Pine(MeshBuilder b, Color needles, Color? snow)
    {
        b.Cyl(new Vector3(0, 1.2f, 0), 0.3f, 2.4f, Bark);
        b.Taper(new Vector3(0, 3.4f, 0), 2.4f, 0.9f, 2.6f, needles);
        b.Taper(new Vector3(0, 5.2f, 0), 1.9f, 0.5f, 2.2f, needles * C(1.1f, 1.1f, 1.1f));
        b.Taper(new Vector3(0, 6.9f, 0), 1.3f, 0.05f, 2f, needles * C(1.2f, 1.2f, 1.2f));
        // Null means no snow, as for Tree and DarkPine; only SnowyPine passes a colour.
        if (snow is { } s)
        {
            b.Taper(new Vector3(0, 4.55f, 0), 1.2f, 0.85f, 0.35f, s);
            b.Taper(new Vector3(0, 6.2f, 0), 0.8f, 0.45f, 0.3f, s);
            b.Taper(new Vector3(0, 7.7f, 0), 0.45f, 0.05f, 0.45f, s);
        }
        return 2.4f;
    }

    /// <summary>
    /// Shared by the rock kinds, which differ only in colour. The radius comes from the second
    /// stone: its centre is about 0.89 from the origin and its own radius is 0.6, so it reaches
    /// 1.49.
    /// </summary>
    private static float Boulder(MeshBuilder b, Color stone)
    {
        b.Ball(new Vector3(0, 0.4f, 0), 1f, stone, new Vector3(1.4f, 0.8f, 1f));
        b.Ball(new Vector3(0.8f, 0.2f, 0.4f), 0.6f, stone * C(0.9f, 0.9f, 0.9f));
        b.Ball(new Vector3(-0.7f, 0.15f, -0.3f), 0.45f, stone * C(0.95f, 0.95f, 0.95f));
        return 1.5f;
    }

    /// <summary>
    /// The two side balls sit off centre in different shades to break up the round crown. The
    /// larger one reaches about 1.03 + 1.3 = 2.33 from the origin, which sets the radius.
    /// </summary>
    private static float RoundTree(MeshBuilder b)
    {
        b.Cyl(new Vector3(0, 1.4f, 0), 0.28f, 2.8f, Bark);
        b.Ball(new Vector3(0, 3.8f, 0), 2.1f, Leaf, new Vector3(1, 0.9f, 1));
        b.Ball(new Vector3(0.9f, 3.2f, 0.5f), 1.3f, Leaf * C(1.12f, 1.12f, 1.05f));
        b.Ball(new Vector3(-0.8f, 3.4f, -0.4f), 1.2f, Leaf * C(0.9f, 0.9f, 0.9f));
        return 2.3f;
    }

    private static float Bush(MeshBuilder b)
    {
        b.Ball(new Vector3(0, 0.5f, 0), 0.9f, Leaf * C(0.9f, 0.95f, 0.9f), new Vector3(1.3f, 0.8f, 1));
        b.Ball(new Vector3(0.7f, 0.4f, 0.2f), 0.6f, Leaf * C(1.1f, 1.1f, 1f));
        return 1.3f;
    }

    /// <summary>
    /// The walls' corners lie about 6.4 from the origin (4 across, 5 along), just inside the
    /// returned 6.5.
    /// </summary>
    private static float Barn(MeshBuilder b)
    {
        var red = C(0.7f, 0.16f, 0.12f);
        b.Box(new Vector3(0, 2.5f, 0), new Vector3(8, 5, 10), red);
        b.Box(new Vector3(-2.3f, 6.1f, 0), new Vector3(5.2f, 0.3f, 10.6f), DarkSteel, E(0, 0, 38));
        b.Box(new Vector3(2.3f, 6.1f, 0), new Vector3(5.2f, 0.3f, 10.6f), DarkSteel, E(0, 0, -38));
        b.Box(new Vector3(0, 5.2f, 0), new Vector3(6.2f, 1.6f, 9.9f), red);
        // The door is layered outwards from the wall face at z = 5: the white frame ends at 5.07,
        // the red panel at 5.13 and the crossed braces at 5.165. Keep the steps, since faces in
        // the same plane would flicker against each other.
        b.Box(new Vector3(0, 1.8f, 5.02f), new Vector3(3.2f, 3.6f, 0.1f), White);
        b.Box(new Vector3(0, 1.8f, 5.08f), new Vector3(2.8f, 3.2f, 0.1f), red * C(0.8f, 0.8f, 0.8f));
        b.Box(new Vector3(0, 1.8f, 5.14f), new Vector3(3.6f, 0.2f, 0.05f), White, E(0, 0, 48));
        b.Box(new Vector3(0, 1.8f, 5.14f), new Vector3(3.6f, 0.2f, 0.05f), White, E(0, 0, -48));
        return 6.5f;
    }

    private static float HayBale(MeshBuilder b)
    {
        var hay = C(0.88f, 0.74f, 0.38f);
        // Laid on its side, the bale needs its centre at a height equal to its radius, 0.7, to
        // rest on the ground. The second one follows the same rule and is turned 20 degrees so the
        // pair looks less regular.
        b.Cyl(new Vector3(0, 0.7f, 0), 0.7f, 1.2f, hay, E(0, 0, 90), 10);
        b.Cyl(new Vector3(1.3f, 0.7f, 0.4f), 0.7f, 1.2f, hay * C(0.95f, 0.95f, 0.9f), E(0, 20, 90), 10);
        return 1.8f;
    }

    /// <summary>Twelve metres of rail fence along the model's X.</summary>
    private static float Fence(MeshBuilder b, Color wood)
    {
        // Running to 6 inclusive gives seven posts, from x = -6 to x = 6 every two metres, so both
        // ends of the twelve-metre rails are held by a post.
        for (var i = 0; i <= 6; i++)
            b.Box(new Vector3(-6 + (i * 2), 0.55f, 0), new Vector3(0.14f, 1.1f, 0.14f), wood);
        b.Box(new Vector3(0, 0.85f, 0), new Vector3(12, 0.12f, 0.06f), wood);
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(12, 0.12f, 0.06f), wood);
        return 6f;
    }

    private static float House(MeshBuilder b)
    {
        var wall = C(0.95f, 0.92f, 0.84f);
        var roof = C(0.55f, 0.22f, 0.16f);
        var glass = C(0.45f, 0.62f, 0.8f);
        b.Box(new Vector3(0, 1.8f, 0), new Vector3(9, 3.6f, 7), wall);
        // The two slabs tilt opposite ways about X and rise towards z = 0, so the ridge runs along
        // the house's width. The wall-coloured box added after them fills the space beneath.
        b.Box(new Vector3(0, 4.6f, -1.75f), new Vector3(9.6f, 0.25f, 4.6f), roof, E(-40, 0, 0));
        b.Box(new Vector3(0, 4.6f, 1.75f), new Vector3(9.6f, 0.25f, 4.6f), roof, E(40, 0, 0));
        b.Box(new Vector3(0, 4.4f, 0), new Vector3(8.9f, 1.6f, 4.2f), wall);
        b.Box(new Vector3(2.8f, 5.6f, -1), new Vector3(0.8f, 2, 0.8f), C(0.6f, 0.35f, 0.3f));
        b.Box(new Vector3(0, 1.1f, 3.52f), new Vector3(1.1f, 2.2f, 0.08f), C(0.35f, 0.22f, 0.15f));
        foreach (var x in (ReadOnlySpan<float>)[-2.8f, 2.8f])
        {
            b.Box(new Vector3(x, 2f, 3.52f), new Vector3(1.6f, 1.2f, 0.06f), glass);
            // The white bar's front is at z = 3.58 and the glass ends at 3.55, so the bar stays
            // visible across the pane.
            b.Box(new Vector3(x, 2f, 3.56f), new Vector3(1.8f, 0.12f, 0.04f), White);
        }
        b.Box(new Vector3(0, 0.08f, 5.2f), new Vector3(1.2f, 0.1f, 3.4f), C(0.7f, 0.7f, 0.68f));
        return 5.5f;
    }

    private static float Mailbox(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.55f, 0), new Vector3(0.12f, 1.1f, 0.12f), C(0.4f, 0.3f, 0.2f));
        b.Box(new Vector3(0, 1.25f, 0), new Vector3(0.4f, 0.35f, 0.6f), C(0.2f, 0.35f, 0.75f));
        // Rounds off the top of the box: the cylinder lies along Z with the box's length of 0.6,
        // its diameter matches the box's width of 0.4, and its centre is almost level with the
        // box's top.
        b.Cyl(new Vector3(0, 1.42f, 0), 0.2f, 0.6f, C(0.2f, 0.35f, 0.75f), E(90, 0, 0));
        b.Box(new Vector3(0.23f, 1.5f, 0.1f), new Vector3(0.04f, 0.35f, 0.08f), C(0.9f, 0.15f, 0.1f));
        return 0.6f;
    }

    private static float Hedge(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.6f, 0), new Vector3(8, 1.2f, 1.1f), Leaf * C(0.8f, 0.9f, 0.8f));
        // The lighter slab's top is at 1.27 against 1.2 for the body, so 0.07 of it shows as a
        // sunlit top.
        b.Box(new Vector3(0, 1.22f, 0), new Vector3(7.8f, 0.1f, 0.9f), Leaf);
        return 4f;
    }

    private static float Cactus(MeshBuilder b)
    {
        var green = C(0.3f, 0.55f, 0.28f);
        b.Cyl(new Vector3(0, 2, 0), 0.4f, 4, green);
        b.Ball(new Vector3(0, 4, 0), 0.4f, green);
        // Each arm is a horizontal stub followed by an upright piece of the same radius, closed by
        // a ball of that radius at its upper end so it looks rounded rather than cut off.
        b.Cyl(new Vector3(0.75f, 1.6f, 0), 0.25f, 0.9f, green, E(0, 0, 90));
        b.Cyl(new Vector3(1.1f, 2.3f, 0), 0.25f, 1.5f, green);
        b.Ball(new Vector3(1.1f, 3.05f, 0), 0.25f, green);
        b.Cyl(new Vector3(-0.7f, 2.3f, 0), 0.22f, 0.8f, green, E(0, 0, 90));
        b.Cyl(new Vector3(-1f, 2.9f, 0), 0.22f, 1.2f, green);
        b.Ball(new Vector3(-1f, 3.5f, 0), 0.22f, green);
        return 1.3f;
    }

    private static float Mesa(MeshBuilder b, Color rock)
    {
        b.Taper(new Vector3(0, 5, 0), 14, 10, 10, rock, 7);
        b.Taper(new Vector3(0, 10.4f, 0), 10, 9.4f, 0.8f, rock * C(1.12f, 1.08f, 1.05f), 7);
        // Bands of harder rock. At height 3 the cone's radius is 12.8 and the box's half-width
        // 12.5, so mainly the corners break through. The upper band is turned 45 degrees further,
        // which puts its corners over the lower one's sides.
        b.Box(new Vector3(0, 3, 0), new Vector3(25, 1.2f, 25), rock * C(0.85f, 0.82f, 0.8f), E(0, 25, 0));
        b.Box(new Vector3(0, 6.5f, 0), new Vector3(21, 0.8f, 21), rock * C(0.9f, 0.86f, 0.84f), E(0, 70, 0));
        return 14f;
    }

    private static float Snowman(MeshBuilder b)
    {
        b.Ball(new Vector3(0, 0.6f, 0), 0.75f, Snow);
        b.Ball(new Vector3(0, 1.55f, 0), 0.52f, Snow);
        b.Ball(new Vector3(0, 2.3f, 0), 0.36f, Snow);
        // Turned 90 degrees about X so the narrow end points forwards. It spans z = 0.3 to 0.7,
        // and the head's radius is 0.36, so the base is buried in the head.
        b.Append(Primitives.Cone(0.07f, 0.01f, 0.4f, 6), new Vector3(0, 2.3f, 0.5f), E(90, 0, 0), Vector3.One, C(1f, 0.5f, 0.1f));
        b.Cyl(new Vector3(0, 2.72f, 0), 0.3f, 0.05f, DarkSteel);
        b.Cyl(new Vector3(0, 2.9f, 0), 0.2f, 0.35f, DarkSteel);
        b.Box(new Vector3(0, 1.95f, 0), new Vector3(0.9f, 0.14f, 0.7f), C(0.8f, 0.15f, 0.15f));
        foreach (var x in (ReadOnlySpan<float>)[-0.12f, 0.12f])
            b.Box(new Vector3(x, 2.4f, 0.32f), new Vector3(0.06f, 0.06f, 0.04f), DarkSteel);
        return 0.9f;
    }

    private static float Ice(MeshBuilder b)
    {
        var ice = C(0.7f, 0.88f, 0.98f);
        b.Box(new Vector3(0, 0.9f, 0), new Vector3(1.8f, 1.8f, 1.6f), ice, E(5, 20, 8));
        b.Box(new Vector3(1.4f, 0.6f, 0.5f), new Vector3(1.2f, 1.3f, 1.1f), ice * C(0.92f, 0.96f, 1f), E(-6, 50, 10));
        // A top radius of 0 with five sides gives a sharp, faceted spike; it goes through Append
        // because Taper cannot lean it.
        b.Append(Primitives.Cone(0.6f, 0, 2.6f, 5), new Vector3(-1f, 1.2f, -0.4f), E(0, 0, 12), Vector3.One, ice * C(1.05f, 1.05f, 1.05f));
        return 2f;
    }

    private static float Crane(MeshBuilder b, MeshBuilder glow)
    {
        var yellow = C(0.95f, 0.7f, 0.12f);
        foreach (var x in (ReadOnlySpan<float>)[-3f, 3f])
        {
            foreach (var z in (ReadOnlySpan<float>)[-3f, 3f])
                b.Box(new Vector3(x, 9, z), new Vector3(0.6f, 18, 0.6f), yellow);
        }
        b.Box(new Vector3(0, 18.5f, 0), new Vector3(7, 1.2f, 7), yellow);
        b.Box(new Vector3(0, 20f, 4), new Vector3(1.6f, 1.4f, 26), yellow);
        b.Box(new Vector3(0, 21.5f, -4), new Vector3(3, 3, 4), C(0.3f, 0.3f, 0.32f));
        b.Box(new Vector3(0, 19.2f, 2.5f), new Vector3(2.2f, 1.8f, 2.2f), White);
        // The cable spans heights 4.5 to 19.5, ending inside the jib above and the hook block
        // below. Move one of the three and the others have to follow.
        b.Box(new Vector3(0, 12, 13), new Vector3(0.08f, 15, 0.08f), DarkSteel);
        b.Box(new Vector3(0, 4.4f, 13), new Vector3(1.4f, 0.4f, 0.6f), yellow);
        glow.Box(new Vector3(0, 21f, 16.8f), new Vector3(0.5f, 0.5f, 0.5f), C(1f, 0.25f, 0.15f));
        // Covers the legs and the frame on top of them. The jib runs overhead from z = -9 to 17,
        // beyond this radius.
        return 7f;
    }

    private static float Container(MeshBuilder b)
    {
        b.Box(new Vector3(0, 1.3f, 0), new Vector3(2.5f, 2.6f, 12), White);
        // Each rib is 2.6 wide on a 2.5 body, so it stands 0.05 proud of either side, while its
        // top at 2.5 stays below the roof at 2.6 and leaves that flat.
        for (var i = 0; i < 11; i++)
            b.Box(new Vector3(0, 1.3f, -5.5f + i), new Vector3(2.6f, 2.4f, 0.12f), White * C(0.82f, 0.82f, 0.82f));
        return 6f;
    }

    private static float Bollard(MeshBuilder b)
    {
        b.Cyl(new Vector3(0, 0.35f, 0), 0.25f, 0.7f, DarkSteel);
        b.Cyl(new Vector3(0, 0.75f, 0), 0.35f, 0.12f, DarkSteel);
        b.Cyl(new Vector3(0, 0.5f, 0), 0.27f, 0.1f, C(0.95f, 0.8f, 0.1f));
        return 0.5f;
    }

    private static float Boat(MeshBuilder b, MeshBuilder glow)
    {
        var hull = C(0.85f, 0.2f, 0.15f);
        b.Box(new Vector3(0, 0.3f, 0), new Vector3(2.4f, 1.2f, 7), hull);
        // Four segments make the cone a pyramid, laid forwards as the bow. Its centre at 4.6 less
        // half its length of 2.2 puts the base at z = 3.5, exactly the front of the hull.
        b.Append(Primitives.Cone(1.2f, 0.05f, 2.2f, 4), new Vector3(0, 0.3f, 4.6f), E(90, 0, 45), new Vector3(1, 1, 0.5f), hull);
        b.Box(new Vector3(0, 0.95f, 0), new Vector3(2.5f, 0.12f, 7.1f), White);
        b.Box(new Vector3(0, 1.8f, -1.2f), new Vector3(1.8f, 1.6f, 2.4f), White);
        b.Box(new Vector3(0, 2.7f, -1.2f), new Vector3(2f, 0.15f, 2.6f), C(0.2f, 0.3f, 0.5f));
        b.Box(new Vector3(0, 4.5f, 0.4f), new Vector3(0.1f, 4, 0.1f), DarkSteel);
        glow.Box(new Vector3(0, 6.6f, 0.4f), new Vector3(0.3f, 0.3f, 0.3f), Lamp);
        // The cabin's front is at z = 0 and this strip ends at 0.01, just far enough out to be
        // seen as a lit window.
        glow.Box(new Vector3(0, 1.9f, -0.02f), new Vector3(1.5f, 0.5f, 0.06f), Lamp * C(0.9f, 0.8f, 0.6f));
        return 4f;
    }

    private static float Buoy(MeshBuilder b, MeshBuilder glow)
    {
        b.Taper(new Vector3(0, 0.2f, 0), 0.7f, 0.5f, 1f, C(0.95f, 0.35f, 0.1f));
        b.Taper(new Vector3(0, 1.2f, 0), 0.35f, 0.1f, 1.2f, C(0.95f, 0.35f, 0.1f));
        glow.Ball(new Vector3(0, 1.9f, 0), 0.18f, C(0.4f, 1f, 0.4f));
        return 0.8f;
    }

    private static float LampPost(MeshBuilder b, MeshBuilder glow)
    {
        b.Cyl(new Vector3(0, 2.5f, 0), 0.1f, 5, DarkSteel, seg: 6);
        b.Box(new Vector3(0, 5f, 0.5f), new Vector3(0.12f, 0.12f, 1.2f), DarkSteel);
        b.Box(new Vector3(0, 4.95f, 1.05f), new Vector3(0.5f, 0.2f, 0.6f), DarkSteel);
        b.Cyl(new Vector3(0, 0.15f, 0), 0.22f, 0.3f, DarkSteel, seg: 6);
        // The lit panel spans heights 4.74 to 4.86 and the lamp head's underside is at 4.85, so it
        // hangs just below the housing. The flattened ball after it adds a soft bulge of light.
        glow.Box(new Vector3(0, 4.8f, 1.05f), new Vector3(0.42f, 0.12f, 0.5f), Lamp);
        glow.Ball(new Vector3(0, 4.7f, 1.05f), 0.3f, Lamp * C(1f, 0.95f, 0.8f), new Vector3(1, 0.4f, 1));
        return 1.2f;
    }

    private static float Arch(MeshBuilder b)
    {
        var rock = C(0.7f, 0.34f, 0.2f);
        b.Taper(new Vector3(-9, 6, 0), 4.5f, 3.2f, 12, rock, 6);
        b.Taper(new Vector3(9, 6, 0), 4.5f, 3.2f, 12, rock * C(0.95f, 0.92f, 0.9f), 6);
        for (var i = 0; i <= 6; i++)
        {
            // Sweeps half an ellipse from the left pillar to the right: i = 0 gives (-9, 12), i =
            // 3 the crown at (0, 17) and i = 6 gives (9, 12). The end blocks therefore sit on the
            // pillar tops, which are at height 12.
            var a = MathF.PI * i / 6f;
            var p = new Vector3(-MathF.Cos(a) * 9, 12 + (MathF.Sin(a) * 5), 0);
            b.Box(p, new Vector3(4.8f, 3.6f, 5), rock * C(1.05f - (i % 2 * 0.08f), 1, 1), E(0, 0, (a * 180 / MathF.PI) - 90));
        }
        return 12f;
    }

    private static float Palm(MeshBuilder b)
    {
        var trunk = C(0.6f, 0.45f, 0.3f);
        var frond = C(0.25f, 0.6f, 0.25f);
        // Builds a leaning trunk from seven short pieces. Each is 1.15 long but only 1.1 above the
        // last, so they overlap, and the 6 degree tilt matches the sideways step of 0.12 per 1.1
        // of height. The radius shrinks from 0.3 to 0.18.
        for (var i = 0; i < 7; i++)
            b.Cyl(new Vector3(i * 0.12f, 0.6f + (i * 1.1f), 0), 0.3f - (i * 0.02f), 1.15f, trunk * C(1 - (i % 2 * 0.1f), 1 - (i % 2 * 0.1f), 1), E(0, 0, -6), 6);
        var top = new Vector3(0.85f, 8, 0);
        for (var i = 0; i < 7; i++)
        {
            var yaw = i * 360f / 7;
            var rot = E(0, yaw, 0);
            var dir = Vector3.Transform(Vector3.UnitZ, rot);
            // The centre is pushed out by 1.9, half the frond's length, so the inner end stays
            // near the trunk; the 25 degree pitch makes the outer end droop. Direction and
            // rotation must use the same yaw or the fronds would not radiate.
            b.Box(top + (dir * 1.9f) - new Vector3(0, 0.5f, 0), new Vector3(0.9f, 0.08f, 3.8f), frond * C(1 - (i % 2 * 0.12f), 1, 1), E(25, yaw, 0));
        }
        b.Ball(top - new Vector3(0, 0.3f, 0), 0.45f, C(0.45f, 0.3f, 0.15f));
        return 2.5f;
    }

    private static float Umbrella(MeshBuilder b)
    {
        b.Cyl(new Vector3(0, 1.2f, 0), 0.05f, 2.4f, White, seg: 5);
        b.Taper(new Vector3(0, 2.4f, 0), 1.6f, 0.05f, 0.6f, White, 8);
        b.Box(new Vector3(1.1f, 0.15f, 0.6f), new Vector3(0.8f, 0.08f, 1.8f), C(0.2f, 0.55f, 0.9f), E(0, 15, 0));
        return 1.7f;
    }

    private static float LifeguardTower(MeshBuilder b)
    {
        var wood = C(0.85f, 0.8f, 0.7f);
        // One leg per corner, with tops at 3.2 where the deck's underside begins.
        foreach (var x in (ReadOnlySpan<float>)[-1.2f, 1.2f])
        {
            foreach (var z in (ReadOnlySpan<float>)[-1.2f, 1.2f])
                b.Box(new Vector3(x, 1.6f, z), new Vector3(0.2f, 3.2f, 0.2f), wood);
        }
        b.Box(new Vector3(0, 3.3f, 0), new Vector3(3.2f, 0.2f, 3.2f), wood);
        b.Box(new Vector3(0, 4.3f, -0.3f), new Vector3(2.6f, 1.8f, 2.2f), C(0.9f, 0.25f, 0.2f));
        b.Box(new Vector3(0, 4.5f, 0.82f), new Vector3(2.2f, 0.8f, 0.06f), C(0.4f, 0.6f, 0.8f));
        b.Box(new Vector3(0, 5.35f, -0.3f), new Vector3(3f, 0.2f, 2.8f), White);
        b.Box(new Vector3(0, 1.6f, 2.4f), new Vector3(0.9f, 0.1f, 3.6f), wood, E(-55, 0, 0));
        b.Box(new Vector3(0, 6.6f, -1.2f), new Vector3(0.06f, 2.4f, 0.06f), DarkSteel);
        b.Box(new Vector3(0.4f, 7.4f, -1.2f), new Vector3(0.8f, 0.5f, 0.03f), C(0.95f, 0.8f, 0.1f));
        return 2f;
    }

    private static float Log(MeshBuilder b)
    {
        b.Cyl(new Vector3(0, 0.4f, 0), 0.4f, 5, Bark, E(0, 0, 90));
        b.Cyl(new Vector3(0.5f, 0.35f, 0.9f), 0.35f, 3.5f, Bark * C(1.1f, 1.05f, 1f), E(0, 30, 90));
        // A thin pale disc for the sawn end. It is centred on the log's end at x = -2.5, so half
        // its thickness shows beyond the bark.
        b.Cyl(new Vector3(-2.5f, 0.4f, 0), 0.3f, 0.03f, C(0.75f, 0.6f, 0.4f), E(0, 0, 90));
        return 2.6f;
    }

    private static float Mushroom(MeshBuilder b)
    {
        var red = C(0.85f, 0.15f, 0.12f);
        b.Cyl(new Vector3(0, 0.5f, 0), 0.18f, 1, White, seg: 6);
        b.Ball(new Vector3(0, 1, 0), 0.6f, red, new Vector3(1, 0.55f, 1));
        // The spots are centred roughly on the surface of the flattened cap, which is 0.33 high,
        // so about half of each one shows.
        b.Ball(new Vector3(0.25f, 1.28f, 0.15f), 0.1f, White);
        b.Ball(new Vector3(-0.2f, 1.25f, -0.2f), 0.09f, White);
        b.Cyl(new Vector3(0.7f, 0.3f, 0.3f), 0.1f, 0.6f, White, seg: 6);
        b.Ball(new Vector3(0.7f, 0.6f, 0.3f), 0.32f, C(0.75f, 0.45f, 0.2f), new Vector3(1, 0.55f, 1));
        return 1f;
    }

    private static float Chimney(MeshBuilder b, MeshBuilder glow)
    {
        var brick = C(0.55f, 0.28f, 0.2f);
        b.Taper(new Vector3(0, 14, 0), 2.2f, 1.5f, 28, brick, 10);
        // The shaft narrows with height, so each painted band needs its own radius: the shaft is
        // 1.675 at height 21 under a band of 1.75, and 1.6 at 24 under one of 1.62. A band smaller
        // than the shaft would vanish inside it.
        b.Cyl(new Vector3(0, 21, 0), 1.75f, 0.8f, White, seg: 10);
        b.Cyl(new Vector3(0, 24, 0), 1.62f, 0.8f, C(0.85f, 0.2f, 0.15f), seg: 10);
        b.Box(new Vector3(0, 1.5f, 0), new Vector3(5.5f, 3, 5.5f), DarkSteel);
        glow.Cyl(new Vector3(0, 28.1f, 0), 1.3f, 0.2f, C(1f, 0.45f, 0.15f), seg: 10);
        return 2.8f;
    }

    private static float Tank(MeshBuilder b)
    {
        b.Cyl(new Vector3(0, 4, 0), 4, 8, C(0.85f, 0.86f, 0.86f), seg: 14);
        // Squashed to 0.3 of its height, the ball becomes a shallow dome rising 1.2 above the
        // tank; its lower half is hidden in the cylinder.
        b.Ball(new Vector3(0, 8, 0), 4, C(0.8f, 0.81f, 0.82f), new Vector3(1, 0.3f, 1));
        b.Cyl(new Vector3(0, 2.5f, 0), 4.05f, 0.3f, Steel, seg: 14);
        b.Cyl(new Vector3(0, 5.5f, 0), 4.05f, 0.3f, Steel, seg: 14);
        b.Box(new Vector3(4.1f, 4.5f, 0), new Vector3(0.1f, 9, 0.6f), DarkSteel);
        return 4.3f;
    }

    /// <summary>Fourteen metres of pipe rack along the model's X.</summary>
    private static float Pipe(MeshBuilder b)
    {
        for (var i = 0; i < 3; i++)
        {
            var x = -6 + (i * 6);
            b.Box(new Vector3(x, 1.5f, 0), new Vector3(0.3f, 3, 0.3f), DarkSteel);
            b.Box(new Vector3(x, 3, 0), new Vector3(0.3f, 0.3f, 2.6f), DarkSteel);
        }
        b.Cyl(new Vector3(0, 3.45f, -0.7f), 0.4f, 14, C(0.75f, 0.55f, 0.2f), E(0, 0, 90));
        b.Cyl(new Vector3(0, 3.35f, 0.6f), 0.28f, 14, Steel, E(0, 0, 90));
        // The down pipe reaches from the ground to height 3.45, the axis of the large pipe, and
        // stands at that pipe's end at x = 7, so the two join as an elbow.
        b.Cyl(new Vector3(7, 1.7f, -0.7f), 0.4f, 3.5f, C(0.75f, 0.55f, 0.2f));
        return 7f;
    }

    private static float Gantry(MeshBuilder b, MeshBuilder glow)
    {
        var blue = C(0.2f, 0.4f, 0.7f);
        foreach (var x in (ReadOnlySpan<float>)[-7f, 7f])
        {
            b.Box(new Vector3(x, 6, -1.5f), new Vector3(0.6f, 12, 0.6f), blue);
            b.Box(new Vector3(x, 6, 1.5f), new Vector3(0.6f, 12, 0.6f), blue);
            b.Box(new Vector3(x, 0.3f, 0), new Vector3(1, 0.6f, 4), DarkSteel);
        }
        b.Box(new Vector3(0, 12.3f, 0), new Vector3(15, 1.2f, 3.6f), blue);
        b.Box(new Vector3(2, 11.2f, 0), new Vector3(2.2f, 1.2f, 2.2f), C(0.95f, 0.7f, 0.12f));
        b.Box(new Vector3(2, 8, 0), new Vector3(0.06f, 5, 0.06f), DarkSteel);
        glow.Box(new Vector3(-5, 11.6f, 1.9f), new Vector3(0.5f, 0.3f, 0.1f), Lamp);
        glow.Box(new Vector3(5, 11.6f, 1.9f), new Vector3(0.5f, 0.3f, 0.1f), Lamp);
        // Half the length of the fifteen-metre top beam.
        return 7.5f;
    }

    private static float Crater(MeshBuilder b)
    {
        var dust = C(0.58f, 0.6f, 0.64f);
        b.Cyl(new Vector3(0, 0.05f, 0), 5.2f, 0.12f, dust * C(0.62f, 0.62f, 0.66f), seg: 14);
        for (var i = 0; i < 12; i++)
        {
            // Twelve mounds stand 30 degrees apart on a 5.6 circle, about 2.9 between centres.
            // Each is 1.82 in half-width, so neighbours overlap and the rim has no gaps.
            var a = MathF.Tau * i / 12;
            b.Ball(new Vector3(MathF.Cos(a) * 5.6f, 0.1f, MathF.Sin(a) * 5.6f), 1.4f, dust * C(1 - (i % 3 * 0.05f), 1 - (i % 3 * 0.05f), 1), new Vector3(1.3f, 0.6f, 1.3f));
        }
        return 7f;
    }

    private static float Antenna(MeshBuilder b, MeshBuilder glow)
    {
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), Steel);
        for (var i = 0; i < 3; i++)
        {
            var rot = E(0, i * 120, 0);
            var foot = Vector3.Transform(new Vector3(0, 0, 1.5f), rot);
            // Leans each leg inwards about an axis square to its foot direction. The centre is
            // 0.75 out and half the ten-metre length times sin(0.15) is also about 0.75, so the
            // bottom lands on the foot at 1.5 and the top meets the mast. Changing the length,
            // foot distance or angle alone breaks that.
            b.Box((foot * 0.5f) + new Vector3(0, 5, 0), new Vector3(0.12f, 10, 0.12f), White, Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(foot, Vector3.UnitY)), 0.15f));
        }
        b.Cyl(new Vector3(0, 10.5f, 0), 0.05f, 3, White, seg: 4);
        b.Append(Primitives.Cone(1.4f, 0.15f, 0.6f, 10), new Vector3(0, 7.5f, 0.5f), E(-60, 0, 0), Vector3.One, White);
        glow.Ball(new Vector3(0, 12.1f, 0), 0.25f, C(1f, 0.2f, 0.15f));
        glow.Box(new Vector3(0, 0.6f, 1.02f), new Vector3(1.2f, 0.3f, 0.04f), C(0.4f, 0.9f, 1f));
        return 2f;
    }

    private static float GlowLamp(MeshBuilder b, MeshBuilder glow)
    {
        b.Cyl(new Vector3(0, 1.5f, 0), 0.08f, 3, Steel, seg: 5);
        b.Cyl(new Vector3(0, 0.1f, 0), 0.4f, 0.2f, Steel, seg: 6);
        glow.Ball(new Vector3(0, 3.3f, 0), 0.45f, C(0.6f, 1f, 0.9f));
        return 0.6f;
    }

    /// <summary>A stand of seats thirty-six metres long along X, rising away from the front; lit rows at the top.</summary>
    private static float Stand(MeshBuilder b, MeshBuilder glow)
    {
        var concrete = C(0.62f, 0.62f, 0.65f);
        var seats = new[] { C(0.2f, 0.35f, 0.8f), C(0.85f, 0.2f, 0.2f) };
        // The base reaches from 7 below the origin to 1 above it, so no gap opens under the stand
        // where the ground falls away.
        b.Box(new Vector3(0, -3, -6), new Vector3(36, 8, 12), concrete * C(0.8f, 0.8f, 0.8f));
        // Each row is 1 higher and 1.4 further back than the last. Rows 3 and 7 are bare concrete;
        // rows 0 to 2 take the first seat colour and rows 4 to 6 the second. Odd rows are slightly
        // darker so the steps stay readable.
        for (var i = 0; i < 8; i++)
            b.Box(new Vector3(0, 1 + (i * 1f), -0.6f - (i * 1.4f)), new Vector3(36, 1f, 1.4f), ((i % 4) == 3 ? concrete : seats[(i / 4) % 2]) * C(1 - (i % 2 * 0.08f), 1 - (i % 2 * 0.08f), 1 - (i % 2 * 0.08f)));
        b.Box(new Vector3(0, 5, -12), new Vector3(36, 10, 0.6f), concrete);
        b.Box(new Vector3(0, 12, -8), new Vector3(37, 0.4f, 9), C(0.9f, 0.9f, 0.92f), E(-8, 0, 0));
        foreach (var x in (ReadOnlySpan<float>)[-17f, 0f, 17f])
            b.Box(new Vector3(x, 10, -11.5f), new Vector3(0.5f, 4, 0.5f), DarkSteel);
        glow.Box(new Vector3(0, 11.6f, -4), new Vector3(34, 0.15f, 0.3f), C(1f, 0.97f, 0.85f));
        glow.Box(new Vector3(0, 1.05f, 0.15f), new Vector3(36, 0.8f, 0.05f), C(0.25f, 0.9f, 0.4f));
        return 6f;
    }

    private static float Floodlight(MeshBuilder b, MeshBuilder glow)
    {
        b.Taper(new Vector3(0, 14, 0), 0.7f, 0.35f, 28, DarkSteel, 6);
        b.Box(new Vector3(0, 28.5f, 0.4f), new Vector3(6, 3.2f, 0.6f), DarkSteel, E(-15, 0, 0));
        glow.Box(new Vector3(0, 28.5f, 0.78f), new Vector3(5.4f, 2.6f, 0.1f), C(1f, 1f, 0.92f));
        // Three brighter lamps at x = -1.8, 0 and 1.8, each 1.2 wide, leave 0.6 between them.
        // Their fronts are at z = 0.9 and the panel's at 0.83, so they stand out from it.
        for (var i = 0; i < 3; i++)
            glow.Box(new Vector3(-1.8f + (i * 1.8f), 28.5f, 0.85f), new Vector3(1.2f, 2.2f, 0.1f), C(1f, 1f, 1f));
        return 3f;
    }

    private static float Goal(MeshBuilder b)
    {
        foreach (var x in (ReadOnlySpan<float>)[-3.7f, 3.7f])
        {
            b.Cyl(new Vector3(x, 1.22f, 0), 0.07f, 2.44f, White, seg: 6);
            b.Box(new Vector3(x, 1.22f, -1.2f), new Vector3(0.04f, 2.4f, 2.4f), White * C(0.8f, 0.8f, 0.82f), E(-20, 0, 0));
        }
        // Laid along X at the height of the posts' tops, 2.44. Its half-length of 3.75 passes the
        // post centres at 3.7, which closes the corners.
        b.Cyl(new Vector3(0, 2.44f, 0), 0.07f, 7.5f, White, E(0, 0, 90), 6);
        b.Box(new Vector3(0, 1.22f, -2f), new Vector3(7.4f, 2.4f, 0.04f), White * C(0.85f, 0.85f, 0.88f), E(-20, 0, 0));
        b.Box(new Vector3(0, 2.2f, -1.1f), new Vector3(7.4f, 0.04f, 2.2f), White * C(0.85f, 0.85f, 0.88f));
        return 4f;
    }
}
