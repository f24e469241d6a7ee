using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Content;

/// <summary>
/// One ball of the collection on the customize screen: its icon and whether it is locked, unlocked or selected.
/// Clicking the selected ball goes home, a locked one goes to the node kind's own unlock, an unlocked one is
/// selected. The look changes only through <see cref="Validate"/>.
/// </summary>
public abstract class AbstractBallNode : Behaviour
{
    public GameObject? lockedRoot;
    public GameObject? unlockedRoot;
    public GameObject? selectedRoot;

    /// <summary>The OWNED caption of an unlocked ball, hidden while the ball is in play; may be left empty.</summary>
    public GameObject? ownedCaption;
    public Button? button;
    public Image? icon;

    [NonSerialized] private BallContent? _content;

    // The nodes on screen right now; a hidden screen's nodes are inactive and not here.
    private static readonly List<AbstractBallNode> _nodes = [];

    /// <summary>The live item this node shows; null before <see cref="Init"/>.</summary>
    public BallContent? Content => _content;

    /// <summary>The nodes that are active right now, in the order they became active.</summary>
    public static IReadOnlyList<AbstractBallNode> ActiveNodes => _nodes;

    protected bool IsSelected => _content is not null && PlayerProfile.SelectedBall == _content.GetContentId();

    protected bool IsLocked => _content is not null && (_content.Lock?.IsLocked ?? _content.IsLocked);

    /// <summary>Binds the node to a live item; a second call rebinds it and still leaves one click listener.</summary>
    public void Init(BallContent content)
    {
        if (content is null)
        {
            Log.Error($"{GetType().Name}: Init without a ball; the node stays empty");
            return;
        }
        OnInit(content);
        _content = content;
        if (button.IsAlive())
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OnButtonClick);
        }
        Validate();
    }

    /// <summary>Brings the node's look up to date with the ball's lock and the profile's selection.</summary>
    public void Validate()
    {
        if (_content is null) return;
        OnValidateNode();
        if (icon.IsAlive()) icon.Sprite = _content.Icon;
        var locked = IsLocked;
        if (lockedRoot.IsAlive()) lockedRoot.SetActive(locked);
        if (unlockedRoot.IsAlive()) unlockedRoot.SetActive(!locked);
        // The IN PLAY pill takes the OWNED caption's place.
        if (ownedCaption.IsAlive()) ownedCaption.SetActive(!IsSelected);
        if (selectedRoot.IsAlive()) selectedRoot.SetActive(IsSelected);
    }

    /// <summary>Validates every node on screen, in list order.</summary>
    public static void ValidateAll()
    {
        for (var i = 0; i < _nodes.Count; i++) _nodes[i].Validate();
    }

    /// <summary>Makes this ball the selected one (the profile saves at once) and refreshes every node on screen.</summary>
    protected void SelectBall()
    {
        if (_content is null) return;
        PlayerProfile.SelectedBall = _content.GetContentId();
        ValidateAll();
    }

    protected override void OnEnable() => _nodes.Add(this);

    protected override void OnDisable() => _nodes.Remove(this);

    /// <summary>Takes the item's live lock as the node kind's own lock type.</summary>
    protected virtual void OnInit(BallContent content)
    {
    }

    protected virtual void OnValidateNode()
    {
    }

    protected virtual void OnClickLockedNode()
    {
    }

    private void OnButtonClick()
    {
        if (_content is null) return;
        if (IsSelected) ScreenManager.SelectScreen<HomeScreen>();
        else if (IsLocked) OnClickLockedNode();
        else SelectBall();
    }
}
