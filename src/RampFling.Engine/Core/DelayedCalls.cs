using System.Collections.Concurrent;
using System.Reflection;

namespace RampFling.Engine;

/// <summary>Delayed calls by name: a behaviour's parameterless method, run once when its time comes.</summary>
internal sealed class DelayedCalls(GameEngine engine)
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly List<Entry> entries = [];
    private readonly List<Entry> due = [];
    private long sequence;

    public int Count => entries.Count;

    public void Schedule(Behaviour owner, string methodName, float seconds)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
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
                e.Method.Invoke(e.Owner, null);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"{e.Owner.GetType().Name}.{e.Name}: {ex.InnerException}");
            }
        }
        due.Clear();
    }

    private readonly record struct Entry(Behaviour Owner, string Name, MethodInfo Method, float Due, long Sequence);
}
