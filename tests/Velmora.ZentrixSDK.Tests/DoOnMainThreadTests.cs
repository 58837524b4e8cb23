/*
 * Checks the queue that carries work from other threads to the engine's main thread. Tasks are
 * only stored by QueueOnMainThread and run when Engine.Frame updates the service, which the
 * started host provides.
 */
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;

namespace Velmora.ZentrixSDK.Tests;

public sealed class DoOnMainThreadTests : HostTest
{
    [Fact]
    public void Tasks_from_three_worker_threads_run_in_the_next_update_in_append_order()
    {
        StartHost();
        var queue = Service<DoOnMainThread>();
        var main = Environment.CurrentManagedThreadId;
        var ran = new List<(int Id, int Thread)>();
        foreach (var id in new[] { 1, 2, 3 })
        {
            var worker = new Thread(() => queue.QueueOnMainThread(() => ran.Add((id, Environment.CurrentManagedThreadId))));
            worker.Start();
            // Waiting for each worker before starting the next fixes the append order at 1, 2, 3.
            worker.Join();
        }
        Assert.Empty(ran);

        Engine.Frame(1f / 60f);

        Assert.Equal([(1, main), (2, main), (3, main)], ran);
    }

    [Fact]
    public void A_task_queued_by_a_task_runs_in_the_same_drain()
    {
        StartHost();
        var queue = Service<DoOnMainThread>();
        var ran = new List<string>();
        queue.QueueOnMainThread(() =>
        {
            ran.Add("a");
            // Appended behind "b", which is already waiting, yet still run in the same frame; a
            // task that always queued itself again would therefore never let the frame end.
            queue.QueueOnMainThread(() => ran.Add("c"));
        });
        queue.QueueOnMainThread(() => ran.Add("b"));

        Engine.Frame(1f / 60f);

        Assert.Equal(["a", "b", "c"], ran);
    }

    [Fact]
    public void A_failing_task_ends_the_drain_and_the_rest_run_next_frame()
    {
        StartHost();
        var queue = Service<DoOnMainThread>();
        var ran = new List<string>();
        queue.QueueOnMainThread(() => ran.Add("first"));
        queue.QueueOnMainThread(() => throw new InvalidOperationException("boom"));
        queue.QueueOnMainThread(() => ran.Add("after"));

        Engine.Frame(1f / 60f);
        Assert.Equal(["first"], ran);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("boom", StringComparison.Ordinal));

        // The failed task was taken off the queue before it threw; were it still at the front, it
        // would throw again and "after" would not run.
        Engine.Frame(1f / 60f);
        Assert.Equal(["first", "after"], ran);
    }
}
