/*
 * Holds the state and lifecycle hooks shared by everything attached to a game object, and finds
 * out which hooks a type overrides. Component lookups go to the owning GameObject, while
 * destroying and finding go to the current Runtime. ComponentTypeInfo.For inspects a type by
 * reflection on its first request and answers from a cache afterwards. Other classes write the
 * internal fields directly, as CallList does with the list positions, so a change to their meaning
 * reaches those classes too.
 */
using System.Reflection;

namespace TarvelHero.Platform;

/// <summary>
/// Anything attached to a <see cref="GameObject"/>. Carries the lifecycle calls; the runtime calls only the ones a type overrides.
/// A destroyed component compares equal to null, so stale references read as missing.
/// </summary>
public abstract class Component
{
    /// <summary>
    /// Null until the component is attached. The gameObject property throws in that state, and so
    /// do the members that go through it, such as transform, name and GetComponent.
    /// </summary>
    internal GameObject? _gameObject;
    internal bool _awoken;
    internal bool _live;       // OnEnable has run and OnDisable has not: it is in the runtime's call lists
    internal bool _started;
    internal bool _destroyed;
    internal int _creationOrder;
    internal ComponentTypeInfo _typeInfo = null!;
    /// <summary>
    /// Position of this component in each CallList, indexed by that list's slot number, with -1 for
    /// not listed. CallList.Add ignores a component whose entry is 0 or more and Remove ignores a
    /// negative one, so both can be repeated. A slot number must be 0 to 3 to fit this array.
    /// </summary>
    internal readonly int[] _slots = { -1, -1, -1, -1 };

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    private static int _nextInstanceId;
    /// <summary>
    /// 0 means no number has been given yet. The shared counter is incremented before its value is
    /// used, so the first component to ask gets 1.
    /// </summary>
    private int _instanceId;

    /// <summary>A number unique to this component in the process, given on first request.</summary>
    public int GetInstanceID() => _instanceId != 0 ? _instanceId : (_instanceId = Interlocked.Increment(ref _nextInstanceId));
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);
    internal bool IsDestroyed => _destroyed;

    /// <summary>Whether this component itself is switched on; plain components always are.</summary>
    internal virtual bool EnabledSelf => true;

    /// <summary>
    /// The hooks are empty so that a type overrides just what it needs. ComponentTypeInfo looks
    /// them up by name and parameter types, so a new hook needs a method here plus a field and a
    /// constructor line there.
    /// </summary>
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnGUI() { }
    public virtual void OnWillRenderObject() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    // Object services, reachable from every component as the engine's global functions.
    public static void Destroy(GameObject? obj, float delay = 0f) => Runtime.Require.Destroy(obj, delay);
    public static void Destroy(Component? component, float delay = 0f) => Runtime.Require.Destroy(component, delay);
    public static void DestroyImmediate(GameObject? obj) => Runtime.Require.DestroyNow(obj);
    public static void DestroyImmediate(Component? component) => Runtime.Require.DestroyNow(component);
    public static void DontDestroyOnLoad(GameObject obj) => Runtime.Require.Scenes.MarkPersistent(obj);
    public static GameObject Instantiate(Prefab prefab) => prefab.Instantiate(null, null, null);
    public static GameObject Instantiate(Prefab prefab, Transform? parent) => prefab.Instantiate(null, null, parent);
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) => prefab.Instantiate(position, rotation, parent);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Require.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Require.FindObjectsOfType<T>(includeInactive);
    /// <summary>Fills <paramref name="into"/> (cleared first) instead of making an array: for code that looks again and again.</summary>
    public static void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class => Runtime.Require.FindObjectsOfType(into, includeInactive);

    /// <summary>
    /// Counts a destroyed component as null: destroyed against null is true, destroyed against live
    /// is false, and two different destroyed components are equal. Code that must tell them apart
    /// uses ReferenceEquals.
    /// </summary>
    public static bool operator ==(Component? a, Component? b)
    {
        // The is null pattern tests the bare reference; writing == null here would call this
        // operator again without end.
        bool aNull = a is null || a._destroyed, bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public override bool Equals(object? obj) => obj is Component c ? this == c : obj is null && _destroyed;
    /// <summary>
    /// Based on identity, so the hash stays the same when the component is destroyed.
    /// </summary>
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";
}

/// <summary>Which lifecycle calls a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly bool Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy;
    public readonly bool OnTriggerEnter, OnTriggerExit, OnApplicationQuit, OnGUI, OnWillRenderObject;

    private ComponentTypeInfo(Type t)
    {
        Awake = Overrides(t, nameof(Component.Awake));
        OnEnable = Overrides(t, nameof(Component.OnEnable));
        Start = Overrides(t, nameof(Component.Start));
        Update = Overrides(t, nameof(Component.Update));
        FixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        LateUpdate = Overrides(t, nameof(Component.LateUpdate));
        OnDisable = Overrides(t, nameof(Component.OnDisable));
        OnDestroy = Overrides(t, nameof(Component.OnDestroy));
        OnTriggerEnter = Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider));
        OnTriggerExit = Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider));
        OnApplicationQuit = Overrides(t, nameof(Component.OnApplicationQuit));
        OnGUI = Overrides(t, nameof(Component.OnGUI));
        OnWillRenderObject = Overrides(t, nameof(Component.OnWillRenderObject));
    }

    private static bool Overrides(Type t, string method, Type? arg = null)
    {
        // The exact parameter list is given, so an overload such as Update(int) is not taken for
        // the hook.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, arg is null ? Type.EmptyTypes : new[] { arg });
        // GetMethod returns the most derived declaration. If A overrides Update and B derives from
        // A without its own, B's method is declared by A, not Component, so B counts as
        // overriding.
        return m is not null && m.DeclaringType != typeof(Component);
    }

    public static ComponentTypeInfo For(Type t)
    {
        // The lock covers both lookup and insertion, so two threads asking for a new type get the
        // same instance.
        lock (Cache)
        {
            if (!Cache.TryGetValue(t, out var info)) Cache[t] = info = new ComponentTypeInfo(t);
            return info;
        }
    }
}
