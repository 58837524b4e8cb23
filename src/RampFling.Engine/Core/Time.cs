namespace RampFling.Engine;

/// <summary>Game time of one engine. Everything timed in the game runs on it, never on the wall clock.</summary>
public sealed class GameTime
{
    private double time;
    private double fixedTime;
    private double sceneStart;

    /// <summary>Seconds of the physics step. Default value: 0.02.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the game will simulate; a longer stall is cut to this. Default value: 0.1.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Scales game time; 0 freezes it. Default value: 1.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of this frame (the fixed step while FixedUpdate runs).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of this frame before scaling and clamping.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started.</summary>
    public float TimeSinceStart => (float)time;

    public double TimeSinceStartAsDouble => time;

    /// <summary>Game seconds since the active scene was loaded.</summary>
    public float TimeSinceSceneLoad => (float)(time - sceneStart);

    public float FixedTime => (float)fixedTime;

    /// <summary>Physics steps taken since the active scene was loaded, this one included while a step runs: the
    /// scene's step clock, the same at any frame rate (a scene's steps start on a fresh step).</summary>
    public int FixedStepsSinceSceneLoad { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    internal float FrameDelta { get; private set; }

    internal void BeginFrame(float rawDelta)
    {
        UnscaledDeltaTime = rawDelta;
        var d = Math.Clamp(rawDelta, 0f, MaximumDeltaTime) * TimeScale;
        FrameDelta = d;
        DeltaTime = d;
        time += d;
        FrameCount++;
    }

    internal void BeginScene()
    {
        sceneStart = time;
        FixedStepsSinceSceneLoad = 0;
    }

    internal void BeginFixed()
    {
        InFixedStep = true;
        DeltaTime = FixedDeltaTime;
        fixedTime += FixedDeltaTime;
        FixedStepsSinceSceneLoad++;
    }

    internal void EndFixed()
    {
        InFixedStep = false;
        DeltaTime = FrameDelta;
    }
}

/// <summary>The current engine's clock, for behaviours.</summary>
public static class Time
{
    private static GameTime Clock => GameEngine.RequireCurrent().Time;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float TimeSinceStart => Clock.TimeSinceStart;

    public static float TimeSinceSceneLoad => Clock.TimeSinceSceneLoad;

    public static int FixedStepsSinceSceneLoad => Clock.FixedStepsSinceSceneLoad;

    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
