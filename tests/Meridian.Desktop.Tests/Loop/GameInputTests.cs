using System.Numerics;
using Meridian.Desktop.Input;
using Meridian.Desktop.Loop;
using Meridian.Desktop.Services;
using Meridian.Engine;
using Meridian.Game;
using Meridian.Game.Scenes;
using Meridian.Storage;

namespace Meridian.Desktop.Tests.Loop;

/// <summary>The game's own scene behind the host's half of the frame: the window's mouse and keys as the player gives them, on the wall clock fed a manual time.</summary>
public class GameInputTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private sealed class NoHooks : FrameHooks;

    private sealed class Harness
    {
        private readonly ManualTime time = new();

        public Harness()
        {
            Runtime = new Runtime(new RuntimeOptions
            {
                Clock = new WallClock(time),
                Scenes = GameScenes.Registry(SharedGame.Assets, Settings),
                Texts = Settings.Texts,
                Random = new SeededRandom(3),
            });
            Update = new FrameUpdate(Runtime, new Notices(), new ProgressSlot(new ResilientStore(new MemoryKeyValueStore()))) { Settings = Settings };
            Runtime.LoadSceneNow(GameScenes.Boot);
            Frame();
            Frame();
        }

        public GameSettings Settings { get; } = new();
        public Runtime Runtime { get; }
        public FrameUpdate Update { get; }

        /// <summary>Lets <paramref name="seconds"/> of wall time pass, then runs a frame with the pointer, the button as polled, and the keys pressed.</summary>
        public FrameStep Frame(Vector2 at = default, bool down = false, double seconds = 1.0 / 60, Key[]? keys = null, Vector2 arrows = default)
        {
            time.Advance(seconds);
            keys ??= [];
            return Update.Run(new WindowInput(new RawInput(at, down, Arrows: arrows), Screen, keys.Contains(Key.Escape), keys.Contains(Key.Enter), keys), new NoHooks());
        }

        public void Press(Key key) => Frame(keys: [key]);

        /// <summary>Frames at 60 a second with the pointer at rest, for <paramref name="seconds"/>.</summary>
        public void Wait(double seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
                Frame();
        }

        /// <summary>A press, a move and a release of the mouse over the globe, a frame each.</summary>
        public void Drag(Vector2 by)
        {
            var at = new Vector2(900, 400);
            Frame(at, down: true);
            Frame(at + by, down: true);
            Frame(at + by);
        }

        public SceneObject Find(string name) => Runtime.Scene.Find(name) ?? throw new InvalidOperationException(name);

        public Vector2 Middle(string button) => Runtime.Ui.RectOf(Find(button).Require<UiRect>()).Center;

        /// <summary>A click of the mouse on a shown button: pressed in one frame, released <paramref name="held"/> seconds later.</summary>
        public void Click(string button, double held = 1.0 / 60)
        {
            var at = Middle(button);
            Frame(at, down: true);
            Frame(at, seconds: held);
        }
    }

    [Fact]
    public void Esc_goes_back_from_the_region_panel_and_stays_on_the_leave_prompt_and_pauses_only_where_nothing_takes_it()
    {
        var h = new Harness();
        h.Drag(new Vector2(40, 0));
        Assert.True(h.Find("Modes").ActiveInHierarchy);
        h.Press(Key.Escape);
        Assert.False(h.Update.Pause.IsOpen);
        Assert.False(h.Find("Modes").ActiveInHierarchy);
        Assert.True(h.Find("Menu").ActiveInHierarchy);

        // On the idle menu nothing takes Esc: the host's pause menu opens, and Esc closes it again.
        h.Press(Key.Escape);
        Assert.True(h.Update.Pause.IsOpen);
        h.Press(Key.Escape);
        Assert.False(h.Update.Pause.IsOpen);

        h.Frame();
        h.Drag(new Vector2(40, 0));
        h.Click("Europe");
        h.Wait(5);
        h.Click("Menu Button");
        Assert.True(h.Find("Leave Prompt").ActiveSelf);
        h.Press(Key.Escape);
        Assert.False(h.Update.Pause.IsOpen);
        Assert.False(h.Find("Leave Prompt").ActiveSelf);
        Assert.Equal(QuestionOutcome.Open, h.Runtime.Scene.FindAll<GameGlobe>().Single().Outcome);
        Assert.False(h.Runtime.Scene.FindAll<GameGlobe>().Single().stopTimer);
    }

    [Fact]
    public void A_double_click_on_reset_progress_asks_and_answers_nothing_and_enter_then_cancels()
    {
        var h = new Harness();
        int resets = 0;
        h.Settings.ResetProgress = () =>
        {
            resets++;
            return new ResetOutcome(true, "progress.reset-1.db");
        };
        h.Click("Settings Button");
        Assert.True(h.Settings.PanelOpen);

        // Two clicks 120 ms apart on the button: the question opens at the first; the second lands on neither answer.
        var opener = h.Middle("Reset Progress");
        h.Frame(opener, down: true);
        h.Frame(opener);
        Assert.True(h.Find("Reset Confirm").ActiveInHierarchy);
        h.Frame(opener, down: true, seconds: 0.12 - 1.0 / 60);
        h.Frame(opener);
        Assert.True(h.Find("Reset Confirm").ActiveInHierarchy);
        Assert.True(h.Runtime.Clock.IsPaused); // the game's clock stands still meanwhile, and the question's wait does not

        // Even a click on Reset itself, before half a second has passed, is not an answer.
        h.Click("Confirm Reset");
        Assert.True(h.Find("Reset Confirm").ActiveInHierarchy);
        Assert.Equal(0, resets);

        h.Wait(0.4);
        h.Press(Key.Enter); // Cancel is the default
        Assert.False(h.Find("Reset Confirm").ActiveInHierarchy);
        Assert.True(h.Settings.PanelOpen);
        Assert.Equal(0, resets);

        h.Click("Reset Progress");
        h.Wait(0.6);
        h.Click("Confirm Reset");
        Assert.Equal(1, resets);
    }

    [Fact]
    public void A_question_is_played_from_the_keyboard_alone_and_enter_answers_under_the_crosshair()
    {
        var h = new Harness();
        var world = SharedGame.Assets.World;
        h.Frame(arrows: new Vector2(1, 0)); // an arrow leaves the menu
        Assert.True(h.Find("Modes").ActiveInHierarchy);
        h.Press(Key.Of((char)('0' + Regions.All.Count))); // World
        h.Wait(Rules.Start.TakesClicksAt + 0.2);
        var game = h.Runtime.Scene.FindAll<GameGlobe>().Single();
        Assert.Equal(QuestionOutcome.Open, game.Outcome);
        var crosshair = h.Find("Crosshair");
        Assert.False(crosshair.ActiveSelf);
        h.Frame(arrows: new Vector2(0, 1)); // the first arrow calls up the crosshair and turns the globe under it
        Assert.True(crosshair.ActiveSelf);

        // The asked country brought under the crosshair, as the arrows would in a while.
        var asked = world.FindByName(h.Runtime.Scene.FindAll<CountryWriter>().Single(w => w.target).SceneObject.Name)!;
        var (lon, lat) = Meridian.Geography.SphereCoords.ToLonLat(asked.RepresentativePoint);
        h.Find("Globe").LocalRotation = Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, -(float)lon * MathF.PI / 180f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -(float)lat * MathF.PI / 180f));
        h.Press(Key.Enter);
        h.Frame();
        Assert.Equal(QuestionOutcome.Judged, game.Outcome);
        Assert.Equal(asked.DisplayName, game.Answered!.Name);
    }
}
