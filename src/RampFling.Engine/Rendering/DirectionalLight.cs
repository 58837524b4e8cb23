using System.Numerics;

namespace RampFling.Engine.Rendering;

/// <summary>
/// The sun: shines along its object's forward axis. The first enabled one lights the scene; its ambient
/// colours fill the shade, sky colour from above and ground colour from below.
/// </summary>
public sealed class DirectionalLight : Behaviour
{
    /// <summary>Default value: warm white.</summary>
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Default value: 1.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Ambient light from above. Default value: pale blue.</summary>
    public Color AmbientSky { get; set; } = new(0.42f, 0.47f, 0.56f);

    /// <summary>Ambient light from below. Default value: warm grey.</summary>
    public Color AmbientGround { get; set; } = new(0.30f, 0.27f, 0.24f);

    /// <summary>Strength of the shadows the light casts, 0 for none. Default value: 0.55.</summary>
    public float ShadowStrength { get; set; } = 0.55f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(GameObject.Engine).Lights, this);

    protected internal override void OnDisable() => RenderWorld.Of(GameObject.Engine).Lights.Remove(this);
}
