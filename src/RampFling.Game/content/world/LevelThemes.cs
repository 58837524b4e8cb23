using RampFling.Engine.Rendering;

/// <summary>Which way a strewn prop turns: its front to the landing line, any way, or along the line (ahead or back at the ramp).</summary>
public enum PropFacing
{
    Line,
    Any,
    Ahead,
    Back,
}

/// <summary>
/// One kind of scenery strewn along both sides of the landing line: about one every <see cref="Spacing"/>
/// metres on each side (<see cref="Jitter"/> 0 makes a regular row), <see cref="Near"/> to <see cref="Far"/>
/// metres from the centre line, between <see cref="From"/> and <see cref="To"/> metres from the lip.
/// <see cref="Tints"/>, when given, colour each copy with one of them.
/// </summary>
public sealed record PropScatter(
    PropKind Kind,
    float Spacing,
    float Near,
    float Far,
    float MinScale = 1,
    float MaxScale = 1,
    PropFacing Facing = PropFacing.Line,
    float Jitter = 1,
    IReadOnlyList<Color>? Tints = null,
    float From = -140,
    float To = float.MaxValue);

/// <summary>
/// What makes a level's scenery its own: what its placed trees, rocks, spinning and swinging props become,
/// and the props strewn along its landing line.
/// </summary>
public sealed record LevelTheme(
    string Name,
    PropKind Tree,
    PropKind Rock,
    PropKind Spinner,
    PropKind Swinger,
    IReadOnlyList<PropScatter> Scatter)
{
    /// <summary>The look of a level that names no theme: the generic props as they are, nothing strewn.</summary>
    public static LevelTheme Plain { get; } = new("Plain", PropKind.Tree, PropKind.Rock, PropKind.Windmill, PropKind.Pendulum, []);

    /// <summary>The kind a level's placement stands for under this theme.</summary>
    public PropKind Resolve(PropKind kind) => kind switch
    {
        PropKind.Tree => Tree,
        PropKind.Rock => Rock,
        PropKind.Windmill => Spinner,
        PropKind.Pendulum => Swinger,
        _ => kind,
    };
}

/// <summary>The themes of the eleven levels. Distances are metres: along the level from the lip, across from its centre line.</summary>
public static class LevelThemes
{
    private static Color C(float r, float g, float b) => new(r, g, b);

    private static readonly Color[] HouseTints = [C(1, 1, 1), C(1, 0.92f, 0.8f), C(0.85f, 0.93f, 1), C(1, 0.85f, 0.85f), C(0.9f, 1, 0.88f)];
    private static readonly Color[] ContainerTints = [C(0.8f, 0.2f, 0.15f), C(0.15f, 0.35f, 0.7f), C(0.2f, 0.55f, 0.3f), C(0.95f, 0.55f, 0.12f), C(0.85f, 0.85f, 0.82f)];
    private static readonly Color[] UmbrellaTints = [C(1, 0.3f, 0.3f), C(1, 0.85f, 0.2f), C(0.3f, 0.6f, 1), C(1, 0.55f, 0.8f), C(0.4f, 0.9f, 0.5f)];

    /// <summary>Green Valley: farmland on a fresh morning.</summary>
    public static LevelTheme Farmland { get; } = new("Farmland", PropKind.RoundTree, PropKind.Rock, PropKind.Windmill, PropKind.Pendulum,
    [
        new(PropKind.Barn, 230, 26, 40, Facing: PropFacing.Line),
        new(PropKind.Fence, 30, 17, 17.5f, Jitter: 0.3f),
        new(PropKind.HayBale, 60, 13, 32, Facing: PropFacing.Any),
        new(PropKind.RoundTree, 45, 20, 50, 0.8f, 1.4f, PropFacing.Any),
        new(PropKind.Bush, 35, 13, 35, 0.7f, 1.3f, PropFacing.Any),
    ]);

    /// <summary>Maple Street: houses with picket fences, mailboxes and round trees.</summary>
    public static LevelTheme Suburb { get; } = new("Suburb", PropKind.RoundTree, PropKind.Rock, PropKind.Windmill, PropKind.TyreSwing,
    [
        new(PropKind.House, 34, 27, 29, Jitter: 0.25f, Tints: HouseTints),
        new(PropKind.PicketFence, 26, 17.5f, 18, Jitter: 0.3f),
        new(PropKind.Mailbox, 34, 12.5f, 13, Jitter: 0.25f),
        new(PropKind.Hedge, 70, 20, 21),
        new(PropKind.RoundTree, 40, 22, 50, 0.8f, 1.3f, PropFacing.Any),
        new(PropKind.LampPost, 60, 12.5f, 13, Jitter: 0),
    ]);

    /// <summary>Dune Sea: cacti, bleached rocks and far mesas.</summary>
    public static LevelTheme Desert { get; } = new("Desert", PropKind.Cactus, PropKind.BleachedRock, PropKind.WindPump, PropKind.Pendulum,
    [
        new(PropKind.Cactus, 28, 13, 45, 0.8f, 1.5f, PropFacing.Any),
        new(PropKind.BleachedRock, 45, 13, 50, 0.6f, 1.8f, PropFacing.Any),
        new(PropKind.Mesa, 240, 52, 58, 0.8f, 1.3f, PropFacing.Any),
    ]);

    /// <summary>Frostpeak: snowy pines, snowmen and blocks of ice.</summary>
    public static LevelTheme Snow { get; } = new("Snow", PropKind.SnowyPine, PropKind.IceBlock, PropKind.WindTurbine, PropKind.Pendulum,
    [
        new(PropKind.SnowyPine, 20, 15, 55, 1, 1.8f, PropFacing.Any),
        new(PropKind.Snowman, 110, 13, 20),
        new(PropKind.IceBlock, 65, 13, 40, 0.7f, 1.5f, PropFacing.Any),
    ]);

    /// <summary>Harbour Lights at sunset: cranes, stacked containers, bollards, lit lamp posts and boats moored in the basins.</summary>
    public static LevelTheme Harbour { get; } = new("Harbour", PropKind.RoundTree, PropKind.Bollard, PropKind.WindTurbine, PropKind.WreckingBall,
    [
        new(PropKind.Crane, 190, 32, 36),
        new(PropKind.Container, 34, 19, 30, Facing: PropFacing.Ahead, Jitter: 0.5f, Tints: ContainerTints),
        new(PropKind.Bollard, 24, 12, 12.5f, Jitter: 0.2f),
        new(PropKind.LampPost, 40, 12.5f, 13, Jitter: 0),
        new(PropKind.Boat, 28, 18, 45, Facing: PropFacing.Any),
        new(PropKind.Buoy, 40, 13, 40, Facing: PropFacing.Any),
    ]);

    /// <summary>Red Canyon: rock arches, red mesas and boulders.</summary>
    public static LevelTheme Canyon { get; } = new("Canyon", PropKind.Cactus, PropKind.RedBoulder, PropKind.WindPump, PropKind.Pendulum,
    [
        new(PropKind.RockArch, 260, 36, 40, Facing: PropFacing.Ahead, Jitter: 0.4f),
        new(PropKind.RedMesa, 200, 44, 50, 0.7f, 1.1f, PropFacing.Any),
        new(PropKind.RedBoulder, 35, 13, 45, 0.8f, 2.2f, PropFacing.Any),
        new(PropKind.Cactus, 90, 14, 40, 0.8f, 1.2f, PropFacing.Any),
    ]);

    /// <summary>Sunny Shore: palms, umbrellas, lifeguard towers and buoys.</summary>
    public static LevelTheme Beach { get; } = new("Beach", PropKind.Palm, PropKind.BleachedRock, PropKind.Windmill, PropKind.Pendulum,
    [
        new(PropKind.Palm, 28, 14, 45, 0.9f, 1.4f, PropFacing.Any),
        new(PropKind.Umbrella, 20, 12.5f, 26, Facing: PropFacing.Any, Tints: UmbrellaTints),
        new(PropKind.LifeguardTower, 220, 15, 17),
        new(PropKind.Buoy, 30, 13, 40, Facing: PropFacing.Any),
    ]);

    /// <summary>Pine Hollow at dusk: dark pines, fallen logs, mushrooms and lit lanterns.</summary>
    public static LevelTheme Forest { get; } = new("Forest", PropKind.DarkPine, PropKind.MossyRock, PropKind.Windmill, PropKind.TyreSwing,
    [
        new(PropKind.DarkPine, 13, 15, 58, 1.1f, 2, PropFacing.Any),
        new(PropKind.Log, 55, 14, 30, Facing: PropFacing.Any),
        new(PropKind.Mushroom, 30, 12.5f, 25, 0.8f, 1.6f, PropFacing.Any),
        new(PropKind.LampPost, 70, 12.5f, 13, Jitter: 0),
    ]);

    /// <summary>Steel Yard: chimneys, tanks, pipe racks, gantries and containers.</summary>
    public static LevelTheme Industrial { get; } = new("Industrial", PropKind.RoundTree, PropKind.Rock, PropKind.WindTurbine, PropKind.WreckingBall,
    [
        new(PropKind.Chimney, 170, 38, 50),
        new(PropKind.Tank, 100, 25, 36, Facing: PropFacing.Any),
        new(PropKind.Pipe, 60, 19, 20, Jitter: 0.3f),
        new(PropKind.Gantry, 240, 27, 29),
        new(PropKind.Container, 55, 22, 45, Facing: PropFacing.Ahead, Jitter: 0.5f, Tints: ContainerTints),
        new(PropKind.LampPost, 55, 12.5f, 13, Jitter: 0),
    ]);

    /// <summary>Silver Crater at night: craters, antennas, glowing lamps and grey rocks.</summary>
    public static LevelTheme Moon { get; } = new("Moon", PropKind.MoonRock, PropKind.MoonRock, PropKind.RadarDish, PropKind.Pendulum,
    [
        new(PropKind.Crater, 55, 19, 50, 0.6f, 1.5f, PropFacing.Any),
        new(PropKind.Antenna, 150, 20, 35),
        new(PropKind.GlowLamp, 32, 12.5f, 13, Jitter: 0),
        new(PropKind.MoonRock, 40, 13, 50, 0.5f, 2, PropFacing.Any),
    ]);

    /// <summary>Grand Stadium under floodlights: stands on both banks, floodlight towers, goals.</summary>
    public static LevelTheme Stadium { get; } = new("Stadium", PropKind.RoundTree, PropKind.Rock, PropKind.Windmill, PropKind.Pendulum,
    [
        new(PropKind.Stand, 38, 46, 46, Jitter: 0, From: -60),
        new(PropKind.Floodlight, 150, 58, 58, Jitter: 0),
        new(PropKind.Goal, 260, 18, 24, Facing: PropFacing.Back),
    ]);
}
