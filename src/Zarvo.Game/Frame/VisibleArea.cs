using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Frame;

/// <summary>
/// Fits the orthographic game camera so the play area's whole width is visible on any window, with the view's
/// bottom edge on the area's bottom edge: a taller window shows more above the area, a wider one cuts its top.
/// The play area is <see cref="width"/> by <see cref="Height"/>, centred on this object; the camera takes this
/// object's depth too. It fits at creation and again whenever the window changes shape (desktop windows are
/// resized), and then tells <see cref="Refitted"/>, so effects that keep the camera's base size (the camera shake)
/// take the new one.
/// </summary>
public sealed class VisibleArea : Behaviour
{
    /// <summary>The camera that is fitted.</summary>
    public Camera? mainCamera;

    /// <summary>The play area's width in world units; always fully visible.</summary>
    public float width = 10f;

    /// <summary>The play area's designed width over height.</summary>
    public float aspect = 0.5625f;

    /// <summary>The band at the bottom of the area kept for the banner, in world units (a guide for authoring).</summary>
    public float bannerHeight;

    /// <summary>The band at the top of the area that a wide window may cut off, in world units (a guide for authoring).</summary>
    public float optionalZoneHeight;

    /// <summary>
    /// The least height kept visible, in world units; on a window wider than this allows, the view shows more
    /// than <see cref="width"/> across instead of cutting more of the area's top. 0 lets the width alone decide.
    /// </summary>
    public float minVisibleHeight;

    /// <summary>The camera was fitted anew because the window changed shape; its size is the new base.</summary>
    public static event Action<Camera>? Refitted;

    [NonSerialized] private int _fittedWidth;
    [NonSerialized] private int _fittedHeight;
    [NonSerialized] private float _fittedSize;

    public float Width => width;

    public float Height => width / aspect;

    /// <summary>
    /// How many screen pixels the play area's width takes with the view as fitted (the pulse of the camera shake
    /// left out): the column of the window the field shows in, which the screens' layouts keep to.
    /// </summary>
    public float ColumnPixels => _fittedSize > 0f ? width * Screen.Height / (2f * _fittedSize) : Screen.Width;

    protected override void Awake() => Fit();

    protected override void Update()
    {
        if (Screen.Width == _fittedWidth && Screen.Height == _fittedHeight) return;
        Fit();
        if (mainCamera.IsAlive()) Refitted?.Invoke(mainCamera);
    }

    /// <summary>Fits the camera to the current window.</summary>
    public void Fit()
    {
        _fittedWidth = Screen.Width;
        _fittedHeight = Screen.Height;
        if (!mainCamera.IsAlive())
        {
            Log.Error($"VisibleArea on '{Name}' has no camera to fit");
            return;
        }
        if (!(width > 0f) || !(aspect > 0f) || !float.IsFinite(width / aspect))
        {
            Log.Error($"VisibleArea on '{Name}': width {width} and aspect {aspect} must be positive; the camera is left as it is");
            return;
        }
        var size = width * 0.5f / mainCamera.Aspect;
        if (minVisibleHeight > 0f) size = MathF.Max(size, minVisibleHeight * 0.5f);
        mainCamera.OrthographicSize = size;
        _fittedSize = size;
        mainCamera.Transform.Position = Transform.Position + Vector3.UnitY * (size - Height * 0.5f);
    }
}
