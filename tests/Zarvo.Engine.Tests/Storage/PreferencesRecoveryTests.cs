/*
 * Checks how PreferencesStore opens and saves when the files on disk are damaged, missing or left
 * half-replaced. Each test lays out bytes at the main path, ".tmp" or ".bak" in a fresh temporary
 * folder, runs Open or Save, then compares the loaded values, the files that remain and the
 * captured log. Good input comes from PreferencesFile.Encode through GoodFile; Damage spoils it or
 * wraps a faulty body with Sealed. The "source" value names the copy it was written to, so one
 * read shows which file won. Tests that check the log create the sink just before the call they
 * examine.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zarvo.Engine.Tests;

public sealed class PreferencesRecoveryTests : IDisposable
{
    /// <summary>
    /// Offset zero makes this a UTC time, and Stamp is the same instant as yyyyMMddHHmmss:
    /// 2024-01-02 03:04:05 becomes 20240102030405. Change both together, or DamagedPath points at a
    /// name the store does not use.
    /// </summary>
    private static readonly DateTimeOffset _now = new(2024, 1, 2, 3, 4, 5, TimeSpan.Zero);
    private const string Stamp = "20240102030405";

    private readonly TempFolder _folder = new();
    private readonly FixedClock _clock = new(_now);

    private string PrefsPath => _folder.File("prefs.txt");

    /// <summary>
    /// The name expected for the first file put aside at the fixed time. If it is taken, the store
    /// appends a counter, so this holds only while the folder has no earlier damaged file with that
    /// stamp.
    /// </summary>
    private string DamagedPath => PrefsPath + ".damaged-" + Stamp;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each name must match a case in Damage, which throws for one it does not know. Damage has
    /// further cases, and those do not run in this test unless they are listed here.
    /// </summary>
    public static TheoryData<string> DamageKinds =>
    [
        "empty",
        "truncated",
        "random bytes",
        "zero-filled",
        "other header",
        "one byte changed",
        "checksum line cut",
        "bad JSON",
        "not an object",
    ];

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void A_damaged_file_is_kept_aside_reported_and_the_backup_is_used(string kind)
    {
        // The backup holds 100 stars while the damaged bytes derive from a file with 250, so
        // reading 100 proves the value came from the backup and not from a partly read main file.
        File.WriteAllBytes(PrefsPath + ".bak", GoodFile("from backup", stars: 100));
        var damaged = Damage(kind);
        File.WriteAllBytes(PrefsPath, damaged);
        using var log = new CapturingLogSink();

        var store = PreferencesStore.Open(PrefsPath, _clock);

        Assert.Equal("from backup", store.GetString("source"));
        Assert.Equal(100, store.GetInt("StarsCount"));
        // The bytes must match exactly, so the damaged content stays available for inspection. The
        // main path is then empty, which shows that the file was moved and that Open alone does
        // not write the backup into its place.
        Assert.Equal(damaged, File.ReadAllBytes(DamagedPath));
        Assert.False(File.Exists(PrefsPath));
        // One single error entry has to name both the original path and the new one, so that a
        // reader of the log can find the file that was kept.
        Assert.Contains(log.Errors, e => e.Contains(PrefsPath) && e.Contains("damaged") && e.Contains(DamagedPath));
        Assert.Contains(log.Lines, l => l.Message.Contains("backup") && l.Message.Contains(PrefsPath + ".bak"));
    }

    [Fact]
    public void With_no_copy_left_a_damaged_file_gives_an_empty_store()
    {
        // There is no ".tmp" or ".bak" here, so nothing can take over. Open still returns a usable
        // store, and it logs two things: an error for the damaged file and a warning that the
        // store starts empty.
        var damaged = Damage("truncated");
        File.WriteAllBytes(PrefsPath, damaged);
        using var log = new CapturingLogSink();

        var store = PreferencesStore.Open(PrefsPath, _clock);

        Assert.False(store.HasKey("StarsCount"));
        Assert.False(store.HasKey("source"));
        Assert.Equal(damaged, File.ReadAllBytes(DamagedPath));
        Assert.Contains(log.Errors, e => e.Contains(PrefsPath));
        Assert.Contains(log.Warnings, w => w.Contains(PrefsPath) && w.Contains("empty"));
    }

    // Each copy holds "source" = its own name; "good", "cut" or "none" says what is on disk.
    [Theory]
    [InlineData("none", "good", "good", "tmp")] // killed between the two renames of a save
    [InlineData("none", "good", "none", "tmp")] // killed in the middle of the very first save
    [InlineData("none", "cut", "good", "bak")] // killed while the temporary was being written
    [InlineData("none", "cut", "none", "")]
    [InlineData("none", "none", "good", "bak")]
    [InlineData("good", "good", "good", "main")] // killed after writing the temporary, before any rename
    [InlineData("good", "cut", "good", "main")]
    [InlineData("cut", "good", "good", "tmp")]
    [InlineData("cut", "cut", "good", "bak")]
    [InlineData("cut", "none", "cut", "")]
    [InlineData("none", "none", "cut", "")]
    public void LoadingPicksTheNewestCompleteCopy(string main, string tmp, string bak, string expected)
    {
        // The source text equals the file's extension, or "main". The assertions below use this
        // twice: as the value read back and as the suffix of the path the warning must name.
        Place(PrefsPath, main, "main");
        Place(PrefsPath + ".tmp", tmp, "tmp");
        Place(PrefsPath + ".bak", bak, "bak");
        using var log = new CapturingLogSink();

        var store = PreferencesStore.Open(PrefsPath, _clock);

        // Where no complete copy exists, expected is "", which is also what GetString returns for
        // an absent key, so those rows check for an empty store.
        Assert.Equal(expected, store.GetString("source"));
        if (expected is "tmp" or "bak")
            Assert.Contains(log.Warnings, w => w.Contains(PrefsPath + "." + expected));
        // A cut main file is an error, but a cut ".tmp" is not, since a save that was killed
        // leaves one behind. A cut backup counts only when nothing else could be loaded: "none,
        // none, cut" expects an error, while "none, cut, good" expects none.
        bool anythingDamaged = main == "cut" || (bak == "cut" && expected == "");
        Assert.Equal(anythingDamaged, log.Errors.Any(e => e.Contains(_folder.Path)));
    }

    [Fact]
    public void After_a_recovery_the_next_save_restores_the_file_and_keeps_the_backup()
    {
        // With no main file, Open takes the ".tmp" copy. The Save below has no changed value to
        // write, yet it must still put the recovered values back under the main name.
        WriteGoodFile(PrefsPath + ".tmp", "tmp");
        WriteGoodFile(PrefsPath + ".bak", "bak");

        PreferencesStore.Open(PrefsPath, _clock).Save();

        Assert.Equal("tmp", PreferencesStore.Open(PrefsPath).GetString("source"));
        // There was no main file to turn into a backup, so the older backup has to stay as it was.
        // The check on ".tmp" that follows matters too: if it were still there, the read of "tmp"
        // above could have come from it.
        Assert.Equal("bak", PreferencesStore.Open(PrefsPath + ".bak").GetString("source"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void A_file_damaged_while_running_never_replaces_the_good_backup()
    {
        // The two saves leave 2 in the main file and 1 in the backup. The junk then overwrites the
        // main file behind the store's back, while the store keeps its values in memory.
        var store = PreferencesStore.Open(PrefsPath, _clock);
        store.SetInt("StarsCount", 1);
        store.Save();
        store.SetInt("StarsCount", 2);
        store.Save();
        var junk = Damage("random bytes");
        File.WriteAllBytes(PrefsPath, junk);
        using var log = new CapturingLogSink();

        store.SetInt("StarsCount", 3);
        store.Save();

        // The third save writes 3 from memory. The backup stays at 1, because the main file it
        // would have taken over is junk; that junk goes to the damaged name instead.
        Assert.Equal(3, PreferencesStore.Open(PrefsPath).GetInt("StarsCount"));
        Assert.Equal(1, PreferencesStore.Open(PrefsPath + ".bak").GetInt("StarsCount"));
        Assert.Equal(junk, File.ReadAllBytes(DamagedPath));
        Assert.Contains(log.Errors, e => e.Contains(PrefsPath) && e.Contains(DamagedPath));
    }

    [Fact]
    public void A_taken_aside_name_gets_a_counter()
    {
        // Both the plain name and "-1" are taken, so the next free name is "-2". The older files
        // must keep their text, as overwriting them would lose an earlier damaged copy.
        File.WriteAllText(DamagedPath, "an older damaged file");
        File.WriteAllText(DamagedPath + "-1", "another one");
        var damaged = Damage("zero-filled");
        File.WriteAllBytes(PrefsPath, damaged);

        PreferencesStore.Open(PrefsPath, _clock);

        Assert.Equal("an older damaged file", File.ReadAllText(DamagedPath));
        Assert.Equal("another one", File.ReadAllText(DamagedPath + "-1"));
        Assert.Equal(damaged, File.ReadAllBytes(DamagedPath + "-2"));
    }

    [Fact]
    public void The_damaged_file_is_named_after_the_current_utc_time()
    {
        File.WriteAllBytes(PrefsPath, Damage("empty"));
        var before = DateTime.UtcNow;

        // No clock is passed, so the stamp comes from the store's default time source; before and
        // after bracket that moment.
        PreferencesStore.Open(PrefsPath);

        var after = DateTime.UtcNow;
        var kept = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.txt.damaged-*"));
        // Both styles are needed. AssumeUniversal alone would convert the result to local time,
        // and comparing it with UtcNow would then be off by the zone's offset.
        var stamp = DateTime.ParseExact(Path.GetFileName(kept)["prefs.txt.damaged-".Length..], "yyyyMMddHHmmss",
            CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
        // The name holds whole seconds, so it may lie up to a second before the moment of opening.
        Assert.InRange(stamp, before.AddSeconds(-1), after);
    }

    /// <summary>
    /// A method rather than a fixed list, since the last case depends on the platform and the user.
    /// Each name needs a matching case in both Break and Repair.
    /// </summary>
    public static TheoryData<string> SaveFailures()
    {
        var data = new TheoryData<string> { "folder removed", "folder replaced by a file", "temporary name taken by a folder" };
        // Permission bits do not bind a privileged process, so this case only means something for a normal user.
        if (!OperatingSystem.IsWindows() && !Environment.IsPrivilegedProcess)
            data.Add("read-only folder");
        return data;
    }

    [Theory]
    [MemberData(nameof(SaveFailures))]
    public void A_failed_save_is_logged_and_keeps_the_values_for_the_next_save(string failure)
    {
        // The store lives in a subfolder, so Break can delete or replace that folder while the
        // temporary folder around it stays for the clean-up.
        var folder = Path.Combine(_folder.Path, "data");
        var path = Path.Combine(folder, "prefs.txt");
        var store = PreferencesStore.Open(path, _clock);
        store.SetInt("StarsCount", 1);
        // This first save creates the folder and a main file, which Break needs in order to have
        // something to spoil. The changes after it exist only in memory when the failure strikes.
        store.Save();
        store.SetInt("StarsCount", 2);
        store.SetString("KeyChain", "ball.a;");
        Break(failure, folder, path);
        using var log = new CapturingLogSink();

        // Save must not throw here. The failure shows only in the log, and the values in memory
        // stay readable.
        store.Save();

        Assert.Contains(log.Errors, e => e.Contains(path));
        Assert.Equal(2, store.GetInt("StarsCount"));
        Assert.Equal("ball.a;", store.GetString("KeyChain"));

        Repair(failure, folder, path);
        log.Clear();
        // Nothing is set between the failed save and this one, so the store has to remember that
        // its values are still unwritten. Clearing the log first keeps the earlier error out of
        // the next assertion.
        store.Save();

        Assert.DoesNotContain(log.Errors, e => e.Contains(path));
        var reopened = PreferencesStore.Open(path);
        Assert.Equal(2, reopened.GetInt("StarsCount"));
        Assert.Equal("ball.a;", reopened.GetString("KeyChain"));
    }

    [Fact]
    public void The_folder_is_flushed_where_the_platform_allows_it()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Flush reports its outcome as a bool: a missing folder gives false and not an exception.
        // On other systems the test returns before it checks anything.
        Assert.True(DirectoryFlush.Flush(_folder.Path));
        Assert.False(DirectoryFlush.Flush(_folder.File("no such folder")));
    }

    /// <summary>
    /// Makes the next Save fail in a way Repair can undo. A name without a case changes nothing,
    /// and the test then fails because no error is logged. The platform conditions are there
    /// because SetUnixFileMode is not supported on Windows.
    /// </summary>
    private static void Break(string failure, string folder, string path)
    {
        switch (failure)
        {
            case "folder removed":
                Directory.Delete(folder, recursive: true);
                break;
            case "folder replaced by a file":
                Directory.Delete(folder, recursive: true);
                File.WriteAllText(folder, "not a folder");
                break;
            case "temporary name taken by a folder":
                Directory.CreateDirectory(path + ".tmp");
                break;
            case "read-only folder" when !OperatingSystem.IsWindows():
                // Without the write right no file can be created or renamed in the folder, while
                // existing files can still be reached and read.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
        }
    }

    private static void Repair(string failure, string folder, string path)
    {
        switch (failure)
        {
            case "folder removed":
                // The folder comes back empty, so the values found after the next save can only
                // have come from the store's memory.
                Directory.CreateDirectory(folder);
                break;
            case "folder replaced by a file":
                File.Delete(folder);
                Directory.CreateDirectory(folder);
                break;
            case "temporary name taken by a folder":
                Directory.Delete(path + ".tmp");
                break;
            case "read-only folder" when !OperatingSystem.IsWindows():
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                break;
        }
    }

    /// <summary>
    /// The state "none" writes nothing. "cut" drops the last 20 bytes, which all lie in the closing
    /// checksum line, so the body is whole but its checksum is too short.
    /// </summary>
    private static void Place(string path, string state, string source)
    {
        if (state == "good")
            WriteGoodFile(path, source);
        else if (state == "cut")
            File.WriteAllBytes(path, GoodFile(source)[..^20]);
    }

    private static void WriteGoodFile(string path, string source) => File.WriteAllBytes(path, GoodFile(source));

    /// <summary>
    /// Built with the real encoder, so it follows the format the store reads. The default of 250 is
    /// the text that "one byte changed" looks for; changing it makes that case fail in Replace.
    /// </summary>
    internal static byte[] GoodFile(string source, int stars = 250) => PreferencesFile.Encode(new Dictionary<string, PreferenceValue>
    {
        ["source"] = PreferenceValue.FromString(source),
        ["StarsCount"] = PreferenceValue.FromInt(stars),
    });

    internal static byte[] Damage(string kind)
    {
        // The source says "damaged", so a store that wrongly accepted one of the files derived
        // from it would give itself away by that value.
        var good = GoodFile("damaged");
        switch (kind)
        {
            case "empty": return [];
            case "truncated": return good[..(good.Length / 2)];
            case "zero-filled": return new byte[4096];
            case "random bytes":
                var noise = new byte[4096];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(20240102).NextBytes(noise);
                return noise;
            case "other header": return Replace(good, "zarvo-preferences 1", "other-settings 1");
            case "newer version": return Replace(good, "zarvo-preferences 1", "zarvo-preferences 2");
            // The JSON stays valid and the number plausible, so only the checksum, still that of
            // the old body, reveals the change.
            case "one byte changed": return Replace(good, "250", "251");
            case "checksum line cut": return good[..^10];
            // From here on the header and checksum are right, so these cases get past both and
            // must be caught by what the body says.
            case "bad JSON": return Sealed("{ \"source\": { \"type\": \"string\", ");
            case "not an object": return Sealed("[ \"source\", \"damaged\" ]");
            case "text where a number belongs": return Sealed("{ \"StarsCount\": { \"type\": \"int\", \"value\": \"250\" } }");
            // The number is valid JSON but lies above int.MaxValue, 2147483647. The float case
            // below does the same with 1e39, where float ends near 3.4e38.
            case "int out of range": return Sealed("{ \"StarsCount\": { \"type\": \"int\", \"value\": 3000000000 } }");
            case "float out of range": return Sealed("{ \"f\": { \"type\": \"float\", \"value\": 1e39 } }");
            case "unknown type": return Sealed("{ \"StarsCount\": { \"type\": \"double\", \"value\": 250 } }");
            case "missing value": return Sealed("{ \"StarsCount\": { \"type\": \"int\" } }");
            case "key twice":
                return Sealed("{ \"StarsCount\": { \"type\": \"int\", \"value\": 1 }, \"StarsCount\": { \"type\": \"int\", \"value\": 2 } }");
            // The doubled backslash puts the six characters of the escape into the file, so its
            // bytes are valid UTF-8. The half pair appears only once the JSON string is decoded.
            case "lone surrogate": return Sealed("{ \"s\": { \"type\": \"string\", \"value\": \"\\uD800\" } }");
            default: throw new ArgumentException(kind);
        }
    }

    // A body with a correct header and checksum, so only its content is wrong.
    internal static byte[] Sealed(string body)
    {
        // The checksum covers the UTF-8 bytes of the body alone, without the header line or the
        // newlines around the body, and is written in lower-case hex.
        var bytes = Encoding.UTF8.GetBytes(body);
        var checksum = Convert.ToHexStringLower(SHA256.HashData(bytes));
        return Encoding.UTF8.GetBytes($"zarvo-preferences 1\n{body}\nsha256 {checksum}\n");
    }

    private static byte[] Replace(byte[] file, string from, string to)
    {
        var text = Encoding.UTF8.GetString(file);
        // If the format changes and the text is no longer found, the test stops here instead of
        // going on with an undamaged file.
        Assert.Contains(from, text);
        return Encoding.UTF8.GetBytes(text.Replace(from, to));
    }
}
