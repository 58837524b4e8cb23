using RampFling.Engine;
using RampFling.Engine.Audio;
using RampFling.Raylib;
using RampFling.Raylib.Audio;

namespace RampFling;

/// <summary>The main loop, headless or in the window: start the scene, run frames until the game or the run ends.</summary>
internal static class GameLoop
{
    /// <summary>Frames on 1/<c>--fps</c> s (else one physics step each) until <c>--frames</c>, the game quits, or <paramref name="stop"/> is set.</summary>
    public static int RunHeadless(GameEngine engine, AppOptions options, FrameStats? stats, RecorderHandoff recording, StopSignal stop, TextWriter stderr)
    {
        if (options.ScreenshotPath is not null)
            stderr.WriteLine("--screenshot: needs the window; no screenshot is taken with --headless");
        // Headless, sound costs nothing unless it is recorded; then game time paces the same mix the window plays.
        if (recording.Take() is { } recorder)
            engine.Audio.SetBackend(new SoftwareMixer(null, recorder));
        using var phases = new JumpPhases(engine);
        engine.Scenes.LoadSceneNow(Composition.StartScene(options));
        float? frameTime = options.Fps is { } fps ? 1f / fps : null;
        var frame = 0;
        while (!engine.QuitRequested && !stop.Requested && (options.Frames is not { } max || frame < max))
        {
            frame++;
            stats?.Begin(engine);
            phases.BeforeFrame();
            engine.Frame(frameTime ?? StepPacedFrame(engine));
            phases.AfterFrame(frame);
            stats?.End(engine, frame, phases.Current);
        }
        engine.Quit();
        return 0;
    }

    // How far ahead of a step the paced frame lands, in steps.
    private const double PacedLead = 1.0 / 16;

    /// <summary>
    /// The frame that ends just before the next physics step: one step per frame and no frame without one, and
    /// every Update sees the steps a fast frame rate would have run by its time, so a jump goes as at 60 or 144 fps.
    /// </summary>
    internal static float StepPacedFrame(GameEngine engine)
    {
        var step = (double)engine.Time.FixedDeltaTime;
        var scale = engine.Time.TimeScale;
        if (scale <= 0)
            return (float)step;
        var lead = step * PacedLead;
        var untilStep = engine.UntilNextStep;
        var sim = untilStep > lead * 1.5 ? untilStep - lead : untilStep + step - lead;
        return (float)(sim / scale);
    }

    /// <summary>Frames at the window's pace until it closes, the game quits, <c>--frames</c> or <paramref name="stop"/>;
    /// the start scene is loaded first unless <paramref name="sceneLoaded"/>. A page's replay plays in the window
    /// in place of the game; <paramref name="replay"/> plays at once, and leaving it ends the run.</summary>
    public static int RunWindow(GameEngine engine, AppOptions options, FrameStats? stats, RecorderHandoff recording, StopSignal stop, TextWriter stderr,
        bool sceneLoaded = false, JumpReplay? replay = null)
    {
        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open(engine, new WindowSettings
            {
                Width = options.Window.Width,
                Height = options.Window.Height,
                Fullscreen = options.Fullscreen,
                Msaa = options.Msaa,
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotAt = options.ScreenshotAt,
                MaxFrames = options.Frames,
            });
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            stderr.WriteLine($"The window cannot open: {e.Message}");
            stderr.WriteLine("Run with --headless for no window, or under a virtual display: xvfb-run -a dotnet run --project src/RampFling -- [options]");
            return 1;
        }

        using (window)
        {
            // The device belongs to the audio system from here on; without one the game plays silently (and a
            // recording follows game time, as headless).
            var device = RaylibAudioDevice.TryOpen();
            var recorder = recording.Take();
            if (device is not null || recorder is not null)
                engine.Audio.SetBackend(new SoftwareMixer(device, recorder));
            using var phases = new JumpPhases(engine);
            using var replays = new ReplayHost(window.Show, engine, quitOnLeave: replay is not null);
            if (replay is not null)
                replays.Request(replay);
            using var compaction = new LoadCompaction(engine);
            if (!sceneLoaded)
                engine.Scenes.LoadSceneNow(Composition.StartScene(options));
            var frame = 0;
            while (!window.ShouldClose && !engine.QuitRequested && !stop.Requested && (options.Frames is not { } max || frame < max))
            {
                frame++;
                stats?.Begin(engine);
                phases.BeforeFrame();
                var dt = window.BeginFrame();
                replays.Frame(dt);
                window.EndFrame(frame);
                compaction.AfterFrame();
                phases.AfterFrame(frame);
                stats?.End(engine, frame, phases.Current);
            }
            engine.Quit();
        }
        return 0;
    }
}

/// <summary>
/// After the frame that drew a newly loaded scene, and after the frame in which the content built in the background
/// was finished, one full compacting collection that gives the freed memory back: building a scene and making its
/// content leave large arrays behind, the large-object heap is not compacted on its own, and a window run allocates
/// too little after its start to collect it again, so without this it keeps that dead space resident to the end.
/// </summary>
internal sealed class LoadCompaction : IDisposable
{
    private readonly GameEngine engine;
    private bool due;
    private bool contentBuilt;

    public LoadCompaction(GameEngine engine)
    {
        this.engine = engine;
        engine.Scenes.SceneLoaded += OnLoaded;
    }

    public void AfterFrame()
    {
        if (!contentBuilt && GameContent.PreloadEnded)
        {
            contentBuilt = true;
            due = true;
        }
        if (!due)
            return;
        due = false;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public void Dispose() => engine.Scenes.SceneLoaded -= OnLoaded;

    private void OnLoaded(Scene scene) => due = true;
}

/// <summary>Set from Ctrl+C so the loop ends between frames and the game quits cleanly.</summary>
internal sealed class StopSignal
{
    private volatile bool requested;

    public bool Requested => requested;

    public void Request() => requested = true;
}
