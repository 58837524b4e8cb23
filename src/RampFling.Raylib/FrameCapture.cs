using System.Numerics;
using Raylib_cs;

namespace RampFling.Raylib;

/// <summary>
/// One frame of the first camera and the UI as the renderer handed it to raylib: the GPU ids, uniforms, matrices
/// and quads, in draw order. Plain data, so the same frame can be drawn again through raylib alone and timed
/// against the renderer that made it. Valid while the scene that was drawn stays loaded.
/// </summary>
public sealed class FrameCapture
{
    public int Cameras { get; internal set; }

    public uint LitShader { get; internal set; }

    public uint DepthShader { get; internal set; }

    /// <summary>Draws the fog's colour; used by the lit draws marked <see cref="CapturedLitDraw.FogFill"/>.</summary>
    public uint FogFillShader { get; internal set; }

    public int LocFogFillMvp { get; internal set; }

    public int LocFogFillColor { get; internal set; }

    public Vector3 FogFillColor { get; internal set; }

    public uint WhiteTexture { get; internal set; }

    public Font Font { get; internal set; }

    public int LocModel { get; internal set; }

    public int LocNormal { get; internal set; }

    public int LocMvp { get; internal set; }

    public int LocColor { get; internal set; }

    public int LocUv { get; internal set; }

    public int LocEmission { get; internal set; }

    public int LocSurface { get; internal set; }

    public int LocShadowParams { get; internal set; }

    public int LocDepthMvp { get; internal set; }

    /// <summary>The shadow map's target; <see cref="ShadowDraws"/> is empty when there was no shadow pass.</summary>
    public RenderTexture2D ShadowTarget { get; internal set; }

    public List<CapturedMeshDraw> ShadowDraws { get; } = [];

    /// <summary>The depth texture the lit pass samples for shadowed draws: the map drawn a frame before.</summary>
    public uint SampledShadowMap { get; internal set; }

    public Raylib_cs.Color ClearColor { get; internal set; }

    public List<CapturedGradient> Sky { get; } = [];

    /// <summary>As set on rlgl: transposed into raylib's column-major storage.</summary>
    public Matrix4x4 Projection { get; internal set; }

    public Matrix4x4 ModelView { get; internal set; }

    public List<CapturedUniform> SceneUniforms { get; } = [];

    public Matrix4x4 LightViewProjection { get; internal set; }

    public int LocLightViewProjection { get; internal set; }

    /// <summary>Shadow parameters while a shadowed draw is bound: strength, texel, filter radius.</summary>
    public Vector4 ShadowParams { get; internal set; }

    public Vector4 NoShadowParams { get; internal set; }

    public List<CapturedMaterial> Materials { get; } = [];

    public List<CapturedLitDraw> LitDraws { get; } = [];

    public List<CapturedQuad> Quads3D { get; } = [];

    public List<CapturedUi> Ui { get; } = [];
}

public readonly record struct CapturedUniform(int Location, Vector4 Value, ShaderUniformDataType Type);

public readonly record struct CapturedGradient(int X, int Y, int Width, int Height, Raylib_cs.Color Top, Raylib_cs.Color Bottom);

public readonly record struct CapturedMaterial(Vector4 Color, Vector4 Uv, Vector3 Emission, Vector4 Surface);

/// <summary>A vertex array drawn whole; <see cref="Mvp"/> as sent.</summary>
public readonly record struct CapturedMeshDraw(uint Vao, int Count, bool Indexed, Matrix4x4 Mvp);

/// <summary>
/// A lit draw; the matrices as sent to the shader. Blended draws come last, with no depth writes. A
/// <see cref="FogFill"/> draw goes through the fog-fill shader with its <see cref="Mvp"/> alone.
/// </summary>
public readonly record struct CapturedLitDraw(uint Vao, int Count, bool Indexed, uint Texture, bool Shadowed, int Material,
    Matrix4x4 Model, Matrix4x4 Normal, Matrix4x4 Mvp, bool Blended, bool FogFill = false);

/// <summary>A quad in world space (particles, labels); quads of one <see cref="Group"/> share one batch and blend mode.</summary>
public readonly record struct CapturedQuad(int Group, BlendMode Blend, uint Texture, Vector3 A, Vector3 B, Vector3 C, Vector3 D,
    Vector2 UvA, Vector2 UvB, Vector2 UvC, Vector2 UvD, Raylib_cs.Color Color);

public enum CapturedUiKind
{
    Quad,
    Glyph,
    Scissor,
    EndScissor,
}

/// <summary>A UI quad (corners in draw order), a glyph at A of <see cref="Size"/> pixels, or a scissor change.</summary>
public readonly record struct CapturedUi(CapturedUiKind Kind, uint Texture, Vector2 A, Vector2 B, Vector2 C, Vector2 D,
    Vector2 UvA, Vector2 UvB, Vector2 UvC, Vector2 UvD, Raylib_cs.Color Color, int Codepoint, float Size, (int X, int Y, int W, int H) Clip);
