/*
 * Covers how the content database turns catalogue templates into live items and finds them again
 * by id or by lock type. Most tests launch the whole data core, while the id lookup test builds a
 * small scene with only a key chain and a database. Templates and live items share their locked
 * state through the key chain, so unlocking an id there is seen from both sides.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Content;
using Zarvo.Game.Effects;
using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Content;

public sealed class ContentDatabaseTests : LaunchTestBase
{
    /// <summary>
    /// A second kind of unlockable item, needed to show that a lookup by id also checks the type
    /// asked for.
    /// </summary>
    private sealed class BadgeContent : UnlockableContent;

    private static Sprite Icon(string name) =>
        new(new Texture2D(1, 1), new System.Drawing.RectangleF(0, 0, 1, 1), new Vector2(0.5f, 0.5f)) { Name = name };

    [Fact]
    public void Templates_and_live_items_lead_to_the_same_live_objects_and_agree_on_locking()
    {
        var core = Launch();
        // Index 1 has to be Ocean, the same ball that the next line fetches by id; reordering the
        // catalogue breaks this pair.
        var template = core.Catalogue.Balls[1];
        var live = core.Database.GetContentById<BallContent>("Ocean")!;

        Assert.NotSame(template, live);
        Assert.Same(core.Database.Transform, live.Transform.Parent);
        Assert.Same(live, template.Instance);
        Assert.Same(live, live.Instance);
        Assert.Same(live.contentLock, template.Lock);
        Assert.Same(live.contentLock, live.Lock);
        // The template's lock is a separate object from the live one, yet its Instance leads to
        // the live lock, just as the template's Instance leads to the live ball.
        Assert.Same(live.contentLock, template.contentLock!.Instance);
        Assert.Same(live, live.contentLock!.content);
        Assert.Same(template.Icon, live.Icon);

        Assert.True(template.IsLocked && live.IsLocked);
        core.KeyChain.UnlockContent("Ocean");
        Assert.False(template.IsLocked || live.IsLocked || live.contentLock.IsLocked);
    }

    [Fact]
    public void Lookups_by_lock_type_keep_catalogue_order_and_ignore_locking()
    {
        var core = Launch();
        // Lime is unlocked first and must still be listed in its usual place below, which shows
        // that the lookup goes by kind of lock and not by state.
        core.KeyChain.UnlockContent("Lime");

        string[] Ids<T>() where T : ContentLock => core.Database.GetAllContentByLockType<T>().Select(c => c.GetContentId()).ToArray();

        Assert.Equal(["Classic", "Ocean", "Lime", "Beach", "Tennis", "Checker", "Candy", "Galaxy"], Ids<StarsContentLock>());
        Assert.Equal(["Flame", "Frost"], Ids<VideoContentLock>());
        Assert.Equal(["Gold", "Rainbow", "Thunder"], Ids<FortuneWheelContentLock>());
        // Asking for the base type matches stars, video and wheel locks alike, so the answer is
        // the whole catalogue in order.
        Assert.Equal(core.Catalogue.Balls.Select(b => b.GetContentId()), Ids<ContentLock>());
    }

    [Theory]
    [InlineData("")]
    [InlineData("NoSuchBall")]
    [InlineData("Badge")]
    public void Get_content_by_id_answers_null_for_an_unknown_id_or_another_kind_of_item(string id)
    {
        // Badge is a known id, but asking for it as a BallContent must give null; asking for it as
        // an UnlockableContent at the end finds it.
        var badge = GameObject.CreateTemplate("Badge").AddComponent<BadgeContent>();
        badge.GameObject.AddComponent<StarsContentLock>().OnValidate();
        badge.OnValidate();
        var ball = BallCatalogue.StarsBall(Icon("Plain"), 0, new BallVfxSet());
        var scene = BeginRun();
        ContentDatabase database;
        using (scene.BeginLoad())
        {
            new GameObject("ContentKeyChain").AddComponent<ContentKeyChain>();
            database = new GameObject("ContentDatabase").AddComponent<ContentDatabase>();
            // The list is assigned inside the load scope, so it is in place before loading ends.
            database.content = [ball, badge];
        }

        Assert.Null(database.GetContentById<BallContent>(id));
        Assert.NotNull(database.GetContentById<BallContent>("Plain"));
        Assert.IsType<BadgeContent>(database.GetContentById<UnlockableContent>("Badge"));
    }

    [Fact]
    public void A_catalogue_with_an_item_without_lock_or_a_repeated_id_starts_and_says_so()
    {
        var vfx = new BallVfxSet();
        var plain = BallCatalogue.StarsBall(Icon("Plain"), 0, vfx);
        // The twin has the same id but a video lock, so the type of lock found under Plain tells
        // which of the two was kept: the first.
        var twin = BallCatalogue.VideoBall(Icon("Plain"), 2, vfx);
        var bare = GameObject.CreateTemplate("Bare").AddComponent<BallContent>();
        bare.OnValidate();

        var core = Launch(new BallCatalogue([plain, twin, bare], plain));

        Assert.Contains("Content lock is absent!!!", Log.Errors);
        Assert.Contains(Log.Errors, e => e.Contains("'Plain' appears more than once", StringComparison.Ordinal));
        Assert.IsType<StarsContentLock>(core.Database.GetContentById<BallContent>("Plain")!.contentLock);
        // Three templates went in and two live items came out, as the repeated id gets no live
        // copy.
        Assert.Equal(2, core.Database.Transform.Children.Count);
        var liveBare = core.Database.GetContentById<BallContent>("Bare")!;
        // An item without a lock still follows the key chain: locked until its id is added, open
        // afterwards. Lookups by lock type leave it out, even for the base type.
        Assert.True(liveBare.IsLocked);
        core.KeyChain.UnlockContent("Bare");
        Assert.False(liveBare.IsLocked);
        Assert.DoesNotContain(liveBare, core.Database.GetAllContentByLockType<ContentLock>());
    }
}
