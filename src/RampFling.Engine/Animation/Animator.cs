namespace RampFling.Engine.Animation;

/// <summary>
/// Plays one clip at a time, chosen by an integer parameter: <c>SetInteger("index", 3)</c> switches to the
/// clip registered for 3, blending in over <see cref="BlendSeconds"/>. A disabled animator leaves its bones alone.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, int> integers = new(StringComparer.Ordinal);
    private readonly Dictionary<int, AnimationClip> clips = [];
    private readonly Dictionary<AnimationClip, ClipState> states = new(ReferenceEqualityComparer.Instance);
    private AnimationClip? playing;
    private ClipState? playingState;
    private float stateTime;

    /// <summary>The integer parameter that selects the clip. Default value: "index".</summary>
    public string StateParameter { get; set; } = "index";

    /// <summary>Played when no clip is registered for the parameter's value.</summary>
    public AnimationClip? DefaultClip
    {
        get;
        set
        {
            field = value;
            StateOf(value);
        }
    }

    /// <summary>Seconds to blend into a new clip. Default value: 0.25.</summary>
    public float BlendSeconds { get; set; } = 0.25f;

    /// <summary>Samples on the physics step instead of the frame, for bones that carry kinematic bodies: a body's
    /// velocity each step is that step's own move, which a frame's sample would put all in the frame's first
    /// step, so the bodies would move by how many steps the frame holds. Default value: false.</summary>
    public bool AnimatePhysics { get; set; }

    public AnimationClip? CurrentClip => playing;

    public void AddClip(int state, AnimationClip clip)
    {
        clips[state] = clip;
        StateOf(clip);
    }

    public void SetInteger(string name, int value)
    {
        integers[name] = value;
        if (name == StateParameter)
            SwitchTo(clips.GetValueOrDefault(value) ?? DefaultClip);
    }

    public int GetInteger(string name) => integers.GetValueOrDefault(name);

    protected internal override void OnEnable()
    {
        playing = null;
        SwitchTo(clips.GetValueOrDefault(GetInteger(StateParameter)) ?? DefaultClip);
    }

    protected internal override void Update()
    {
        if (!AnimatePhysics)
            Advance();
    }

    protected internal override void FixedUpdate()
    {
        if (AnimatePhysics)
            Advance();
    }

    private void Advance()
    {
        if (playing is null)
            return;
        stateTime += Time.DeltaTime;
        var weight = BlendSeconds <= 0 ? 1 : Math.Min(1, stateTime / BlendSeconds);
        playingState!.Sample(Transform, stateTime, weight);
    }

    // Made as a clip is added, so a switch in play allocates nothing.
    private ClipState? StateOf(AnimationClip? clip)
    {
        if (clip is null)
            return null;
        if (!states.TryGetValue(clip, out var state))
            states.Add(clip, state = clip.NewState());
        return state;
    }

    private void SwitchTo(AnimationClip? clip)
    {
        if (clip == playing)
            return;
        playing = clip;
        playingState = null;
        stateTime = 0;
        if (StateOf(clip) is not { } state)
            return;
        playingState = state;
        if (IsActiveAndEnabled)
            state.Enter(Transform);
    }
}
