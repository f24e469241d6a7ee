namespace Zarvo.Desktop.Tests.Faults;

/// <summary>
/// A data folder after two launches: one played match or two (stars and a best score saved), then a short second
/// launch, so prefs.txt and its backup prefs.txt.bak both hold the progress. Tests copy it and spoil the copy.
/// </summary>
public sealed class PlayedProfile : IDisposable
{
    private readonly TempFolder _folder = new();

    public PlayedProfile()
    {
        var played = GameRun.Play(_folder.Path, 9000);
        played.AssertOk();
        var second = GameRun.Start(_folder.Path, "--headless", "--frames", "30", "--time-server", LoopbackServer.RefusingUrl());
        second.AssertOk();
        Main = StoredProfile.Read(_folder["prefs.txt"]);
        Backup = StoredProfile.Read(_folder["prefs.txt.bak"]);
        // Without progress there would be nothing to lose.
        Assert.True(Backup.Stars > 0 && Backup.BestScore > 0, $"the played run saved no progress: {Backup}");
    }

    public string Path => _folder.Path;

    public StoredProfile Main { get; }

    public StoredProfile Backup { get; }

    /// <summary>A fresh copy of the played data folder.</summary>
    public TempFolder Copy()
    {
        var copy = new TempFolder();
        DataFiles.Copy(_folder.Path, copy.Path);
        return copy;
    }

    public void Dispose() => _folder.Dispose();
}

[CollectionDefinition(Name)]
public sealed class PlayedProfileCollection : ICollectionFixture<PlayedProfile>
{
    public const string Name = "Played profile";
}
