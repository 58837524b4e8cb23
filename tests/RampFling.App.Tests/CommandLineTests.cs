/*
 * Checks the command line from outside, by exit code, output and what is left on disk. Bad options
 * must be refused before the data folder is created, and help must name the listed options. Values
 * given to --set must survive a run with their type, which takes two runs in a row: one to store
 * the value and one to print it.
 */
using System.Text.Json;

namespace RampFling.App.Tests;

public sealed class CommandLineTests : AppTest
{
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames x", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--platform foo", "--platform")]
    [InlineData("--window 12", "--window")]
    [InlineData("--set NOEQUALS", "--set")]
    [InlineData("--scene Nowhere", "Nowhere")]
    [InlineData("--level 11", "--level")]
    [InlineData("--ads sometimes", "--ads")]
    [InlineData("--msaa 2", "--msaa")]
    [InlineData("--resources /no/such/folder", "--resources")]
    [InlineData("--screenshot-at 5", "--screenshot-at")]
    [InlineData("--print-state --set GameCoins=1", "--print-state")]
    [InlineData("--fps 30", "--fps")]
    [InlineData("--headless --fps 5", "--fps")]
    [InlineData("--audio-out jump.mp3", "--audio-out")]
    [InlineData("--audio-out /no/such/folder/jump.wav", "--audio-out")]
    public void A_bad_option_exits_2_naming_it_and_writes_nothing(string args, string named)
    {
        // Splitting on spaces means no argument in the table can contain one; a lone "--frames"
        // tests a missing value.
        var (code, stdout, stderr) = RunOn(args.Split(' '));

        Assert.Equal(2, code);
        Assert.Contains(named, stderr);
        Assert.Equal("", stdout);
        // The folder must not even exist, so the refusal has to come before any setup that creates
        // it.
        Assert.False(Directory.Exists(DataDir));
    }

    [Fact]
    public void Help_lists_every_option_and_the_set_typing_rule()
    {
        var (code, stdout, _) = Run("--help");

        Assert.Equal(0, code);
        // A new option is covered here once its name is added to this array.
        foreach (var option in new[] { "--data-dir", "--headless", "--fps", "--frames", "--autoplay", "--set", "--print-state", "--platform", "--frame-stats", "--window" })
            Assert.Contains(option, stdout);
        Assert.Contains("as an int if it reads as one", stdout);
    }

    /// <summary>
    /// Text that reads as neither an int nor a plain decimal stays a string: 99999999999 is above
    /// the int limit of 2147483647, and 1e5 has an exponent. Only the first '=' separates key from
    /// value, so "Eq=a=b" stores "a=b".
    /// </summary>
    [Theory]
    [InlineData("GameCoins=500", "GameCoins", JsonValueKind.Number, "500")]
    [InlineData("Debt=-3", "Debt", JsonValueKind.Number, "-3")]
    [InlineData("Volume=0.5", "Volume", JsonValueKind.Number, "0.5")]
    [InlineData("Whole=2.0", "Whole", JsonValueKind.Number, "2.0")]
    [InlineData("Name=Zoë", "Name", JsonValueKind.String, "Zoë")]
    [InlineData("Huge=99999999999", "Huge", JsonValueKind.String, "99999999999")]
    [InlineData("Exp=1e5", "Exp", JsonValueKind.String, "1e5")]
    [InlineData("Dots=1.2.3", "Dots", JsonValueKind.String, "1.2.3")]
    [InlineData("Empty=", "Empty", JsonValueKind.String, "")]
    [InlineData("Eq=a=b", "Eq", JsonValueKind.String, "a=b")]
    public void A_set_value_is_stored_before_start_with_its_type_and_print_state_shows_it(string assignment, string key, JsonValueKind kind, string shown)
    {
        // A single headless frame is enough to store the setting, and this run must succeed before
        // the next can show anything.
        Assert.Equal(0, RunOn("--headless", "--frames", "1", "--seed", "1", "--set", assignment).Code);

        var (code, stdout, _) = RunOn("--print-state");

        Assert.Equal(0, code);
        var value = JsonDocument.Parse(stdout).RootElement.GetProperty("settings").GetProperty(key);
        Assert.Equal(kind, value.ValueKind);
        // JSON has one number type, so the raw text is compared: it tells the float 2.0 from the
        // int 2. Strings are compared decoded, whatever escapes the printer used for "Zoë".
        Assert.Equal(shown, kind == JsonValueKind.String ? value.GetString() : value.GetRawText());
    }

    /// <summary>
    /// Only the last part of the path is compared, since the folders above it depend on the user
    /// and the system.
    /// </summary>
    [Fact]
    public void Without_a_data_dir_the_game_keeps_its_files_in_the_users_RampFling_folder() =>
        // Players' saves live there: another name would start them from nothing.
        Assert.Equal("RampFling", Path.GetFileName(Composition.DataDir(new AppOptions())));
}
