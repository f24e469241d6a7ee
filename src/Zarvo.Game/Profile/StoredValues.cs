using System.Globalization;
using Zarvo.Engine;

namespace Zarvo.Game.Profile;

/// <summary>
/// Reads from <see cref="PreferencesStore.Current"/> that tell a missing key from one that holds something else.
/// The store quietly answers the default for a value of the wrong type (a file edited by hand, an old build);
/// these reads answer the same default but say in the log what was ignored.
/// </summary>
internal static class StoredValues
{
    public static int ReadInt(string key, int defaultValue)
    {
        var store = PreferencesStore.Current;
        if (!store.HasKey(key)) return defaultValue;
        var value = store.GetInt(key, int.MinValue);
        if (value == int.MinValue && store.GetInt(key, int.MaxValue) == int.MaxValue)
        {
            ReportIgnored(key, "a whole number", Text(defaultValue));
            return defaultValue;
        }
        return value;
    }

    /// <summary>A count of something (launches, stars, videos): a negative stored value is ignored too.</summary>
    public static int ReadCount(string key, int defaultValue = 0)
    {
        var value = ReadInt(key, defaultValue);
        if (value >= 0) return value;
        Log.Warning($"Preferences: \"{key}\" holds the negative count {Text(value)}; using {Text(defaultValue)} instead");
        return defaultValue;
    }

    public static bool ReadBool(string key, bool defaultValue)
    {
        var store = PreferencesStore.Current;
        if (!store.HasKey(key)) return defaultValue;
        var value = store.GetBool(key, false);
        if (!value && store.GetBool(key, true))
        {
            ReportIgnored(key, "a yes/no value", defaultValue ? "true" : "false");
            return defaultValue;
        }
        return value;
    }

    public static string ReadString(string key, string defaultValue)
    {
        var store = PreferencesStore.Current;
        if (!store.HasKey(key)) return defaultValue;
        var value = store.GetString(key, "\u0001");
        if (value == "\u0001" && store.GetString(key, "\u0002") == "\u0002")
        {
            ReportIgnored(key, "a text", $"\"{defaultValue}\"");
            return defaultValue;
        }
        return value;
    }

    private static void ReportIgnored(string key, string expected, string used) =>
        Log.Warning($"Preferences: \"{key}\" does not hold {expected}; its value is ignored and {used} is used instead");

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
