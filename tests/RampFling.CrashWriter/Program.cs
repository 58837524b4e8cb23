using System.Globalization;
using RampFling.Engine;
using RampFling.Engine.Storage;

// Writes one settings value after another until it is killed. Each value is reported on stdout, flushed,
// just before it is written, so the killer knows the last value that may have reached the file.
// The value's length varies so a torn write could not pass for a whole one.
// With "records", it writes the records file instead: jump after jump on level 0, each flying one metre
// further than the last (distance N, N jumps in all).
if (args is ["records", var recordsFile])
    return WriteRecords(recordsFile);
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: RampFling.CrashWriter SETTINGS_FILE | records RECORDS_FILE");
    return 2;
}

Log.ConsoleWriter = Console.Error;
using var store = SettingsStore.Open(args[0]);
var next = ParseCounter(store.GetString("value")) + 1;
var stdout = Console.Out;
for (; ; next++)
{
    stdout.Write(next.ToString(CultureInfo.InvariantCulture) + "\n");
    stdout.Flush();
    store.SetString("value", next.ToString(CultureInfo.InvariantCulture) + " " + new string('x', next * 37 % 400));
}

static int WriteRecords(string file)
{
    Log.ConsoleWriter = Console.Error;
    var book = RecordBook.Load(file);
    var stdout = Console.Out;
    for (var n = book[0].Jumps + 1; ; n++)
    {
        stdout.Write(n.ToString(CultureInfo.InvariantCulture) + "\n");
        stdout.Flush();
        book.Add(new JumpOutcome(0, 0, 0, 0, false, JumpEnding.Rest, n, 1, 0, 0, 0, 1, 0, 0, n, ["Drum"], 1, 1));
    }
}

static int ParseCounter(string value)
{
    var space = value.IndexOf(' ');
    return space > 0 ? int.Parse(value.AsSpan(0, space), CultureInfo.InvariantCulture) : 0;
}
