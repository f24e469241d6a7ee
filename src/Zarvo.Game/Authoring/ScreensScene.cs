using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using Zarvo.Game.UI;

namespace Zarvo.Game.Authoring;

/// <summary>The screens, dialogs, HUD and collectibles as <see cref="ScreensBuilder"/> made them.</summary>
public sealed class ScreensScene
{
    public required Canvas ScreensCanvas { get; init; }
    public required Canvas DialogCanvas { get; init; }
    public EventSystem? EventSystem { get; init; }

    public required HomeScreen Home { get; init; }
    public required GameplayScreen Gameplay { get; init; }
    public required ResultScreen Result { get; init; }
    public required GameplayPauseDialog Pause { get; init; }
    public required ContinueDialog Continue { get; init; }
    public required QuitDialog Quit { get; init; }

    public required ScoreWidget Score { get; init; }
    public required BestScoreWidget Best { get; init; }
    public required ComboIndicatorWidget Combo { get; init; }
    public required ShotTimerWidget ShotTimerBar { get; init; }
    public required StarCountWidget Stars { get; init; }
    public required GameplayHintWidget Hint { get; init; }

    /// <summary>Empty places on the home screen for the selected ball, the ball teaser and the free-gift widget.</summary>
    public required RectTransform SelectedBallSlot { get; init; }
    public required RectTransform TeaserSlot { get; init; }
    public required RectTransform FreeGiftSlot { get; init; }

    public required ParticleSystem NewBestVfx { get; init; }
    public required CollectiblesSpawnManager Spawner { get; init; }
    public required CollectibleStar StarTemplate { get; init; }

    /// <summary>Every screen, for the screen manager; the start screen is the home screen.</summary>
    public ScreenBehaviour[] Screens => [Home, Gameplay, Result];

    public DialogBehaviour[] Dialogs => [Continue, Pause, Quit];
}
