using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Content;

/// <summary>
/// The ball collection: one node per ball in one list, the stars balls first, then the video balls, then the
/// fortune balls, each group in its array's order. The nodes are made the first time the screen is shown and kept;
/// the list spans the separator's share of the header's width, under the header.
/// </summary>
public sealed class CustomizeScreen : ScreenBehaviour
{
    public Button? backButton;
    public RectTransform? cap;
    public RectTransform? ballsList;
    public RectTransform? separator;
    public RectTransform? ballsContainer;
    public CommonBallNode? commonBallNode;
    public BallContent[] commonBalls = [];
    public VideoBallNode? videoBallNode;
    public BallContent[] videoBalls = [];
    public FortuneBallNode? fortuneBallNode;
    public BallContent[] fortuneBalls = [];

    /// <summary>Set by the author to drop empty entries from the stars and video lists at the next frame.</summary>
    public bool optimize;

    [NonSerialized] private int _starsSeen = -1;
    [NonSerialized] private int _unlockedSeen = -1;

    public override void Show()
    {
        if (backButton.IsAlive()) backButton.OnClick.AddListener(OnBackButtonClick);
        // Balls won on the wheel or for a video, and stars spent or earned elsewhere, since the screen was last up.
        RefreshNodesIfChanged(force: true);
    }

    // The nodes show locks and prices: brought up to date whenever the stars or the unlocked balls change.
    private void RefreshNodesIfChanged(bool force)
    {
        var stars = PlayerProfile.StarsCount;
        var unlocked = ContentKeyChain.instance?.UnlockedContent.Count ?? 0;
        if (!force && stars == _starsSeen && unlocked == _unlockedSeen) return;
        _starsSeen = stars;
        _unlockedSeen = unlocked;
        AbstractBallNode.ValidateAll();
    }

    public override void Hide()
    {
        if (backButton.IsAlive()) backButton.OnClick.RemoveAllListeners();
    }

    public void OnBackButtonClick() => ScreenManager.SelectScreen<HomeScreen>();

    // The screen manager keeps the screen inactive until it is first selected, so this runs at the first showing.
    protected override void Start()
    {
        CreateNodes(commonBalls, commonBallNode);
        CreateNodes(videoBalls, videoBallNode);
        CreateNodes(fortuneBalls, fortuneBallNode);
    }

    protected override void Update()
    {
        RefreshNodesIfChanged(force: false);
        if (optimize)
        {
            Optimize();
            optimize = false;
        }
        if (!cap.IsAlive() || !ballsList.IsAlive() || !separator.IsAlive()) return;
        var width = cap.Rect.Width;
        var a = separator.AnchorMin.X;
        var b = separator.AnchorMax.X;
        var h = cap.SizeDelta.Y;
        ballsList.OffsetMin = new Vector2(width * a, 0f);
        ballsList.OffsetMax = new Vector2(-(width - width * b), -h);
    }

    public void Optimize()
    {
        RemoveEmpty(ref commonBalls);
        RemoveEmpty(ref videoBalls);
    }

    private void CreateNodes<T>(BallContent[] content, T? nodeTemplate) where T : AbstractBallNode
    {
        if (!nodeTemplate.IsAlive()) return;
        foreach (var entry in content)
        {
            if (!entry.IsAlive())
            {
                Log.Error($"{nameof(CustomizeScreen)}: an empty entry in the {typeof(T).Name} list is skipped");
                continue;
            }
            if (entry.Instance is not BallContent live)
            {
                Log.Error($"{nameof(CustomizeScreen)}: '{entry.GetContentId()}' is not a ball of the catalogue; it gets no node");
                continue;
            }
            var node = ObjectExtensions.CreateInstance(nodeTemplate, ballsContainer?.Transform, null);
            node.Transform.LocalScale = Vector3.One;
            node.Init(live);
        }
    }

    private static void RemoveEmpty<T>(ref T[] array) where T : EngineObject
    {
        var kept = new List<T>(array.Length);
        foreach (var item in array)
        {
            if (item.IsAlive()) kept.Add(item);
        }
        array = [.. kept];
    }
}
