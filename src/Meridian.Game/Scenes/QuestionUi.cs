using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game.Scenes;

/// <summary>The question panels both globe scenes show: a banner while the globe whirls, the question bar, the countdown.</summary>
internal sealed record QuestionUi(TextWriter Writer, SceneObject Banner, SceneObject Bar, TextLabel Question, SceneObject Hud, TextLabel Timer, SceneObject Hint)
{
    /// <param name="bannerKey">The text key of the banner shown while the globe whirls.</param>
    /// <param name="hintKey">The text key of the hint under the question.</param>
    public static QuestionUi Build(UiKit ui, SceneObject canvas, string bannerKey, bool bannerShown, string hintKey)
    {
        var writer = ui.Rect("Question Writer", canvas, Anchor.Top, Vector2.Zero, Vector2.Zero).AddComponent<TextWriter>();
        var banner = ui.Panel("Banner", canvas, Anchor.Top, new(0, 26), new(420, 64), active: bannerShown);
        ui.Label("Banner Text", banner, Anchor.Stretch, Vector2.Zero, Vector2.Zero, bannerKey, 28, t => t.TextDim);
        var bar = ui.Panel("Question Bar", canvas, Anchor.Top, new(0, 22), new(620, 92), active: false);
        ui.Label("Find", bar, Anchor.Top, new(0, 8), new(600, 24), "question.find", 18, t => t.Accent);
        var question = ui.Label("Question", bar, Anchor.Bottom, new(0, -10), new(600, 52), null, 40);
        question.MinFontSize = 24;
        writer.textUI = question;

        var hud = ui.Rect("Hud", canvas, Anchor.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        var hintLabel = ui.Label("Hint", hud, Anchor.Bottom, new(0, -34), new(760, 40), hintKey, 22, t => t.TextDim).SceneObject;
        var timerBack = ui.Panel("Timer", hud, Anchor.TopRight, new(-28, 26), new(110, 92));
        ui.Label("Timer Caption", timerBack, Anchor.Top, new(0, 8), new(100, 22), "question.time", 16, t => t.TextDim);
        var timer = ui.Label("Timer Text", timerBack, Anchor.Bottom, new(0, -8), new(100, 54), null, 44);
        timer.Text = Digits.Of((int)Rules.QuestionSeconds);
        return new QuestionUi(writer, banner, bar, question, hud, timer, hintLabel);
    }
}
