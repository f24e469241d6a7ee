using Zarvo.Engine;

namespace Zarvo.Game.Match;

/// <summary>
/// Added to the ball at its creation; records whether the current shot touched a board or a ring. The ball clears
/// both marks at every jump, so a score reads the contacts since the last tap. Only the beginning of a contact counts.
/// </summary>
public sealed class ScoreBonusChecker : Behaviour
{
    public const string BoardTag = "Sheet";
    public const string RingTag = "Ring";

    [NonSerialized] private bool _isBoardTouched;
    [NonSerialized] private bool _isRingTouched;

    /// <summary>A clean shot unless a ring was touched; a board alone keeps the shot clean.</summary>
    public BonusOnScore Bonus => _isRingTouched ? BonusOnScore.None : BonusOnScore.ClearShot;

    internal bool IsBoardTouched => _isBoardTouched;

    internal bool IsRingTouched => _isRingTouched;

    public void ResetTouchInfo()
    {
        _isBoardTouched = false;
        _isRingTouched = false;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag(BoardTag)) _isBoardTouched = true;
        else if (other.CompareTag(RingTag)) _isRingTouched = true;
    }
}
