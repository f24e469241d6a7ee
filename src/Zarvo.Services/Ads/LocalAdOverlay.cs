using System.Globalization;
using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Services.Ads;

/// <summary>
/// The objects the local ad network shows: a full-screen video (a title, a changing picture, a countdown, a
/// progress bar and a close button) and a banner strip at the bottom centre, both hidden until
/// <see cref="LocalAdScreen"/> shows them.
/// </summary>
public sealed class LocalAdOverlay
{
    /// <summary>The video's picture changes between these two colours.</summary>
    public static readonly Color VideoFrom = Color.FromHex("#2D6CDF");
    public static readonly Color VideoTo = Color.FromHex("#E0457B");

    public GameObject Root { get; }

    public GameObject Video { get; }

    public GameObject Banner { get; }

    public Label Countdown { get; }

    public Image Progress { get; }

    public Image Picture { get; }

    public Button CloseButton { get; }

    // Made with the first overlay, for every number of seconds a video shows, so a playing video makes no garbage.
    private static string[]? _countdowns;

    /// <summary>The countdown's text for a number of seconds left.</summary>
    public static string CountdownFor(int seconds) =>
        _countdowns is { } texts && (uint)seconds < (uint)texts.Length ? texts[seconds] : CountdownText(seconds);

    private static string CountdownText(int seconds) => "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";

    /// <summary>Builds the overlay on <paramref name="root"/>: a canvas above everything, with both parts hidden.</summary>
    public LocalAdOverlay(GameObject root)
    {
        Root = root;
        _countdowns ??= [.. Enumerable.Range(0, 121).Select(CountdownText)];
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540f, 960f);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortingOrder = LocalAdScreen.SortingOrder;

        var video = Stretch("Video", root.Transform);
        Video = video.GameObject;
        // Opaque, as a real video is: nothing of the game shows through it.
        Solid(video, new Color(0f, 0f, 0f, 1f), raycast: true);
        Text(Place("Title", video.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(480f, 50f)), "ADVERTISEMENT", 36f);
        Picture = Solid(Place("Picture", video.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(460f, 460f)), VideoFrom, raycast: false);
        Text(Place("Caption", Picture.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 60f)), "A local test video", 30f);
        Countdown = Text(Place("Countdown", video.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(480f, 50f)), "", 34f);
        var track = Place("Progress", video.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(440f, 18f));
        Solid(track, new Color(1f, 1f, 1f, 0.2f), raycast: false);
        var fill = Solid(Stretch("Fill", track.Transform), Color.FromHex("#FFD23F"), raycast: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        Progress = fill;

        var close = Place("CloseButton", video.Transform, new Vector2(1f, 1f), new Vector2(-20f, -24f), new Vector2(72f, 72f));
        var closeImage = Solid(close, new Color(1f, 1f, 1f, 0.25f), raycast: true);
        Text(Stretch("X", close.Transform), "X", 40f);
        CloseButton = close.GameObject.AddComponent<Button>();
        CloseButton.TargetGraphic = closeImage;
        Text(Place("Hint", video.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(480f, 40f)), "Closing early earns no reward", 24f);
        Video.SetActive(false);

        var banner = Place("Banner", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(480f, 64f));
        Banner = banner.GameObject;
        Solid(banner, Color.FromHex("#F4F4F4"), raycast: true);
        var bannerText = Text(Stretch("Text", banner.Transform), "AD  Local test banner", 26f);
        bannerText.Color = Color.FromHex("#333333");
        Banner.SetActive(false);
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
