using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Meridian.Engine;

/// <summary>
/// The objects of one loaded scene, and the per-hook lists of their components in scene order
/// (depth first through the hierarchy, components in the order they were added).
/// </summary>
public sealed class Scene
{
    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();

    private readonly List<SceneObject> roots = [];
    private readonly List<Component> pendingStart = [];
    private Component[] frameHooks = [];
    private Component[] fixedHooks = [];
    private Collider[] colliders = [];
    private Camera[] cameras = [];
    private UiRect[] uiRects = [];
    private SceneObject[] ordered = [];
    private bool orderDirty = true;

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Physics = new Physics(this);
    }

    public string Name { get; }
    public Runtime Runtime { get; }
    public Physics Physics { get; }

    /// <summary>The camera that taps and rays go through: the first active camera in scene order.</summary>
    public Camera? MainCamera
    {
        get
        {
            EnsureOrder();
            foreach (var cam in cameras)
            {
                if (cam.Enabled && cam.SceneObject.ActiveInHierarchy)
                    return cam;
            }
            return null;
        }
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent != null && parent.Scene != this)
            throw new InvalidOperationException($"{parent.Name} belongs to another scene.");
        var o = new SceneObject(this, name, parent);
        if (parent == null)
            roots.Add(o);
        orderDirty = true;
        return o;
    }

    /// <summary>Every object in scene order.</summary>
    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            EnsureOrder();
            return ordered;
        }
    }

    /// <summary>The first object of the given name, searching in scene order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in Objects)
        {
            if (o.Name == name)
                return o;
        }
        return null;
    }

    /// <summary>Every component of type T in scene order.</summary>
    public IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (var o in Objects)
        {
            foreach (var c in o.Components)
            {
                if (c is T t)
                    yield return t;
            }
        }
    }

    /// <summary>
    /// The enabled components of type T on active objects, in scene order. A struct enumerator, so that a loop over it
    /// in every frame (the renderer's) makes no garbage.
    /// </summary>
    public ActiveComponents<T> Active<T>() where T : Component => new(Objects);

    internal Collider[] Colliders
    {
        get
        {
            EnsureOrder();
            return colliders;
        }
    }

    /// <summary>Interface rectangles in drawing order (parents before children, earlier before later).</summary>
    public IReadOnlyList<UiRect> UiRects
    {
        get
        {
            EnsureOrder();
            return uiRects;
        }
    }

    internal void Register(Component c)
    {
        pendingStart.Add(c);
        orderDirty = true;
    }

    internal void DetachForReparent(SceneObject o)
    {
        if (o.Parent == null)
            roots.Remove(o);
        orderDirty = true;
    }

    internal void AttachAfterReparent(SceneObject o)
    {
        if (o.Parent == null)
            roots.Add(o);
        orderDirty = true;
    }

    private void EnsureOrder()
    {
        if (!orderDirty)
            return;
        var objects = new List<SceneObject>();
        foreach (var r in roots)
            Collect(r, objects);
        var frame = new List<Component>();
        var fixedStep = new List<Component>();
        var cols = new List<Collider>();
        var rects = new List<UiRect>();
        var cams = new List<Camera>();
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                var hooks = HooksOf(c.GetType());
                if (hooks.HasFlag(Hooks.Frame)) frame.Add(c);
                if (hooks.HasFlag(Hooks.FixedStep)) fixedStep.Add(c);
                if (c is Collider col) cols.Add(col);
                if (c is UiRect rect) rects.Add(rect);
                if (c is Camera cam) cams.Add(cam);
            }
        }
        ordered = [.. objects];
        frameHooks = [.. frame];
        fixedHooks = [.. fixedStep];
        colliders = [.. cols];
        uiRects = [.. rects];
        cameras = [.. cams];
        orderDirty = false;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Children)
            Collect(c, into);
    }

    // ---- Hook passes, driven by Runtime.Frame -------------------------------------------------------------------

    internal void RunPendingStarts(ILog log)
    {
        // Components added by a start hook are started in the same pass when they are ready.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || !c.Enabled || !c.SceneObject.ActiveInHierarchy)
                continue;
            c.started = true;
            Invoke(c, Hooks.Start, log);
        }
        pendingStart.RemoveAll(static c => c.started);
    }

    internal void RunFixedStep(ILog log)
    {
        EnsureOrder();
        foreach (var c in fixedHooks)
        {
            if (c.started && c.Enabled && c.SceneObject.ActiveInHierarchy)
                Invoke(c, Hooks.FixedStep, log);
        }
    }

    internal void RunFrameHooks(ILog log)
    {
        EnsureOrder();
        foreach (var c in frameHooks)
        {
            if (c.started && c.Enabled && c.SceneObject.ActiveInHierarchy)
                Invoke(c, Hooks.Frame, log);
        }
    }

    internal void DeliverTap(SceneObject target, ILog log)
    {
        // A copy: a tap handler may add components to the object it was delivered to.
        var list = target.Components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.started && c.Enabled && target.ActiveInHierarchy && HooksOf(c.GetType()).HasFlag(Hooks.Tap))
                Invoke(c, Hooks.Tap, log);
        }
    }

    internal void RunGameEndHooks(ILog log)
    {
        // Copies: an end hook may add objects or components.
        foreach (var o in Objects)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.started && c.Enabled && o.ActiveInHierarchy && HooksOf(c.GetType()).HasFlag(Hooks.GameEnd))
                    Invoke(c, Hooks.GameEnd, log);
            }
        }
    }

    internal void EndAllSequences()
    {
        foreach (var o in Objects)
        {
            foreach (var c in o.Components)
                c.EndSequences();
        }
    }

    private static void Invoke(Component c, Hooks hook, ILog log)
    {
        try
        {
            switch (hook)
            {
                case Hooks.Start: c.RunStart(); break;
                case Hooks.Frame: c.RunFrame(); break;
                case Hooks.FixedStep: c.RunFixedStep(); break;
                case Hooks.Tap: c.RunTap(); break;
                case Hooks.GameEnd: c.RunGameEnd(); break;
            }
        }
        catch (Exception e)
        {
            log.Error($"The {hook} hook of {c} failed; the frame goes on.", e);
        }
    }

    [Flags]
    private enum Hooks
    {
        None = 0,
        Start = 1,
        Frame = 2,
        FixedStep = 4,
        Tap = 8,
        GameEnd = 16,
    }

    private static Hooks HooksOf(Type t) => HookCache.GetOrAdd(t, static type =>
    {
        var h = Hooks.None;
        if (Overrides(type, "OnStart")) h |= Hooks.Start;
        if (Overrides(type, "OnFrame")) h |= Hooks.Frame;
        if (Overrides(type, "OnFixedStep")) h |= Hooks.FixedStep;
        if (Overrides(type, "OnTap")) h |= Hooks.Tap;
        if (Overrides(type, "OnGameEnd")) h |= Hooks.GameEnd;
        return h;
    });

    // A trimmed build keeps these overrides: the hooks are virtual members of Component that the engine calls, and
    // the trimmer keeps every override of a kept virtual member on a type that is created.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Overrides of the engine's hooks are never trimmed away.")]
    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Walks the enabled components of type T on active objects; see <see cref="Scene.Active{T}"/>.</summary>
public struct ActiveComponents<T>(IReadOnlyList<SceneObject> objects) where T : Component
{
    private int objectIndex = -1, componentIndex = -1;
    private IReadOnlyList<Component>? components;

    public readonly ActiveComponents<T> GetEnumerator() => this;

    public T Current { get; private set; } = null!;

    public bool MoveNext()
    {
        while (true)
        {
            if (components != null)
            {
                while (++componentIndex < components.Count)
                {
                    if (components[componentIndex] is T { Enabled: true } c)
                    {
                        Current = c;
                        return true;
                    }
                }
                components = null;
            }
            if (++objectIndex >= objects.Count)
                return false;
            var o = objects[objectIndex];
            if (o.ActiveInHierarchy)
            {
                components = o.Components;
                componentIndex = -1;
            }
        }
    }
}
