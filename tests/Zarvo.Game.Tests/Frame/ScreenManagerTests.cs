/*
 * Checks how the screen manager picks the first screen, switches between screens and prepares
 * dialogs. BuildManager simulates the wanted number of launches, then builds three screens, a
 * dialog and the manager in one load scope. The screens and the dialog write to a shared static
 * call list, and the analytics and error logs inherited from the launch base show what was
 * reported. Since the list and the dialog's registration are static, the constructor resets both
 * before each test.
 */
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Frame;
using Zarvo.Game.Tests.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Frame;

public sealed class ScreenManagerTests : LaunchTestBase
{
    /// <summary>
    /// Static because the scene creates the screens and they hold no reference to the test. Each
    /// entry records the object's active flag at the moment of the call, which is how the tests
    /// tell whether Hide ran before deactivation and Show after activation.
    /// </summary>
    private static readonly List<string> _calls = [];

    public abstract class RecordingScreen : ScreenBehaviour
    {
        public override void Show() => _calls.Add($"{GetType().Name}.Show active={GameObject.ActiveSelf}");

        public override void Hide() => _calls.Add($"{GetType().Name}.Hide active={GameObject.ActiveSelf}");
    }

    public sealed class StartScreen : RecordingScreen;

    public sealed class OtherScreen : RecordingScreen;

    public sealed class WelcomeScreen : RecordingScreen;

    public sealed class MissingScreen : RecordingScreen;

    /// <summary>A dialog written the way the game's dialogs are: static entry points that need Init first.</summary>
    public sealed class SampleDialog : DialogBehaviour
    {
        private static SampleDialog? _instance;
        private Action? _onClose;

        public int initCount;

        /// <summary>
        /// Before Init has registered an instance, the call is dropped together with its callback.
        /// </summary>
        public static void Show(Action onClose)
        {
            if (_instance is null) return;
            _instance._onClose = onClose;
            _instance.GameObject.SetActive(true);
        }

        public static void Close()
        {
            if (_instance is null) return;
            // The callback is taken out and cleared before it runs, so a second Close finds null
            // and does not call it again. A callback that shows the dialog anew also keeps its new
            // callback and the active state, because nothing is cleared after the call.
            var callback = _instance._onClose;
            _instance._onClose = null;
            _instance.GameObject.SetActive(false);
            callback?.Invoke();
        }

        /// <summary>
        /// Drops a registration left by an earlier test, whose dialog belongs to a scene that has
        /// been disposed.
        /// </summary>
        public static void Forget() => _instance = null;

        public override void Init()
        {
            initCount++;
            _calls.Add($"Init active={GameObject.ActiveSelf}");
            _instance = this;
        }
    }

    public ScreenManagerTests()
    {
        _calls.Clear();
        SampleDialog.Forget();
    }

    /// <summary>
    /// Launches counts the current launch too: 1 skips the loop and launches once, 2 launches
    /// twice. A false start or welcome leaves that manager field null, while the screen object
    /// itself still exists and is listed.
    /// </summary>
    private ScreenManager BuildManager(bool start = true, bool welcome = true, AbTest.Entry[]? groups = null, int launches = 1)
    {
        for (var i = 1; i < launches; i++) Launch(groups: groups);
        var core = Launch(groups: groups);
        _ = core;
        // The manager must not wake before its lists, start screens and policy are assigned, so
        // everything is built inside the load scope.
        using (Scene.BeginLoad())
        {
            var startScreen = new GameObject("Start").AddComponent<StartScreen>();
            var other = new GameObject("Other").AddComponent<OtherScreen>();
            var welcomeScreen = new GameObject("Welcome").AddComponent<WelcomeScreen>();
            var dialog = new GameObject("Dialog").AddComponent<SampleDialog>();
            var manager = new GameObject("ScreenManager").AddComponent<ScreenManager>();
            manager.screens = [startScreen, other, welcomeScreen];
            manager.dialogs = [dialog];
            manager.startScreen = start ? startScreen : null;
            manager.firstSessionScreen = welcome ? welcomeScreen : null;
            manager.policy = new GameScreenPolicy();
            return manager;
        }
    }

    /// <summary>
    /// Evaluated anew at each use, so it reflects the calls logged up to that moment.
    /// </summary>
    private IEnumerable<string> ScreenViews => Analytics.Calls.Where(c => c.StartsWith("screen ", StringComparison.Ordinal));

    /// <summary>
    /// The first-session screen wins in group A on launch 1 when it is set. Otherwise the start
    /// screen is used, and when that is null no screen is active, even if a first-session screen is
    /// authored, as in the row with launch 2.
    /// </summary>
    [Theory]
    // groups, launches, start screen set, first-session screen set, expected first screen
    [InlineData("A", 1, true, true, "WelcomeScreen")]
    [InlineData("A", 2, true, true, "StartScreen")]
    [InlineData("B", 1, true, true, "StartScreen")]
    [InlineData("A", 1, true, false, "StartScreen")]
    [InlineData("A", 2, false, true, "")]
    [InlineData("B", 1, false, false, "")]
    public void The_first_screen_depends_on_launch_group_and_what_is_authored(string group, int launches, bool start, bool welcome, string expected)
    {
        BuildManager(start, welcome, group == "A" ? OnlyGroupA() : OnlyGroupB(), launches);
        Frames(1);
        Assert.Equal(expected, ScreenManager.GetActiveScreenName());
        var active = Scene.RootObjects.Where(o => o.GetComponent<ScreenBehaviour>() is not null && o.ActiveSelf).Select(o => o.GetComponent<ScreenBehaviour>()!.GetType().Name);
        // Comparing the whole list also proves that the other screens were deactivated.
        Assert.Equal(expected == "" ? [] : [expected], active);
        Assert.Equal(expected == "" ? [] : ["screen " + expected], ScreenViews);
    }

    [Fact]
    public void Switching_hides_before_deactivating_logs_and_shows_after_activating()
    {
        // Without a first-session screen the manager begins at StartScreen, whatever the group.
        BuildManager(welcome: false);
        Frames(1);
        _calls.Clear();

        ScreenManager.SelectScreen<OtherScreen>();
        Assert.Equal(["StartScreen.Hide active=True", "OtherScreen.Show active=True"], _calls);
        Assert.Equal("OtherScreen", ScreenManager.GetActiveScreenName());
        Assert.False(Scene.Find("Start")!.ActiveSelf);

        // The active screen again: hidden, deactivated, activated, shown and logged once more.
        _calls.Clear();
        ScreenManager.SelectScreen<OtherScreen>();
        Assert.Equal(["OtherScreen.Hide active=True", "OtherScreen.Show active=True"], _calls);
        Assert.Equal(["screen StartScreen", "screen OtherScreen", "screen OtherScreen"], ScreenViews);
    }

    [Fact]
    public void An_unknown_screen_is_logged_and_changes_nothing()
    {
        BuildManager(welcome: false);
        Frames(1);
        _calls.Clear();
        ScreenManager.SelectScreen<MissingScreen>();
        // The lookup goes by exact type: three registered screens derive from RecordingScreen, yet
        // asking for it matches none of them.
        ScreenManager.SelectScreen<RecordingScreen>(); // a base class finds nothing either
        Assert.Empty(_calls);
        Assert.Equal("StartScreen", ScreenManager.GetActiveScreenName());
        Assert.Contains("Screen with type 'MissingScreen' not found", Log.Errors);
        Assert.Contains("Screen with type 'RecordingScreen' not found", Log.Errors);
    }

    /// <summary>
    /// A launch alone creates no manager, and unlike an unknown screen this case logs no error.
    /// </summary>
    [Fact]
    public void Without_a_manager_selection_does_nothing_and_the_active_name_is_empty()
    {
        Launch();
        ScreenManager.SelectScreen<OtherScreen>();
        Assert.Equal("", ScreenManager.GetActiveScreenName());
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Dialogs_are_set_up_once_and_cannot_be_shown_before()
    {
        var closed = 0;
        // No dialog is registered yet, so both calls return early and the counter stays at 0.
        SampleDialog.Show(() => closed++);
        SampleDialog.Close();
        Assert.Equal(0, closed);

        BuildManager();
        var dialog = Scene.Find("Dialog")!;
        // No frame has run yet: Init is called during the load, while the object is still active,
        // and the dialog is deactivated afterwards. The frames below show that it is not
        // initialised again.
        Assert.Equal(["Init active=True"], _calls.Where(c => c.StartsWith("Init", StringComparison.Ordinal)));
        Assert.False(dialog.ActiveSelf);
        Frames(2);
        Assert.Equal(1, dialog.GetComponent<SampleDialog>()!.initCount);

        SampleDialog.Show(() => closed++);
        Assert.True(dialog.ActiveSelf);
        SampleDialog.Close();
        SampleDialog.Close();
        Assert.Equal(1, closed);
    }
}
