/*
 * Runs enumerators as coroutines that advance on the game's frames. Start takes a routine to its
 * first wait at once, and ResumeAll later steps each one whose wait is over. Step does all the
 * advancing and records what the routine now waits for in the coroutine itself, where ResumeAll
 * reads it. Stopping only marks a coroutine done; ResumeAll drops it from the list after its walk.
 */
using System.Collections;

namespace RampFling.Engine;

/// <summary>A yield instruction that holds a coroutine while <see cref="KeepWaiting"/> is true.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Holds a coroutine for a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => predicate();
}

/// <summary>A running routine; yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// Nested enumerators, innermost on top; only the top one advances, and the one below continues
    /// when it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> Frames = new();

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Frames.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; internal set; }

    /// <summary>
    /// Negative infinity means no timer, as no time is below it. Step clears all three waits before
    /// advancing, so at most one is set.
    /// </summary>
    internal float ResumeAt = float.NegativeInfinity;
    internal Coroutine? WaitingFor;
    internal CustomYieldInstruction? WaitingOn;
}

/// <summary>Resumes coroutines once per frame, after Update, in the order they were started.</summary>
internal sealed class CoroutineRunner(GameEngine engine)
{
    private readonly List<Coroutine> running = [];
    private readonly List<Coroutine> added = [];
    /// <summary>
    /// True while ResumeAll walks the running list. A coroutine started then goes to the added
    /// list, so it isn't stepped a second time in the same frame.
    /// </summary>
    private bool resuming;

    public int Count => running.Count + added.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // Only an inactive object refuses the start; a disabled behaviour on an active object can
        // still run coroutines.
        if (!owner.IsActiveAndEnabled && !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            co.IsDone = true;
            return co;
        }
        Step(co);
        if (!co.IsDone)
        {
            if (resuming)
                added.Add(co);
            else
                running.Add(co);
        }
        return co;
    }

    public void Stop(Coroutine co)
    {
        // The entry stays in its list, so this may be called during a walk or from the routine
        // itself. Coroutines waiting for this one see it as done and go on.
        co.IsDone = true;
        co.Frames.Clear();
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in running)
        {
            if (co.Owner == owner)
                Stop(co);
        }
        foreach (var co in added)
        {
            if (co.Owner == owner)
                Stop(co);
        }
    }

    /// <summary>Stops every coroutine whose owner has been destroyed (the end of a scene's teardown).</summary>
    public void StopDestroyedOwners()
    {
        foreach (var co in running)
        {
            if (co.Owner.IsDestroyed)
                Stop(co);
        }
        foreach (var co in added)
        {
            if (co.Owner.IsDestroyed)
                Stop(co);
        }
    }

    /// <summary>Deactivating an object stops its coroutines; disabling only the behaviour does not.</summary>
    public void StopAllOnDeactivate(Behaviour owner)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            StopAll(owner);
    }

    public void ResumeAll()
    {
        // Most frames of a jump run no coroutine at all.
        if (running.Count == 0 && added.Count == 0)
            return;
        resuming = true;
        var now = engine.Time.TimeSinceStart;
        for (var i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.IsDone)
                continue;
            if (co.Owner.IsDestroyed)
            {
                Stop(co);
                continue;
            }
            // List order matters here: a coroutine waiting for one earlier in the list resumes in
            // the frame that one ends, but for one later in the list it resumes a frame after.
            if (co.WaitingFor is { IsDone: false })
                continue;
            if (co.WaitingOn is { KeepWaiting: true })
                continue;
            // A 0.5 second wait begun at 2.0 sets 2.5, so a frame at 2.49 skips it and the first
            // frame at 2.5 or later resumes it.
            if (now < co.ResumeAt)
                continue;
            Step(co);
        }
        resuming = false;
        // Removal waits until the walk is over, so the indexes above stay valid.
        running.RemoveAll(static c => c.IsDone);
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
    }

    private void Step(Coroutine co)
    {
        co.WaitingFor = null;
        co.WaitingOn = null;
        co.ResumeAt = float.NegativeInfinity;
        while (co.Frames.Count > 0)
        {
            var top = co.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Coroutine of {co.Owner.GetType().Name} on '{Lifecycle.SafeName(co.Owner)}' failed: {e}");
                // An exception from a nested enumerator ends the whole coroutine, outer frames
                // included, while the others keep running.
                Stop(co);
                return;
            }
            // The routine may have stopped its own coroutine inside MoveNext, which empties the
            // stack, and the Pop below would then throw.
            if (co.IsDone)
                return;
            if (!more)
            {
                co.Frames.Pop();
                // The outer enumerator goes on in this same step, so the end of a nested one costs
                // no frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    co.ResumeAt = engine.Time.TimeSinceStart + w.Seconds;
                    return;
                case IEnumerator nested:
                    co.Frames.Push(nested);
                    continue;
                case Coroutine other:
                    if (!other.IsDone)
                    {
                        co.WaitingFor = other;
                        return;
                    }
                    continue;
                case CustomYieldInstruction custom:
                    // The condition is tested at once, so one that is already met lets the routine
                    // go on without losing a frame.
                    if (custom.KeepWaiting)
                    {
                        co.WaitingOn = custom;
                        return;
                    }
                    continue;
                // A value of any other type waits one frame, just as null does.
                default:
                    return;
            }
        }
        co.IsDone = true;
    }
}
