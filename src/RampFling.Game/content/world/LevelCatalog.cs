/*
 * Builds the eleven level definitions of the game once, as plain data, and maps a definition back
 * to its number. One private builder per level returns a complete definition: ramp, terrain,
 * colours, sky, water, obstacles, camera triggers, props and theme. The builders share two
 * helpers, one for colours and one that turns a list of kind names into a zig-zag run of
 * obstacles. Pond positions are literals, so they must be kept in step with the dry half-width by
 * hand: each pond's |CenterX| minus half its Width comes to 22, as in 32 - 20 / 2. Obstacle kinds
 * are plain strings, so a typo compiles.
 */
using System.Numerics;
using RampFling.Engine.Rendering;

/// <summary>The levels of the game scene, in level order. Distances are metres from the ramp's lip; a level's finish
/// is its target distance (<see cref="GlobalVariables.MeterValues"/>). Every landing ground runs to 3800 m, past the
/// longest jump of the top boost step, whatever the level's finish.</summary>
public static class LevelCatalog
{
    /// <summary>
    /// How far every pond's near edge keeps from the landing line. A full-hold jump of any vehicle at any boost
    /// step stays within about 11 m of the line, so water catches only what veers or bounces well off it: one
    /// more boost step must never trade a landing for a splash that pays nothing.
    /// </summary>
    public const float DryLineHalfWidth = 22f;

    /// <summary>The obstacle kinds, by the names an obstacle reports when hit; the daily missions count hits of each.</summary>
    public static IReadOnlyList<string> ObstacleKinds { get; } =
        ["Trash", "TrafficCone", "Tyre", "RoadBlocker", "Box", "Hydrant", "Drum", "ChairA", "ChairB", "Barrel", "Ball"];

    /// <summary>
    /// Position in this list is the level number, so the order must match the tables indexed by it;
    /// inserting a level in the middle shifts the number of each later one. The builders run once,
    /// when the class is initialised, and callers then share these same instances, on which IndexOf
    /// depends. The spreads inside the builders enumerate Cluster's lazy sequence at that time. For
    /// example, Cluster(140, 0, "Trash", "TrafficCone", "Hydrant", "Box") in Suburb gives z 140,
    /// 148, 156, 164, x -1.6, 0, 1.6, -1.6 and last arguments 0, 37, 74, 111. An exception in any
    /// builder surfaces as a TypeInitializationException on first use of the class.
    /// </summary>
    public static IReadOnlyList<LevelDefinition> All { get; } = [Meadow(), Suburb(), Desert(), Snow(), Harbour(), Canyon(), Beach(), Forest(), Industrial(), Moon(), Stadium()];

    /// <summary>The level's number, the index into the level tables such as <see cref="GlobalVariables.MeterValues"/>.</summary>
    public static int IndexOf(LevelDefinition def)
    {
        // Walks the list from the front, because the position where the match is found is itself
        // the answer: the object built by Snow() stands fourth, so it gives 3. With eleven entries
        // a scan is cheap, and there is no second table of numbers to keep in step when a level is
        // added.
        for (var i = 0; i < All.Count; i++)
        {
            // Matches by identity, not by content, so only an object taken from All is found. A
            // builder returns a new object on each call, so a second Meadow() result would not
            // match even though its values are the same; pass definitions around by reference and
            // don't rebuild or copy them before asking for their number.
            if (ReferenceEquals(All[i], def))
                return i;
        }
        // Reached only when the whole list has been scanned without a match. Throwing here, with
        // the level's name in the message, stops a foreign definition at its source; a return
        // value such as -1 would travel on and fail later, as a bad index into a level table.
        throw new ArgumentException($"'{def.Name}' is not one of the game's levels.", nameof(def));
    }

    /// <summary>
    /// Shorthand that keeps the colour tables of the builders readable. Alpha defaults to 1,
    /// opaque, and only the Water colours pass a fourth value: Suburb's C(0.2f, 0.75f, 0.9f, 0.85f)
    /// is slightly see-through, while its C(1f, 0.6f, 0.2f) marker is solid. The parameters are
    /// floats, so whole numbers convert implicitly and C(1, 1, 1) is full white. Channels run from
    /// 0 to 1 in the values used here, and nothing in this helper clamps or scales them, so a 0 to
    /// 255 value must be divided by 255 first.
    /// </summary>
    private static Color C(float r, float g, float b, float a = 1) => new(r, g, b, a);

    /// <summary>A run of obstacles a few metres apart along the landing line, zig-zagging across it.</summary>
    private static IEnumerable<ObstaclePlacement> Cluster(float z, float x, params string[] kinds) =>
        kinds.Select((k, i) => new ObstaclePlacement(k, z + (i * 8), x + (((i % 3) - 1) * 1.6f), (i * 37) % 360));

    /// <summary>Level 0: a tall wooden ramp over a green valley with a pond beside the run before the finish.</summary>
    private static LevelDefinition Meadow() => new(
        Name: "Green Valley",
        Ramp: new RampShape(PlatformLength: 11, SlopeLength: 95, SlopeAngle: 32, TransitionRadius: 55, LipAngle: 24, LipHeight: 9, Width: 8),
        Terrain: new TerrainShape(Start: 1, Length: 3800, Width: 160, SideRise: 14, CellSize: 10,
        [
            new Hill(Z: 120, X: 40, Radius: 45, Height: 9),
            new Hill(Z: 260, X: -50, Radius: 55, Height: 11),
            new Hill(Z: 600, X: 35, Radius: 60, Height: 8),
            new Hill(Z: 720, X: -20, Radius: 40, Height: 6),
        ]),
        Palette: new LevelPalette(
            Grass: new Color(0.42f, 0.68f, 0.29f),
            GrassStripe: new Color(0.37f, 0.62f, 0.25f),
            Dirt: new Color(0.55f, 0.43f, 0.3f),
            Platform: new Color(0.62f, 0.6f, 0.57f),
            Support: new Color(0.55f, 0.38f, 0.22f),
            Rail: new Color(0.93f, 0.33f, 0.2f),
            Water: new Color(0.25f, 0.55f, 0.85f, 0.85f),
            Marker: new Color(1f, 0.85f, 0.2f)),
        Sky: new SkyLook(
            Top: new Color(0.22f, 0.48f, 0.88f),
            Horizon: new Color(0.78f, 0.89f, 0.98f),
            Bottom: new Color(0.6f, 0.7f, 0.62f),
            Fog: new Color(0.78f, 0.88f, 0.96f),
            FogStart: 120,
            FogEnd: 900,
            SunEuler: new Vector3(50, -35, 0),
            SunColor: new Color(1f, 0.96f, 0.86f),
            AmbientSky: new Color(0.46f, 0.52f, 0.62f),
            AmbientGround: new Color(0.3f, 0.32f, 0.24f)),
        Water:
        [
            new WaterZone(StartZ: 430, EndZ: 510, CenterX: -32, Width: 20, Depth: 2.5f),
        ],
        Obstacles:
        [
            new ObstaclePlacement("TrafficCone", 150, -1.5f),
            new ObstaclePlacement("Box", 166, 1, 20),
            new ObstaclePlacement("Tyre", 178, -0.5f),
            new ObstaclePlacement("Trash", 188, 1.5f),
            new ObstaclePlacement("RoadBlocker", 197, 0),
            new ObstaclePlacement("Barrel", 205, -1),
            new ObstaclePlacement("Ball", 213, 0.5f),
            new ObstaclePlacement("Hydrant", 221, 1.2f),
            new ObstaclePlacement("Drum", 230, -0.5f),
            new ObstaclePlacement("ChairA", 240, 0.8f, 180),
            new ObstaclePlacement("ChairB", 252, -1, 160),
            new ObstaclePlacement("TrafficCone", 266, 0.5f),
            new ObstaclePlacement("Box", 290, -1, 45),
        ],
        CameraTriggers:
        [
            new CameraTriggerPlacement(Z: 40, TargetDistance: 18, TargetHeight: 7),
            new CameraTriggerPlacement(Z: 200, TargetDistance: 11, TargetHeight: 4),
        ],
        Props:
        [
            new PropPlacement(PropKind.Windmill, 160, -28),
            new PropPlacement(PropKind.Pendulum, 90, 14),
            new PropPlacement(PropKind.Billboard, 340, 22),
            new PropPlacement(PropKind.Tree, 60, -18),
            new PropPlacement(PropKind.Tree, 110, 20, 1.3f),
            new PropPlacement(PropKind.Tree, 230, -24, 1.1f),
            new PropPlacement(PropKind.Tree, 330, -30, 1.4f),
            new PropPlacement(PropKind.Tree, 480, 26),
            new PropPlacement(PropKind.Tree, 560, -22, 1.2f),
            new PropPlacement(PropKind.Tree, -40, 25, 1.5f),
            new PropPlacement(PropKind.Tree, -90, -22, 1.3f),
            new PropPlacement(PropKind.Rock, 75, 9),
            new PropPlacement(PropKind.Rock, 205, -12, 1.4f),
            new PropPlacement(PropKind.Rock, 460, 15, 0.8f),
        ],
        Theme: LevelThemes.Farmland);

    /// <summary>Level 1: a suburban street on a fresh morning, a garden pool beside the road halfway and hedged lawns.</summary>
    private static LevelDefinition Suburb() => new(
        Name: "Maple Street",
        Ramp: new RampShape(PlatformLength: 11, SlopeLength: 96, SlopeAngle: 32, TransitionRadius: 55, LipAngle: 24, LipHeight: 9, Width: 8),
        Terrain: new TerrainShape(Start: 1, Length: 3800, Width: 160, SideRise: 10, CellSize: 10,
        [
            new Hill(Z: 180, X: -45, Radius: 40, Height: 6),
            new Hill(Z: 470, X: 40, Radius: 50, Height: 7),
            new Hill(Z: 820, X: -30, Radius: 60, Height: 9),
        ]),
        Palette: new LevelPalette(
            Grass: C(0.47f, 0.72f, 0.36f),
            GrassStripe: C(0.56f, 0.58f, 0.6f),
            Dirt: C(0.62f, 0.5f, 0.38f),
            Platform: C(0.82f, 0.8f, 0.76f),
            Support: C(0.92f, 0.9f, 0.86f),
            Rail: C(0.2f, 0.45f, 0.85f),
            Water: C(0.2f, 0.75f, 0.9f, 0.85f),
            Marker: C(1f, 0.6f, 0.2f)),
        Sky: new SkyLook(
            Top: C(0.4f, 0.6f, 0.92f),
            Horizon: C(0.98f, 0.86f, 0.78f),
            Bottom: C(0.7f, 0.72f, 0.66f),
            Fog: C(0.95f, 0.87f, 0.8f),
            FogStart: 140,
            FogEnd: 1000,
            SunEuler: new Vector3(22, -60, 0),
            SunColor: C(1f, 0.88f, 0.72f),
            AmbientSky: C(0.5f, 0.52f, 0.6f),
            AmbientGround: C(0.34f, 0.32f, 0.26f)),
        Water:
        [
            new WaterZone(StartZ: 430, EndZ: 490, CenterX: -32, Width: 20, Depth: 2.2f),
        ],
        Obstacles:
        [
            .. Cluster(140, 0, "Trash", "TrafficCone", "Hydrant", "Box"),
            .. Cluster(260, 1, "Barrel", "TrafficCone", "RoadBlocker"),
            .. Cluster(360, -1, "ChairA", "ChairB", "Ball", "Trash"),
            .. Cluster(560, 0.5f, "Tyre", "Hydrant", "Box"),
            .. Cluster(680, -0.5f, "RoadBlocker", "TrafficCone", "Trash"),
        ],
        CameraTriggers:
        [
            new CameraTriggerPlacement(Z: 45, TargetDistance: 17, TargetHeight: 6.5f),
            new CameraTriggerPlacement(Z: 240, TargetDistance: 12, TargetHeight: 4.5f),
        ],
        Props:
        [
            new PropPlacement(PropKind.Windmill, 300, 30, 0.8f),
            new PropPlacement(PropKind.Pendulum, 110, -14),
            new PropPlacement(PropKind.Billboard, 200, 22),
            new PropPlacement(PropKind.Billboard, 620, -24),
            new PropPlacement(PropKind.Tree, 50, 16),
            new PropPlacement(PropKind.Tree, 95, -17, 0.9f),
            new PropPlacement(PropKind.Tree, 170, 18, 1.1f),
            new PropPlacement(PropKind.Tree, 330, -20),
            new PropPlacement(PropKind.Tree, 520, 19, 1.2f),
            new PropPlacement(PropKind.Tree, 710, -18),
            new PropPlacement(PropKind.Tree, -50, 20, 1.3f),
            new PropPlacement(PropKind.Rock, 400, 14, 0.7f),
        ],
        Theme: LevelThemes.Suburb);

    /// <summary>Level 2: sand dunes under the noon sun, an oasis beside the line where the long jumps come down.</summary>
    private static LevelDefinition Desert() => new(
        Name: "Dune Sea",
        Ramp: new RampShape(PlatformLength: 11, SlopeLength: 94, SlopeAngle: 32, TransitionRadius: 55, LipAngle: 24, LipHeight: 9, Width: 8),
        Terrain: new TerrainShape(Start: 1, Length: 3800, Width: 160, SideRise: 18, CellSize: 10,
        [
            new Hill(Z: 200, X: 50, Radius: 70, Height: 12),
            new Hill(Z: 420, X: -60, Radius: 80, Height: 14),
            new Hill(Z: 700, X: 45, Radius: 70, Height: 10),
            new Hill(Z: 950, X: -40, Radius: 90, Height: 15),
            new Hill(Z: 1250, X: 40, Radius: 80, Height: 12),
        ]),
        Palette: new LevelPalette(
            Grass: C(0.76f, 0.58f, 0.36f),
            GrassStripe: C(0.7f, 0.52f, 0.31f),
            Dirt: C(0.7f, 0.52f, 0.34f),
            Platform: C(0.75f, 0.65f, 0.5f),
            Support: C(0.6f, 0.42f, 0.26f),
            Rail: C(0.85f, 0.3f, 0.15f),
            Water: C(0.15f, 0.6f, 0.65f, 0.85f),
            Marker: C(1, 0.9f, 0.3f)),
        Sky: new SkyLook(
            Top: C(0.2f, 0.45f, 0.85f),
            Horizon: C(0.96f, 0.9f, 0.75f),
            Bottom: C(0.85f, 0.75f, 0.55f),
            Fog: C(0.95f, 0.88f, 0.72f),
            FogStart: 150,
            FogEnd: 1100,
            SunEuler: new Vector3(75, -20, 0),
            SunColor: C(0.92f, 0.86f, 0.74f),
            AmbientSky: C(0.42f, 0.44f, 0.5f),
            AmbientGround: C(0.45f, 0.38f, 0.28f)),
        Water:
        [
            new WaterZone(StartZ: 560, EndZ: 620, CenterX: 33, Width: 22, Depth: 2.4f),
        ],
        Obstacles:
        [
            .. Cluster(150, 0, "Barrel", "Drum", "Tyre", "Box"),
            .. Cluster(320, 1, "Trash", "Barrel", "RoadBlocker"),
            .. Cluster(480, -1, "Drum", "Box", "Ball"),
            .. Cluster(700, 0.5f, "Tyre", "Barrel", "Drum"),
            .. Cluster(880, -0.5f, "RoadBlocker", "Box", "TrafficCone"),
        ],
        CameraTriggers:
        [
            new CameraTriggerPlacement(Z: 50, TargetDistance: 19, TargetHeight: 7.5f),
            new CameraTriggerPlacement(Z: 260, TargetDistance: 12, TargetHeight: 5),
        ],
        Props:
        [
            new PropPlacement(PropKind.Windmill, 420, -30, 0.9f),
            new PropPlacement(PropKind.Pendulum, 130, 15),
            new PropPlacement(PropKind.Billboard, 250, -22),
            new PropPlacement(PropKind.Rock, 80, 12, 1.5f),
            new PropPlacement(PropKind.Rock, 300, -16, 2),
            new PropPlacement(PropKind.Rock, 540, 18, 1.2f),
            new PropPlacement(PropKind.Rock, 760, -20, 1.8f),
            new PropPlacement(PropKind.Rock, 1000, 22, 1.4f),
            new PropPlacement(PropKind.Tree, 640, 25),
            new PropPlacement(PropKind.Tree, 600, -40, 1.2f),
        ],
        Theme: LevelThemes.Desert);

    /// <summary>Level 3: a snowy pass on a clear morning with a frozen lake on both sides of the run and pines along it.</summary>
    private static LevelDefinition Snow() => new(
        Name: "Frostpeak",
        Ramp: new RampShape(PlatformLength: 11, SlopeLength: 97, SlopeAngle: 33, TransitionRadius: 55, LipAngle: 24, LipHeight: 9, Width: 8),
        Terrain: new TerrainShape(Start: 1, Length: 3800, Width: 160, SideRise: 22, CellSize: 10,
        [
            new Hill(Z: 300, X: -50, Radius: 70, Height: 14),
            new Hill(Z: 650, X: 55, Radius: 80, Height: 16),
            new Hill(Z: 1000, X: -40, Radius: 90, Height: 12),
            new Hill(Z: 1300, X: 30, Radius: 70, Height: 10),
            new Hill(Z: 1550, X: -45, Radius: 80, Height: 14),
        ]),
        Palette: new LevelPalette(
            // Snow a little blue and the stripes deeper, so under the sun it is not one white.
            Grass: C(0.8f, 0.85f, 0.93f),
            GrassStripe: C(0.68f, 0.75f, 0.87f),
            Dirt: C(0.55f, 0.6f, 0.68f),
            Platform: C(0.5f, 0.55f, 0.6f),
            Support: C(0.35f, 0.25f, 0.18f),
            Rail: C(0.85f, 0.15f, 0.2f),
            Water: C(0.55f, 0.8f, 0.95f, 0.8f),
            Marker: C(0.2f, 0.5f, 1)),
        Sky: new SkyLook(
            Top: C(0.35f, 0.55f, 0.85f),
            Horizon: C(0.85f, 0.9f, 0.98f),
            Bottom: C(0.8f, 0.85f, 0.9f),
            Fog: C(0.86f, 0.9f, 0.96f),
            FogStart: 100,
            FogEnd: 900,
            SunEuler: new Vector3(28, 40, 0),
            SunColor: C(1, 0.95f, 0.88f),
            AmbientSky: C(0.5f, 0.56f, 0.7f),
            AmbientGround: C(0.42f, 0.45f, 0.55f)),
        Water:
        [
            new WaterZone(StartZ: 760, EndZ: 860, CenterX: -31, Width: 18, Depth: 2),
            new WaterZone(StartZ: 760, EndZ: 860, CenterX: 31, Width: 18, Depth: 2),
        ],
        Obstacles:
        [
            .. Cluster(160, 0, "Box", "Barrel", "TrafficCone"),
            .. Cluster(350, 1, "ChairA", "ChairB", "Ball", "Box"),
            .. Cluster(560, -1, "Tyre", "RoadBlocker", "Drum"),
            .. Cluster(920, 0, "Barrel", "Trash", "Box"),
            .. Cluster(1150, 0.5f, "TrafficCone", "RoadBlocker", "Tyre"),
        ],
        CameraTriggers:
        [
            new CameraTriggerPlacement(Z: 40, TargetDistance: 18, TargetHeight: 8),
            new CameraTriggerPlacement(Z: 300, TargetDistance: 13, TargetHeight: 4),
        ],
        Props:
        [
            new PropPlacement(PropKind.Windmill, 500, -32),
            new PropPlacement(PropKind.Pendulum, 150, -14),
            new PropPlacement(PropKind.Billboard, 420, 24),
            new PropPlacement(PropKind.Tree, 70, 18, 1.3f),
            new PropPlacement(PropKind.Tree, 140, -20, 1.5f),
            new PropPlacement(PropKind.Tree, 260, 22, 1.4f),
            new PropPlacement(PropKind.Tree, 380, -24, 1.6f),
            new PropPlacement(PropKind.Tree, 600, 20, 1.3f),
            new PropPlacement(PropKind.Tree, 720, -26, 1.5f),
            new PropPlacement(PropKind.Tree, 900, 24),
            new PropPlacement(PropKind.Tree, 1100, -22, 1.4f),
            new PropPlacement(PropKind.Tree, -60, 20, 1.6f),
            new PropPlacement(PropKind.Rock, 320, 12),
            new PropPlacement(PropKind.Rock, 980, -14, 1.3f),
        ],
        Theme: LevelThemes.Snow);

    /// <summary>Level 4: concrete docks at sunset, with two pairs of harbour basins flanking the quay.</summary>
    private static LevelDefinition Harbour() => new(
        Name: "Harbour Lights",
        Ramp: new RampShape(PlatformLength: 11, SlopeLength: 95, SlopeAngle: 32, TransitionRadius: 55, LipAngle: 24, LipHeight: 9, Width: 8),
        Terrain: new TerrainShape(Start: 1, Length: 3800, Width: 160, SideRise: 8, CellSize: 10,
        [
            new Hill(Z: 400, X: -50, Radius: 40, Height: 4),
            new Hill(Z: 900, X: 50, Radius: 50, Height: 5),
            new Hill(Z: 1400, X: -45, Radius: 60, Height: 6),
            new Hill(Z: 1750, X: 45, Radius: 50, Height: 5),
        ]),
        Palette: new LevelPalette(
            Grass: C(0.58f, 0.57f, 0.55f),
            GrassStripe: C(0.5f, 0.5f, 0.5f),
            Dirt: C(0.4f, 0.36f, 0.32f),
            Platform: C(0.35f, 0.35f, 0.38f),
            Support: C(0.3f, 0.35f, 0.45f),
            Rail: C(0.95f, 0.75f, 0.1f),
            Water: C(0.12f, 0.35f, 0.55f, 0.88f),
            Marker: C(1, 0.55f, 0.25f)),
        Sky: new SkyLook(
            Top: C(0.25f, 0.22f, 0.5f),
            Horizon: C(1, 0.55f, 0.3f),
            Bottom: C(0.5f, 0.35f, 0.35f),
            Fog: C(0.95f, 0.6f, 0.45f),
            FogStart: 120,
            FogEnd: 1000,
            SunEuler: new Vector3(10, 20, 0),
            SunColor: C(1, 0.6f, 0.35f),
            AmbientSky: C(0.5f, 0.42f, 0.5f),
            AmbientGround: C(0.35f, 0.3f, 0.3f)),
        Water:
        [
            new WaterZone(StartZ: 520, EndZ: 610, CenterX: -36, Width: 28, Depth: 3),
            new WaterZone(StartZ: 520, EndZ: 610, CenterX: 36, Width: 28, Depth: 3),
            new WaterZone(StartZ: 1050, EndZ: 1130, CenterX: -36, Width: 28, Depth: 3),
            new WaterZone(StartZ: 1050, EndZ: 1130, CenterX: 36, Width: 28, Depth: 3),
        ],
        Obstacles:
        [
            .. Cluster(150, 0, "Drum", "Barrel", "Box", "Tyre"),
            .. Cluster(330, 1, "Box", "Drum", "RoadBlocker"),
            .. Cluster(700, -1, "Barrel", "Trash", "TrafficCone"),
            .. Cluster(900, 0, "Box", "Box", "Drum"),
            .. Cluster(1250, 0.5f, "Tyre", "RoadBlocker", "Barrel"),
            .. Cluster(1420, -0.5f, "Trash", "Box"),
        ],
        CameraTriggers:
        [
            new CameraTriggerPlacement(Z: 55, TargetDistance: 17, TargetHeight: 6),
            new CameraTriggerPlacement(Z: 320, TargetDistance: 11, TargetHeight: 3.5f),
        ],
        Props:
        [
            new PropPlacement(PropKind.Windmill, 800, -30),
            new PropPlacement(PropKind.Pendulum, 250, 16),
            new PropPlacement(PropKind.Billboard, 450, -24),
            new PropPlacement(PropKind.Billboard, 960, 24),
            new PropPlacement(PropKind.Rock, 130, 14, 0.6f),
            new PropPlacement(PropKind.Rock, 720, -14, 0.6f),
            new PropPlacement(PropKind.Rock, 1200, 14, 0.6f),
            new PropPlacement(PropKind.Tree, 60, -20),
            new PropPlacement(PropKind.Tree, 1300, 20),
        ],
        Theme: LevelThemes.Harbour);

    /// <summary>Level 5: a red rock canyon in the afternoon, mesas on both sides and pools along the canyon floor, passed twice.</summary>
    private static LevelDefinition Canyon() => new(
        Name: "Red Canyon",
        Ramp: new RampShape(PlatformLength: 11, SlopeLength: 98, SlopeAngle: 33, TransitionRadius: 55, LipAngle: 25, LipHeight: 9, Width: 8),
        Terrain: new TerrainShape(Start: 1, Length: 3800, Width: 140, SideRise: 40, CellSize: 10,
        [
            new Hill(Z: 250, X: 55, Radius: 35, Height: 20),
            new Hill(Z: 600, X: -55, Radius: 40, Height: 22),
            new Hill(Z: 900, X: 50, Radius: 35, Height: 18),
            new Hill(Z: 1100, X: 0, Radius: 60, Height: 5),
            new Hill(Z: 1300, X: -50, Radius: 45, Height: 24),
            new Hill(Z: 1650, X: 45, Radius: 40, Height: 20),
            new Hill(Z: 1950, X: -50, Radius: 45, Height: 22),
        ]),
        Palette: new LevelPalette(
            Grass: C(0.76f, 0.42f, 0.26f),
            GrassStripe: C(0.7f, 0.38f, 0.23f),
            Dirt: C(0.5f, 0.3f, 0.2f),
            Platform: C(0.55f, 0.45f, 0.38f),
            Support: C(0.42f, 0.28f, 0.18f),
            Rail: C(0.95f, 0.8f, 0.2f),
            Water: C(0.25f, 0.5f, 0.55f, 0.85f),
            Marker: C(1, 0.95f, 0.6f)),
        Sky: new SkyLook(
            Top: C(0.25f, 0.5f, 0.85f),
            Horizon: C(0.95f, 0.8f, 0.62f),
            Bottom: C(0.7f, 0.45f, 0.32f),
            Fog: C(0.92f, 0.74f, 0.58f),
            FogStart: 150,
            FogEnd: 1200,
            SunEuler: new Vector3(45, 60, 0),
            SunColor: C(1, 0.9f, 0.75f),
            AmbientSky: C(0.55f, 0.48f, 0.45f),
            AmbientGround: C(0.45f, 0.3f, 0.22f)),
        Water:
        [
            new WaterZone(StartZ: 700, EndZ: 780, CenterX: -28, Width: 12, Depth: 2.5f),
            new WaterZone(StartZ: 700, EndZ: 780, CenterX: 28, Width: 12, Depth: 2.5f),
            new WaterZone(StartZ: 1450, EndZ: 1520, CenterX: -28, Width: 12, Depth: 2.5f),
            new WaterZone(StartZ: 1450, EndZ: 1520, CenterX: 28, Width: 12, Depth: 2.5f),
        ],
        Obstacles:
        [
            .. Cluster(150, 0, "Tyre", "Barrel", "Drum", "Box"),
            .. Cluster(400, 1, "RoadBlocker", "TrafficCone", "Trash"),
            .. Cluster(580, -1, "Drum", "Barrel"),
            .. Cluster(950, 0, "Box", "Tyre", "Ball", "RoadBlocker"),
            .. Cluster(1250, 0.5f, "Barrel", "Trash"),
            .. Cluster(1600, -0.5f, "TrafficCone", "RoadBlocker", "Drum"),
        ],
        CameraTriggers:
        [
            new CameraTriggerPlacement(Z: 40, TargetDistance: 20, TargetHeight: 8),
            new CameraTriggerPlacement(Z: 350, TargetDistance: 12, TargetHeight: 5),
        ],
        Props:
        [
            new PropPlacement(PropKind.Windmill, 500, 30),
            new PropPlacement(PropKind.Pendulum, 200, -15),
            new PropPlacement(PropKind.Billboard, 820, -22),
            new PropPlacement(PropKind.Rock, 100, 14, 2),
            new PropPlacement(PropKind.Rock, 350, -16, 2.5f),
            new PropPlacement(PropKind.Rock, 650, 18, 1.8f),
            new PropPlacement(PropKind.Rock, 1000, -18, 2.2f),
            new PropPlacement(PropKind.Rock, 1380, 16, 2),
            new PropPlacement(PropKind.Rock, 1800, -16, 2.4f),
            new PropPlacement(PropKind.Tree, 1200, 20),
        ],
        Theme: LevelThemes.Canyon);

    /// <summary>Level 6: a white beach at noon with lagoons of clear water on both sides among the sunbeds.</summary>
    private static LevelDefinition Beach() => new(
        Name: "Sunny Shore",
        Ramp: new RampShape(PlatformLength: 11, SlopeLength: 96, SlopeAngle: 32, TransitionRadius: 55, LipAngle: 24, LipHeight: 9, Width: 8),
        Terrain: new TerrainShape(Start: 1, Length: 3800, Width: 160, SideRise: 6, CellSize: 10,
        [
            new Hill(Z: 300, X: 45, Radius: 50, Height: 5),
            new Hill(Z: 800, X: -50, Radius: 60, Height: 6),
            new Hill(Z: 1500, X: 40, Radius: 70, Height: 6),
            new Hill(Z: 2100, X: -40, Radius: 60, Height: 5),
        ]),
        Palette: new LevelPalette(
            Grass: C(0.86f, 0.75f, 0.53f),
            GrassStripe: C(0.82f, 0.7f, 0.48f),
            Dirt: C(0.72f, 0.62f, 0.45f),
            Platform: C(0.95f, 0.95f, 0.92f),
            Support: C(0.2f, 0.55f, 0.75f),
            Rail: C(1, 0.45f, 0.35f),
            Water: C(0.1f, 0.7f, 0.78f, 0.82f),
            Marker: C(1, 0.3f, 0.45f)),
        Sky: new SkyLook(
            Top: C(0.15f, 0.5f, 0.92f),
            Horizon: C(0.75f, 0.92f, 1),
            Bottom: C(0.6f, 0.8f, 0.85f),
            Fog: C(0.8f, 0.92f, 0.98f),
            FogStart: 180,
            FogEnd: 1300,
            SunEuler: new Vector3(68, 10, 0),
            SunColor: C(1, 0.98f, 0.9f),
            AmbientSky: C(0.58f, 0.62f, 0.7f),
            AmbientGround: C(0.5f, 0.45f, 0.35f)),
        Water:
        [
            new WaterZone(StartZ: 600, EndZ: 700, CenterX: -36, Width: 28, Depth: 2.5f),
            new WaterZone(StartZ: 600, EndZ: 700, CenterX: 36, Width: 28, Depth: 2.5f),
            new WaterZone(StartZ: 1200, EndZ: 1320, CenterX: -36, Width: 28, Depth: 2.5f),
            new WaterZone(StartZ: 1200, EndZ: 1320, CenterX: 36, Width: 28, Depth: 2.5f),
            new WaterZone(StartZ: 1700, EndZ: 1780, CenterX: -36, Width: 28, Depth: 2.5f),
            new WaterZone(StartZ: 1700, EndZ: 1780, CenterX: 36, Width: 28, Depth: 2.5f),
        ],
        Obstacles:
        [
            .. Cluster(150, 0, "Ball", "ChairA", "ChairB", "Trash"),
            .. Cluster(400, 1, "Ball", "Box", "ChairA"),
            .. Cluster(520, -1, "Barrel", "Trash"),
            .. Cluster(900, 0, "ChairB", "Ball", "TrafficCone"),
            .. Cluster(1050, 0.5f, "Box", "Tyre"),
            .. Cluster(1450, -0.5f, "ChairA", "ChairB", "Ball"),
            .. Cluster(1850, 0, "Barrel", "RoadBlocker", "Trash"),
        ],
        CameraTriggers:
        [
            new CameraTriggerPlacement(Z: 50, TargetDistance: 16, TargetHeight: 6),
            new CameraTriggerPlacement(Z: 400, TargetDistance: 11, TargetHeight: 4),
        ],
        Props:
        [
            new PropPlacement(PropKind.Windmill, 1000, -30),
            new PropPlacement(PropKind.Pendulum, 120, 15),
            new PropPlacement(PropKind.Billboard, 350, -22),
            new PropPlacement(PropKind.Billboard, 1600, 22),
            new PropPlacement(PropKind.Tree, 60, 18),
            new PropPlacement(PropKind.Tree, 240, -20),
            new PropPlacement(PropKind.Tree, 480, 22),
            new PropPlacement(PropKind.Tree, 850, -22),
            new PropPlacement(PropKind.Tree, 1100, 24),
            new PropPlacement(PropKind.Tree, 1400, -20),
            new PropPlacement(PropKind.Tree, 1900, 20),
            new PropPlacement(PropKind.Rock, 760, 16),
        ],
        Theme: LevelThemes.Beach);

    /// <summary>Level 7: a pine forest at dusk with still lakes beside the run.</summary>
    private static LevelDefinition Forest() => new(
        Name: "Pine Hollow",
        Ramp: new RampShape(PlatformLength: 11, SlopeLength: 95, SlopeAngle: 32, TransitionRadius: 55, LipAngle: 24, LipHeight: 9, Width: 8),
        Terrain: new TerrainShape(Start: 1, Length: 3800, Width: 160, SideRise: 16, CellSize: 10,
        [
            new Hill(Z: 250, X: -45, Radius: 60, Height: 10),
            new Hill(Z: 600, X: 50, Radius: 70, Height: 12),
            new Hill(Z: 1000, X: -40, Radius: 80, Height: 14),
            new Hill(Z: 1400, X: 45, Radius: 70, Height: 10),
            new Hill(Z: 1900, X: -35, Radius: 90, Height: 12),
            new Hill(Z: 2200, X: 30, Radius: 60, Height: 8),
            new Hill(Z: 2500, X: -40, Radius: 70, Height: 10),
        ]),
        Palette: new LevelPalette(
            Grass: C(0.22f, 0.42f, 0.2f),
            GrassStripe: C(0.19f, 0.37f, 0.18f),
            Dirt: C(0.36f, 0.27f, 0.18f),
            Platform: C(0.45f, 0.38f, 0.3f),
            Support: C(0.38f, 0.25f, 0.14f),
            Rail: C(0.9f, 0.55f, 0.15f),
            Water: C(0.18f, 0.35f, 0.45f, 0.85f),
            Marker: C(1, 0.8f, 0.35f)),
        Sky: new SkyLook(
            Top: C(0.18f, 0.2f, 0.42f),
            Horizon: C(0.95f, 0.6f, 0.42f),
            Bottom: C(0.3f, 0.3f, 0.28f),
            Fog: C(0.6f, 0.48f, 0.45f),
            FogStart: 100,
            FogEnd: 900,
            SunEuler: new Vector3(12, -110, 0),
            SunColor: C(1, 0.7f, 0.45f),
            AmbientSky: C(0.42f, 0.4f, 0.5f),
            AmbientGround: C(0.25f, 0.26f, 0.2f)),
        Water:
        [
            new WaterZone(StartZ: 480, EndZ: 560, CenterX: -32, Width: 20, Depth: 2.5f),
            new WaterZone(StartZ: 1150, EndZ: 1260, CenterX: -32, Width: 20, Depth: 2.5f),
            new WaterZone(StartZ: 1150, EndZ: 1260, CenterX: 32, Width: 20, Depth: 2.5f),
            new WaterZone(StartZ: 1750, EndZ: 1830, CenterX: 32, Width: 20, Depth: 2.5f),
        ],
        Obstacles:
        [
            .. Cluster(150, 0, "Box", "Tyre", "Barrel"),
            .. Cluster(330, 1, "ChairA", "ChairB", "Trash"),
            .. Cluster(700, -1, "Drum", "Box", "Ball"),
            .. Cluster(950, 0, "RoadBlocker", "Tyre"),
            .. Cluster(1400, 0.5f, "Barrel", "Box", "TrafficCone"),
            .. Cluster(1600, -0.5f, "Trash", "Drum"),
            .. Cluster(2050, 0, "Tyre", "RoadBlocker", "Box"),
        ],
        CameraTriggers:
        [
            new CameraTriggerPlacement(Z: 45, TargetDistance: 18, TargetHeight: 7),
            new CameraTriggerPlacement(Z: 280, TargetDistance: 12, TargetHeight: 4.5f),
        ],
        Props:
        [
            new PropPlacement(PropKind.Windmill, 850, 28),
            new PropPlacement(PropKind.Pendulum, 160, -15),
            new PropPlacement(PropKind.Billboard, 400, 22),
            new PropPlacement(PropKind.Tree, 40, 16, 1.4f),
            new PropPlacement(PropKind.Tree, 80, -18, 1.6f),
            new PropPlacement(PropKind.Tree, 120, 20, 1.5f),
            new PropPlacement(PropKind.Tree, 200, -22, 1.8f),
            new PropPlacement(PropKind.Tree, 300, 24, 1.6f),
            new PropPlacement(PropKind.Tree, 380, -20, 1.5f),
            new PropPlacement(PropKind.Tree, 640, -22, 1.7f),
            new PropPlacement(PropKind.Tree, 760, 20, 1.6f),
            new PropPlacement(PropKind.Tree, 1050, 24, 1.5f),
            new PropPlacement(PropKind.Tree, 1320, -24, 1.8f),
            new PropPlacement(PropKind.Tree, 1500, 22, 1.6f),
            new PropPlacement(PropKind.Tree, 1700, -26, 1.5f),
            new PropPlacement(PropKind.Tree, 2000, 22, 1.7f),
            new PropPlacement(PropKind.Tree, 2300, -22, 1.5f),
            new PropPlacement(PropKind.Rock, 900, -14, 1.2f),
        ],
        Theme: LevelThemes.Forest);

    /// <summary>Level 8: a steel yard under an overcast sky, slag heaps, cooling ponds on both sides and a wrecking ball.</summary>
    private static LevelDefinition Industrial() => new(
        Name: "Steel Yard",
        Ramp: new RampShape(PlatformLength: 11, SlopeLength: 94, SlopeAngle: 31, TransitionRadius: 55, LipAngle: 24, LipHeight: 9, Width: 8),
        Terrain: new TerrainShape(Start: 1, Length: 3800, Width: 160, SideRise: 12, CellSize: 10,
        [
            new Hill(Z: 300, X: 50, Radius: 40, Height: 12),
            new Hill(Z: 700, X: -50, Radius: 45, Height: 14),
            new Hill(Z: 1200, X: 50, Radius: 50, Height: 15),
            new Hill(Z: 1500, X: 0, Radius: 80, Height: 3),
            new Hill(Z: 1700, X: -45, Radius: 50, Height: 12),
            new Hill(Z: 2200, X: 48, Radius: 45, Height: 14),
            new Hill(Z: 2700, X: -45, Radius: 50, Height: 12),
        ]),
        Palette: new LevelPalette(
            Grass: C(0.45f, 0.44f, 0.42f),
            GrassStripe: C(0.4f, 0.39f, 0.38f),
            Dirt: C(0.42f, 0.3f, 0.2f),
            Platform: C(0.3f, 0.3f, 0.32f),
            Support: C(0.7f, 0.35f, 0.15f),
            Rail: C(1, 0.8f, 0),
            Water: C(0.35f, 0.5f, 0.3f, 0.85f),
            Marker: C(1, 0.85f, 0)),
        Sky: new SkyLook(
            Top: C(0.42f, 0.45f, 0.5f),
            Horizon: C(0.72f, 0.72f, 0.7f),
            Bottom: C(0.5f, 0.5f, 0.48f),
            Fog: C(0.68f, 0.68f, 0.66f),
            FogStart: 90,
            FogEnd: 800,
            SunEuler: new Vector3(38, 140, 0),
            SunColor: C(0.95f, 0.92f, 0.85f),
            AmbientSky: C(0.55f, 0.55f, 0.58f),
            AmbientGround: C(0.38f, 0.36f, 0.33f)),
        Water:
        [
            new WaterZone(StartZ: 550, EndZ: 630, CenterX: -32, Width: 20, Depth: 2.5f),
            new WaterZone(StartZ: 550, EndZ: 630, CenterX: 32, Width: 20, Depth: 2.5f),
            new WaterZone(StartZ: 1300, EndZ: 1400, CenterX: -32, Width: 20, Depth: 3),
            new WaterZone(StartZ: 1300, EndZ: 1400, CenterX: 32, Width: 20, Depth: 3),
            new WaterZone(StartZ: 2000, EndZ: 2080, CenterX: -32, Width: 20, Depth: 2.5f),
            new WaterZone(StartZ: 2000, EndZ: 2080, CenterX: 32, Width: 20, Depth: 2.5f),
        ],
        Obstacles:
        [
            .. Cluster(150, 0, "Drum", "Barrel", "Tyre", "RoadBlocker"),
            .. Cluster(400, 1, "Box", "Drum", "Trash"),
            .. Cluster(800, -1, "Tyre", "Tyre", "Barrel"),
            .. Cluster(1100, 0, "RoadBlocker", "TrafficCone", "Drum"),
            .. Cluster(1600, 0.5f, "Box", "Barrel"),
            .. Cluster(1850, -0.5f, "Trash", "Tyre", "Drum"),
            .. Cluster(2300, 0, "RoadBlocker", "Box", "Barrel"),
        ],
        CameraTriggers:
        [
            new CameraTriggerPlacement(Z: 50, TargetDistance: 19, TargetHeight: 7.5f),
            new CameraTriggerPlacement(Z: 330, TargetDistance: 12, TargetHeight: 4),
        ],
        Props:
        [
            new PropPlacement(PropKind.Windmill, 1000, -30),
            new PropPlacement(PropKind.Pendulum, 220, 16),
            new PropPlacement(PropKind.Pendulum, 1500, -16),
            new PropPlacement(PropKind.Billboard, 480, -22),
            new PropPlacement(PropKind.Billboard, 1750, 24),
            new PropPlacement(PropKind.Rock, 900, 14, 1.5f),
            new PropPlacement(PropKind.Rock, 1900, -14, 1.5f),
            new PropPlacement(PropKind.Tree, 100, -20),
        ],
        Theme: LevelThemes.Industrial);

    /// <summary>Level 9: a grey cratered plain at night under a bright moonlight, with glowing coolant pools on both sides.</summary>
    private static LevelDefinition Moon() => new(
        Name: "Silver Crater",
        Ramp: new RampShape(PlatformLength: 11, SlopeLength: 96, SlopeAngle: 32, TransitionRadius: 55, LipAngle: 24, LipHeight: 9, Width: 8),
        Terrain: new TerrainShape(Start: 1, Length: 3800, Width: 160, SideRise: 14, CellSize: 10,
        [
            new Hill(Z: 500, X: 45, Radius: 60, Height: -6),
            new Hill(Z: 800, X: 0, Radius: 70, Height: 4),
            new Hill(Z: 1100, X: -45, Radius: 70, Height: -7),
            new Hill(Z: 1600, X: 40, Radius: 60, Height: 6),
            new Hill(Z: 2100, X: -40, Radius: 80, Height: -8),
            new Hill(Z: 2600, X: 35, Radius: 60, Height: 7),
            new Hill(Z: 2950, X: -40, Radius: 70, Height: -6),
        ]),
        Palette: new LevelPalette(
            Grass: C(0.55f, 0.56f, 0.6f),
            GrassStripe: C(0.5f, 0.51f, 0.55f),
            Dirt: C(0.35f, 0.36f, 0.4f),
            Platform: C(0.6f, 0.62f, 0.66f),
            Support: C(0.75f, 0.77f, 0.8f),
            Rail: C(0.2f, 0.9f, 0.95f),
            Water: C(0.3f, 0.9f, 0.7f, 0.8f),
            Marker: C(0.4f, 1, 0.9f)),
        Sky: new SkyLook(
            Top: C(0.02f, 0.03f, 0.08f),
            Horizon: C(0.12f, 0.14f, 0.25f),
            Bottom: C(0.1f, 0.1f, 0.14f),
            Fog: C(0.1f, 0.12f, 0.2f),
            FogStart: 200,
            FogEnd: 1500,
            SunEuler: new Vector3(40, -30, 0),
            SunColor: C(0.8f, 0.85f, 1),
            AmbientSky: C(0.35f, 0.38f, 0.5f),
            AmbientGround: C(0.25f, 0.25f, 0.3f)),
        Water:
        [
            new WaterZone(StartZ: 900, EndZ: 980, CenterX: -32, Width: 20, Depth: 2.5f),
            new WaterZone(StartZ: 900, EndZ: 980, CenterX: 32, Width: 20, Depth: 2.5f),
            new WaterZone(StartZ: 1800, EndZ: 1900, CenterX: -32, Width: 20, Depth: 3),
            new WaterZone(StartZ: 1800, EndZ: 1900, CenterX: 32, Width: 20, Depth: 3),
            new WaterZone(StartZ: 2400, EndZ: 2470, CenterX: -32, Width: 20, Depth: 2.5f),
            new WaterZone(StartZ: 2400, EndZ: 2470, CenterX: 32, Width: 20, Depth: 2.5f),
        ],
        Obstacles:
        [
            .. Cluster(150, 0, "Box", "Drum", "Barrel"),
            .. Cluster(400, 1, "Tyre", "Box", "Ball"),
            .. Cluster(700, -1, "RoadBlocker", "Drum"),
            .. Cluster(1050, 0, "Barrel", "Box", "Trash"),
            .. Cluster(1400, 0.5f, "TrafficCone", "Drum"),
            .. Cluster(1650, -0.5f, "Box", "Tyre"),
            .. Cluster(2000, 0, "Barrel", "RoadBlocker"),
            .. Cluster(2300, 1, "Drum", "Box"),
            .. Cluster(2600, -1, "Trash", "Ball", "TrafficCone"),
        ],
        CameraTriggers:
        [
            new CameraTriggerPlacement(Z: 40, TargetDistance: 20, TargetHeight: 8),
            new CameraTriggerPlacement(Z: 380, TargetDistance: 13, TargetHeight: 5),
        ],
        Props:
        [
            new PropPlacement(PropKind.Windmill, 1300, -30, 0.9f),
            new PropPlacement(PropKind.Pendulum, 250, 15),
            new PropPlacement(PropKind.Billboard, 600, -24),
            new PropPlacement(PropKind.Billboard, 2200, 24),
            new PropPlacement(PropKind.Rock, 100, 12, 1.5f),
            new PropPlacement(PropKind.Rock, 300, -15, 2),
            new PropPlacement(PropKind.Rock, 750, 18, 1.3f),
            new PropPlacement(PropKind.Rock, 1200, -16, 2.5f),
            new PropPlacement(PropKind.Rock, 1500, 14, 1.8f),
            new PropPlacement(PropKind.Rock, 2050, 16, 1.6f),
            new PropPlacement(PropKind.Rock, 2500, -14, 2),
        ],
        Theme: LevelThemes.Moon);

    /// <summary>Level 10: a floodlit stadium at night, stands on both sides and fountain pools at the pitch's edges.</summary>
    private static LevelDefinition Stadium() => new(
        Name: "Grand Stadium",
        Ramp: new RampShape(PlatformLength: 11, SlopeLength: 97, SlopeAngle: 32, TransitionRadius: 55, LipAngle: 24, LipHeight: 9, Width: 8),
        Terrain: new TerrainShape(Start: 1, Length: 3800, Width: 150, SideRise: 30, CellSize: 10,
        [
            new Hill(Z: 700, X: 0, Radius: 80, Height: 3),
            new Hill(Z: 1200, X: 50, Radius: 50, Height: 8),
            new Hill(Z: 1900, X: 0, Radius: 90, Height: 4),
            new Hill(Z: 2000, X: -50, Radius: 50, Height: 8),
            new Hill(Z: 2400, X: 0, Radius: 80, Height: 3),
            new Hill(Z: 3100, X: 45, Radius: 60, Height: 8),
        ]),
        Palette: new LevelPalette(
            Grass: C(0.25f, 0.6f, 0.25f),
            GrassStripe: C(0.2f, 0.52f, 0.2f),
            Dirt: C(0.55f, 0.35f, 0.25f),
            Platform: C(0.85f, 0.85f, 0.9f),
            Support: C(0.75f, 0.1f, 0.15f),
            Rail: C(1, 1, 1),
            Water: C(0.3f, 0.6f, 1, 0.85f),
            Marker: C(1, 0.95f, 0.3f)),
        Sky: new SkyLook(
            Top: C(0.04f, 0.05f, 0.14f),
            Horizon: C(0.22f, 0.2f, 0.38f),
            Bottom: C(0.12f, 0.14f, 0.16f),
            Fog: C(0.2f, 0.2f, 0.32f),
            FogStart: 250,
            FogEnd: 1600,
            SunEuler: new Vector3(60, 170, 0),
            SunColor: C(1, 0.98f, 0.92f),
            AmbientSky: C(0.45f, 0.47f, 0.55f),
            AmbientGround: C(0.3f, 0.35f, 0.3f)),
        Water:
        [
            new WaterZone(StartZ: 800, EndZ: 870, CenterX: -30, Width: 16, Depth: 2),
            new WaterZone(StartZ: 800, EndZ: 870, CenterX: 30, Width: 16, Depth: 2),
            new WaterZone(StartZ: 1500, EndZ: 1560, CenterX: -30, Width: 16, Depth: 2.5f),
            new WaterZone(StartZ: 2200, EndZ: 2290, CenterX: -30, Width: 16, Depth: 2.5f),
            new WaterZone(StartZ: 2200, EndZ: 2290, CenterX: 30, Width: 16, Depth: 2.5f),
            new WaterZone(StartZ: 2700, EndZ: 2760, CenterX: -30, Width: 16, Depth: 2),
            new WaterZone(StartZ: 2700, EndZ: 2760, CenterX: 30, Width: 16, Depth: 2),
        ],
        Obstacles:
        [
            .. Cluster(150, 0, "Ball", "TrafficCone", "Box", "ChairA"),
            .. Cluster(400, 1, "ChairB", "Ball", "Trash"),
            .. Cluster(650, -1, "RoadBlocker", "TrafficCone"),
            .. Cluster(1000, 0, "Ball", "ChairA", "ChairB"),
            .. Cluster(1300, 0.5f, "Barrel", "Box"),
            .. Cluster(1700, -0.5f, "Tyre", "TrafficCone", "Ball"),
            .. Cluster(2000, 0, "Trash", "Drum"),
            .. Cluster(2450, 1, "RoadBlocker", "Box", "Ball"),
            .. Cluster(2850, -1, "ChairA", "ChairB", "TrafficCone", "Trash"),
        ],
        CameraTriggers:
        [
            new CameraTriggerPlacement(Z: 55, TargetDistance: 18, TargetHeight: 7),
            new CameraTriggerPlacement(Z: 420, TargetDistance: 11, TargetHeight: 4),
        ],
        Props:
        [
            new PropPlacement(PropKind.Windmill, 1400, 30),
            new PropPlacement(PropKind.Pendulum, 300, -15),
            new PropPlacement(PropKind.Billboard, 200, 22),
            new PropPlacement(PropKind.Billboard, 600, -22),
            new PropPlacement(PropKind.Billboard, 1100, 22),
            new PropPlacement(PropKind.Billboard, 1800, -22),
            new PropPlacement(PropKind.Billboard, 2500, 22),
            new PropPlacement(PropKind.Billboard, 2950, -22),
            new PropPlacement(PropKind.Tree, 80, -18),
        ],
        Theme: LevelThemes.Stadium);
}
