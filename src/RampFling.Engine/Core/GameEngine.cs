using RampFling.Engine.Audio;
using RampFling.Engine.Input;
using RampFling.Engine.Physics;
using RampFling.Engine.Rendering;
using RampFling.Engine.Storage;
using RampFling.Engine.Tweening;
using RampFling.Engine.UI;

namespace RampFling.Engine;

/// <summary>
/// One running game: its clock, scenes, physics, input, audio, storage, log, screen and the frame loop.
/// The static facades (Time, Settings, Log, Screen...) and every <see cref="EngineLocal{T}"/> read the
/// <see cref="Current"/> engine: the one inside whose frame (or <see cref="Enter"/> scope) the code runs, else
/// the one made last on this thread or async flow (until it is disposed). So two engines in one process never
/// see each other.
/// </summary>
public sealed class GameEngine : IDisposable
{
    // The engine whose frame or scope is running on this thread: a second engine stepped inside the first's
    // frame (a replay re-simulated beside the game) is current only while it runs.
    [ThreadStatic]
    private static GameEngine? running;

    // The engine made last on this flow; tests and the app build and drive it from there.
    private static readonly AsyncLocal<GameEngine?> Ambient = new();

    private readonly GameEngine? previousAmbient;
    private double simulatedTime;
    private long fixedSteps;
    private bool disposed;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        previousAmbient = Ambient.Value;
        Ambient.Value = this;
        using var scope = Enter();
        Random = new Random(Options.Seed);
        Time = new GameTime();
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineRunner(this);
        Invokes = new DelayedCalls(this);
        Tweens = new TweenRunner(this);
        Platform = new AppPlatform(Options);
        if (Options.DataDir is not null && Options.LogToFile)
            LogFile = Log.OpenFile(Options.DataDir);
        Settings = Options.DataDir is null ? SettingsStore.InMemory() : SettingsStore.Open(Path.Combine(Options.DataDir, "settings.json"));
        Settings.Writes = Files;
        Resources = new ResourceStore(Options.ResourcesDir);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputSystem(this);
        UI = new UISystem(this);
        Audio = new AudioSystem(this, Options.Headless);
    }

    /// <summary>The engine the static facades use: the one running on this thread, else this flow's last made.</summary>
    public static GameEngine? Current => running ?? Ambient.Value;

    public static GameEngine RequireCurrent() => Current ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>Makes this engine current on this thread until the scope ends; frames and scene loads do it themselves.</summary>
    public Scope Enter() => new(this);

    public EngineOptions Options { get; }

    public GameTime Time { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public InputSystem Input { get; }

    /// <summary>The canvases: layout, hit tests, pointer handling, focus and the draw list.</summary>
    public UISystem UI { get; }

    public AudioSystem Audio { get; }

    /// <summary>Draws the frame; the null backend draws nothing. Default value: <see cref="NullRenderBackend"/>.</summary>
    public IRenderBackend Renderer
    {
        get => renderer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(renderer, value))
                return;
            renderer = value;
            using var scope = Enter();
            RendererChanged?.Invoke();
        }
    }

    private IRenderBackend renderer = NullRenderBackend.Instance;

    /// <summary>Raised when <see cref="Renderer"/> is replaced, for work that waits for frames to be drawn.</summary>
    public event Action? RendererChanged;

    public SettingsStore Settings { get; }

    /// <summary>Where the progress files are written: at once, or on a writer thread when <see cref="FileWrites.Behind"/>.</summary>
    public FileWrites Files { get; } = new();

    public ResourceStore Resources { get; }

    public AppPlatform Platform { get; }

    public Random Random { get; }

    public PrefabRegistry Prefabs { get; } = new();

    /// <summary>The drawing area the window backend reports; headless, the 1280 × 720 reference.</summary>
    public ScreenState Screen { get; } = new();

    public bool IsPaused { get; private set; }

    /// <summary>Game seconds until the next physics step is due.</summary>
    public double UntilNextStep => ((fixedSteps + 1) * (double)Time.FixedDeltaTime) - simulatedTime;

    public bool QuitRequested { get; private set; }

    internal Lifecycle Lifecycle { get; }

    internal CoroutineRunner Coroutines { get; }

    internal DelayedCalls Invokes { get; }

    internal TweenRunner Tweens { get; }

    internal EngineLocals Locals { get; } = new();

    /// <summary>Grows whenever a transform's parent changes, for work that depends on the tree's shape.</summary>
    internal int ParentChanges { get; set; }

    /// <summary>Grows whenever a component comes or goes, or a collider changes the body it belongs to: what
    /// decides who hears a contact's events.</summary>
    internal int ListenerChanges { get; set; }

    internal Log.LogFileWriter? LogFile { get; private set; }

    /// <summary>
    /// Raised when a behaviour's entry point threw (the engine logs it and carries on): the behaviour, the entry
    /// point's name ("Awake", "Update", ...) and the exception. For owners that must not carry on, such as a
    /// service host whose service failed while it was created.
    /// </summary>
    public event Action<Behaviour, string, Exception>? BehaviourFailed;

    /// <summary>Raised at the end of each frame, after drawing and scene changes.</summary>
    public event Action<GameEngine>? FrameEnded;

    /// <summary>
    /// One frame: input; fixed steps (Start of behaviours made since the last step, fixed-step tweens, FixedUpdate, physics,
    /// contact events); Start and Update; coroutines, delayed calls and tweens; LateUpdate; draw; then the scene changes
    /// asked for during the frame.
    /// </summary>
    public void Frame(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var scope = Enter();
        Time.BeginFrame(deltaSeconds);
        Files.Deliver();
        Input.Update();

        // Behaviours enabled since the last frame start before their first FixedUpdate too.
        Lifecycle.RunStarts();

        // Steps are counted against the whole simulated time, in double, so rounding never drops or adds one.
        simulatedTime += Time.FrameDelta;
        var step = Time.FixedDeltaTime;
        while ((fixedSteps + 1) * (double)step <= simulatedTime + 1e-9)
        {
            fixedSteps++;
            // A behaviour made during a Start or a FixedUpdate (the vehicle and rider a scene's first Start
            // places) starts before the next step, not after the frame's last: its first FixedUpdate would
            // otherwise come as many steps late as the frame holds.
            Lifecycle.RunStarts();
            Time.BeginFixed();
            Tweens.Advance(step, fixedStep: true);
            Lifecycle.RunEach<Lifecycle.FixedUpdatePoint>(Lifecycle.FixedUpdates);
            Physics.Step(step);
            Physics.DeliverEvents();
            Time.EndFixed();
        }

        Lifecycle.RunStarts();
        Lifecycle.RunEach<Lifecycle.UpdatePoint>(Lifecycle.Updates);
        Coroutines.ResumeAll();
        Invokes.RunDue();
        Tweens.Advance(Time.DeltaTime);
        Lifecycle.RunEach<Lifecycle.LateUpdatePoint>(Lifecycle.LateUpdates);
        Lifecycle.SweepDestroyed();
        Lifecycle.CompactLists();
        Audio.Update(Time.DeltaTime);
        Renderer.Render(this);
        Scenes.AdvanceBackgroundLoad();
        Scenes.ApplyPendingChanges();
        FrameEnded?.Invoke(this);
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void RunFrames(int count, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < count && !QuitRequested; i++)
            Frame(deltaSeconds);
    }

    /// <summary>Runs frames until <paramref name="until"/> holds or <paramref name="maxSeconds"/> of game time pass; true if it held.</summary>
    public bool RunUntil(Func<bool> until, float maxSeconds, float deltaSeconds = 1f / 60f)
    {
        var end = Time.TimeSinceStart + maxSeconds;
        while (Time.TimeSinceStart < end && !QuitRequested)
        {
            if (until())
                return true;
            Frame(deltaSeconds);
        }
        return until();
    }

    /// <summary>The app lost (true) or regained (false) the player's attention.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        using var scope = Enter();
        foreach (var b in Lifecycle.Live.Snapshot())
        {
            if (!b.IsDestroyed)
                Lifecycle.Guard(b, paused, static (x, p) => x.OnApplicationPause(p), "OnApplicationPause");
        }
    }

    /// <summary>Tells every behaviour the app is quitting and asks the loop to stop.</summary>
    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        using var scope = Enter();
        foreach (var b in Lifecycle.Live.Snapshot())
        {
            if (!b.IsDestroyed)
                Lifecycle.Guard(b, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        }
    }

    internal void ReportFailure(Behaviour b, string what, Exception e) => BehaviourFailed?.Invoke(b, what, e);

    internal void OnSceneUnloaded(Scene scene) => Tweens.KillScene(scene);

    // A new scene's physics starts on a fresh step: the part step left over from the old scene is dropped, so
    // its steps fall at the same moments after the load at any frame rate.
    internal void OnSceneActivated()
    {
        simulatedTime = fixedSteps * (double)Time.FixedDeltaTime;
        Time.BeginScene();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        using (Enter())
        {
            Scenes.Active.DestroyAll();
            Scenes.Persistent.DestroyAll();
            Audio.Dispose();
            Physics.Dispose();
            Settings.Dispose();
            Files.Dispose();
        }
        LogFile?.Dispose();
        LogFile = null;
        if (Ambient.Value == this)
            Ambient.Value = previousAmbient is { disposed: false } ? previousAmbient : null;
    }

    /// <summary>While it lasts, <see cref="Current"/> on this thread is its engine; it puts back the one before.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly GameEngine? previous;

        internal Scope(GameEngine engine)
        {
            previous = running;
            running = engine;
        }

        public void Dispose() => running = previous;
    }
}
