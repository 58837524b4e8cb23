using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;

/// <summary>
/// A line across the landing ground at the level's best distance, with a post reading "BEST 612 m" across
/// the landing line from the distance posts. Built when the scene starts from the records, looks only: no
/// collider, and nothing the jump reads.
/// </summary>
public sealed class BestMarker : Behaviour
{
    // The distance posts stand at +9 m; the best one at the other side of the line.
    private const float PostX = -9f;
    private const float LineHalfWidth = 7f;

    private static readonly Color Gold = new(1f, 0.78f, 0.1f);

    private static readonly EngineLocal<BestMarker?> Shown = new();

    private GameObject? root;

    /// <summary>The text on the post, or null when no best has been shown.</summary>
    public string? Text { get; private set; }

    /// <summary>True while the marker stands in the scene.</summary>
    public bool Standing => root is { ActiveSelf: true };

    /// <summary>Where the line crosses the landing line.</summary>
    public Vector3 Spot { get; private set; }

    protected override void Start()
    {
        if (JumpFinger.Current.IsPlayback)
            return;
        Shown.Value = this;
        if (GlobalVariables.GhostState)
            Show();
    }

    protected override void OnDestroy()
    {
        if (Shown.Value == this)
            Shown.Value = null;
    }

    /// <summary>The settings strip's switch changed: the scene's marker comes or goes at once.</summary>
    public static void Switch(bool on)
    {
        if (Shown.Value is not { IsDestroyed: false } marker)
            return;
        if (on)
            marker.Show();
        else
            marker.root?.SetActive(false);
    }

    private void Show()
    {
        if (root is not null)
        {
            root.SetActive(true);
            return;
        }
        var level = GlobalVariables.SelectedLevel;
        if (RecordBook.Current?[level] is not { Jumps: > 0, BestDistance: > 1 } record || GameScene.World is not { } world
            || !world.BuiltLevels.TryGetValue(level, out var built))
            return;
        var start = world.StartPoint.Position;
        var z = LandingZ(built.Terrain, start, record.BestDistance);
        Spot = new Vector3(0, built.Terrain.Height(0, z), z);
        Text = "BEST " + NumberTexts.SpacedMetresText(MathF.Round(record.BestDistance));
        Build(built.Terrain, z);
    }

    /// <summary>
    /// How far down the landing line the ground lies <paramref name="distance"/> metres, in a straight line, from
    /// <paramref name="start"/>: the distance the game measures a jump by.
    /// </summary>
    public static float LandingZ(LevelTerrain terrain, Vector3 start, float distance)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        float Reach(float z) => Vector3.Distance(start, new Vector3(0, terrain.Height(0, z), z));
        float near = start.Z, far = start.Z + distance;
        // The ground can dip below the start: step out until the far end reaches the distance.
        for (var i = 0; i < 8 && Reach(far) < distance; i++)
            far += distance * 0.25f;
        for (var i = 0; i < 40; i++)
        {
            var mid = (near + far) * 0.5f;
            if (Reach(mid) < distance)
                near = mid;
            else
                far = mid;
        }
        return (near + far) * 0.5f;
    }

    private void Build(LevelTerrain terrain, float z)
    {
        root = new GameObject("Best Marker", Transform);
        // The line follows the ground across in short pieces.
        var line = new MeshBuilder();
        for (var x = -LineHalfWidth; x < LineHalfWidth; x += 1f)
        {
            var h = MathF.Max(terrain.Height(x, z), terrain.Height(x + 1, z));
            var colour = ((int)MathF.Floor(x) & 1) == 0 ? Gold : Color.White;
            line.Box(new Vector3(x + 0.5f, h + 0.04f, z), new Vector3(1f, 0.12f, 0.45f), colour);
        }
        var lineObject = WorldParts.Visual("Best Line", root.Transform, line.Build("Best Line"), WorldParts.Painted, Vector3.Zero);
        lineObject.GetComponent<MeshRenderer>()!.CastShadows = false;

        var post = new MeshBuilder()
            .Box(new Vector3(0, 1.5f, 0), new Vector3(0.25f, 3, 0.25f), Color.White)
            .Box(new Vector3(0, 3.4f, 0), new Vector3(3.6f, 1.2f, 0.15f), Gold)
            .Build("Best Post");
        var postObject = WorldParts.Visual("Best Post", root.Transform, post, WorldParts.Painted,
            new Vector3(PostX, terrain.Height(PostX, z), z), WorldParts.Euler(0, 180, 0));
        var label = new GameObject("Text", postObject.Transform);
        label.Transform.LocalPosition = new Vector3(0, 3.4f, -0.1f);
        var text = label.AddComponent<TextLabel>();
        text.Text = Text!;
        text.CharacterSize = 0.7f;
        text.Color = new Color(0.15f, 0.12f, 0.1f);
    }
}
