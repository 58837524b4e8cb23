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

    /// <param name="initial">The value each engine and flow starts with. Default value: <c>default(T)</c>.</param>
    public EngineLocal(T initial = default!)
    {
        slot = EngineLocals.NewSlot();
        this.initial = initial;
    }

    public T Value
    {
        get => GameEngine.Current is { } engine ? engine.Locals.Get(slot, this).Value! : StartValue;
        set
        {
            if (GameEngine.Current is { } engine)
                engine.Locals.Get(slot, this).Value = value;
            else
                (flow.Value ??= new StrongBox<T>(initial)).Value = value;
        }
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

    public StrongBox<T> Get<T>(int slot, EngineLocal<T> owner)
    {
        if (slot >= slots.Length)
            Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        if (slots[slot] is StrongBox<T> box)
            return box;
        box = new StrongBox<T>(owner.StartValue);
        slots[slot] = box;
        return box;
    }
}
