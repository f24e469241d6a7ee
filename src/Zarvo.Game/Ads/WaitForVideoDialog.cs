using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Ads;

/// <summary>
/// The modal cover over everything while a rewarded video is looked for and played, so the player cannot act
/// until its answer. Without a set-up dialog requests run uncovered.
/// </summary>
public sealed class WaitForVideoDialog : DialogBehaviour
{
    private static WaitForVideoDialog? _instance;

    /// <summary>The cover is up.</summary>
    public static bool IsShown => _instance.IsAlive() && _instance.GameObject.ActiveSelf;

    public static void Show()
    {
        if (_instance.IsAlive()) _instance.GameObject.SetActive(true);
    }

    public static void Hide()
    {
        if (_instance.IsAlive()) _instance.GameObject.SetActive(false);
    }

    public override void Init() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
