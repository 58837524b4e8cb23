using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace RampFling.Engine.Physics;

/// <summary>
/// Room made up front in a new Jitter body's contact and connection sets and its island, which Jitter starts
/// empty and grows on the first contacts: a rider made for every jump would otherwise allocate as it lands.
/// Capacity does not change the order these sets are walked in, so the simulation is the same.
/// </summary>
internal static class NativeCapacity
{
    private const int Contacts = 48;
    private const int IslandBodies = 32;
    private const int ArbitersPerShard = 32;
    private static bool unavailable;

    public static void Reserve(RigidBody body)
    {
        if (unavailable)
            return;
        try
        {
            ContactSet(body).EnsureCapacity(Contacts);
            var connections = ConnectionList(body);
            if (connections.Capacity < Contacts)
                connections.Capacity = Contacts;
            IslandSet(body.Island).EnsureCapacity(IslandBodies);
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException)
        {
            // Another Jitter build without these fields: it only costs the allocations.
            unavailable = true;
        }
    }

    /// <summary>Islands wait in Jitter's pool with whatever room they last had; one taken in flight for a rider's
    /// parts would grow there. Called as bodies join, when allocating costs nothing that matters.</summary>
    public static void ReserveIslands(Jitter2.World world)
    {
        if (unavailable)
            return;
        try
        {
            foreach (var island in IslandPool(world))
                IslandSet(island).EnsureCapacity(IslandBodies);
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException)
        {
            unavailable = true;
        }
    }

    /// <summary>Jitter keeps its contact pairs in a dictionary split in shards, each grown from a few entries as
    /// pairs come: the first landing of a scene's rider grew one mid-flight. Room only; the entries keep their order.</summary>
    public static void ReserveArbiters(Jitter2.World world)
    {
        if (unavailable)
            return;
        // The sharded dictionary is internal to Jitter; its shards are plain dictionaries. Once per world.
        const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
        var map = typeof(Jitter2.World).GetField("arbiters", Private)?.GetValue(world);
        if (map?.GetType().GetField("dictionaries", Private)?.GetValue(map) is not Dictionary<ArbiterKey, Arbiter>[] shards)
            return;
        foreach (var shard in shards)
            shard.EnsureCapacity(ArbitersPerShard);
    }

    /// <summary>Slots in the broad phase's set of overlapping pairs: room for 1,024 pairs, three times the most a menu holds.</summary>
    private const int PairSlots = 2048;

    /// <summary>Jitter walks every slot of its set of overlapping pairs in every step, and starts the set at 16,384
    /// slots for the few dozen pairs a scene here holds: about a fifth of a flight step went on the empty slots.
    /// The set grows back by itself past half full. Called on the empty world.</summary>
    public static void ShrinkPairSet(Jitter2.World world)
    {
        if (unavailable)
            return;
        const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
        var pairs = typeof(DynamicTree).GetField("potentialPairs", Private)?.GetValue(world.DynamicTree);
        var resize = pairs?.GetType().GetMethod("Resize", Private, [typeof(int)]);
        if (pairs is null || resize is null || world.DynamicTree.HashSetInfo.Count != 0)
            return;
        resize.Invoke(pairs, [PairSlots]);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(Jitter2.World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionList(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandSet(Island island);
}
