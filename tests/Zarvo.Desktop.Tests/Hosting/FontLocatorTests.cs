/*
 * Checks two ways to a font: a search of folders for well-known file names, and a path given
 * outright that comes back unchanged.
 */
using Zarvo.Desktop.Hosting;

namespace Zarvo.Desktop.Tests.Hosting;

public sealed class FontLocatorTests
{
    private static void Touch(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0]);
    }

    [Theory]
    [InlineData("a/NotoSans-Regular.ttf;b/deep/er/LiberationSans-Bold.ttf", "b/deep/er/LiberationSans-Bold.ttf")]
    [InlineData("a/DejaVuSans.ttf;b/DejaVuSans-Bold.ttf", "b/DejaVuSans-Bold.ttf")]
    [InlineData("a/Other.ttf;a/NotoSans-Bold.otf", null)]
    [InlineData("", null)]
    public void The_preferred_well_known_font_is_found_in_any_folder(string files, string? expected)
    {
        using var temp = new TempFolder();
        foreach (var f in files.Split(';', StringSplitOptions.RemoveEmptyEntries)) Touch(temp[f]);

        // The third folder is not created, and with an empty file list none of the three exists,
        // so the search must get past missing folders and answer null.
        var found = FontLocator.SearchFolders([temp["a"], temp["b"], temp["missing"]]);

        Assert.Equal(expected is null ? null : temp[expected], found);
    }

    [Fact]
    public void A_font_named_on_the_command_line_is_taken_as_given()
        => Assert.Equal("/some/font.ttf", FontLocator.Locate("/some/font.ttf"));
}
