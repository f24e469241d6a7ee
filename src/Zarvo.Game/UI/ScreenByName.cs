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
    public static void Select(string className)
    {
        if (ScreenManager.instance is null) return;
        // Among the screens the manager holds: no search of the assembly's types, which trimming may remove.
        foreach (var screen in ScreenManager.instance.screens)
        {
            if (!screen.IsAlive() || screen.GetType().Name != className) continue;
            ScreenManager.SelectScreen(screen.GetType());
            return;
        }
        Log.Error("Screen with type '" + className + "' not found");
    }
}
