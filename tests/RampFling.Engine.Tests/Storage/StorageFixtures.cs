/*
 * Supplies the disposable helpers the storage tests share: a private folder on disk and a recorder
 * of log lines. Both must be disposed, since one leaves files behind and the other changes
 * process-wide log settings.
 */
namespace RampFling.Engine.Tests.Storage;

/// <summary>A fresh folder under the temp dir, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        // The random part keeps tests that run at the same time apart.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rampfling-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Lists folders as well as files, in ordinal order so that results compare exactly.
    /// </summary>
    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A folder that cannot be removed does not fail the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Collects the log lines written while it lives, and keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly TextWriter? console;

    public LogCapture()
    {
        // Remembered so that Dispose can put the writer back.
        console = Log.ConsoleWriter;
        Log.ConsoleWriter = null;
        Log.MessageLogged += OnLine;
    }

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public string[] Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    private void OnLine(LogLevel level, string text) => Lines.Add((level, text));

    public void Dispose()
    {
        Log.MessageLogged -= OnLine;
        Log.ConsoleWriter = console;
    }
}
