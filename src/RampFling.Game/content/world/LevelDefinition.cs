using System.Numerics;
using RampFling.Engine.Rendering;

/// <summary>
/// The ramp's side profile, from the flat spawn platform at the top to the lip. Angles in degrees; the lip
/// sits <see cref="LipHeight"/> above the landing ground, straight above the level's origin.
/// </summary>
public sealed record RampShape(
    float PlatformLength,
    float SlopeLength,
    float SlopeAngle,
    float TransitionRadius,
    float LipAngle,
    float LipHeight,
    float Width);

/// <summary>A round hill (or hollow, with a negative height) of the landing ground.</summary>
public sealed record Hill(float Z, float X, float Radius, float Height);

/// <summary>
/// The landing ground beyond the lip: from <see cref="Start"/> to <see cref="Length"/> metres along the
/// level, <see cref="Width"/> wide, rising by <see cref="SideRise"/> towards both edges so bodies stay on it.
/// </summary>
public sealed record TerrainShape(float Start, float Length, float Width, float SideRise, float CellSize, IReadOnlyList<Hill> Hills);

/// <summary>A pond in the landing ground: the ground dips under it and its surface is the "Water" collider.</summary>
public sealed record WaterZone(float StartZ, float EndZ, float CenterX, float Width, float Depth);

public sealed record ObstaclePlacement(string Kind, float Z, float X, float Yaw = 0);

public sealed record CameraTriggerPlacement(float Z, float TargetDistance, float TargetHeight);

/// <summary>
/// Scenery beside the landing line. A level's placements name the generic kinds (a tree, a rock, a spinning
/// and a swinging prop); its <see cref="LevelTheme"/> says what they become and strews its own kinds about.
/// </summary>
public enum PropKind
{
    Windmill,
    Pendulum,
    Tree,
    Rock,
    Billboard,

    // Spinning and swinging props a theme puts in place of the windmill and the pendulum.
    WindPump,
    WindTurbine,
    RadarDish,
    WreckingBall,
    TyreSwing,

    RoundTree,
    Bush,
    Barn,
    HayBale,
    Fence,
    PicketFence,
    House,
    Mailbox,
    Hedge,
    Cactus,
    Mesa,
    RedMesa,
    BleachedRock,
    RedBoulder,
    MoonRock,
    MossyRock,
    SnowyPine,
    DarkPine,
    Snowman,
    IceBlock,
    Crane,
    Container,
    Bollard,
    Boat,
    Buoy,
    LampPost,
    RockArch,
    Palm,
    Umbrella,
    LifeguardTower,
    Log,
    Mushroom,
    Chimney,
    Tank,
    Pipe,
    Gantry,
    Crater,
    Antenna,
    GlowLamp,
    Stand,
    Floodlight,
    Goal,
}

public sealed record PropPlacement(PropKind Kind, float Z, float X, float Scale = 1);

public sealed record LevelPalette(
    Color Grass,
    Color GrassStripe,
    Color Dirt,
    Color Platform,
    Color Support,
    Color Rail,
    Color Water,
    Color Marker);

public sealed record SkyLook(
    Color Top,
    Color Horizon,
    Color Bottom,
    Color Fog,
    float FogStart,
    float FogEnd,
    Vector3 SunEuler,
    Color SunColor,
    Color AmbientSky,
    Color AmbientGround);

/// <summary>Everything that makes one level, as data, but its finish (the level's target distance); <see cref="LevelBuilder"/> turns it into objects.</summary>
public sealed record LevelDefinition(
    string Name,
    RampShape Ramp,
    TerrainShape Terrain,
    LevelPalette Palette,
    SkyLook Sky,
    IReadOnlyList<WaterZone> Water,
    IReadOnlyList<ObstaclePlacement> Obstacles,
    IReadOnlyList<CameraTriggerPlacement> CameraTriggers,
    IReadOnlyList<PropPlacement> Props,
    float MarkerSpacing = 100,
    LevelTheme? Theme = null);
