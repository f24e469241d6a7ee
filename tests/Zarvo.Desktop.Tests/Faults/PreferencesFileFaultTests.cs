namespace Zarvo.Desktop.Tests.Faults;

/// <summary>
/// The preferences file spoilt between two launches: the game keeps what it cannot read for a person to look at,
/// says so in its log, carries on from the newest good copy left and saves again.
/// </summary>
[Collection(PlayedProfileCollection.Name)]
public sealed class PreferencesFileFaultTests(PlayedProfile played)
{
    public enum Damage
    {
        None,
        Deleted,
        Truncated,
        RandomBytes,
        Empty,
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

    [Theory]
    [InlineData(Damage.Deleted, Damage.None)]
    [InlineData(Damage.Truncated, Damage.None)]
    [InlineData(Damage.RandomBytes, Damage.None)]
    [InlineData(Damage.Empty, Damage.None)]
    [InlineData(Damage.Deleted, Damage.Deleted)]
    [InlineData(Damage.RandomBytes, Damage.Truncated)]
    public void A_spoilt_file_is_kept_aside_and_play_goes_on_from_the_newest_good_copy(Damage main, Damage backup)
    {
        using var data = played.Copy();
        var mainBytes = Spoil(data["prefs.txt"], main);
        var backupBytes = Spoil(data["prefs.txt.bak"], backup);

        // A short launch without the bot: the profile it shows is the one it loaded.
        var run = GameRun.Start(data.Path, "--headless", "--frames", "60", "--summary", "--time-server", LoopbackServer.RefusingUrl());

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
