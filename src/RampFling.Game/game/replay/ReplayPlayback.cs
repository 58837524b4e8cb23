using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>Where a replay is watched from.</summary>
public enum ReplayCamera
{
    /// <summary>The game's own follow camera.</summary>
    Follow,

    /// <summary>Round the rider, turned by dragging.</summary>
    Orbit,

    /// <summary>Square to the flight from the side.</summary>
    Side,
}

/// <summary>
/// A replay being watched: the jump re-simulated in an engine of its own that a host shows, framed at a speed
/// (pause, 1/4× to 2×, slower round each impact when asked) and sought to any step. A speed only changes how many
/// physics steps a shown frame advances, never a step's length, so the jump is the recorded one at any speed.
/// Seeking forward runs the shown engine on without drawing; seeking back re-simulates from the start in a fresh
/// engine, built ahead of time so a seek pays only for the steps.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    /// <summary>The speeds the controls offer.</summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f];

    /// <summary>The speed round an impact while slow motion is on, as a share of the chosen one.</summary>
    public const float ImpactSlowdown = 0.25f;

    // The shown part after the jump ended: the rider at rest, before the result page would come up.
    private const float AfterEndSeconds = 2f;

    // An impact is slowed from a little before it to a little after.
    private const float ImpactBeforeSeconds = 0.35f;
    private const float ImpactAfterSeconds = 0.6f;

    /// <summary>
    /// The most physics steps one shown frame holds. Frames of one or two steps fly the recorded jump exactly;
    /// frames holding more set the rider's kinematic limbs moving otherwise and the jump drifts.
    /// </summary>
    public const int MaxStepsPerFrame = 2;

    // A change of the followed body's speed in one step this large (m/s) is an impact.
    private const float ImpactSpeedChange = 5f;

    private ReplaySimulation shown;
    private ReplaySimulation? spare;
    private int[]? impacts;
    private int? pendingSeek;
    private bool disposed;

    public ReplayPlayback(JumpReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Replay = replay;
        var end = replay.EndStep > 0 ? replay.EndStep + (int)MathF.Ceiling(AfterEndSeconds / replay.FixedDeltaTime) : replay.OutcomeStep;
        LastStep = Math.Max(1, Math.Min(end, replay.OutcomeStep));
        shown = Build();
    }

    public JumpReplay Replay { get; }

    /// <summary>The engine to frame and show; it changes when a seek goes back (see <see cref="EngineReplaced"/>).</summary>
    public GameEngine Engine => shown.Engine;

    /// <summary>The jump's physics steps so far in the shown engine.</summary>
    public int Step => shown.Step;

    /// <summary>The step the playback ends at: a moment after the jump ended.</summary>
    public int LastStep { get; }

    /// <summary>Where in the jump the playback is, 0 to 1.</summary>
    public float Progress => Math.Clamp(Step / (float)LastStep, 0f, 1f);

    public bool Paused { get; set; }

    /// <summary>The chosen speed, one of <see cref="Speeds"/>. Default value: 1.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Slows the playback round each impact.</summary>
    public bool SlowImpacts { get; set; }

    public ReplayCamera Camera { get; set; } = ReplayCamera.Follow;

    /// <summary>The player asked to leave (Back or the back key); the host then ends the playback.</summary>
    public bool LeaveRequested { get; private set; }

    /// <summary>The shown engine was replaced by a fresh one (old, new) after a seek back; the old one is disposed right after.</summary>
    public event Action<GameEngine, GameEngine>? EngineReplaced;

    public void Leave() => LeaveRequested = true;

    /// <summary>The steps of the jump's impacts, found once by running the jump through headless.</summary>
    public IReadOnlyList<int> ImpactSteps => impacts ??= FindImpacts();

    /// <summary>True when <paramref name="step"/> lies in the slowed span round an impact.</summary>
    public bool NearImpact(int step)
    {
        var before = (int)(ImpactBeforeSeconds / Replay.FixedDeltaTime);
        var after = (int)(ImpactAfterSeconds / Replay.FixedDeltaTime);
        foreach (var i in ImpactSteps)
        {
            if (step >= i - before && step <= i + after)
                return true;
        }
        return false;
    }

    /// <summary>The share of game time a shown frame advances by now: 0 paused or at the end.</summary>
    public float Rate => Paused || Step >= LastStep ? 0f : Speed * (SlowImpacts && NearImpact(Step) ? ImpactSlowdown : 1f);

    /// <summary>Asks for a seek to <paramref name="step"/>; it runs after the frame in progress.</summary>
    public void RequestSeek(int step) => pendingSeek = step;

    /// <summary>
    /// One shown frame of <paramref name="deltaSeconds"/> wall time: the jump advances by that times <see cref="Rate"/>,
    /// by at most <see cref="MaxStepsPerFrame"/> physics steps (a slow frame slows the playback instead).
    /// </summary>
    public void Frame(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var rate = Rate;
        var most = Replay.FixedDeltaTime * MaxStepsPerFrame;
        // The engine cuts a long frame down before it scales it.
        var frame = Math.Min(deltaSeconds, Engine.Time.MaximumDeltaTime);
        if (frame > 0 && rate * frame > most)
            rate = most / frame;
        Engine.Time.TimeScale = rate;
        Engine.Frame(deltaSeconds);
        if (pendingSeek is { } target)
        {
            pendingSeek = null;
            SeekTo(target);
        }
    }

    /// <summary>Puts the shown engine at <paramref name="step"/> (clamped to the jump) as fast as headless runs, drawing nothing.</summary>
    public void SeekTo(int step)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        step = Math.Clamp(step, 0, LastStep);
        if (step >= Step)
        {
            RunQuietly(shown, step);
            return;
        }
        var fresh = spare is { } ready && ready.Step <= step ? ready : Build();
        if (fresh != spare)
            spare?.Dispose();
        spare = null;
        RunQuietly(fresh, step);
        var old = shown;
        shown = fresh;
        EngineReplaced?.Invoke(old.Engine, fresh.Engine);
        old.Dispose();
    }

    /// <summary>
    /// Builds the engine the next seek back starts from, up to its game scene's first step, if it is not built yet:
    /// most of a seek back is then only the steps. A host calls it where a moment's pause costs nothing.
    /// </summary>
    public void PrepareSeek()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (spare is not null)
            return;
        spare = Build();
        var engine = spare.Engine;
        for (var frames = 0; engine.Scenes.ActiveSceneName != GameScene.Name && !engine.QuitRequested && frames < 100_000; frames++)
            engine.Frame(Replay.FixedDeltaTime);
    }

    /// <summary>True when a seek back would start from an engine built ahead.</summary>
    public bool SeekPrepared => spare is not null;

    private static void RunQuietly(ReplaySimulation sim, int step)
    {
        var engine = sim.Engine;
        var renderer = engine.Renderer;
        engine.Renderer = NullRenderBackend.Instance;
        engine.Time.TimeScale = 1f;
        try
        {
            // Two steps a frame halve the frames' own work and fly the jump as one a frame does; the last odd step alone.
            var dt = sim.Replay.FixedDeltaTime;
            if (step - sim.Step > 1)
                sim.RunTo(step - 1, dt * MaxStepsPerFrame);
            sim.RunTo(step, dt);
        }
        finally
        {
            engine.Renderer = renderer;
        }
    }

    private ReplaySimulation Build()
    {
        var sim = NewSimulation();
        ReplayControls.Install(sim.Engine, this);
        return sim;
    }

    // Made in a copy of this flow, so the engine that hosts the playback stays the ambient one.
    private ReplaySimulation NewSimulation()
    {
        ReplaySimulation? sim = null;
        var replay = Replay;
        if (ExecutionContext.Capture() is { } context)
            ExecutionContext.Run(context, _ => sim = new ReplaySimulation(replay), null);
        else
            sim = new ReplaySimulation(replay);
        return sim!;
    }

    private int[] FindImpacts()
    {
        using (var sim = NewSimulation())
        {
            var found = new List<int>();
            var engine = sim.Engine;
            var lastHit = -1000;
            var hits = 0;
            System.Numerics.Vector3? before = null;
            while (sim.Step < LastStep && !engine.QuitRequested)
            {
                var step = sim.Step;
                sim.RunTo(step + 1);
                using var scope = engine.Enter();
                var body = (CameraManager.Instance?.target is { IsDestroyed: false } t ? t.GameObject.GetComponentInParent<RampFling.Engine.Physics.Rigidbody>() : null);
                var v = body?.Velocity;
                var obstacles = GameManager.Instance?.ObstaclesHit.Count ?? 0;
                var hit = obstacles > hits || (v is { } now && before is { } was && (now - was).Length() > ImpactSpeedChange);
                hits = obstacles;
                before = v;
                if (hit && sim.Step - lastHit > (int)(ImpactAfterSeconds / Replay.FixedDeltaTime))
                    found.Add(sim.Step);
                if (hit)
                    lastHit = sim.Step;
            }
            return [.. found];
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        spare?.Dispose();
        shown.Dispose();
    }
}
