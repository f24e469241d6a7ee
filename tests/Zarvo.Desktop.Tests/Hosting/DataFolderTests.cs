/*
 * Pins how DataFolder.Resolve picks the data folder from a given path, an environment lookup and a
 * home folder, all handed in as arguments, so the machine's own variables do not decide a case.
 */
using Zarvo.Desktop.Hosting;

namespace Zarvo.Desktop.Tests.Hosting;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/given/dir", "/xdg", "/home/p", "/given/dir")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/zarvo")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/zarvo")]
    // A relative XDG_DATA_HOME is to be ignored.
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/zarvo")]
    [InlineData("  ", null, "/home/p", "/home/p/.local/share/zarvo")]
    public void The_folder_comes_from_the_command_line_then_XDG_then_home(string? dataDir, string? xdg, string home, string expected)
    {
        // A blank dataDir counts as none given, which is what the row with two spaces shows.
        var resolved = DataFolder.Resolve(dataDir, name => name == "XDG_DATA_HOME" ? xdg : null, home);

        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void A_relative_data_dir_is_made_absolute()
        => Assert.Equal(Path.GetFullPath("rel/dir"), DataFolder.Resolve("rel/dir", _ => null, "/home/p"));
}
