using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Authoring;
using Zarvo.Game.Match;
using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Authoring;

/// <summary>The whole authored game over a real preferences file, driven by clicks at the buttons' screen places.</summary>
public abstract class GameSceneTestBase : LaunchTestBase
{
    protected GameSceneTestBase()
    {
        Screen.Width = 540;
        Screen.Height = 960;
    }

    /// <summary>A stored random id that places the installation in group B (A and B weigh 100 each).</summary>
    protected const int GroupBRandomId = 150;

    /// <summary>A stored random id that places the installation in group A.</summary>
    protected const int GroupARandomId = 50;

    protected ManualInput Input { get; } = new();

    /// <summary>Ends the running game, if any, and launches the authored scene over the stored file; runs its first frame.</summary>
    protected Zarvo.Engine.Scene StartGame()
    {
        EndRun();
        Time.Reset();
        Physics2D.Reset();
        ZarvoBasketManager.ActiveSide = Side.None;
        PreferencesStore.Current = PreferencesStore.Open(PrefsPath);
        // A new installation lands in group B unless the test chose its group: the game opens at home, not on
        // group A's guided first match.
        if (!PreferencesStore.Current.HasKey(AbTest.randomIdKey)) PreferencesStore.Current.SetInt(AbTest.randomIdKey, GroupBRandomId);
        var scene = GameSceneBuilder.Build(new RecordingPlatform());
        scene.InputBackend = Input;
        scene.Frame(1f / 60f);
        return scene;
    }

    protected static T Find<T>(Zarvo.Engine.Scene scene) where T : class
        => scene.RootObjects.Select(o => o.GetComponentInChildren<T>(includeInactive: true)).First(c => c is not null)!;

    /// <summary>
    /// Presses and releases the primary button over a button, one frame each, as a person clicks, then runs one more
    /// frame so what the click opened has set itself up.
    /// </summary>
    protected void Click(Zarvo.Engine.Scene scene, Button button)
    {
        Assert.True(button.IsActiveAndEnabled, $"{button.Name} is not on screen");
        // A button fading in (on the end screens) is waited for, as a person waits for it, up to a second.
        for (var i = 0; i < 60 && !button.Interactable; i++) scene.Frame(1f / 60f);
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
        Input.MousePosition = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Input.PressMouse();
        scene.Frame(1f / 60f);
        Input.ReleaseMouse();
        scene.Frame(1f / 60f);
        scene.Frame(1f / 60f);
    }

    public override void Dispose()
    {
        base.Dispose();
        Screen.Width = 540;
        Screen.Height = 960;
    }
}
