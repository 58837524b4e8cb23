using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>One prop where the level puts it: on the ground at <see cref="At"/>, turned by <see cref="Yaw"/> degrees.</summary>
public readonly record struct ScenicProp(PropKind Kind, Vector3 At, float Yaw, float Scale, Color Tint, float Radius);

/// <summary>
/// A level's scenery: its own placements under its theme, and the theme's props strewn beside the landing
/// line, clear of the ramp, the line itself and the ponds (boats and buoys go in them). Still props are merged
/// into a few meshes per stretch of the level, so a level of hundreds of props draws in a few dozen calls;
/// the spinning and swinging props and the billboard stay objects of their own. Nothing of it collides.
/// </summary>
public static class LevelScenery
{
    /// <summary>How far from the centre line a strewn prop's edge stays: beyond the distance markers and the finish arch.</summary>
    public const float Clearance = 11f;

    /// <summary>Metres of one side of the level merged into one mesh: short enough that culling skips what is behind the camera.</summary>
    private const float StretchLength = 120f;

    public static List<ScenicProp> Plan(LevelDefinition def, LevelTerrain terrain)
    {
        ArgumentNullException.ThrowIfNull(def);
        ArgumentNullException.ThrowIfNull(terrain);
        var theme = def.Theme ?? LevelTheme.Plain;
        var plan = new List<ScenicProp>();
        foreach (var p in def.Props)
        {
            var kind = theme.Resolve(p.Kind);
            var radius = (SceneryModels.IsStill(kind) ? SceneryModels.Get(kind).Radius : 4f) * p.Scale;
            plan.Add(new ScenicProp(kind, new Vector3(p.X, terrain.Height(p.X, p.Z), p.Z), RandomYaw(p.Z, p.X), p.Scale, Color.White, radius));
        }

        var dry = new LevelTerrain(def.Terrain, []);
        var half = def.Terrain.Width * 0.5f;
        var end = def.Terrain.Length - 20;
        var random = new Random(Seed(def.Name));
        foreach (var rule in theme.Scatter)
        {
            var model = SceneryModels.Get(rule.Kind);
            var floats = SceneryModels.Floats(rule.Kind);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var z = rule.From + ((float)random.NextDouble() * rule.Spacing);
                while (z < MathF.Min(rule.To, end))
                {
                    var x = side * (rule.Near + ((float)random.NextDouble() * (rule.Far - rule.Near)));
                    var scale = rule.MinScale + ((float)random.NextDouble() * (rule.MaxScale - rule.MinScale));
                    var r = model.Radius * scale;
                    var yaw = rule.Facing switch
                    {
                        PropFacing.Line => (side > 0 ? -90 : 90) + (((float)random.NextDouble() - 0.5f) * 30 * rule.Jitter),
                        PropFacing.Ahead => 0,
                        PropFacing.Back => 180,
                        _ => (float)random.NextDouble() * 360,
                    };
                    var tint = rule.Tints is { Count: > 0 } tints ? tints[random.Next(tints.Count)] : Color.White;
                    if (Fits(x, z, r, floats, half, terrain, dry, plan))
                    {
                        var y = floats ? WaterSurface : terrain.Height(x, z) - (0.05f * r);
                        plan.Add(new ScenicProp(rule.Kind, new Vector3(x, y, z), yaw, scale, tint, r));
                    }
                    z += rule.Spacing * (1 + ((float)random.NextDouble() - 0.5f) * rule.Jitter);
                }
            }
        }
        return plan;
    }

    /// <summary>Where a pond's surface lies (see the level builder's ponds).</summary>
    public const float WaterSurface = -0.35f;

    /// <summary>True where the ground is dug out for a pond, banks included.</summary>
    public static bool InPond(LevelTerrain terrain, LevelTerrain dry, float x, float z) => MathF.Abs(terrain.Height(x, z) - dry.Height(x, z)) > 0.05f;

    private static bool Fits(float x, float z, float r, bool floats, float half, LevelTerrain terrain, LevelTerrain dry, List<ScenicProp> plan)
    {
        if (MathF.Abs(x) - r < Clearance || MathF.Abs(x) + r > half - 2)
            return false;
        ReadOnlySpan<Vector2> probes = [new(0, 0), new(r, 0), new(-r, 0), new(0, r), new(0, -r)];
        foreach (var d in probes)
        {
            var wet = InPond(terrain, dry, x + d.X, z + d.Y);
            if (floats)
            {
                // Afloat only well inside a pond, off its banks.
                if (terrain.Height(x + d.X, z + d.Y) > -1f)
                    return false;
            }
            else if (wet)
            {
                return false;
            }
        }
        foreach (var other in plan)
        {
            var gap = other.Radius + r;
            if (Vector2.DistanceSquared(new Vector2(other.At.X, other.At.Z), new Vector2(x, z)) < gap * gap * 0.8f)
                return false;
        }
        return true;
    }

    /// <summary>A stable seed from the level's name, the same in every process.</summary>
    private static int Seed(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name)
            h = (h ^ ch) * 16777619u;
        return (int)(h & 0x7fffffff);
    }

    private static float RandomYaw(float z, float x) => ((z * 7.31f) + (x * 13.7f)) % 360;

    /// <summary>
    /// Puts the moving props up now and the still scenery when the level is first shown: the game scene holds
    /// every level but shows one, and the merged meshes of a level are made once per process.
    /// </summary>
    public static void Build(Transform root, LevelDefinition def, LevelTerrain terrain)
    {
        ArgumentNullException.ThrowIfNull(root);
        var plan = PlanOf(def, terrain);
        foreach (var p in plan)
        {
            if (!SceneryModels.IsStill(p.Kind))
                LevelProps.Build(p.Kind, root, p.At, p.Scale, def.Palette);
        }
        var loader = root.GameObject.AddComponent<StillScenery>();
        loader.Definition = def;
        loader.Plan = plan;
    }

    /// <summary>Makes the level's plan now, and with <paramref name="merged"/> its merged still props, for the builds to come.</summary>
    internal static void MakeShared(LevelDefinition def, LevelTerrain terrain, bool merged)
    {
        var plan = PlanOf(def, terrain);
        if (merged)
            _ = Merged(def, plan);
    }

    private static readonly Dictionary<LevelDefinition, List<ScenicProp>> plans = new(ReferenceEqualityComparer.Instance);

    // The plan depends on the definition alone (its own seed, its own terrain) and is only read once made; every
    // reload builds every level, so it is made once per process.
    private static List<ScenicProp> PlanOf(LevelDefinition def, LevelTerrain terrain)
    {
        if (!ReferenceEquals(terrain.Shape, def.Terrain))
            return Plan(def, terrain);
        lock (plans)
        {
            if (!plans.TryGetValue(def, out var plan))
                plans.Add(def, plan = Plan(def, terrain));
            return plan;
        }
    }

    private static readonly Dictionary<LevelDefinition, List<(string Name, Mesh Solid, Mesh? Glow)>> merged = new(ReferenceEqualityComparer.Instance);

    /// <summary>The still props of a level merged per side and stretch; made on first use, then shared.</summary>
    internal static List<(string Name, Mesh Solid, Mesh? Glow)> Merged(LevelDefinition def, List<ScenicProp> plan)
    {
        // Shared by every engine in the process, and engines may build side by side.
        lock (merged)
            return MergeOnce(def, plan);
    }

    private static List<(string Name, Mesh Solid, Mesh? Glow)> MergeOnce(LevelDefinition def, List<ScenicProp> plan)
    {
        if (merged.TryGetValue(def, out var done))
            return done;
        var stretches = new SortedDictionary<(int Side, int Stretch), (MeshBuilder Solid, MeshBuilder Glow)>();
        foreach (var p in plan)
        {
            if (!SceneryModels.IsStill(p.Kind))
                continue;
            var key = (p.At.X < 0 ? 0 : 1, (int)MathF.Floor(p.At.Z / StretchLength));
            if (!stretches.TryGetValue(key, out var batch))
            {
                batch = (new MeshBuilder(), new MeshBuilder());
                stretches[key] = batch;
            }
            var model = SceneryModels.Get(p.Kind);
            var placement = Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateFromQuaternion(WorldParts.Euler(0, p.Yaw, 0)) * Matrix4x4.CreateTranslation(p.At);
            batch.Solid.Append(model.Solid, placement, p.Tint);
            if (model.Glow is { } glow)
                batch.Glow.Append(glow, placement, Color.White);
        }
        done = [];
        foreach (var ((side, stretch), batch) in stretches)
        {
            var name = $"Scenery {(side == 0 ? "Left" : "Right")} {stretch * StretchLength:0}m";
            done.Add((name, batch.Solid.Build(name), batch.Glow.VertexCount > 0 ? batch.Glow.Build(name + " Lights") : null));
        }
        merged[def] = done;
        return done;
    }
}

/// <summary>On a level's root: the first time the level is shown, its still scenery goes up under it.</summary>
public sealed class StillScenery : Behaviour
{
    public LevelDefinition? Definition;
    public List<ScenicProp>? Plan;

    public bool Built { get; private set; }

    private GameEngine? waiting;

    // Only drawn: with the null backend (headless) the props wait for a drawing one, and are never merged.
    protected override void OnEnable()
    {
        if (Built || Definition is null || Plan is null)
            return;
        var engine = GameObject.Engine;
        if (engine.Renderer is NullRenderBackend)
        {
            if (waiting is null)
            {
                waiting = engine;
                engine.RendererChanged += PutUp;
            }
            return;
        }
        PutUp();
    }

    protected override void OnDestroy() => StopWaiting();

    private void StopWaiting()
    {
        if (waiting is null)
            return;
        waiting.RendererChanged -= PutUp;
        waiting = null;
    }

    private void PutUp()
    {
        if (Built || IsDestroyed || Definition is null || Plan is null || !GameObject.ActiveInHierarchy || GameObject.Engine.Renderer is NullRenderBackend)
            return;
        StopWaiting();
        Built = true;
        foreach (var (name, solid, glow) in LevelScenery.Merged(Definition, Plan))
        {
            WorldParts.Visual(name, Transform, solid, WorldParts.Painted, Vector3.Zero);
            if (glow is not null)
                WorldParts.Visual(name + " Lights", Transform, glow, WorldParts.Glow, Vector3.Zero).GetComponent<MeshRenderer>()!.CastShadows = false;
        }
    }
}
