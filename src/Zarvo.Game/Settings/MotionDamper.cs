using Zarvo.Engine;

namespace Zarvo.Game.Settings;

/// <summary>
/// Holds the idle loops of the screens (buttons that breathe, a title that floats) at their first pose while
/// reduced motion is on, and lets them run again when it goes off.
/// </summary>
public sealed class MotionDamper : Behaviour
{
    public Animator[] loops = [];

    protected override void OnEnable()
    {
        GameSettings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => GameSettings.Changed -= Refresh;

    private void Refresh()
    {
        var speed = GameSettings.ReducedMotion ? 0f : 1f;
        foreach (var loop in loops)
        {
            if (!loop.IsAlive() || loop.Speed == speed) continue;
            loop.Speed = speed;
            // Back to the loop's start, where it rests.
            if (speed == 0f && loop.IsActiveAndEnabled && loop.CurrentState is { } state) loop.Play(state.Name, 0f);
        }
    }
}
