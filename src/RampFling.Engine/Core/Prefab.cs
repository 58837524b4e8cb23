using System.Numerics;

namespace RampFling.Engine;

/// <summary>
/// A template the game copies: a named factory that builds a fresh object tree. The tree is built with
/// Awake held back, so the factory can wire references before the tree wakes.
/// </summary>
public sealed class Prefab(string name, Func<Transform?, GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(Transform? parent = null)
    {
        var engine = GameEngine.RequireCurrent();
        using (engine.Lifecycle.DeferAwake())
        {
            var obj = build(parent);
            if (parent is not null && obj.Transform.Parent != parent)
                obj.Transform.SetParent(parent, false);
            return obj;
        }
    }

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var engine = GameEngine.RequireCurrent();
        using (engine.Lifecycle.DeferAwake())
        {
            var obj = build(parent);
            if (parent is not null && obj.Transform.Parent != parent)
                obj.Transform.SetParent(parent, false);
            obj.Transform.SetPositionAndRotation(position, rotation);
            return obj;
        }
    }

    public override string ToString() => Name;
}

/// <summary>Prefabs registered by name, for content that looks templates up.</summary>
public sealed class PrefabRegistry
{
    private readonly Dictionary<string, Prefab> byName = new(StringComparer.Ordinal);

    public Prefab Register(string name, Func<Transform?, GameObject> build)
    {
        var p = new Prefab(name, build);
        byName[name] = p;
        return p;
    }

    public Prefab? Get(string name) => byName.GetValueOrDefault(name);
}
