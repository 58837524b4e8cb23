using RampFling.Engine;

namespace Velmora.ZentrixSDK.Core;

/// <summary>
/// Hands work from worker threads to the main thread: tasks queued from any thread run, oldest first, in the
/// next frame's update. The queue's own lock is the only lock of the service layer.
/// </summary>
[InjectService(Order = -10000)]
public sealed class DoOnMainThread : Behaviour
{
    // The host's own queue: a second engine's host never drains this one's work.
    private readonly Queue<Action> tasks = new();

    // Read without the lock each frame: most frames have nothing queued.
    private volatile int queued;

    /// <summary>Appends <paramref name="task"/>; callable from any thread.</summary>
    public void QueueOnMainThread(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (tasks)
        {
            tasks.Enqueue(task);
            queued = tasks.Count;
        }
    }

    public void Initial()
    {
    }

    protected override void Start() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (queued == 0)
            return;
        while (true)
        {
            Action task;
            lock (tasks)
            {
                if (tasks.Count == 0)
                    return;
                task = tasks.Dequeue();
                queued = tasks.Count;
            }
            try
            {
                task();
            }
            catch (Exception e)
            {
                // The tasks behind a failed one wait for the next frame.
                Log.Error($"DoOnMainThread task failed: {e}");
                return;
            }
        }
    }
}
