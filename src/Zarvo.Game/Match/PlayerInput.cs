using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Match;

/// <summary>
/// Turns taps into a press that lasts exactly one physics step. Input is sampled in the first physics step of a
/// frame and cleared in the next, so one tap is one jump however many steps the frame holds, and any number of
/// touches that begin in the same frame make a single press. The ball reads <see cref="IsPointerDown"/> in its
/// own physics step.
/// <para>Frames run at 60 a second against 50 physics steps, so one frame in six holds no step, and a tap in it
/// would never be seen: the ball would ignore one tap in six. Such a tap is kept for the first step of the next
/// frame, but only when it was plainly meant for the ball: the match runs (scaled time), the ball was already in
/// play before the tap, and the tap did not land on a button, which takes it for itself.</para>
/// </summary>
public sealed class PlayerInput : SingletonBehaviour<PlayerInput>
{
    private const int PrimaryButton = 0;

    /// <summary>Screen areas authored with the input; no press is refused because of them.</summary>
    public RectTransform[] transformsToAvoid = [];

    [NonSerialized] private bool _isProcessed;
    [NonSerialized] private bool _isPointerDown;
    [NonSerialized] private bool _isCarried;
    [NonSerialized] private ZarvoBall? _ballInPlay;

    /// <summary>A press began in the frame last sampled, and this is the physics step that sampled it. False without an instance.</summary>
    public static bool IsPointerDown => instance is { } input && input._isPointerDown;

    /// <summary>A press counts wherever it lands; one on a button is left to the button (see <see cref="IsOnButton"/>).</summary>
    public bool CheckInsideValidArea(Vector2 position) => true;

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Clear();
    }

    protected override void FixedUpdate()
    {
        _isPointerDown = false;
        if (_isProcessed) return;
        // A press on a button (the HUD's pause) is the button's, not a jump.
        _isPointerDown = _isCarried || (PressBegan(out var at) && !(at is { } p && IsOnButton(p)));
        _isCarried = false;
        _isProcessed = true;
    }

    protected override void Update()
    {
        var ball = ZarvoGame.instance?.Ball;
        var inPlay = ball.IsAlive() && ball.InputEnabled ? ball : null;
        if (!_isProcessed && Time.DeltaTime > 0f && inPlay is not null && ReferenceEquals(inPlay, _ballInPlay)
            && PressBegan(out var at) && !(at is { } p && IsOnButton(p)))
        {
            _isCarried = true;
        }
        _ballInPlay = inPlay;
        _isProcessed = false;
    }

    // A press that began in this frame; where it landed, or null for a key.
    private bool PressBegan(out Vector2? at)
    {
        at = null;
        // On the desktop Space and Enter tap too; the host also turns them into a press at the mouse, which is
        // still a key's tap wherever the mouse rests.
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) return true;
        if (Input.TouchSupported)
        {
            var count = Input.TouchCount;
            for (var i = 0; i < count; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.Phase != TouchPhase.Began || !CheckInsideValidArea(touch.Position)) continue;
                at = touch.Position;
                return true;
            }
        }
        else if (Input.MousePresent && Input.GetMouseButtonDown(PrimaryButton) && CheckInsideValidArea(Input.MousePosition))
        {
            at = Input.MousePosition;
            return true;
        }
        return false;
    }

    /// <summary>Whether a press at this screen point lands on a button that takes it.</summary>
    public static bool IsOnButton(Vector2 screenPoint)
    {
        for (var t = EventSystem.Current?.Raycast(screenPoint)?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { Interactable: true }) return true;
        }
        return false;
    }

    private void Clear()
    {
        _isProcessed = false;
        _isPointerDown = false;
        _isCarried = false;
        _ballInPlay = null;
    }
}
