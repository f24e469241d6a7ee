using Zarvo.Engine;

namespace Zarvo.Game.Frame;

/// <summary>
/// Keeps exactly one screen active and switches between screens by class; sets up every dialog once at start.
/// </summary>
public sealed class ScreenManager : SingletonBehaviour<ScreenManager>
{
    public ScreenBehaviour[] screens = [];
    public DialogBehaviour[] dialogs = [];
    public ScreenBehaviour? startScreen;
    public ScreenBehaviour? firstSessionScreen;

    /// <summary>What the game decides about screens, set by the scene; without it the start screen opens and no screen is reported.</summary>
    public IScreenPolicy? policy;

    private ScreenBehaviour? _activeScreen;
    private string _activeName = "";
    private readonly Dictionary<Type, ScreenBehaviour> _typeToScreen = [];

    /// <summary>Selects the screen of class <typeparamref name="T"/>; nothing happens without a registered manager.</summary>
    public static void SelectScreen<T>() where T : ScreenBehaviour
    {
        var manager = instance;
        if (manager is null) return;
        manager.Select(typeof(T));
    }

    /// <summary>Selects the screen of class <paramref name="type"/>, as <see cref="SelectScreen{T}"/> does.</summary>
    internal static void SelectScreen(Type type) => instance?.Select(type);

    /// <summary>The simple class name of the active screen, or "" when there is none.</summary>
    public static string GetActiveScreenName()
    {
        var manager = instance;
        return manager?._activeScreen is null ? "" : manager._activeName;
    }

    /// <summary>Some dialog is up: the screens under it leave the keys and the focus alone. False without a manager.</summary>
    public static bool IsAnyDialogShown
    {
        get
        {
            if (instance is not { } manager) return false;
            foreach (var dialog in manager.dialogs)
            {
                if (dialog.IsAlive() && dialog.GameObject.ActiveInHierarchy) return true;
            }
            return false;
        }
    }

    protected override void Awake()
    {
        DialogBehaviour.ClosedFrame = -1;
        foreach (var screen in screens)
        {
            if (!screen.IsAlive()) continue;
            _typeToScreen[screen.GetType()] = screen;
            screen.GameObject.SetActive(false);
        }
        foreach (var dialog in dialogs)
        {
            if (!dialog.IsAlive()) continue;
            dialog.Init();
            dialog.GameObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        if (firstSessionScreen.IsAlive() && policy is { ShowsFirstSessionScreen: true } && firstSessionScreen.ShowsAtStart)
        {
            Select(firstSessionScreen.GetType());
            return;
        }
        if (startScreen.IsAlive()) Select(startScreen.GetType());
    }

    private void Select(Type type)
    {
        if (!_typeToScreen.TryGetValue(type, out var screen))
        {
            Log.Error("Screen with type '" + type.Name + "' not found");
            return;
        }
        if (_activeScreen is not null)
        {
            _activeScreen.Hide();
            _activeScreen.GameObject.SetActive(false);
        }
        policy?.OnScreenSelected(type.Name);
        _activeScreen = screen;
        // Kept: a type's name is made again after a collection has dropped the runtime's cache of it.
        _activeName = screen.GetType().Name;
        screen.GameObject.SetActive(true);
        screen.Show();
    }
}
