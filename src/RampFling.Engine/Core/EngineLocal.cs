using System.Runtime.CompilerServices;

namespace RampFling.Engine;

/// <summary>
/// A static of the game's that each engine keeps for itself: a manager's <c>Instance</c>, the jump's shared
/// state. Read and written through the engine that is current, so a second engine in the process (a replay
/// re-simulated beside the running game, tests side by side) has its own. With no engine current it falls
/// back to one process-wide value.
/// </summary>
public sealed class EngineLocal<T>
{
    private static int count;
    private readonly int slot;
    private readonly T initial;
    private readonly StrongBox<T> fallback;

    /// <param name="initial">The value each engine starts with. Default value: <c>default(T)</c>.</param>
    public EngineLocal(T initial = default!)
    {
        slot = Interlocked.Increment(ref count) - 1;
        this.initial = initial;
        fallback = new StrongBox<T>(initial);
    }

    public T Value
    {
        get => Box.Value!;
        set => Box.Value = value!;
    }

    private StrongBox<T> Box
    {
        get
        {
            var engine = GameEngine.Current;
            return engine is null ? fallback : engine.Locals.Get(slot, initial);
        }
    }
}

/// <summary>One engine's values of every <see cref="EngineLocal{T}"/>, made on first use.</summary>
internal sealed class EngineLocals
{
    private object?[] slots = new object?[64];

    public StrongBox<T> Get<T>(int slot, T initial)
    {
        if (slot >= slots.Length)
            Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        if (slots[slot] is StrongBox<T> box)
            return box;
        box = new StrongBox<T>(initial);
        slots[slot] = box;
        return box;
    }
}
