/*
 * Turns an obstacle name into a physics object standing on the ground. Build and MakeShared both
 * go through ModelOf, which asks Make for a name's mesh, collider size and mass the first time and
 * answers from a process-wide dictionary after that. Only the model is shared: each Build call
 * adds its own game object, body and collider. Calling MakeShared beforehand is optional and just
 * moves the cost of the mesh out of the first Build.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Physics;
using RampFling.Engine.Rendering;

/// <summary>
/// The hittable props, one model per obstacle name: a loose rigid body with a simple collider, light enough
/// that a landing body sends it flying. The object's origin is the collider's centre.
/// </summary>
internal static class ObstacleModels
{
    /// <summary>
    /// Size is the collider's full extent in metres, centred on the mesh's origin. Its Y also
    /// decides how high Build lifts the object, so a changed mesh needs its Size checked too. When
    /// Round is set, only Size.Y counts, as the sphere's diameter.
    /// </summary>
    private sealed record Model(Mesh Mesh, Vector3 Size, float Mass, bool Round);

    /// <summary>
    /// Names match by exact case, as in the switch in Make, so "trash" does not find "Trash".
    /// </summary>
    private static readonly Dictionary<string, Model> models = new(StringComparer.Ordinal);

    public static GameObject Build(string kind, Transform parent, Vector3 groundPoint, float yaw)
    {
        // Looked up before anything is created, so an unknown name throws without leaving a
        // half-built object under the parent.
        var m = ModelOf(kind);
        var go = new GameObject("Obstacle " + kind, parent);
        // Lifts the centre by half the height so the collider's underside meets groundPoint: a
        // TrafficCone 0.78 high has its origin 0.39 above it.
        go.Transform.SetLocalPositionAndRotation(groundPoint + new Vector3(0, m.Size.Y * 0.5f, 0), WorldParts.Euler(0, yaw, 0));
        var renderer = go.AddComponent<MeshRenderer>();
        // Every obstacle of a kind draws this same mesh, so changing its contents would change
        // them all.
        renderer.Mesh = m.Mesh;
        renderer.SharedMaterial = WorldParts.Painted;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = m.Mass;
        body.Drag = 0.1f;
        body.AngularDrag = 0.3f;
        if (m.Round)
            go.AddComponent<SphereCollider>().Radius = m.Size.Y * 0.5f;
        else
            go.AddComponent<BoxCollider>().Size = m.Size;
        go.AddComponent<Obstacle>().obstacleName = kind;
        return go;
    }

    /// <summary>Makes the model of <paramref name="kind"/> now, for the builds to come.</summary>
    internal static void MakeShared(string kind) => _ = ModelOf(kind);

    private static Model ModelOf(string kind)
    {
        // Shared by every engine in the process, and engines may build side by side.
        lock (models)
        {
            if (!models.TryGetValue(kind, out var m))
            {
                // Made while the lock is held, so two callers asking for the same name cannot both
                // build it. If Make throws, nothing is stored and the next call tries again.
                m = Make(kind);
                models[kind] = m;
            }
            return m;
        }
    }

    /// <summary>
    /// Builds one model around the origin, with Y running from minus to plus half its height. A new
    /// kind needs its parts laid out the same way, or it will float or sink once Build has lifted
    /// it.
    /// </summary>
    private static Model Make(string kind)
    {
        var b = new MeshBuilder();
        var white = new Color(0.95f, 0.95f, 0.93f);
        var orange = new Color(1f, 0.45f, 0.1f);
        var red = new Color(0.85f, 0.15f, 0.12f);
        var dark = new Color(0.12f, 0.12f, 0.13f);
        var metal = new Color(0.55f, 0.58f, 0.62f);
        switch (kind)
        {
            case "Trash":
                {
                    var green = new Color(0.2f, 0.45f, 0.3f);
                    b.Cone(new Vector3(0, -0.05f, 0), 0.3f, 0.36f, 0.9f, green);
                    // The lid is the widest part: its radius of 0.39 gives the collider's width of
                    // 0.78.
                    b.Cylinder(new Vector3(0, 0.43f, 0), 0.39f, 0.08f, green * new Color(0.8f, 0.8f, 0.8f));
                    b.Box(new Vector3(0, 0.5f, 0), new Vector3(0.3f, 0.05f, 0.06f), dark);
                    return new Model(b.Build(kind), new Vector3(0.78f, 1f, 0.78f), 12, false);
                }
            case "TrafficCone":
                b.Box(new Vector3(0, -0.36f, 0), new Vector3(0.55f, 0.06f, 0.55f), orange);
                b.Cone(new Vector3(0, 0.03f, 0), 0.22f, 0.04f, 0.72f, orange);
                // Both white bands taper with the cone but stay slightly wider, so they show: at y
                // 0 the cone's radius is about 0.14 and this band's is 0.15.
                b.Cone(new Vector3(0, 0.0f, 0), 0.17f, 0.13f, 0.14f, white);
                b.Cone(new Vector3(0, 0.2f, 0), 0.11f, 0.08f, 0.1f, white);
                return new Model(b.Build(kind), new Vector3(0.55f, 0.78f, 0.55f), 4, false);
            case "Tyre":
                b.Cylinder(Vector3.Zero, 0.45f, 0.3f, dark, segments: 20);
                b.Cylinder(Vector3.Zero, 0.22f, 0.32f, metal, segments: 12);
                return new Model(b.Build(kind), new Vector3(0.9f, 0.3f, 0.9f), 10, false);
            case "RoadBlocker":
                b.Box(new Vector3(0, 0.15f, 0), new Vector3(2f, 0.35f, 0.12f), white);
                // Stripes centred at x -0.75, -0.25, 0.25 and 0.75, their backs touching the
                // board's front face at z 0.06.
                for (var i = 0; i < 4; i++)
                    b.Box(new Vector3(-0.75f + (i * 0.5f), 0.15f, 0.065f), new Vector3(0.22f, 0.36f, 0.01f), red, WorldParts.Euler(0, 0, 30));
                b.Box(new Vector3(-0.85f, -0.2f, 0), new Vector3(0.08f, 0.6f, 0.5f), metal);
                b.Box(new Vector3(0.85f, -0.2f, 0), new Vector3(0.08f, 0.6f, 0.5f), metal);
                return new Model(b.Build(kind), new Vector3(2f, 1f, 0.5f), 25, false);
            case "Box":
                {
                    var cardboard = new Color(0.78f, 0.6f, 0.38f);
                    b.Box(Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f), cardboard);
                    // The tape's top lies at 0.456, just above the box's 0.45, so the two faces
                    // don't coincide and flicker.
                    b.Box(new Vector3(0, 0.451f, 0), new Vector3(0.2f, 0.01f, 0.92f), new Color(0.9f, 0.82f, 0.55f));
                    return new Model(b.Build(kind), new Vector3(0.9f, 0.9f, 0.9f), 8, false);
                }
            case "Hydrant":
                b.Cylinder(new Vector3(0, -0.05f, 0), 0.17f, 0.7f, red);
                b.Sphere(new Vector3(0, 0.3f, 0), 0.17f, red);
                // Turned on its side, one cylinder passes through the body and sticks out as a
                // nozzle at both ends.
                b.Cylinder(new Vector3(0, 0.05f, 0), 0.07f, 0.55f, red, WorldParts.Euler(0, 0, 90));
                b.Cylinder(new Vector3(0, -0.38f, 0), 0.23f, 0.06f, red);
                b.Cylinder(new Vector3(0, 0.47f, 0), 0.05f, 0.08f, metal);
                return new Model(b.Build(kind), new Vector3(0.5f, 0.9f, 0.5f), 30, false);
            case "Drum":
                {
                    var blue = new Color(0.15f, 0.35f, 0.75f);
                    b.Cylinder(Vector3.Zero, 0.3f, 0.9f, blue);
                    b.Cylinder(new Vector3(0, 0.15f, 0), 0.31f, 0.04f, metal);
                    b.Cylinder(new Vector3(0, -0.15f, 0), 0.31f, 0.04f, metal);
                    return new Model(b.Build(kind), new Vector3(0.6f, 0.9f, 0.6f), 18, false);
                }
            case "ChairA":
                {
                    var wood = new Color(0.6f, 0.38f, 0.2f);
                    Chair(b, wood, wood * new Color(0.8f, 0.8f, 0.8f), 0.45f);
                    return new Model(b.Build(kind), new Vector3(0.5f, 1f, 0.5f), 6, false);
                }
            case "ChairB":
                {
                    var plastic = new Color(0.95f, 0.8f, 0.15f);
                    Chair(b, plastic, metal, 0.5f);
                    return new Model(b.Build(kind), new Vector3(0.55f, 1f, 0.55f), 5, false);
                }
            case "Barrel":
                {
                    var oak = new Color(0.55f, 0.34f, 0.17f);
                    // Two cones with their wide ends meeting at the middle make the bulge,
                    // overlapping by 0.01 so no gap shows.
                    b.Cone(new Vector3(0, -0.22f, 0), 0.3f, 0.36f, 0.45f, oak);
                    b.Cone(new Vector3(0, 0.22f, 0), 0.36f, 0.3f, 0.45f, oak);
                    b.Cylinder(new Vector3(0, 0.3f, 0), 0.345f, 0.05f, dark);
                    b.Cylinder(new Vector3(0, -0.3f, 0), 0.345f, 0.05f, dark);
                    return new Model(b.Build(kind), new Vector3(0.72f, 0.9f, 0.72f), 20, false);
                }
            case "Ball":
                b.Sphere(Vector3.Zero, 0.4f, white);
                // Flattened and only 0.002 larger than the white ball, this sphere breaks through
                // its surface just around the middle, leaving a thin red stripe.
                b.Sphere(Vector3.Zero, 0.402f, red, new Vector3(1f, 0.35f, 1f));
                return new Model(b.Build(kind), new Vector3(0.8f, 0.8f, 0.8f), 2, true);
            default:
                // Reached for any name without a case above, so a new obstacle needs its case here
                // before it can be built.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not an obstacle name.");
        }
    }

    /// <summary>
    /// Seat at the origin, legs down to -0.5, backrest on the -Z side; the caller's Size has to
    /// cover the width given here.
    /// </summary>
    private static void Chair(MeshBuilder b, Color seat, Color legs, float width)
    {
        // Leg centres sit 0.04 inside the seat's edge; with legs 0.05 thick that leaves 0.015 of
        // overhang. A width of 0.45 gives 0.185.
        var h = width * 0.5f - 0.04f;
        b.Box(new Vector3(0, 0f, 0), new Vector3(width, 0.06f, width), seat);
        b.Box(new Vector3(0, 0.27f, -h), new Vector3(width, 0.5f, 0.05f), seat);
        foreach (var (x, z) in new[] { (-h, -h), (h, -h), (-h, h), (h, h) })
            b.Box(new Vector3(x, -0.25f, z), new Vector3(0.05f, 0.5f, 0.05f), legs);
    }
}
