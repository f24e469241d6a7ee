using System.Reflection;
using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.UI;

/// <summary>
/// Selects a screen whose class comes with a later part of the game (the ball collection, the free gift). Once
/// the class exists it is selected like any other screen; until then the miss is logged the way the screen
/// manager logs a screen it does not hold, and nothing else happens.
/// </summary>
internal static class ScreenByName
{
    private static readonly MethodInfo _selectScreen =
        typeof(ScreenManager).GetMethod(nameof(ScreenManager.SelectScreen), BindingFlags.Public | BindingFlags.Static)!;

    private static readonly Dictionary<string, Type?> _found = [];

    public static void Select(string className)
    {
        if (ScreenManager.instance is null) return;
        var type = Find(className);
        if (type is null)
        {
            Log.Error("Screen with type '" + className + "' not found");
            return;
        }
        _selectScreen.MakeGenericMethod(type).Invoke(null, null);
    }

    private static Type? Find(string className)
    {
        if (_found.TryGetValue(className, out var known)) return known;
        Type? type = null;
        foreach (var candidate in typeof(ScreenBehaviour).Assembly.GetTypes())
        {
            if (candidate.Name == className && !candidate.IsAbstract && candidate.IsSubclassOf(typeof(ScreenBehaviour)))
            {
                type = candidate;
                break;
            }
        }
        _found[className] = type;
        return type;
    }
}
