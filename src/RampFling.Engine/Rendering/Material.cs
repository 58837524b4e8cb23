using System.Numerics;

namespace RampFling.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour times an optional texture, lit by the scene's light. Shared between
/// renderers until one asks for its own copy through <see cref="MeshRenderer.Material"/>.
/// </summary>
public sealed class Material(string name = "Material")
{
    public string Name { get; set; } = name;

    /// <summary>Multiplies the texture and the mesh's vertex colours. Default value: white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Null draws the colour alone.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Added to texture coordinates; scroll it to move water or a conveyor.</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Multiplies texture coordinates (tiling). Default value: (1, 1).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off itself, unaffected by shading. Default value: black.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Ignore the light (signs, sky props). Default value: false.</summary>
    public bool Unlit { get; set; }

    /// <summary>Blend by alpha, drawn after the opaque surfaces (water, glass). Default value: false.</summary>
    public bool Transparent { get; set; }

    /// <summary>Shine of the highlight, 0 for none. Default value: 0.15.</summary>
    public float Glossiness { get; set; } = 0.15f;

    public Material Clone() => new(Name + " (Instance)")
    {
        Color = Color,
        MainTexture = MainTexture,
        MainTextureOffset = MainTextureOffset,
        MainTextureScale = MainTextureScale,
        Emission = Emission,
        Unlit = Unlit,
        Transparent = Transparent,
        Glossiness = Glossiness,
    };

    public override string ToString() => Name;
}
