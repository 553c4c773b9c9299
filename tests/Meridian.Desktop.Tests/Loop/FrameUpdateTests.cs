using System.Numerics;
using Meridian.Desktop.Input;
using Meridian.Desktop.Loop;
using Meridian.Desktop.Services;
using Meridian.Engine;
using Meridian.Storage;

namespace Meridian.Desktop.Tests.Loop;

/// <summary>The host's half of a frame in front of the real engine, on the wall clock fed a manual time.</summary>
public class FrameUpdateTests
{
    private static readonly Vector2 Screen = new(1280, 720);
    private static readonly Vector2 Middle = Screen / 2;

    /// <summary>The game's side: counts its frames and the taps on a ball in the middle of the window.</summary>
    private sealed class Game : Component
    {
        public int Frames;
        public int Taps;
        public List<Key> Keys = [];

        protected override void OnFrame()
        {
            Frames++;
            Keys.AddRange(Input.KeysPressed);
        }

        protected override void OnTap() => Taps++;
    }

    private sealed class NoHooks : FrameHooks;

    private sealed class Harness
    {
        private readonly ManualTime time = new();

        public Harness()
        {
            Runtime = new Runtime(new RuntimeOptions { Clock = new WallClock(time) });
            Game = BallScene.Build(Runtime.NewScene()).AddComponent(new Game());
            Update = new FrameUpdate(Runtime, Notices, new ProgressSlot(new ResilientStore(new MemoryKeyValueStore())));
        }

        public Runtime Runtime { get; }
        public Notices Notices { get; } = new();
        public FrameUpdate Update { get; }
        public Game Game { get; }

        /// <summary>
        /// Lets <paramref name="seconds"/> of wall time pass, then runs a frame with the pointer at <paramref name="at"/>, the
        /// button held as polled and, when the window reports them, its events since the last frame, and the keys pressed.
        /// </summary>
        public FrameStep Frame(Vector2 at = default, bool down = false, bool escape = false, bool enter = false, double seconds = 1.0 / 60,
            ButtonEvents buttons = default, Key[]? keys = null)
        {
            time.Advance(seconds);
            return Update.Run(new WindowInput(new RawInput(at, down, Buttons: buttons), Screen, escape, enter, keys), new NoHooks());
        }

        public (FrameStep Press, FrameStep Release) Click(Vector2 at) => (Frame(at, down: true), Frame(at));

        /// <summary>A press and its release between two frames, as a touchpad's tap-to-click sends them: the button is up when polled.</summary>
        public FrameStep QuickClick(Vector2 at) => Frame(at, buttons: ButtonEvents.Click);

        public Vector2 PauseButton(int index) => Update.Pause.ButtonRect(index, Screen, Runtime.Ui.Scale).Center;
    }

    [Fact]
    public void The_pause_menu_holds_the_game_and_its_clock_and_resume_lets_both_run_on()
    {
        var h = new Harness();
        Assert.Equal(FrameStep.Played, h.Frame());
        Assert.Equal(FrameStep.Played, h.Frame(Middle, down: true));
        double gameTime = h.Runtime.Time.Now;

        // Esc while the ball is pressed: the press is cut off, and ten seconds go by with the menu open.
        Assert.Equal(FrameStep.Held, h.Frame(Middle, down: true, escape: true, seconds: 0));
        for (int i = 0; i < 10; i++)
            Assert.Equal(FrameStep.Held, h.Frame(Middle, seconds: 1));
        Assert.True(h.Update.Pause.IsOpen);
        Assert.True(h.Runtime.Clock.IsPaused);
        Assert.Equal(2, h.Game.Frames);

        Assert.Equal((FrameStep.Held, FrameStep.Held), h.Click(h.PauseButton(0)));
        Assert.False(h.Update.Pause.IsOpen);
        Assert.False(h.Runtime.Clock.IsPaused);

        Assert.Equal(FrameStep.Played, h.Frame(seconds: 0.1));
        Assert.Equal(0.1, h.Runtime.Time.DeltaTime, 5);
        Assert.Equal(gameTime + 0.1, h.Runtime.Time.Now, 5);
        Assert.Equal(0, h.Game.Taps);
        Assert.False(h.Update.QuitChosen);

        h.Frame(escape: true);
        h.Click(h.PauseButton(PauseMenu.Buttons.ToList().IndexOf(PauseChoice.Quit)));
        Assert.True(h.Update.QuitChosen);
    }

    /// <summary>Closes the open pause menu with Resume, one way or another; the pause buttons lie over the ball.</summary>
    private static void Resume(Harness h, string how)
    {
        var resume = h.PauseButton(PauseMenu.Buttons.ToList().IndexOf(PauseChoice.Resume));
        switch (how)
        {
            case "a click on Resume":
                h.Click(resume);
                break;
            case "a tap on Resume":
                h.QuickClick(resume);
                break;
            case "Esc":
                h.Frame(Middle, escape: true);
                break;
            case "Esc with the button held":
                // A press that began in the menu is held as it closes and released over the ball.
                h.Frame(Middle, down: true);
                h.Frame(Middle, down: true, escape: true);
                Assert.False(h.Update.Pause.IsOpen);
                h.Frame(Middle);
                break;
            default:
                h.Frame(keys: [Key.Tab, Key.Enter]);
                break;
        }
        Assert.False(h.Update.Pause.IsOpen);
    }

    [Theory]
    [InlineData("a click on Resume", false)]
    [InlineData("a tap on Resume", true)]
    [InlineData("Esc", false)]
    [InlineData("Esc", true)]
    [InlineData("Esc with the button held", false)]
    [InlineData("Tab and Enter", true)]
    public void The_first_click_after_the_pause_menu_closes_reaches_the_game_and_the_press_that_closed_it_does_not(string how, bool quick)
    {
        var h = new Harness();
        h.Frame();
        h.Frame(escape: true);
        Resume(h, how);
        Assert.Equal(0, h.Game.Taps);

        // The very next frame's press: a tap-to-click, or a press there and its release in the frame after.
        if (quick)
        {
            Assert.Equal(FrameStep.Played, h.QuickClick(Middle));
        }
        else
        {
            Assert.Equal((FrameStep.Played, FrameStep.Played), h.Click(Middle));
        }
        Assert.Equal(1, h.Game.Taps);
    }

    [Fact]
    public void A_notice_window_holds_the_game_until_ok_or_enter_and_its_click_never_reaches_the_globe()
    {
        var h = new Harness();
        h.Notices.ShowProgressKept("/data/progress.corrupt-20250501-080000.db");
        h.Notices.ShowWindow("Second", "Another notice.");
        var ok = h.Notices.OkButton(Screen, h.Runtime.Ui.Scale).Center;

        Assert.Equal((FrameStep.Held, FrameStep.Held), h.Click(ok));
        Assert.Equal("Second", h.Notices.WindowTitleKey);
        Assert.Equal(FrameStep.Held, h.Frame(ok, enter: true));
        Assert.False(h.Notices.IsWindowOpen);

        Assert.Equal(FrameStep.Played, h.Frame(ok));
        Assert.Equal(1, h.Game.Frames);
        Assert.Equal(0, h.Game.Taps);
        Assert.Equal((FrameStep.Played, FrameStep.Played), h.Click(Middle));
        Assert.Equal(1, h.Game.Taps);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_clicks_the_globe_a_button_the_pause_menu_and_a_notice()
    {
        var h = new Harness();
        int clicks = 0;
        var button = h.Runtime.Scene.CreateObject("Button");
        button.AddComponent(new UiRect { Anchor = Anchor.Bottom, Offset = new(0, -20), Size = new(200, 60) });
        button.AddComponent(new Button { OnClick = () => clicks++ });
        var onButton = h.Runtime.Ui.RectOf(button.GetComponent<UiRect>()!).Center;
        h.Frame();

        Assert.Equal(FrameStep.Played, h.QuickClick(Middle));
        Assert.Equal(1, h.Game.Taps);
        h.QuickClick(onButton);
        Assert.Equal(1, clicks);
        Assert.Equal(1, h.Game.Taps);

        h.Frame(escape: true);
        Assert.Equal(FrameStep.Held, h.QuickClick(h.PauseButton(0)));
        Assert.False(h.Update.Pause.IsOpen);

        h.Notices.ShowWindow("Notice", "Something to say.");
        Assert.Equal(FrameStep.Held, h.QuickClick(h.Notices.OkButton(Screen, h.Runtime.Ui.Scale).Center));
        Assert.False(h.Notices.IsWindowOpen);

        h.Frame(escape: true);
        h.QuickClick(h.PauseButton(PauseMenu.Buttons.ToList().IndexOf(PauseChoice.Quit)));
        Assert.True(h.Update.QuitChosen);
        Assert.Equal(1, h.Game.Taps);
    }

    [Fact]
    public void Scripted_play_sets_the_input_until_it_ends_and_waits_while_the_game_is_paused()
    {
        var h = new Harness();
        int fed = 0;
        h.Update.Script = (runtime, frameSeconds) =>
        {
            Assert.Equal((float)FrameUpdate.StepSeconds, frameSeconds);
            if (fed == 3)
                return false;
            fed++;
            runtime.Input.Click(Middle);
            return true;
        };
        var away = new Vector2(40, 40);

        Assert.Equal(FrameStep.Scripted, h.Frame(away, down: true));
        Assert.Equal(FrameStep.Held, h.Frame(away, escape: true));
        Assert.Equal(FrameStep.Held, h.Frame(away, escape: true));
        Assert.Equal(1, fed);
        Assert.Equal(FrameStep.Scripted, h.Frame(away, down: true));
        Assert.Equal(FrameStep.Scripted, h.Frame(away));
        Assert.Equal(3, h.Game.Taps);

        // The script is over: the player's pointer takes the frame that follows, and the script is not asked again.
        Assert.Equal(FrameStep.Played, h.Frame(away));
        Assert.Equal(away, h.Runtime.Input.PointerPosition);
        Assert.Null(h.Update.Script);
        Assert.Equal(3, h.Game.Taps);
    }

    [Fact]
    public void Keys_go_to_the_game_or_to_the_open_pause_menu_and_f11_toggles_full_screen_either_way()
    {
        var h = new Harness();
        int toggles = 0;
        h.Update.ToggleFullscreen = () => toggles++;

        h.Frame(keys: [Key.Of('N'), Key.F11]);
        Assert.Equal([Key.Of('N'), Key.F11], h.Game.Keys);
        Assert.Equal(1, toggles);

        h.Frame(escape: true, keys: [Key.Escape]);
        Assert.True(h.Update.Pause.IsOpen);
        h.Frame(keys: [Key.Tab, Key.F11]);
        Assert.Equal(2, toggles);
        Assert.Equal(0, h.Update.Pause.Focused);
        Assert.Equal([Key.Of('N'), Key.F11], h.Game.Keys);
        h.Frame(keys: [Key.Enter]);
        Assert.False(h.Update.Pause.IsOpen);
    }
}
