using Meridian.Engine;

namespace Meridian.Desktop;

/// <summary>
/// Scripted input: sets the coming frame's input and says whether the script is still running. An
/// <see cref="InvalidOperationException"/> is a step that cannot be played when its turn comes; the run ends there.
/// </summary>
public delegate bool ScriptFeed(Runtime runtime, float frameSeconds);

/// <summary>What the game hands the host: its scenes, optionally a reader of scripted play, and the texts it speaks.</summary>
public sealed record GameContent(SceneRegistry Scenes, Func<string, ScriptFeed>? Script = null, TextTable? Texts = null);
