using System.Globalization;
using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Analytics;

/// <summary>
/// Places the installation, once and for good, in at most one of the authored test groups: a random id kept in
/// the store, taken modulo the total weight of the active groups, picks the group. The group's name goes into the
/// version string reported to the analytics.
/// </summary>
public sealed partial class AbTest : SingletonBehaviour<AbTest>
{
    /// <summary>The test groups in order; a group's position is its index, inactive ones included.</summary>
    public Entry[] test = [];

    /// <summary>First piece of the version string.</summary>
    public static readonly string Platform = BuildIdentity.Platform;

    /// <summary>Preference key of the installation's random id.</summary>
    public static readonly string randomIdKey = "RandomIdKey";

    [NonSerialized] private int _activeTestIndex = -1;

    public static bool A => CheckTestIsActive(0);

    public static bool B => CheckTestIsActive(1);

    public static bool C => CheckTestIsActive(2);

    public static bool D => CheckTestIsActive(3);

    public static bool E => CheckTestIsActive(4);

    public static bool F => CheckTestIsActive(5);

    /// <summary>True when an A/B test is registered and the installation's group sits at <paramref name="index"/>.</summary>
    public static bool CheckTestIsActive(int index) => index >= 0 && instance is { } ab && ab._activeTestIndex == index;

    /// <summary>"Stavelin_" + group name + "_v" + version, or "Stavelin_v" + version without a group.</summary>
    public static string GetVersion()
    {
        var middle = instance is { _activeTestIndex: >= 0 } ab ? "_" + ab.test[ab._activeTestIndex].name + "_" : "_";
        return Platform + middle + "v" + Application.Version;
    }

    protected override void Awake()
    {
        _activeTestIndex = ChooseGroup(ReadOrDrawId());
    }

    // The id becomes durable with the store's next save, whoever makes it (the profile saves at its creation).
    private static int ReadOrDrawId()
    {
        var store = PreferencesStore.Current;
        var id = StoredValues.ReadInt(randomIdKey, -1);
        if (id >= 0) return id;
        if (store.HasKey(randomIdKey))
            Log.Warning($"AbTest: the stored \"{randomIdKey}\" is not a usable id; a new one is drawn");
        id = GameRandom.Range(0, int.MaxValue);
        store.SetInt(randomIdKey, id);
        return id;
    }

    private int ChooseGroup(int id)
    {
        long total = 0;
        for (var i = 0; i < test.Length; i++)
        {
            var entry = test[i];
            if (entry is not { active: true }) continue;
            if (entry.count < 0)
                Log.Error($"AbTest: group {i.ToString(CultureInfo.InvariantCulture)} '{entry.name}' has a negative weight; it is never chosen");
            else
                total += entry.count;
        }
        if (total == 0) return -1;

        var r = id % total;
        for (var i = 0; i < test.Length; i++)
        {
            var entry = test[i];
            if (entry is not { active: true } || entry.count <= 0) continue;
            if (r < entry.count) return i;
            r -= entry.count;
        }
        return -1;
    }
}
