/*
 * Keeps the animator's parameter values in arrays that run parallel to the controller's parameter
 * list, with typed access by name or by hash. A name is hashed and handed to the id overload,
 * which asks Param for an array index. Param goes through Ready first, so the arrays and layers
 * are built from the controller's defaults on first use. When the lookup fails, setters do nothing
 * and getters return 0 or false. Bools and triggers share one array, and the type check keeps them
 * apart.
 */
namespace TarvelHero.Platform;

public sealed partial class Animator
{
    // ---- parameters ----------------------------------------------------------------------------

    public int parameterCount { get { Ready(); return _types.Length; } }
    public int layerCount { get { Ready(); return _layers.Length; } }
    /// <summary>
    /// True as soon as a controller is set, even before Ready has built the arrays.
    /// </summary>
    public bool isInitialized => _controller is not null;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value)
    {
        int p = Param(id, AnimatorControllerParameterType.Float);
        // A direct set also clears the damping speed, so a later damped set starts from rest
        // instead of carrying on an earlier movement.
        if (p >= 0) { _floats[p] = value; _dampVelocity[p] = 0f; }
    }

    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime);

    /// <summary>Moves the float toward <paramref name="value"/> with a critically damped approach of time <paramref name="dampTime"/>.</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        int p = Param(id, AnimatorControllerParameterType.Float);
        if (p < 0) return;
        // With no damping time the value jumps to its target, exactly as in the undamped overload.
        if (dampTime <= 0f) { _floats[p] = value; _dampVelocity[p] = 0f; return; }
        _floats[p] = Mathf.SmoothDamp(_floats[p], value, ref _dampVelocity[p], dampTime, deltaTime);
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) { int p = Param(id, AnimatorControllerParameterType.Float); return p >= 0 ? _floats[p] : 0f; }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) { int p = Param(id, AnimatorControllerParameterType.Int); if (p >= 0) _ints[p] = value; }
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) { int p = Param(id, AnimatorControllerParameterType.Int); return p >= 0 ? _ints[p] : 0; }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) { int p = Param(id, AnimatorControllerParameterType.Bool); if (p >= 0) _bools[p] = value; }
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) { int p = Param(id, AnimatorControllerParameterType.Bool); return p >= 0 && _bools[p]; }

    /// <summary>Sets the trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) { int p = Param(id, AnimatorControllerParameterType.Trigger); if (p >= 0) _bools[p] = true; }
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) { int p = Param(id, AnimatorControllerParameterType.Trigger); if (p >= 0) _bools[p] = false; }

    /// <summary>
    /// Returns the index only when the hash exists and the type matches exactly, otherwise -1; an
    /// Int is not reachable through SetFloat.
    /// </summary>
    private int Param(int id, AnimatorControllerParameterType type)
    {
        if (!Ready()) return -1;
        bool known = _controller!.ParamByHash.TryGetValue(id, out int p);
        if (known && _types[p] == type) return p;
        // Warnings are remembered by id, so a bad call repeated every frame logs once.
        _reported ??= new HashSet<int>();
        if (_reported.Add(id))
            Log.Warning(known
                ? $"Animator on '{gameObject.name}': parameter '{_controller.parameters[p].name}' is not a {type}."
                : $"Animator on '{gameObject.name}': parameter with hash {id} does not exist.");
        return -1;
    }

    private bool Ready()
    {
        if (_ready) return true;
        if (_controller is null)
        {
            // Without a game object nothing is logged and the flag stays clear, so the warning can
            // still appear on a later call.
            if (!_noControllerLogged && _gameObject is not null) { _noControllerLogged = true; Log.Warning($"Animator on '{gameObject.name}' has no controller."); }
            return false;
        }
        _controller.Freeze();
        var ps = _controller.parameters;
        int n = ps.Count;
        _types = new AnimatorControllerParameterType[n];
        // Each array has a slot for every parameter whatever its type, so one index fits them all:
        // an Int at index 2 uses _ints[2].
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        _dampVelocity = new float[n];
        for (int i = 0; i < n; i++)
        {
            _types[i] = ps[i].type;
            _floats[i] = ps[i].defaultFloat;
            _ints[i] = ps[i].defaultInt;
            // A trigger starts unset even if its defaultBool is true.
            _bools[i] = ps[i].type == AnimatorControllerParameterType.Bool && ps[i].defaultBool;
        }
        _layers = new Layer[_controller.layers.Count];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new Layer { Weight = _controller.layers[i].defaultWeight };
        _ready = true;
        _bound = false;
        return true;
    }
}
