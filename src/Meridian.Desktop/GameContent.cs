using Meridian.Engine;
using Meridian.Game;

namespace Meridian.Desktop;

/// <summary>
/// Scripted input: sets the coming frame's input and says whether the script is still running. An
/// <see cref="InvalidOperationException"/> is a step that cannot be played when its turn comes; the run ends there.
/// </summary>
public delegate bool ScriptFeed(Runtime runtime, float frameSeconds);

/// <summary>
/// What the game hands the host: its scenes, optionally a reader of scripted play, the texts it speaks first, the
/// player's settings as the game keeps them (their panel, their changes, the reset of progress), and every text of
/// every language it can speak (the font's atlases hold their letters).
/// </summary>
public sealed record GameContent(SceneRegistry Scenes, Func<string, ScriptFeed>? Script = null, TextTable? Texts = null,
    GameSettings? Settings = null, IEnumerable<string>? AllTexts = null);
