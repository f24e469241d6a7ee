namespace Zarvo.Desktop.Tests.Faults;

/// <summary>
/// One short launch per way of spoiling the played profile's files, all started side by side; the rows of the test
/// below read their launch's result.
/// </summary>
public sealed class SpoiltProfileRuns : IDisposable
{
    public static readonly (Damage Main, Damage Backup)[] Cases =
    [
        (Damage.Deleted, Damage.None),
        (Damage.Truncated, Damage.None),
        (Damage.RandomBytes, Damage.None),
        (Damage.Empty, Damage.None),
        (Damage.Deleted, Damage.Deleted),
        (Damage.RandomBytes, Damage.Truncated),
    ];

    private readonly Dictionary<(Damage, Damage), Task<Spoilt>> _runs;

    public SpoiltProfileRuns(PlayedProfile played)
    {
        _runs = Cases.ToDictionary(c => c, c => Task.Run(() => Launch(played, c.Main, c.Backup)));
    }

    public sealed record Spoilt(TempFolder Data, byte[]? Main, byte[]? Backup, GameRun Run);

    public Spoilt Get(Damage main, Damage backup) => _runs[(main, backup)].GetAwaiter().GetResult();

    public void Dispose()
    {
        foreach (var run in _runs.Values) run.GetAwaiter().GetResult().Data.Dispose();
    }

    private static Spoilt Launch(PlayedProfile played, Damage main, Damage backup)
    {
        var data = played.Copy();
        var mainBytes = Spoil(data["prefs.txt"], main);
        var backupBytes = Spoil(data["prefs.txt.bak"], backup);
        // A short launch without the bot: the profile it shows is the one it loaded.
        var run = GameRun.Start(data.Path, "--headless", "--frames", "60", "--summary", "--time-server", LoopbackServer.RefusingUrl());
        return new Spoilt(data, mainBytes, backupBytes, run);
    }

    private static byte[]? Spoil(string file, Damage damage)
    {
        var bytes = File.ReadAllBytes(file);
        byte[] spoilt;
        switch (damage)
        {
            case Damage.None:
                return null;
            case Damage.Deleted:
                File.Delete(file);
                return null;
            case Damage.Truncated:
                spoilt = bytes[..(bytes.Length / 2)];
                break;
            case Damage.RandomBytes:
                spoilt = new byte[bytes.Length];
                new Random(5).NextBytes(spoilt);
                break;
            default:
                spoilt = [];
                break;
        }
        File.WriteAllBytes(file, spoilt);
        return spoilt;
    }
}

public enum Damage
{
    None,
    Deleted,
    Truncated,
    RandomBytes,
    Empty,
}

/// <summary>
/// The preferences file spoilt between two launches: the game keeps what it cannot read for a person to look at,
/// says so in its log, carries on from the newest good copy left and saves again.
/// </summary>
[Collection(PlayedProfileCollection.Name)]
public sealed class PreferencesFileFaultTests(PlayedProfile played, SpoiltProfileRuns runs) : IClassFixture<SpoiltProfileRuns>
{
    public static TheoryData<Damage, Damage> Cases()
    {
        var data = new TheoryData<Damage, Damage>();
        foreach (var (main, backup) in SpoiltProfileRuns.Cases) data.Add(main, backup);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_spoilt_file_is_kept_aside_and_play_goes_on_from_the_newest_good_copy(Damage main, Damage backup)
    {
        var (data, mainBytes, backupBytes, run) = runs.Get(main, backup);

        run.AssertOk();
        var fromBackup = backup == Damage.None;
        var expected = fromBackup ? played.Backup : new StoredProfile(0, 0, "Classic;", 0, null, 0);
        Assert.Equal(expected.Stars, run.Figure("stars"));
        Assert.Equal(expected.BestScore, run.Figure("bestScore"));
        Assert.Equal(expected.SessionIndex + 1, run.Figure("sessionIndex"));
        Assert.Contains(fromBackup ? "recovered from the backup copy" : "starting with empty preferences", run.Log);

        // What could not be read is still there, byte for byte, under a name that says why.
        AssertKeptAside(data, "prefs.txt", mainBytes, run);
        AssertKeptAside(data, "prefs.txt.bak", backupBytes, run);

        // The launch saved again, and the file it wrote reads back whole.
        var saved = StoredProfile.Read(data["prefs.txt"]);
        Assert.Equal(expected.Progress, saved.Progress);
        Assert.Equal(expected.SessionIndex + 1, saved.SessionIndex);
        Assert.False(File.Exists(data["prefs.txt.tmp"]));
    }

    private static void AssertKeptAside(TempFolder data, string name, byte[]? spoilt, GameRun run)
    {
        var aside = Directory.GetFiles(data.Path, name + ".damaged-*");
        if (spoilt is null)
        {
            Assert.Empty(aside);
            return;
        }
        var kept = Assert.Single(aside);
        Assert.Equal(spoilt, File.ReadAllBytes(kept));
        Assert.Contains($"{data[name]} is damaged", run.Log);
        Assert.Contains($"kept aside as {kept}", run.Log);
        Assert.Contains("[error]", run.Result.Error);
    }
}
