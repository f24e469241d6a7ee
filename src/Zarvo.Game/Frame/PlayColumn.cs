using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Frame;

/// <summary>
/// Keeps a screen's rectangle on the column of the window that the play field shows in (never narrower than the
/// canvas's reference width, never wider than the window), and above the banner while one shows. In a wide window
/// the corners of the HUD then stay by the field instead of the window's far corners. Laid out again every frame,
/// as the window may change shape at any time.
/// </summary>
public sealed class PlayColumn : Behaviour
{
    /// <summary>The fit of the view whose column is kept to; empty: the reference width.</summary>
    public VisibleArea? area;

    /// <summary>Whether a banner at the window's bottom is showing now; empty: never.</summary>
    public Func<bool>? bannerShown;

    /// <summary>Canvas units kept free at the bottom while the banner shows.</summary>
    public float bannerRoom;

    [NonSerialized] private RectTransform? _rect;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Lays the rectangle out for the window as it is now.</summary>
    public void Apply()
    {
        var canvas = _rect?.Canvas;
        if (_rect is null || canvas is null) return;
        var width = canvas.ReferenceResolution.X;
        if (area.IsAlive()) width = MathF.Max(width, area.ColumnPixels / canvas.ScaleFactor);
        width = MathF.Min(width, canvas.Size.X);
        var room = bannerShown is not null && bannerShown() ? bannerRoom : 0f;
        _rect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        _rect.Pivot = new Vector2(0.5f, 0.5f);
        _rect.SizeDelta = new Vector2(width, -room);
        _rect.AnchoredPosition = new Vector2(0f, room * 0.5f);
    }
}
