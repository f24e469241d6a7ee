using Zarvo.Engine;

namespace Zarvo.Game.Settings;

/// <summary>A hint text that names the controls of the device the player used last: the pad, or keyboard and mouse.</summary>
public sealed class ControlHint : Behaviour
{
    public Label[] labels = [];
    public string keyboardText = "";
    public string gamepadText = "";

    [NonSerialized] private InputDevice? _shown;

    protected override void OnEnable()
    {
        _shown = null;
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        var device = Input.LastDevice;
        if (_shown == device) return;
        _shown = device;
        var text = device == InputDevice.Gamepad ? gamepadText : keyboardText;
        foreach (var label in labels)
        {
            if (label.IsAlive()) label.Text = text;
        }
    }
}
