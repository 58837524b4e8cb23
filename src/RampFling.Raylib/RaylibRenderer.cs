using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = RampFling.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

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
    private readonly RlMaterial litMaterial;
    private readonly RlMaterial depthMaterial;
    private readonly Texture2D white;
    private readonly Texture2D softDot;
    private readonly RenderTexture2D shadowTarget;
    private readonly List<(float Distance, MeshRenderer Renderer)> transparent = [];
    private readonly int locLightDir, locLightColor, locAmbientSky, locAmbientGround, locViewPos, locFog, locFogRange;
    private readonly int locUv, locEmission, locSurface, locLightVP, locShadowParams, locShadowMap;
    private int frame;
    private bool sceneChanged;
    private bool disposed;

    public RaylibRenderer(GameEngine engine)
    {
        this.engine = engine;
        font = RaylibFont.Load();
        lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (!IsShaderValid(lit) || !IsShaderValid(depth))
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

        lit.Locs[(int)ShaderLocationIndex.MapMetalness] = locShadowMap;
        litMaterial = LoadMaterialDefault();
        litMaterial.Shader = lit;
        depthMaterial = LoadMaterialDefault();
        depthMaterial.Shader = depth;

        var depthTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
            Log.Warning("Shadow map framebuffer is incomplete; shadows are off.");
        shadowTarget = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = ShadowSize, Height = ShadowSize },
            Depth = new Texture2D { Id = depthTex, Width = ShadowSize, Height = ShadowSize },
        };
        ShadowsEnabled = Rlgl.FramebufferComplete(fbo);
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public IFontMetrics Font => font;

    public string FontSource => font.Source;

    /// <summary>Sun shadows from a shadow map. Default value: true when the driver supports it.</summary>
    public bool ShadowsEnabled { get; set; }

    public void Render(GameEngine e)
    {
        frame++;
        BeginDrawing();
        IsDrawing = true;
        var world = RenderWorld.Of(e);
        if (world.Cameras.Count == 0)
            ClearBackground(RlColor.Black);
        for (var i = 0; i < world.Cameras.Count; i++)
            DrawCamera(world.Cameras[i], world, i == 0);
        DrawUI(e);
        if (sceneChanged)
        {
            sceneChanged = false;
            UnloadUnused();
        }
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
        Rlgl.UnloadFramebuffer(shadowTarget.Id);
        Rlgl.UnloadTexture(shadowTarget.Depth.Id);
        UnloadTexture(white);
        UnloadTexture(softDot);
        UnloadShader(lit);
        UnloadShader(depth);
        MemFree(litMaterial.Maps);
        MemFree(depthMaterial.Maps);
        font.Dispose();
    }

    private void OnSceneLoaded(Scene scene) => sceneChanged = true;

    private void DrawCamera(Camera cam, RenderWorld world, bool first)
    {
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var aspect = (float)width / Math.Max(1, height);
        var view = cam.ViewMatrix * Matrix4x4.CreateScale(1, 1, -1);
        var proj = Perspective(cam.FieldOfView, aspect, cam.NearClip, cam.FarClip);
        var light = world.Lights.Count > 0 ? world.Lights[0] : null;

        var lightVP = Matrix4x4.Identity;
        var shadows = ShadowsEnabled && light is { ShadowStrength: > 0 };
        if (shadows)
            lightVP = RenderShadowMap(cam, light!, world);

        if (first)
            DrawSky(cam, width, height);

        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        if (!first)
            Rlgl.ClearScreenBuffers();

        SetSceneUniforms(cam, light, lightVP, shadows);
        var camPos = cam.Transform.Position;
        var planes = new Frustum(cam, aspect);
        transparent.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { VertexCount: > 0 } mesh)
                continue;
            var model = r.Transform.LocalToWorldMatrix;
            if (!planes.Sees(mesh, model))
                continue;
            if (r.SharedMaterial.Transparent)
            {
                transparent.Add((Vector3.DistanceSquared(model.Translation, camPos), r));
                continue;
            }
            DrawRenderer(r, mesh, model);
        }
        if (transparent.Count > 0)
        {
            transparent.Sort(FarFirst);
            Rlgl.DisableDepthMask();
            foreach (var (_, r) in transparent)
                DrawRenderer(r, r.Mesh!, r.Transform.LocalToWorldMatrix);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        DrawParticles(cam, world);
        DrawLabels(cam, world);
        EndMode3D();
    }

    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private void SetSceneUniforms(Camera cam, DirectionalLight? light, Matrix4x4 lightVP, bool shadows)
    {
        var dir = light?.Direction ?? Vector3.Normalize(new Vector3(-0.3f, -1, 0.4f));
        var lc = light is null ? new Vector3(0.9f) : Rgb(light.Color) * light.Intensity;
        var sky = light is null ? new Vector3(0.45f) : Rgb(light.AmbientSky);
        var ground = light is null ? new Vector3(0.3f) : Rgb(light.AmbientGround);
        SetShaderValue(lit, locLightDir, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locLightColor, lc, ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locAmbientSky, sky, ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locAmbientGround, ground, ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locViewPos, cam.Transform.Position, ShaderUniformDataType.Vec3);
        var fog = cam.FogColor;
        SetShaderValue(lit, locFog, new Vector4(fog.R, fog.G, fog.B, cam.FogEnabled ? 1 : 0), ShaderUniformDataType.Vec4);
        SetShaderValue(lit, locFogRange, new Vector2(cam.FogStart, cam.FogEnd), ShaderUniformDataType.Vec2);
        SetShaderValueMatrix(lit, locLightVP, Matrix4x4.Transpose(lightVP));
        var strength = shadows ? light!.ShadowStrength : 0f;
        SetShaderValue(lit, locShadowParams, new Vector4(strength, 1.2f / ShadowSize, ShadowRadius * 2 / ShadowSize * 1.5f, 0), ShaderUniformDataType.Vec4);
        // The shadow map rides in the material's second map, so DrawMesh binds it and sets its sampler.
        litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows ? shadowTarget.Depth : white;
    }

    private void DrawRenderer(MeshRenderer r, RampFling.Engine.Rendering.Mesh mesh, Matrix4x4 model)
    {
        var m = r.SharedMaterial;
        var map = &litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRl(m.Color);
        map->Texture = m.MainTexture is { } t ? Gpu(t) : white;
        var uv = new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y);
        SetShaderValue(lit, locUv, uv, ShaderUniformDataType.Vec4);
        SetShaderValue(lit, locEmission, Rgb(m.Emission), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locSurface, new Vector4(m.Unlit ? 1 : 0, m.Glossiness, 0, 0), ShaderUniformDataType.Vec4);
        DrawMesh(Gpu(mesh), litMaterial, Matrix4x4.Transpose(model));
    }

    private Matrix4x4 RenderShadowMap(Camera cam, DirectionalLight light, RenderWorld world)
    {
        var dir = Vector3.Normalize(light.Direction);
        var forward = cam.Transform.Forward;
        var focus = cam.Transform.Position + (forward * (ShadowRadius * 0.8f));
        // Snap the focus to whole shadow texels so edges do not crawl as the camera moves.
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(focus - (dir * 60), focus, up);
        var texel = ShadowRadius * 2 / ShadowSize;
        var f = Vector3.Transform(focus, lightView);
        var snap = new Vector3((MathF.Round(f.X / texel) * texel) - f.X, (MathF.Round(f.Y / texel) * texel) - f.Y, 0);
        lightView *= Matrix4x4.CreateTranslation(snap);
        var lightProj = Matrix4x4.CreateOrthographic(ShadowRadius * 2, ShadowRadius * 2, 1f, 130f);

        BeginTextureMode(shadowTarget);
        Rlgl.ClearScreenBuffers();
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightProj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));
        Rlgl.DisableBackfaceCulling();
        var renderers = world.Renderers;
        var reach = (ShadowRadius * 1.5f) * (ShadowRadius * 1.5f);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.SharedMaterial.Transparent || r.Mesh is not { VertexCount: > 0 } mesh)
                continue;
            var model = r.Transform.LocalToWorldMatrix;
            var (c, radius) = mesh.BoundingSphere;
            var center = Vector3.Transform(c, model);
            var scale = MaxScale(model);
            var d = Vector3.DistanceSquared(center, focus);
            if (d > reach + (radius * scale * radius * scale * 4) && radius * scale < ShadowRadius)
                continue;
            DrawMesh(Gpu(mesh), depthMaterial, Matrix4x4.Transpose(model));
        }
        EndMode3D();
        Rlgl.EnableBackfaceCulling();
        EndTextureMode();
        return lightView * lightProj;
    }

    private static void DrawSky(Camera cam, int width, int height)
    {
        if (cam.Clear == CameraClear.SolidColor)
        {
            ClearBackground(ToRl(cam.BackgroundColor));
            return;
        }
        ClearBackground(ToRl(cam.SkyHorizon));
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
        }
        if (topEnd < height)
            DrawRectangleGradientV(0, topEnd, width, height - topEnd, ToRl(cam.SkyHorizon), ToRl(cam.SkyBottom));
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
        var t = LoadTextureFromImage(image);
        UnloadImage(image);
        GenTextureMipmaps(ref t);
        SetTextureFilter(t, TextureFilter.Trilinear);
        return t;
    }

    /// <summary>The camera's view volume as planes in camera space (X right, Y up, Z forward).</summary>
    private readonly struct Frustum
    {
        private readonly Matrix4x4 view;
        private readonly float near;
        private readonly float far;
        private readonly Vector2 side;
        private readonly Vector2 vertical;

        public Frustum(Camera cam, float aspect)
        {
            view = cam.ViewMatrix;
            near = cam.NearClip;
            far = cam.FarClip;
            var tanV = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            var tanH = tanV * aspect;
            side = Vector2.Normalize(new Vector2(1, tanH));
            vertical = Vector2.Normalize(new Vector2(1, tanV));
        }

        public bool Sees(RampFling.Engine.Rendering.Mesh mesh, Matrix4x4 model)
        {
            var (c, r) = mesh.BoundingSphere;
            var p = Vector3.Transform(Vector3.Transform(c, model), view);
            r *= MaxScale(model);
            if (p.Z + r < near || p.Z - r > far)
                return false;
            // Side planes through the eye: normal (±cos, 0, −sin) in the XZ and YZ planes.
            if ((MathF.Abs(p.X) * side.X) - (p.Z * side.Y) > r)
                return false;
            return (MathF.Abs(p.Y) * vertical.X) - (p.Z * vertical.Y) <= r;
        }
    }
}
