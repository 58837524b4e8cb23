/*
 * Builds a demonstration scene in two independent passes: BuildWorld places the lit 3D objects and
 * BuildUI lays out a canvas over them. Both create objects through small helpers (Solid, Label,
 * Effect, Box, Panel, ButtonWith) and take the ramp textures from one cached array, which is
 * indexed in step with RampSkinNames. Pictures come from Painter, whose shading functions map a
 * position from 0 to 1 to a colour. After the build, motion comes from the small Behaviour
 * classes, which look up their sibling component in Start, or are handed widgets, and then change
 * them in Update.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;
using Color = RampFling.Engine.Rendering.Color;

/// <summary>
/// The engine's test room: every primitive and a composed model lit by the sun with shadows and fog, ten
/// ramp panels with distinct skins, running particles, scrolling water, 3D labels, and a UI panel with
/// colour-tagged text, a slider, horizontal and radial fills, live buttons, a fading canvas group and a
/// scrolling strip. The ramp skins here are stand-ins painted by this file.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>
    /// Parallel to the array in RampSkins: entry i names texture i in captions, materials and
    /// tiles. A new skin has to be added at the same place in both. Index 2 (Checker) and index 9
    /// (Ice) are also used directly in BuildWorld.
    /// </summary>
    public static readonly string[] RampSkinNames =
        ["Asphalt", "Planks", "Checker", "Hazard", "Neon", "Brick", "Metal", "Grass", "Candy", "Ice"];

    public static void Build(Scene scene)
    {
        BuildWorld(scene);
        BuildUI(scene);
    }

    private static void BuildWorld(Scene scene)
    {
        var camObj = scene.CreateGameObject("Main Camera");
        camObj.Tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 52;
        cam.FogStart = 35;
        cam.FogEnd = 140;
        // The camera and its target share x = -2.5, so the view runs straight along +Z and +X
        // points right. The position is set before LookAt, which aims from where the camera
        // stands.
        camObj.Transform.Position = new Vector3(-2.5f, 6.2f, -15f);
        camObj.Transform.LookAt(new Vector3(-2.5f, 1.2f, 5f));

        var sun = scene.CreateGameObject("Sun").AddComponent<DirectionalLight>();
        sun.Transform.EulerAngles = new Vector3(34, 105, 0);

        var floorTex = Painter.Paint("Floor grid", 256, Painter.FloorGrid);
        // The texture repeats 35 times over 140 units, so one tile covers 4 units. FloorGrid draws
        // four fine cells per tile, which makes the fine lines a ruler with one-unit steps.
        Solid(scene, "Floor", Primitives.Plane(140, 140), Vector3.Zero, new Material("Floor") { MainTexture = floorTex, MainTextureScale = new Vector2(35, 35), Glossiness = 0.05f })
            .CastShadows = false;
        var wallTex = Painter.Paint("Wall grid", 256, Painter.WallGrid);
        Solid(scene, "Back wall", Primitives.Box(new Vector3(90, 24, 1)), new Vector3(0, 12, 26),
            new Material("Wall") { MainTexture = wallTex, MainTextureScale = new Vector2(22, 6f) });

        // Ten ramp panels in a shallow arc, slopes facing the camera.
        var skins = RampSkins();
        for (var i = 0; i < skins.Length; i++)
        {
            // Spaces the ramps 3.4 units apart from x = -15.3 to 15.3, centred on 0. With a width
            // of 2.8, neighbours keep a gap of about 0.6.
            var x = -15.3f + (i * 3.4f);
            // Ramps further from the middle come closer to the camera, which forms the arc: z is
            // about 11.8 at x = -1.7 and about 10.2 at x = -15.3.
            var z = 12f - (MathF.Abs(x) * 0.12f);
            var ramp = Solid(scene, "Ramp " + RampSkinNames[i], Primitives.Wedge(2.8f, 1.6f, 4f), new Vector3(x, 0, z),
                new Material(RampSkinNames[i]) { MainTexture = skins[i], MainTextureScale = new Vector2(1, 1), Glossiness = i == 9 ? 0.8f : 0.2f });
            // The turn grows with the distance from the middle and changes sign with x: about 24.5
            // degrees at the left end and -24.5 at the right.
            ramp.Transform.EulerAngles = new Vector3(0, -x * 1.6f, 0);
            var plate = Label(scene, "Caption " + RampSkinNames[i], RampSkinNames[i], new Vector3(x, 0.35f, z - 0.9f), 0.42f, Color.White);
            plate.OutlineColor = new Color(0.05f, 0.05f, 0.1f, 0.9f);
        }

        // The primitives on low plinths.
        var plinth = Primitives.Cylinder(1.05f, 0.3f, 32);
        var plinthMat = new Material("Plinth") { Color = new Color(0.86f, 0.87f, 0.9f), Glossiness = 0.3f };
        (string Name, Mesh Mesh, Color Color, float Lift)[] shapes =
        [
            ("Box", Primitives.Box(new Vector3(1.3f)), new Color(0.93f, 0.33f, 0.3f), 0.95f),
            ("Sphere", Primitives.Sphere(0.75f, 32, 20), new Color(0.26f, 0.6f, 0.95f), 1.05f),
            ("Cylinder", Primitives.Cylinder(0.6f, 1.5f, 32), new Color(0.35f, 0.8f, 0.45f), 1.05f),
            ("Capsule", Primitives.Capsule(0.5f, 1.9f, 28, 10), new Color(1f, 0.75f, 0.2f), 1.25f),
            ("Cone", Primitives.Cone(0.75f, 0, 1.6f, 32), new Color(0.7f, 0.4f, 0.9f), 1.1f),
        ];
        for (var i = 0; i < shapes.Length; i++)
        {
            var x = -10f + (i * 3.2f);
            Solid(scene, shapes[i].Name + " plinth", plinth, new Vector3(x, 0.15f, 2.2f), plinthMat);
            // Lift is half the shape's height plus the plinth's 0.3, so the shape rests on the
            // plinth. The box, for example, needs 1.3 / 2 + 0.3 = 0.95. A new size needs a new
            // lift.
            var s = Solid(scene, shapes[i].Name, shapes[i].Mesh, new Vector3(x, shapes[i].Lift, 2.2f),
                new Material(shapes[i].Name) { Color = shapes[i].Color, Glossiness = 0.45f });
            // Only the box and the cone turn, in opposite directions.
            if (i is 0 or 4)
                s.GameObject.AddComponent<Spin>().DegreesPerSecond = new Vector3(0, i == 0 ? 35 : -50, 0);
        }
        // Placed at x = 6, which continues the 3.2 spacing of the shapes. It lies 0.02 above the
        // floor, because two surfaces at the same height would flicker into each other.
        var plane = Solid(scene, "Plane", Primitives.Plane(1.6f, 1.6f), new Vector3(6f, 0.02f, 2.2f),
            new Material("Checker plane") { MainTexture = skins[2], Glossiness = 0.1f });
        plane.CastShadows = false;

        // A model composed from parts: a little rocket cart, with its booster flame.
        var cart = Solid(scene, "Cart", Cart(), new Vector3(2.2f, 0, -3.2f), new Material("Cart") { Glossiness = 0.6f });
        cart.Transform.EulerAngles = new Vector3(0, -30, 0);
        // The flame is a child of the cart, so its position is given in the cart's own space and
        // follows the cart's -30 degree turn. It sits at the height of the booster cylinder at the
        // back.
        var flame = new GameObject("Booster flame", cart.Transform);
        flame.Transform.LocalPosition = new Vector3(0, 0.72f, -1.25f);
        flame.AddComponent<ParticleEffect>().Settings = Effects.BoosterFlame();

        // The handedness check: a red arrow along +X, labelled, must point to the right of the picture.
        var arrow = new MeshBuilder()
            .Append(Primitives.Box(new Vector3(1.6f, 0.18f, 0.18f)), new Vector3(0.8f, 0, 0), new Color(0.9f, 0.15f, 0.12f))
            .Append(Primitives.Cone(0.3f, 0, 0.6f, 20), Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(1.9f, 0, 0), new Color(0.9f, 0.15f, 0.12f))
            .Build("Axis arrow");
        Solid(scene, "X arrow", arrow, new Vector3(-13.2f, 0.3f, -1.2f), new Material("Arrow") { Glossiness = 0.5f });
        Label(scene, "X label", "+X", new Vector3(-10.6f, 0.8f, -1.2f), 0.6f, new Color(0.9f, 0.15f, 0.12f)).OutlineColor = Color.White;

        // Water with a scrolling texture, splashing now and then.
        var waterTex = Painter.Paint("Water", 128, Painter.Water);
        // Raised 0.04 above the floor to keep the two surfaces apart. Its colour's alpha of 0.82
        // lets the floor show through, together with the Transparent flag.
        var water = Solid(scene, "Water", Primitives.Plane(9, 5, 4), new Vector3(10.5f, 0.04f, -3f),
            new Material("Water") { MainTexture = waterTex, Color = new Color(1, 1, 1, 0.82f), Transparent = true, Glossiness = 1f, MainTextureScale = new Vector2(3, 2) });
        water.CastShadows = false;
        // At 0.08 repeats per second, the texture moves by one full repeat along u in 12.5
        // seconds.
        water.GameObject.AddComponent<ScrollTexture>().Speed = new Vector2(0.08f, 0.05f);
        Solid(scene, "Pool rim", PoolRim(9, 5), new Vector3(10.5f, 0, -3f), new Material("Rim") { Color = new Color(0.78f, 0.8f, 0.84f) });
        // The three effects replay at intervals of 1.8, 1.4 and 3.2 seconds, so they do not fire
        // in step.
        Effect(scene, "Splash", Effects.WaterSplash(), new Vector3(10.5f, 0.1f, -3f), 1.8f);
        Effect(scene, "Dust", Effects.DustPuff(), new Vector3(-3.5f, 0.05f, -2.5f), 1.4f);
        Effect(scene, "Confetti", Effects.Confetti(), new Vector3(-13.5f, 0.4f, 1f), 3.2f);

        // The distance sign of a finished jump, on two posts.
        var sign = scene.CreateGameObject("Sign");
        sign.Transform.Position = new Vector3(-13.8f, 0, 6.5f);
        sign.Transform.EulerAngles = new Vector3(0, 20, 0);
        // The white box is larger by 0.15 and set slightly back, so it shows as a border 0.075
        // wide round the green face. The posts rise to 1.7 while the green board starts at 1.6, so
        // they overlap without a gap.
        var board = new MeshBuilder()
            .Append(Primitives.Box(new Vector3(2.6f, 1.6f, 0.15f)), new Vector3(0, 2.4f, 0), new Color(0.14f, 0.42f, 0.22f))
            .Append(Primitives.Box(new Vector3(2.75f, 1.75f, 0.1f)), new Vector3(0, 2.4f, 0.05f), Color.White)
            .Append(Primitives.Cylinder(0.08f, 1.7f, 12), new Vector3(-0.9f, 0.85f, 0.1f), new Color(0.5f, 0.5f, 0.52f))
            .Append(Primitives.Cylinder(0.08f, 1.7f, 12), new Vector3(0.9f, 0.85f, 0.1f), new Color(0.5f, 0.5f, 0.52f))
            .Build("Sign board");
        var boardObj = new GameObject("Board", sign.Transform);
        var br = boardObj.AddComponent<MeshRenderer>();
        br.Mesh = board;
        br.SharedMaterial = new Material("Sign");
        var text = new GameObject("Distance", sign.Transform);
        // The green face lies at z = -0.075; placing the text at -0.1 keeps it just in front, on
        // the side the camera sees.
        text.Transform.LocalPosition = new Vector3(0, 2.4f, -0.1f);
        var t = text.AddComponent<TextLabel>();
        t.Text = "523\nmtrs";
        t.CharacterSize = 0.6f;
    }

    /// <summary>
    /// Lays out the widgets by anchor, offset and size. An anchor of (0, 1) is the parent's top
    /// left corner and y grows upward, so offsets from a top edge are negative. Overlapping pieces
    /// are created from back to front.
    /// </summary>
    private static void BuildUI(Scene scene)
    {
        var canvas = scene.CreateGameObject("Canvas").AddComponent<Canvas>();
        var root = canvas.Transform;
        var round = Painter.RoundedSprite("Rounded", 64, 18);
        var ring = Painter.RingSprite("Ring", 128, 0.36f);
        // An inner radius of 0 gives a filled disc from the same painter that makes the ring.
        var disc = Painter.RingSprite("Disc", 128, 0f);
        var coin = Painter.CoinSprite("Coin", 96);

        // Coins, top left.
        var pill = Panel(root, "Coins", round, new Vector2(0, 1), new Vector2(150, -52), new Vector2(250, 66), new Color(0.08f, 0.1f, 0.16f, 0.78f));
        var coinImage = Box(pill.Transform, "Coin", new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(50, 50)).AddComponent<Image>();
        coinImage.Sprite = coin;
        Label(pill.Transform, "Amount", "12,450", new Vector2(0.5f), new Vector2(26, 0), new Vector2(160, 50), 34, TextAnchor.MiddleLeft, new Color(1f, 0.86f, 0.3f));

        var title = Label(root, "Title", "<color=#FFFFFF>Ramp</color><color=#FFC83D>Fling</color>  <color=#BFD4FFCC>engine test room</color>",
            new Vector2(0.5f, 1), new Vector2(-150, -48), new Vector2(620, 60), 40, TextAnchor.MiddleCenter, Color.White);
        title.ShadowColor = new Color(0, 0, 0, 0.55f);

        // The widget panel on the right.
        var panel = Panel(root, "Widgets", round, new Vector2(1, 0.5f), new Vector2(-205, -10), new Vector2(380, 590), new Color(0.07f, 0.09f, 0.15f, 0.86f));
        var p = panel.Transform;
        Label(p, "Header", "Widgets", new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(330, 44), 32, TextAnchor.MiddleLeft, Color.White);
        Label(p, "Rich", "Bonus <color=#FFD54A>200</color><color=#fffffff> X 1.5x </color>\n<color=#7CFC00>green</color>, <color=#FF6B6BAA>faded red</color>, <color=#6EC6FF>blue</color>",
            new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(330, 70), 24, TextAnchor.UpperLeft, new Color(0.85f, 0.88f, 0.95f));

        Label(p, "Distance caption", "Distance", new Vector2(0.5f, 1), new Vector2(0, -168), new Vector2(330, 28), 20, TextAnchor.MiddleLeft, new Color(0.7f, 0.75f, 0.85f));
        var slider = SliderBar(p, round, new Vector2(0, -200));
        Label(p, "Boost caption", "Boost", new Vector2(0.5f, 1), new Vector2(0, -238), new Vector2(330, 28), 20, TextAnchor.MiddleLeft, new Color(0.7f, 0.75f, 0.85f));
        var boostBack = Panel(p, "Boost bar", round, new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(330, 26), new Color(0.2f, 0.23f, 0.32f));
        // The fill is 322 by 18 inside a bar of 330 by 26, which leaves a margin of 4 on each
        // side. WidgetAnimator changes FillAmount, not the size.
        var boost = Box(boostBack.Transform, "Fill", new Vector2(0.5f), Vector2.Zero, new Vector2(322, 18)).AddComponent<Image>();
        boost.Sprite = round;
        boost.Type = ImageType.Filled;
        boost.Color = new Color(1f, 0.55f, 0.15f);

        // The faint full ring, the filled timer and the centre dot share one anchor and position.
        // The first shows the track that the timer has not yet covered.
        var ringBack = Box(p, "Timer back", new Vector2(0, 1), new Vector2(95, -360), new Vector2(120, 120)).AddComponent<Image>();
        ringBack.Sprite = ring;
        ringBack.Color = new Color(1, 1, 1, 0.12f);
        var timer = Box(p, "Timer", new Vector2(0, 1), new Vector2(95, -360), new Vector2(120, 120)).AddComponent<Image>();
        timer.Sprite = ring;
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        timer.Color = new Color(0.3f, 0.85f, 0.55f);
        var dot = Box(p, "Timer centre", new Vector2(0, 1), new Vector2(95, -360), new Vector2(54, 54)).AddComponent<Image>();
        dot.Sprite = disc;
        dot.Color = new Color(0.3f, 0.85f, 0.55f, 0.35f);
        Label(p, "Timer caption", "Radial fill\nand a slider\nthat never stop", new Vector2(0, 1), new Vector2(265, -360), new Vector2(190, 100), 20, TextAnchor.MiddleLeft, new Color(0.7f, 0.75f, 0.85f));

        var clicks = Label(p, "Clicks", "Click PLAY", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(330, 30), 22, TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.9f));
        var play = ButtonWith(p, "Play", "PLAY", round, new Vector2(0.5f, 0), new Vector2(-85, 80), new Vector2(150, 64), new Color(0.2f, 0.74f, 0.36f));
        var count = 0;
        // The lambda captures count, which lives on as long as the listener does. The text is
        // evaluated from left to right, so ++count runs before the plural check: the first click
        // reads "1 time", the second "2 times".
        play.OnClick.AddListener(() => clicks.Content = $"Clicked <color=#FFD54A>{++count}</color> time{(count == 1 ? "" : "s")}");
        var locked = ButtonWith(p, "Locked", "LOCKED", round, new Vector2(0.5f, 0), new Vector2(85, 80), new Vector2(150, 64), new Color(0.85f, 0.3f, 0.3f));
        locked.Interactable = false;

        // Ramp skins in a strip that scrolls sideways.
        var view = Panel(root, "Ramp strip", round, new Vector2(0, 0), new Vector2(330, 92), new Vector2(620, 140), new Color(0.07f, 0.09f, 0.15f, 0.8f));
        // The mask cuts off tiles outside the panel, and the ScrollRect on the same object moves
        // the content assigned below.
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Ten tiles at 120 units plus 12 make the content 1212 wide, against a view of 620. The
        // RectTransform is certain to exist, because Box adds it.
        var content = Box(view.Transform, "Content", new Vector2(0, 0.5f), Vector2.Zero, new Vector2((RampSkinNames.Length * 120) + 12, 140)).GetComponent<RectTransform>()!;
        // Moves the pivot to the left edge and then zeroes the position, so the strip starts flush
        // with the view's left side. Zeroing before the pivot change would not express the same
        // placement.
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        var skins = RampSkins();
        for (var i = 0; i < skins.Length; i++)
        {
            // Tile centres lie at 66 + 120 * i and tiles are 108 wide, so the first spans 12 to
            // 120 and the last ends at 1200, leaving 12 units free between tiles and at both ends.
            // The empty caption makes ButtonWith add no label.
            var tile = ButtonWith(content.Transform, "Tile " + RampSkinNames[i], "", round, new Vector2(0, 0.5f), new Vector2(66 + (i * 120), 0), new Vector2(108, 124), new Color(0.22f, 0.26f, 0.36f));
            var thumb = Box(tile.Transform, "Thumb", new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(92, 80)).AddComponent<Image>();
            thumb.Sprite = new Sprite(RampSkinNames[i], skins[i]);
            // The picture and the name lie over the tile's button, so neither may be a raycast
            // target, or it would take the pointer in the button's place.
            thumb.RaycastTarget = false;
            Label(tile.Transform, "Name", RampSkinNames[i], new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(100, 26), 18, TextAnchor.MiddleCenter, Color.White).RaycastTarget = false;
        }

        // A banner whose canvas group fades in and out.
        var banner = Panel(root, "Hold banner", round, new Vector2(0.5f, 0), new Vector2(-150, 195), new Vector2(470, 62), new Color(0.98f, 0.78f, 0.2f, 0.95f));
        // Pulse looks up the CanvasGroup on its own object in Start; without this line the banner
        // would simply not fade.
        banner.GameObject.AddComponent<CanvasGroup>();
        banner.GameObject.AddComponent<Pulse>();
        Label(banner.Transform, "Text", "TAP AND HOLD TO PLAY", new Vector2(0.5f), Vector2.Zero, new Vector2(450, 50), 30, TextAnchor.MiddleCenter, new Color(0.2f, 0.12f, 0.02f));

        // The animator searches for nothing: it drives just the widgets assigned here and skips
        // any left null.
        var anim = canvas.GameObject.AddComponent<WidgetAnimator>();
        anim.Slider = slider;
        anim.Boost = boost;
        anim.Timer = timer;
    }

    /// <summary>The ten stand-in ramp skins, painted once per process.</summary>
    public static Texture[] RampSkins() => skinCache ??=
    [
        Painter.Paint("Asphalt", 128, Painter.Asphalt),
        Painter.Paint("Planks", 128, Painter.Planks),
        Painter.Paint("Checker", 128, Painter.Checker),
        Painter.Paint("Hazard", 128, Painter.Hazard),
        Painter.Paint("Neon", 128, Painter.Neon),
        Painter.Paint("Brick", 128, Painter.Brick),
        Painter.Paint("Metal", 128, Painter.Metal),
        Painter.Paint("Grass", 128, Painter.Grass),
        Painter.Paint("Candy", 128, Painter.Candy),
        Painter.Paint("Ice", 128, Painter.Ice),
    ];

    /// <summary>
    /// Filled by the first RampSkins call, from either half of the build. Callers receive this
    /// array itself, and the ramps and the strip's thumbnails use the same textures, so changing an
    /// entry or its pixels affects both.
    /// </summary>
    private static Texture[]? skinCache;

    /// <summary>
    /// Sets SharedMaterial, so one material can serve several objects. The renderer is returned for
    /// callers that go on to change the rotation, the shadows or the components.
    /// </summary>
    private static MeshRenderer Solid(Scene scene, string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = scene.CreateGameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    private static TextLabel Label(Scene scene, string name, string text, Vector3 position, float size, Color color)
    {
        var go = scene.CreateGameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0, 180, 0);
        var t = go.AddComponent<TextLabel>();
        t.Text = text;
        t.CharacterSize = size;
        t.Color = color;
        return t;
    }

    /// <summary>
    /// Puts the effect and its Replay on one object, because Replay finds the effect there in
    /// Start.
    /// </summary>
    private static void Effect(Scene scene, string name, ParticleSettings settings, Vector3 position, float every)
    {
        var go = scene.CreateGameObject(name);
        go.Transform.Position = position;
        go.AddComponent<ParticleEffect>().Settings = settings;
        go.AddComponent<Replay>().Every = every;
    }

    /// <summary>
    /// Merges the parts into one mesh with a colour per part, so the cart needs a single material
    /// and no texture. The origin is at ground level under the middle.
    /// </summary>
    private static Mesh Cart()
    {
        var body = new Color(0.16f, 0.45f, 0.92f);
        var trim = new Color(0.95f, 0.95f, 0.97f);
        var dark = new Color(0.12f, 0.12f, 0.14f);
        var b = new MeshBuilder()
            .Append(Primitives.Box(new Vector3(1.4f, 0.45f, 2.4f)), new Vector3(0, 0.55f, 0), body)
            .Append(Primitives.Box(new Vector3(1.1f, 0.4f, 1.0f)), new Vector3(0, 0.98f, -0.2f), trim)
            .Append(Primitives.Wedge(1.4f, 0.3f, 0.7f), Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.78f, 1.9f), body)
            .Append(Primitives.Cylinder(0.22f, 0.5f, 20), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.72f, -1.3f), new Color(0.55f, 0.56f, 0.6f));
        // Each wheel's centre is 0.33 above the ground, equal to its radius, so it touches the
        // floor. The quarter turn about Z lays the cylinder's axis along X before the wheel is
        // moved to its corner.
        foreach (var (x, z) in new[] { (-0.75f, 0.8f), (0.75f, 0.8f), (-0.75f, -0.8f), (0.75f, -0.8f) })
            b.Append(Primitives.Cylinder(0.33f, 0.26f, 20), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.33f, z), dark);
        return b.Build("Cart");
    }

    /// <summary>
    /// Four boxes stand just outside a w by l pool, with inner faces flush with its edge. The rails
    /// along X are 0.8 longer to fill the corners, so the other two need only length l. For 9 by 5,
    /// the outer size is 9.8 by 5.8.
    /// </summary>
    private static Mesh PoolRim(float w, float l)
    {
        var b = new MeshBuilder();
        var c = Color.White;
        Primitives.AddBox(b, new Vector3(0, 0.12f, (l * 0.5f) + 0.2f), new Vector3(w + 0.8f, 0.24f, 0.4f), c);
        Primitives.AddBox(b, new Vector3(0, 0.12f, -(l * 0.5f) - 0.2f), new Vector3(w + 0.8f, 0.24f, 0.4f), c);
        Primitives.AddBox(b, new Vector3((w * 0.5f) + 0.2f, 0.12f, 0), new Vector3(0.4f, 0.24f, l), c);
        Primitives.AddBox(b, new Vector3(-(w * 0.5f) - 0.2f, 0.12f, 0), new Vector3(0.4f, 0.24f, l), c);
        return b.Build("Pool rim");
    }

    /// <summary>
    /// Base of the UI helpers: makes a child object with a placed RectTransform and nothing
    /// visible, to which the caller adds an Image or a Text.
    /// </summary>
    private static GameObject Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        return go;
    }

    /// <summary>
    /// Uses sliced drawing, so the sprite should have a Border that holds its corners when
    /// stretched. Sprites without one are switched to another type by the caller, as the slider's
    /// handle is.
    /// </summary>
    private static Image Panel(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Box(parent, name, anchor, position, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    private static Text Label(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor align, Color color)
    {
        var t = Box(parent, name, anchor, position, size).AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color;
        return t;
    }

    /// <summary>
    /// The Button sits on the same object as the background image. A caption gets the button's full
    /// size and is kept out of raycasts, so the pointer reaches the background.
    /// </summary>
    private static Button ButtonWith(Transform parent, string name, string caption, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Panel(parent, name, sprite, anchor, position, size, color);
        var button = image.GameObject.AddComponent<Button>();
        if (caption.Length > 0)
        {
            var t = Label(image.Transform, "Caption", caption, new Vector2(0.5f), Vector2.Zero, size, 28, TextAnchor.MiddleCenter, Color.White);
            t.ShadowColor = new Color(0, 0, 0, 0.35f);
            t.RaycastTarget = false;
        }
        return button;
    }

    private static Slider SliderBar(Transform parent, Sprite round, Vector2 position)
    {
        var back = Panel(parent, "Distance slider", round, new Vector2(0.5f, 1), position, new Vector2(330, 22), new Color(0.2f, 0.23f, 0.32f));
        var slider = back.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = null;
        var fill = Panel(back.Transform, "Fill", round, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, new Color(0.3f, 0.62f, 1f));
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.RaycastTarget = false;
        var handle = Panel(back.Transform, "Handle", Painter.RingSprite("Knob", 64, 0), new Vector2(0.5f), Vector2.Zero, new Vector2(34, 34), Color.White);
        // The knob's sprite comes from RingSprite and has no border, so the sliced type set by
        // Panel is replaced with the simple one.
        handle.Type = ImageType.Simple;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        // The maximum is set before the value, so that 150 lies inside the range when it is
        // assigned. WidgetAnimator soon moves the slider away from it.
        slider.MaxValue = 420;
        slider.Value = 150;
        return slider;
    }

    /// <summary>Turns its object steadily.</summary>
    public sealed class Spin : Behaviour
    {
        public Vector3 DegreesPerSecond { get; set; }

        /// <summary>
        /// Multiplying by the frame's duration makes the speed independent of the frame rate: 35
        /// degrees per second takes about 10.3 seconds for a full turn.
        /// </summary>
        protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
    }

    /// <summary>Scrolls its renderer's own material, like moving water.</summary>
    public sealed class ScrollTexture : Behaviour
    {
        private Material? material;

        public Vector2 Speed { get; set; }

        /// <summary>
        /// Reads Material, not the SharedMaterial that Solid assigned. With no renderer on the
        /// object the field stays null and Update does nothing.
        /// </summary>
        protected override void Start() => material = GetComponent<MeshRenderer>()?.Material;

        protected override void Update()
        {
            if (material is not null)
                material.MainTextureOffset += Speed * Time.DeltaTime;
        }
    }

    /// <summary>Plays its particle effect again every few seconds.</summary>
    public sealed class Replay : Behaviour
    {
        private float clock;
        private ParticleEffect? effect;

        public float Every { get; set; } = 2;

        protected override void Start() => effect = GetComponent<ParticleEffect>();

        /// <summary>
        /// Adds up frame time until Every is reached, then restarts the effect and the clock. Time
        /// past the limit is dropped, so a cycle can last up to one frame longer than Every. The
        /// first replay comes after a full interval.
        /// </summary>
        protected override void Update()
        {
            clock += Time.DeltaTime;
            if (clock < Every || effect is null)
                return;
            clock = 0;
            effect.Play();
        }
    }

    /// <summary>Fades a canvas group in and out.</summary>
    public sealed class Pulse : Behaviour
    {
        private CanvasGroup? group;

        protected override void Start() => group = GetComponent<CanvasGroup>();

        protected override void Update()
        {
            // The inner part maps the sine from -1..1 to 0..1, and the outer part maps that to
            // 0.25..1, so the banner never vanishes completely. One cycle takes 2π / 2.4, about
            // 2.6 seconds.
            if (group is not null)
                group.Alpha = 0.25f + (0.75f * (0.5f + (0.5f * MathF.Sin(Time.TimeSinceStart * 2.4f))));
        }
    }

    /// <summary>Keeps the showcase's bars moving.</summary>
    public sealed class WidgetAnimator : Behaviour
    {
        public Slider? Slider { get; set; }

        public Image? Boost { get; set; }

        public Image? Timer { get; set; }

        /// <summary>
        /// Computes each value from the time since start, not from the previous frame, so the
        /// widgets keep no state of their own and slow frames cause no drift.
        /// </summary>
        protected override void Update()
        {
            var t = Time.TimeSinceStart;
            // Leaves the slider alone while it is held, so the user's drag is not overwritten. On
            // release it jumps to wherever the sine then is, between 0.05 and 0.95.
            if (Slider is { IsPressed: false } s)
                s.NormalizedValue = 0.5f + (0.45f * MathF.Sin(t * 0.7f));
            if (Boost is not null)
                Boost.FillAmount = 0.5f + (0.5f * MathF.Sin(t * 1.3f));
            if (Timer is not null)
                Timer.FillAmount = (t * 0.2f) % 1f;
        }
    }

    /// <summary>Stand-in pictures made by code.</summary>
    internal static class Painter
    {
        /// <summary>
        /// Calls the shader once per pixel, at the pixel's centre. For a size of 128, u runs from
        /// 0.5 / 128 to 127.5 / 128, so it reaches neither 0 nor 1, and a cast such as (int)(u * 8)
        /// stays within 0 to 7.
        /// </summary>
        public static Texture Paint(string name, int size, Func<float, float, Color> shade)
        {
            var tex = new Texture(name, size, size);
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                    tex.SetPixel(x, y, shade((x + 0.5f) / size, (y + 0.5f) / size));
            }
            return tex;
        }

        /// <summary>
        /// Paints a rounded square and makes its border equal to the radius, so slicing leaves the
        /// corners unstretched. The size should be at least twice the radius, so that the corners
        /// do not overlap.
        /// </summary>
        public static Sprite RoundedSprite(string name, int size, float radius)
        {
            var tex = new Texture(name, size, size) { Repeat = false };
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    // Distance outside the inner square, zero between radius and size - radius.
                    // For 64 and 18, only pixels outside 18 to 46 count, and both dx and dy are
                    // positive only in the corners.
                    var dx = MathF.Max(MathF.Max(radius - (x + 0.5f), (x + 0.5f) - (size - radius)), 0);
                    var dy = MathF.Max(MathF.Max(radius - (y + 0.5f), (y + 0.5f) - (size - radius)), 0);
                    var d = MathF.Sqrt((dx * dx) + (dy * dy));
                    // Fades over one pixel at the curve. Halfway along a side, the outermost pixel
                    // has d = 17.5 and alpha 18 - 17.5 + 0.5 = 1; the very corner has d of about
                    // 24.7 and becomes fully clear.
                    var a = Math.Clamp(radius - d + 0.5f, 0, 1);
                    // A faint top highlight gives panels some body.
                    var shade = 1f - (0.1f * y / size);
                    tex.SetPixel(x, y, new Color(shade, shade, shade, a));
                }
            }
            return new Sprite(name, tex) { Border = (radius, radius, radius, radius) };
        }

        /// <summary>
        /// Works in coordinates from -1 to 1, so inner is a fraction of the outer radius and does
        /// not depend on the picture's size.
        /// </summary>
        public static Sprite RingSprite(string name, int size, float inner)
        {
            var tex = new Texture(name, size, size) { Repeat = false };
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var dx = ((x + 0.5f) / size * 2) - 1;
                    var dy = ((y + 0.5f) / size * 2) - 1;
                    var d = MathF.Sqrt((dx * dx) + (dy * dy));
                    var px = 2f / size;
                    // Softens the outer and inner edges over one pixel each and multiplies the
                    // two. With inner at 0 the second factor is skipped; otherwise the pixels
                    // nearest the centre of a 128 disc would get only about 0.7 alpha.
                    var a = Math.Clamp((1 - d) / px, 0, 1) * (inner <= 0 ? 1 : Math.Clamp((d - inner) / px, 0, 1));
                    tex.SetPixel(x, y, new Color(1, 1, 1, a));
                }
            }
            return new Sprite(name, tex);
        }

        public static Sprite CoinSprite(string name, int size)
        {
            var tex = new Texture(name, size, size) { Repeat = false };
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var dx = ((x + 0.5f) / size * 2) - 1;
                    var dy = ((y + 0.5f) / size * 2) - 1;
                    var d = MathF.Sqrt((dx * dx) + (dy * dy));
                    var a = Math.Clamp((1 - d) * size * 0.5f, 0, 1);
                    // Lights the coin from the low x, low y corner: the factor is 0.85 in the
                    // middle, about 1.03 at the edge towards that corner and about 0.67 at the
                    // opposite one.
                    var light = 0.85f + (0.25f * (-dx - dy) * 0.5f);
                    // Bands by radius: a dark edge beyond 0.78, a bright ring from 0.7 to 0.78,
                    // and the plain face inside. The test below adds a brighter diamond in the
                    // middle.
                    var rim = d > 0.78f ? 0.8f : d > 0.7f ? 1.1f : 1f;
                    var star = MathF.Abs(dx) + MathF.Abs(dy) < 0.32f ? 1.15f : 1f;
                    var v = light * rim * star;
                    tex.SetPixel(x, y, new Color(1f * v, 0.78f * v, 0.18f * v, a));
                }
            }
            return new Sprite(name, tex);
        }

        /// <summary>
        /// Turns a pair of whole numbers into a repeatable value from 0 to 1, so the textures look
        /// the same on each run. The products are meant to wrap round on overflow, which needs
        /// unchecked arithmetic.
        /// </summary>
        private static float Hash(int x, int y)
        {
            var h = (uint)((x * 374761393) + (y * 668265263));
            h = (h ^ (h >> 13)) * 1274126177;
            return (h ^ (h >> 16)) / (float)uint.MaxValue;
        }

        // Value noise that tiles every `period` cells.
        private static float Noise(float u, float v, int period)
        {
            var x = u * period;
            var y = v * period;
            var x0 = (int)MathF.Floor(x);
            var y0 = (int)MathF.Floor(y);
            var fx = x - x0;
            var fy = y - y0;
            // Smooths the fraction so that the slope is zero at cell borders and no creases show:
            // 0.25 becomes 0.0625 * 2.5, about 0.156, while 0 and 1 stay as they are.
            fx = fx * fx * (3 - (2 * fx));
            fy = fy * fy * (3 - (2 * fy));
            // Wraps cell numbers into 0 to period - 1, which makes opposite edges match. With a
            // period of 8, cell 8 becomes 0; the added period turns C#'s negative remainder for -1
            // into 7.
            float H(int a, int b) => Hash(((a % period) + period) % period, ((b % period) + period) % period);
            var top = float.Lerp(H(x0, y0), H(x0 + 1, y0), fx);
            var bottom = float.Lerp(H(x0, y0 + 1), H(x0 + 1, y0 + 1), fx);
            return float.Lerp(top, bottom, fy);
        }

        /// <summary>
        /// Layers three grids, from coarse to fine. The weights add up to 1, so the result stays
        /// within 0 to 1, and each layer tiles, so the sum does too.
        /// </summary>
        private static float Fbm(float u, float v) =>
            (Noise(u, v, 8) * 0.5f) + (Noise(u, v, 16) * 0.3f) + (Noise(u, v, 32) * 0.2f);

        private static Color Gray(float v) => new(v, v, v);

        /// <summary>
        /// Tests both ends of the 0 to 1 range, so a line on a tile's border is drawn half on each
        /// neighbour: with width 0.02, both 0.01 and 0.99 count.
        /// </summary>
        private static float Line(float t, float width) => MathF.Min(t, 1 - t) < width ? 1 : 0;

        public static Color FloorGrid(float u, float v)
        {
            // Compares the sum with zero instead of using it, so the point where two lines cross
            // is no darker than the lines themselves.
            var fine = (Line((u * 4) % 1, 0.02f) + Line((v * 4) % 1, 0.02f)) > 0 ? 0.06f : 0;
            var major = (Line(u, 0.012f) + Line(v, 0.012f)) > 0 ? 0.16f : 0;
            var tile = ((int)(u * 2) + (int)(v * 2)) % 2 == 0 ? 0.0f : 0.03f;
            var g = 0.74f - fine - major - tile + (0.04f * Noise(u, v, 16));
            return new Color(g * 0.97f, g, g * 1.03f);
        }

        public static Color WallGrid(float u, float v)
        {
            var major = (Line(u, 0.015f) + Line(v, 0.015f)) > 0 ? 0.2f : 0;
            var fine = (Line((u * 4) % 1, 0.02f) + Line((v * 4) % 1, 0.02f)) > 0 ? 0.07f : 0;
            var g = 0.62f - major - fine;
            return new Color(g * 0.9f, g * 0.95f, g * 1.08f);
        }

        public static Color Water(float u, float v)
        {
            var n = Fbm(u, v);
            // Draws bright veins where the noise is near 0.5. The power of 6 keeps them thin:
            // noise of 0.5 gives 1, 0.4 gives about 0.26 and 0.25 only about 0.016.
            var caustic = MathF.Pow(1 - MathF.Abs((Noise(u + 0.3f, v, 8) * 2) - 1), 6);
            return new Color(0.12f + (0.2f * n) + (0.5f * caustic), 0.45f + (0.25f * n) + (0.45f * caustic), 0.75f + (0.2f * n) + (0.25f * caustic));
        }

        public static Color Asphalt(float u, float v)
        {
            // Adds grain from a 128 by 128 grid, which is one cell per pixel at the size RampSkins
            // paints.
            var g = 0.2f + (0.12f * Fbm(u, v)) + (0.1f * (Hash((int)(u * 128), (int)(v * 128)) - 0.5f));
            var dash = MathF.Abs(u - 0.5f) < 0.03f && ((v * 4) % 1) < 0.55f;
            return dash ? new Color(0.95f, 0.8f, 0.2f) : Gray(g);
        }

        public static Color Planks(float u, float v)
        {
            var plank = (int)(u * 5);
            var local = (u * 5) - plank;
            var gap = local < 0.05f || local > 0.97f;
            // The plank number shifts the phase of the sine, so the grain does not run straight
            // across neighbouring boards; the noise bends it.
            var grain = 0.5f + (0.5f * MathF.Sin((v * 40) + (Noise(u * 5, v, 8) * 6) + plank));
            var tone = 0.85f + (0.25f * Hash(plank, 3));
            var c = new Color(0.55f * tone, 0.36f * tone, 0.2f * tone) * Gray(0.85f + (0.15f * grain));
            var nail = (MathF.Abs(local - 0.5f) < 0.05f) && ((v * 2 % 1) is > 0.45f and < 0.52f);
            return gap ? new Color(0.18f, 0.1f, 0.05f) : nail ? Gray(0.25f) : c;
        }

        public static Color Checker(float u, float v) =>
            ((int)(u * 8) + (int)(v * 8)) % 2 == 0 ? new Color(0.92f, 0.2f, 0.2f) : new Color(0.97f, 0.97f, 0.97f);

        public static Color Hazard(float u, float v)
        {
            // The sum u + v is constant along a diagonal, which gives slanted stripes. The whole
            // factor of 4 makes them meet at the tile's edges.
            var s = ((u + v) * 4) % 1;
            var edge = MathF.Min(u, 1 - u) < 0.04f;
            return edge ? Gray(0.1f) : s < 0.5f ? new Color(1f, 0.8f, 0.05f) : new Color(0.08f, 0.08f, 0.08f);
        }

        public static Color Neon(float u, float v)
        {
            var gu = MathF.Min((u * 6) % 1, 1 - ((u * 6) % 1));
            var gv = MathF.Min((v * 6) % 1, 1 - ((v * 6) % 1));
            // Glow falls off with the distance to the nearest grid line: 1 on the line and about
            // 0.14 at 0.05 of a cell. The core adds a sharp bright line on top.
            var glow = MathF.Exp(-MathF.Min(gu, gv) * 40);
            var core = MathF.Min(gu, gv) < 0.03f ? 1 : 0;
            return new Color(0.08f + (0.5f * glow) + (0.4f * core), 0.03f + (0.25f * glow) + (0.9f * core), 0.18f + (0.7f * glow) + core);
        }

        public static Color Brick(float u, float v)
        {
            var row = (int)(v * 8);
            // Moves odd rows by 0.125, which is half a brick at four bricks per row.
            var shift = row % 2 == 0 ? 0 : 0.125f;
            var col = (int)((u + shift) * 4);
            var bu = ((u + shift) * 4) % 1;
            var bv = (v * 8) % 1;
            // The joints come out equally thick both ways: 0.05 of a quarter and 0.1 of an eighth
            // are both 0.0125 of the tile.
            var mortar = bu < 0.05f || bv < 0.1f;
            var tone = 0.8f + (0.35f * Hash(col, row)) + (0.1f * Noise(u, v, 32));
            return mortar ? Gray(0.72f) : new Color(0.62f * tone, 0.24f * tone, 0.17f * tone);
        }

        public static Color Metal(float u, float v)
        {
            var du = (u * 8) % 1;
            var dv = (v * 8) % 1;
            var diamond = MathF.Abs(du - 0.5f) + MathF.Abs(dv - 0.5f) < 0.22f;
            // Places four rivets along the left and right edges, centred at v = 0.125, 0.375,
            // 0.625 and 0.875. The return below tests them first, so they cover the diamonds.
            var rivet = MathF.Min(u, 1 - u) < 0.06f && MathF.Abs(((v * 4) % 1) - 0.5f) < 0.06f;
            var g = 0.55f + (0.1f * Fbm(u, v)) + (0.08f * MathF.Sin(v * 60));
            return rivet ? Gray(0.85f) : diamond ? Gray(g + 0.15f) : Gray(g);
        }

        public static Color Grass(float u, float v)
        {
            var n = Fbm(u, v);
            // The cells are four times as tall as wide, so the random brightness forms upright
            // blades instead of square specks.
            var blade = Hash((int)(u * 128), (int)(v * 32));
            var g = 0.38f + (0.3f * n) + (0.15f * blade);
            return new Color(0.2f * g, 0.75f * g + 0.05f, 0.18f * g);
        }

        public static Color Candy(float u, float v)
        {
            var s = ((u - v) * 5) % 1;
            // C#'s remainder keeps the sign, and u - v can be negative. For u = 0.25 and v = 0.5,
            // s is -0.25 and becomes 0.75, so the stripes go on evenly across the diagonal.
            s = s < 0 ? s + 1 : s;
            var soft = 0.9f + (0.1f * MathF.Cos(s * MathF.Tau));
            return s < 0.5f ? new Color(1f * soft, 0.45f * soft, 0.68f * soft) : new Color(1f * soft, 0.95f * soft, 0.97f * soft);
        }

        public static Color Ice(float u, float v)
        {
            var n = Fbm(u, v);
            // Cracks follow the thin contours where the noise passes 0.5. The second test swaps
            // and shifts the coordinates, so that its finer cracks run independently of the first.
            var crack = MathF.Abs((Noise(u, v, 4) * 2) - 1) < 0.03f || MathF.Abs((Noise(v + 0.5f, u, 8) * 2) - 1) < 0.02f;
            var b = 0.78f + (0.18f * n);
            return crack ? new Color(0.97f, 0.99f, 1f) : new Color(0.62f * b, 0.85f * b, 1f * b);
        }
    }
}
