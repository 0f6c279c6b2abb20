namespace Curbside.Engine;

/// <summary>
/// A part of a scene object: a behaviour script, a renderer, a collider, an interface element.
/// Every component has an enabled flag; it is live while it is enabled and its object is active
/// in the hierarchy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    internal bool Created;
    internal bool Live;
    internal bool Destroyed;
    internal long Order;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached: create components with {nameof(Engine.SceneObject.AddComponent)}.");

    public Transform Transform => SceneObject.Transform;

    public Runtime Runtime => SceneObject.Runtime;

    /// <summary>The runtime of the object the component is on; null before it is attached.</summary>
    internal Runtime? AttachedRuntime => _sceneObject?.Runtime;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>True while enabled, not destroyed and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject is not null) RefreshActivity();
        }
    }

    internal void Attach(SceneObject owner, long order)
    {
        _sceneObject = owner;
        Order = order;
    }

    /// <summary>
    /// Brings the creation and enable state in line with the object's activity. Creation runs the
    /// first time the object is active; enable and disable follow the enabled flag and the activity.
    /// </summary>
    internal void RefreshActivity()
    {
        if (Destroyed || _sceneObject is null || _sceneObject.Runtime.IsDeferring) return;
        bool active = _sceneObject.ActiveInHierarchy;
        if (active && !Created)
        {
            Created = true;
            Runtime.Guard(this, "creation", static c => c.OnCreate());
            if (Destroyed) return;
        }
        bool shouldBeLive = active && _enabled && Created;
        if (shouldBeLive == Live) return;
        Live = shouldBeLive;
        _sceneObject.Runtime.ActivityVersion++;
        if (Live) Runtime.Guard(this, "enable", static c => c.OnEnabled());
        else Runtime.Guard(this, "disable", static c => c.OnDisabled());
    }

    internal void RunDestroy()
    {
        if (Destroyed) return;
        if (Live)
        {
            Live = false;
            Runtime.Guard(this, "disable", OnDisabled);
        }
        Destroyed = true;
        if (Created) Runtime.Guard(this, "destruction", OnDestroyed);
    }

    /// <summary>Runs once, the first time the object is active (scene data is in place by then).</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Runs each time the component becomes live (enabled on an active object).</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Runs each time the component stops being live, and before destruction.</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Runs once when the component is destroyed, at the end of the frame phase in which destruction was asked.</summary>
    protected virtual void OnDestroyed()
    {
    }

    public override string ToString() =>
        _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}

public static class ComponentExtensions
{
    /// <summary>True when the reference is set and its target has not been destroyed.</summary>
    public static bool Exists(this Component? component) => component is not null && !component.IsDestroyed;

    public static bool Exists(this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;
}
