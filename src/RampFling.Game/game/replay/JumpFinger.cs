using RampFling.Engine;

/// <summary>
/// The finger as the jump's physics steps see it: sampled once per step, numbered from the scene's first step,
/// and kept as the steps where it went down and up. Live, a step reads the input layer (and a press the bot
/// scheduled for a step); in playback it reads a recorded timeline, so the same timeline flies the same jump
/// at any frame rate. The timeline is preallocated: recording a step costs no allocation.
/// </summary>
public sealed class JumpFinger
{
    /// <summary>Transitions a jump can record; a finger that goes down and up more often stops being recorded.</summary>
    public const int Capacity = 4096;

    private static readonly EngineLocal<JumpFinger?> CurrentLocal = new();

    private readonly int[] transitions = new int[Capacity];
    private int count;
    private int[]? playback;
    private int playbackCount;
    private int cursor;
    private int scheduledDown = -1;
    private object? owner;

    /// <summary>This engine's finger, made on first use.</summary>
    public static JumpFinger Current => CurrentLocal.Value ??= new JumpFinger();

    /// <summary>The step just sampled: 1 for the scene's first, 0 before any.</summary>
    public int Step { get; private set; }

    /// <summary>Whether the finger was down at <see cref="Step"/>.</summary>
    public bool Down { get; private set; }

    /// <summary>True when more transitions came than <see cref="Capacity"/> holds; such a jump cannot be replayed.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>True while a recorded timeline is played instead of the input layer.</summary>
    public bool IsPlayback => playback is not null;

    /// <summary>Steps where the finger went down (even indices) and up (odd indices), in order.</summary>
    public ReadOnlySpan<int> Transitions => transitions.AsSpan(0, count);

    /// <summary>A new scene: the timeline starts empty and a playback restarts.</summary>
    private void BeginScene()
    {
        Step = 0;
        Down = false;
        count = 0;
        cursor = 0;
        Overflowed = false;
        scheduledDown = -1;
    }

    /// <summary>Plays <paramref name="timeline"/> (down, up, down... step numbers) from the next scene on.</summary>
    public void Play(int[] timeline)
    {
        playback = timeline;
        playbackCount = timeline.Length;
        owner = null;
    }

    /// <summary>The bot's press: the finger is down from step <paramref name="step"/> until <see cref="CancelScheduled"/>.</summary>
    public void ScheduleDown(int step) => scheduledDown = step;

    public void CancelScheduled() => scheduledDown = -1;

    /// <summary>
    /// Physics step <paramref name="step"/> (1 for the scene's first) of <paramref name="stepper"/>, the scene's
    /// controls: a new stepper is a new scene. Sets <see cref="Down"/> from the timeline in playback,
    /// else from <paramref name="liveDown"/> or the bot's scheduled press, recording a change.
    /// </summary>
    public bool Sample(object stepper, int step, bool liveDown)
    {
        if (!ReferenceEquals(stepper, owner))
        {
            var scheduled = scheduledDown;
            BeginScene();
            // The bot may schedule its press before the scene's controls take their first step.
            scheduledDown = scheduled;
            owner = stepper;
        }
        Step = step;
        bool down;
        if (playback is { } timeline)
        {
            while (cursor < playbackCount && timeline[cursor] <= Step)
                cursor++;
            down = (cursor & 1) == 1;
        }
        else
        {
            down = liveDown || (scheduledDown > 0 && Step >= scheduledDown);
        }
        if (down != Down)
        {
            if (count < Capacity)
                transitions[count++] = Step;
            else
                Overflowed = true;
        }
        Down = down;
        return down;
    }
}
