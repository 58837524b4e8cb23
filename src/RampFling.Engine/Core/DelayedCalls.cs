using System.Collections.Concurrent;
using System.Reflection;

namespace RampFling.Engine;

/// <summary>Delayed calls by name: a behaviour's parameterless method, run once when its time comes.</summary>
internal sealed class DelayedCalls(GameEngine engine)
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Methods = new();

    private static readonly MethodInfo OpenCallOf = typeof(DelayedCalls).GetMethod(nameof(OpenCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly List<Entry> entries = [];
    private readonly List<Entry> due = [];
    private long sequence;

    public int Count => entries.Count;

    public void Schedule(Behaviour owner, string methodName, float seconds)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key => Resolve(key.Item1, key.Item2));
        if (method is null)
        {
            Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        entries.Add(new Entry(owner, methodName, method, engine.Time.TimeSinceStart + Math.Max(0, seconds), sequence++));
    }

    /// <summary>A loop rather than RemoveAll with a lambda: pooled effects cancel their call as they switch off mid-jump,
    /// and the lambda's closure would allocate each time.</summary>
    public void Cancel(Behaviour owner, string? methodName)
    {
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Owner == owner && (methodName is null || e.Name == methodName))
                continue;
            entries[kept++] = e;
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }

    /// <summary>Drops every call whose owner has been destroyed (the end of a scene's teardown).</summary>
    public void CancelDestroyedOwners()
    {
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Owner.IsDestroyed)
                continue;
            entries[kept++] = e;
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }

    public bool IsScheduled(Behaviour owner, string methodName)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner && e.Name == methodName)
                return true;
        }
        return false;
    }

    /// <summary>Runs every call whose time has come, earliest first, then in the order they were scheduled.</summary>
    public void RunDue()
    {
        if (entries.Count == 0)
            return;
        var now = engine.Time.TimeSinceStart;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Due <= now)
                due.Add(entries[i]);
        }
        if (due.Count == 0)
            return;
        // A loop, not RemoveAll with a lambda: capturing 'now' would allocate a closure every frame.
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Due > now)
                entries[kept++] = entries[i];
        }
        entries.RemoveRange(kept, entries.Count - kept);
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in due)
        {
            if (e.Owner.IsDestroyed)
                continue;
            try
            {
                e.Method(e.Owner);
            }
            catch (Exception ex)
            {
                Log.Error($"{e.Owner.GetType().Name}.{e.Name}: {ex}");
            }
        }
        due.Clear();
    }

    /// <summary>
    /// The method as a delegate made once per type and name: reflection's own invoke builds a stub on a method's
    /// second call, which lands mid-jump, and is slower on every call after.
    /// </summary>
    private static Action<Behaviour>? Resolve(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null || m.DeclaringType is not { } declaring || m.ContainsGenericParameters)
            return null;
        if (m.ReturnType != typeof(void))
            return b => m.Invoke(b, null);
        return (Action<Behaviour>)OpenCallOf.MakeGenericMethod(declaring).Invoke(null, [m])!;
    }

    private static Action<Behaviour> OpenCall<T>(MethodInfo m)
        where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return b => call((T)(object)b);
    }

    private readonly record struct Entry(Behaviour Owner, string Name, Action<Behaviour> Method, float Due, long Sequence);
}
