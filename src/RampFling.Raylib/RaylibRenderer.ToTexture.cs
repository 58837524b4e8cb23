using System.Numerics;
using RampFling.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = RampFling.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;

namespace RampFling.Raylib;

/// <summary>
/// Pictures of a few meshes into a texture (the garage's portraits): drawn with the scene's lit shader at twice the
/// texture's size into an off-screen target, read back, and averaged down, so the edges come out smooth.
/// </summary>
internal sealed unsafe partial class RaylibRenderer
{
    private const int PictureSupersampling = 2;

    public bool RenderToTexture(IReadOnlyList<PortraitRenderer.Part> parts, in PortraitCamera camera, PortraitLighting lighting, EngineTexture target)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(lighting);
        ArgumentNullException.ThrowIfNull(target);
        const int ss = PictureSupersampling;
        var width = target.Width * ss;
        var height = target.Height * ss;
        var picture = LoadRenderTexture(width, height);
        try
        {
            BeginTextureMode(picture);
            ClearBackground(new RlColor(0, 0, 0, 0));
            var viewProj = camera.View * PictureProjection(camera, ss, width, height);
            Matrix4x4.Invert(camera.View, out var camToWorld);
            SetShaderValue(lit, locLightDir, lighting.Direction, ShaderUniformDataType.Vec3);
            SetShaderValue(lit, locLightColor, Rgb(lighting.KeyColor), ShaderUniformDataType.Vec3);
            SetShaderValue(lit, locAmbientSky, Rgb(lighting.AmbientSky), ShaderUniformDataType.Vec3);
            SetShaderValue(lit, locAmbientGround, Rgb(lighting.AmbientGround), ShaderUniformDataType.Vec3);
            SetShaderValue(lit, locViewPos, camToWorld.Translation, ShaderUniformDataType.Vec3);
            SetShaderValue(lit, locFog, Vector4.Zero, ShaderUniformDataType.Vec4);
            SetShaderValueMatrix(lit, locLightVP, Matrix4x4.Identity);
            Rlgl.EnableDepthTest();
            BeginLitPass();
            foreach (var part in parts)
            {
                var material = part.Material;
                var texture = material.MainTexture is { } t ? Gpu(t).Id : white.Id;
                if (texture != boundTexture)
                {
                    Rlgl.EnableTexture(texture);
                    boundTexture = texture;
                }
                BindMaterial(material);
                SetModel(part.Placement, viewProj);
                if (material.Transparent)
                    Rlgl.DisableDepthMask();
                foreach (ref readonly var piece in Gpu(part.Mesh).Parts.AsSpan())
                    Draw(in piece);
                if (material.Transparent)
                    Rlgl.EnableDepthMask();
            }
            EndLitPass();
            Rlgl.DisableDepthTest();
            EndTextureMode();
            var image = LoadImageFromTexture(picture.Texture);
            try
            {
                Resolve((byte*)image.Data, width, height, target);
            }
            finally
            {
                UnloadImage(image);
            }
        }
        finally
        {
            UnloadRenderTexture(picture);
        }
        return true;
    }

    /// <summary>
    /// The camera's pinhole (a pixel is centre + focal × (x/z, −y/z)) as an OpenGL projection, row-vector layout,
    /// for a picture <paramref name="ss"/> times the texture's size; the top row of the picture is +1 in y.
    /// </summary>
    private static Matrix4x4 PictureProjection(in PortraitCamera camera, int ss, int width, int height)
    {
        var focal = camera.Focal * ss;
        var cx = camera.Center.X * ss;
        var cy = camera.Center.Y * ss;
        var near = camera.Near;
        var far = near + 10000f;
        var a = (far + near) / (far - near);
        var b = -2 * far * near / (far - near);
        return new Matrix4x4(
            2 * focal / width, 0, 0, 0,
            0, 2 * focal / height, 0, 0,
            (2 * cx / width) - 1, 1 - (2 * cy / height), a, 1,
            0, 0, b, 0);
    }

    /// <summary>
    /// Averages each square of samples into one texel, weighting colour by coverage; the read-back rows run from the
    /// bottom up. Empty texels take the picture's mean colour, so filtering at the outline does not darken it.
    /// </summary>
    private static void Resolve(byte* samples, int width, int height, EngineTexture target)
    {
        const int ss = PictureSupersampling;
        var px = target.Pixels;
        var sum = Vector3.Zero;
        var covered = 0f;
        for (var y = 0; y < target.Height; y++)
        {
            for (var x = 0; x < target.Width; x++)
            {
                var rgb = Vector3.Zero;
                var alpha = 0f;
                for (var sy = 0; sy < ss; sy++)
                {
                    var row = height - 1 - ((y * ss) + sy);
                    for (var sx = 0; sx < ss; sx++)
                    {
                        var s = samples + ((((row * width) + (x * ss) + sx)) * 4);
                        var a = s[3] / 255f;
                        rgb += new Vector3(s[0], s[1], s[2]) * a;
                        alpha += a;
                    }
                }
                var i = ((y * target.Width) + x) * 4;
                var colour = alpha > 0 ? rgb / alpha : Vector3.Zero;
                px[i] = (byte)colour.X;
                px[i + 1] = (byte)colour.Y;
                px[i + 2] = (byte)colour.Z;
                px[i + 3] = (byte)MathF.Round(alpha / (ss * ss) * 255);
                sum += rgb;
                covered += alpha;
            }
        }
        var mean = covered > 0 ? sum / covered : Vector3.Zero;
        for (var i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] != 0)
                continue;
            px[i] = (byte)mean.X;
            px[i + 1] = (byte)mean.Y;
            px[i + 2] = (byte)mean.Z;
        }
        target.MarkChanged();
    }
}
