/*
 * Opens a PreferencesStore over files prepared in a temporary folder and checks the values it ends
 * up with, what it logs and what is left on disk. A bad entry costs that entry alone, while a file
 * that cannot be used as a whole is moved to a name with a time stamp and the .bak file is read in
 * its place. PreferencesRecoveryTests supplies the well-formed files and SpecialFiles the odd
 * ones. The fixed clock makes the kept-aside names known in advance.
 */
using System.Text;

namespace Zarvo.Engine.Tests;

/// <summary>
/// What is found under the store's names that is not its own whole file: an entry this build cannot read, a file of
/// a later build, a pipe, a device, a huge file, a link planted where the store writes.
/// </summary>
public sealed class PreferencesFileSafetyTests : IDisposable
{
    private static readonly DateTimeOffset _now = new(2024, 1, 2, 3, 4, 5, TimeSpan.Zero);
    /// <summary>
    /// The moment in _now as year to second, the ending of kept-aside files; change the two
    /// together.
    /// </summary>
    private const string Stamp = "20240102030405";

    private readonly TempFolder _folder = new();
    private readonly FixedClock _clock = new(_now);

    private string PrefsPath => _folder.File("prefs.txt");

    public void Dispose() => _folder.Dispose();

    // The other entries of a whole, checksummed file, around the one that does not read.
    private const string Good = "\"BestScore\": { \"type\": \"int\", \"value\": 224 }, \"source\": { \"type\": \"string\", \"value\": \"main\" }";

    public static TheoryData<string, string, bool> BadEntries => new()
    {
        { "int out of range", "\"StarsCount\": { \"type\": \"int\", \"value\": 2147483648 }", true },
        { "a type of a later build", "\"StarsCount\": { \"type\": \"decimal\", \"value\": 250 }", true },
        { "text where a number belongs", "\"StarsCount\": { \"type\": \"int\", \"value\": \"250\" }", true },
        { "float out of range", "\"StarsCount\": { \"type\": \"float\", \"value\": 1e39 }", true },
        { "missing value", "\"StarsCount\": { \"type\": \"int\" }", true },
        { "lone surrogate", "\"StarsCount\": { \"type\": \"string\", \"value\": \"\\uD800\" }", true },
        // The first of two is kept; the second is dropped.
        { "key twice", "\"StarsCount\": { \"type\": \"int\", \"value\": 7 }, \"StarsCount\": { \"type\": \"int\", \"value\": 8 }", false },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void An_entry_that_does_not_read_costs_that_entry_only_and_is_written_back_as_it_was(string kind, string entry, bool unread)
    {
        // A good backup with other values: falling back to it would show as "from backup" where
        // "main" is expected.
        File.WriteAllBytes(PrefsPath + ".bak", PreferencesRecoveryTests.GoodFile("from backup", stars: 100));
        var file = PreferencesRecoveryTests.Sealed("{ " + Good + ", " + entry + " }");
        File.WriteAllBytes(PrefsPath, file);
        using var log = new CapturingLogSink();

        var store = PreferencesStore.Open(PrefsPath, _clock);

        Assert.True(store.GetString("source") == "main", kind);
        Assert.Equal(224, store.GetInt("BestScore"));
        // An unread key answers 0; for the doubled key the first value, 7, stands.
        Assert.Equal(unread ? 0 : 7, store.GetInt("StarsCount"));
        Assert.Contains(log.Warnings, w => w.Contains(PrefsPath) && w.Contains("\"StarsCount\""));
        Assert.DoesNotContain(log.Errors, e => e.Contains(_folder.Path));
        // One bad entry is worth a warning, not an error, and the file is not set aside for it.
        Assert.Empty(Directory.GetFiles(_folder.Path, "prefs.txt.damaged-*"));

        // A save keeps the entry this build could not read, for the build that wrote it.
        store.SetInt("BestScore", 230);
        store.Save();
        var text = File.ReadAllText(PrefsPath);
        // Splitting at the first ": " drops the key and leaves the value object, such as { "type":
        // "int" }. Spaces are removed on both sides, so only the content is compared and not its
        // spacing.
        if (unread) Assert.Contains(entry.Split(": ", 2)[1].Replace(" ", ""), text.Replace(" ", ""));
        // Leaves only the second opening's warnings to check. An unread entry was written back and
        // so warns again, while the dropped duplicate is gone from the file.
        log.Clear();
        var again = PreferencesStore.Open(PrefsPath, _clock);
        Assert.Equal(230, again.GetInt("BestScore"));
        Assert.Equal(unread, log.Warnings.Any(w => w.Contains(PrefsPath) && w.Contains("\"StarsCount\"")));
        // Setting the key replaces what could not be read.
        again.SetInt("StarsCount", 5);
        again.Save();
        Assert.Equal(5, PreferencesStore.Open(PrefsPath).GetInt("StarsCount"));
    }

    [Fact]
    public void A_file_of_a_newer_format_version_is_kept_aside_as_such_and_the_backup_is_used()
    {
        File.WriteAllBytes(PrefsPath + ".bak", PreferencesRecoveryTests.GoodFile("from backup", stars: 100));
        // The current format is version 1, so a good file with its number changed to 2 stands for
        // one from a later build.
        var newer = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(PreferencesRecoveryTests.GoodFile("newer"))
            .Replace("zarvo-preferences 1", "zarvo-preferences 2"));
        File.WriteAllBytes(PrefsPath, newer);
        using var log = new CapturingLogSink();

        var store = PreferencesStore.Open(PrefsPath, _clock);

        Assert.Equal("from backup", store.GetString("source"));
        var kept = PrefsPath + ".newer-" + Stamp;
        // The bytes must be untouched, so that the build that wrote them can still read them under
        // the new name.
        Assert.Equal(newer, File.ReadAllBytes(kept));
        Assert.Contains(log.Warnings, w => w.Contains("newer build") && w.Contains("format version 2") && w.Contains(kept));
        Assert.DoesNotContain(log.Errors, e => e.Contains(_folder.Path));
    }

    public static TheoryData<string> SpecialKinds => [SpecialFiles.NamedPipe, SpecialFiles.LinkToDevZero, "1536 MB file"];

    [Theory]
    [MemberData(nameof(SpecialKinds))]
    public async Task Only_a_regular_file_of_a_sane_size_is_read_anything_else_is_kept_aside_at_once(string kind)
    {
        File.WriteAllBytes(PrefsPath + ".bak", PreferencesRecoveryTests.GoodFile("from backup", stars: 100));
        SpecialFiles.Make(kind, PrefsPath);
        using var log = new CapturingLogSink();

        // Runs as a task so that a read that never ends fails the test after a minute instead of
        // hanging the run.
        var opening = Task.Run(() => PreferencesStore.Open(PrefsPath, _clock));
        // Far longer than reading a few kilobytes takes on the busiest machine; a pipe would wait for ever.
        Assert.True(opening == await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(60))), $"opening a {kind} did not return");
        var store = await opening;

        Assert.Equal("from backup", store.GetString("source"));
        Assert.Contains(log.Errors, e => e.Contains(PrefsPath) && e.Contains("kept aside"));
        // A link that was moved aside counts by itself, whatever its target is.
        Assert.True(File.Exists(PrefsPath + ".damaged-" + Stamp) || IsLink(PrefsPath + ".damaged-" + Stamp), "nothing kept aside");
        store.SetInt("StarsCount", 101);
        // The odd file has left the path, so an ordinary one can be written there and read back.
        store.Save();
        Assert.Equal(101, PreferencesStore.Open(PrefsPath).GetInt("StarsCount"));
    }

    [Theory]
    [InlineData("prefs.txt.tmp")]
    [InlineData("prefs.txt.bak")]
    public void A_link_planted_where_the_store_writes_is_replaced_and_the_file_it_points_to_is_left_alone(string name)
    {
        var outside = Path.Combine(_folder.Path, "outside");
        Directory.CreateDirectory(outside);
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        var store = PreferencesStore.Open(PrefsPath, _clock);
        store.SetInt("StarsCount", 1);
        store.Save();
        // The first save had no earlier file to back up, so both names are still free for the
        // link. The second save then meets it, either where it writes the new content or where it
        // puts the old file.
        File.CreateSymbolicLink(_folder.File(name), victim);

        store.SetInt("StarsCount", 2);
        store.Save();

        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Equal(2, PreferencesStore.Open(PrefsPath).GetInt("StarsCount"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// LinkTarget describes the link itself and is null for an ordinary or missing file.
    /// </summary>
    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;
}
