using Zarvo.Engine;

namespace Zarvo.Services.Ads;

/// <summary>
/// The ad network both local SDKs share: ads per placement that load for a while and then are there or failed,
/// one full-screen video at a time, and a banner. It runs on its own clock, which <see cref="Tick"/> advances
/// from the frame loop (real time) and which stands still while the network is paused, so every completion
/// reaches the game on the frame loop's thread. <see cref="LocalAdScreen"/> draws it. Settings can make it
/// misbehave as real networks do: reports that come late or never, and reports that come twice.
/// </summary>
public sealed class LocalAdNetwork
{
    /// <summary>The name of the screen's scene object.</summary>
    public const string ScreenObjectName = "LocalAdNetwork";

    private readonly LocalAdNetworkSettings _settings;
    private readonly Random _random;
    private readonly List<LocalAdSlot> _slots = [];
    private readonly List<(double DueAt, Action Report)> _lateReports = [];
    private double _clock;
    private string? _playingPlacement;
    private double _videoStartedAt;
    private Action<bool>? _onVideoEnd;
    private int _videosPlayed;
    private LocalAdScreen? _screen;
    private LocalAdOverlay? _preparedOverlay;

    public LocalAdNetwork(LocalAdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        _settings = settings;
        _random = new Random(settings.Seed);
    }

    public LocalAdNetworkSettings Settings => _settings;

    /// <summary>Seconds the network has run, not counting paused time.</summary>
    public double Clock => _clock;

    public bool IsPaused { get; set; }

    public bool IsBannerShown { get; set; }

    public bool IsPlaying => _playingPlacement is not null;

    /// <summary>Seconds left of the playing video; 0 when none plays.</summary>
    public double VideoSecondsLeft => IsPlaying ? Math.Max(0.0, _settings.VideoSeconds - (_clock - _videoStartedAt)) : 0.0;

    /// <summary>How much of the playing video has run, from 0 to 1.</summary>
    public double VideoProgress => IsPlaying ? Math.Clamp((_clock - _videoStartedAt) / _settings.VideoSeconds, 0.0, 1.0) : 0.0;

    /// <summary>Makes a placement known; <paramref name="onLoaded"/> hears how each of its loads ended.</summary>
    public void Register(string placement, Action<bool> onLoaded)
    {
        if (Find(placement) is not null) throw new InvalidOperationException($"placement '{placement}' is already registered");
        _slots.Add(new LocalAdSlot(placement, onLoaded));
    }

    /// <summary>
    /// Starts loading an ad for the placement, after <paramref name="delay"/> seconds, unless one is loading or
    /// there already.
    /// </summary>
    public void Load(string placement, double delay = 0.0)
    {
        var slot = Find(placement);
        if (slot is null)
        {
            Log.Warning($"Local ad network: unknown placement '{placement}'");
            return;
        }
        if (slot.State != LocalAdSlotState.Empty) return;
        slot.State = LocalAdSlotState.Loading;
        slot.LoadEndsAt = _clock + Math.Max(0.0, delay) + _settings.LoadSeconds;
        slot.WillFill = _random.NextDouble() < _settings.FillRate;
        // A stalled load stays loading until its late report, or for good.
        if (Draw(_settings.StallRate)) slot.LoadEndsAt += _settings.StallSeconds;
        slot.ReportsTwice = Draw(_settings.TwiceRate);
    }

    public bool IsReady(string placement) => Find(placement)?.State == LocalAdSlotState.Ready;

    /// <summary>Plays the placement's loaded ad; false when it has none or a video already plays.</summary>
    public bool Play(string placement, Action<bool> onEnd)
    {
        var slot = Find(placement);
        if (slot is not { State: LocalAdSlotState.Ready } || IsPlaying) return false;
        slot.State = LocalAdSlotState.Empty;
        _playingPlacement = placement;
        _videosPlayed++;
        _videoStartedAt = _clock;
        _onVideoEnd = onEnd;
        EnsureScreen();
        return true;
    }

    /// <summary>The player closes the video before its end.</summary>
    public void CloseVideo() => EndVideo(false);

    /// <summary>Runs the network on by some seconds of real time; nothing moves while paused.</summary>
    public void Tick(double seconds)
    {
        if (IsPaused || !(seconds > 0.0)) return;
        _clock += seconds;
        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            if (slot.State != LocalAdSlotState.Loading || _clock < slot.LoadEndsAt) continue;
            slot.State = slot.WillFill ? LocalAdSlotState.Ready : LocalAdSlotState.Empty;
            slot.OnLoaded(slot.WillFill);
            if (slot.ReportsTwice) slot.OnLoaded(slot.WillFill);
        }
        if (IsPlaying && _clock - _videoStartedAt >= _settings.VideoSeconds) EndVideo(true);
        for (var i = 0; i < _lateReports.Count; i++)
        {
            if (_clock < _lateReports[i].DueAt) continue;
            var report = _lateReports[i].Report;
            _lateReports.RemoveAt(i--);
            report();
        }
    }

    /// <summary>
    /// The scene object that ticks and draws the network; made in the active scene when first needed, on the
    /// overlay <see cref="PrepareScreen"/> made ahead if there is one.
    /// </summary>
    public void EnsureScreen()
    {
        if (_screen.IsAlive() || Scene.Active is null) return;
        var ahead = _preparedOverlay is { } prepared && prepared.Root.IsAlive() ? prepared : null;
        _preparedOverlay = null;
        var root = ahead?.Root ?? new GameObject(ScreenObjectName);
        _screen = root.AddComponent<LocalAdScreen>();
        _screen.Attach(this, ahead ?? new LocalAdOverlay(root));
    }

    /// <summary>
    /// Makes the screen's objects in the active scene now, hidden, so that the first video of the run makes none.
    /// The screen itself starts at its first need, as without this, so it runs at the same place among the others.
    /// </summary>
    public void PrepareScreen()
    {
        if (_screen.IsAlive() || _preparedOverlay is not null || Scene.Active is null) return;
        _preparedOverlay = new LocalAdOverlay(new GameObject(ScreenObjectName));
        Behaviour.PrepareType<LocalAdScreen>();
    }

    private void EndVideo(bool completed)
    {
        var onEnd = _onVideoEnd;
        if (!IsPlaying) return;
        _playingPlacement = null;
        _onVideoEnd = null;
        if (onEnd is null) return;
        var twice = Draw(_settings.TwiceRate);
        if (Draw(_settings.StallRate))
        {
            // The video is gone from the screen, but its end is told late or never; as with a real network, a
            // video that starts meanwhile ends the old one's session, and its late word is dropped.
            if (double.IsFinite(_settings.StallSeconds))
                _lateReports.Add((_clock + _settings.StallSeconds, LateEnd(onEnd, completed, _videosPlayed)));
            return;
        }
        onEnd(completed);
        if (twice) onEnd(completed);
    }

    // A method of its own: a lambda in EndVideo would make its captured values at every video's end, stalled or not.
    private Action LateEnd(Action<bool> onEnd, bool completed, int video) => () =>
    {
        if (_videosPlayed == video && !IsPlaying) onEnd(completed);
    };

    // No draw at a rate of 0, so the modes without misbehaviour keep their sequences.
    private bool Draw(double rate) => rate > 0.0 && _random.NextDouble() < rate;

    private LocalAdSlot? Find(string placement)
    {
        foreach (var slot in _slots)
        {
            if (slot.Placement == placement) return slot;
        }
        return null;
    }
}
