using System.Globalization;
using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Services.Ads;

/// <summary>
/// Runs and draws the local ad network: each frame it advances the network by the frame's real time, shows the
/// playing video as a full-screen overlay (a countdown, a progress bar and a close button that ends it early)
/// and the banner as a strip at the bottom centre. It lies above everything the game draws.
/// </summary>
public sealed class LocalAdScreen : Behaviour
{
    public const int SortingOrder = 100;

    [NonSerialized] private LocalAdNetwork? _network;
    [NonSerialized] private double _lastRealtime;
    [NonSerialized] private GameObject? _video;
    [NonSerialized] private GameObject? _banner;
    [NonSerialized] private Label? _countdown;
    [NonSerialized] private Image? _progress;
    [NonSerialized] private Image? _picture;
    [NonSerialized] private Button? _closeButton;
    [NonSerialized] private int _shownSeconds = -1;

    /// <summary>The video overlay is up.</summary>
    public bool IsVideoShown => _video.IsAlive() && _video.ActiveSelf;

    public bool IsBannerShown => _banner.IsAlive() && _banner.ActiveSelf;

    /// <summary>The overlay's close button.</summary>
    public Button? CloseButton => _closeButton;

    /// <summary>The countdown text under the video.</summary>
    public string CountdownText => _countdown?.Text ?? "";

    public float ProgressShown => _progress?.FillAmount ?? 0f;

    internal void Attach(LocalAdNetwork network)
    {
        _network = network;
        _lastRealtime = Time.RealtimeAsDouble;
        Build();
        Sync();
    }

    protected override void Update()
    {
        if (_network is null) return;
        var now = Time.RealtimeAsDouble;
        _network.Tick(now - _lastRealtime);
        _lastRealtime = now;
        Sync();
    }

    private void Sync()
    {
        if (_network is null) return;
        var playing = _network.IsPlaying;
        if (_video.IsAlive() && _video.ActiveSelf != playing) _video.SetActive(playing);
        var banner = _network.IsBannerShown && !playing;
        if (_banner.IsAlive() && _banner.ActiveSelf != banner) _banner.SetActive(banner);
        if (!playing) return;

        var seconds = (int)Math.Ceiling(_network.VideoSecondsLeft);
        if (seconds != _shownSeconds && _countdown is not null)
        {
            _shownSeconds = seconds;
            _countdown.Text = CountdownFor(seconds);
        }
        var progress = (float)_network.VideoProgress;
        if (_progress is not null) _progress.FillAmount = progress;
        // The "video": a panel slowly changing colour.
        if (_picture is not null) _picture.Color = Color.Lerp(Color.FromHex("#2D6CDF"), Color.FromHex("#E0457B"), 0.5f + 0.5f * MathF.Sin(progress * 12f));
    }

    // Made once, at start, for every number of seconds a video shows, so a playing video makes no garbage.
    private static readonly string[] _countdowns = [.. Enumerable.Range(0, 121).Select(Countdown)];

    private static string CountdownFor(int seconds) => (uint)seconds < (uint)_countdowns.Length ? _countdowns[seconds] : Countdown(seconds);

    private static string Countdown(int seconds) => "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";

    private void Build()
    {
        var canvas = GameObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540f, 960f);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortingOrder = SortingOrder;

        var video = Stretch("Video", Transform);
        _video = video.GameObject;
        // Opaque, as a real video is: nothing of the game shows through it.
        Solid(video, new Color(0f, 0f, 0f, 1f), raycast: true);
        Text(Place("Title", video.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(480f, 50f)), "ADVERTISEMENT", 36f);
        _picture = Solid(Place("Picture", video.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(460f, 460f)), Color.FromHex("#2D6CDF"), raycast: false);
        Text(Place("Caption", _picture.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 60f)), "A local test video", 30f);
        _countdown = Text(Place("Countdown", video.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(480f, 50f)), "", 34f);
        var track = Place("Progress", video.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(440f, 18f));
        Solid(track, new Color(1f, 1f, 1f, 0.2f), raycast: false);
        var fill = Solid(Stretch("Fill", track.Transform), Color.FromHex("#FFD23F"), raycast: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        _progress = fill;

        var close = Place("CloseButton", video.Transform, new Vector2(1f, 1f), new Vector2(-20f, -24f), new Vector2(72f, 72f));
        var closeImage = Solid(close, new Color(1f, 1f, 1f, 0.25f), raycast: true);
        Text(Stretch("X", close.Transform), "X", 40f);
        _closeButton = close.GameObject.AddComponent<Button>();
        _closeButton.TargetGraphic = closeImage;
        _closeButton.OnClick.AddListener(() => _network?.CloseVideo());
        Text(Place("Hint", video.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(480f, 40f)), "Closing early earns no reward", 24f);
        _video.SetActive(false);

        var banner = Place("Banner", Transform, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(480f, 64f));
        _banner = banner.GameObject;
        Solid(banner, Color.FromHex("#F4F4F4"), raycast: true);
        var bannerText = Text(Stretch("Text", banner.Transform), "AD  Local test banner", 26f);
        bannerText.Color = Color.FromHex("#333333");
        _banner.SetActive(false);
    }

    private static RectTransform Stretch(string name, Transform parent)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    private static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static Image Solid(RectTransform rt, Color color, bool raycast)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    private static Label Text(RectTransform rt, string text, float size)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.Alignment = Alignment.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }
}
