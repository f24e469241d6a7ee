using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Authoring;

/// <summary>The ball collection's screen, dialogs and home-screen pieces as <see cref="CollectionBuilder"/> made them.</summary>
public sealed class CollectionScene
{
    public required CustomizeScreen Screen { get; init; }
    public required WatchVideoDialog WatchVideo { get; init; }
    public required FortuneBallDescriptionDialog FortuneDescription { get; init; }
    public required FortuneBallUnlockedDialog FortuneUnlocked { get; init; }
    public required BuyBallDialog Buy { get; init; }
    public required CustomizeButton Teaser { get; init; }
    public required SelectedBallWidget SelectedBall { get; init; }

    /// <summary>The scroll view around the ball grid.</summary>
    public required ScrollView Scroll { get; init; }

    public ScreenBehaviour[] Screens => [Screen];

    // The NEW BALL! card last, so a purchase's moment comes in front of the question it answers.
    public DialogBehaviour[] Dialogs => [WatchVideo, FortuneDescription, Buy, FortuneUnlocked];
}
