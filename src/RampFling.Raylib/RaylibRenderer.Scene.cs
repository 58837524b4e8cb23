using System.Numerics;
using RampFling.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RampFling.Raylib;

/// <summary>What the last frame drew: mesh draws in the camera passes and the shadow map, their triangles, the pieces culled, and the draws the fog covered whole.</summary>
public readonly record struct RenderStats(int Draws, int ShadowDraws, int Triangles, int Culled, int FogFilled = 0);

/// <summary>
/// The 3D passes. Each frame the renderers' pieces are culled against the view (and against the shadow map's
/// box). The opaque ones are drawn those outside the shadow box first (a software driver must finish the
/// map before the first draw that samples it), each group by texture and then near to far so hidden surfaces
/// fail the depth test early; the transparent ones far to near. One shader stays bound for the whole pass and
/// only what changes between draws is set. The draw lists are arrays kept from frame to frame.
/// </summary>
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>A piece whose bounding sphere would cover less than this radius in pixels is not drawn.</summary>
    private const float MinPixelRadius = 0.5f;

    /// <summary>The least share of its density at the ground that fog thinning with height keeps.</summary>
    private const float FogFloor = 0.33f;

    private const float ShadowNear = 1f;
    private const float ShadowFar = 130f;

    // Pieces outside the shadow map's box first: they never sample it, so the driver can finish drawing
    // the map while they are submitted.
    private static readonly Comparison<DrawItem> UnshadowedThenTextureThenNear = static (a, b) =>
        a.Shadowed != b.Shadowed ? a.Shadowed.CompareTo(b.Shadowed)
        : a.Texture != b.Texture ? a.Texture.CompareTo(b.Texture)
        : a.Distance.CompareTo(b.Distance);

    private static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private DrawItem[] opaque = new DrawItem[512];
    private DrawItem[] blended = new DrawItem[32];
    private int opaqueCount;
    private int blendedCount;
    private uint boundTexture;
    private bool boundShadowMap;
    private bool boundFogFill;
    private FogCover fogCover;
    private Matrix4x4 shadowView;
    private bool shadowsThisFrame;
    private int shadowWrite;
    private bool shadowReady;
    private Matrix4x4 readyView;
    private Matrix4x4 readyViewProjection;
    private uint sampledShadow;
    private float shadowStrength;
    private RampFling.Engine.Rendering.Material? boundMaterial;
    private int draws;
    private int shadowDraws;
    private int triangles;
    private int culled;
    private int fogFilled;
    private int recordedMaterial;
    private bool drawingBlended;

    /// <summary>Counts of the last frame drawn.</summary>
    public RenderStats LastStats { get; private set; }

    private struct DrawItem
    {
        public Matrix4x4 Model;
        public MeshRenderer Renderer;
        public GpuMesh Gpu;
        public int Part;
        public uint Texture;
        public float Distance;
        public bool Shadowed;

        /// <summary>Drawn by the fog-fill shader: opaque, and the fog covers it whole.</summary>
        public bool Fogged;
    }

    private void BeginStats() => draws = shadowDraws = triangles = culled = fogFilled = 0;

    private void EndStats() => LastStats = new RenderStats(draws, shadowDraws, triangles, culled, fogFilled);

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
        shadowsThisFrame = shadows;
        shadowStrength = shadows ? light!.ShadowStrength : 0f;
        if (shadows)
        {
            var target = shadowTargets[shadowWrite];
            var (drawnView, drawnViewProjection) = RenderShadowMap(cam, light!, world, target);
            if (!first)
            {
                // Any further camera reads the map it just drew, and waits for it.
                shadowView = drawnView;
                lightVP = drawnViewProjection;
                sampledShadow = target.Depth.Id;
            }
            else
            {
                // A software driver draws a map only when something reads it, and the frame waits: reading the
                // map drawn a frame ago (with its own light matrices) lets this one draw while the frame goes on.
                // Shadows trail the casters by one frame; the first frame of a scene has none.
                shadowsThisFrame = shadowReady;
                shadowView = readyView;
                lightVP = readyViewProjection;
                sampledShadow = shadowTargets[shadowWrite ^ 1].Depth.Id;
                readyView = drawnView;
                readyViewProjection = drawnViewProjection;
                shadowReady = true;
                shadowWrite ^= 1;
            }
        }
        else if (first)
        {
            shadowReady = false;
        }
        // The first draw that samples the shadow map waits for the driver to finish it; do the CPU work first.
        PrepareUi(engine);

        if (first)
            DrawSky(cam, width, height);

        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        if (recording is { } rec)
        {
            rec.SampledShadowMap = sampledShadow;
            rec.Projection = Matrix4x4.Transpose(proj);
            rec.ModelView = Matrix4x4.Transpose(view);
        }
        if (!first)
            Rlgl.ClearScreenBuffers();

        SetSceneUniforms(cam, light, lightVP);
        fogCover = FogFill ? new FogCover(cam) : default;
        Collect(new Frustum(cam, aspect, height), world, cam.Transform.Position);
        var viewProj = view * proj;
        BeginLitPass();
        opaque.AsSpan(0, opaqueCount).Sort(UnshadowedThenTextureThenNear);
        for (var i = 0; i < opaqueCount; i++)
            DrawLit(in opaque[i], viewProj);
        if (blendedCount > 0)
        {
            blended.AsSpan(0, blendedCount).Sort(FarFirst);
            Rlgl.DisableDepthMask();
            drawingBlended = true;
            for (var i = 0; i < blendedCount; i++)
                DrawLit(in blended[i], viewProj);
            drawingBlended = false;
            Rlgl.EnableDepthMask();
        }
        EndLitPass();
        // Drop the references so a finished scene's objects are not kept alive by the lists.
        opaque.AsSpan(0, opaqueCount).Clear();
        blended.AsSpan(0, blendedCount).Clear();
        DrawParticles(cam, world);
        DrawLabels(cam, world);
        EndMode3D();
    }

    /// <summary>The pieces of every renderer that the camera sees, into the opaque and transparent lists.</summary>
    private void Collect(in Frustum frustum, RenderWorld world, Vector3 camPos)
    {
        opaqueCount = 0;
        blendedCount = 0;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { VertexCount: > 0 } mesh)
                continue;
            var gpu = Gpu(mesh);
            var model = r.Transform.LocalToWorldMatrix;
            var scale = MaxScale(model);
            var material = r.SharedMaterial;
            var opaqueSurface = !material.Transparent && material.Color.ToBytes().A == 255;
            uint texture;
            if (material.MainTexture is { } t)
            {
                var entry = GpuEntry(t);
                texture = entry.Texture.Id;
                opaqueSurface &= entry.Opaque;
            }
            else
            {
                texture = white.Id;
            }
            var parts = gpu.Parts;
            for (var p = 0; p < parts.Length; p++)
            {
                var center = Vector3.Transform(parts[p].Center, model);
                var radius = parts[p].Radius * scale;
                if (!frustum.Sees(center, radius))
                {
                    culled++;
                    continue;
                }
                var item = new DrawItem
                {
                    Model = model,
                    Renderer = r,
                    Gpu = gpu,
                    Part = p,
                    Texture = texture,
                    Distance = Vector3.DistanceSquared(center, camPos),
                    Shadowed = shadowsThisFrame && InShadowBox(center, radius),
                    Fogged = opaqueSurface && parts[p].Opaque && fogCover.Covers(center, radius),
                };
                if (material.Transparent)
                    Append(ref blended, ref blendedCount, item);
                else
                    Append(ref opaque, ref opaqueCount, item);
            }
        }
    }

    private static void Append(ref DrawItem[] list, ref int count, in DrawItem item)
    {
        if (count == list.Length)
            Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    private void BeginLitPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(lit.Id);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(white.Id);
        Rlgl.ActiveTextureSlot(0);
        SetShadowStrength(0);
        boundShadowMap = false;
        boundFogFill = false;
        boundTexture = 0;
        boundMaterial = null;
    }

    private void SetShadowStrength(float strength)
    {
        var p = new Vector4(strength, 1.2f / ShadowSize, ShadowRadius * 2 / ShadowSize * 1.5f, 0);
        Rlgl.SetUniform(locShadowParams, &p, (int)ShaderUniformDataType.Vec4, 1);
        if (recording is { } rec)
        {
            if (strength > 0)
                rec.ShadowParams = p;
            else
                rec.NoShadowParams = p;
        }
    }

    private void DrawLit(in DrawItem item, in Matrix4x4 viewProj)
    {
        if (item.Fogged != boundFogFill)
        {
            boundFogFill = item.Fogged;
            Rlgl.EnableShader(boundFogFill ? fogFill.Id : lit.Id);
        }
        if (item.Fogged)
        {
            // The fog's colour whatever the surface: only the position matters.
            ref readonly var fogged = ref item.Gpu.Parts[item.Part];
            var mvp = Matrix4x4.Transpose(item.Model * viewProj);
            Rlgl.SetUniformMatrix(locFogFillMvp, mvp);
            Draw(in fogged);
            draws++;
            fogFilled++;
            recording?.LitDraws.Add(new CapturedLitDraw(fogged.Mesh.VaoId, fogged.Count, fogged.Indexed, item.Texture, item.Shadowed, -1,
                Matrix4x4.Identity, Matrix4x4.Identity, mvp, drawingBlended, FogFill: true));
            return;
        }
        if (item.Shadowed != boundShadowMap)
        {
            boundShadowMap = item.Shadowed;
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(boundShadowMap ? sampledShadow : white.Id);
            Rlgl.ActiveTextureSlot(0);
            SetShadowStrength(boundShadowMap ? shadowStrength : 0);
        }
        if (item.Texture != boundTexture)
        {
            Rlgl.EnableTexture(item.Texture);
            boundTexture = item.Texture;
        }
        BindMaterial(item.Renderer.SharedMaterial);
        SetModel(item.Model, viewProj);
        ref readonly var part = ref item.Gpu.Parts[item.Part];
        Draw(in part);
        draws++;
        if (recording is { } rec)
        {
            Matrix4x4.Invert(item.Model, out var inverse);
            rec.LitDraws.Add(new CapturedLitDraw(part.Mesh.VaoId, part.Count, part.Indexed, item.Texture, item.Shadowed, recordedMaterial,
                Matrix4x4.Transpose(item.Model), inverse, Matrix4x4.Transpose(item.Model * viewProj), drawingBlended));
        }
    }

    private void BindMaterial(RampFling.Engine.Rendering.Material m)
    {
        if (ReferenceEquals(m, boundMaterial))
            return;
        boundMaterial = m;
        var (r, g, b, a) = m.Color.ToBytes();
        var color = new Vector4(r, g, b, a) / 255f;
        var uv = new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y);
        var emission = Rgb(m.Emission);
        var surface = new Vector4(m.Unlit ? 1 : 0, m.Glossiness, 0, 0);
        Rlgl.SetUniform(locColor, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(locUv, &uv, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(locEmission, &emission, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locSurface, &surface, (int)ShaderUniformDataType.Vec4, 1);
        if (recording is { } rec)
        {
            recordedMaterial = rec.Materials.Count;
            rec.Materials.Add(new CapturedMaterial(color, uv, emission, surface));
        }
    }

    private void SetModel(in Matrix4x4 model, in Matrix4x4 viewProj)
    {
        Rlgl.SetUniformMatrix(locModel, Matrix4x4.Transpose(model));
        // The normal matrix is the inverse transpose; in raylib's column-major storage that is the plain inverse.
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(locNormal, inverse);
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(model * viewProj));
    }

    private void Draw(in GpuPart part)
    {
        Rlgl.EnableVertexArray(part.Mesh.VaoId);
        if (part.Indexed)
            Rlgl.DrawVertexArrayElements(0, part.Count, null);
        else
            Rlgl.DrawVertexArray(0, part.Count);
        triangles += part.Triangles;
    }

    private static void EndLitPass()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void SetSceneUniforms(Camera cam, DirectionalLight? light, Matrix4x4 lightVP)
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
        SetShaderValue(lit, locFogRange, new Vector4(cam.FogStart, cam.FogEnd, cam.FogHeightFalloff, FogFloor), ShaderUniformDataType.Vec4);
        SetShaderValueMatrix(lit, locLightVP, Matrix4x4.Transpose(lightVP));
        SetShaderValue(fogFill, locFogFillColor, Rgb(fog), ShaderUniformDataType.Vec3);
        if (recording is { } rec)
        {
            rec.SceneUniforms.Add(new CapturedUniform(locLightDir, new Vector4(dir, 0), ShaderUniformDataType.Vec3));
            rec.SceneUniforms.Add(new CapturedUniform(locLightColor, new Vector4(lc, 0), ShaderUniformDataType.Vec3));
            rec.SceneUniforms.Add(new CapturedUniform(locAmbientSky, new Vector4(sky, 0), ShaderUniformDataType.Vec3));
            rec.SceneUniforms.Add(new CapturedUniform(locAmbientGround, new Vector4(ground, 0), ShaderUniformDataType.Vec3));
            rec.SceneUniforms.Add(new CapturedUniform(locViewPos, new Vector4(cam.Transform.Position, 0), ShaderUniformDataType.Vec3));
            rec.SceneUniforms.Add(new CapturedUniform(locFog, new Vector4(fog.R, fog.G, fog.B, cam.FogEnabled ? 1 : 0), ShaderUniformDataType.Vec4));
            rec.SceneUniforms.Add(new CapturedUniform(locFogRange, new Vector4(cam.FogStart, cam.FogEnd, cam.FogHeightFalloff, FogFloor), ShaderUniformDataType.Vec4));
            rec.LightViewProjection = Matrix4x4.Transpose(lightVP);
            rec.FogFillColor = Rgb(fog);
        }
    }

    /// <summary>Whether a sphere reaches into this frame's shadow box: ±ShadowRadius across, near..far deep down −Z of the light's view.</summary>
    private bool InShadowBox(Vector3 center, float radius)
    {
        var c = Vector3.Transform(center, shadowView);
        return MathF.Abs(c.X) <= ShadowRadius + radius && MathF.Abs(c.Y) <= ShadowRadius + radius
            && -c.Z + radius >= ShadowNear && -c.Z - radius <= ShadowFar;
    }

    /// <summary>Depth from the sun in a square box around the camera's focus; only the casters inside the box are drawn. Returns the light's view and view-projection.</summary>
    private (Matrix4x4 View, Matrix4x4 ViewProjection) RenderShadowMap(Camera cam, DirectionalLight light, RenderWorld world, RenderTexture2D target)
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
        var lightProj = Matrix4x4.CreateOrthographic(ShadowRadius * 2, ShadowRadius * 2, ShadowNear, ShadowFar);
        var lightVP = lightView * lightProj;
        // The casters are those in the box being drawn.
        shadowView = lightView;

        BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(depth.Id);
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.SharedMaterial.Transparent || r.Mesh is not { VertexCount: > 0 } mesh)
                continue;
            var gpu = Gpu(mesh);
            var model = r.Transform.LocalToWorldMatrix;
            var scale = MaxScale(model);
            var parts = gpu.Parts;
            for (var p = 0; p < parts.Length; p++)
            {
                if (!InShadowBox(Vector3.Transform(parts[p].Center, model), parts[p].Radius * scale))
                    continue;
                Rlgl.SetUniformMatrix(locDepthMvp, Matrix4x4.Transpose(model * lightVP));
                Draw(in parts[p]);
                shadowDraws++;
                recording?.ShadowDraws.Add(new CapturedMeshDraw(parts[p].Mesh.VaoId, parts[p].Count, parts[p].Indexed, Matrix4x4.Transpose(model * lightVP)));
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        EndTextureMode();
        return (lightView, lightVP);
    }

    /// <summary>The camera's view volume as planes in camera space (X right, Y up, Z forward), and the size of a pixel.</summary>
    private readonly struct Frustum
    {
        private readonly Matrix4x4 view;
        private readonly float near;
        private readonly float far;
        private readonly Vector2 side;
        private readonly Vector2 vertical;
        private readonly float pixelsPerUnitAtOne;

        public Frustum(Camera cam, float aspect, int height)
        {
            view = cam.ViewMatrix;
            near = cam.NearClip;
            far = cam.FarClip;
            // With the far clip pushed out for a far backdrop, a piece past twice the fog's end is fog all but
            // a trace even seen from high up, where the fog is thinnest; the backdrop's pieces are big enough to stay.
            if (cam.FogEnabled && cam.FogHeightFalloff > 0)
                far = MathF.Min(far, cam.FogEnd * 2);
            var tanV = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            var tanH = tanV * aspect;
            side = Vector2.Normalize(new Vector2(1, tanH));
            vertical = Vector2.Normalize(new Vector2(1, tanV));
            pixelsPerUnitAtOne = height * 0.5f / tanV;
        }

        public bool Sees(Vector3 center, float r)
        {
            var p = Vector3.Transform(center, view);
            if (p.Z + r < near || p.Z - r > far)
                return false;
            // Side planes through the eye: normal (±cos, 0, −sin) in the XZ and YZ planes.
            if ((MathF.Abs(p.X) * side.X) - (p.Z * side.Y) > r)
                return false;
            if ((MathF.Abs(p.Y) * vertical.X) - (p.Z * vertical.Y) > r)
                return false;
            // Too far to cover a pixel: a speck the fog would hide anyway.
            return p.Z <= r || r * pixelsPerUnitAtOne >= MinPixelRadius * p.Z;
        }
    }

    /// <summary>
    /// Whether the lit shader's fog covers a sphere whole, so that every point of it comes out the fog's colour. The
    /// fog thins with height: the sphere's top sees it thinnest, and its near side is nearest.
    /// </summary>
    private readonly struct FogCover
    {
        private readonly Vector3 eye;
        private readonly float eyeHeight;
        private readonly float end;
        private readonly float falloff;
        private readonly bool on;

        public FogCover(Camera cam)
        {
            eye = cam.Transform.Position;
            eyeHeight = MathF.Max(eye.Y, 0);
            // A hair past the end, against the shader's rounding.
            end = cam.FogEnd * 1.001f;
            falloff = cam.FogHeightFalloff;
            on = cam.FogEnabled && cam.FogEnd - cam.FogStart >= 0.001f && cam.FogEnd > 0;
        }

        public bool Covers(Vector3 center, float radius)
        {
            if (!on)
                return false;
            var d = Vector3.Distance(center, eye) - radius;
            if (d < end * FogFloor)
                return false;
            if (falloff > 0)
            {
                // The shader's mean density along the ray, from the eye to the sphere's top.
                var top = MathF.Max(center.Y + radius, 0);
                var dy = eyeHeight - top;
                var a = MathF.Exp(-top / falloff);
                var b = MathF.Exp(-eyeHeight / falloff);
                var thinned = MathF.Abs(dy) < 0.5f ? 0.5f * (a + b) : falloff * (a - b) / dy;
                d *= (thinned * (1 - FogFloor)) + FogFloor;
            }
            return d >= end;
        }
    }
}
