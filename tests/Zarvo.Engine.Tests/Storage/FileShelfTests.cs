namespace Zarvo.Engine.Tests;

/// <summary>What a shelf meets under its names that is not its own whole file: a pipe, a device, a huge file, a link planted where it writes.</summary>
public sealed class FileShelfTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(SpecialFiles.NamedPipe, "not a regular file")]
    [InlineData(SpecialFiles.LinkToDevZero, "not a regular file")]
    [InlineData("20 MB file", "larger than")]
    public async Task Only_a_regular_file_of_a_sane_size_is_read(string kind, string reason)
    {
        var shelf = new FileShelf(_folder.Path);
        var path = shelf.PathOf("a.zrp");
        SpecialFiles.Make(kind, path);

        string? problem = null;
        var reading = Task.Run(() => shelf.Read("a.zrp", out problem));
        // Far longer than a refusal takes on the busiest machine; a pipe would wait for ever.
        Assert.True(reading == await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(60))), $"reading a {kind} did not return");

        Assert.Null(await reading);
        Assert.Contains(reason, problem);
        Assert.Null(shelf.Read("missing.zrp", out var missing));
        Assert.Equal("no such file", missing);
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_replaced_and_the_file_it_points_to_is_left_alone()
    {
        var victim = Path.Combine(_folder.Path, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        var shelf = new FileShelf(Path.Combine(_folder.Path, "replays"));
        Assert.True(shelf.Write("a.zrp", [1, 2, 3]));
        File.CreateSymbolicLink(shelf.PathOf("a.zrp") + ".tmp", victim);

        Assert.True(shelf.Write("a.zrp", [4, 5]));

        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Equal([4, 5], shelf.Read("a.zrp", out _));
        Assert.False(File.Exists(shelf.PathOf("a.zrp") + ".tmp"));
    }
}
