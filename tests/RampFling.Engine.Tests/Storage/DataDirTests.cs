/*
 * Checks that the default data folder is the product name under the user's local data folder, and
 * that names unfit for a folder throw.
 */
namespace RampFling.Engine.Tests.Storage;

public class DataDirTests
{
    [Fact]
    public void The_default_data_dir_is_the_products_folder_in_the_users_data_folder()
    {
        // DoNotVerify returns the path even where the folder does not exist.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

        Assert.Equal(Path.Combine(root, "Demo Game"), AppPlatform.DefaultDataDir("Demo Game"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void A_product_name_that_cannot_name_a_folder_is_refused(string name) =>
        Assert.ThrowsAny<ArgumentException>(() => AppPlatform.DefaultDataDir(name));
}
