using RampFling.Engine.Animation;
using RampFling.Engine.Audio;
using RampFling.Engine.Physics;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

namespace RampFling.Engine;

/// <summary>
/// Makes the components <see cref="GameObject.AddComponent{T}"/> adds. <c>new T()</c> in that shared generic code
/// goes through the runtime's activator for every component, and a scene build adds a couple of thousand, most of
/// them the engine's own: those are made by a constructor call found once per type; any other type the usual way.
/// </summary>
internal static class ComponentFactory<T>
    where T : Component, new()
{
    private static readonly Func<Component>? Make = EngineComponents.Maker(typeof(T));

    public static T Create() => Make is { } make ? (T)make() : new T();
}

internal static class EngineComponents
{
    private static readonly Dictionary<Type, Func<Component>> Makers = new()
    {
        [typeof(RectTransform)] = static () => new RectTransform(),
        [typeof(Image)] = static () => new Image(),
        [typeof(Text)] = static () => new Text(),
        [typeof(Button)] = static () => new Button(),
        [typeof(Canvas)] = static () => new Canvas(),
        [typeof(CanvasGroup)] = static () => new CanvasGroup(),
        [typeof(RectMask)] = static () => new RectMask(),
        [typeof(ScrollRect)] = static () => new ScrollRect(),
        [typeof(Slider)] = static () => new Slider(),
        [typeof(MeshRenderer)] = static () => new MeshRenderer(),
        [typeof(TextLabel)] = static () => new TextLabel(),
        [typeof(ParticleEffect)] = static () => new ParticleEffect(),
        [typeof(Camera)] = static () => new Camera(),
        [typeof(DirectionalLight)] = static () => new DirectionalLight(),
        [typeof(StaticBatchRoot)] = static () => new StaticBatchRoot(),
        [typeof(BoxCollider)] = static () => new BoxCollider(),
        [typeof(SphereCollider)] = static () => new SphereCollider(),
        [typeof(CapsuleCollider)] = static () => new CapsuleCollider(),
        [typeof(MeshCollider)] = static () => new MeshCollider(),
        [typeof(Rigidbody)] = static () => new Rigidbody(),
        [typeof(HingeJoint)] = static () => new HingeJoint(),
        [typeof(CharacterJoint)] = static () => new CharacterJoint(),
        [typeof(AudioSource)] = static () => new AudioSource(),
        [typeof(Animator)] = static () => new Animator(),
    };

    public static Func<Component>? Maker(Type type) => Makers.GetValueOrDefault(type);
}
