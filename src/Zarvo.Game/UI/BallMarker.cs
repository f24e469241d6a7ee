using System.Globalization;
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.UI;

/// <summary>
/// While the ball in play is above the top of the view, an arrow at the top edge stands over it with how high
/// above the edge it is, so the ball is never lost (a high jump in slow motion stays out of view for seconds).
/// The heights' texts are made once per tenth of a unit.
/// </summary>
public sealed class BallMarker : Behaviour
{
    /// <summary>The arrow and its label, anchored at the top middle of this object's rectangle.</summary>
    public RectTransform? marker;

    public Label? heightLabel;

    /// <summary>The camera the field is seen through; the scene's main camera when empty.</summary>
    public Camera? worldCamera;

    /// <summary>The ball's radius in world units: it counts as out of view once all of it is.</summary>
    public float ballRadius = 0.3f;

    /// <summary>HUD pieces in the top corners the marker moves down under instead of covering.</summary>
    public RectTransform[] avoid = [];

    [NonSerialized] private float _topY = float.NaN;

    private static readonly string[] _heights = new string[1000];

    [NonSerialized] private RectTransform? _rect;

    /// <summary>The marker is showing.</summary>
    public bool IsShown => marker.IsAlive() && marker.GameObject.ActiveSelf;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void OnDisable() => Show(false);

    // After the ball and the camera have moved for this frame.
    protected override void LateUpdate()
    {
        var ball = ZarvoGame.instance?.Ball;
        var camera = worldCamera.IsAlive() ? worldCamera : Camera.Main;
        if (!ball.IsAlive() || !camera.IsAlive() || !marker.IsAlive() || _rect is null)
        {
            Show(false);
            return;
        }
        var top = camera.Transform.Position.Y + camera.OrthographicSize;
        var at = ball.Transform.Position;
        var above = at.Y - ballRadius - top;
        if (above <= 0f)
        {
            Show(false);
            return;
        }
        Show(true);
        var screen = camera.WorldToScreenPoint(at);
        var x = 0f;
        if (Matrix3x2.Invert(_rect.LocalToScreen, out var toLocal)) x = Vector2.Transform(new Vector2(screen.X, 0f), toLocal).X;
        var half = _rect.Rect.Width * 0.5f - marker.SizeDelta.X * 0.5f;
        if (float.IsNaN(_topY)) _topY = marker.AnchoredPosition.Y;
        marker.AnchoredPosition = new Vector2(Math.Clamp(x, -half, half), _topY);
        StayClear();
        if (heightLabel.IsAlive()) heightLabel.Text = HeightText(above + ballRadius);
    }

    // Down under whatever corner piece of the HUD it would cover.
    private void StayClear()
    {
        if (!marker.IsAlive() || marker.Canvas is not { } canvas) return;
        var start = marker.GetScreenRect();
        var own = start;
        // Pieces stack down a corner (the star pill, then the combo): once moved, look again.
        for (var pass = 0; pass <= avoid.Length; pass++)
        {
            var moved = false;
            foreach (var piece in avoid)
            {
                if (!piece.IsAlive() || !piece.GameObject.ActiveInHierarchy) continue;
                var r = piece.GetScreenRect();
                if (!r.IntersectsWith(own)) continue;
                own.Y = r.Bottom + 6f;
                moved = true;
            }
            if (!moved) break;
        }
        if (own.Top > start.Top)
            marker.AnchoredPosition = new Vector2(marker.AnchoredPosition.X, _topY - (own.Top - start.Top) / canvas.ScaleFactor);
    }

    /// <summary>"2.4 m" for a height in world units, one decimal; made once per tenth.</summary>
    public static string HeightText(float units)
    {
        var tenths = (int)MathF.Round(units * 10f);
        if (tenths < 0) tenths = 0;
        if (tenths >= _heights.Length) return (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " m";
        return _heights[tenths] ??= (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " m";
    }

    private void Show(bool shown)
    {
        if (marker.IsAlive() && marker.GameObject.ActiveSelf != shown) marker.GameObject.SetActive(shown);
    }
}
