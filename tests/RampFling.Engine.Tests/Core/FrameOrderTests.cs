/*
 * Pins down the order in which the engine calls its behaviours: waking, starting, updating, fixed
 * steps, switching on and off, destruction, pause and quit. Recorder components write "id.Method"
 * lines into one static list, which the tests compare with an expected sequence after running
 * frames or switching objects. Tests often clear that list after their setup, so that the
 * comparison covers just the calls of the step under test.
 */
using RampFling.Engine;

namespace RampFling.Engine.Tests.Core;

public sealed class FrameOrderTests : EngineTest
{
    /// <summary>
    /// Static so that the nested behaviours can reach it. xUnit runs the tests of one class one
    /// after another, so they do not mix their entries.
    /// </summary>
    private static readonly List<string> Calls = [];

    private sealed class Recorder : Behaviour
    {
        public string Id = "";

        protected internal override void Awake() => Calls.Add($"{Id}.Awake");

        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");

        protected internal override void Start() => Calls.Add($"{Id}.Start");

        protected internal override void Update() => Calls.Add($"{Id}.Update");

        protected internal override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");

        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");

        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Count;

        protected internal override void FixedUpdate() => Count++;
    }

    private sealed class Spawner : Behaviour
    {
        public bool Spawned;

        /// <summary>
        /// The flag limits this to one added Recorder. Its Awake and OnEnable run inside
        /// AddComponent, before the id is assigned, and so are logged with an empty id.
        /// </summary>
        protected internal override void Update()
        {
            if (Spawned)
                return;
            Spawned = true;
            GameObject.AddComponent<Recorder>().Id = "late";
            Calls.Add("spawned");
        }
    }

    /// <summary>Notes the scene step of its first FixedUpdate.</summary>
    private sealed class FirstStep : Behaviour
    {
        public int Step;

        protected internal override void FixedUpdate()
        {
            // Zero means that no step has been noted yet; the scene's first step counts as 1, so
            // later steps leave the noted value alone.
            if (Step == 0)
                Step = Time.FixedStepsSinceSceneLoad;
        }
    }

    /// <summary>Adds one <see cref="FirstStep"/> in its Start and another in its FixedUpdate at the scene's second step.</summary>
    private sealed class StepSpawner : Behaviour
    {
        public FirstStep? FromStart;
        public FirstStep? FromFixedUpdate;

        protected internal override void Start() => FromStart = new GameObject("from start").AddComponent<FirstStep>();

        protected internal override void FixedUpdate()
        {
            if (Time.FixedStepsSinceSceneLoad == 2)
                FromFixedUpdate = new GameObject("from step 2").AddComponent<FirstStep>();
        }
    }

    /// <summary>
    /// xUnit builds a new instance for every test, so this empties the static list before each one.
    /// </summary>
    public FrameOrderTests() => Calls.Clear();

    [Fact]
    public void AwakeAndOnEnableRunOnAddStartBeforeFirstUpdateLateUpdateAfterAllUpdates()
    {
        var obj = new GameObject("a");
        var a = obj.AddComponent<Recorder>();
        // This marker proves that the first component woke inside its own AddComponent call and
        // not later, together with the second.
        Calls.Add("between");
        var b = obj.AddComponent<Recorder>();

        // Ids are set after the add, so Awake and OnEnable print an empty id.
        Assert.Equal([".Awake", ".OnEnable", "between", ".Awake", ".OnEnable"], Calls);
        a.Id = "a";
        b.Id = "b";
        Calls.Clear();

        Frames(2);

        Assert.Equal(
            ["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"],
            Calls);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        new GameObject("s").AddComponent<Spawner>();
        Frames(1);
        // The wake calls with the empty id are filtered out. What remains shows that the new
        // component got neither Start nor Update in the frame that added it.
        Assert.Equal(["spawned"], Calls.Where(c => c != ".Awake" && c != ".OnEnable"));
        Calls.Clear();
        Frames(1);
        Assert.Equal(["late.Start", "late.Update", "late.LateUpdate"], Calls);
    }

    [Theory]
    [InlineData(60, 60, 50)]
    [InlineData(30, 30, 50)]
    [InlineData(144, 144, 50)]
    [InlineData(50, 50, 50)]
    public void FixedStepsFollowGameTimeNotFrames(int fps, int frames, int expectedSteps)
    {
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        // Each row covers one second of game time, for example 144 frames of 1/144 s, and with
        // steps of 0.02 s that gives 50 whatever the frame rate.
        Frames(frames, 1f / fps);
        Assert.Equal(expectedSteps, counter.Count);
    }

    /// <summary>A behaviour made in a Start or a FixedUpdate takes part from the next step, however many steps the frame holds.</summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.06f)]
    [InlineData(0.1f)]
    public void ABehaviourMadeInStartOrFixedUpdateGetsTheNextStepAtAnyFrameLength(float frameSeconds)
    {
        var spawner = new GameObject("spawner").AddComponent<StepSpawner>();
        // Three frames of 0.02 s hold one step each, just enough to reach step 3. At 0.1 s the
        // first frame alone holds five steps, so both new behaviours must join in the middle of a
        // frame.
        Frames(3, frameSeconds);
        Assert.Equal(1, spawner.FromStart!.Step);
        Assert.Equal(3, spawner.FromFixedUpdate!.Step);
    }

    [Fact]
    public void AStallIsClampedSoPhysicsNeverJumps()
    {
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        Frames(1, 3f);
        // The 3 s frame counts as 0.1 s, which holds five steps of 0.02 s instead of 150. The game
        // clock advances by the same clamped amount.
        Assert.Equal(5, counter.Count);
        Assert.Equal(0.1f, Engine.Time.TimeSinceStart, 5);
    }

    [Fact]
    public void DeactivateAndDestroyCallDisableThenDestroyAndStopUpdates()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Id = "r";
        // Start runs in this frame and is then cleared away, so a second Start after the object is
        // switched on again would show up in the lists below.
        Frames(1);
        Calls.Clear();

        parent.SetActive(false);
        Frames(1);
        Assert.Equal(["r.OnDisable"], Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Frames(1);
        Assert.Equal(["r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate"], Calls);

        Calls.Clear();
        GameObject.Destroy(parent);
        // Destroy takes effect at the end of the frame, so the behaviour still gets one Update and
        // one LateUpdate before OnDisable and OnDestroy.
        Assert.False(parent.IsDestroyed);
        Frames(1);
        Assert.Equal(["r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], Calls);
        Assert.True(child.IsDestroyed);
        Assert.Null(GameObject.Find("c"));
    }

    [Fact]
    public void SwitchesAndMovesUnderAnInactiveParentReachTheDeepestBehaviourOnlyWhenItsStateChanges()
    {
        var root = new GameObject("root");
        var other = new GameObject("other");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        leaf.AddComponent<Recorder>().Id = "leaf";
        Calls.Clear();

        // Clears the list before the change, so each expectation holds the calls of that one
        // change, made at once without running a frame.
        void Expect(string[] calls, Action change)
        {
            Calls.Clear();
            change();
            Assert.Equal(calls, Calls);
        }

        Expect(["leaf.OnDisable"], () => root.SetActive(false));
        // The leaf is already inactive through root, so switching mid below it changes nothing for
        // the leaf.
        Expect([], () => mid.SetActive(false));
        Expect([], () => mid.SetActive(true));
        Expect([], () => other.SetActive(false));
        // Moves the leaf from one inactive parent to another; its effective state stays off, so no
        // call is made.
        Expect([], () => mid.Transform.SetParent(other.Transform));
        Expect(["leaf.OnEnable"], () => other.SetActive(true));
        // The new parent, root, is still off from the first step, so the move itself disables the
        // leaf.
        Expect(["leaf.OnDisable"], () => mid.Transform.SetParent(root.Transform));
        // The leaf's own switch goes off while root is off. Switching root on is then not enough
        // to enable it; that takes the leaf's own switch as well.
        Expect([], () => leaf.SetActive(false));
        Expect([], () => root.SetActive(true));
        Expect(["leaf.OnEnable"], () => leaf.SetActive(true));
        Assert.True(leaf.ActiveInHierarchy);
    }

    /// <summary>Switches another tree on and makes an object, from inside a switch that is still walking its own.</summary>
    private sealed class Switcher : Behaviour
    {
        public GameObject? Other;
        public Transform? Parent;

        protected internal override void OnEnable()
        {
            Other!.SetActive(true);
            var late = new GameObject("late", Parent);
            // Made inactive before the Recorder is added, which holds Awake back until the id is
            // set. The log therefore reads "late.Awake" and not ".Awake".
            late.SetActive(false);
            late.AddComponent<Recorder>().Id = "late";
            late.SetActive(true);
        }
    }

    [Fact]
    public void A_switch_made_while_another_walks_its_tree_leaves_that_walk_whole()
    {
        var root = new GameObject("root");
        // With both trees off from the start, Awake waits for the first activation, by which time
        // the ids are set and the Switcher is wired.
        root.SetActive(false);
        var other = new GameObject("other");
        other.SetActive(false);
        GameObject Child(string id, GameObject parent)
        {
            var go = new GameObject(id, parent.Transform);
            go.AddComponent<Recorder>().Id = id;
            return go;
        }
        var a = Child("a", root);
        Child("b", root);
        Child("c", root);
        Child("o1", other);
        Child("o2", other);
        // Added after the Recorder on the same object, so "a.OnEnable" is logged before the nested
        // switches begin.
        var switcher = a.AddComponent<Switcher>();
        switcher.Other = other;
        switcher.Parent = root.Transform;
        Calls.Clear();

        root.SetActive(true);
        // The inner switches finish inside a's OnEnable, then the outer walk goes on with b and c.
        // The object "late" has become a child of root during the walk, yet it wakes once and is
        // not visited again.
        Assert.Equal(["a.Awake", "a.OnEnable", "o1.Awake", "o1.OnEnable", "o2.Awake", "o2.OnEnable", "late.Awake", "late.OnEnable",
            "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable"], Calls);

        Calls.Clear();
        GameObject.Destroy(root);
        Frames(1);
        // The objects go in child order, with "late" last because it was added last. The filter
        // drops the Start and update calls made in the same frame.
        Assert.Equal(["a.OnDisable", "a.OnDestroy", "b.OnDisable", "b.OnDestroy", "c.OnDisable", "c.OnDestroy", "late.OnDisable", "late.OnDestroy"],
            Calls.Where(c => c.EndsWith("OnDisable", StringComparison.Ordinal) || c.EndsWith("OnDestroy", StringComparison.Ordinal)));
        Assert.True(other.ActiveInHierarchy);
    }

    [Fact]
    public void PauseAndQuitReachEveryEnabledBehaviourInTheOrderItWasLastEnabled()
    {
        var seen = new List<string>();
        PauseWatch Make(string name)
        {
            var w = new GameObject(name).AddComponent<PauseWatch>();
            w.Seen = seen;
            return w;
        }
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        var d = Make("d");
        b.Enabled = false;
        // Enabling b again after this frame puts it behind c and d in the order. With a destroyed
        // and d inactive, c and then b remain.
        Frames(1);
        b.Enabled = true;
        GameObject.Destroy(a.GameObject);
        Frames(1);
        d.GameObject.SetActive(false);

        Engine.SetPaused(true);
        Engine.Quit();
        Assert.Equal(["c pause True", "b pause True", "c quit", "b quit"], seen);
    }

    private sealed class PauseWatch : Behaviour
    {
        /// <summary>
        /// Make replaces this list with one shared by all the watchers, so that their calls appear
        /// in a single order.
        /// </summary>
        public List<string> Seen = [];

        protected internal override void OnApplicationPause(bool paused) => Seen.Add($"{Name} pause {paused}");

        protected internal override void OnApplicationQuit() => Seen.Add($"{Name} quit");
    }

    [Fact]
    public void ObjectsBuiltByAPrefabWakeOnlyOnceTheTreeIsWired()
    {
        Recorder? seen = null;
        var prefab = new Prefab("pair", parent =>
        {
            var root = new GameObject("root", parent);
            var r = root.AddComponent<Recorder>();
            // AddComponent would normally call Awake at once. While the prefab is building it is
            // held back, so the id set on the next line is already there when the object wakes.
            Assert.Empty(Calls);
            r.Id = "wired";
            seen = r;
            return root;
        });
        var holder = new GameObject("holder");
        var made = GameObject.Instantiate(prefab, holder.Transform);

        Assert.Equal(["wired.Awake", "wired.OnEnable"], Calls);
        Assert.Same(holder.Transform, made.Transform.Parent);
        Assert.NotNull(seen);
    }

    [Fact]
    public void AFailingBehaviourIsLoggedAndTheFrameGoesOn()
    {
        var lines = new List<string>();
        // The event is static, so the handler has to come off in the finally block, or it would go
        // on receiving messages from later tests.
        Log.MessageLogged += OnLine;
        try
        {
            // Created before the "ok" object so that its Update throws first; "ok.Update" in the
            // list then shows that the loop went on past the exception.
            new GameObject("bad").AddComponent<Thrower>();
            var ok = new GameObject("ok").AddComponent<Recorder>();
            ok.Id = "ok";
            Frames(1);
            Assert.Contains("ok.Update", Calls);
            Assert.Contains(lines, l => l.Contains("Thrower.Update") && l.Contains("boom"));
        }
        finally
        {
            Log.MessageLogged -= OnLine;
        }

        void OnLine(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
                lines.Add(text);
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
