/*
 * Runs one start-up per named kind of damage to the stored preferences. A normal launch first
 * leaves good data behind, then the first switch spoils the file and picks the log text to expect,
 * a second launch reads the result, and the second switch checks what is particular to that
 * damage. Both switches key on the same string, and a name the first one does not know falls to
 * its default branch, which overwrites the whole file. The checks between the launch and the
 * second switch hold for every case.
 */
using System.Text;
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Content;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Tests.Profile;

/// <summary>Start-up with stored data it did not write itself: the defaults apply and the log names what was ignored.</summary>
public sealed class DamagedPreferencesTests : LaunchTestBase
{
    [Theory]
    [InlineData("key chain not a text")]
    [InlineData("key chain with junk pieces")]
    [InlineData("stars not a number")]
    [InlineData("negative stars")]
    [InlineData("launch count not a number")]
    [InlineData("rate flag not a flag")]
    [InlineData("unknown selected ball")]
    [InlineData("random id not usable")]
    [InlineData("file edited by hand")]
    [InlineData("file not preferences at all")]
    public void Start_up_uses_the_defaults_and_logs_what_it_ignored(string damage)
    {
        // A normal earlier launch with some progress.
        Launch();
        // Setting the stars changes memory only; it is the ball selection on the next line that
        // saves the profile, so the file ends up with both. In the other order the 30 stars would
        // not reach the file.
        PlayerProfile.StarsCount = 30;
        PlayerProfile.SelectedBall = "Ocean";
        // Drops the lines of the normal launch, so the expected text can only come from what
        // happens after the damage.
        Log.Clear();

        // Has no initial value, so a branch that forgets to set it does not compile.
        string expectedLog;
        switch (damage)
        {
            case "key chain not a text":
                Seed(s => s.SetInt("KeyChain", 5));
                expectedLog = "\"KeyChain\" does not hold a text";
                break;
            case "key chain with junk pieces":
                // Split at the semicolons, the empty pieces are the two at the front and the one
                // between Classic and Ocean, which makes 3; the end after the last semicolon is
                // not counted. The second Classic is the 1 repeated id.
                Seed(s => s.SetString("KeyChain", ";;Classic;;Ocean;Classic;"));
                expectedLog = "3 empty piece(s) and 1 repeated id(s)";
                break;
            case "stars not a number":
                Seed(s => s.SetString("StarsCount", "lots"));
                expectedLog = "\"StarsCount\" does not hold a whole number";
                break;
            case "negative stars":
                Seed(s => s.SetInt("StarsCount", -3));
                expectedLog = "\"StarsCount\" holds the negative count -3";
                break;
            case "launch count not a number":
                Seed(s => s.SetBool("SessionIndex", true));
                expectedLog = "\"SessionIndex\" does not hold a whole number";
                break;
            case "rate flag not a flag":
                Seed(s => s.SetString("RateUsConsumed", "yes"));
                expectedLog = "\"RateUsConsumed\" does not hold a yes/no value";
                break;
            case "unknown selected ball":
                Seed(s => s.SetString("SelectedBall", "NoSuchBall"));
                expectedLog = "'NoSuchBall' is not in the catalogue";
                break;
            case "random id not usable":
                Seed(s => s.SetInt(AbTest.randomIdKey, -7));
                expectedLog = "\"RandomIdKey\" is not a usable id";
                break;
            case "file edited by hand":
                // Changes the number but leaves the stored checksum as it was. The replacement
                // finds its text only because the 30 stars were saved above.
                var text = File.ReadAllText(PrefsPath).Replace("\"value\":30", "\"value\":3000", StringComparison.Ordinal);
                File.WriteAllText(PrefsPath, text);
                expectedLog = "the checksum does not match";
                break;
            default:
                File.WriteAllText(PrefsPath, "StarsCount=1000\n", Encoding.UTF8);
                expectedLog = "is damaged";
                break;
        }

        var core = Launch();

        // An Info line does not count: ignored data has to be logged at another level.
        Assert.Contains(Log.Lines, l => l.Level != LogLevel.Info && l.Message.Contains(expectedLog, StringComparison.Ordinal));
        // The index is 2 where the stored count survived and 1 where it was lost, so only the
        // lower bound is common to the cases.
        Assert.True(PlayerProfile.SessionIndex >= 1);
        // 30 is what the normal launch saved and 0 is the default, so neither the edited 3000 nor
        // the 1000 of the foreign text can pass.
        Assert.InRange(PlayerProfile.StarsCount, 0, 30);
        Assert.NotNull(core.Database.GetContentById<BallContent>(PlayerProfile.SelectedBall));
        Assert.False(core.Catalogue.FirstBall.IsLocked);
        Assert.True(AbTest.A);
        switch (damage)
        {
            case "key chain not a text":
                // A later launch that lost its key chain still owns the first ball, and says so.
                Assert.Equal(["Classic"], core.KeyChain.UnlockedContent);
                Assert.Contains(Log.Warnings, w => w.Contains("unlocked again", StringComparison.Ordinal));
                // The repaired chain is already in the file after the launch, with a semicolon
                // closing each id.
                Assert.Equal("Classic;", Stored().GetString("KeyChain"));
                break;
            case "key chain with junk pieces":
                // Each id is kept once, in order of first appearance.
                Assert.Equal(["Classic", "Ocean"], core.KeyChain.UnlockedContent);
                break;
            case "stars not a number":
            case "negative stars":
                Assert.Equal(0, PlayerProfile.StarsCount);
                // One bad value does not spoil its neighbours: the stored launch count of 1 is
                // still read and counted on.
                Assert.Equal(2, PlayerProfile.SessionIndex);
                break;
            case "launch count not a number":
                // The unreadable count is taken as zero launches, and this launch makes it 1.
                Assert.Equal(1, PlayerProfile.SessionIndex);
                break;
            case "rate flag not a flag":
                Assert.False(PlayerProfile.RateUsConsumed);
                break;
            case "unknown selected ball":
                Assert.Equal("Classic", PlayerProfile.SelectedBall);
                break;
            case "random id not usable":
                // The fallback of -1 makes a missing id fail the check just as a negative one
                // does.
                Assert.True(PreferencesStore.Current.GetInt(AbTest.randomIdKey, -1) >= 0);
                break;
            default:
                // The store fell back to its previous good copy or to nothing; either way the game starts.
                Assert.NotEqual(3000, PlayerProfile.StarsCount);
                break;
        }
    }
}
