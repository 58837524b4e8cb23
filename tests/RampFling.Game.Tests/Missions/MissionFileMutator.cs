/*
 * Produces byte arrays that resemble mission files with damage in them, for feeding to the reader.
 * Seeds encodes a few valid lists; Mutate returns noise or applies one to four random edits to a
 * copy of one seed, so the seeds stay intact between calls. Choices come from the caller's Random,
 * so the same starting state and order of calls give the same files.
 */
namespace RampFling.Game.Tests.Missions;

/// <summary>
/// Makes damaged mission files from valid ones: flipped bits, odd bytes and lengths, cuts, insertions,
/// splices and plain noise. Shared by the fuzz test and the longer fuzz run in the benchmarks.
/// </summary>
public static class MissionFileMutator
{
    private static readonly int[] OddInts = [0, 1, -1, 2, 4, 127, 128, 255, 256, 0x7FFF, 0xFFFF, 0x10000, 0x7FFFFFC7, 0x40000000, int.MaxValue, int.MinValue];
    private static readonly byte[] OddBytes = [0, 1, 2, 0x0A, 0x0D, 0x0E, 0x7F, 0x80, 0xFE, 0xFF];

    /// <summary>Valid files to start from: sets of one to five missions, claimed and removed ones, two assembly names.</summary>
    public static List<byte[]> Seeds()
    {
        static DailyMission M(string kind, int goal, int done) => new(kind, goal, 250) { TotalCompleted = done, ReadyToClaim = done >= goal };
        var full = new List<DailyMission> { M("Tyre", 4, 1), M("Jump", 7, 9), M("Distance", 500, 512), M("TrafficCone", 3, 0) };
        // RemoveAt keeps the list's capacity, so this copy holds three missions in four slots and
        // its file ends the array with an empty slot.
        var removed = new List<DailyMission>(full);
        removed.RemoveAt(1);
        // The fifth Add doubles the capacity from 4 to 8, which leaves three empty slots to
        // encode.
        var five = new List<DailyMission>(full) { M("Ball", 6, 2) };
        return
        [
            MissionFile.Encode(full),
            MissionFile.Encode(removed),
            MissionFile.Encode(five),
            MissionFile.Encode([M("Hydrant", 5, 5)]),
            MissionFile.Encode(full, "RampFling.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"),
        ];
    }

    public static byte[] Mutate(Random rng, IReadOnlyList<byte[]> seeds)
    {
        if (rng.Next(20) == 0)
        {
            var noise = new byte[rng.Next(0, 700)];
            rng.NextBytes(noise);
            // The first 17 bytes of a seed are the stream header. Copied over half of the longer
            // noise, they let it get past a header check and reach the record parsing.
            if (noise.Length > 17 && seeds[0].Length >= 17 && rng.Next(2) == 0)
                seeds[0].AsSpan(0, 17).CopyTo(noise);
            return noise;
        }

        var data = new List<byte>(seeds[rng.Next(seeds.Count)]);
        var steps = 1 + rng.Next(4);
        for (var s = 0; s < steps; s++)
        {
            var at = data.Count == 0 ? 0 : rng.Next(data.Count);
            // A guard that fails sends the step to default. After a cut at 0 has emptied the data,
            // cases 0, 1, 2, 4 and 6 all insert the length prefix instead.
            switch (rng.Next(9))
            {
                case 0 when data.Count > 0:
                    data[at] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1 when data.Count > 0:
                    data[at] = OddBytes[rng.Next(OddBytes.Length)];
                    break;
                case 2 when data.Count >= 4:
                    // Picks again so that four bytes fit: with 4 bytes left, Next(1) gives only 0.
                    // The value goes in low byte first, as the format stores Int32, so 0x10000
                    // becomes 00 00 01 00.
                    at = rng.Next(data.Count - 3);
                    var value = OddInts[rng.Next(OddInts.Length)];
                    for (var i = 0; i < 4; i++)
                        data[at + i] = (byte)(value >> (8 * i));
                    break;
                case 3:
                    data.RemoveRange(at, data.Count - at);
                    break;
                case 4 when data.Count > 0:
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + rng.Next(16)));
                    break;
                case 5:
                    var inserted = new byte[1 + rng.Next(16)];
                    rng.NextBytes(inserted);
                    data.InsertRange(at, inserted);
                    break;
                case 6 when data.Count > 0:
                    var length = Math.Min(data.Count - at, 1 + rng.Next(64));
                    data.InsertRange(rng.Next(data.Count), data.GetRange(at, length));
                    break;
                case 7:
                    // Joins the head of this file to the tail of a seed. The two offsets are drawn
                    // separately, so records may be cut, repeated or lost at the joint.
                    var other = seeds[rng.Next(seeds.Count)];
                    var from = rng.Next(other.Length);
                    data.RemoveRange(at, data.Count - at);
                    data.AddRange(other.AsSpan(from).ToArray());
                    break;
                default:
                    // A 7-bit length prefix claiming a huge count.
                    data.InsertRange(at, [0xF0, 0xFF, 0xFF, 0xFF, 0x07]);
                    break;
            }
        }
        return [.. data];
    }
}
