namespace Zarvo.Game.Analytics;

/// <summary>
/// The names <see cref="Enum.ToString()"/> gives, looked up in a table made once per enum type, so naming a value
/// on every hit boxes nothing. A value the enum does not define is still named the slow way (its number).
/// </summary>
internal static class EnumNames<T>
    where T : struct, Enum
{
    private static readonly Dictionary<T, string> _names = Build();

    public static string Of(T value) => _names.TryGetValue(value, out var name) ? name : value.ToString();

    /// <summary>Makes the table now, rather than at the first hit of a match.</summary>
    public static void Prepare() => _ = _names.Count;

    private static Dictionary<T, string> Build()
    {
        var values = Enum.GetValues<T>();
        var names = new Dictionary<T, string>(values.Length);
        // Values given twice keep the one name ToString picks for them.
        foreach (var value in values)
            names.TryAdd(value, value.ToString());
        return names;
    }
}
