/*
 * Encodes an RGBA buffer as a PNG with a single IDAT chunk. Write compresses all rows in memory
 * first, because a chunk's length comes before its data, then sends header, pixels and end marker
 * through Chunk, which frames each with its length, type and a table-driven CRC.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace RampFling.Bench;

/// <summary>Writes RGBA8 images as PNG (zlib from the box), for contact sheets.</summary>
internal static class PngWriter
{
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // This inner using ends before raw is read, because disposing z writes out the last of the
        // zlib stream.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + (width * 4)];
            for (var y = 0; y < height; y++)
            {
                // A PNG row starts with its filter type; 0 means the pixel bytes follow
                // unfiltered.
                row[0] = 0;
                Buffer.BlockCopy(rgba, y * width * 4, row, 1, width * 4);
                z.Write(row);
            }
        }
        using var f = File.Create(path);
        f.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per sample and colour type 6 (RGBA); the last three header bytes stay 0.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(f, "IHDR"u8, ihdr);
        Chunk(f, "IDAT"u8, raw.ToArray());
        Chunk(f, "IEND"u8, []);
    }

    private static readonly uint[] CrcTable = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(type);
        s.Write(data);
        // The CRC covers type and data but not the length, so the two calls are chained.
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }
}
