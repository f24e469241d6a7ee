using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Match;

/// <summary>
/// Holds the two baskets and the static active side and height. The side and height are static so they outlive
/// the manager: the match sets the side, and a newly drawn height reaches a basket only when the side next changes
/// (or when the manager is created), so the match always draws the height first and switches the side after it.
/// </summary>
public sealed class ZarvoBasketManager : SingletonBehaviour<ZarvoBasketManager>
{
    private ZarvoBasket? _leftBasket;
    private ZarvoBasket? _rightBasket;

    /// <summary>Lowest world height of a newly active basket.</summary>
    public float basketMinHeight;

    /// <summary>Highest world height of a newly active basket.</summary>
    public float basketMaxHeight = 2f;

    [NonSerialized] private readonly ZarvoBasket?[] _baskets = new ZarvoBasket?[2];

    private static Side _activeSide = Side.None;
    private static float _activeHeight;

    public ZarvoBasket? LeftBasket
    {
        get => _leftBasket;
        set => _leftBasket = value;
    }

    public ZarvoBasket? RightBasket
    {
        get => _rightBasket;
        set => _rightBasket = value;
    }

    /// <summary>The side whose basket is in play. Writing a new side places and shows that basket, hides the other.</summary>
    public static Side ActiveSide
    {
        get => _activeSide;
        set
        {
            if (value == _activeSide) return;
            _activeSide = value;
            if (instance is not { } manager) return;
            manager.ApplyHeight();
            manager.ApplyVisibility();
        }
    }

    /// <summary>The height the next placed basket takes.</summary>
    public static float ActiveHeight => _activeHeight;

    /// <summary>Left becomes right and right becomes left; None stays None.</summary>
    public static void ChangeSide()
    {
        ActiveSide = _activeSide switch
        {
            Side.Left => Side.Right,
            Side.Right => Side.Left,
            _ => _activeSide,
        };
    }

    /// <summary>Both baskets' nets back at rest, the hidden one too, so no match inherits the last one's motion.</summary>
    public static void ResetBaskets()
    {
        if (instance is not { } manager) return;
        foreach (var basket in manager._baskets)
        {
            if (basket.IsAlive()) basket.ResetToRest();
        }
    }

    /// <summary>Draws the height for the next basket to be placed; moves no basket. Nothing without a manager.</summary>
    public static void GenerateRandomActiveHeight()
    {
        if (instance is not { } manager) return;
        _activeHeight = GameRandom.Range(manager.basketMinHeight, manager.basketMaxHeight);
    }

    protected override void Awake()
    {
        _baskets[(int)Side.Left] = _leftBasket;
        _baskets[(int)Side.Right] = _rightBasket;
        if (!_leftBasket.IsAlive() || !_rightBasket.IsAlive()) Log.Error("ZarvoBasketManager needs both baskets");
        ApplyHeight();
        ApplyVisibility();
    }

    private void ApplyHeight()
    {
        if (_activeSide == Side.None) return;
        var basket = _baskets[(int)_activeSide];
        if (basket.IsAlive()) basket.SetHeight(_activeHeight);
    }

    private void ApplyVisibility()
    {
        var left = _baskets[(int)Side.Left];
        var right = _baskets[(int)Side.Right];
        switch (_activeSide)
        {
            case Side.Left:
                Show(left);
                Hide(right);
                break;
            case Side.Right:
                Hide(left);
                Show(right);
                break;
            default:
                Hide(left);
                Hide(right);
                break;
        }
    }

    private static void Show(ZarvoBasket? basket)
    {
        if (basket.IsAlive()) basket.Show();
    }

    private static void Hide(ZarvoBasket? basket)
    {
        if (basket.IsAlive()) basket.Hide();
    }
}
