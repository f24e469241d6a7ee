/*
 * Checks the everyday contract of PreferencesStore: typed reads and writes, defaults, deletion,
 * saving and the rejection of bad input. Tests about persistence write through one store, save,
 * and open a second store on the same path, so what they read has come from disk; the others use
 * an in-memory store. The Set and Get helpers choose the typed call from the boxed value's runtime
 * type, which lets one test body cover the supported types. PreferencesStore.Current is shared by
 * the whole process, so the test that replaces it must put it back.
 */
namespace Zarvo.Engine.Tests;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string PrefsPath => _folder.File("prefs.txt");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The boxed type of each value decides which setter and getter run, so the suffixes and casts
    /// matter. Several keys are edge cases themselves: the empty key, quotes, a newline and text
    /// beyond ASCII. JSON has no number for NaN or infinity, so those rows check that the file
    /// format still carries them.
    /// </summary>
    public static TheoryData<string, object> EdgeValues => new()
    {
        { "int.Max", int.MaxValue },
        { "int.Min", int.MinValue },
        { "long.Max", long.MaxValue },
        { "long.Min", long.MinValue },
        { "bool", true },
        { "", "the empty key" },
        { "float 0.1", 0.1f },
        { "float -0", -0f },
        { "float subnormal", float.Epsilon },
        { "float max", float.MaxValue },
        { "float -inf", float.NegativeInfinity },
        { "float NaN", float.NaN },
        { "float NaN with payload", BitConverter.UInt32BitsToSingle(0x7FC00001) },
        { "empty string", "" },
        { "quotes \" and \\ and\nnewline", "value \"quoted\" \\ back\r\n\t\0 and more" },
        { "Grüße 日本 😀 \u2028", "ünïcödé 😀 \u2028 \u200B \uFEFF" },
    };

    [Theory]
    [MemberData(nameof(EdgeValues))]
    public void Every_type_reads_back_exactly_in_memory_and_after_reopening(string key, object value)
    {
        var store = PreferencesStore.Open(PrefsPath);
        Set(store, key, value);
        // Reading before the save separates the two possible faults: a failure here lies in the
        // store itself, a failure after reopening lies in writing or reading the file.
        AssertExact(value, Get(store, key, value));

        store.Save();
        var reopened = PreferencesStore.Open(PrefsPath);

        AssertExact(value, Get(reopened, key, value));
        Assert.True(reopened.HasKey(key));
    }

    /// <summary>
    /// The first column is compared in the test to decide which getter should find the value; the
    /// others must return their defaults.
    /// </summary>
    public static TheoryData<string, object> StoredKinds => new()
    {
        { "int", 5 },
        { "long", 5L },
        { "bool", true },
        { "float", 5f },
        { "string", "5" },
    };

    [Theory]
    [MemberData(nameof(StoredKinds))]
    public void Reading_with_another_type_gives_the_default(string kind, object value)
    {
        var store = PreferencesStore.CreateInMemory();
        // With kind "int" the store holds 5, so GetInt gives 5 while GetLong gives its default of
        // -7, although 5 would fit in a long.
        Set(store, "k", value);

        // No conversion between types, even where the value would fit.
        Assert.Equal(kind == "int" ? 5 : -7, store.GetInt("k", -7));
        Assert.Equal(kind == "long" ? 5L : -7L, store.GetLong("k", -7L));
        // The stored bool is true and the default is false, so true comes back only when the
        // stored type matches.
        Assert.Equal(kind == "bool", store.GetBool("k", false));
        Assert.Equal(kind == "float" ? 5f : -7f, store.GetFloat("k", -7f));
        Assert.Equal(kind == "string" ? "5" : "fallback", store.GetString("k", "fallback"));
    }

    [Fact]
    public void Absent_keys_give_the_defaults()
    {
        var store = PreferencesStore.CreateInMemory();

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0L, store.GetLong("missing"));
        Assert.False(store.GetBool("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        // An absent string reads as "" and not null. The recovery tests rely on this to recognise
        // a store that loaded nothing.
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(42, store.GetInt("missing", 42));
        Assert.False(store.HasKey("missing"));
    }

    [Fact]
    public void A_write_replaces_the_value_and_its_type()
    {
        var store = PreferencesStore.CreateInMemory();
        store.SetInt("k", 1);
        store.SetString("k", "one");

        Assert.Equal("one", store.GetString("k"));
        // A key has one slot and not one for each type, so the int is gone once the string is
        // written, and GetInt falls back to its default.
        Assert.Equal(-1, store.GetInt("k", -1));
    }

    [Fact]
    public void Deleting_keys_survives_saving()
    {
        var store = PreferencesStore.Open(PrefsPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Save();

        store.DeleteKey("a");
        // Deleting a key that does not exist is allowed and leaves the others alone.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("a"));
        Assert.Equal(-1, store.GetInt("a", -1));
        Assert.True(store.HasKey("b"));
        store.Save();

        var reopened = PreferencesStore.Open(PrefsPath);
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));

        // This store got its keys from the file, so DeleteAll has to cover loaded keys as well as
        // those set in this session.
        reopened.DeleteAll();
        Assert.False(reopened.HasKey("b"));
        reopened.Save();
        // The save leaves a complete file without entries. The backup still holds "b" and "c" from
        // the save before, but it must not be used, because an empty main file is not a damaged
        // one.
        Assert.False(PreferencesStore.Open(PrefsPath).HasKey("c"));
    }

    [Fact]
    public void Writes_stay_in_memory_until_save()
    {
        var store = PreferencesStore.Open(PrefsPath);
        store.SetInt("saved", 1);
        store.Save();
        store.SetInt("pending", 2);

        // A second store on the same path sees only what is on disk, so it shows that "pending"
        // has not been written yet.
        var before = PreferencesStore.Open(PrefsPath);
        Assert.True(before.HasKey("saved"));
        Assert.False(before.HasKey("pending"));

        store.Save();
        Assert.Equal(2, PreferencesStore.Open(PrefsPath).GetInt("pending"));
    }

    [Fact]
    public void Saving_with_nothing_changed_keeps_the_file_loadable()
    {
        var store = PreferencesStore.Open(PrefsPath);
        // The value is far above int.MaxValue, so it also shows that a long is not narrowed on its
        // way through the file.
        store.SetLong("NextGiftTimeStamp", 638_000_000_000_000_000L);
        store.Save();
        store.Save();

        var reopened = PreferencesStore.Open(PrefsPath);
        // Setting a value equal to the loaded one is a second way to save without a real change.
        // Whether or not the file is rewritten, it must stay readable.
        reopened.SetLong("NextGiftTimeStamp", 638_000_000_000_000_000L);
        reopened.Save();

        Assert.Equal(638_000_000_000_000_000L, PreferencesStore.Open(PrefsPath).GetLong("NextGiftTimeStamp"));
    }

    [Fact]
    public void Save_keeps_the_previous_file_as_backup_and_leaves_no_temporary()
    {
        var store = PreferencesStore.Open(PrefsPath);
        store.SetInt("StarsCount", 10);
        store.Save();
        store.SetInt("StarsCount", 20);
        store.Save();

        Assert.Equal(20, PreferencesStore.Open(PrefsPath).GetInt("StarsCount"));
        // The first save writes 10; the second turns that file into the backup and writes 20.
        // Opening the ".bak" path directly works because a backup has the same format as the main
        // file.
        Assert.Equal(10, PreferencesStore.Open(PrefsPath + ".bak").GetInt("StarsCount"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void The_file_is_plain_text_a_person_can_read()
    {
        var store = PreferencesStore.Open(PrefsPath);
        store.SetInt("BestScore", 12);
        store.SetString("SelectedBall", "ball.fire");
        store.Save();

        // ReadAllLines yields no extra empty line for a final newline, so the last element is the
        // checksum line. The header is matched without its version number, so a new version alone
        // does not break this test.
        var lines = File.ReadAllLines(PrefsPath);
        Assert.StartsWith("zarvo-preferences ", lines[0]);
        Assert.Contains(lines, l => l.Contains("\"BestScore\"") && l.Contains("12"));
        Assert.Contains(lines, l => l.Contains("\"ball.fire\""));
        Assert.Matches("^sha256 [0-9a-f]{64}$", lines[^1]);
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_errors()
    {
        using var log = new CapturingLogSink();
        // Neither the folder nor the file exists. Open must treat that as a fresh start, which is
        // why no error may mention this location.
        var path = Path.Combine(_folder.Path, "not yet", "prefs.txt");

        var store = PreferencesStore.Open(path);

        Assert.Equal(Path.GetFullPath(path), store.FilePath);
        Assert.False(store.HasKey("StarsCount"));
        Assert.DoesNotContain(log.Errors, e => e.Contains(_folder.Path));
        // The data folder is made on first use, so the first save of a new player works.
        store.SetInt("SessionIndex", 1);
        store.Save();
        Assert.Equal(1, PreferencesStore.Open(path).GetInt("SessionIndex"));
    }

    [Fact]
    public void An_in_memory_store_keeps_values_and_writes_nothing()
    {
        var store = PreferencesStore.CreateInMemory();
        store.SetInt("k", 3);
        store.Save();

        // A null FilePath marks a store without a file. Save may still be called on it, so callers
        // need no special case.
        Assert.Null(store.FilePath);
        Assert.Equal(3, store.GetInt("k"));
    }

    [Fact]
    public void Current_can_be_replaced_but_not_with_null()
    {
        // Current is static, so a store left in it would outlive this test and its temporary
        // folder; the finally block restores the old one even when an assertion fails.
        var original = PreferencesStore.Current;
        try
        {
            var store = PreferencesStore.Open(PrefsPath);
            PreferencesStore.Current = store;
            Assert.Same(store, PreferencesStore.Current);
            Assert.Throws<ArgumentNullException>(() => PreferencesStore.Current = null!);
            // The rejected null must not have taken effect: the store assigned before is still the
            // current one.
            Assert.Same(store, PreferencesStore.Current);
        }
        finally
        {
            PreferencesStore.Current = original;
        }
    }

    /// <summary>
    /// The name in the first column is there to identify the row when an assertion fails. A new
    /// method that takes a key needs its own row here.
    /// </summary>
    public static TheoryData<string, Action<PreferencesStore>> NullKeyCalls => new()
    {
        { "GetInt", s => s.GetInt(null!) },
        { "GetLong", s => s.GetLong(null!) },
        { "GetBool", s => s.GetBool(null!) },
        { "GetFloat", s => s.GetFloat(null!) },
        { "GetString", s => s.GetString(null!) },
        { "SetInt", s => s.SetInt(null!, 1) },
        { "SetLong", s => s.SetLong(null!, 1) },
        { "SetBool", s => s.SetBool(null!, true) },
        { "SetFloat", s => s.SetFloat(null!, 1f) },
        { "SetString", s => s.SetString(null!, "x") },
        { "HasKey", s => s.HasKey(null!) },
        { "DeleteKey", s => s.DeleteKey(null!) },
    };

    [Theory]
    [MemberData(nameof(NullKeyCalls))]
    public void A_null_key_is_rejected(string call, Action<PreferencesStore> action)
    {
        var store = PreferencesStore.CreateInMemory();
        store.SetInt("kept", 1);

        var error = Assert.Throws<ArgumentNullException>(() => action(store));

        Assert.Equal("key", error.ParamName);
        // The refused call must leave the other entries alone.
        Assert.True(store.HasKey("kept"), call);
    }

    [Fact]
    public void A_null_string_is_stored_as_empty()
    {
        var store = PreferencesStore.Open(PrefsPath);
        store.SetString("KeyChain", null);
        store.Save();

        var reopened = PreferencesStore.Open(PrefsPath);
        Assert.True(reopened.HasKey("KeyChain"));
        // The fallback differs from "", so getting "" back proves that the key was stored with an
        // empty value and did not go missing.
        Assert.Equal("", reopened.GetString("KeyChain", "default"));
    }

    // The broken text is built here: a lone surrogate would not survive being passed as test data.
    [Theory]
    [InlineData("key", 0xD800)]
    [InlineData("value", 0xDC00)]
    [InlineData("value ending in a high half", 0xD83D)]
    public void Text_that_is_not_valid_unicode_is_rejected_and_the_rest_still_saves(string where, int codeUnit)
    {
        // The rows give "bad" + U+D800 + "text" as key, "bad" + U+DC00 + "text" as value, and a
        // value whose last character is U+D83D. In the last one the text ends where the second
        // half should follow, which a check that looks one character ahead has to handle.
        var broken = where.EndsWith("half") ? "ends with " + (char)codeUnit : "bad" + (char)codeUnit + "text";
        var key = where == "key" ? broken : "key";
        var value = where == "key" ? "value" : broken;
        var store = PreferencesStore.Open(PrefsPath);
        store.SetInt("kept", 1);

        // The refusal comes from SetString and not from Save, so the caller who passed the text
        // learns of it and the save of the other keys is not held up.
        Assert.Throws<ArgumentException>(() => store.SetString(key, value));
        store.Save();

        var reopened = PreferencesStore.Open(PrefsPath);
        Assert.Equal(1, reopened.GetInt("kept"));
        Assert.False(reopened.HasKey(key));
    }

    /// <summary>
    /// Picks the setter by runtime type. A type without a case throws, so a new kind of test value
    /// cannot pass without being stored.
    /// </summary>
    private static void Set(PreferencesStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case long l: store.SetLong(key, l); break;
            case bool b: store.SetBool(key, b); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
            default: throw new ArgumentException($"no setter for {value.GetType()}");
        }
    }

    /// <summary>
    /// The parameter like selects the getter, and each fallback differs from the values under test:
    /// -1, the opposite bool or "&lt;absent&gt;". A lost value therefore cannot pass for a stored
    /// one.
    /// </summary>
    private static object Get(PreferencesStore store, string key, object like) => like switch
    {
        int => store.GetInt(key, -1),
        long => store.GetLong(key, -1),
        bool b => store.GetBool(key, !b),
        float => store.GetFloat(key, -1f),
        _ => store.GetString(key, "<absent>"),
    };

    // Floats compare by their bits, so -0 differs from 0 and a NaN keeps its payload.
    private static void AssertExact(object expected, object actual)
    {
        if (expected is float f)
            Assert.Equal(BitConverter.SingleToUInt32Bits(f), BitConverter.SingleToUInt32Bits((float)actual));
        else
            Assert.Equal(expected, actual);
    }
}
