namespace RampFling.Engine;

/// <summary>A background scene load. Yield it from a coroutine to wait until the scene has activated.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal AsyncOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    /// <summary>0 to 0.9 while loading; holds at 0.9 until the scene activates, then 1.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load stops at 0.9 and the old scene stays. Default value: true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public override bool KeepWaiting => !IsDone;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes are registered by name as builders. Loading replaces every loaded scene but the one that
/// holds objects marked to survive loads; changes take effect at the end of the frame.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes before it can activate.</summary>
    public const int BackgroundLoadFrames = 6;

    private readonly GameEngine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<GameObject> found = [];
    private string? pendingLoad;
    private AsyncOperation? pendingAsync;
    private int asyncFrames;
    private Scene? building;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        Persistent = new Scene("DontDestroyOnLoad");
        Active = new Scene("Untitled");
    }

    /// <summary>The scene new objects go to and whose name the game reads.</summary>
    public Scene Active { get; private set; }

    /// <summary>Where objects marked to survive loads live.</summary>
    public Scene Persistent { get; }

    public string ActiveSceneName => Active.Name;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public IEnumerable<string> RegisteredScenes => builders.Keys;

    /// <summary>Raised after a scene was built and its objects woke.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => building ?? Active;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        builders[name] = build;
    }

    /// <summary>Replaces the loaded scenes with <paramref name="name"/> at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        RequireRegistered(name);
        pendingLoad = name;
    }

    /// <summary>Loads <paramref name="name"/> over a few frames; the old scene stays until it activates.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        RequireRegistered(name);
        var op = new AsyncOperation(name);
        pendingAsync = op;
        asyncFrames = 0;
        return op;
    }

    /// <summary>Builds and activates <paramref name="name"/> now; for start-up and tests.</summary>
    public void LoadSceneNow(string name)
    {
        RequireRegistered(name);
        using var scope = engine.Enter();
        Replace(name);
    }

    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        var mgr = root.Engine.Scenes;
        if (root.Scene == mgr.Persistent)
            return;
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(mgr.Persistent);
        mgr.Persistent.AddRoot(root);
    }

    public GameObject? Find(string name)
    {
        return Active.Find(o => o.Name == name) ?? Persistent.Find(o => o.Name == name);
    }

    public GameObject? FindWithTag(string tag)
    {
        return Active.Find(o => o.Tag == tag) ?? Persistent.Find(o => o.Tag == tag);
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        found.Clear();
        Active.FindAll(o => o.Tag == tag, found);
        Persistent.FindAll(o => o.Tag == tag, found);
        return [.. found];
    }

    /// <summary>Advances a background load; runs once per frame before the scene change step.</summary>
    internal void AdvanceBackgroundLoad()
    {
        if (pendingAsync is null)
            return;
        asyncFrames++;
        pendingAsync.Progress = Math.Min(0.9f, 0.9f * asyncFrames / BackgroundLoadFrames);
    }

    /// <summary>The end-of-frame step: a requested load takes effect.</summary>
    internal void ApplyPendingChanges()
    {
        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            pendingAsync = null;
            Replace(name);
            return;
        }
        if (pendingAsync is { } op && op.Progress >= 0.9f && op.AllowSceneActivation)
        {
            pendingAsync = null;
            Replace(op.SceneName);
            op.Complete();
        }
    }

    private void Replace(string name)
    {
        var old = Active;
        old.DestroyAll();
        engine.OnSceneUnloaded(old);
        var scene = new Scene(name);
        Active = scene;
        engine.OnSceneActivated();
        building = scene;
        try
        {
            using (engine.Lifecycle.DeferAwake())
                builders[name](scene);
        }
        finally
        {
            building = null;
        }
        SceneLoaded?.Invoke(scene);
    }

    private void RequireRegistered(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
    }
}
