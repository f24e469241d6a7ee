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

    [NonSerialized]
    private string[] _cache = [];

    protected override void Awake()
    {
        _instance = this;
        _cache = new string[MaxValue + 1];
        for (var i = 0; i < _cache.Length; i++) _cache[i] = i.ToString(CultureInfo.InvariantCulture);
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
}
