using System.Globalization;
using RampFling.Engine;

using RampFling.Tests.Shared;

namespace RampFling.Game.Tests.Replays;

public sealed class RecordBookTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rampfling-records-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string File_ => Path.Combine(dir, RecordBook.FileName);

    private static JumpOutcome Jump(int level, float distance, float air, int obstacles, int coins) =>
        new(level, 0, 0, 0, false, JumpEnding.Rest, distance, air, 0, 0, 0, 1, 0, 100, 100 + coins,
            [.. Enumerable.Repeat("Drum", obstacles)], 1, 30);

    [Fact]
    public void A_better_jump_replaces_a_record_and_a_worse_one_does_not_and_both_count()
    {
        Log.ConsoleWriter = null;
        var book = RecordBook.Load(File_);
        book.Add(Jump(2, 300, 2f, 1, 500));
        var before = book.Add(Jump(2, 250, 3f, 4, 200));
        Assert.Equal(300, before.BestDistance);
        book.Add(Jump(3, 100, 1f, 0, 50));

        // Read back from disk: each best is the better of the two, per record, and levels stay apart.
        var again = RecordBook.Load(File_);
        Assert.Null(again.LoadProblem);
        Assert.Equal(new LevelRecord(300, 3f, 4, 2, 700), again[2]);
        Assert.Equal(new LevelRecord(100, 1f, 0, 1, 50), again[3]);
        Assert.Equal(LevelRecord.None, again[0]);

        again.Add(Jump(2, 612.5f, 0.5f, 0, 0));
        Assert.Equal(612.5f, RecordBook.Load(File_)[2].BestDistance);
        Assert.Equal(3f, RecordBook.Load(File_)[2].BestAirTime);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\":1,\"levels\":[{\"level\":99,\"bestDistance\":1,\"bestAirTime\":1,\"mostObstacles\":1,\"jumps\":1,\"coinsEarned\":1}]}")]
    [InlineData("{\"version\":1,\"levels\":[{\"level\":0,\"bestDistance\":-5,\"bestAirTime\":1,\"mostObstacles\":1,\"jumps\":1,\"coinsEarned\":1}]}")]
    [InlineData("{\"version\":1,\"levels\":[{\"level\":0}]}")]
    [InlineData("{\"version\":2,\"levels\":[]}")]
    public void An_unreadable_records_file_is_moved_aside_whole_and_the_records_start_again(string text)
    {
        Log.ConsoleWriter = null;
        File.WriteAllText(File_, text);
        var book = RecordBook.Load(File_);
        Assert.NotNull(book.LoadProblem);
        Assert.Equal(LevelRecord.None, book[0]);
        var aside = Assert.Single(Directory.GetFiles(dir, RecordBook.FileName + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        book.Add(Jump(0, 10, 1, 0, 0));
        Assert.Equal(10, RecordBook.Load(File_)[0].BestDistance);
        Assert.Equal(text, File.ReadAllText(aside));
    }

    [Fact]
    public void Killing_the_writer_mid_write_leaves_the_last_records_or_the_ones_before()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "RampFling.CrashWriter.dll");
        var random = new Random(20261225);
        for (var round = 0; round < 20; round++)
        {
            var last = CrashWriterRun.RunAndKill(writer, TimeSpan.FromMilliseconds(random.Next(0, 150)), "records", File_) is [.., var lastReported] ? lastReported : 0;
            var book = RecordBook.Load(File_);
            Assert.Null(book.LoadProblem);
            // Jump n flew n metres: a whole file holds as many jumps as its best distance.
            var r = book[0];
            Assert.Equal(r.Jumps, (int)r.BestDistance);
            Assert.True(r.Jumps == last || r.Jumps == last - 1, $"round {round}: the file holds {r.Jumps} jumps, the writer last reported {last}");
        }
        Assert.DoesNotContain(Directory.GetFiles(dir), n => n.Contains("corrupt", StringComparison.Ordinal));
    }
}
