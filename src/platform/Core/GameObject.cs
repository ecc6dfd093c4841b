/*
 * Keeps an object's components, name, tag, layer and active state, and answers searches over its
 * components, children and parents. The constructor adds a Transform first and registers the
 * object with its Runtime, which also handles later components and changes of active state.
 * Searches read the component list in order, skip destroyed components and follow the Transforms'
 * child and parent links. A destroyed object compares equal to null, as components do.
 */
namespace TarvelHero.Platform;

/// <summary>
/// HideAndDontSave (61) contains the bits of both DontSave (52) and HideInHierarchy (1). DontSave
/// is several bits, so test it with (flags &amp; DontSave) == DontSave.
/// </summary>
[Flags]
public enum HideFlags { None = 0, HideInHierarchy = 1, DontSave = 52, HideAndDontSave = 61 }

/// <summary>A named object in a scene: a transform, a tag, a layer, an active flag and its components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> _components = new(4);
    internal readonly Runtime _runtime;
    internal bool _activeSelf = true;
    /// <summary>
    /// Kept apart from the object's own switch: SetActive writes just _activeSelf and calls
    /// Runtime.RefreshActiveTree for the rest.
    /// </summary>
    internal bool _activeInHierarchy = true;
    internal bool _destroyed;
    internal bool _destroyPending;
    internal Scene _scene;
    private int _layer;

    public string name;
    public string tag = "Untagged";
    /// <summary>Helper objects made by components (reflection cameras) are hidden from listings and never saved.</summary>
    public HideFlags hideFlags;
    public Transform transform { get; }

    public GameObject(string name = "GameObject") : this(Runtime.Require, name) { }

    public GameObject(string name, params Type[] components) : this(Runtime.Require, name)
    {
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(Runtime runtime, string name)
    {
        _runtime = runtime;
        this.name = name;
        transform = new Transform();
        // The transform is wired by hand rather than through AttachComponent, so its owner and
        // type info must be set here.
        transform._gameObject = this;
        transform._typeInfo = ComponentTypeInfo.For(typeof(Transform));
        _components.Add(transform);
        _scene = runtime.Scenes.SceneForNewObject;
        runtime.RegisterObject(this);
    }

    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;
    /// <summary>
    /// Taken from the root of the tree; a child's own _scene field is not consulted.
    /// </summary>
    public Scene scene => transform.root.gameObject._scene;
    internal bool IsDestroyed => _destroyed;

    public void SetActive(bool value)
    {
        // Setting the same value again does not refresh the tree, and a destroyed object can no
        // longer be switched.
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        _runtime.RefreshActiveTree(this);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => (T)_runtime.AttachComponent(this, new T());

    /// <summary>
    /// The type needs a public parameterless constructor and must derive from Component; otherwise
    /// creation or the cast throws.
    /// </summary>
    public Component AddComponent(Type type) => _runtime.AttachComponent(this, (Component)Activator.CreateInstance(type)!);

    /// <summary>
    /// Returns the first match in list order. T may be a base class or an interface, and disabled
    /// components or those on inactive objects are found too.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) result.Add(t);
        return result.ToArray();
    }

    /// <summary>The first component of the type on this object or, depth first, on its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree from the search, unless includeInactive is
        // set.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>
    /// Adds into one shared list, parents before children: for a root with children A and B, where
    /// A has a child A1, the order is root, A, A1, B.
    /// </summary>
    internal void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) result.Add(t);
        foreach (var child in transform._children) child.gameObject.CollectInChildren(result, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and takes no account of active state.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first active object with the tag, in creation order.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Require.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => Runtime.Require.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Require.FindAllWithTag(tag);

    /// <summary>An active object by name, or by a path of names separated by '/'.</summary>
    public static GameObject? Find(string name) => Runtime.Require.FindByName(name);

    public static bool operator ==(GameObject? a, GameObject? b)
    {
        // Tests the bare references, as == null would call this operator again. Two different
        // destroyed objects come out equal.
        bool aNull = a is null || a._destroyed, bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(GameObject? a, GameObject? b) => !(a == b);
    public override bool Equals(object? obj) => obj is GameObject g ? this == g : obj is null && _destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => name;
}
