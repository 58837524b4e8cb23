/*
 * Checks the two kinds of configuration read from Resources: the list of package switches and the
 * settings records of single services. ServiceConfigurations.Parse turns the switch text into a
 * list, and IsEnable answers for a key, with "on" as the answer wherever the list says nothing
 * usable. ConfigurationService finds a record through the marking on the service type and gives
 * null if it cannot supply a valid one. The last test puts the shipped JSON files through the same
 * two paths.
 */
using System.Reflection;
using RampFling.Engine;
using Velmora.ZentrixSDK.Appsflyer;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.Configuration;
using Velmora.ZentrixSDK.Ironsrc;

namespace Velmora.ZentrixSDK.Tests;

public sealed class ConfigurationTests : HostTest
{
    /// <summary>
    /// The same key twice, in different case and with opposite values: the first entry decides, so
    /// VlmFirebase is off.
    /// </summary>
    private const string FirebaseOff = """{ "configs": [ { "name": "vlmFIREBASE", "enable": false }, { "name": "VlmFirebase", "enable": true } ] }""";

    /// <summary>
    /// Each row is file text, key and expected answer. Only a matching entry can switch a package
    /// off; an unlisted, null or empty key, an empty or absent list, and text that is null or not
    /// JSON all leave it on.
    /// </summary>
    public static TheoryData<string?, string?, bool> SwitchCases => new()
    {
        { FirebaseOff, "VlmFirebase", false },
        { FirebaseOff, "VLMFIREBASE", false },
        { FirebaseOff, "VlmIronSource", true },
        { FirebaseOff, null, true },
        { FirebaseOff, "", true },
        { """{ "configs": [ { "name": "VlmAppsflyers", "enable": true, "note": "ignored" } ] }""", "vlmappsflyers", true },
        { """{ "configs": [] }""", "VlmFirebase", true },
        { """{ "other": 1 }""", "VlmFirebase", true },
        { null, "VlmFirebase", true },
        { "not json {", "VlmFirebase", true },
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void Switch_rule(string? file, string? key, bool on) =>
        Assert.Equal(on, ServiceConfigurations.Parse(file).IsEnable(key));

    [Fact]
    public void Absent_switch_list_is_on() => Assert.True(new ServiceConfigurations { configs = null }.IsEnable("VlmFirebase"));

    [Fact]
    public void A_switch_file_that_is_not_json_is_an_empty_list_with_one_error_line()
    {
        StartEngine();
        // Cut off before its closing brackets, so the whole text is unreadable and even the
        // complete entry in it is lost. The two calls after it add no error line: a null text and
        // a missing list are not treated as errors.
        ServiceConfigurations.Parse("""{ "configs": [ { "name": "VlmFirebase", "enable": false } """);
        ServiceConfigurations.Parse(null);
        ServiceConfigurations.Parse("""{ "x": 1 }""");
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.StartsWith("ServiceConfigurations is not valid JSON", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A bad entry is skipped and costs one error line, while its neighbours still count. In the
    /// second row the skipped entry does not use up the first-match rule, so the later false takes
    /// effect. In the third, 7, the numeric name and null make three errors. A configs value that
    /// is not an array gives an empty list without a line.
    /// </summary>
    public static TheoryData<string, string, string[], int> BadEntries => new()
    {
        // file, the packages left on of VlmFirebase / VlmIronSource / VlmAppsflyers, error lines
        { """{ "configs": [ { "name": "VlmFirebase", "enable": false }, { "name": "VlmIronSource", "enable": "no" } ] }""", "one wrong type", ["VlmIronSource", "VlmAppsflyers"], 1 },
        { """{ "configs": [ { "name": "VlmFirebase", "enable": "no" }, { "name": "VLMFIREBASE", "enable": false } ] }""", "a bad entry before a good one of the same key", ["VlmIronSource", "VlmAppsflyers"], 1 },
        { """{ "configs": [ 7, { "name": 3, "enable": false }, { "name": "VlmAppsflyers", "enable": false }, null ] }""", "entries that are not switches", ["VlmFirebase", "VlmIronSource"], 3 },
        { """{ "configs": { "name": "VlmFirebase", "enable": false } }""", "configs an object", ["VlmFirebase", "VlmIronSource", "VlmAppsflyers"], 0 },
        { """{ "configs": "VlmFirebase" }""", "configs a string", ["VlmFirebase", "VlmIronSource", "VlmAppsflyers"], 0 },
        { """{ "configs": null }""", "configs null", ["VlmFirebase", "VlmIronSource", "VlmAppsflyers"], 0 },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void Each_switch_entry_is_judged_alone_and_configs_not_an_array_is_an_empty_list(string file, string what, string[] on, int errors)
    {
        StartEngine();
        var switches = ServiceConfigurations.Parse(file);
        string[] packages = ["VlmFirebase", "VlmIronSource", "VlmAppsflyers"];
        // Compared through Assert.True so that the row's description appears in the failure
        // message.
        Assert.True(on.SequenceEqual(packages.Where(switches.IsEnable)), what);
        var lines = Lines(LogLevel.Error);
        Assert.Equal(errors, lines.Length);
        // One digit is enough for the entry's position, as no row has more than four entries.
        Assert.All(lines, l => Assert.Matches(@"^ServiceConfigurations: entry \d is ignored: ", l));
    }

    [Fact]
    public void Settings_records_load_by_marking_and_a_missing_resource_says_so()
    {
        StartEngine();
        var loader = new ConfigurationService();
        Resources["ironsource"] = """{ "appKeyIos": "I", "appKeyAndroid": "A", "consent": true }""";
        // The first type argument is the service whose marking names the resource, the second the
        // record to read it into.
        var ads = loader.GetConfiguration<IronSourceService, IronSourceConfiguration>();
        Assert.Equal(("I", "A", true), (ads!.appKeyIos, ads.appKeyAndroid, ads.consent));
        // The attribution variants inherit the marking of their base.
        Assert.Equal("KEY", loader.GetConfiguration<AppsflyerIosService, AppsflyerConfiguration>()!.devKey);
        // No settings resource is marked on this service, so the result is null without a log
        // line. A marked resource that is missing, as further down, is reported.
        Assert.Null(loader.GetConfiguration<ConfigurationService, AppsflyerConfiguration>());
        Assert.Empty(AllLines());

        Resources.Remove("appsflyer");
        Assert.Null(loader.GetConfiguration<AppsflyerAndroidService, AppsflyerConfiguration>());
        Assert.Equal(["Could not found appsflyer asset"], Lines(LogLevel.Error));
    }

    /// <summary>
    /// The first case is valid JSON that holds no record at all; in the second, one null key makes
    /// the whole record unusable although the other key is fine. The second argument is the text
    /// that the error line must contain.
    /// </summary>
    [Theory]
    [InlineData("null", "it holds null")]
    [InlineData("""{ "appKeyIos": "I", "appKeyAndroid": null }""", "appKeyAndroid")]
    public void A_settings_record_that_is_null_or_has_a_null_key_is_refused_with_one_line(string text, string named)
    {
        StartEngine();
        Resources["ironsource"] = text;

        Assert.Null(new ConfigurationService().GetConfiguration<IronSourceService, IronSourceConfiguration>());

        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.StartsWith("The ironsource asset is not a valid IronSourceConfiguration", error, StringComparison.Ordinal);
        Assert.Contains(named, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Shipped_resources_turn_every_package_on_and_hold_both_settings_records()
    {
        var module = typeof(Bootstrap).Assembly;
        string Shipped(string name)
        {
            // Read from the resources embedded in the SDK assembly; a file left out of the build
            // fails here with its name.
            using var stream = module.GetManifestResourceStream(name + ".json") ?? throw new InvalidOperationException($"{name} is not shipped.");
            return new StreamReader(stream).ReadToEnd();
        }
        foreach (var name in new[] { "ServiceConfigurations", "ironsource", "appsflyer" })
            Resources[name] = Shipped(name);
        StartEngine();

        var switches = ServiceConfigurations.Parse(Resources["ServiceConfigurations"]);
        // Gathers the package names from the service markings; OfType drops the nulls of types
        // that have no marking or no package.
        Assert.All(module.GetTypes().Select(t => t.GetCustomAttribute<InjectServiceAttribute>()?.Package).OfType<string>(), p => Assert.True(switches.IsEnable(p), p));
        // Needed beside the check above, which an empty list would also pass, because unlisted
        // packages count as on.
        Assert.Contains(switches.configs!, c => c.name == "VlmFirebase");
        var loader = new ConfigurationService();
        Assert.NotEmpty(loader.GetConfiguration<IronSourceService, IronSourceConfiguration>()!.appKeyAndroid);
        Assert.NotEmpty(loader.GetConfiguration<AppsflyerAndroidService, AppsflyerConfiguration>()!.devKey);
        Assert.Empty(Lines(LogLevel.Error));
    }
}
