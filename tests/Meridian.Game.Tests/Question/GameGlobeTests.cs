/*
 * Drives GameGlobe's countdown and start sequence on a scene built by hand. Board wires the globe
 * to labels, windows and a working TextWriter and leaves the countdown halted, so a test sets
 * gameTimer and then either clears stopTimer or raises a start request. A request is a flag taken
 * during a frame, so nothing happens until the test world is stepped. Results are read from the
 * timer label, the windows and the recorded analytics events.
 */
using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Question;

public class GameGlobeTests
{
    /// <summary>A globe with its countdown, windows and typewriter, as a game scene holds them.</summary>
    internal sealed class Board
    {
        public readonly TestWorld World = new();
        public readonly GameGlobe Globe;
        public readonly TextWriter Writer;
        public readonly TextLabel Timer;
        public readonly TextLabel Question;

        public Board()
        {
            var w = World;
            Question = w.Label("question");
            // No row of the countdown theory would write 43, so finding it afterwards proves that
            // the label was left alone.
            Timer = w.Label("timer", "43");
            Writer = w.Object("writer").AddComponent<TextWriter>();
            Writer.textUI = Question;
            Writer.text = "Norway";
            Globe = w.Object("globe").AddComponent<GameGlobe>();
            var ui = new QuestionUi(Writer, w.Object("countryFon"), w.Object("countriesGame", active: false), Question,
                w.Object("gameUi", active: false), Timer, w.Object("hint"));
            SceneObject win100 = w.Object("win100", active: false), win50 = w.Object("win50", active: false), lose = w.Object("lose", active: false);
            var windows = new ResultWindows(win100, w.Label("win100name", parent: win100), win50, w.Label("win50name", parent: win50),
                lose, w.Label("losename", parent: lose), w.Object("timeup", active: false));
            Globe.Wire(new QuestionBoard(Globe.SceneObject, w.Object("marker", active: false), ui, windows, w.Object("outline")));
            // Halted before the first step, so that step can run the start hooks without using up
            // any time.
            Globe.stopTimer = true;
            Globe.gameTimer = Rules.QuestionSeconds;
            w.Step();
        }
    }

    [Fact]
    public void A_start_request_runs_the_countdown_and_the_start_sequence_at_1_9_2_0_and_3_0_seconds()
    {
        var b = new Board();
        b.Globe.GameTrue();
        b.World.Step();
        // The frame that took the request has already counted down once, which is why the last
        // assertion adds one frame to the elapsed time.
        double start = b.World.Now;
        Assert.False(b.Globe.game);
        Assert.Equal(Waits.Shown(TestWorld.Frame), b.Timer.Text);

        double panels = b.World.RunUntil(() => b.Globe.countriesGame.ActiveSelf) - start;
        Assert.False(b.Globe.countryFon.ActiveSelf);
        Assert.False(b.Globe.gameUi.ActiveSelf);
        double ui = b.World.RunUntil(() => b.Globe.gameUi.ActiveSelf) - start;
        // The write raised with the name is taken by the writer's next frame hook, one frame later.
        double typing = b.World.RunUntil(() => b.Question.Text == "N") - start - Rules.LetterSeconds - TestWorld.Frame;

        Assert.Equal(TestWorld.FirstFrameAt(Rules.PracticeStart.PanelsAt), panels, 6);
        Assert.Equal(TestWorld.FirstFrameAt(Rules.PracticeStart.InterfaceAt), ui, 6);
        Assert.Equal(Rules.PracticeStart.NameAt, typing, 6);
        Assert.Equal(Waits.Shown(b.World.Now - start + TestWorld.Frame), b.Timer.Text);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true, "43")]      // exactly 0 left is a time-up
    [InlineData(0.25f, 1f, true, "43")]       // a long frame: time-up, the label keeps its last number
    [InlineData(1f, 0.5f, false, "0")]        // 0.5 left shows 0
    [InlineData(42.5f, 0.25f, false, "42")]   // truncated toward zero
    public void The_countdown_subtracts_the_frame_time_and_ends_at_zero_or_below(float left, float frame, bool timeUp, string label)
    {
        var b = new Board();
        // Lets frames of up to 1 s through whole. The row values are exact in binary, so 0.5 - 0.5
        // is exactly 0 and the first row tests the boundary itself, not a rounding.
        b.World.Runtime.MaxFrameDelta = 2f;
        b.Globe.gameTimer = left;
        b.Globe.stopTimer = false;
        b.World.Step(frame);
        Assert.Equal(timeUp, b.Globe.timeupWindow.ActiveSelf);
        Assert.Equal(timeUp, b.Globe.stopTimer);
        Assert.Equal(!timeUp, b.Globe.outlineEffect.ActiveSelf);
        Assert.Equal(timeUp ? ["Lose_TimeUp"] : [], b.World.Analytics.Events);
        Assert.Equal(label, b.Timer.Text);
    }

    [Fact]
    public void Time_up_is_reported_once_and_the_halted_countdown_keeps_its_values()
    {
        var b = new Board();
        b.Globe.gameTimer = 0.1f;
        b.Globe.stopTimer = false;
        b.World.Run(1f);
        float after = b.Globe.gameTimer;
        // A second run would lower the value and add another event if the halt did not hold.
        b.World.Run(1f);
        Assert.Equal(["Lose_TimeUp"], b.World.Analytics.Events);
        Assert.Equal(after, b.Globe.gameTimer);
        Assert.True(after <= 0);
    }

    [Fact]
    public void A_start_request_while_halted_runs_on_from_the_value_held()
    {
        var b = new Board();
        b.Globe.gameTimer = 20.5f;
        b.World.Run(1f);
        Assert.Equal(20.5f, b.Globe.gameTimer);
        // The frame that takes the request also lifts the halt and subtracts: 20.5 - 0.25 = 20.25,
        // shown as 20.
        b.Globe.game = true;
        b.World.Step(0.25f);
        Assert.Equal(20.25f, b.Globe.gameTimer);
        Assert.Equal("20", b.Timer.Text);
    }

    [Fact]
    public void A_start_request_after_a_time_up_times_up_again_in_the_same_frame()
    {
        var b = new Board();
        b.Globe.gameTimer = 0.01f;
        b.Globe.stopTimer = false;
        b.World.Step();
        // The request lifts the halt but does not refill gameTimer, which is still at 0 or below,
        // so the next frame reports a second time-up and halts again.
        b.Globe.GameTrue();
        b.World.Step();
        Assert.Equal(["Lose_TimeUp", "Lose_TimeUp"], b.World.Analytics.Events);
        Assert.True(b.Globe.stopTimer);
    }

    [Fact]
    public void Two_start_requests_run_two_sequences_side_by_side()
    {
        var b = new Board();
        b.Globe.GameTrue();
        b.World.Step();
        b.World.Run(1f);
        b.Globe.GameTrue();
        b.World.Step();
        b.World.Run(2.5f);
        // The first sequence raised write at 3.0 s and typing is under way; the second raises it again at 4.0 s.
        b.World.Run(0.5f);
        // One second after the writer took the first write, 4 letters at 0.25 s each are out. The
        // next frame takes the second write, which begins with the empty prefix.
        Assert.Equal("Norw", b.Question.Text);
        b.World.Step();
        Assert.Equal("", b.Question.Text);
        b.World.Run(3f);
        Assert.Equal("Norway", b.Question.Text);
    }
}
