using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Authoring;

/// <summary>
/// Grows the collection grid's rectangle to the height its cells need, so the scroll view around it knows how far
/// it may scroll; it follows the grid every frame, as nodes appear at the screen's first showing.
/// </summary>
public sealed class CollectionGridHeight : Behaviour
{
    public GridLayoutGroup? grid;

    protected override void LateUpdate()
    {
        if (!grid.IsAlive()) return;
        var rt = grid.GetComponent<RectTransform>();
        if (rt is null) return;
        var height = grid.PreferredHeight;
        if (rt.SizeDelta.Y != height) rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
    }
}
