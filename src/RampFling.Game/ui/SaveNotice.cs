using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.Storage;
using RampFling.Engine.UI;
using static UiKit;

/// <summary>
/// Tells the player, once per process, that progress cannot be saved and why: a small line near the top of
/// the game scene for a few seconds, over the pages and clear of the bottom banner. It never takes a tap,
/// and the game plays on from memory as before.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>How long the notice stays, fade included.</summary>
    public const float ShowSeconds = 7;

    private const float FadeSeconds = 0.6f;

    private const float MaxStepSeconds = 0.1f;

    /// <summary>Above the pages, below the ad overlay.</summary>
    private const int SortingOrder = 100;

    private static readonly Color Backing = new(0.55f, 0.08f, 0.06f, 0.9f);

    // The engine's, not the scene's: every jump builds a new scene, and the notice is shown once across them.
    private static readonly EngineLocal<bool> ShownLocal = new();
    private static readonly EngineLocal<float> SecondsLeftLocal = new();
    private static readonly EngineLocal<string?> MessageLocal = new();

    private static bool Shown
    {
        get => ShownLocal.Value;
        set => ShownLocal.Value = value;
    }

    private static float SecondsLeft
    {
        get => SecondsLeftLocal.Value;
        set => SecondsLeftLocal.Value = value;
    }

    private static string? Message
    {
        get => MessageLocal.Value;
        set => MessageLocal.Value = value;
    }

    public GameObject? Panel;

    public Text? MessageText;

    public CanvasGroup? Group;

    /// <summary>True while the notice is on screen.</summary>
    public bool IsShowing => Panel is not null && Panel.ActiveSelf;

    /// <summary>The notice's own canvas and its hidden panel, in <paramref name="scene"/>.</summary>
    public static SaveNotice AddTo(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "SaveNoticeCanvas", SortingOrder);
        // 250 reference px below the top edge: under the title and the top bar, far above the 92 px banner.
        var back = Image("SaveNotice", canvas.Transform, Top, new Vector2(0, -250), new Vector2(820, 64), ProgressionArt.Pill, Backing);
        back.Type = ImageType.Sliced;
        var group = back.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var text = Label("SaveNoticeText", back.Transform, Center, Vector2.Zero, new Vector2(790, 56), "", 24);
        text.Wrap = true;

        var notice = canvas.GameObject.AddComponent<SaveNotice>();
        notice.Panel = back.GameObject;
        notice.MessageText = text;
        notice.Group = group;
        notice.Refresh();
        return notice;
    }

    /// <summary>The notice's words for <paramref name="reason"/>.</summary>
    public static string MessageFor(string? reason) =>
        "Progress cannot be saved: " + (reason ?? "the data folder cannot be written") + ". Play goes on, but what you earn now is lost when the game closes.";

    /// <summary>Forgets that the notice was shown (tests start many sessions in one process).</summary>
    internal static void ResetForTests()
    {
        Shown = false;
        SecondsLeft = 0;
        Message = null;
    }

    protected override void Update()
    {
        if (!Shown && SafeFile.FailedWrites > 0)
        {
            Shown = true;
            SecondsLeft = ShowSeconds;
            Message = MessageFor(SafeFile.FirstFailureReason);
        }
        else if (SecondsLeft > 0)
        {
            // A long frame (a scene being built) does not eat the notice's time on screen.
            SecondsLeft -= MathF.Min(Time.UnscaledDeltaTime, MaxStepSeconds);
        }
        Refresh();
    }

    private void Refresh()
    {
        var showing = SecondsLeft > 0;
        if (Panel is null)
            return;
        if (Panel.ActiveSelf != showing)
        {
            Panel.SetActive(showing);
            if (showing && MessageText is not null)
                MessageText.Content = Message!;
        }
        if (showing && Group is not null)
            Group.Alpha = MathF.Min(1, SecondsLeft / FadeSeconds);
    }
}
