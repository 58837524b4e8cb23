namespace RampFling.Engine.Rendering;

/// <summary>Draws <see cref="Mesh"/> at its object's transform with a <see cref="Rendering.Material"/>.</summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly Material DefaultMaterial = new("Default");
    private Material shared = DefaultMaterial;
    private bool ownsMaterial;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => shared;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shared = value;
            ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one, so a texture offset or colour set
    /// here does not leak to other renderers.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                shared = shared.Clone();
                ownsMaterial = true;
            }
            return shared;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shared = value;
            ownsMaterial = true;
        }
    }

    /// <summary>Drop a soft shadow on the ground below. Default value: true.</summary>
    public bool CastShadows { get; set; } = true;

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(GameObject.Engine).Renderers, this);

    protected internal override void OnDisable() => RenderWorld.Of(GameObject.Engine).Renderers.Remove(this);
}
