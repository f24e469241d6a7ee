/*
 * Listens to the button while enabled; each click rewrites the counter label and replaces the
 * velocity of the balls still alive.
 */
using System.Globalization;
using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Desktop.Demo;

/// <summary>The demo's button: every press throws the bouncing balls up and counts on the label.</summary>
internal sealed class DemoKicker : Behaviour
{
    public Button? button;
    public Label? label;
    public List<Rigidbody2D> balls = [];

    private int _presses;

    /// <summary>
    /// The button must be set before this runs, since a null one is skipped without an error.
    /// </summary>
    protected override void OnEnable() => button?.OnClick.AddListener(Kick);

    protected override void OnDisable() => button?.OnClick.RemoveListener(Kick);

    private void Kick()
    {
        _presses++;
        if (label is not null) label.Text = "Kicks: <b>" + _presses.ToString(CultureInfo.InvariantCulture) + "</b>";
        for (var i = 0; i < balls.Count; i++)
        {
            // A dead ball keeps its index, so the rest keep their direction: even indexes go left,
            // odd ones right.
            if (!balls[i].IsAlive()) continue;
            balls[i].Velocity = new Vector2(i % 2 == 0 ? -2f : 2f, 9f);
        }
    }
}
