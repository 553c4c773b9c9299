namespace Meridian.Engine;

/// <summary>
/// A unit of logic attached to a <see cref="SceneObject"/>. A component opts into a hook by overriding it.
/// </summary>
/// <remarks>
/// <para><b>One frame</b> (<see cref="Runtime.Frame"/>) runs in exactly this order:</para>
/// <list type="number">
/// <item>Game time advances by the frame's delta (read from the injected clock, capped at <see cref="Runtime.MaxFrameDelta"/>).</item>
/// <item>Pending start hooks run: <see cref="OnStart"/> of every component that has not started yet and is
/// enabled on an active object, in the order the components were added.</item>
/// <item>Fixed steps: as many <see cref="OnFixedStep"/> passes as whole fixed steps (<see cref="Runtime.FixedStep"/>, 0.02 s)
/// fit into the time accumulated, at most <see cref="Runtime.MaxFixedStepsPerFrame"/> per frame.</item>
/// <item>Pointer and keys: a button under a press is pressed, a release over the pressed button clicks it; then the
/// keys of the frame move the focus (Tab, Shift+Tab), press the focused button (Enter, Space) or a button's own
/// key (<see cref="Button.Shortcut"/>), within the topmost modal panel when one is open (while a
/// <see cref="TextField"/> is shown there, it takes the frame's characters and keys instead); a tap
/// (<see cref="InputState.Tap"/>) not taken by the interface goes to <see cref="OnTap"/> of the components on the
/// object of the nearest collider under the pointer, or of the small target that the scene's <see cref="NearTaps"/>
/// hands it on to (<see cref="Physics.TapTarget"/>); then a tap asked for at a screen point
/// (<see cref="InputState.TapAt"/>) goes the same way from that point. A tap hook reads where its tap landed in
/// <see cref="InputState.TapPosition"/>.</item>
/// <item>Pending start hooks run again, so a component enabled during a tap or a click starts before the frame hooks.</item>
/// <item>Frame hooks: <see cref="OnFrame"/> of every enabled component on an active object, in scene order
/// (depth first through the hierarchy, components in the order they were added). Writes that a hook earlier in
/// the frame asked to keep together (<see cref="Runtime.KeepWritesTogether"/>) are saved as one after them.</item>
/// <item>Timed sequences whose wait has elapsed resume, in the order they were started.</item>
/// <item>If a scene load was asked for, the whole scene is replaced.</item>
/// </list>
/// <para><b>The game's end</b> (<see cref="Runtime.EndGame"/>: the player quits, the window is closed, the process is
/// asked to stop) runs <see cref="OnGameEnd"/> of every started component, enabled on an active object, of the loaded
/// scene, once, in scene order, outside any frame and with the store still open.</para>
/// <para>A hook runs only while the component is enabled and its object is active in the hierarchy. An exception
/// thrown by a hook, a click handler or a sequence step ends that call (and that sequence) only: it is logged and the
/// frame goes on.</para>
/// <para><b>Timed sequences</b> (<see cref="StartSequence"/>): the first step runs inside the starting call; a
/// <see cref="Wait.Seconds"/> resumes the next step in the first frame whose game time has reached the wait's due time,
/// which is measured from the due time of the wait before it, so a chain of waits keeps to its timetable. A sequence
/// ends after its last step or when its component's object is deactivated; disabling the component does not end it.
/// Starting a sequence never stops another.</para>
/// </remarks>
public abstract class Component
{
    private bool enabled = true;
    internal bool started;
    internal readonly List<TimedSequence> sequences = new(1);

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>Disabled components get no hooks. Enabling one that has not started makes it start before the next frame hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject.ActiveInHierarchy;

    public Scene Scene => SceneObject.Scene;
    public Runtime Runtime => SceneObject.Scene.Runtime;
    public GameTime Time => Runtime.Time;
    public InputState Input => Runtime.Input;
    public Physics Physics => SceneObject.Scene.Physics;
    public IRandomSource Random => Runtime.Random;
    public AnalyticsReporter Analytics => Runtime.Analytics;
    public SoundOutput Sounds => Runtime.Sounds;
    public KeyValueStore Store => Runtime.Store;
    public IAnswerHistory History => Runtime.History;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Runs once, before the first frame in which the component is enabled and its object active.</summary>
    protected virtual void OnStart() { }

    /// <summary>Runs every frame while the component is enabled and its object active.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Runs every fixed simulation step while the component is enabled and its object active.</summary>
    protected virtual void OnFixedStep() { }

    /// <summary>
    /// Runs when a tap lands on this object's collider, the nearest collider under the tap (or on a small target the
    /// scene's <see cref="NearTaps"/> hands it to); the tap's screen point is <see cref="InputState.TapPosition"/>.
    /// </summary>
    protected virtual void OnTap() { }

    /// <summary>
    /// Runs once when the game ends, if the component is enabled on an active object then: the last moment to keep
    /// what the player has been shown (the store is still open, and no frame follows).
    /// </summary>
    protected virtual void OnGameEnd() { }

    internal void RunStart() => OnStart();
    internal void RunGameEnd() => OnGameEnd();
    internal void RunFrame() => OnFrame();
    internal void RunFixedStep() => OnFixedStep();
    internal void RunTap() => OnTap();

    /// <summary>Starts a timed sequence; its first step runs before this call returns.</summary>
    public TimedSequence StartSequence(IEnumerator<Wait> steps)
    {
        var sequence = new TimedSequence(this, steps);
        sequences.Add(sequence);
        Runtime.StartSequence(sequence);
        return sequence;
    }

    internal void EndSequences()
    {
        // Ending a sequence takes it out of this list.
        for (int i = sequences.Count - 1; i >= 0; i--)
            sequences[i].End();
    }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
