/*
 * Tests the list of unlocked ids, which is kept as one text under the KeyChain key with a
 * semicolon after each id. Each test seeds that text, starts a run with a lone key chain, and
 * compares the ids in memory with what the preferences file holds. The last test removes the chain
 * to show how locks behave without one.
 */
using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Content;

public sealed class ContentKeyChainTests : LaunchTestBase
{
    /// <summary>
    /// Seeding comes before the run begins so that the new chain finds the text. Null leaves the
    /// file as it is, which lets a second call in the same test read back what an earlier chain
    /// saved.
    /// </summary>
    private ContentKeyChain StartKeyChain(string? stored)
    {
        if (stored is not null) Seed(s => s.SetString("KeyChain", stored));
        BeginRun();
        return new GameObject("ContentKeyChain").AddComponent<ContentKeyChain>();
    }

    [Theory]
    [InlineData(null, new string[0])]
    [InlineData("", new string[0])]
    [InlineData("Classic;", new[] { "Classic" })]
    [InlineData("Classic;Ocean;", new[] { "Classic", "Ocean" })]
    [InlineData("Classic;;Ocean;", new[] { "Classic", "Ocean" })]
    [InlineData("Classic;Ocean;Classic;", new[] { "Classic", "Ocean" })]
    [InlineData("Classic;Ocean", new[] { "Classic", "Ocean" })]
    [InlineData(";;;", new string[0])]
    [InlineData(" Classic;", new[] { " Classic" })]
    public void The_stored_text_is_read_leniently(string? stored, string[] expected)
    {
        var chain = StartKeyChain(stored);

        Assert.Equal(expected, chain.UnlockedContent);
        foreach (var id in expected) Assert.False(chain.IsContentLocked(id));
        Assert.True(chain.IsContentLocked("Lime"));
        Assert.Same(chain, ContentKeyChain.instance);
    }

    [Fact]
    public void A_new_id_is_stored_at_once_after_the_others_and_a_known_one_writes_nothing()
    {
        var chain = StartKeyChain("Classic;Ocean");
        // An unsaved value shows whether the store was saved.
        PreferencesStore.Current.SetInt("Probe", 1);

        // Probe exists only in memory at this point. It stays out of the file after a known id and
        // reaches it with Lime, because saving writes the whole store.
        chain.UnlockContent("Ocean");
        Assert.False(Stored().HasKey("Probe"));

        chain.UnlockContent("Lime");
        // The seed had no final semicolon, so the text is written anew from the list and not just
        // extended; plain appending would give "OceanLime;".
        Assert.Equal("Classic;Ocean;Lime;", Stored().GetString("KeyChain"));
        Assert.True(Stored().HasKey("Probe"));

        Assert.Equal(["Classic", "Ocean", "Lime"], StartKeyChain(null).UnlockedContent);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Lime;Gold")]
    public void An_id_that_cannot_be_stored_is_refused_with_an_error(string id)
    {
        var chain = StartKeyChain("Classic;");

        chain.UnlockContent(id);

        Assert.Equal(["Classic"], chain.UnlockedContent);
        Assert.Equal("Classic;", Stored().GetString("KeyChain"));
        Assert.Contains(Log.Errors, e => e.Contains("cannot be kept in the key chain", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_key_chain_everything_is_locked_and_unlocking_is_reported()
    {
        var chain = StartKeyChain("Classic;");
        // Immediate destruction clears the static instance at once, so the checks below need no
        // frame in between.
        EngineObject.DestroyImmediate(chain.GameObject);
        var ball = Standard.FirstBall;

        Assert.Null(ContentKeyChain.instance);
        Assert.True(ball.IsLocked);
        Assert.True(ball.contentLock!.IsLocked);
        // The first ball costs 0 stars, so the balance cannot stop this call. It returns true, and
        // the missing chain shows only in the error log.
        Assert.True(((StarsContentLock)ball.contentLock).TryUnlock());
        Assert.Contains(Log.Errors, e => e.Contains("there is no key chain", StringComparison.Ordinal));
    }
}
