/*
 * Opens real windows, draws small scenes built here and judges the result by counting pixels of
 * the screenshot. The picture tests hand a scene builder to WindowHost.Run and get back width,
 * height and RGBA bytes, where pixel (x, y) starts at ((y * w) + x) * 4. Two of them render one
 * scene twice with a single thing changed and compare the pictures, so a builder must give the
 * same scene on both runs. The multisampling test opens its windows itself and reads their
 * properties.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Raylib;

namespace RampFling.Window.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this class and the bot tests, which
/// carry the same name, do not open windows side by side.
/// </summary>
[Collection(OneDisplay.Name)]
public class WindowTests
{
    [SkippableFact]
    public void The_showcase_renders_a_picture_with_real_content()
    {
        WindowHost.SkipWithoutDisplay();
        var (w, h, px) = WindowHost.Run(ShowcaseScene.Name, ShowcaseScene.Build, frames: 20);
        Assert.Equal((640, 360), (w, h));

        var colours = new HashSet<int>();
        // Samples every seventh pixel, about 32,900 of 230,400. Each channel keeps its top four
        // bits, so 4,096 keys are possible and shades within one step of 16 levels count once.
        for (var i = 0; i < px.Length; i += 4 * 7)
            colours.Add((px[i] >> 4) | ((px[i + 1] >> 4) << 4) | ((px[i + 2] >> 4) << 8));
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: the picture is nearly flat");
    }

    [SkippableFact]
    public void Plus_x_is_drawn_on_the_right_of_a_camera_looking_along_plus_z()
    {
        WindowHost.SkipWithoutDisplay();
        var (w, h, px) = WindowHost.Run("Handedness", BuildHandedness, frames: 4);

        // The red box stands at +X, the blue one at −X, both 5 m ahead.
        var (leftRed, leftBlue) = Tally(px, w, h, 0, w / 2);
        var (rightRed, rightBlue) = Tally(px, w, h, w / 2, w);
        // An all-black picture would pass the limits on the wrong colours below; the floor of 500
        // pixels rules it out.
        Assert.True(rightRed > 500 && leftBlue > 500, $"red right {rightRed}, blue left {leftBlue}");
        Assert.True(leftRed < 50 && rightBlue < 50, $"red left {leftRed}, blue right {rightBlue}: the picture is mirrored");
    }

    [SkippableFact]
    public void Scenery_merged_per_material_and_a_long_ground_cut_into_pieces_draw_the_same_picture_as_before()
    {
        WindowHost.SkipWithoutDisplay();
        var (w, h, plain) = WindowHost.Run("Props", scene => BuildProps(scene, merge: false), frames: 4);
        var (_, _, merged) = WindowHost.Run("Props", scene => BuildProps(scene, merge: true), frames: 4);

        var differing = 0;
        var ground = 0;
        for (var i = 0; i < plain.Length; i += 4)
        {
            // The channel differences are summed: 8 + 8 + 8 = 24 still counts as equal, 9 + 8 + 8
            // does not.
            if (Math.Abs(plain[i] - merged[i]) + Math.Abs(plain[i + 1] - merged[i + 1]) + Math.Abs(plain[i + 2] - merged[i + 2]) > 24)
                differing++;
            // The unlit ground of (0.2, 0.8, 0.25) comes out near 51, 204, 64. Red props and the
            // black background fail the green limit; yellow props have more red than green and
            // fail the red one.
            if (merged[i + 1] > 150 && merged[i] < 100)
                ground++;
        }
        Assert.True(differing < w * h / 200, $"{differing} of {w * h} pixels differ once the scenery is merged");
        // The ground runs 600 m ahead in many pieces: it fills the lower half from edge to edge.
        Assert.True(ground > w * h / 3, $"only {ground} ground pixels");
        // Eight columns, x 0 to 560, on row 270; the + 1 picks the green byte.
        for (var x = 0; x < w; x += w / 8)
            Assert.True(merged[((((h * 3) / 4) * w) + x) * 4 + 1] > 150, $"no ground at x {x}, three quarters down");
    }

    [SkippableFact]
    public void Pieces_the_fog_covers_whole_come_out_the_same_from_the_fog_fill_shader()
    {
        WindowHost.SkipWithoutDisplay();
        using var hold = WindowHost.HoldDisplay();
        var filled = 0;
        // The hook runs before the scene loads, so fog fill is off from the first frame. The
        // second run keeps the renderer's own setting and notes the count at each frame end, so
        // the value checked is the last one noted.
        var (w, h, lit) = WindowHost.Run("Fog", BuildFog, frames: 3, opened: (_, e) => ((RaylibRenderer)e.Renderer).FogFill = false);
        var (_, _, fill) = WindowHost.Run("Fog", BuildFog, frames: 3, opened: (window, e) => e.FrameEnded += _ => filled = window.RenderStats.FogFilled);

        // Two runs that both drew nothing with the fog-fill shader would match as well and prove
        // nothing.
        Assert.True(filled > 10, $"only {filled} draws were fog-filled");
        var differing = 0;
        for (var i = 0; i < lit.Length; i += 4)
        {
            if (lit[i] != fill[i] || lit[i + 1] != fill[i + 1] || lit[i + 2] != fill[i + 2])
                differing++;
        }
        Assert.True(differing == 0, $"{differing} of {w * h} pixels differ with the fog-fill shader");
    }

    // A long lit ground and posts out to 3 km under the game's height-thinned fog; a tall tower whose top the fog
    // does not cover; and two fogged boxes in the sky whose alpha lets the sky through.
    private static void BuildFog(Scene scene)
    {
        var cam = scene.CreateGameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 30, 0);
        cam.Transform.Rotation = EulerMath.FromEuler(new Vector3(4, 0, 0));
        // The far plane lies behind the ground's end (2000 + 4000 / 2 = 4000) and the last post at
        // 3000, so distance does not clip them away.
        cam.FarClip = 6000;
        cam.FogEnabled = true;
        cam.FogColor = new Color(0.55f, 0.5f, 0.45f);
        cam.FogStart = 120;
        cam.FogEnd = 900;
        cam.FogHeightFalloff = 120;
        var sun = scene.CreateGameObject("Sun");
        sun.Transform.Rotation = EulerMath.FromEuler(new Vector3(50, -30, 0));
        sun.AddComponent<DirectionalLight>();
        var ground = scene.CreateGameObject("Ground");
        ground.Transform.Position = new Vector3(0, 0, 2000);
        var floor = ground.AddComponent<MeshRenderer>();
        floor.Mesh = Primitives.Plane(600, 4000, 80, new Color(0.3f, 0.7f, 0.25f));
        floor.SharedMaterial = new Material("Ground");
        var painted = new Material("Painted");
        // 39 posts on alternating sides: 150 / 75 = 2 is even and goes to x -40, 225 / 75 = 3 is
        // odd and goes to x 40. They start well short of FogEnd at 900 and run far past it.
        for (var z = 150; z <= 3000; z += 75)
            Place(scene, new Vector3((z / 75 % 2 == 0 ? -1 : 1) * 40, 4, z), new Vector3(6, 8, 6), Color.Red, painted);
        Place(scene, new Vector3(0, 100, 1100), new Vector3(20, 200, 20), Color.White, painted);
        // The two boxes carry their alpha of 0.5 in different places: this one in the material's
        // colour, the next in the mesh colour under the shared material.
        Place(scene, new Vector3(-60, 90, 1500), new Vector3(40, 40, 40), Color.White, new Material { Color = new Color(1, 1, 1, 0.5f) });
        Place(scene, new Vector3(60, 110, 1600), new Vector3(40, 40, 40), new Color(0.2f, 0.2f, 1, 0.5f), painted);
    }

    private static void Place(Scene scene, Vector3 position, Vector3 size, Color color, Material material)
    {
        var go = scene.CreateGameObject("Post");
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(size, color);
        r.SharedMaterial = material;
    }

    /// <summary>
    /// The pixel limits in the test rest on the black background, the missing fog and the unlit
    /// ground, which together keep the ground's colour apart from the rest.
    /// </summary>
    private static void BuildProps(Scene scene, bool merge)
    {
        var cam = scene.CreateGameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 6, -10);
        cam.Transform.Rotation = EulerMath.FromEuler(new Vector3(15, 0, 0));
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.FogEnabled = false;
        var sun = scene.CreateGameObject("Sun");
        sun.Transform.Rotation = EulerMath.FromEuler(new Vector3(50, -30, 0));
        sun.AddComponent<DirectionalLight>();
        var root = scene.CreateGameObject("Level");
        var floor = root.AddComponent<MeshRenderer>();
        floor.Mesh = Primitives.Plane(200, 600, 64, new Color(0.2f, 0.8f, 0.25f));
        floor.SharedMaterial = new Material("Ground") { Unlit = true };
        root.Transform.Position = new Vector3(0, 0, 290);
        var painted = new Material("Painted");
        for (var i = 0; i < 40; i++)
        {
            var prop = new GameObject("Prop " + i, root.Transform);
            // Five columns 4 apart and three heights, each prop 3 further on: prop 7 gets x 0, y
            // 1.75, z 25.
            prop.Transform.Position = new Vector3(((i % 5) - 2) * 4f, 0.75f + (i % 3), 4 + (i * 3f));
            prop.Transform.Rotation = EulerMath.FromEuler(new Vector3(0, i * 17, 0));
            var r = prop.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(new Vector3(1.5f), i % 2 == 0 ? Color.Red : new Color(0.9f, 0.8f, 0.2f));
            r.SharedMaterial = painted;
        }
        // Merging comes last because it works on what already hangs under root.
        if (merge)
            StaticBatching.Combine(root.Transform);
    }

    /// <summary>
    /// Cubes 1.5 wide at x 2 and -2 span 1.25 to 2.75 on their own side, so neither crosses the
    /// middle. Unlit materials keep the colours strong enough for Tally.
    /// </summary>
    private static void BuildHandedness(Scene scene)
    {
        var cam = scene.CreateGameObject("Camera").AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.FogEnabled = false;
        foreach (var (x, color) in new[] { (2f, Color.Red), (-2f, Color.Blue) })
        {
            var go = scene.CreateGameObject(color == Color.Red ? "Right" : "Left");
            go.Transform.Position = new Vector3(x, 0, 5);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Cube(1.5f);
            r.SharedMaterial = new Material { Color = color, Unlit = true };
        }
    }

    /// <summary>
    /// Column x1 is left out, so the halves 0 to w / 2 and w / 2 to w share none. Green is not
    /// looked at: yellow would count as red.
    /// </summary>
    private static (int Red, int Blue) Tally(byte[] px, int w, int h, int x0, int x1)
    {
        var (red, blue) = (0, 0);
        for (var y = 0; y < h; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * w) + x) * 4;
                if (px[i] > 200 && px[i + 2] < 60)
                    red++;
                if (px[i + 2] > 200 && px[i] < 60)
                    blue++;
            }
        }
        return (red, blue);
    }

    /// <summary>
    /// With Msaa null the window chooses: 0 on a software renderer, else 4. An explicit 4 or 0 is
    /// kept whichever renderer runs.
    /// </summary>
    [SkippableFact]
    public void A_software_renderer_opens_without_multisampling_unless_it_is_asked_for()
    {
        WindowHost.SkipWithoutDisplay();
        Log.ConsoleWriter = null;
        (int Msaa, bool Software) Open(int? msaa)
        {
            // The tuple is read before the window, then the engine, are disposed on return, so no
            // window stays open between calls.
            using var engine = new GameEngine(new EngineOptions { Headless = false, Seed = 1, LogToFile = false });
            using var window = RaylibWindow.Open(engine, new WindowSettings { Width = 320, Height = 180, Msaa = msaa });
            return (window.Msaa, window.SoftwareRenderer);
        }

        using var display = WindowHost.HoldDisplay();
        var chosen = Open(null);
        Assert.Equal(chosen.Software ? 0 : 4, chosen.Msaa);
        Assert.Equal(4, Open(4).Msaa);
        Assert.Equal(0, Open(0).Msaa);
    }
}
