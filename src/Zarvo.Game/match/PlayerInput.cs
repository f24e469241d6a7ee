using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Match;

/// <summary>
/// Turns taps into a press that lasts exactly one physics step. Input is sampled in the first physics step of a
/// frame and cleared in the next, so one tap is one jump however many steps the frame holds, and any number of
/// touches that begin in the same frame make a single press. The ball reads <see cref="IsPointerDown"/> in its
/// own physics step.
/// </summary>
public sealed class PlayerInput : SingletonBehaviour<PlayerInput>
{
    private const int PrimaryButton = 0;

    /// <summary>Screen areas authored with the input; no press is refused because of them.</summary>
    public RectTransform[] transformsToAvoid = [];

    [NonSerialized] private bool _isProcessed;
    [NonSerialized] private bool _isPointerDown;

    /// <summary>A press began in the frame last sampled, and this is the physics step that sampled it. False without an instance.</summary>
    public static bool IsPointerDown => instance is { } input && input._isPointerDown;

    /// <summary>A press counts wherever it lands, over the HUD's buttons included.</summary>
    public bool CheckInsideValidArea(Vector2 position) => true;

    protected override void OnEnable()
    {
        base.OnEnable();
        _isProcessed = false;
        _isPointerDown = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _isProcessed = false;
        _isPointerDown = false;
    }

    protected override void FixedUpdate()
    {
        _isPointerDown = false;
        if (_isProcessed) return;

        if (Input.TouchSupported)
        {
            var count = Input.TouchCount;
            for (var i = 0; i < count && !_isPointerDown; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.Phase == TouchPhase.Began && CheckInsideValidArea(touch.Position)) _isPointerDown = true;
            }
        }
        else if (Input.MousePresent)
        {
            if (Input.GetMouseButtonDown(PrimaryButton) && CheckInsideValidArea(Input.MousePosition)) _isPointerDown = true;
        }

        // On the desktop Space and Enter tap too.
        if (!_isPointerDown && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter))) _isPointerDown = true;

        _isProcessed = true;
    }

    protected override void Update() => _isProcessed = false;
}
