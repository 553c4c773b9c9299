using System.Numerics;

namespace Meridian.Engine;

/// <summary>
/// An object of a scene: a name, a place in the hierarchy, an active flag, a transform and components.
/// An inactive object is not drawn, takes no taps or ray hits, and its components (and those of its children) get no hooks.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool activeInHierarchy = true;

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private float localScale = 1f;
    private bool worldDirty = true;
    private bool inverseDirty = true;
    private Matrix4x4 world;
    private Matrix4x4 inverseWorld;

    internal SceneObject(Scene scene, string name, SceneObject? parent)
    {
        Scene = scene;
        Name = name;
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            activeInHierarchy = parent.activeInHierarchy;
        }
    }

    public string Name { get; set; }
    public Scene Scene { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The layer for raycasts and taps; <see cref="Layers.IgnoreRaycast"/> is skipped by both.</summary>
    public int Layer { get; set; } = Layers.Default;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Shows or hides the object. Deactivating ends the timed sequences of every component that goes inactive.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        UpdateActiveInHierarchy(Parent?.activeInHierarchy ?? true);
    }

    private void UpdateActiveInHierarchy(bool parentActive)
    {
        bool now = parentActive && activeSelf;
        if (now == activeInHierarchy)
            return;
        activeInHierarchy = now;
        if (!now)
        {
            foreach (var c in components)
                c.EndSequences();
        }
        foreach (var child in children)
            child.UpdateActiveInHierarchy(now);
    }

    /// <summary>Moves this object under another parent (or to the root), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent!.Name}.");
        }
        Scene.DetachForReparent(this);
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Scene.AttachAfterReparent(this);
        MarkWorldDirty();
        UpdateActiveInHierarchy(parent?.activeInHierarchy ?? true);
    }

    // ---- Components -------------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to {component.SceneObject.Name}.");
        component.SceneObject = this;
        components.Add(component);
        Scene.Register(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (or derived from it), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
                return t;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/>; throws a clear error when the object has none.</summary>
    public T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new MissingComponentException($"{Name} has no {typeof(T).Name}.");

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
                yield return t;
        }
    }

    // ---- Transform --------------------------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkWorldDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkWorldDirty(); }
    }

    /// <summary>Uniform scale on all three axes.</summary>
    public float LocalScale
    {
        get => localScale;
        set { localScale = value; MarkWorldDirty(); }
    }

    /// <summary>Position in world space, through the parents.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.InverseWorldMatrix);
    }

    /// <summary>Rotation in world space, through the parents.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Concatenate(localRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>Scale in world space: the product of the uniform scales up the hierarchy.</summary>
    public float Scale => Parent == null ? localScale : localScale * Parent.Scale;

    /// <summary>Local to world (row vectors: v * M), scale then rotation then translation, then the parent's.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                world = Parent == null ? local : local * Parent.WorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    public Matrix4x4 InverseWorldMatrix
    {
        get
        {
            if (inverseDirty || worldDirty)
            {
                if (!Matrix4x4.Invert(WorldMatrix, out inverseWorld))
                    inverseWorld = new Matrix4x4(float.NaN, 0, 0, 0, 0, float.NaN, 0, 0, 0, 0, float.NaN, 0, 0, 0, 0, 1);
                inverseDirty = false;
            }
            return inverseWorld;
        }
    }

    /// <summary>The object's forward direction (+z turned by its world rotation).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's up direction (+y turned by its world rotation).</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    private void MarkWorldDirty()
    {
        worldDirty = true;
        inverseDirty = true;
        foreach (var child in children)
            child.MarkWorldDirty();
    }

    public override string ToString() => Name;
}

/// <summary>Layers of scene objects for raycasts and taps.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are never hit by rays or taps.</summary>
    public const int IgnoreRaycast = 2;
}

/// <summary>A scene object lacks a component that its scene data promised.</summary>
public sealed class MissingComponentException(string message) : InvalidOperationException(message);
