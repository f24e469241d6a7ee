using System.Collections;
using Zarvo.Engine;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Content;

/// <summary>
/// Shows the ball that is selected when it activates, waiting frame by frame for the content database if it is
/// not there yet. It does not follow later selections while it stays active.
/// </summary>
public sealed class SelectedBallWidget : Behaviour
{
    public Image? image;

    protected override void OnEnable()
    {
        StopAllCoroutines();
        StartCoroutine(ShowSelectedBall());
    }

    private IEnumerator ShowSelectedBall()
    {
        while (ContentDatabase.instance is null) yield return null;
        var ball = ContentDatabase.instance.GetContentById<BallContent>(PlayerProfile.SelectedBall);
        // A ball that is not in the catalogue leaves the picture as it was.
        if (ball is not null && image.IsAlive()) image.Sprite = ball.Icon;
    }
}
