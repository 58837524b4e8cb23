using System.Diagnostics;
using System.Globalization;
using System.Text;
using RampFling.Engine;

namespace RampFling;

/// <summary>
/// <c>--frame-stats</c>: one CSV row per frame: the frame number; <c>cpu_ms</c>, the whole frame on the main
/// thread (in the window also polling and presenting the picture); <c>allocated_bytes</c> on the main thread;
/// <c>gen0</c>, garbage collections of generation 0 that ran during the frame; <c>physics_ms</c>, the time
/// inside Jitter2's step; <c>phase</c>, the part of the game (see <see cref="JumpPhases"/>); <c>game_ms</c>, the
/// game time the frame advanced (headless frames need not be 1/60 s).
/// Rows are formatted into a reused buffer, so keeping the figures adds no allocation of its own.
/// </summary>
internal sealed class FrameStats : IDisposable
{
    public const string Header = "frame,cpu_ms,allocated_bytes,gen0,physics_ms,phase,game_ms";

    private readonly FileStream file;
    private readonly byte[] buffer = new byte[64 * 1024];
    private int used;
    private long bytesBefore;
    private int gen0Before;
    private long physicsBefore;
    private long start;

    public FrameStats(string path)
    {
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        Append(Encoding.ASCII.GetBytes(Header + "\n"));
    }

    /// <summary>Call when the frame begins, before anything of it runs.</summary>
    public void Begin(GameEngine engine)
    {
        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        gen0Before = GC.CollectionCount(0);
        physicsBefore = engine.Physics.NativeStepTicks;
        start = Stopwatch.GetTimestamp();
    }

    /// <summary>Call when the frame is over; records its row.</summary>
    public void End(GameEngine engine, int frameNumber, string phase)
    {
        var ticks = Stopwatch.GetTimestamp() - start;
        var physics = engine.Physics.NativeStepTicks - physicsBefore;
        var gen0 = GC.CollectionCount(0) - gen0Before;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Add(frameNumber, ticks * 1000.0 / Stopwatch.Frequency, bytes, gen0, physics * 1000.0 / Stopwatch.Frequency, phase, engine.Time.UnscaledDeltaTime * 1000.0);
    }

    private void Add(int frame, double milliseconds, long bytes, int gen0, double physicsMilliseconds, string phase, double gameMilliseconds)
    {
        if (buffer.Length - used < 160)
            Flush();
        var row = buffer.AsSpan(used);
        frame.TryFormat(row, out var n, default, CultureInfo.InvariantCulture);
        row[n++] = (byte)',';
        milliseconds.TryFormat(row[n..], out var m, "F4", CultureInfo.InvariantCulture);
        n += m;
        row[n++] = (byte)',';
        bytes.TryFormat(row[n..], out m, default, CultureInfo.InvariantCulture);
        n += m;
        row[n++] = (byte)',';
        gen0.TryFormat(row[n..], out m, default, CultureInfo.InvariantCulture);
        n += m;
        row[n++] = (byte)',';
        physicsMilliseconds.TryFormat(row[n..], out m, "F4", CultureInfo.InvariantCulture);
        n += m;
        row[n++] = (byte)',';
        // Phase names are short ASCII constants.
        n += Encoding.ASCII.GetBytes(phase.AsSpan(0, Math.Min(phase.Length, 32)), row[n..]);
        row[n++] = (byte)',';
        gameMilliseconds.TryFormat(row[n..], out m, "F4", CultureInfo.InvariantCulture);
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
