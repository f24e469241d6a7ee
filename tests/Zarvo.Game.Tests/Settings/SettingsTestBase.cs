using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Settings;
using Zarvo.Game.Tests.Authoring;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Settings;

/// <summary>How a test drives the screens: as a mouse user, a keyboard user or a gamepad user would.</summary>
public enum Device
{
    Mouse,
    Keyboard,
    Gamepad,
}

/// <summary>The authored game over a real preferences file, with a stand-in window for the settings to drive.</summary>
public abstract class SettingsTestBase : GameSceneTestBase
{
    private readonly AudioMixer? _previousMixer = AudioMixer.Current;

    protected SettingsTestBase()
    {
        Zarvo.Engine.Input.ResetGamepad();
        GameSettings.Display = Display;
        AudioMixer.Current = Mixer;
    }

    protected RecordingDisplay Display { get; } = new();

    /// <summary>The real mixer the volumes go to (with no output: nothing is heard).</summary>
    protected AudioMixer Mixer { get; set; } = new();

    protected static SettingsDialog Dialog(Scene scene) => Find<SettingsDialog>(scene);

    protected static Button HomeGear(Scene scene) => Find<HomeScreen>(scene).Transform.Find("SettingsButton")!.GetComponent<Button>()!;

    protected void Frame(Scene scene) => scene.Frame(1f / 60f);

    /// <summary>Presses a button the way the device does: a click on it, or the focus moved onto it and Enter or A.</summary>
    protected void Press(Scene scene, Button button, Device device)
    {
        if (device == Device.Mouse)
        {
            Click(scene, button);
            return;
        }
        FocusOn(scene, button, device);
        Tap(scene, device == Device.Keyboard ? Key.Enter : null, device == Device.Gamepad ? PadButton.A : null);
    }

    /// <summary>Back: Escape, B, or a click on the back button when there is one.</summary>
    protected void Back(Scene scene, Device device, Button? backButton = null)
    {
        if (device == Device.Mouse && backButton is not null) Click(scene, backButton);
        else Tap(scene, device == Device.Gamepad ? null : Key.Escape, device == Device.Gamepad ? PadButton.B : null);
    }

    /// <summary>Moves the focus with the arrows or the d-pad towards the button until it is focused.</summary>
    protected void FocusOn(Scene scene, Button button, Device device)
    {
        var nav = NavigatorWithKeys(scene);
        var path = new List<string>();
        for (var step = 0; step < 40 && !ReferenceEquals(nav.Focused, button); step++)
        {
            path.Add($"{nav.Focused?.Transform.Parent?.Name}/{nav.Focused?.Name}@{Centre(nav.Focused!)}->{Centre(button)}");
            var from = Centre(nav.Focused!);
            var to = Centre(button);
            // Screen y grows downwards.
            var (key, pad) = MathF.Abs(to.Y - from.Y) > 4f
                ? (to.Y > from.Y ? (Key.Down, PadButton.DpadDown) : (Key.Up, PadButton.DpadUp))
                : (to.X > from.X ? (Key.Right, PadButton.DpadRight) : (Key.Left, PadButton.DpadLeft));
            Tap(scene, device == Device.Keyboard ? key : null, device == Device.Gamepad ? pad : null);
        }
        Assert.True(ReferenceEquals(button, nav.Focused), $"{button.Name} not reached by {device}: {string.Join(" > ", path.Take(12))}");
    }

    protected void Tap(Scene scene, Key? key, PadButton? pad)
    {
        if (key is { } k) Input.PressKey(k);
        if (pad is { } p) Input.PressPad(p);
        Frame(scene);
        if (key is { } k2) Input.ReleaseKey(k2);
        if (pad is { } p2) Input.ReleasePad(p2);
        Frame(scene);
        Frame(scene);
    }

    private static KeyboardNavigation NavigatorWithKeys(Scene scene)
        => scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<KeyboardNavigation>()).Single(n => n.HasKeys);

    private static Vector2 Centre(Button button)
    {
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    public override void Dispose()
    {
        base.Dispose();
        GameSettings.Display = null;
        GameSettings.ResetToDefaults();
        AudioMixer.Current = _previousMixer;
        Zarvo.Engine.Input.ResetGamepad();
    }
}
