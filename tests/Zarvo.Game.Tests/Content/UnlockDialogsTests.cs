/*
 * Opens each unlock dialog, closes it by button or by Hide, and checks what reaches the nodes, the
 * profile and the save. The static Show, Hide and IsShown control a dialog, while the instances in
 * Collection give access to its buttons and labels. Video progress belongs to the content lock,
 * and a ball's node shows it only once the dialog has closed through the callback that node passed
 * in.
 */
using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Tests.Content;

/// <summary>
/// The three unlock dialogs in the collection scene. Videos come from the rewarded video manager, which in the
/// authoring mode grants every request at once; a failed video is handed to the dialog as the manager answers it.
/// </summary>
public sealed class UnlockDialogsTests : CollectionTestBase
{
    private WatchVideoDialog Watch => Collection.WatchVideo;

    private void WatchOneVideo()
    {
        // Must be set before the click, which is when the video is requested. The grant then
        // arrives within the click, so callers can check the progress straight afterwards.
        Application.IsEditor = true;
        Click(Watch.watchVideoButton!);
    }

    [Fact]
    public void Videos_fill_the_progress_and_the_last_one_closes_the_dialog_unlocks_and_selects_the_ball()
    {
        Build();
        OpenCollection();
        var flame = (VideoBallNode)Node("Flame");
        Click(flame);
        Assert.True(WatchVideoDialog.IsShown);
        Assert.Equal("0/2", Watch.progressText!.Text);
        // The dialog's indicator fills with videos watched, 0 then 0.5 for Flame's two, whereas
        // the one on the node starts full and shrinks.
        Assert.Equal(0f, Watch.progressIndicator!.FillAmount, 4);

        // A failed or refused video changes nothing.
        Watch.OnShow(false);
        Assert.Equal("0/2", Watch.progressText.Text);
        Assert.True(WatchVideoDialog.IsShown);

        WatchOneVideo();
        Assert.Equal("1/2", Watch.progressText.Text);
        Assert.Equal(0.5f, Watch.progressIndicator.FillAmount, 4);
        Assert.True(WatchVideoDialog.IsShown);
        // Progress is saved after each video, not only at the unlock, so a half-finished ball
        // keeps its count.
        Assert.Equal(1, Stored().GetInt("Flame.VideoCount"));

        WatchOneVideo();
        Assert.False(WatchVideoDialog.IsShown);
        Assert.False(Watch.GameObject.ActiveSelf);
        Assert.False(flame.Content!.IsLocked);
        Assert.Equal("Flame", PlayerProfile.SelectedBall);
        Assert.True(Shown(flame.selectedRoot));
        Assert.True(Shown(flame.unlockedRoot));
        var stored = Stored();
        Assert.Equal("Flame", stored.GetString("SelectedBall"));
        // Once the ball is unlocked its counter is removed from the save.
        Assert.False(stored.HasKey("Flame.VideoCount"));
    }

    [Fact]
    public void Closing_twice_runs_the_exit_callback_once_and_a_closed_node_shows_the_new_progress()
    {
        Build();
        OpenCollection();
        var frost = (VideoBallNode)Node("Frost");
        Click(frost);
        WatchOneVideo();
        // The node is refreshed only when the dialog closes.
        Assert.Equal(1f, frost.progressIndicator!.FillAmount, 4);

        var calls = 0;
        // Held here because closing clears the dialog's ContentLock, and the count is still needed
        // afterwards.
        var frostLock = Watch.ContentLock!;
        // Shows the open dialog again with the counter as its exit callback, so this closing is
        // counted here and not handled by the node.
        WatchVideoDialog.Show(frostLock, () => calls++);
        Click(Watch.exitButton!);
        // The exit button has already closed the dialog, so this second closing must not run the
        // callback again.
        WatchVideoDialog.Hide();
        Assert.Equal(1, calls);
        Assert.False(WatchVideoDialog.IsShown);
        Assert.Null(Watch.ContentLock);
        // An answer that arrives after closing counts nothing.
        Watch.OnShow(true);
        // The single video came from WatchOneVideo; had the late answer been counted, this would
        // be 2.
        Assert.Equal(1, frostLock.VideosWatched);

        // Closing through the node's own callback: the ball is still locked, so the node shows 1 of 3 watched.
        Click(frost);
        Click(Watch.exitButton!);
        Assert.Equal(2f / 3f, frost.progressIndicator.FillAmount, 4);
        Assert.Equal("Classic", PlayerProfile.SelectedBall);
    }

    public static TheoryData<string, bool> FortuneDialogButtons => new()
    {
        { "description", false },
        { "description", true },
        { "unlocked", false },
        { "unlocked", true },
    };

    [Theory]
    [MemberData(nameof(FortuneDialogButtons))]
    public void Both_buttons_of_a_fortune_dialog_close_it_and_call_back_once(string dialog, bool ok)
    {
        Build();
        var calls = 0;
        var icon = Core.Database.GetContentById<BallContent>("Gold")!.Icon;
        GameObject root;
        Button button;
        if (dialog == "description")
        {
            FortuneBallDescriptionDialog.Show(() => calls++);
            root = Collection.FortuneDescription.GameObject;
            button = ok ? Collection.FortuneDescription.okButton! : Collection.FortuneDescription.exitButton!;
        }
        else
        {
            FortuneBallUnlockedDialog.Show(icon, () => calls++);
            root = Collection.FortuneUnlocked.GameObject;
            button = ok ? Collection.FortuneUnlocked.okButton! : Collection.FortuneUnlocked.exitButton!;
            Assert.Same(icon, Collection.FortuneUnlocked.ballImage!.Sprite);
        }
        Frame();
        Assert.True(root.ActiveSelf);

        Click(button);
        // One of these calls meets the dialog the button has just closed, the other a dialog that
        // was not opened. Neither may raise the count above 1.
        FortuneBallDescriptionDialog.Hide();
        FortuneBallUnlockedDialog.Hide();

        Assert.Equal(1, calls);
        Assert.False(root.ActiveSelf);
    }
}
