/*
 * Works the settings dialog and the screens around it with mouse, keyboard and gamepad, and checks
 * that a change reaches whatever it controls: the mixer, the display, the labels, the camera
 * effects and the frame rate counter. Input goes through Press, Back and Tap of the base class,
 * which also run frames, so results can be checked straight after a call. The first test starts
 * the game twice over one preferences file to show that the settings persist. The others cover the
 * way from pause to settings and back, playing by pad, the control hints, and focus against the
 * mouse pointer.
 */
using Zarvo.Engine;
using Zarvo.Game.Effects;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using Zarvo.Game.Settings;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Settings;

/// <summary>The settings dialog of the authored game, driven by each device, over a real preferences file.</summary>
public sealed class SettingsScreenTests : SettingsTestBase
{
    /// <summary>
    /// The first half changes settings and checks their effect at once; the second replaces
    /// everything that held them in memory and starts again, so the values can come back just from
    /// the file.
    /// </summary>
    [Theory]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void Every_setting_changed_on_the_settings_screen_is_applied_at_once_and_kept_after_a_restart(Device device)
    {
        var scene = StartGame();
        try
        {
            Press(scene, HomeGear(scene), device);
            Assert.True(SettingsDialog.IsShown);
            var d = Dialog(scene);

            // One press moves a volume by 0.1, so three down to 0.7 means the effects start at 1,
            // and two up to 0.9 means the music starts at 0.7.
            for (var i = 0; i < 3; i++) Press(scene, d.effectsDownButton!, device);
            Assert.Equal(0.7f, GameSettings.Volumes.Effects, 3);
            Assert.Equal("70%", d.effectsValue!.Text);
            Assert.Equal(0.7f, d.effectsBar!.FillAmount, 3);
            for (var i = 0; i < 2; i++) Press(scene, d.musicUpButton!, device);
            Assert.Equal(0.9f, GameSettings.Volumes.Music, 3);
            Press(scene, d.effectsUpButton!, device);
            Press(scene, d.musicDownButton!, device);
            // Tuples compare without a tolerance, unlike the checks above with three decimals.
            // Both volumes must be exactly 0.8f, so rounding errors from stepping up and down may
            // not pile up.
            Assert.Equal((0.8f, 0.8f), (GameSettings.Volumes.Effects, GameSettings.Volumes.Music));
            // The interface's sounds follow the effects volume.
            Assert.Equal((0.8f, 0.8f, 0.8f), (Mixer.GetBusVolume(AudioBus.Effects), Mixer.GetBusVolume(AudioBus.UI), Mixer.GetBusVolume(AudioBus.Music)));

            Press(scene, d.muteButton!, device);
            Assert.True(GameSettings.Volumes.Muted);
            Assert.True(Mixer.Muted);
            Assert.Equal("SOUND: OFF", d.muteText!.Text);
            Press(scene, d.fullScreenButton!, device);
            Assert.True(Display.IsFullScreen);
            // The cap moves on with each press: the first gives 60 and the second 120, which is
            // the value expected after the restart.
            Press(scene, d.frameCapButton!, device);
            Assert.Equal(FrameCap.Fps60, Display.Cap);
            Press(scene, d.frameCapButton!, device);
            Assert.Equal(FrameCap.Fps120, Display.Cap);
            Assert.Equal("FRAME CAP: 120 FPS", d.frameCapText!.Text);

            // A pulse running when reduced motion goes on stops with it, and none starts after.
            var shake = CameraShakeEffect.instance!;
            shake.CreateOrthoEffect(0.4f, 5f);
            // The pulse needs a frame to act on the camera. The check that the size has changed
            // gives the later check, that it is restored, something to prove.
            Frame(scene);
            Assert.NotEqual(shake.OriginalOrthoSize, shake.Camera!.OrthographicSize);
            Press(scene, d.reducedMotionButton!, device);
            // Clearing the list alone would leave the camera at whatever size the pulse had
            // reached, so the size is checked as well.
            Assert.Empty(shake.Effects);
            Assert.Equal(shake.OriginalOrthoSize, shake.Camera!.OrthographicSize);
            shake.CreateOrthoEffect(0.4f, 0.4f);
            Assert.Empty(shake.Effects);
            // The counter component can be found while its display is hidden, so the same
            // reference serves before and after the press.
            var counter = Find<FrameRateCounter>(scene);
            Assert.False(counter.shown!.ActiveInHierarchy);
            Press(scene, d.frameRateButton!, device);
            Assert.True(counter.shown!.ActiveInHierarchy);

            // The mouse clicks the back button, while the keyboard uses Escape and the pad uses B.
            Back(scene, device, d.backButton);
            Assert.False(SettingsDialog.IsShown);
            Assert.Equal("HomeScreen", ScreenManager.GetActiveScreenName());
            Assert.Empty(Log.Errors);
        }
        finally
        {
            scene.Dispose();
        }

        // The next launch: the settings are back before the first frame, and applied.
        GameSettings.ResetToDefaults();
        // A new display that has been asked for nothing yet. The Display property still refers to
        // the first one, so the checks below read this variable instead.
        var window = new RecordingDisplay();
        GameSettings.Display = window;
        // The property and AudioMixer.Current must be changed together: the checks read the first,
        // and the base constructor sets the second for the game to use.
        Mixer = new AudioMixer();
        AudioMixer.Current = Mixer;
        scene = StartGame();
        try
        {
            Assert.Equal((0.8f, 0.8f, true), (GameSettings.Volumes.Effects, GameSettings.Volumes.Music, GameSettings.Volumes.Muted));
            Assert.Equal((0.8f, 0.8f, 0.8f, true),
                (Mixer.GetBusVolume(AudioBus.Effects), Mixer.GetBusVolume(AudioBus.UI), Mixer.GetBusVolume(AudioBus.Music), Mixer.Muted));
            Assert.True(window.IsFullScreen);
            Assert.Equal(FrameCap.Fps120, window.Cap);
            Assert.True(GameSettings.ReducedMotion);
            Assert.True(Find<FrameRateCounter>(scene).shown!.ActiveInHierarchy);
            // Reduced motion must also hold for animations that belong to the screen: the play
            // button's animator stands at speed 0, and after 60 frames, one second of game time,
            // its scale is still 1.
            var play = Find<HomeScreen>(scene).tapToDunkButton!;
            Assert.Equal(0f, play.GetComponent<Animator>()!.Speed);
            Frames(scene, 60);
            Assert.Equal(1f, play.Transform.LocalScale.X);

            Click(scene, HomeGear(scene));
            var d = Dialog(scene);
            Assert.Equal(("80%", "80%", "REDUCED MOTION: ON", "FPS COUNTER: ON"),
                (d.effectsValue!.Text, d.musicValue!.Text, d.reducedMotionText!.Text, d.frameRateText!.Text));
            // Looks for each key in the file itself; the key is passed as the message, so a
            // failure names the setting that was not stored.
            var stored = Stored();
            Assert.All(new[] { SettingsKeys.EffectsVolume, SettingsKeys.MusicVolume, SettingsKeys.Muted, SettingsKeys.FullScreen,
                SettingsKeys.FrameCap, SettingsKeys.ReducedMotion, SettingsKeys.ShowFrameRate }, key => Assert.True(stored.HasKey(key), key));
        }
        finally
        {
            scene.Dispose();
        }
    }

    /// <summary>
    /// Opens the settings from a paused match, changes one, goes back and resumes, to show that the
    /// pause lasts while its dialog is hidden.
    /// </summary>
    [Theory]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void The_settings_step_in_for_the_pause_dialog_and_give_the_paused_match_back(Device device)
    {
        var scene = StartGame();
        try
        {
            Press(scene, Find<HomeScreen>(scene).tapToDunkButton!, device);
            Assert.Equal("GameplayScreen", ScreenManager.GetActiveScreenName());
            var gameplay = Find<GameplayScreen>(scene);
            // The mouse needs the on-screen button; Escape and Start pause directly, with no focus
            // to move first.
            if (device == Device.Mouse) Click(scene, gameplay._pauseButton!);
            else Tap(scene, device == Device.Keyboard ? Key.Escape : null, device == Device.Gamepad ? PadButton.Start : null);
            Assert.True(GameplayPauseDialog.IsShown);
            Assert.Equal(0f, Time.TimeScale);

            // This reference is kept while the dialog is hidden and shown again, and its resume
            // button is used further down.
            var pause = Find<GameplayPauseDialog>(scene);
            Press(scene, pause.settingsButton!, device);
            Assert.True(SettingsDialog.IsShown);
            Assert.False(GameplayPauseDialog.IsShown);
            Press(scene, Dialog(scene).reducedMotionButton!, device);
            Assert.True(GameSettings.ReducedMotion);
            // The pause dialog is hidden at this point, yet time must stay stopped or the match
            // would run on behind the settings.
            Assert.Equal(0f, Time.TimeScale);

            Back(scene, device, Dialog(scene).backButton);
            Assert.False(SettingsDialog.IsShown);
            Assert.True(GameplayPauseDialog.IsShown);
            Assert.True(gameplay.IsPaused);

            // The keys that paused the match also resume it.
            if (device == Device.Mouse) Click(scene, pause.resumeButton!);
            else Tap(scene, device == Device.Keyboard ? Key.Escape : null, device == Device.Gamepad ? PadButton.Start : null);
            Assert.False(GameplayPauseDialog.IsShown);
            // The match comes back after its count to resume.
            for (var i = 0; i < 600 && gameplay.IsPaused; i++) Frame(scene);
            // The loop gives up after 600 frames, ten seconds of game time, so a count that never
            // ends fails here instead of hanging the test.
            Assert.False(gameplay.IsPaused);
            // The time scale is checked one frame after the pause flag clears.
            Frame(scene);
            Assert.True(Time.TimeScale > 0f);
            Assert.Equal("GameplayScreen", ScreenManager.GetActiveScreenName());
            // The match must come back still in play, not lost during the pause or the count.
            Assert.NotEqual(ZarvoGame.State.Defeated, ZarvoGame.instance!.CurrentState);
            Assert.Empty(Log.Errors);
        }
        finally
        {
            scene.Dispose();
        }
    }

    [Fact]
    public void A_pad_plays_a_match_A_jumps_and_Start_pauses()
    {
        var scene = StartGame();
        try
        {
            Press(scene, Find<HomeScreen>(scene).tapToDunkButton!, Device.Gamepad);
            var ball = ZarvoGame.instance!.Ball!;
            // The height before the first jump, against which the rise is measured.
            var start = ball.Center.Y;
            var highest = start;
            // Each round takes 13 frames: three inside Tap and ten here, after which the height is
            // sampled. Keeping the maximum means the ball may be falling again by the end.
            for (var tap = 0; tap < 6; tap++)
            {
                Tap(scene, null, PadButton.A);
                for (var i = 0; i < 10; i++)
                {
                    Frame(scene);
                    highest = MathF.Max(highest, ball.Center.Y);
                }
            }
            Assert.True(highest > start + 1f, $"the ball rose from {start} to {highest} only");
            Tap(scene, null, PadButton.Start);
            Assert.True(GameplayPauseDialog.IsShown);
        }
        finally
        {
            scene.Dispose();
        }
    }

    /// <summary>
    /// The hint must change in both directions, and a moved stick must count as pad use just as a
    /// pressed button does.
    /// </summary>
    [Fact]
    public void The_control_hints_follow_the_device_pressed_last()
    {
        var scene = StartGame();
        try
        {
            // Found by its path below the home screen, so renaming or moving that object breaks
            // this test.
            var hint = Find<HomeScreen>(scene).Transform.Find("Keys/Text")!.GetComponent<Label>()!;
            Assert.StartsWith("click, Space or Enter", hint.Text);
            Tap(scene, null, PadButton.DpadDown);
            Assert.StartsWith("press A to jump", hint.Text);
            Tap(scene, Key.Down, null);
            Assert.StartsWith("click, Space or Enter", hint.Text);
            // Tap handles keys and buttons only, so the stick is set directly and a frame is run
            // for the game to notice it.
            Input.LeftStick = new System.Numerics.Vector2(0f, 1f);
            Frame(scene);
            Assert.StartsWith("press A to jump", hint.Text);
        }
        finally
        {
            scene.Dispose();
        }
    }

    [Fact]
    public void A_pad_press_takes_the_focused_button_even_with_the_mouse_resting_on_another()
    {
        var scene = StartGame();
        try
        {
            var home = Find<HomeScreen>(scene);
            // The pointer rests on BALLS while the pad focuses the gear.
            var balls = home.customizeButton!.GetComponent<RectTransform>()!.GetScreenRect();
            // The centre of the button: a left edge at 100 and a width of 40 would put the pointer
            // at 120.
            Input.MousePosition = new System.Numerics.Vector2(balls.X + balls.Width / 2f, balls.Y + balls.Height / 2f);
            // Moves the focus to the gear with the d-pad and presses A, while the pointer stays
            // where it was put.
            Press(scene, HomeGear(scene), Device.Gamepad);
            Assert.True(SettingsDialog.IsShown);
            // Still being on the home screen shows that the button under the pointer did not take
            // the press as well.
            Assert.Equal("HomeScreen", ScreenManager.GetActiveScreenName());
        }
        finally
        {
            scene.Dispose();
        }
    }

    private void Frames(Scene scene, int count)
    {
        for (var i = 0; i < count; i++) Frame(scene);
    }
}
