namespace Curbside.Engine;

/// <summary>
/// An object of the scene: a name, a tag, a layer, an active flag, a transform in the tree of
/// objects and a list of components. Created through <see cref="Runtime.CreateObject"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Runtime runtime, string name, long order)
    {
        Runtime = runtime;
        Name = name;
        Order = order;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }

    private string? _name;
    private int _nameNumber;

    public string Name
    {
        get => _name ??= _nameNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        set => _name = value;
    }

    /// <summary>Names the object with a number in decimal; the text is made only when the name is read (lists renaming rows as they scroll).</summary>
    public void SetNameNumber(int number)
    {
        if (_name is null && _nameNumber == number) return;
        _nameNumber = number;
        _name = null;
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    internal long Order { get; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>True when the object stays when another scene is loaded.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object. Deactivation ends the timed sequences of its behaviours and of those below it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActivityMaybeChanged(was);
    }

    internal void OnHierarchyActivityMaybeChanged(bool wasActiveInHierarchy)
    {
        if (wasActiveInHierarchy == ActiveInHierarchy) return;
        PropagateActivity();
    }

    private void PropagateActivity()
    {
        if (!ActiveInHierarchy)
        {
            foreach (var c in _components)
                if (c is Behaviour b) Runtime.Sequences.StopAll(b);
        }
        // Index loops: a row of a scrolling list is switched on and off every few frames, and copying
        // the lists each time would allocate. Components added meanwhile refresh themselves.
        for (int i = 0; i < _components.Count; i++) _components[i].RefreshActivity();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject._activeSelf) children[i].SceneObject.PropagateActivity();
    }

    /// <summary>Adds a component. Its creation and enable callbacks run at once when the object is active (or when the scene being built is finished).</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        component.Attach(this, Runtime.NextOrder());
        _components.Add(component);
        Runtime.Register(component);
        component.RefreshActivity();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) yield return t;
    }

    /// <summary>The first component of the type on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the components of the type on this object
    /// and below it, depth first, allocating nothing once the list has grown: for every-frame use.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        if (includeInactive || ActiveInHierarchy) Collect(into, includeInactive);
    }

    // Parents already checked active: a child is inactive in the hierarchy only by its own flag.
    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) list.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (includeInactive || (child._activeSelf && !child.IsDestroyed)) child.Collect(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}
