/*
 * Works out by reflection which engine entry points a behaviour type overrides, so that a caller
 * can test a flag instead of making an empty virtual call. Of looks first in the behaviour's own
 * TraitsCache, then in a dictionary shared by type, and only on a miss in both does the
 * constructor run the reflection. The flags are fixed from then on.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace RampFling.Engine;

/// <summary>Which per-frame and contact entry points a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTraits
{
    private static readonly ConcurrentDictionary<Type, BehaviourTraits> Cache = new();

    private BehaviourTraits(Type type)
    {
        HasUpdate = Overrides(type, nameof(Behaviour.Update));
        HasFixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate));
        HasLateUpdate = Overrides(type, nameof(Behaviour.LateUpdate));
        Type[] collision = [typeof(Physics.Collision)];
        Type[] collider = [typeof(Physics.Collider)];
        HasCollisionEnter = Overrides(type, nameof(Behaviour.OnCollisionEnter), collision);
        HasCollisionStay = Overrides(type, nameof(Behaviour.OnCollisionStay), collision);
        HasCollisionExit = Overrides(type, nameof(Behaviour.OnCollisionExit), collision);
        HasTriggerEnter = Overrides(type, nameof(Behaviour.OnTriggerEnter), collider);
        HasTriggerExit = Overrides(type, nameof(Behaviour.OnTriggerExit), collider);
    }

    public bool HasUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasLateUpdate { get; }

    // Resting props report a contact every step; calling every component's empty handler for each was most of the cost.
    public bool HasCollisionEnter { get; }

    public bool HasCollisionStay { get; }

    public bool HasCollisionExit { get; }

    public bool HasTriggerEnter { get; }

    public bool HasTriggerExit { get; }

    public static BehaviourTraits Of(Behaviour b) => b.TraitsCache ??= Cache.GetOrAdd(b.GetType(), t => new BehaviourTraits(t));

    private static bool Overrides(Type type, string name, Type[]? parameters = null)
    {
        // The search covers non-public methods because the handlers are protected internal, and
        // the exact parameter list keeps an overload with the same name from matching.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters ?? Type.EmptyTypes);
        // An override's base definition leads back to Behaviour, while a method that merely hides
        // the name is its own base definition and gives false. An override inherited from a class
        // in between still counts, since its declaring type is that class.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
