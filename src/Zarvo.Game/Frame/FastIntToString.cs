using System.Globalization;
using Zarvo.Engine;

namespace Zarvo.Game.Frame;

/// <summary>
/// The decimal texts of 0 to <see cref="MaxValue"/>, made once, so the HUD can show numbers every frame
/// without building new strings.
/// </summary>
public sealed class FastIntToString : Behaviour
{
    public int MaxValue = 10000;

    private static FastIntToString? _instance;

    /// <summary>"+" texts are made for 0 to this: the points of a shot and the stars of a reward.</summary>
    public const int MaxPlusValue = 1000;

    [NonSerialized]
    private string[] _cache = [];

    [NonSerialized]
    private string[] _plusCache = [];

    protected override void Awake()
    {
        _instance = this;
        _cache = new string[MaxValue + 1];
        for (var i = 0; i < _cache.Length; i++) _cache[i] = i.ToString(CultureInfo.InvariantCulture);
        _plusCache = new string[Math.Min(MaxValue, MaxPlusValue) + 1];
        for (var i = 0; i < _plusCache.Length; i++) _plusCache[i] = "+" + _cache[i];
    }

    // A destroyed cache is not used (nor kept alive) by later scenes.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The cached text for 0..MaxValue; any other value (or no instance) gets a new text.</summary>
    public static string Convert(int val)
    {
        var instance = _instance;
        if (instance is not null && val >= 0 && val <= instance.MaxValue && val < instance._cache.Length)
        {
            return instance._cache[val];
        }
        return val.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"+" and the number ("+8"), cached for 0..<see cref="MaxPlusValue"/>; any other value gets a new text.</summary>
    public static string WithPlus(int val)
    {
        var instance = _instance;
        if (instance is not null && val >= 0 && val < instance._plusCache.Length) return instance._plusCache[val];
        return "+" + val.ToString(CultureInfo.InvariantCulture);
    }
}
