using System.Globalization;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;
using static UiKit;

/// <summary>
/// The playback's controls over the replayed scene: Back, pause/play, the speeds, slow motion round impacts, the
/// three cameras and the scrub bar; and the orbit and side cameras themselves. One set lives in each engine a
/// playback shows, over the game's own pages, which it keeps from being pressed.
/// </summary>
public sealed class ReplayControls : Behaviour
{
    private const float StripHeight = 220;
    private const float OrbitDistance = 11f;
    private const float SideDistance = 16f;

    private static readonly string[] SpeedNames = ["1/4x", "1/2x", "1x", "2x"];
    private static readonly string[] CameraNames = ["FOLLOW", "ORBIT", "SIDE"];

    private ReplayPlayback playback = null!;
    private Canvas canvas = null!;
    private Slider scrub = null!;
    private Text clock = null!;
    private string[] clockTexts = [];
    private Text pauseCaption = null!;
    private Button pause = null!;
    private Button slow = null!;
    private readonly Button[] speeds = new Button[4];
    private readonly Button[] cameras = new Button[3];
    private bool scrubMoved;
    private bool retryHidden;
    private int shownTenths = -1;
    private float shownSpeed = -1;
    private bool? shownPaused;
    private bool? shownSlow;
    private ReplayCamera? shownCamera;
    private float yaw = 90f;
    private float pitch = 18f;
    private Vector2? lastPointer;
    private Vector3? start;
    private Vector3? flight;

    /// <summary>The back button, for tests and the host.</summary>
    public Button Back { get; private set; } = null!;

    public Slider Scrub => scrub;

    public Button PauseButton => pause;

    public Button SlowButton => slow;

    public IReadOnlyList<Button> SpeedButtons => speeds;

    public IReadOnlyList<Button> CameraButtons => cameras;

    public static ReplayControls? Current => CurrentLocal.Value;

    private static readonly EngineLocal<ReplayControls?> CurrentLocal = new();

    /// <summary>Puts the controls of <paramref name="playback"/> into <paramref name="engine"/>, above every page.</summary>
    internal static ReplayControls Install(GameEngine engine, ReplayPlayback playback)
    {
        using var scope = engine.Enter();
        var root = engine.Scenes.Persistent.CreateGameObject("ReplayControls");
        var controls = root.AddComponent<ReplayControls>();
        controls.playback = playback;
        controls.Build(root);
        CurrentLocal.Value = controls;
        return controls;
    }

    private void Build(GameObject root)
    {
        canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 500;
        // Catches every tap the controls do not, so the replayed game's own buttons stay out of reach.
        var shield = Fill("Shield", root.Transform).GameObject.AddComponent<Image>();
        shield.Color = new Color(0, 0, 0, 0);

        Back = Sliced(UiKit.Button("Back", root.Transform, TopRight, new Vector2(-96, -50), new Vector2(160, 72), "BACK", ProgressionArt.Blue, playback.Leave, 34));

        var strip = Image("Strip", root.Transform, Bottom, new Vector2(0, 112), new Vector2(1220, 200), ProgressionArt.Panel, new Color(0.1f, 0.14f, 0.26f, 1f));
        strip.Type = ImageType.Sliced;
        var s = strip.Transform;
        Label("Title", s, Top, new Vector2(-450, -32), new Vector2(220, 44), "REPLAY", 34, TextAnchor.MiddleLeft, Gold);
        clock = Label("Clock", s, Top, new Vector2(420, -32), new Vector2(280, 44), "", 30, TextAnchor.MiddleRight);

        var bar = Rect("Scrub", s, Top, new Vector2(0, -80), new Vector2(1120, 36));
        Sliced(Image("Track", bar.Transform, Center, Vector2.Zero, new Vector2(1120, 30), ProgressionArt.Track));
        var fill = Sliced(Image("Fill", bar.Transform, Center, Vector2.Zero, new Vector2(-10, -8), ProgressionArt.BarFill));
        var handle = Image("Handle", bar.Transform, Center, Vector2.Zero, new Vector2(30, 54), ProgressionArt.Orange);
        handle.Type = ImageType.Sliced;
        bar.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        scrub = bar.GameObject.AddComponent<Slider>();
        scrub.FillRect = fill.RectTransform;
        scrub.HandleRect = handle.RectTransform;
        scrub.MinValue = 0;
        scrub.MaxValue = playback.LastStep;
        scrub.WholeNumbers = true;
        // Only the player's touch notifies: a click sets the value and lets go within one frame.
        scrub.OnValueChanged.AddListener(_ => scrubMoved = true);

        // Every tenth of a second the clock can show, made once: watching makes no text per frame.
        var total = playback.LastStep * playback.Replay.FixedDeltaTime;
        clockTexts = new string[(int)(total * 10) + 1];
        for (var t = 0; t < clockTexts.Length; t++)
            clockTexts[t] = string.Create(CultureInfo.InvariantCulture, $"{t / 10f:0.0} / {total:0.0} s");

        const float row = -150;
        pause = Sliced(UiKit.Button("Pause", s, Top, new Vector2(-500, row), new Vector2(150, 64), "PAUSE", ProgressionArt.Green, TogglePause, 28));
        pauseCaption = CaptionOf(pause);
        for (var i = 0; i < speeds.Length; i++)
        {
            var speed = ReplayPlayback.Speeds[i];
            speeds[i] = Sliced(UiKit.Button("Speed" + SpeedNames[i], s, Top, new Vector2(-345 + (i * 96), row), new Vector2(88, 64), SpeedNames[i], ProgressionArt.Blue, () => playback.Speed = speed, 28));
        }
        for (var i = 0; i < cameras.Length; i++)
        {
            var mode = (ReplayCamera)i;
            cameras[i] = Sliced(UiKit.Button("Camera" + CameraNames[i], s, Top, new Vector2(60 + (i * 136), row), new Vector2(128, 64), CameraNames[i], ProgressionArt.Blue, () => playback.Camera = mode, 26));
        }
        slow = Sliced(UiKit.Button("SlowMotion", s, Top, new Vector2(488, row), new Vector2(196, 64), "SLOW-MO", ProgressionArt.Gray, () => playback.SlowImpacts = !playback.SlowImpacts, 26));
    }

    private static Button Sliced(Button b)
    {
        if (b.TargetGraphic is Image image)
            image.Type = ImageType.Sliced;
        return b;
    }

    private static Image Sliced(Image image)
    {
        image.Type = ImageType.Sliced;
        return image;
    }

    private void TogglePause()
    {
        // Play at the end starts the jump again.
        if (playback.Paused || playback.Step >= playback.LastStep)
        {
            if (playback.Step >= playback.LastStep)
                playback.RequestSeek(0);
            playback.Paused = false;
        }
        else
        {
            playback.Paused = true;
        }
    }

    protected override void Update()
    {
        if (GameObject.Engine.Input.BackPressed)
            playback.Leave();
        // The jump is sought where the bar is let go; while it is held the picture follows it forward, where a
        // seek only runs on, and the bar shows where a seek back will land.
        var scrubbing = scrub.IsPressed;
        if (scrubMoved && !scrubbing)
        {
            scrubMoved = false;
            playback.RequestSeek((int)scrub.Value);
        }
        else if (scrubbing && (int)scrub.Value > playback.Step)
        {
            playback.RequestSeek((int)scrub.Value);
        }
        else if (!scrubbing)
        {
            scrub.SetValueWithoutNotify(playback.Step);
        }
        ShowState(scrubMoved ? (int)scrub.Value : playback.Step);
    }

    // Text and sprites change only when what they show does: nothing is made per frame.
    private void ShowState(int step)
    {
        var tenths = (int)(step * playback.Replay.FixedDeltaTime * 10);
        if (tenths != shownTenths)
        {
            shownTenths = tenths;
            clock.Content = clockTexts[Math.Clamp(tenths, 0, clockTexts.Length - 1)];
        }
        var paused = playback.Paused || playback.Step >= playback.LastStep;
        if (shownPaused != paused)
        {
            shownPaused = paused;
            pauseCaption.Content = paused ? "PLAY" : "PAUSE";
        }
        if (shownSpeed != playback.Speed)
        {
            shownSpeed = playback.Speed;
            for (var i = 0; i < speeds.Length; i++)
                Mark(speeds[i], ReplayPlayback.Speeds[i] == playback.Speed);
        }
        if (shownCamera != playback.Camera)
        {
            shownCamera = playback.Camera;
            for (var i = 0; i < cameras.Length; i++)
                Mark(cameras[i], (int)playback.Camera == i);
        }
        if (shownSlow != playback.SlowImpacts)
        {
            shownSlow = playback.SlowImpacts;
            ((Image)slow.TargetGraphic!).Sprite = playback.SlowImpacts ? ProgressionArt.Orange : ProgressionArt.Gray;
        }
    }

    private static void Mark(Button b, bool chosen) => ((Image)b.TargetGraphic!).Sprite = chosen ? ProgressionArt.Orange : ProgressionArt.Blue;

    protected override void LateUpdate()
    {
        // The replayed page's retry would restart a jump that is not the player's to change; Back takes its corner.
        if (!retryHidden && GameObject.Find("Retry") is { } retry)
        {
            retry.SetActive(false);
            retryHidden = true;
        }
        if (CameraManager.Instance is not { } follow)
            return;
        follow.Enabled = playback.Camera == ReplayCamera.Follow;
        if (follow.target is not { IsDestroyed: false } target)
            return;
        var at = target.Position;
        start ??= at;
        var cam = follow.Transform;
        switch (playback.Camera)
        {
            case ReplayCamera.Orbit:
                Orbit();
                var yawR = yaw * EulerMath.Deg2Rad;
                var pitchR = pitch * EulerMath.Deg2Rad;
                var around = new Vector3(MathF.Cos(pitchR) * MathF.Sin(yawR), MathF.Sin(pitchR), MathF.Cos(pitchR) * MathF.Cos(yawR));
                cam.Position = at + (around * OrbitDistance);
                cam.LookAt(at);
                break;
            case ReplayCamera.Side:
                var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, FlightDirection(at, target)));
                // Level with the rider and looking a little down, so the rider rides above the control strip.
                cam.Position = at + (side * SideDistance) + Vector3.UnitY;
                cam.LookAt(cam.Position - side - (Vector3.UnitY * 0.22f));
                break;
            default:
                lastPointer = null;
                break;
        }
    }

    // The side camera keeps one heading for the whole flight: along the ground from the start, once the rider is well under way.
    private Vector3 FlightDirection(Vector3 at, Transform target)
    {
        if (flight is { } f)
            return f;
        var run = at - start!.Value;
        run.Y = 0;
        if (run.Length() > 25f)
        {
            flight = Vector3.Normalize(run);
            return flight.Value;
        }
        var forward = Vector3.Transform(Vector3.UnitZ, target.Rotation);
        forward.Y = 0;
        return forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : Vector3.UnitZ;
    }

    // Dragging anywhere above the control strip turns the orbit camera.
    private void Orbit()
    {
        var input = GameObject.Engine.Input;
        var scale = canvas.ScaleFactor;
        var p = input.PointerPosition;
        var overScene = p.Y < Screen.Height - (StripHeight * scale) && p.Y > 100 * scale;
        if (input.PointerHeld && (lastPointer is not null || overScene))
        {
            if (lastPointer is { } last)
            {
                var d = (p - last) / scale;
                yaw -= d.X * 0.3f;
                pitch = Math.Clamp(pitch + (d.Y * 0.2f), -5f, 80f);
            }
            lastPointer = p;
        }
        else
        {
            lastPointer = null;
        }
    }

    protected override void OnDestroy()
    {
        if (CurrentLocal.Value == this)
            CurrentLocal.Value = null;
    }
}
