namespace RampFling.Engine;

/// <summary>
/// Runs behaviours' Awake/OnEnable/Start/OnDisable/OnDestroy at the right moments and keeps the update lists.
/// While a scene or prefab is being built, Awake is held back until the whole tree exists, so builders can
/// wire references first, as a loaded scene would have them.
/// </summary>
internal sealed class Lifecycle(GameEngine engine)
{
    private readonly List<Behaviour> pendingAwake = [];
    private List<Behaviour> pendingStart = [];
    private List<Behaviour> startingNow = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<(GameObject Obj, float Due)> delayedDestroys = [];
    private int deferDepth;
    private int teardownDepth;

    /// <summary>
    /// Copies of the component and child lists being walked while callbacks may change them (activation,
    /// teardown): each walk copies its list onto the top and takes it off when done, so nested walks stack up.
    /// Sized for deep trees once, so a switch mid-jump allocates nothing.
    /// </summary>
    public List<Component> WalkedComponents { get; } = new(512);

    public List<Transform> WalkedChildren { get; } = new(512);

    public BehaviourList Updates { get; } = new(0);

    public BehaviourList FixedUpdates { get; } = new(1);

    public BehaviourList LateUpdates { get; } = new(2);

    /// <summary>Every behaviour that got OnEnable and no OnDisable since, in order; pause and quit go to these.
    /// A list with holes: a scene torn down leaves thousands, each in O(1).</summary>
    public BehaviourList Live { get; } = new(3);

    public bool IsDeferring => deferDepth > 0;

    public DeferScope DeferAwake()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    public void OnAdded(Behaviour b)
    {
        if (deferDepth > 0)
        {
            pendingAwake.Add(b);
            return;
        }
        Refresh(b);
    }

    /// <summary>Brings a behaviour's state in line with its enabled flag and its object's activity.</summary>
    public void Refresh(Behaviour b)
    {
        if (b.IsDestroyed)
            return;
        var go = b.GameObject;
        if (!b.Awoken)
        {
            if (deferDepth > 0 || !go.ActiveInHierarchy)
                return;
            b.Awoken = true;
            Guard(b, static x => x.Awake(), "Awake");
            if (b.IsDestroyed)
                return;
        }

        var want = b.Enabled && go.ActiveInHierarchy && !go.IsDestroyed;
        if (want && !b.Registered)
        {
            b.Registered = true;
            Live.Add(b);
            if (b.Started)
                Join(b);
            else if (!b.StartQueued)
            {
                b.StartQueued = true;
                pendingStart.Add(b);
            }
            Guard(b, static x => x.OnEnable(), "OnEnable");
        }
        else if (!want && b.Registered)
        {
            b.Registered = false;
            Live.Remove(b);
            Leave(b);
            engine.Coroutines.StopAllOnDeactivate(b);
            Guard(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>Start for every behaviour enabled since the last frame, before the Update loop.</summary>
    public void RunStarts()
    {
        if (pendingStart.Count == 0)
            return;
        (startingNow, pendingStart) = (pendingStart, startingNow);
        foreach (var b in startingNow)
        {
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started)
                continue;
            if (!b.Registered)
                continue;
            b.Started = true;
            Guard(b, static x => x.Start(), "Start");
            if (b.Registered && !b.IsDestroyed)
                Join(b);
        }
        startingNow.Clear();
    }

    public void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed)
            return;
        if (b.Registered)
        {
            b.Registered = false;
            Live.Remove(b);
            Leave(b);
            Guard(b, static x => x.OnDisable(), "OnDisable");
        }
        // A scene torn down whole drops its behaviours' routines in one pass at the end instead.
        if (teardownDepth == 0)
        {
            engine.Coroutines.StopAll(b);
            engine.Invokes.Cancel(b, null);
        }
        if (b.Awoken)
            Guard(b, static x => x.OnDestroy(), "OnDestroy");
        b.IsDestroyed = true;
    }

    public void OnObjectDestroyed(GameObject obj)
    {
        if (teardownDepth == 0)
            engine.Tweens.KillOwner(obj);
    }

    /// <summary>
    /// While it lasts, destroyed behaviours and objects keep their coroutines, delayed calls and tweens; at its
    /// end those of every destroyed owner go in one pass each. Nothing runs them in between, so a scene's
    /// thousand objects cost one walk of each list rather than a thousand.
    /// </summary>
    public TeardownScope Teardown()
    {
        teardownDepth++;
        return new TeardownScope(this);
    }

    private void EndTeardown()
    {
        if (--teardownDepth > 0)
            return;
        engine.Coroutines.StopDestroyedOwners();
        engine.Invokes.CancelDestroyedOwners();
        engine.Tweens.KillDestroyedOwners();
    }

    public void QueueDestroy(GameObject obj)
    {
        obj.DestroyPending = true;
        destroyQueue.Add(obj);
    }

    public void QueueDestroy(GameObject obj, float delay) => delayedDestroys.Add((obj, engine.Time.TimeSinceStart + delay));

    /// <summary>Objects destroyed during the frame go now, after the updates.</summary>
    public void SweepDestroyed()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].Due <= engine.Time.TimeSinceStart)
            {
                var obj = delayedDestroys[i].Obj;
                delayedDestroys.RemoveAt(i);
                GameObject.Destroy(obj);
            }
        }
        for (var i = 0; i < destroyQueue.Count; i++)
            destroyQueue[i].DestroyNow(true);
        destroyQueue.Clear();
    }

    public void CompactLists()
    {
        // Walked only on pause and quit: closed up once it is half holes, not on every frame that lost one.
        if (Live.Holes > Live.Count / 2)
            Live.Compact();
        Updates.Compact();
        FixedUpdates.Compact();
        LateUpdates.Compact();
    }

    private void EndDefer()
    {
        if (--deferDepth > 0)
            return;
        var batch = pendingAwake.ToArray();
        pendingAwake.Clear();
        foreach (var b in batch)
            Refresh(b);
    }

    private void Join(Behaviour b)
    {
        var traits = BehaviourTraits.Of(b);
        if (traits.HasUpdate)
            Updates.Add(b);
        if (traits.HasFixedUpdate)
            FixedUpdates.Add(b);
        if (traits.HasLateUpdate)
            LateUpdates.Add(b);
    }

    private void Leave(Behaviour b)
    {
        Updates.Remove(b);
        FixedUpdates.Remove(b);
        LateUpdates.Remove(b);
    }

    /// <summary>
    /// Calls one entry point on each live entry of <paramref name="list"/>, straight rather than through
    /// delegates: it runs for every listening behaviour every frame or step. Entries added meanwhile wait for the
    /// next pass; one behaviour's failure is logged as <see cref="Guard"/> logs it and never stops the rest.
    /// </summary>
    public static void RunEach<TPoint>(BehaviourList list)
        where TPoint : struct, IEntryPoint
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            if (list[i] is not { } b)
                continue;
            try
            {
                TPoint.Call(b);
            }
            catch (Exception e)
            {
                Failed(b, TPoint.Name, e);
            }
        }
    }

    /// <summary>One per-frame entry point, for <see cref="RunEach{TPoint}(BehaviourList)"/>.</summary>
    public interface IEntryPoint
    {
        static abstract string Name { get; }

        static abstract void Call(Behaviour b);
    }

    public readonly struct UpdatePoint : IEntryPoint
    {
        public static string Name => "Update";

        public static void Call(Behaviour b) => b.Update();
    }

    public readonly struct FixedUpdatePoint : IEntryPoint
    {
        public static string Name => "FixedUpdate";

        public static void Call(Behaviour b) => b.FixedUpdate();
    }

    public readonly struct LateUpdatePoint : IEntryPoint
    {
        public static string Name => "LateUpdate";

        public static void Call(Behaviour b) => b.LateUpdate();
    }

    /// <summary>One behaviour's failure is logged and never stops the frame.</summary>
    internal static void Guard(Behaviour b, Action<Behaviour> call, string what) =>
        Guard(b, call, static (x, c) => c(x), what);

    /// <summary>The same, for a call that takes one argument; static lambdas keep it free of allocations.</summary>
    internal static void Guard<TArg>(Behaviour b, TArg arg, Action<Behaviour, TArg> call, string what)
    {
        try
        {
            call(b, arg);
        }
        catch (Exception e)
        {
            Failed(b, what, e);
        }
    }

    private static void Failed(Behaviour b, string what, Exception e)
    {
        Log.Error($"{b.GetType().Name}.{what} on '{SafeName(b)}': {e}");
        GameEngine.Current?.ReportFailure(b, what, e);
    }

    internal static string SafeName(Component c)
    {
        try
        {
            return c.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    public readonly struct DeferScope(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.EndDefer();
    }

    public readonly struct TeardownScope(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.EndTeardown();
    }
}
