using System.Globalization;

namespace RampFling.Engine.Storage;

/// <summary>
/// How the game's files are written and set aside. A file is replaced whole: written to a temp file beside
/// it, flushed to disk, then renamed over the old one, so a crash leaves the old file or the new one and
/// never half of one. A file that cannot be read is renamed to <c>NAME.corrupt-&lt;UTC time&gt;</c> and
/// never overwritten. Every write or rename of the player's progress that fails is counted, so the game can
/// tell the player once that progress is not being saved.
/// </summary>
public static class SafeFile
{
    /// <summary>The temp file's suffix: NAME.tmp beside NAME.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>What sits between a set-aside file's name and its time stamp.</summary>
    public const string AsideInfix = ".corrupt-";

    /// <summary>The time stamp of set-aside and rotated files, always UTC: 20250101T120000Z.</summary>
    public const string StampFormat = "yyyyMMdd'T'HHmmss'Z'";

    private const int MaxAsideTries = 100;

    // Each engine counts its own: a second engine's (or a parallel test's) failures never show this one's notice.
    private static readonly EngineLocal<Failures?> Counted = new();

    /// <summary>Writes and renames of progress files that failed under the current engine (any thread).</summary>
    public static int FailedWrites => Counted.Value is { } f ? Volatile.Read(ref f.Count) : 0;

    /// <summary>Why the first failed write failed, in a few words for the player; null while none has.</summary>
    public static string? FirstFailureReason => Counted.Value is { } f ? Volatile.Read(ref f.FirstReason) : null;

    /// <summary>NAME.tmp for NAME.</summary>
    public static string TempPathFor(string path) => path + TempSuffix;

    /// <summary><paramref name="utc"/> in <see cref="StampFormat"/>.</summary>
    public static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString(StampFormat, CultureInfo.InvariantCulture);

    /// <summary>Replaces <paramref name="path"/> with <paramref name="data"/> through NAME.tmp. Throws IO errors.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> data, bool progress = true) =>
        Replace(path, TempPathFor(path), data, progress);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/> through <paramref name="tempPath"/>, which
    /// callers that save often keep so that a save allocates no path. A missing folder is created. On failure
    /// the temp file is removed, the old file is left whole, the failure is counted when the file holds the
    /// player's <paramref name="progress"/>, and the IO error is thrown.
    /// </summary>
    public static void Replace(string path, string tempPath, ReadOnlySpan<byte> data, bool progress = true)
    {
        try
        {
            try
            {
                WriteAll(tempPath, data);
            }
            catch (DirectoryNotFoundException)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                WriteAll(tempPath, data);
            }
            File.Move(tempPath, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves a cut-short temp file behind; the old file is whole either way.
            TryDelete(tempPath);
            if (progress)
                Failed(e);
            throw;
        }
    }

    /// <summary>
    /// Renames the unreadable <paramref name="path"/> to <c>NAME.corrupt-&lt;UTC time&gt;</c>, with -2, -3 ...
    /// when that name is taken, and returns the new path. Throws IO errors (counted as failed writes of
    /// <paramref name="progress"/>): the file then stays where it is and must not be overwritten.
    /// </summary>
    public static string MoveAside(string path, bool progress = true)
    {
        var stem = path + AsideInfix + Stamp(DateTime.UtcNow);
        var target = stem;
        for (var n = 2; ; n++)
        {
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (n < MaxAsideTries && File.Exists(target))
            {
                target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (progress)
                    Failed(e);
                throw;
            }
        }
    }

    /// <summary>Deletes <paramref name="path"/> if it can; a leftover is replaced by the next write anyway.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write replaces it.
        }
    }

    /// <summary>Forgets the failures counted so far: the start of a new session (tests run many in one process).</summary>
    public static void ForgetFailures()
    {
        Counted.Value = null;
    }

    /// <summary>What stopped a write, in the player's words.</summary>
    public static string Describe(Exception e) => e switch
    {
        // Unix errno (ENOSPC, EROFS, EDQUOT) or the Windows HRESULTs of a full disk.
        IOException { HResult: 28 or 122 or unchecked((int)0x80070070) or unchecked((int)0x80070027) } => "the disk is full",
        IOException { HResult: 30 } => "the data folder is read-only",
        UnauthorizedAccessException => "the data folder cannot be written",
        _ => e.Message,
    };

    /// <summary>Counts a failed write of progress made elsewhere (a write made behind, heard of later).</summary>
    internal static void CountFailure(Exception e) => Failed(e);

    private static void Failed(Exception e)
    {
        var f = Counted.Value ??= new Failures();
        Interlocked.CompareExchange(ref f.FirstReason, Describe(e), null);
        Interlocked.Increment(ref f.Count);
    }

    private sealed class Failures
    {
        public int Count;
        public string? FirstReason;
    }

    private static void WriteAll(string path, ReadOnlySpan<byte> data)
    {
        using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, data, 0);
        RandomAccess.FlushToDisk(handle);
    }
}
