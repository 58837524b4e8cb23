using System.Diagnostics;
using System.Globalization;
using RampFling.Engine;

namespace RampFling;

/// <summary>
/// <c>--frame-stats</c>: one CSV row per frame (frame, CPU milliseconds, bytes allocated on the main thread).
/// The milliseconds are the main thread's wall time in the engine's frame: update and the draw calls handed
/// to the driver, with any wait for the driver inside them (a software driver finishing the shadow map), but
/// not the window's present, where the driver finishes the picture. The bench's <c>window-jump</c> reports both.
/// Rows are formatted into a reused buffer, so keeping the figures adds no allocation of its own.
/// </summary>
internal sealed class FrameStats : IDisposable
{
    private readonly FileStream file;
    private readonly byte[] buffer = new byte[64 * 1024];
    private int used;

    public FrameStats(string path)
    {
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        Append("frame,cpu_ms,allocated_bytes\n"u8);
    }

    /// <summary>Runs one engine frame, measured, and records it when <paramref name="stats"/> is given.</summary>
    public static void Measure(GameEngine engine, float deltaSeconds, int frameNumber, FrameStats? stats)
    {
        if (stats is null)
        {
            engine.Frame(deltaSeconds);
            return;
        }
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        engine.Frame(deltaSeconds);
        var ticks = Stopwatch.GetTimestamp() - start;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        stats.Add(frameNumber, ticks * 1000.0 / Stopwatch.Frequency, bytes);
    }

    private void Add(int frame, double milliseconds, long bytes)
    {
        if (buffer.Length - used < 96)
            Flush();
        var row = buffer.AsSpan(used);
        frame.TryFormat(row, out var n, default, CultureInfo.InvariantCulture);
        row[n++] = (byte)',';
        milliseconds.TryFormat(row[n..], out var m, "F4", CultureInfo.InvariantCulture);
        n += m;
        row[n++] = (byte)',';
        bytes.TryFormat(row[n..], out m, default, CultureInfo.InvariantCulture);
        n += m;
        row[n++] = (byte)'\n';
        used += n;
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(buffer.AsSpan(used));
        used += bytes.Length;
    }

    private void Flush()
    {
        file.Write(buffer, 0, used);
        used = 0;
    }

    public void Dispose()
    {
        Flush();
        file.Dispose();
    }
}
