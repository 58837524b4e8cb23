using System.Buffers.Binary;

namespace RampFling.Engine.Audio;

/// <summary>
/// Writes the mix as a 16-bit stereo RIFF/WAVE file at <see cref="SoftwareMixer.SampleRate"/>. The file is
/// opened (and truncated) when the recorder is made, so a path that cannot be written fails before the game
/// starts; samples go through a 64 KB buffer, so a frame's few kilobytes cost a copy, not a disk write; the
/// sizes in the header are filled in on <see cref="Dispose"/>.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    private const int HeaderBytes = 44;
    private const int Channels = 2;

    // RIFF sizes are 32-bit: past that the file would be unreadable, so the recording stops (about 6.7 hours).
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly FileStream file;
    private readonly byte[] bytes = new byte[8192];
    private long dataBytes;
    private bool disposed;

    /// <summary>Creates or truncates <paramref name="path"/>; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public WavRecorder(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        WriteHeader(0);
    }

    public string Path { get; }

    /// <summary>Frames written so far.</summary>
    public long Frames => dataBytes / (Channels * 2);

    /// <summary>Appends interleaved stereo samples.</summary>
    public void Write(ReadOnlySpan<short> stereo)
    {
        if (disposed)
            return;
        while (stereo.Length > 0 && dataBytes < MaxDataBytes)
        {
            var n = Math.Min(stereo.Length, bytes.Length / 2);
            n = (int)Math.Min(n, (MaxDataBytes - dataBytes) / 2);
            for (var i = 0; i < n; i++)
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), stereo[i]);
            file.Write(bytes, 0, n * 2);
            dataBytes += n * 2;
            stereo = stereo[n..];
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            file.Position = 0;
            WriteHeader(dataBytes);
            file.Flush();
        }
        finally
        {
            file.Dispose();
        }
    }

    private void WriteHeader(long data)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + data));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], SoftwareMixer.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], SoftwareMixer.SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)data);
        file.Write(h);
    }
}
