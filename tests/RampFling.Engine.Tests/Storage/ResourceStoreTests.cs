/*
 * Checks how ResourceStore finds text by name, in an override folder and in an assembly's embedded
 * resources. This test assembly embeds a Greeting, which the tests use both as a plain resource
 * and as the one to be overridden. Names that are not plain must give null and one warning.
 */
using RampFling.Engine.Storage;

namespace RampFling.Engine.Tests.Storage;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    private ResourceStore StoreWithOverrides(string overrideDir)
    {
        var store = new ResourceStore(overrideDir);
        store.AddAssembly(typeof(ResourceStoreTests).Assembly);
        return store;
    }

    [Fact]
    public void An_embedded_resource_loads_by_its_name_without_folder_or_extension()
    {
        // A null folder leaves only the embedded resources to search.
        var store = new ResourceStore(null);
        store.AddAssembly(typeof(ResourceStoreTests).Assembly);

        Assert.Contains("embedded", store.LoadText("Greeting"));
        Assert.Null(store.LoadText("Missing"));
    }

    /// <summary>
    /// The file may carry the bare name or an extension, while the lookup stays "Greeting"
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData("Greeting")]
    [InlineData("Greeting.json")]
    [InlineData("Greeting.txt")]
    public void A_file_in_the_override_folder_comes_first(string fileName)
    {
        var overrides = Directory.CreateDirectory(dir.File("res")).FullName;
        File.WriteAllText(Path.Combine(overrides, fileName), "from the folder");

        Assert.Equal("from the folder", StoreWithOverrides(overrides).LoadText("Greeting"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("..")]
    [InlineData("sub/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/hostname")]
    [InlineData("C:secret")]
    [InlineData("")]
    public void A_name_that_is_not_a_plain_name_is_refused_and_never_reaches_outside_the_folder(string name)
    {
        var overrides = Directory.CreateDirectory(dir.File("res")).FullName;
        // The folder "sub" exists so that "sub/../../secret" is a path that really resolves.
        Directory.CreateDirectory(Path.Combine(overrides, "sub"));
        // Real files wait outside the folder under both forms of the name. A lookup that escaped
        // would return "outside" instead of null.
        File.WriteAllText(dir.File("secret"), "outside");
        File.WriteAllText(dir.File("secret.json"), "outside");

        Assert.Null(StoreWithOverrides(overrides).LoadText(name));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
    }
}
