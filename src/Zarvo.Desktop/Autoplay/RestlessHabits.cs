using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using Zarvo.Game.UI;
using Zarvo.Services.Ads;

namespace Zarvo.Desktop.Autoplay;

/// <summary>
/// What a restless person does besides playing well, for long soak runs: extra taps anywhere on the field, the
/// pause button now and then, leaving the window for a few seconds (sometimes minimised), closing videos before
/// their end and wandering off to other screens. All draws come from its own seeded stream, so a run repeats.
/// </summary>
internal sealed class RestlessHabits
{
    public const float ExtraTapsPerSecond = 0.4f;
    public const float PausesPerSecond = 1f / 90f;
    public const float FocusLossesPerSecond = 1f / 150f;
    public const double VideoCloseChance = 0.3;
    public const double DetourChance = 0.3;
    public const double LeaveFromPauseChance = 0.15;

    private readonly Random _random;
    private bool _away;
    private bool _minimised;
    private float _awayFor;
    private bool _notifiedAway;
    private bool _notifiedMinimised;
    private bool _videoShown;
    private float _closeVideoIn = -1f;
    private float _pauseHeldFor = -1f;
    private bool _pauseWanted;
    private int _detourVisit = -1;
    private bool _detour;
    private LocalAdScreen? _adScreen;

    public RestlessHabits(int seed) => _random = new Random(seed);

    public RestlessCounts Counts { get; } = new();

    /// <summary>
    /// Runs before the bot's own play each frame; true when it used the frame (or the player is away), so the
    /// bot does nothing else in it.
    /// </summary>
    public bool Act(AutoplayBot bot)
    {
        var dt = Time.UnscaledDeltaTime;
        if (_away)
        {
            _awayFor -= dt;
            if (_awayFor <= 0f) _away = false;
            return true;
        }
        if (Chance(FocusLossesPerSecond, dt))
        {
            _away = true;
            _awayFor = Uniform(0.5f, 4f);
            _minimised = _random.NextDouble() < 0.5;
            Counts.FocusLosses++;
            return true;
        }
        return WatchVideo(bot, dt) || HoldPause(bot, dt) || FidgetInMatch(bot, dt);
    }

    /// <summary>Tells the scene, between frames, that the window lost or regained the focus or was minimised.</summary>
    public void ApplyWindowEvents(Scene scene)
    {
        if (_away == _notifiedAway) return;
        _notifiedAway = _away;
        if (_away)
        {
            scene.NotifyFocus(false);
            if (_minimised) scene.NotifyPause(_notifiedMinimised = true);
            return;
        }
        if (_notifiedMinimised) scene.NotifyPause(_notifiedMinimised = false);
        scene.NotifyFocus(true);
    }

    /// <summary>
    /// Whether to leave this screen visit by another way than the usual one; drawn once per visit. The first visit
    /// always takes it: a new player looks around first, so the screens built on first sight exist before the
    /// first match, from which a soak measures growth.
    /// </summary>
    public bool TakesDetour(AutoplayBot bot)
    {
        if (_detourVisit != bot.ScreenVisit)
        {
            _detour = _detourVisit < 0 || _random.NextDouble() < DetourChance;
            _detourVisit = bot.ScreenVisit;
            if (_detour) Counts.Detours++;
        }
        return _detour;
    }

    private bool WatchVideo(AutoplayBot bot, float dt)
    {
        if (!_adScreen.IsAlive()) _adScreen = Scene.Active?.Find("LocalAdNetwork")?.GetComponent<LocalAdScreen>();
        var shown = _adScreen.IsAlive() && _adScreen.IsVideoShown;
        if (shown && !_videoShown) _closeVideoIn = _random.NextDouble() < VideoCloseChance ? Uniform(1f, 10f) : -1f;
        _videoShown = shown;
        if (!shown) return false;
        if (_closeVideoIn >= 0f)
        {
            _closeVideoIn -= dt;
            if (_closeVideoIn < 0f && bot.PressButton(_adScreen!.CloseButton)) Counts.VideosClosed++;
            else if (_closeVideoIn < 0f) _closeVideoIn = 0f;
        }
        return true;
    }

    private bool HoldPause(AutoplayBot bot, float dt)
    {
        if (!GameplayPauseDialog.IsShown)
        {
            _pauseHeldFor = -1f;
            return false;
        }
        if (_pauseHeldFor < 0f) _pauseHeldFor = Uniform(1f, 5f);
        _pauseHeldFor -= dt;
        if (_pauseHeldFor > 0f) return true;
        var dialog = AutoplayRoutes.Dialog<GameplayPauseDialog>();
        var leave = _random.NextDouble() < LeaveFromPauseChance;
        bot.PressButton(leave ? dialog?.homeButton : dialog?.resumeButton);
        return true;
    }

    private bool FidgetInMatch(AutoplayBot bot, float dt)
    {
        if (ScreenManager.GetActiveScreenName() != nameof(GameplayScreen) || ContinueDialog.IsShown || NoVideoDialog.IsShown) return false;
        if (ZarvoGame.instance?.Ball is not { InputEnabled: true }) return false;
        // A pause once wanted waits for the button to take a press (taps in play keep it busy) instead of being forgotten.
        if (_pauseWanted || Chance(PausesPerSecond, dt))
        {
            _pauseWanted = true;
            var pause = (ScreenManager.instance is { } manager ? AutoplayRoutes.Screen<GameplayScreen>(manager) : null)?._pauseButton;
            if (pause is null) _pauseWanted = false;
            else if (bot.PressButton(pause))
            {
                _pauseWanted = false;
                Counts.Pauses++;
            }
            return true;
        }
        if (!Chance(ExtraTapsPerSecond, dt)) return false;
        var at = new Vector2(Uniform(0.1f, 0.9f) * Zarvo.Engine.Screen.Width, Uniform(0.25f, 0.95f) * Zarvo.Engine.Screen.Height);
        bot.PressAt(AutoplayBot.TapPoint(at));
        Counts.ExtraTaps++;
        return true;
    }

    private bool Chance(float perSecond, float dt) => _random.NextDouble() < perSecond * dt;

    private float Uniform(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
