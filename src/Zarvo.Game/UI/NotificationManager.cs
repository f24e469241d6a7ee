using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.UI;

/// <summary>
/// The on-screen banner of the match. Texts queued with <see cref="ShowMessage"/> are shown one after another,
/// strictly in the order queued: each stays at least <see cref="timeForInterruption"/> seconds before the next one
/// replaces it, and the banner is told to hide <see cref="timeForNotification"/> seconds after the last one was
/// shown. Its timing runs on scaled time, so it slows with the slow motion and stops while the game is paused.
/// </summary>
public sealed class NotificationManager : SingletonBehaviour<NotificationManager>
{
    /// <summary>A queued text. The priority and the callback are kept as given; the banner reads neither.</summary>
    public readonly record struct Entry(int Priority, string Message, Action? OnShow);

    /// <summary>Plays the banner's show and hide animation from the triggers "show" and "hide".</summary>
    public Animator? animator;

    /// <summary>Seconds a shown text stays before the banner is told to hide.</summary>
    public float timeForNotification = 2.5f;

    /// <summary>Least seconds a shown text stays before a queued one replaces it.</summary>
    public float timeForInterruption = 1.0f;

    /// <summary>Where the text is written; it renders the size tags of the texts.</summary>
    public Label? label;

    // Room for more texts than a match ever queues at once, so a score never grows it mid-match.
    [NonSerialized] private readonly List<Entry> _entries = new(16);
    [NonSerialized] private float _time;
    [NonSerialized] private bool _hideSent;
#pragma warning disable IDE1006 // animator ids are named Hash_ + their parameter, across the game
    [NonSerialized] private int Hash_Show;
    [NonSerialized] private int Hash_Hide;
#pragma warning restore IDE1006

    /// <summary>Queues a text for the banner; dropped when no banner is active.</summary>
    public static void ShowMessage(string message, int priority, Action? onShow)
    {
        if (instance is not { } banner) return;
        banner._entries.Add(new Entry(priority, message ?? "", onShow));
    }

    internal int QueuedCount => _entries.Count;

    protected override void Awake()
    {
        _time = timeForInterruption;
        Hash_Show = Animator.StringToHash("show");
        Hash_Hide = Animator.StringToHash("hide");
        if (!animator.IsAlive()) Log.Error($"{nameof(NotificationManager)} on '{Name}' has no animator.");
        if (!label.IsAlive()) Log.Error($"{nameof(NotificationManager)} on '{Name}' has no label.");
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (_time >= timeForInterruption && _entries.Count > 0)
        {
            if (animator.IsAlive())
            {
                // A "hide" still pending from the last text (set while the banner was shrinking) would take this
                // one down in its first frame.
                animator.ResetTrigger(Hash_Hide);
                animator.SetTrigger(Hash_Show);
            }
            _hideSent = false;
            _time = 0f;
            if (label.IsAlive()) label.Text = _entries[0].Message;
            _entries.RemoveAt(0);
        }
        // Told once per text: a trigger set every frame outlives the hiding and waits for the next text.
        if (_time >= timeForNotification && !_hideSent && animator.IsAlive())
        {
            animator.SetTrigger(Hash_Hide);
            _hideSent = true;
        }
    }
}
