using Zarvo.Engine;

namespace Zarvo.Game.UI;

/// <summary>Keeps a shadow label showing the text of the label it lies under, and hidden while that one is.</summary>
public sealed class LabelShadow : Behaviour
{
    public Label? source;
    public Label? shadow;

    protected override void LateUpdate()
    {
        if (!source.IsAlive() || !shadow.IsAlive()) return;
        // The same string instance costs nothing to hand over again.
        shadow.Text = source.Text;
        shadow.FontSize = source.FontSize;
        var on = source.IsActiveAndEnabled;
        if (shadow.Enabled != on) shadow.Enabled = on;
        var a = source.Color.A * 0.35f;
        if (shadow.Color.A != a) shadow.Color = shadow.Color.WithAlpha(a);
    }
}
