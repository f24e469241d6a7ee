using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;

namespace Zarvo.Game.Effects;

/// <summary>
/// Pops "+" and the shot's points where the ball scored: on every score this object moves above the ball (and
/// towards the viewer along the depth axis), the pop animation starts and the label takes the text.
/// </summary>
public sealed class ScoreCountEffect : Behaviour
{
    /// <summary>Plays the pop on its trigger "Score".</summary>
    public Animator? animator;

    /// <summary>Shows "+" and the points.</summary>
    public Label? textContainer;

    /// <summary>World units above the ball.</summary>
    public float heightOffset = 1f;

    /// <summary>World units along the depth axis.</summary>
    public float zOffset = -2f;

#pragma warning disable IDE1006 // animator ids are named Hash_ + their parameter, across the game
    [NonSerialized] private int Hash_Score;
#pragma warning restore IDE1006

    public int ScoreTrigger => Hash_Score;

    protected override void Awake()
    {
        Hash_Score = Animator.StringToHash("Score");
        if (!animator.IsAlive()) Log.Error($"ScoreCountEffect on '{Name}' has no animator; the pop does not play");
        if (!textContainer.IsAlive()) Log.Error($"ScoreCountEffect on '{Name}' has no label; the points are not shown");
    }

    protected override void OnEnable() => ScoreCounter.OnScore += OnScore;

    protected override void OnDisable() => ScoreCounter.OnScore -= OnScore;

    private void OnScore(ZarvoBall ball, int scoreForBall)
    {
        Transform.Position = ball.Transform.Position + new Vector3(0f, heightOffset, 0f) + new Vector3(0f, 0f, zOffset);
        if (animator.IsAlive()) animator.SetTrigger(Hash_Score);
        if (textContainer.IsAlive()) textContainer.Text = FastIntToString.WithPlus(scoreForBall);
    }
}
