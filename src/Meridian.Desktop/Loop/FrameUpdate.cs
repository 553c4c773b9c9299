using System.Numerics;
using Meridian.Desktop.Input;
using Meridian.Engine;
using Meridian.Game;
using Meridian.Storage;

namespace Meridian.Desktop.Loop;

/// <summary>Who had the frame's input.</summary>
internal enum FrameStep
{
    /// <summary>The pause menu or a notice window: the game did not run.</summary>
    Held,
    /// <summary>Scripted play set the input.</summary>
    Scripted,
    /// <summary>The player's pointer and keys.</summary>
    Played,
}

/// <summary>
/// The host's half of a frame, before anything is drawn. The pause menu and a notice window own the pointer and the
/// keys while they are open and the game does not run; otherwise scripted input (while a script runs) or the player's
/// pointer and keys go to the engine, which plays one frame. F11 toggles full screen at any time. The clock stands
/// still while the pause menu or the game's settings panel is open; Esc closes the panel rather than pausing, and
/// presses the game's button that has it as its key (a Back or a Stay) when one is shown.
/// </summary>
internal sealed class FrameUpdate
{
    /// <summary>Seconds of a frame as scripted play plans it: the window's 60 frames a second.</summary>
    public const double StepSeconds = 1.0 / 60;

    private readonly InputMapper mapper = new();
    private readonly ProgressSlot store;

    // Made once and fed the frame's window size, so that a frame makes no garbage.
    private readonly Func<Vector2, bool> overInterface;
    private Vector2 frameSize;

    public FrameUpdate(Runtime runtime, Notices notices, ProgressSlot store)
    {
        Runtime = runtime;
        Notices = notices;
        this.store = store;
        overInterface = p => Runtime.Ui.HitTest(p) != null || Notices.Covers(p, frameSize, Runtime.Ui.Scale);
    }

    public Runtime Runtime { get; }
    public Notices Notices { get; }
    public PauseMenu Pause { get; } = new();

    /// <summary>Scripted play, which sets the input of each frame until it ends; then the player's pointer does.</summary>
    public ScriptFeed? Script { get; set; }

    /// <summary>The player's settings, whose panel the pause menu opens; none for a game without settings.</summary>
    public GameSettings? Settings { get; set; }

    /// <summary>Turns full screen on or off (F11).</summary>
    public Action? ToggleFullscreen { get; set; }

    /// <summary>Why scripted play ended before its last step: a step that could not be played when its turn came.</summary>
    public string? ScriptFailure { get; private set; }

    /// <summary>The player chose Quit in the pause menu.</summary>
    public bool QuitChosen { get; private set; }

    private bool Scripted()
    {
        try
        {
            return Script!(Runtime, (float)StepSeconds);
        }
        catch (InvalidOperationException e)
        {
            ScriptFailure = Cli.TerminalText.Escaped(e.Message);
            Script = null;
            return false;
        }
    }

    public FrameStep Run(in WindowInput input, FrameHooks hooks)
    {
        var size = input.Size;
        Runtime.Screen.Size = size;
        float scale = Runtime.Ui.Scale;

        // The banner stays while progress cannot be saved, and goes once a write succeeds again.
        Notices.FollowProgress(store);

        if (input.KeysPressed.Contains(Key.F11))
            ToggleFullscreen?.Invoke();
        bool panelOpen = Settings?.PanelOpen ?? false;

        // The button's presses and releases, every one of them, whoever has the pointer this frame.
        var button = mapper.ReadButton(input.Pointer);

        var step = FrameStep.Held;
        if (Pause.IsOpen)
        {
            switch (Pause.Update(input.Pointer.Position, button.WentDown, button.WentUp, input.Escape, size, scale, input.KeysPressed, input.Shift))
            {
                case PauseChoice.Quit:
                    QuitChosen = true;
                    break;
                case PauseChoice.Settings:
                    Settings?.OpenPanel();
                    break;
            }
        }
        else if (Notices.IsWindowOpen)
        {
            Notices.Update(input.Pointer.Position, button.WentDown, button.WentUp, input.Escape || input.Enter, size, scale);
            mapper.CancelPress();
        }
        else if (input.Escape && !panelOpen && !Runtime.Ui.TakesKey(Key.Escape))
        {
            Pause.Open();
            mapper.CancelPress();
        }
        else if (Script != null && Scripted())
        {
            step = FrameStep.Scripted;
        }
        else
        {
            Script = null;
            frameSize = size;
            mapper.Map(input.Pointer, button, Runtime.Input, overInterface);
            var keys = input.KeysPressed;
            for (int i = 0; i < keys.Count; i++)
                Runtime.Input.PressKey(keys[i]);
            Runtime.Input.TypedText = input.Typed;
            Runtime.Input.Shift = input.Shift;
            step = FrameStep.Played;
        }

        if (Pause.IsOpen || (Settings?.PanelOpen ?? false) || (Settings?.PanelRequested ?? false))
            Runtime.Clock.Pause();
        else
            Runtime.Clock.Resume();

        if (step != FrameStep.Held)
        {
            hooks.BeforeEngineFrame();
            Runtime.Frame();
        }
        return step;
    }
}
