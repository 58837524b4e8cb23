using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace RampFling.Engine.Physics;

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.Body;

    public Transform Transform => Collider.Transform;
}

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer, for <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, Rigidbody?, bool)"/>.</summary>
    public const int AllLayers = ~0;

    private readonly DynamicTree.RayCastFilterPre rayPre;
    private int rayLayerMask;
    private Rigidbody? rayIgnore;
    private bool rayHitsTriggers;

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>, as the world stood after the last
    /// step. Only colliders whose object's layer is in <paramref name="layerMask"/> (bit 1 &lt;&lt; Layer) count;
    /// colliders of <paramref name="ignore"/> and, unless <paramref name="hitTriggers"/>, triggers are skipped.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, Rigidbody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (disposed || !(length > 1e-9f) || !(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z))
            return false;
        var dir = direction / length;
        rayLayerMask = layerMask;
        rayIgnore = ignore;
        rayHitsTriggers = hitTriggers;
        var reach = Math.Min(maxDistance, 1e7f);
        var found = native.DynamicTree.RayCast(origin, dir, reach, rayPre, null, out var proxy, out var normal, out var lambda);
        if (!found)
        {
            // A ray exactly along an edge shared by two mesh triangles slips between them (a wheel straight
            // over a quad's diagonal falls through the road); a second ray a millimetre aside finds the surface.
            var aside = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX)) * 1e-3f;
            found = native.DynamicTree.RayCast(origin + aside, dir, reach, rayPre, null, out proxy, out normal, out lambda);
        }
        rayIgnore = null;
        if (!found || proxy is not IColliderShape owned)
            return false;
        // A ray that starts inside a shape reports no normal; facing back along the ray keeps callers finite.
        Vector3 n = normal;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        hit = new RaycastHit(origin + dir * lambda, n, lambda, owned.Owner);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s)
            return false;
        var c = s.Owner;
        if (!c.InWorld || (c.IsTrigger && !rayHitsTriggers))
            return false;
        if (rayIgnore is not null && c.Body == rayIgnore)
            return false;
        return (rayLayerMask & (1 << (c.GameObject.Layer & 31))) != 0;
    }
}
