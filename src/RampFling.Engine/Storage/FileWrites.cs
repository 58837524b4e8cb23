using System.Runtime.ExceptionServices;

namespace RampFling.Engine.Storage;

/// <summary>
/// The engine's progress writes. Off <see cref="Behind"/> (the default) a write runs at once on the caller's
/// thread. <see cref="Behind"/>, the writes go to one writer thread in the order they were asked for, so the
/// files on disk are always what some prefix of the writes left, as with writes made at once; a write's
/// outcome (logged, counted as a failed progress write) is handed back to the main thread at the start of the
/// next frame, in the same order. Whoever reads a file back first waits for the writes queued before
/// (<see cref="WaitFor"/>); the engine's end waits for all of them.
/// </summary>
public sealed class FileWrites : IDisposable
{
    private readonly object gate = new();
    private readonly Queue<Job> queued = new();
    private readonly Queue<Job> finished = new();
    private readonly Dictionary<string, long> lastByKey = new(StringComparer.Ordinal);
    private Thread? thread;
    private bool working;
    private bool stopping;
    private long asked;
    private long done;
    private int finishedCount;
    private bool behind;

    /// <summary>Whether writes go to the writer thread. Default value: false.</summary>
    public bool Behind
    {
        get => behind;
        set
        {
            if (!value)
                WaitAll();
            behind = value;
        }
    }

    /// <summary>Writes asked for whose outcome the main thread has not seen yet.</summary>
    public int Pending
    {
        get
        {
            lock (gate)
                return (int)(asked - done) + finished.Count;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> (file work only: it may run on the writer thread) and then
    /// <paramref name="outcome"/> on the calling thread with what it threw, or null. <paramref name="key"/> names
    /// what the work writes (a file or a folder), for <see cref="WaitFor"/>. What an outcome throws reaches the
    /// caller when the write is made at once, and is logged when it is heard at a later frame.
    /// </summary>
    public void Run(string key, Action work, Action<Exception?> outcome)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(outcome);
        if (!behind)
        {
            outcome(Attempt(work));
            return;
        }
        lock (gate)
        {
            var job = new Job(++asked, key, work, outcome);
            lastByKey[key] = job.Number;
            queued.Enqueue(job);
            if (thread is null)
            {
                thread = new Thread(Loop) { Name = "file writes" };
                thread.Start();
                AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
            }
            if (!working)
            {
                // Not a background thread while it holds writes: a process that ends its main thread still writes them.
                working = true;
                thread.IsBackground = false;
                Monitor.Pulse(gate);
            }
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/> through <paramref name="tempPath"/> (see
    /// <see cref="SafeFile.Replace(string, string, ReadOnlySpan{byte}, bool)"/>); a failed write of the player's
    /// <paramref name="progress"/> is counted when its outcome is heard, on the calling thread.
    /// </summary>
    public void Replace(string path, string tempPath, byte[] data, bool progress, Action<Exception?> outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        Run(path, () => SafeFile.Replace(path, tempPath, data, progress: false), e =>
        {
            if (progress && e is (IOException or UnauthorizedAccessException))
                SafeFile.CountFailure(e);
            outcome(e);
        });
    }

    /// <summary>Hands the main thread the outcomes of the writes done since the last call, in order.</summary>
    public void Deliver()
    {
        // Every frame asks; most have nothing to hear, and need not take the lock to know.
        while (Volatile.Read(ref finishedCount) > 0)
        {
            Job job;
            lock (gate)
            {
                if (!finished.TryDequeue(out job!))
                    return;
                finishedCount--;
            }
            // Heard at the frame's start, outside any behaviour: what an outcome throws (a fault other than a
            // file error) is logged, as a behaviour's would be, and the frame goes on.
            try
            {
                job.Outcome(job.Error);
            }
            catch (Exception e)
            {
                Log.Error($"Writing {job.Key} failed: {e}");
            }
        }
    }

    /// <summary>Waits for every write queued so far on <paramref name="key"/> and everything queued before it, then delivers.</summary>
    public void WaitFor(string key)
    {
        long upTo;
        lock (gate)
        {
            if (!lastByKey.TryGetValue(key, out upTo))
                upTo = 0;
        }
        WaitUntil(upTo);
    }

    /// <summary>Waits for every write queued so far, then delivers their outcomes.</summary>
    public void WaitAll()
    {
        long upTo;
        lock (gate)
            upTo = asked;
        WaitUntil(upTo);
    }

    private void WaitUntil(long number)
    {
        lock (gate)
        {
            while (done < number)
                Monitor.Wait(gate);
        }
        Deliver();
    }

    public void Dispose()
    {
        WaitAll();
        Thread? t;
        lock (gate)
        {
            stopping = true;
            t = thread;
            Monitor.PulseAll(gate);
        }
        if (t is not null)
        {
            t.Join();
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        }
        behind = false;
    }

    // A crash on the main thread still lets the writes already asked for reach the disk.
    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        lock (gate)
        {
            var until = DateTime.UtcNow.AddSeconds(5);
            while (done < asked && DateTime.UtcNow < until)
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(50));
        }
    }

    private void Loop()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (queued.Count == 0)
                {
                    if (stopping)
                        return;
                    working = false;
                    Thread.CurrentThread.IsBackground = true;
                    Monitor.Wait(gate);
                }
                job = queued.Dequeue();
            }
            job.Error = Attempt(job.Work);
            lock (gate)
            {
                finished.Enqueue(job);
                finishedCount++;
                done = job.Number;
                Monitor.PulseAll(gate);
            }
        }
    }

    private static Exception? Attempt(Action work)
    {
        try
        {
            work();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>For outcomes: rethrows what a write threw that is not a file error, as it was thrown.</summary>
    public static void RethrowUnexpected(Exception? e)
    {
        if (e is not null and not IOException and not UnauthorizedAccessException)
            ExceptionDispatchInfo.Throw(e);
    }

    private sealed class Job(long number, string key, Action work, Action<Exception?> outcome)
    {
        public long Number { get; } = number;

        public string Key { get; } = key;

        public Action Work { get; } = work;

        public Action<Exception?> Outcome { get; } = outcome;

        public Exception? Error { get; set; }
    }
}
