using System.Globalization;
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Audio;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;
using static UiKit;

/// <summary>
/// The small scene every scene change passes through: the title, the level about to load, a tip, and the
/// progress as a bar and a label, all above the ad banner that stays up at the bottom.
/// </summary>
public static class LoadingScene
{
    private static readonly string[] Tips =
    [
        "Keep holding past the lip: the booster fires while your finger stays down",
        "Every obstacle you hit pays 100 coins, and the coin bonus multiplies it",
        "More boost steps on the menu mean longer flights",
        "Water pays no distance reward: fly over it or land short of it",
        "Daily missions pay coins: open them from the menu",
        "Every jump fills the ramp bar; jumps with the right vehicle fill the vehicle bar",
    ];

    // Each load shows the next tip; no random draw, so a seeded run stays the same. Counted per engine: a replay's
    // or a ghost's loads do not skip the player's tips.
    private static readonly EngineLocal<int> NextTip = new();

    public static void Build(Scene scene)
    {
        // The game scene after this one needs every texture and clip; start building them now, unless nothing
        // is drawn or heard (headless, no recording), and no clips where nothing is heard: a window without a
        // sound device would spend the menu's first frames mixing music no one hears. What the game asks for
        // that was not built is built on first use.
        if (GameEngine.Current is not { Renderer: NullRenderBackend, Audio.Backend: NullAudioBackend })
            GameContent.PreloadInBackground(sound: GameEngine.Current is not { Audio.Backend: NullAudioBackend });
        var cam = scene.CreateGameObject("Camera").AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.FromBytes(18, 28, 64);
        var canvas = UiKit.Canvas(scene, "Canvas");
        var root = canvas.Transform;
        Backdrop(root, Color.FromBytes(18, 28, 64)).RaycastTarget = false;
        Label("Title", root, Center, new Vector2(0, 120), new Vector2(900, 140), "RAMP FLING", 104, color: Gold);
        Label("Level", root, Center, new Vector2(0, 20), new Vector2(900, 56), LevelLine(GlobalVariables.SelectedLevel), 40);
        var tip = Label("Tip", root, Center, new Vector2(0, -56), new Vector2(860, 70), "Tip: " + Tips[NextTip.Value], 26, color: Color.FromBytes(190, 208, 240));
        tip.ShadowColor = Color.Clear;
        NextTip.Value = (NextTip.Value + 1) % Tips.Length;

        var loading = canvas.GameObject.AddComponent<Loading>();
        var track = Image("Track", root, Bottom, new Vector2(0, 204), new Vector2(620, 34), ProgressionArt.Track);
        track.Type = ImageType.Sliced;
        var fill = Image("Fill", track.Transform, Center, Vector2.Zero, new Vector2(606, 22), ProgressionArt.BarFill);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        loading.ProgressFill = fill;
        loading.LoadingText = Label("LoadingText", root, Bottom, new Vector2(0, 150), new Vector2(600, 60), "Loading 0 %", 40);
    }

    /// <summary>"Level 3: Dune Sea", or the number alone for a level without a name.</summary>
    public static string LevelLine(int level)
    {
        var number = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
        return (uint)level < (uint)LevelCatalog.All.Count ? number + ": " + LevelCatalog.All[level].Name : number;
    }
}
