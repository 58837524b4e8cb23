/*
 * Tests RecordBook through its file: the bests for each level, the jump history, and what happens
 * when the file is blocked, damaged or half written. Most tests add jumps to one book and then
 * load another from the same path, so they check what reached the disk and not what the first book
 * remembers. The test framework builds a new instance for each test case, which gives each its own
 * temporary folder, deleted by Dispose. Log.ConsoleWriter is shared static state, so tests that
 * log set it themselves.
 */
using System.Globalization;
using RampFling.Engine;

using RampFling.Tests.Shared;

namespace RampFling.Game.Tests.Replays;

public sealed class RecordBookTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rampfling-records-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string File_ => Path.Combine(dir, RecordBook.FileName);

    /// <summary>
    /// Builds an outcome from the values the records use. The book counts coins as the difference
    /// between 100 and 100 + coins, so 500 and then 200 add up to 700. Obstacles count by list
    /// length, repeats included.
    /// </summary>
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
        // Each field is merged by itself: 300 m comes from the first jump, 3 s and 4 obstacles
        // from the second, and jumps and coins add up to 2 and 700.
        Assert.Equal(new LevelRecord(300, 3f, 4, 2, 700), again[2]);
        Assert.Equal(new LevelRecord(100, 1f, 0, 1, 50), again[3]);
        Assert.Equal(LevelRecord.None, again[0]);

        // A book that was loaded goes on from the stored records: this jump raises the distance,
        // while its 0.5 s leaves the 3 s standing.
        again.Add(Jump(2, 612.5f, 0.5f, 0, 0));
        Assert.Equal(612.5f, RecordBook.Load(File_)[2].BestDistance);
        Assert.Equal(3f, RecordBook.Load(File_)[2].BestAirTime);
    }

    [Fact]
    public void A_records_file_that_cannot_be_written_is_reported_once_and_again_when_it_can()
    {
        var log = new StringWriter();
        Log.ConsoleWriter = log;
        // A file where the records' folder should be: every write fails until it goes.
        var blocker = Path.Combine(dir, "blocked");
        File.WriteAllText(blocker, "");
        var file = Path.Combine(blocker, RecordBook.FileName);
        var book = RecordBook.Load(file);
        for (var i = 0; i < 3; i++)
            book.Add(Jump(1, 100 + i, 1f, 0, 10));
        // Three failed writes must leave one line, so a lasting fault does not fill the log.
        Assert.Single(log.ToString().Split('\n'), l => l.Contains("records cannot be written", StringComparison.Ordinal));

        // With the blocker gone there is no folder of that name either, so the next write has to
        // create it.
        File.Delete(blocker);
        book.Add(Jump(1, 200, 1f, 0, 10));
        Log.ConsoleWriter = null;
        Assert.Contains("written to " + file + " again", log.ToString(), StringComparison.Ordinal);
        // The jump added after the failures is the longest, so finding 200 shows that this write
        // landed.
        Assert.Equal(200, RecordBook.Load(file)[1].BestDistance);
    }

    [Fact]
    public void The_history_keeps_the_last_fifty_jumps_in_order_with_their_breakdown_across_a_reload()
    {
        Log.ConsoleWriter = null;
        var book = RecordBook.Load(File_);
        // Jump n flew n metres, on level n % 3; the odd ones cleared, every fifth fell in the water.
        for (var n = 1; n <= 57; n++)
        {
            var o = Jump(n % 3, n, 0.5f, n % 4, 10) with { Cleared = n % 2 == 1, Ending = n % 5 == 0 ? JumpEnding.Water : JumpEnding.Rest };
            book.Add(o, new JumpMeasures(30, 60, 12, 40, n - 0.25f));
        }

        var again = RecordBook.Load(File_);
        Assert.Null(again.LoadProblem);
        Assert.Equal(RecordBook.HistoryLength, again.History.Count);
        Assert.Equal(book.History, again.History);
        // Of 57 jumps the oldest seven drop out, which leaves 8 to 57 in the order they were
        // flown.
        Assert.Equal(Enumerable.Range(8, 50).Select(n => (float)n), again.History.Select(j => j.Distance));
        var j55 = again.History[^3];
        // Jump 55 is third from the end. Its values follow from the loop: level 55 % 3 = 1, water
        // as 55 divides by 5, cleared as it is odd, 55 % 4 = 3 obstacles, and 55 - 54.75 = 0.25 m
        // tumbled.
        Assert.Equal(new JumpEntry(1, JumpEnding.Water, true, 55, 30, 60, 12, 40, 0.5f, 54.75f, 0.25f, 3), j55);
        // The records still count every jump, not only the kept ones.
        Assert.Equal(57, again[0].Jumps + again[1].Jumps + again[2].Jumps);
    }

    [Fact]
    public void A_records_file_from_before_the_history_reads_with_its_records_and_an_empty_history()
    {
        Log.ConsoleWriter = null;
        // This file has version 1 and no history property, so a missing history must count as
        // empty and not as damage.
        File.WriteAllText(File_, "{\"version\":1,\"levels\":[{\"level\":4,\"bestDistance\":812.5,\"bestAirTime\":2.5,\"mostObstacles\":3,\"jumps\":9,\"coinsEarned\":4200}]}");
        var book = RecordBook.Load(File_);
        Assert.Null(book.LoadProblem);
        Assert.Equal(new LevelRecord(812.5f, 2.5f, 3, 9, 4200), book[4]);
        Assert.Empty(book.History);

        book.Add(Jump(4, 100, 1, 0, 5));
        var again = RecordBook.Load(File_);
        // The nine stored jumps and the new one make ten, though the history can list just the new
        // one.
        Assert.Equal(10, again[4].Jumps);
        Assert.Equal(100, Assert.Single(again.History).Distance);
    }

    [Fact]
    public void Without_a_tracker_a_jump_counts_as_flown_all_the_way_and_a_touch_down_past_the_end_as_no_tumble()
    {
        var o = Jump(0, 240, 1, 2, 0);
        Assert.Equal((240f, 0f), (JumpEntry.Of(o, null).Flown, JumpEntry.Of(o, null).Tumbled));
        // Touch-down at 241.5 m lies past the final 240 m, so flown is held to 240 and tumbled to
        // 0 instead of -1.5.
        var slidBack = JumpEntry.Of(o, new JumpMeasures(30, 100, 40, 36, 241.5f));
        Assert.Equal((240f, 0f), (slidBack.Flown, slidBack.Tumbled));
        // Here 240 - 232 leaves 8 m of tumble, and a booster figure of 140 is held to 100, the
        // most the loader accepts.
        var tumbled = JumpEntry.Of(o, new JumpMeasures(30, 140, 40, 36, 232));
        Assert.Equal((232f, 8f, 100f), (tumbled.Flown, tumbled.Tumbled, tumbled.BoosterUsed));
    }

    /// <summary>
    /// A valid level, left open after the comma so that a test case can add its own history and the
    /// closing brace.
    /// </summary>
    private const string OneLevel = "{\"version\":1,\"levels\":[{\"level\":0,\"bestDistance\":1,\"bestAirTime\":1,\"mostObstacles\":1,\"jumps\":1,\"coinsEarned\":1}],";

    /// <summary>
    /// The jump properties the damaged history cases have in common, which leaves level, ending and
    /// boosterUsed for each case to set.
    /// </summary>
    private const string AJump = "\"cleared\":false,\"distance\":1,\"lipSpeed\":1,\"peakHeight\":1,\"topSpeed\":1,\"airTime\":1,\"flown\":1,\"tumbled\":0,\"obstacles\":0";

    /// <summary>
    /// The cases cover broken JSON, a history of the wrong type, unknown or out-of-range values,
    /// missing properties and another version. Where OneLevel is used the level itself is good, so
    /// a bad history must cause the whole file to be refused.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData(OneLevel + "\"history\":{}}")]
    [InlineData(OneLevel + "\"history\":[{\"level\":0,\"ending\":\"lava\",\"boosterUsed\":5," + AJump + "}]}")]
    [InlineData(OneLevel + "\"history\":[{\"level\":0,\"ending\":\"rest\",\"boosterUsed\":101," + AJump + "}]}")]
    [InlineData(OneLevel + "\"history\":[{\"level\":11,\"ending\":\"rest\",\"boosterUsed\":5," + AJump + "}]}")]
    [InlineData(OneLevel + "\"history\":[{\"level\":0,\"ending\":\"rest\",\"boosterUsed\":5}]}")]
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
        Assert.Empty(book.History);
        var aside = Assert.Single(Directory.GetFiles(dir, RecordBook.FileName + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        book.Add(Jump(0, 10, 1, 0, 0));
        Assert.Equal(10, RecordBook.Load(File_)[0].BestDistance);
        // Saving new records must leave the copy moved aside as it was, since it holds the
        // player's old data.
        Assert.Equal(text, File.ReadAllText(aside));
    }

    [Fact]
    public void Killing_the_writer_mid_write_leaves_the_last_records_or_the_ones_before()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "RampFling.CrashWriter.dll");
        // The fixed seed repeats the same delays in each run, though where in a write the kill
        // lands still depends on timing.
        var random = new Random(20261225);
        for (var round = 0; round < 20; round++)
        {
            // Takes the last jump number the writer reported before it was killed, or 0 if it
            // reported none.
            var last = CrashWriterRun.RunAndKill(writer, TimeSpan.FromMilliseconds(random.Next(0, 150)), "records", File_) is [.., var lastReported] ? lastReported : 0;
            var book = RecordBook.Load(File_);
            Assert.Null(book.LoadProblem);
            // Jump n flew n metres: a whole file holds as many jumps as its best distance.
            var r = book[0];
            Assert.Equal(r.Jumps, (int)r.BestDistance);
            // The kill can fall between the report of a jump and its file being in place, so the
            // file may be one jump behind but no more.
            Assert.True(r.Jumps == last || r.Jumps == last - 1, $"round {round}: the file holds {r.Jumps} jumps, the writer last reported {last}");
        }
        // Loading moves an unreadable file aside, so a leftover copy would mean that some round
        // had found a torn file.
        Assert.DoesNotContain(Directory.GetFiles(dir), n => n.Contains("corrupt", StringComparison.Ordinal));
    }
}
