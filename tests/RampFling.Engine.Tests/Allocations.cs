namespace RampFling.Engine.Tests;

/// <summary>Bytes the current thread allocates while code runs.</summary>
internal static class Allocations
{
    /// <summary>
    /// The least of <paramref name="runs"/> measurements of <paramref name="run"/>. Tests run side by side, and a
    /// collection another thread sets off can show a few KB on this thread's count; an allocation every frame
    /// shows in every run.
    /// </summary>
    public static long LeastOf(int runs, Action run)
    {
        var least = long.MaxValue;
        for (var i = 0; i < runs && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
