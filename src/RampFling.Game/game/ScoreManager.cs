/*
 * Shows queued texts in a banner, marks a jump's end with a sign and scrolls a texture, in three
 * behaviours that don't call each other. For the banner, AddToQueue only stores the text; Update
 * takes the next one when no showing runs, and Animate carries it through an entering and a
 * leaving half. The banner and the sign publish themselves through Instance in Awake and withdraw
 * in OnDestroy, so callers must allow for null.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.Tweening;
using RampFling.Engine.UI;

/// <summary>Short texts (the launch speed, each obstacle's bonus) shown one at a time in a sliding banner.</summary>
public sealed class ScoreManager : Behaviour
{
    /// <summary>Seconds each half of a showing (in, then out) lasts; the slide and fade take the first 0.3 of it.</summary>
    private const float HalfSeconds = 1.3f;
    private const float SlideSeconds = 0.3f;

    public static ScoreManager? Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly EngineLocal<ScoreManager?> InstanceLocal = new();

    public CanvasGroup? CG;
    public Text? ScoreText;
    public RectTransform? textHolder;
    /// <summary>
    /// 8 is a starting capacity, not a limit: a ninth waiting text makes the queue grow, which
    /// allocates.
    /// </summary>
    public Queue<string> ScoreQueue = new(8);
    public bool isAnimationPlaying;

    // The showing runs here rather than as a coroutine with tweens: texts arrive mid-jump, where nothing may allocate.
    private bool leaving;
    private float halfStart;
    private float slideElapsed;
    private float slideFrom;
    private float slideTo;
    private float slideY;
    private bool sliding;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // The check keeps a newer instance registered when an older one is destroyed after it.
        if (Instance == this)
            Instance = null;
    }

    public void AddToQueue(string str) => ScoreQueue.Enqueue(str);

    public void CanvasGroupAnim(float value)
    {
        if (CG is not null)
            CG.Alpha = value;
    }

    protected override void Update()
    {
        if (isAnimationPlaying)
        {
            Animate();
            return;
        }
        if (ScoreQueue.Count == 0)
            return;
        var text = ScoreQueue.Dequeue();
        if (ScoreText is not null)
            ScoreText.Content = text;
        isAnimationPlaying = true;
        leaving = false;
        var width = (float)Screen.Width;
        // Must come before BeginHalf, which reads the height to slide at from the holder.
        if (textHolder is not null)
            textHolder.AnchoredPosition = new Vector2(-width, 210);
        BeginHalf(-width, 0);
        Animate();
    }

    private void BeginHalf(float fromX, float toX)
    {
        halfStart = Time.TimeSinceStart;
        slideElapsed = 0;
        slideFrom = fromX;
        slideTo = toX;
        slideY = textHolder?.AnchoredPosition.Y ?? 0;
        sliding = true;
    }

    private void Animate()
    {
        if (sliding)
        {
            slideElapsed += Time.DeltaTime;
            // The tolerance accepts a sum of frame times that lands a hair short of 0.3; eased is
            // then exactly 1, so the slide and fade end on their exact targets.
            var done = slideElapsed >= SlideSeconds - 1e-5f;
            var eased = done ? 1 : Easing.Evaluate(Ease.OutExpo, slideElapsed / SlideSeconds);
            CanvasGroupAnim(leaving ? 1 - eased : eased);
            if (textHolder is { } holder)
                holder.AnchoredPosition = new Vector2(slideFrom + ((slideTo - slideFrom) * eased), slideY);
            sliding = !done;
        }
        // The half runs on the clock, apart from the slide, so a text stands still for about a
        // second after sliding in, and a whole showing takes about 2.6 seconds.
        if (Time.TimeSinceStart < halfStart + HalfSeconds)
            return;
        if (!leaving)
        {
            leaving = true;
            BeginHalf(0, Screen.Width);
            return;
        }
        isAnimationPlaying = false;
    }
}

/// <summary>The sign in the world that marks where a jump ended, with its distance.</summary>
public sealed class SignBoardHandler : Behaviour
{
    public static SignBoardHandler? Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly EngineLocal<SignBoardHandler?> InstanceLocal = new();

    public TextLabel? DistanceText;
    public Transform? CameraTransform;

    protected override void Awake()
    {
        // Registered before the object is hidden, so SetPosition can still be reached through
        // Instance and show it again.
        Instance = this;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void SetPosition(Vector3 _position, string str)
    {
        GameObject.SetActive(true);
        Transform.Position = _position;
        if (DistanceText is not null)
            DistanceText.Text = str + "\nmtrs";
        if (CameraTransform is not null)
        {
            var look = CameraTransform.Position;
            // Looks at the camera's X and Z but at the sign's own height, which keeps it upright;
            // the position must be set first.
            Transform.LookAt(new Vector3(look.X, Transform.Position.Y, look.Z));
        }
    }
}

/// <summary>Scrolls its renderer's own material, for moving water and the like.</summary>
public sealed class MaterialOffSet : Behaviour
{
    public Material? mat;
    public float Xoffset;
    public float Yoffset;
    public bool playAnimation;

    protected override void Awake() => mat = GetComponent<MeshRenderer>()?.Material;

    protected override void Update()
    {
        if (!playAnimation || mat is null)
            return;
        var dt = Time.DeltaTime;
        // The offsets are per second: an Xoffset of 0.5 shifts the texture by 1 in two seconds at
        // any frame rate.
        mat.MainTextureOffset += new Vector2(Xoffset * dt, Yoffset * dt);
    }
}
