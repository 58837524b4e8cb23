/*
 * Tests SettingsStore against real files: what survives a reopen, when changes reach the disk, and
 * what happens when reading or writing fails. Most tests write through one store, then open a
 * second one on the same path to see what the file holds. While the first store is still open, the
 * second is a read-only one, which leaves the disk alone. LogCapture lets the tests count error
 * lines, and the names in TempDir show whether temp or aside files were left.
 */
using RampFling.Engine.Storage;

namespace RampFling.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly LogCapture log = new();

    private string FilePath => dir.File("settings.json");

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void Values_of_every_type_survive_a_reopen_and_keep_their_type()
    {
        using (var store = SettingsStore.Open(FilePath))
        {
            store.SetInt("GameCoins", 1234567);
            store.SetInt("Negative", int.MinValue);
            store.SetFloat("Volume", 0.1f);
            // A whole float could come back from JSON as an int, so its kind is checked after the
            // reopen.
            store.SetFloat("Whole", 2f);
            store.SetFloat("MinusZero", -0f);
            // JSON has no number for NaN or the infinities, so these need a form of their own in
            // the file.
            store.SetFloat("NaN", float.NaN);
            store.SetFloat("Inf", float.NegativeInfinity);
            store.SetString("Name", "Zoë \"quoted\" \\ \n line");
            store.SetString("Empty", "");
        }

        using var reopened = SettingsStore.Open(FilePath);
        Assert.Equal(1234567, reopened.GetInt("GameCoins"));
        Assert.Equal(int.MinValue, reopened.GetInt("Negative"));
        Assert.Equal(0.1f, reopened.GetFloat("Volume"));
        Assert.Equal(2f, reopened.GetFloat("Whole"));
        Assert.Equal(SettingKind.Float, reopened.GetKind("Whole"));
        // -0f equals 0f, so only the sign test can tell that the minus survived.
        Assert.True(float.IsNegative(reopened.GetFloat("MinusZero")));
        Assert.True(float.IsNaN(reopened.GetFloat("NaN")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("Inf"));
        Assert.Equal("Zoë \"quoted\" \\ \n line", reopened.GetString("Name"));
        Assert.True(reopened.HasKey("Empty"));
        Assert.Empty(log.Lines);

        // A key holds one type: asking for another type gives the default, as the classic store does.
        Assert.Equal(-1, reopened.GetInt("Volume", -1));
        Assert.Equal(7f, reopened.GetFloat("GameCoins", 7f));
        Assert.Equal("none", reopened.GetString("GameCoins", "none"));
    }

    [Fact]
    public void Missing_keys_give_defaults_and_deletes_and_type_changes_are_written()
    {
        using (var store = SettingsStore.Open(FilePath))
        {
            Assert.Equal(0, store.GetInt("UnlockedLevels"));
            Assert.Equal(5, store.GetInt("UnlockedLevels", 5));
            Assert.Equal(0f, store.GetFloat("x"));
            Assert.Equal("", store.GetString("x"));
            Assert.False(store.HasKey("x"));

            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.DeleteKey("b");
            // Deleting a key that was never set must pass quietly.
            store.DeleteKey("never-set");
            // The new type replaces the old value under the same key, so after the reopen
            // GetInt("c") gives the default 0 and not 3.
            store.SetString("c", "now a string");
            Assert.False(store.HasKey("b"));
        }

        using (var store = SettingsStore.Open(FilePath))
        {
            Assert.Equal(["a", "c"], store.Keys);
            Assert.Equal(0, store.GetInt("c"));
            Assert.Equal("now a string", store.GetString("c"));
            store.DeleteAll();
        }

        using var empty = SettingsStore.Open(FilePath);
        Assert.Empty(empty.Keys);
        // DeleteAll empties the store but the file itself stays.
        Assert.Equal(["settings.json"], dir.Names());
    }

    /// <summary>
    /// Each pair is a label and the raw bytes of a file. Some are broken JSON, others parse but
    /// break the expected layout, and one bad entry is enough to reject the whole file. In the
    /// second-to-last case the bytes are joined by hand because a u8 literal can hold only valid
    /// UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "cut short", "{\"ints\": {\"GameCoins\": 12"u8.ToArray() },
        { "not JSON", [0x00, 0xFF, 0x13, 0x37, 0x80] },
        { "empty", [] },
        { "an array", "[1, 2, 3]"u8.ToArray() },
        { "a string where a whole number belongs", "{\"ints\": {\"GameCoins\": \"lots\"}}"u8.ToArray() },
        { "a fraction where a whole number belongs", "{\"ints\": {\"GameCoins\": 1.5}}"u8.ToArray() },
        { "a section that is not an object", "{\"strings\": [\"a\"]}"u8.ToArray() },
        { "an unknown section", "{\"ints\": {}, \"booleans\": {\"x\": true}}"u8.ToArray() },
        { "a string that is not UTF-8", [.. "{\"strings\": {\"a\": \""u8, 0xC0, 0xAF, .. "\"}}"u8] },
        { "a key with a lone surrogate", "{\"ints\": {\"\\ud800\": 1}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_that_cannot_be_read_is_moved_aside_whole_and_the_store_starts_from_defaults(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        using (var store = SettingsStore.Open(FilePath))
        {
            Assert.Empty(store.Keys);
            // Writes a new file under the old name, which must not touch the one moved aside.
            store.SetInt("GameCoins", 10);
        }

        var error = Assert.Single(log.Errors);
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("settings.json.corrupt-", StringComparison.Ordinal));
        // The name ends at the stamp, since a number is added only when that name is taken.
        Assert.Matches(@"^settings\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        // The error line names the aside file, so a user can find the old data.
        Assert.Contains(aside, error);
        Assert.Equal(content, File.ReadAllBytes(dir.File(aside)));
        using var reopened = SettingsStore.Open(FilePath);
        Assert.Equal(10, reopened.GetInt("GameCoins"));
        // The label only tells the cases apart in the test results. The discard counts as a use of
        // the parameter.
        _ = what;
    }

    [Fact]
    public void Changes_in_a_batch_reach_the_file_together_when_it_ends()
    {
        using var store = SettingsStore.Open(FilePath);
        store.SetInt("GameCoins", 5000);
        // Outside a batch a change is on disk as soon as the setter returns, so these bytes
        // already hold 5000.
        var before = File.ReadAllBytes(FilePath);

        using (store.BatchWrites())
        {
            store.SetInt("GameCoins", 4000);
            store.SetInt("CurrentUpgrade", 1);
            // Inside the batch the changes live in memory only. The file is replaced once the
            // using block ends, so a reader does not see the coins spent without the upgrade.
            Assert.Equal(before, File.ReadAllBytes(FilePath));
        }

        using var reread = SettingsStore.OpenReadOnly(FilePath);
        Assert.Equal((4000, 1), (reread.GetInt("GameCoins"), reread.GetInt("CurrentUpgrade")));
    }

    /// <summary>
    /// Both files are moved within moments, so their stamps usually match and the second needs
    /// another name. If the clock ticks between them the names differ anyway, and the result is the
    /// same.
    /// </summary>
    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(FilePath, "first");
        SettingsStore.Open(FilePath).Dispose();
        File.WriteAllText(FilePath, "second");
        SettingsStore.Open(FilePath).Dispose();

        // Opening and closing without a change writes no new settings file, so the folder holds
        // just the two aside files.
        var contents = dir.Names().Select(n => File.ReadAllText(dir.File(n))).Order().ToArray();
        Assert.Equal(["first", "second"], contents);
    }

    [Fact]
    public void A_temp_file_left_by_a_crash_is_ignored_and_removed()
    {
        using (var store = SettingsStore.Open(FilePath))
            store.SetInt("GameCoins", 50);
        // Half a JSON text, as a writer stopped midway would leave it. The saved file beside it is
        // whole, so nothing is logged.
        File.WriteAllText(FilePath + ".tmp", "{\"ints\": {\"GameCo");

        using var reopened = SettingsStore.Open(FilePath);
        Assert.Equal(50, reopened.GetInt("GameCoins"));
        Assert.Equal(["settings.json"], dir.Names());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void When_the_data_dir_cannot_be_written_the_game_goes_on_from_memory_with_one_error_line()
    {
        // A file where the data dir should be: every write fails, whatever the user's rights.
        var blocker = dir.File("not-a-dir");
        File.WriteAllText(blocker, "");
        // The parent of this path is a file, so neither the folder nor the settings can be
        // created.
        using var store = SettingsStore.Open(Path.Combine(blocker, "settings.json"));

        for (var i = 0; i < 5; i++)
            store.SetInt("GameCoins", i);
        store.SetString("Name", "x");

        // Six changes were made, yet the failure is told once. Memory still holds the last value,
        // 4.
        Assert.Single(log.Errors);
        Assert.Equal(4, store.GetInt("GameCoins"));
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void A_failed_write_keeps_the_saved_file_and_a_later_write_catches_up()
    {
        using var store = SettingsStore.Open(FilePath);
        store.SetInt("GameCoins", 100);
        var saved = File.ReadAllBytes(FilePath);
        // A folder under the temp name makes the next write fail without touching the saved file.
        Directory.CreateDirectory(FilePath + ".tmp");

        // The value equals the one already saved, so no write is tried and no error appears.
        store.SetInt("GameCoins", 100);
        Assert.Empty(log.Errors);

        store.SetInt("GameCoins", 200);
        store.SetInt("GameCoins", 300);
        Assert.Single(log.Errors);
        Assert.Equal(saved, File.ReadAllBytes(FilePath));

        Directory.Delete(FilePath + ".tmp");
        // The value equals the one in memory, but that one never reached the file, so setting it
        // again must write.
        store.SetInt("GameCoins", 300);
        Assert.False(store.HasUnsavedChanges);
        using var reopened = SettingsStore.OpenReadOnly(FilePath);
        Assert.Equal(300, reopened.GetInt("GameCoins"));
    }

    /// <summary>
    /// Covers two cases: an unreadable file, which stays in place under its own name, and a folder
    /// that does not exist, which is not created.
    /// </summary>
    [Fact]
    public void A_read_only_store_never_writes_moves_or_creates_anything()
    {
        File.WriteAllText(FilePath, "not json");
        var missingDir = dir.File("missing");

        using (var corrupt = SettingsStore.OpenReadOnly(FilePath))
        {
            Assert.Empty(corrupt.Keys);
            // The change is kept in memory for this store's life and dropped with it.
            corrupt.SetInt("GameCoins", 1);
            Assert.Equal(1, corrupt.GetInt("GameCoins"));
        }
        using (var missing = SettingsStore.OpenReadOnly(Path.Combine(missingDir, "settings.json")))
            missing.SetInt("GameCoins", 1);

        Assert.Equal(["settings.json"], dir.Names());
        Assert.Equal("not json", File.ReadAllText(FilePath));
        // The unreadable file is reported, while a missing one is normal and logs nothing.
        Assert.Single(log.Errors);
    }
}
