using System.Runtime.CompilerServices;

namespace RampFling.Engine;

/// <summary>
/// A static of the game's that each engine keeps for itself: a manager's <c>Instance</c>, the jump's shared
/// state, an outside SDK's slot. Read and written through the engine that is current, so a second engine in the
/// process (a replay re-simulated beside the running game, tests side by side) has its own. With no engine
/// current the value belongs to the thread or async flow; an engine starts from the value on the flow where it
/// first reads it, so what the app installs before its engine exists reaches that engine.
/// </summary>
public sealed class EngineLocal<T>
{
    private readonly int slot;
    private readonly T initial;
    private readonly AsyncLocal<StrongBox<T>?> flow = new();

    // The slot of the engine read last: nearly every read comes from the same engine. One reference, so a
    // read on another thread sees an engine with its own slot, never one with another's.
    private EngineSlot<T>? last;

    /// <param name="initial">The value each engine and flow starts with. Default value: <c>default(T)</c>.</param>
    public EngineLocal(T initial = default!)
    {
        slot = EngineLocals.NewSlot();
        this.initial = initial;
    }

    public T Value
    {
        get => GameEngine.Current is { } engine ? SlotOf(engine).Value! : StartValue;
        set
        {
            if (GameEngine.Current is { } engine)
                SlotOf(engine).Value = value;
            else
                (flow.Value ??= new StrongBox<T>(initial)).Value = value;
        }
    }

    private EngineSlot<T> SlotOf(GameEngine engine)
    {
        var known = last;
        if (known is not null && ReferenceEquals(known.Engine, engine))
            return known;
        known = engine.Locals.Get(slot, this, engine);
        last = known;
        return known;
    }

    internal T StartValue => flow.Value is { } box ? box.Value! : initial;
}

/// <summary>One engine's values of every <see cref="EngineLocal{T}"/>, made on first use.</summary>
internal sealed class EngineLocals
{
    // One count for every T: a static of the generic class would give each T its own slot 0.
    private static int count;
    private object?[] slots = new object?[64];

    public static int NewSlot() => Interlocked.Increment(ref count) - 1;

    public EngineSlot<T> Get<T>(int slot, EngineLocal<T> owner, GameEngine engine)
    {
        if (slot >= slots.Length)
            Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        if (slots[slot] is EngineSlot<T> box)
            return box;
        box = new EngineSlot<T>(engine, owner.StartValue);
        slots[slot] = box;
        return box;
    }
}

/// <summary>One engine's value of one <see cref="EngineLocal{T}"/>.</summary>
internal sealed class EngineSlot<T>(GameEngine engine, T value) : StrongBox<T>(value)
{
    public GameEngine Engine { get; } = engine;
}
