using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;
using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Content;

/// <summary>
/// The data core over a real preferences file, the authored screens and the ball collection with its dialogs, in
/// a 540 by 960 window driven by a <see cref="ManualInput"/>. Buttons are clicked in the middle of their screen
/// rectangle, as a person clicks them.
/// </summary>
public abstract class CollectionTestBase : LaunchTestBase
{
    protected const float Dt = 1f / 50f;

    protected ManualInput Device { get; } = new();

    protected ScreensScene Ui { get; private set; } = null!;

    protected CollectionScene Collection { get; private set; } = null!;

    protected void Build(int stars = 0)
    {
        Launch(groups: OnlyGroupB());
        Screen.Width = 540;
        Screen.Height = 960;
        Scene.InputBackend = Device;
        using (Scene.BeginLoad())
        {
            Ui = ScreensBuilder.Build();
            Collection = CollectionBuilder.Build(Ui, Standard);
            ScreensBuilder.CreateScreenManager(Ui, Collection.Screens, Collection.Dialogs);
        }
        PlayerProfile.StarsCount = stars;
        Frame();
    }

    protected void Frame() => Scene.Frame(Dt);

    protected void OpenCollection()
    {
        Click(Ui.Home.customizeButton!);
        Assert.Equal(nameof(CustomizeScreen), ScreenManager.GetActiveScreenName());
        // The grid takes its size in the frame after the nodes appear.
        Frame();
    }

    protected AbstractBallNode Node(string id) =>
        AbstractBallNode.ActiveNodes.Single(n => n.Content?.GetContentId() == id);

    protected static Vector2 Middle(Component c)
    {
        var r = c.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    protected void Click(Button button)
    {
        Assert.True(button.IsActiveAndEnabled, $"{button.Name} is not on screen");
        Device.Click(Middle(button));
        Frame();
    }

    protected void Click(AbstractBallNode node) => Click(node.button!);

    /// <summary>Buys a ball the stars cover as a player does: its card, BUY in the question, then past the NEW BALL! moment.</summary>
    protected void Buy(AbstractBallNode node)
    {
        Click(node);
        Assert.True(BuyBallDialog.IsShown, "a click on a ball the stars cover asks first");
        Click(BuyBallDialog.BuyButton!);
        Assert.False(BuyBallDialog.IsShown);
        Assert.True(FortuneBallUnlockedDialog.IsShown, "a bought ball comes with its NEW BALL! moment");
        Click(Collection.FortuneUnlocked.okButton!);
    }

    protected static bool Shown(GameObject? root) => root is not null && root.ActiveInHierarchy;
}
