/*
 * Checks the default data folder on Linux and the override a host can set. Both the environment
 * variable and the path given to DataFolder.Use belong to the whole process, so the class joins a
 * named collection, whose tests xUnit runs one after another.
 */
using Popsmith.Platform.Storage;

namespace Popsmith.Platform.Tests.Storage;

[Collection(ProcessEnvironment.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly string? _savedDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose() => Environment.SetEnvironmentVariable("XDG_DATA_HOME", _savedDataHome);

    [Theory]
    [InlineData("/srv/data", "/srv/data/popsmith")]
    [InlineData("", "~/.local/share/popsmith")]
    [InlineData("relative/data", "~/.local/share/popsmith")]
    public void On_linux_the_player_folder_is_under_the_xdg_data_home(string dataHome, string expected)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Null removes the variable, so the empty row tests the unset case.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome.Length == 0 ? null : dataHome);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(expected.Replace("~", home, StringComparison.Ordinal), DataFolder.DefaultPath());
    }

    [Fact]
    public void A_host_can_point_the_folder_elsewhere_and_back()
    {
        DataFolder.Use("some/where");
        Assert.Equal(Path.GetFullPath("some/where"), DataFolder.Path);
        // Null drops the override, which would otherwise outlive this test.
        DataFolder.Use(null);
        Assert.Equal(DataFolder.DefaultPath(), DataFolder.Path);
    }
}
