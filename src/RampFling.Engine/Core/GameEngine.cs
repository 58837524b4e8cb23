using RampFling.Engine.Audio;
using RampFling.Engine.Input;
using RampFling.Engine.Physics;
using RampFling.Engine.Rendering;
using RampFling.Engine.Storage;
using RampFling.Engine.Tweening;
using RampFling.Engine.UI;

namespace RampFling.Engine;

/// <summary>
/// One running game: its clock, scenes, physics, input, audio, storage and the frame loop.
/// Creating one makes it <see cref="Current"/>, which the static facades (Time, Settings, Log...) read.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static GameEngine? current;
    private double simulatedTime;
    private long fixedSteps;
    private bool disposed;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        current = this;
        Random = new Random(Options.Seed);
        Time = new GameTime();
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineRunner(this);
        Invokes = new DelayedCalls(this);
        Tweens = new TweenRunner(this);
        Platform = new AppPlatform(Options);
        if (Options.DataDir is not null && Options.LogToFile)
            Log.OpenFile(Options.DataDir);
        Settings = Options.DataDir is null ? SettingsStore.InMemory() : SettingsStore.Open(Path.Combine(Options.DataDir, "settings.json"));
        Resources = new ResourceStore(Options.ResourcesDir);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputSystem(this);
        UI = new UISystem(this);
        Audio = new AudioSystem(this, Options.Headless);
    }

    /// <summary>The engine the static facades use; the one created last.</summary>
    public static GameEngine? Current => current;

    public static GameEngine RequireCurrent() => current ?? throw new InvalidOperationException("No engine is running.");

    public EngineOptions Options { get; }

    public GameTime Time { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public InputSystem Input { get; }

    /// <summary>The canvases: layout, hit tests, pointer handling, focus and the draw list.</summary>
    public UISystem UI { get; }

    public AudioSystem Audio { get; }

    /// <summary>Draws the frame; the null backend draws nothing. Default value: <see cref="NullRenderBackend"/>.</summary>
    public IRenderBackend Renderer { get; set; } = NullRenderBackend.Instance;

    public SettingsStore Settings { get; }

    public ResourceStore Resources { get; }

    public AppPlatform Platform { get; }

    public Random Random { get; }

    public PrefabRegistry Prefabs { get; } = new();

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    internal Lifecycle Lifecycle { get; }

    internal CoroutineRunner Coroutines { get; }

    internal DelayedCalls Invokes { get; }

    internal TweenRunner Tweens { get; }

    /// <summary>Raised at the end of each frame, after drawing and scene changes.</summary>
    public event Action<GameEngine>? FrameEnded;

    /// <summary>
    /// One frame: input; fixed steps (fixed-step tweens, FixedUpdate, physics, contact events); Start and Update; coroutines,
    /// delayed calls and tweens; LateUpdate; draw; then the scene changes asked for during the frame.
    /// </summary>
    public void Frame(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Time.BeginFrame(deltaSeconds);
        Input.Update();

        // Behaviours enabled since the last frame start before their first FixedUpdate too.
        Lifecycle.RunStarts();

        // Steps are counted against the whole simulated time, in double, so rounding never drops or adds one.
        simulatedTime += Time.FrameDelta;
        var step = Time.FixedDeltaTime;
        while ((fixedSteps + 1) * (double)step <= simulatedTime + 1e-9)
        {
            fixedSteps++;
            Time.BeginFixed();
            Tweens.Advance(step, fixedStep: true);
            RunFixedUpdates();
            Physics.Step(step);
            Physics.DeliverEvents();
            Time.EndFixed();
        }

        Lifecycle.RunStarts();
        RunUpdates();
        Coroutines.ResumeAll();
        Invokes.RunDue();
        Tweens.Advance(Time.DeltaTime);
        RunLateUpdates();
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
        foreach (var b in Lifecycle.Live.ToArray())
        {
            if (!b.IsDestroyed)
                Lifecycle.Guard(b, x => x.OnApplicationPause(paused));
        }
    }

    /// <summary>Tells every behaviour the app is quitting and asks the loop to stop.</summary>
    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        foreach (var b in Lifecycle.Live.ToArray())
        {
            if (!b.IsDestroyed)
                Lifecycle.Guard(b, static x => x.OnApplicationQuit());
        }
    }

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
        Scenes.Active.DestroyAll();
        Scenes.Persistent.DestroyAll();
        Audio.Dispose();
        Physics.Dispose();
        Settings.Dispose();
        if (current == this)
        {
            current = null;
            Log.CloseFile();
        }
    }

    private void RunFixedUpdates()
    {
        var list = Lifecycle.FixedUpdates;
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null)
                continue;
            try
            {
                b.FixedUpdate();
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name}.FixedUpdate on '{Lifecycle.SafeName(b)}': {e}");
            }
        }
    }

    private void RunUpdates()
    {
        var list = Lifecycle.Updates;
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null)
                continue;
            try
            {
                b.Update();
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name}.Update on '{Lifecycle.SafeName(b)}': {e}");
            }
        }
    }

    private void RunLateUpdates()
    {
        var list = Lifecycle.LateUpdates;
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null)
                continue;
            try
            {
                b.LateUpdate();
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name}.LateUpdate on '{Lifecycle.SafeName(b)}': {e}");
            }
        }
    }
}
