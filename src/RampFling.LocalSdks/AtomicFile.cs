using System.Globalization;

namespace RampFling.LocalSdks;

/// <summary>Small files written whole: to a temp file, flushed, then renamed over the old one.</summary>
internal static class AtomicFile
{
    public static void WriteAllText(string path, string text)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file to NAME.corrupt-TIME and returns the new path.</summary>
    public static string MoveAside(string path)
    {
        var target = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture);
        File.Move(path, target);
        return target;
    }
}
