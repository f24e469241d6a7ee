/*
 * Sets up what the UI tests share: a window of fixed size, a simulated mouse as the scene's input,
 * and builders for elements placed in screen coordinates. The input helpers set the mouse state
 * first and then run one frame, so the UI has handled the event when they return. Tests may change
 * the window size, which Dispose puts back.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.UI;

/// <summary>A fresh scene with a 540 by 960 window, code-driven input and helpers to build and poke UI.</summary>
public abstract class UiTestBase : SceneTestBase
{
    protected const float Dt = 1f / 60f;

    protected UiTestBase()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        // Mouse is created by its property initializer, which runs before this constructor body.
        Scene.InputBackend = Mouse;
    }

    protected ManualInput Mouse { get; } = new();

    protected static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    protected static EventSystem NewEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    protected static RectTransform Element(string name, Transform parent)
        => new GameObject(name, parent).AddComponent<RectTransform>();

    /// <summary>
    /// An element whose screen rectangle is (x, y, w, h) when its parent covers the whole 540 by 960 window at
    /// scale 1: anchored and pivoted at its upper left corner.
    /// </summary>
    protected static RectTransform ScreenBox(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = Element(name, parent);
        rt.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(w, h);
        // Anchored positions count y upwards, so a distance down from the parent's top edge is
        // negated.
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    protected static Image ImageBox(string name, Transform parent, float x, float y, float w, float h)
        => ScreenBox(name, parent, x, y, w, h).GameObject.AddComponent<Image>();

    protected static Button ButtonBox(string name, Transform parent, float x, float y, float w, float h)
    {
        // The button shares its object with an image, which is added first.
        var image = ImageBox(name, parent, x, y, w, h);
        return image.GameObject.AddComponent<Button>();
    }

    protected void Frame() => Scene.Frame(Dt);

    protected void MoveMouse(float x, float y)
    {
        Mouse.MousePosition = new Vector2(x, y);
        Frame();
    }

    /// <summary>
    /// The position is set before the frame runs, so the press lands at the new place even without
    /// an earlier move.
    /// </summary>
    protected void Press(float x, float y)
    {
        Mouse.MousePosition = new Vector2(x, y);
        Mouse.PressMouse();
        Frame();
    }

    protected void Release(float x, float y)
    {
        Mouse.MousePosition = new Vector2(x, y);
        Mouse.ReleaseMouse();
        Frame();
    }

    public override void Dispose()
    {
        base.Dispose();
        // Screen is static, so a size set by a test would otherwise carry over into the next one.
        Screen.Width = 540;
        Screen.Height = 960;
    }
}
