using System.Text;
using Zarvo.Engine;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Content;

/// <summary>
/// The ids of all unlocked content, kept in the preference "KeyChain" as every id followed by ";". Exactly one in
/// the scene, created before the content database and the profile. The set only grows, and every new unlock is
/// stored at once.
/// </summary>
public sealed class ContentKeyChain : Behaviour
{
    private const char Separator = ';';

    private static ContentKeyChain? _instance;

    [NonSerialized] private readonly HashSet<string> _unlockedContent = new(StringComparer.Ordinal);

    // The ids in the order they entered the set, which is the order they are written in.
    [NonSerialized] private readonly List<string> _unlockOrder = [];

    /// <summary>The key chain, set at its creation; null before that or once it is destroyed.</summary>
    public static ContentKeyChain? instance => _instance.IsAlive() ? _instance : null;

    /// <summary>The unlocked ids in the order they were unlocked.</summary>
    public IReadOnlyList<string> UnlockedContent => _unlockOrder;

    public bool IsContentLocked(string contentId) => contentId is null || !_unlockedContent.Contains(contentId);

    /// <summary>Adds the id and stores the whole set at once; an id already there writes nothing.</summary>
    public void UnlockContent(string contentId)
    {
        if (string.IsNullOrEmpty(contentId) || contentId.Contains(Separator))
        {
            // An id with the separator would come back as other ids at the next launch.
            Log.Error($"ContentKeyChain: the content id '{contentId}' cannot be kept in the key chain; nothing is unlocked");
            return;
        }
        if (!_unlockedContent.Add(contentId)) return;
        _unlockOrder.Add(contentId);

        var text = new StringBuilder();
        foreach (var id in _unlockOrder) text.Append(id).Append(Separator);
        var store = PreferencesStore.Current;
        store.SetString(PrefsKey.KeyChain, text.ToString());
        store.Save();
    }

    /// <summary>Locked unless the key chain holds the id; everything counts as locked without a key chain.</summary>
    internal static bool IsLockedInChain(string contentId) => instance?.IsContentLocked(contentId) ?? true;

    /// <summary>Unlocks through the key chain, or says in the log that there is none.</summary>
    internal static void Unlock(string contentId)
    {
        if (instance is { } chain) chain.UnlockContent(contentId);
        else Log.Error($"ContentKeyChain: there is no key chain; '{contentId}' could not be unlocked");
    }

    protected override void Awake()
    {
        _instance = this;
        var stored = StoredValues.ReadString(PrefsKey.KeyChain, "");

        // Read leniently: empty pieces and repeated ids are skipped, pieces are taken as they are.
        int empty = 0, repeated = 0;
        var pieces = stored.Split(Separator);
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (piece.Length == 0)
            {
                // The piece after the final separator is empty in every well-formed text.
                if (i < pieces.Length - 1) empty++;
                continue;
            }
            if (_unlockedContent.Add(piece)) _unlockOrder.Add(piece);
            else repeated++;
        }
        if (empty > 0 || repeated > 0)
            Log.Warning($"ContentKeyChain: the stored key chain had {empty} empty piece(s) and {repeated} repeated id(s); they are ignored");
    }
}
