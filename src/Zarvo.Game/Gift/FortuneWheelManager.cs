using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Gift;

/// <summary>
/// The fortune wheel. The winning sector is drawn by weight when the spin starts; the wheel then turns for 4 seconds
/// of scaled time, easing in and out, five full turns plus the winner's angle, and hands the winner's reward on.
/// Sector k sits under the pointer at a rotation of (k + 1) × (360 / count) degrees. Once every fortune ball has
/// been won, the fortune-ball sectors can no longer be drawn.
/// </summary>
public sealed class FortuneWheelManager : Behaviour
{
    public const float SpinSeconds = 4f;
    public const float FullTurns = 1800f;

    /// <summary>The object that is rotated.</summary>
    public GameObject? Circle;

    [NonSerialized] private bool _isStarted;

    /// <summary>The sectors in wheel order.</summary>
    public FortuneWheelSector[] Sectors = [];

    [NonSerialized] private float _finalAngle;
    [NonSerialized] private float _startAngle;
    [NonSerialized] private float _currentLerpRotationTime;
    [NonSerialized] private Action<FortuneWheelSector.SectorType, int>? _onReward;
    [NonSerialized] private FortuneWheelSector? _finalSector;

    /// <summary>A spin is running.</summary>
    public bool IsWorking => _isStarted;

    /// <summary>The sector drawn for the current or last spin.</summary>
    public FortuneWheelSector? FinalSector => _finalSector;

    public float StartAngle => _startAngle;

    public float FinalAngle => _finalAngle;

    /// <summary>The angle of the sector at <paramref name="index"/> when it stands under the pointer.</summary>
    public static int SectorAngle(int index, int count) => (index + 1) * (360 / count);

    /// <summary>
    /// The sector that <paramref name="r"/> (1 to the sum of weights − 1) picks: the first whose running sum of
    /// weights reaches it, or the first sector when none does.
    /// </summary>
    public static int PickSector(FortuneWheelSector[] sectors, int r)
    {
        var sum = 0;
        for (var k = 0; k < sectors.Length; k++)
        {
            sum += sectors[k].Probability;
            if (sum >= r) return k;
        }
        return 0;
    }

    /// <summary>The eased progress of a spin, 0 to 1, after <paramref name="seconds"/>.</summary>
    public static float Ease(float seconds)
    {
        var t = seconds * (1f / SpinSeconds);
        var e = t * t * t * (t * (6f * t - 15f) + 10f);
        return Math.Clamp(e, 0f, 1f);
    }

    /// <summary>Draws a sector and starts the spin; <paramref name="onReward"/> hears the reward once, when it stops.</summary>
    public void TurnWheel(Action<FortuneWheelSector.SectorType, int>? onReward)
    {
        if (Sectors is not { Length: > 0 })
        {
            Log.Error("FortuneWheelManager: the wheel has no sectors; it cannot turn");
            return;
        }
        if (_isStarted)
        {
            Log.Warning("FortuneWheelManager: the wheel is already turning; the new spin is ignored");
            return;
        }
        if (FortuneWheelContentLock.LockedBallsCount == 0)
        {
            foreach (var sector in Sectors)
            {
                if (sector.type == FortuneWheelSector.SectorType.FortuneBall) sector.Probability = 0;
            }
        }
        _currentLerpRotationTime = 0f;

        var total = 0;
        foreach (var sector in Sectors) total += sector.Probability;
        // The sum itself is never drawn.
        var r = total > 1 ? GameRandom.Range(1, total) : 1;
        var winner = PickSector(Sectors, r);
        _finalSector = Sectors[winner];
        _finalAngle = SectorAngle(winner, Sectors.Length) + FullTurns;
        _isStarted = true;
        _onReward = onReward;
    }

    protected override void Awake()
    {
        foreach (var sector in Sectors)
        {
            if (sector.type != FortuneWheelSector.SectorType.Stars || !sector.ValueTextObject.IsAlive()) continue;
            if (sector.ValueTextObject.GetComponent<Label>() is { } label) label.Text = FastIntToString.Convert(sector.RewardValue);
        }
    }

    protected override void Update()
    {
        if (!_isStarted) return;
        _currentLerpRotationTime += Time.DeltaTime;
        if (_currentLerpRotationTime > SpinSeconds)
        {
            Finish();
            return;
        }
        var angle = _startAngle + (_finalAngle - _startAngle) * Ease(_currentLerpRotationTime);
        if (Circle.IsAlive()) Circle.Transform.LocalRotation = angle;
    }

    private void Finish()
    {
        _currentLerpRotationTime = SpinSeconds;
        _isStarted = false;
        _startAngle = _finalAngle % 360f;
        var onReward = _onReward;
        _onReward = null;
        if (onReward is not null && _finalSector is { } sector) onReward(sector.type, sector.RewardValue);
    }
}
