using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = RampFling.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace RampFling.Raylib;

/// <summary>
/// Draws the engine's scenes with raylib: per camera a sky, a shadow map from the sun, the opaque meshes,
/// the transparent ones far to near, particles and 3D labels; then the UI. Engine space has +X right,
/// +Y up and +Z forward; the view negates Z into OpenGL's convention, so the picture is not mirrored.
/// Matrices are built row-vector style with System.Numerics and transposed for raylib, which stores them
/// column-major. Nothing here allocates per frame.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int ShadowSize = 1024;
    private const float ShadowRadius = 32f;

    private readonly GameEngine engine;
    private readonly RaylibFont font;
    private readonly Shader lit;
    private readonly Shader depth;
    private readonly Shader fogFill;
    private readonly Texture2D white;
    private readonly Texture2D softDot;
    // Two shadow maps, written in turn: the first camera samples the one drawn the frame before, so the
    // driver never has to finish a map while the frame that reads it waits (see DrawCamera).
    private readonly RenderTexture2D[] shadowTargets = new RenderTexture2D[2];
    private readonly int locLightDir, locLightColor, locAmbientSky, locAmbientGround, locViewPos, locFog, locFogRange;
    private readonly int locUv, locEmission, locSurface, locLightVP, locShadowParams, locShadowMap;
    private readonly int locMvp, locModel, locNormal, locColor, locDepthMvp, locFogFillMvp, locFogFillColor;
    private int frame;
    private bool sceneChanged;
    private bool disposed;

    // Set for one frame by CaptureFrame; the first camera's pass and the UI write into it.
    private FrameCapture? capture;
    private FrameCapture? recording;

    public RaylibRenderer(GameEngine engine)
    {
        this.engine = engine;
        font = RaylibFont.Load();
        lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        fogFill = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.FogFragment);
        if (!IsShaderValid(lit) || !IsShaderValid(depth) || !IsShaderValid(fogFill))
            throw new InvalidOperationException("The lit shader did not compile; the graphics driver may lack OpenGL 3.3.");
        locLightDir = GetShaderLocation(lit, "lightDir");
        locLightColor = GetShaderLocation(lit, "lightColor");
        locAmbientSky = GetShaderLocation(lit, "ambientSky");
        locAmbientGround = GetShaderLocation(lit, "ambientGround");
        locViewPos = GetShaderLocation(lit, "viewPos");
        locFog = GetShaderLocation(lit, "fogColor");
        locFogRange = GetShaderLocation(lit, "fogRange");
        locUv = GetShaderLocation(lit, "uvTransform");
        locEmission = GetShaderLocation(lit, "emission");
        locSurface = GetShaderLocation(lit, "surface");
        locLightVP = GetShaderLocation(lit, "lightVP");
        locShadowParams = GetShaderLocation(lit, "shadowParams");
        locShadowMap = GetShaderLocation(lit, "shadowMap");

        var whiteImage = GenImageColor(1, 1, RlColor.White);
        white = LoadTextureFromImage(whiteImage);
        UnloadImage(whiteImage);
        softDot = MakeSoftDot();

        locMvp = lit.Locs[(int)ShaderLocationIndex.MatrixMvp];
        locModel = lit.Locs[(int)ShaderLocationIndex.MatrixModel];
        locNormal = lit.Locs[(int)ShaderLocationIndex.MatrixNormal];
        locColor = lit.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        locDepthMvp = depth.Locs[(int)ShaderLocationIndex.MatrixMvp];
        locFogFillMvp = fogFill.Locs[(int)ShaderLocationIndex.MatrixMvp];
        locFogFillColor = GetShaderLocation(fogFill, "fogColor");
        // The surface's texture on unit 0, the shadow map on unit 1, for the renderer's lifetime.
        SetShaderValue(lit, lit.Locs[(int)ShaderLocationIndex.MapAlbedo], 0, ShaderUniformDataType.Int);
        SetShaderValue(lit, locShadowMap, 1, ShaderUniformDataType.Int);

        var complete = true;
        for (var i = 0; i < shadowTargets.Length; i++)
            complete &= MakeShadowTarget(out shadowTargets[i]);
        if (!complete)
            Log.Warning("Shadow map framebuffer is incomplete; shadows are off.");
        ShadowsEnabled = complete;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public IFontMetrics Font => font;

    public string FontSource => font.Source;

    /// <summary>Sun shadows from a shadow map. Default value: true when the driver supports it.</summary>
    public bool ShadowsEnabled { get; set; }

    /// <summary>
    /// Opaque pieces the fog covers whole are drawn in the fog's colour by a shader without lighting, which gives
    /// the same pixels for less work. Default value: true.
    /// </summary>
    public bool FogFill { get; set; } = true;

    public void Render(GameEngine e)
    {
        frame++;
        if (sceneChanged)
        {
            Preload(e.Scenes.Active);
            // The other map shows the last scene.
            shadowReady = false;
        }
        BeginStats();
        BeginDrawing();
        IsDrawing = true;
        var world = RenderWorld.Of(e);
        if (world.Cameras.Count == 0)
            ClearBackground(RlColor.Black);
        for (var i = 0; i < world.Cameras.Count; i++)
        {
            recording = i == 0 ? capture : null;
            DrawCamera(world.Cameras[i], world, i == 0);
        }
        recording = capture;
        DrawUI(e);
        recording = null;
        EndStats();
        UploadPending();
        if (sceneChanged)
        {
            sceneChanged = false;
            UnloadUnused();
        }
    }

    /// <summary>Draws a frame like <see cref="Render"/> and records what it handed to raylib.</summary>
    public FrameCapture CaptureFrame(GameEngine e)
    {
        var c = new FrameCapture
        {
            Cameras = RenderWorld.Of(e).Cameras.Count,
            LitShader = lit.Id,
            DepthShader = depth.Id,
            FogFillShader = fogFill.Id,
            LocFogFillMvp = locFogFillMvp,
            LocFogFillColor = locFogFillColor,
            WhiteTexture = white.Id,
            Font = font.Font,
            LocModel = locModel,
            LocNormal = locNormal,
            LocMvp = locMvp,
            LocColor = locColor,
            LocUv = locUv,
            LocEmission = locEmission,
            LocSurface = locSurface,
            LocShadowParams = locShadowParams,
            LocDepthMvp = locDepthMvp,
            LocLightViewProjection = locLightVP,
            ShadowTarget = shadowTargets[shadowWrite],
        };
        capture = c;
        try
        {
            Render(e);
        }
        finally
        {
            capture = null;
        }
        return c;
    }

    /// <summary>Between BeginDrawing in <see cref="Render"/> and the window's EndDrawing.</summary>
    public bool IsDrawing { get; set; }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        engine.Scenes.SceneLoaded -= OnSceneLoaded;
        UnloadAll();
        foreach (var target in shadowTargets)
        {
            Rlgl.UnloadFramebuffer(target.Id);
            Rlgl.UnloadTexture(target.Depth.Id);
        }
        UnloadTexture(white);
        UnloadTexture(softDot);
        UnloadShader(lit);
        UnloadShader(depth);
        UnloadShader(fogFill);
        font.Dispose();
    }

    private void OnSceneLoaded(Scene scene) => sceneChanged = true;

    private static bool MakeShadowTarget(out RenderTexture2D target)
    {
        var depthTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = ShadowSize, Height = ShadowSize },
            Depth = new Texture2D { Id = depthTex, Width = ShadowSize, Height = ShadowSize },
        };
        return Rlgl.FramebufferComplete(fbo);
    }

    private void DrawSky(Camera cam, int width, int height)
    {
        if (cam.Clear == CameraClear.SolidColor)
        {
            ClearBackground(ToRl(cam.BackgroundColor));
            recording?.ClearColor = ToRl(cam.BackgroundColor);
            return;
        }
        ClearBackground(ToRl(cam.SkyHorizon));
        recording?.ClearColor = ToRl(cam.SkyHorizon);
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        var horizon = height * 0.5f;
        if (flat.LengthSquared() > 1e-4f)
        {
            var p = cam.WorldToScreenPoint(cam.Transform.Position + (Vector3.Normalize(flat) * 1000));
            if (p.Z > 0)
                horizon = Math.Clamp(p.Y, -height, height * 2f);
        }
        var h = (int)horizon;
        var topEnd = Math.Clamp(h, 0, height);
        if (topEnd > 0)
        {
            var t = Math.Clamp(topEnd / (float)Math.Max(1, h), 0, 1);
            DrawRectangleGradientV(0, 0, width, topEnd, ToRl(EngineColor.Lerp(cam.SkyHorizon, cam.SkyTop, t)), ToRl(cam.SkyHorizon));
            recording?.Sky.Add(new CapturedGradient(0, 0, width, topEnd, ToRl(EngineColor.Lerp(cam.SkyHorizon, cam.SkyTop, t)), ToRl(cam.SkyHorizon)));
        }
        if (topEnd < height)
        {
            DrawRectangleGradientV(0, topEnd, width, height - topEnd, ToRl(cam.SkyHorizon), ToRl(cam.SkyBottom));
            recording?.Sky.Add(new CapturedGradient(0, topEnd, width, height - topEnd, ToRl(cam.SkyHorizon), ToRl(cam.SkyBottom)));
        }
    }

    // OpenGL perspective, row-vector layout (the transpose of the usual column-vector matrix).
    private static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    private static float MaxScale(in Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static Texture2D MakeSoftDot()
    {
        const int n = 64;
        var image = GenImageColor(n, n, new RlColor(255, 255, 255, 0));
        var px = (RlColor*)image.Data;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var dx = ((x + 0.5f) / n * 2) - 1;
                var dy = ((y + 0.5f) / n * 2) - 1;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = Math.Clamp(1 - d, 0, 1);
                a = a * a * (3 - (2 * a));
                px[(y * n) + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255));
            }
        }
        var t = MipChain.Load((byte*)image.Data, n, n, 4, PixelFormat.UncompressedR8G8B8A8);
        UnloadImage(image);
        SetTextureFilter(t, TextureFilter.Trilinear);
        return t;
    }
}
