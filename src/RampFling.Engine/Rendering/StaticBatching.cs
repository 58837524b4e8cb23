using System.Numerics;
using RampFling.Engine.Physics;

namespace RampFling.Engine.Rendering;

/// <summary>
/// Merges the still scenery under a root into one mesh per material, so a level with hundreds of props
/// draws in a few calls; backends cut the merged meshes into pieces again for culling. A renderer is still
/// when nothing can move it: neither it nor an object between it and the root carries a rigidbody or any
/// behaviour besides renderers, colliders and text labels. Transparent renderers (drawn sorted), materials
/// used by one renderer only (they may be changed alone, like a ramp's skin), empty meshes and meshes of
/// more than <see cref="MaxMergedVertices"/> vertices (already one draw, which backends cut for culling)
/// stay as they are. The merged renderers are disabled, not removed: their objects, colliders, tags and
/// labels remain.
/// </summary>
public static class StaticBatching
{
    public const int MaxMergedVertices = 4096;

    /// <summary>
    /// Merges under <paramref name="root"/> just before its first frame shown, so of many levels built
    /// hidden only the one played pays for it.
    /// </summary>
    public static void CombineWhenShown(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.GameObject.GetComponent<StaticBatchRoot>() is null)
            root.GameObject.AddComponent<StaticBatchRoot>();
    }

    /// <summary>Merges under <paramref name="root"/>; returns the new batch objects, children of the root.</summary>
    public static IReadOnlyList<GameObject> Combine(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var groups = new Dictionary<(Material Material, bool Shadows), List<MeshRenderer>>();
        var order = new List<(Material Material, bool Shadows)>();
        Collect(root, root, groups, order);

        var rootInverse = Matrix4x4.Identity;
        Matrix4x4.Invert(root.LocalToWorldMatrix, out rootInverse);
        var made = new List<GameObject>();
        foreach (var key in order)
        {
            var renderers = groups[key];
            if (renderers.Count < 2)
                continue;
            var builder = new MeshBuilder();
            int vertexCount = 0, indexCount = 0;
            foreach (var r in renderers)
            {
                vertexCount += r.Mesh!.VertexCount;
                indexCount += r.Mesh.Triangles.Length;
            }
            builder.Reserve(vertexCount, indexCount);
            foreach (var r in renderers)
            {
                builder.Append(r.Mesh!, r.Transform.LocalToWorldMatrix * rootInverse, Color.White);
                r.Enabled = false;
            }
            var go = new GameObject($"Static Batch {key.Material.Name}", root);
            var batch = go.AddComponent<MeshRenderer>();
            batch.Mesh = builder.Build($"Static Batch {key.Material.Name}");
            batch.SharedMaterial = key.Material;
            batch.CastShadows = key.Shadows;
            made.Add(go);
        }
        return made;
    }

    private static void Collect(Transform root, Transform t, Dictionary<(Material, bool), List<MeshRenderer>> groups, List<(Material, bool)> order)
    {
        if (t != root && (!t.GameObject.ActiveSelf || !IsStill(t.GameObject)))
            return;
        foreach (var c in t.GameObject.Components)
        {
            if (c is MeshRenderer { Enabled: true, Mesh.VertexCount: > 0 and <= MaxMergedVertices } r && !r.SharedMaterial.Transparent)
            {
                var key = (r.SharedMaterial, r.CastShadows);
                if (!groups.TryGetValue(key, out var list))
                {
                    groups.Add(key, list = []);
                    order.Add(key);
                }
                list.Add(r);
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
            Collect(root, t.GetChild(i), groups, order);
    }

    /// <summary>Nothing on the object moves it: only renderers, static colliders and labels.</summary>
    private static bool IsStill(GameObject go)
    {
        foreach (var c in go.Components)
        {
            switch (c)
            {
                case Transform or MeshRenderer or TextLabel or StaticBatchRoot:
                    continue;
                case Collider:
                    continue;
                case Behaviour:
                    return false;
            }
        }
        return true;
    }
}

/// <summary>
/// Merges its object's still scenery once, before its first frame drawn; see <see cref="StaticBatching.CombineWhenShown"/>.
/// With the null backend nothing is drawn, so a headless run never pays for it; a drawing backend set later merges then.
/// </summary>
public sealed class StaticBatchRoot : Behaviour
{
    private GameEngine? waiting;
    private bool merged;

    protected internal override void Start()
    {
        var engine = GameObject.Engine;
        if (engine.Renderer is NullRenderBackend)
        {
            waiting = engine;
            engine.RendererChanged += Merge;
            return;
        }
        Merge();
    }

    private void Merge()
    {
        if (merged || IsDestroyed || GameObject.Engine.Renderer is NullRenderBackend)
            return;
        merged = true;
        StopWaiting();
        StaticBatching.Combine(Transform);
    }

    private void StopWaiting()
    {
        if (waiting is null)
            return;
        waiting.RendererChanged -= Merge;
        waiting = null;
    }

    protected internal override void OnDestroy() => StopWaiting();
}
