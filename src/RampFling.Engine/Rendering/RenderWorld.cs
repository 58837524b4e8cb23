using System.Runtime.CompilerServices;

namespace RampFling.Engine.Rendering;

/// <summary>
/// What an engine has to draw: the enabled renderers, cameras, lights, particle effects and labels of every
/// loaded scene, kept up to date as they are enabled and disabled so a backend never searches the tree.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<GameEngine, RenderWorld> Worlds = [];

    internal RenderWorld()
    {
    }

    public List<MeshRenderer> Renderers { get; } = [];

    public List<Camera> Cameras { get; } = [];

    public List<DirectionalLight> Lights { get; } = [];

    public List<ParticleEffect> Particles { get; } = [];

    public List<TextLabel> Labels { get; } = [];

    public static RenderWorld Of(GameEngine engine) => Worlds.GetValue(engine, static _ => new RenderWorld());

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }
}
