namespace TarvelHero.Platform;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
    public int nameHash => Animator.StringToHash(name);
}

public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold);

/// <summary>A move from one state to another: conditions on parameters, an optional exit time and a blend in seconds.</summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState destinationState = null!;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalized time of the source state from which the transition may fire.</summary>
    public float exitTime = 0.9f;
    /// <summary>Blend time in seconds.</summary>
    public float duration = 0.15f;
    /// <summary>Normalized time at which the destination starts.</summary>
    public float offset;
    /// <summary>For transitions from any state: whether the destination may restart itself.</summary>
    public bool canTransitionToSelf = true;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f) =>
        AddCondition(mode, threshold, parameter);

    internal int[] ParamIndex = Array.Empty<int>();
}

/// <summary>A one-parameter blend between clips placed at thresholds; the clips share one normalized time.</summary>
public sealed class BlendTree
{
    public string blendParameter = "";
    public readonly List<(AnimationClip clip, float threshold)> children = new();
    internal int ParamIndex = -1;

    public BlendTree AddChild(AnimationClip clip, float threshold)
    {
        int i = children.Count;
        while (i > 0 && children[i - 1].threshold > threshold) i--;
        children.Insert(i, (clip, threshold));
        return this;
    }
}

/// <summary>A state of a layer: a clip, a blend tree or nothing (the layer then leaves the pose alone).</summary>
public sealed class AnimatorState
{
    public string name = "";
    public string tag = "";
    public AnimationClip? motion;
    public BlendTree? blendTree;
    public float speed = 1f;
    /// <summary>Optional float parameter that multiplies <see cref="speed"/>.</summary>
    public string? speedParameter;
    /// <summary>Transitions from any state do not leave this state (a death that must stay down).</summary>
    public bool ignoreAnyState;
    public readonly List<AnimatorStateTransition> transitions = new();
    public readonly List<StateMachineBehaviour> behaviours = new();

    internal int Index;        // index within the controller's flat state list
    internal int LayerIndex;
    internal int NameHash, FullPathHash, TagHash;
    internal int SpeedParamIndex = -1;

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool hasExitTime = false, float exitTime = 0.9f, float duration = 0.15f)
    {
        var t = new AnimatorStateTransition { destinationState = destination, hasExitTime = hasExitTime, exitTime = exitTime, duration = duration };
        transitions.Add(t);
        return t;
    }

    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        return b;
    }

    public void AddStateMachineBehaviour(StateMachineBehaviour behaviour) => behaviours.Add(behaviour);

    internal bool Loops => motion?.loop ?? (blendTree is { children.Count: > 0 } bt && bt.children[0].clip.loop);
}

/// <summary>A layer: its states, the transitions from any state, a default weight and an optional bone mask.</summary>
public sealed class AnimatorControllerLayer
{
    public string name = "";
    public float defaultWeight = 1f;
    /// <summary>Bones this layer may drive; null means all the bones its clips animate.</summary>
    public HashSet<string>? mask;
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    public AnimatorState? defaultState;

    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        var s = new AnimatorState { name = name, motion = motion };
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorState AddBlendState(string name, BlendTree tree)
    {
        var s = AddState(name);
        s.blendTree = tree;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.1f)
    {
        var t = new AnimatorStateTransition { destinationState = destination, duration = duration };
        anyStateTransitions.Add(t);
        return t;
    }
}

/// <summary>
/// The data an <see cref="Animator"/> runs: parameters and layers of states. Content builds it in code;
/// it is frozen (indexed) when the first animator binds to it and must not change afterwards.
/// </summary>
public sealed class AnimatorController
{
    public string name;
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorControllerLayer> layers = new();

    internal bool Frozen;
    internal readonly Dictionary<int, int> ParamByHash = new();
    internal readonly List<AnimatorState> AllStates = new();
    internal readonly List<AnimationClip> Clips = new();

    public AnimatorController(string name = "Controller") { this.name = name; }

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type)
    {
        parameters.Add(new AnimatorControllerParameter { name = name, type = type });
        return this;
    }

    public AnimatorControllerLayer AddLayer(string name, float weight = 1f)
    {
        var l = new AnimatorControllerLayer { name = name, defaultWeight = layers.Count == 0 ? 1f : weight };
        layers.Add(l);
        return l;
    }

    public IReadOnlyList<AnimationClip> animationClips { get { Freeze(); return Clips; } }

    internal void Freeze()
    {
        if (Frozen) return;
        for (int i = 0; i < parameters.Count; i++)
            if (!ParamByHash.TryAdd(parameters[i].nameHash, i)) throw new InvalidOperationException($"controller '{name}' has two parameters named '{parameters[i].name}'");
        for (int li = 0; li < layers.Count; li++)
        {
            var layer = layers[li];
            foreach (var s in layer.states)
            {
                s.Index = AllStates.Count;
                s.LayerIndex = li;
                s.NameHash = Animator.StringToHash(s.name);
                s.FullPathHash = Animator.StringToHash(layer.name + "." + s.name);
                s.TagHash = Animator.StringToHash(s.tag);
                s.SpeedParamIndex = s.speedParameter is null ? -1 : Param(s.speedParameter);
                AllStates.Add(s);
                if (s.motion is not null) AddClip(s.motion);
                if (s.blendTree is not null)
                {
                    s.blendTree.ParamIndex = Param(s.blendTree.blendParameter);
                    foreach (var (clip, _) in s.blendTree.children) AddClip(clip);
                }
            }
        }
        foreach (var s in AllStates) foreach (var t in s.transitions) Index(t);
        foreach (var l in layers) foreach (var t in l.anyStateTransitions) Index(t);
        Frozen = true;
    }

    private void Index(AnimatorStateTransition t)
    {
        t.ParamIndex = new int[t.conditions.Count];
        for (int i = 0; i < t.conditions.Count; i++) t.ParamIndex[i] = Param(t.conditions[i].parameter);
    }

    private int Param(string n) =>
        ParamByHash.TryGetValue(Animator.StringToHash(n), out int i) ? i : throw new InvalidOperationException($"controller '{name}' has no parameter '{n}'");

    private void AddClip(AnimationClip c)
    {
        if (!Clips.Contains(c)) Clips.Add(c);
    }
}
