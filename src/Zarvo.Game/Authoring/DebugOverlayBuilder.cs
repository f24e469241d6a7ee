using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.UI;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

/// <summary>The developer's figures in the bottom left corner, over everything, hidden until F3 or --debug.</summary>
public static class DebugOverlayBuilder
{
    public const int SortingOrder = 100;

    public static DebugOverlay Build(LaunchTime launchTime)
    {
        var canvas = new GameObject("Debug").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540f, 960f);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortingOrder = SortingOrder;
        var overlay = canvas.GameObject.AddComponent<DebugOverlay>();

        // Over the floor band at the bottom, clear of the HUD.
        var panel = Rect("Panel", canvas.Transform, Vector2.Zero, new Vector2(126f, 40f), new Vector2(240f, 64f));
        var back = Image(panel, null, UiPalette.NightDeep.WithAlpha(0.7f));
        back.RaycastTarget = false;
        var frame = Text(Rect("Frame", panel.Transform, Top, new Vector2(0f, -4f), new Vector2(228f, 28f)), "", 20f, UiPalette.Text, Alignment.MiddleLeft);
        frame.RaycastTarget = false;
        var launch = Text(Rect("Launch", panel.Transform, Top, new Vector2(0f, -32f), new Vector2(228f, 28f)), "", 20f, UiPalette.Text, Alignment.MiddleLeft);
        launch.RaycastTarget = false;
        // Shown by the launch-time report once it is made.
        launch.GameObject.SetActive(false);

        overlay.panel = panel.GameObject;
        overlay.frameLabel = frame;
        launchTime.debugLabel = launch;
        panel.GameObject.SetActive(false);
        return overlay;
    }
}
