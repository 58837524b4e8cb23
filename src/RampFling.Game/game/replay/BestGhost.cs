using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>
/// A translucent copy of the level's best jump flying beside the live one, with its distance on a label. The best
/// replay is read and re-simulated off the main thread when the scene first starts on the level (later loads use the
/// same work until a jump beats it); the ghost then shows the track's pose at the step matching the live jump,
/// counted from each jump's first press, and waits at its start until the live finger first goes down. It has
/// no collider and no body, draws no random number and writes nothing the live jump reads.
/// </summary>
public sealed class BestGhost : Behaviour
{
    // One level's best, read and flown once per engine: a retry or a reload while it is still being flown
    // waits for the same work instead of starting it again.
    private static readonly EngineLocal<Preparation?> Kept = new();

    private static readonly EngineLocal<BestGhost?> Shown = new();

    private static readonly EngineLocal<bool> UnseenLocal = new();

    private static readonly Material GhostMaterial = new("Ghost")
    {
        Color = new Color(0.72f, 0.88f, 1f, 0.42f),
        Emission = new Color(0.12f, 0.16f, 0.24f),
        Glossiness = 0f,
        Transparent = true,
    };

    private Task<Prepared>? preparing;
    private GhostTrack? track;
    private MeshRenderer[] parts = [];
    private GameObject? root;
    private Transform? label;
    private bool switchedOn;

    /// <summary>
    /// True to fly the ghost where nothing draws it (the tests of the ghost itself). Otherwise a headless run, where
    /// no one sees it, spends no time re-simulating a best jump beside its own.
    /// </summary>
    public static bool FlyUnseen
    {
        get => UnseenLocal.Value;
        set => UnseenLocal.Value = value;
    }

    /// <summary>The track being shown, once it is ready; null before and when there is no best jump.</summary>
    public GhostTrack? Track => track;

    /// <summary>The replay step shown this frame (fractional), for the tests.</summary>
    public float ShownStep { get; private set; }

    /// <summary>True once a track is ready and its parts are built.</summary>
    public bool Ready => root is not null;

    /// <summary>True while the best replay is still being read and flown off the main thread.</summary>
    public bool Preparing => preparing is { IsCompleted: false };

    protected override void Start()
    {
        if (JumpFinger.Current.IsPlayback || ReplayRecorder.Store is null
            || (GameEngine.RequireCurrent().Renderer is NullRenderBackend && !FlyUnseen))
        {
            Enabled = false;
            return;
        }
        Shown.Value = this;
        JumpEvents.Finished += OnFinished;
        switchedOn = GlobalVariables.GhostState;
        if (switchedOn)
            Begin();
    }

    /// <summary>The settings strip's switch changed: the scene's ghost comes or goes at once.</summary>
    public static void Switch(bool on)
    {
        if (Shown.Value is not { IsDestroyed: false } ghost)
            return;
        ghost.switchedOn = on;
        if (on)
            ghost.Begin();
    }

    private void Begin()
    {
        if (preparing is not null || track is not null || ReplayRecorder.Store is not { } store)
            return;
        var level = GlobalVariables.SelectedLevel;
        if (Kept.Value is not { } kept || kept.Level != level)
        {
            Kept.Value?.Cancel.Cancel();
            // The last jump's replay may still be on its way to the folder.
            GameEngine.RequireCurrent().Files.WaitFor(store.Folder);
            var record = RecordBook.Current?[level];
            kept = Preparation.Start(level, store.BestPath(level), record is { Jumps: > 0 } r ? r.BestDistance : float.NegativeInfinity);
            Kept.Value = kept;
        }
        preparing = kept.Work;
    }

    protected override void OnDestroy()
    {
        JumpEvents.Finished -= OnFinished;
        if (Shown.Value == this)
            Shown.Value = null;
    }

    // A jump of this level that flew further than the ghost's (or any, when there was none) is the new best the
    // recorder keeps: the next scene reads it again.
    private void OnFinished(JumpOutcome outcome)
    {
        if (Kept.Value is not { } kept || kept.Level != outcome.Level)
            return;
        var best = kept.Work is { IsCompletedSuccessfully: true } done && done.Result.Track is { } t ? t.Replay.Outcome.Distance : kept.Best;
        if (!(outcome.Distance > best))
            return;
        kept.Cancel.Cancel();
        Kept.Value = null;
    }

    protected override void Update()
    {
        if (preparing is not { IsCompleted: true } done)
            return;
        preparing = null;
        if (done.IsCanceled)
            return;
        if (done.Exception is { } failed)
        {
            Log.Warning($"The best jump's ghost is not shown: {failed.InnerException?.Message ?? failed.Message}");
            return;
        }
        var result = done.Result;
        if (result.Problem is { } problem && !result.Told)
        {
            result.Told = true;
            Log.Warning($"The best jump's ghost is not shown: {problem}");
        }
        if (result.Track is not { } ready)
            return;
        Build(ready);
        Log.Info($"The best jump's ghost is ready at step {Time.FixedStepsSinceSceneLoad}: {ready.PartCount} parts over {ready.LastStep} steps.");
    }

    protected override void LateUpdate()
    {
        if (track is null || root is null)
            return;
        var finger = JumpFinger.Current;
        var live = Time.FixedStepsSinceSceneLoad;
        var presses = finger.Transitions;
        // The finger's timeline belongs to this scene once it has sampled one of its steps.
        var started = presses.Length > 0 && finger.Step > 0 && finger.Step <= live && presses[0] <= live;
        var visible = (started || UIHandler.Instance is { CurrentActivePage: AllPages.Ingame }) && switchedOn;
        if (root.ActiveSelf != visible)
            root.SetActive(visible);
        if (!visible)
            return;
        var step = (float)track.FirstPressStep;
        if (started)
        {
            // The frame stands between two steps: show the ghost where it was at that moment.
            var between = 1f - (float)(GameObject.Engine.UntilNextStep / Time.FixedDeltaTime);
            step += live - presses[0] + Math.Clamp(between, 0f, 1f);
        }
        ShownStep = step;
        for (var i = 0; i < parts.Length; i++)
        {
            var shown = track.Pose(i, step, out var position, out var rotation, out var scale);
            var part = parts[i];
            if (part.Enabled != shown)
                part.Enabled = shown;
            if (!shown)
                continue;
            var t = part.Transform;
            t.SetLocalPositionAndRotation(position, rotation);
            t.LocalScale = scale;
        }
        if (label is not null)
        {
            var at = track.Anchor(step) + new Vector3(0, 1.6f, 0);
            // Turned to the camera about the vertical, so it reads from wherever the camera circles.
            var yaw = CameraManager.Instance is { } cam ? MathF.Atan2(cam.Transform.Position.X - at.X, cam.Transform.Position.Z - at.Z) : 0f;
            label.SetLocalPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        }
    }

    private void Build(GhostTrack ready)
    {
        track = ready;
        root = new GameObject("Ghost", Transform);
        parts = new MeshRenderer[ready.PartCount];
        for (var i = 0; i < parts.Length; i++)
        {
            var r = new GameObject("Ghost Part", root.Transform).AddComponent<MeshRenderer>();
            r.Mesh = ready.Meshes[i];
            r.SharedMaterial = GhostMaterial;
            r.CastShadows = false;
            parts[i] = r;
        }
        var text = new GameObject("Ghost Label", root.Transform).AddComponent<TextLabel>();
        text.Text = NumberTexts.SpacedMetresText(MathF.Round(ready.Replay.Outcome.Distance));
        text.CharacterSize = 0.6f;
        text.Color = new Color(0.85f, 0.95f, 1f, 0.9f);
        text.OutlineColor = new Color(0.05f, 0.1f, 0.2f, 0.6f);
        label = text.Transform;
        root.SetActive(false);
    }

    /// <summary>Off the main thread: reads the best replay and records its track.</summary>
    private static Prepared Prepare(string path, CancellationToken cancel)
    {
        // The re-flown jump's own log lines would read as a second jump in the player's log.
        Log.ConsoleWriter = null;
        if (!File.Exists(path))
            return new Prepared(null, null);
        var replay = ReplayStore.Load(path, out var error);
        if (replay is null)
            return new Prepared(null, $"the best jump's replay {path} cannot be read: {error}");
        try
        {
            return new Prepared(GhostTrack.Record(replay, cancel), null);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return new Prepared(null, $"the best jump's replay {path} cannot be flown again: {e.Message}");
        }
    }

    private sealed record Prepared(GhostTrack? Track, string? Problem)
    {
        public bool Told { get; set; }
    }

    /// <param name="Best">The level's best distance as the records had it when the work started: a jump beyond it replaces the replay.</param>
    private sealed record Preparation(int Level, float Best, Task<Prepared> Work, CancellationTokenSource Cancel)
    {
        public static Preparation Start(int level, string path, float best)
        {
            var cancel = new CancellationTokenSource();
            var token = cancel.Token;
            // Nothing of this engine flows into the work: it runs in an engine of its own and reports back here.
            using (ExecutionContext.SuppressFlow())
                return new Preparation(level, best, Task.Run(() => Prepare(path, token), token), cancel);
        }
    }
}
