namespace Silkstrike.Engine;

public enum AnimatorParameterType : byte { Float, Int, Bool, Trigger }

/// <summary>A named value the transitions test. Triggers are bools that a transition using them clears.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name; Type = type; DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>Start value: the float, the int, or 1/0 for a bool.</summary>
    public float DefaultValue { get; }
}

public enum ConditionMode : byte
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test on a parameter; a transition fires when all of its conditions hold.</summary>
public readonly struct AnimatorCondition
{
    public AnimatorCondition(string parameter, ConditionMode mode, float threshold = 0)
    {
        Parameter = parameter; Mode = mode; Threshold = threshold;
    }

    public string Parameter { get; }
    public ConditionMode Mode { get; }
    public float Threshold { get; }
}

/// <summary>A state machine's definition: parameters and layers of states with transitions. One controller
/// can drive many animators; each animator keeps its own parameter values and current states.</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> _parameters = new();
    readonly List<AnimatorLayer> _layers = new();
    readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);
    readonly HashSet<string> _clipNames = new(StringComparer.Ordinal);
    readonly List<string> _problems = new();
    int _compiledVersion = -1;
    bool _problemsTaken;

    public AnimatorController(string name = "controller")
    {
        Name = name;
        _layers.Add(new AnimatorLayer(this, "Base", 0, 1f));
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;
    public AnimatorLayer BaseLayer => _layers[0];
    /// <summary>Bumped by every change, so animators pick changes up.</summary>
    public int Version { get; private set; }

    internal void Touch() => Version++;

    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public AnimatorController AddFloat(string name, float value = 0) => AddParameter(name, AnimatorParameterType.Float, value);
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        _parameters.Add(new AnimatorParameter(name ?? "", type, value));
        Touch();
        return this;
    }

    /// <summary>Adds a layer drawn over the ones before it. Where its clip animates a bone it replaces the
    /// pose beneath, in proportion to its weight; bones it does not animate are left to the layers below.</summary>
    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var layer = new AnimatorLayer(this, name, _layers.Count, weight);
        _layers.Add(layer);
        Touch();
        return layer;
    }

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f) => BaseLayer.AddState(name, clip, speed);
    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float duration = 0.1f) => BaseLayer.AddAnyStateTransition(to, duration);

    public int IndexOfParameter(string name)
    {
        EnsureCompiled();
        return _paramIndex.TryGetValue(name, out int i) ? i : -1;
    }

    /// <summary>True if some state of some layer plays a clip of this name.</summary>
    public bool UsesClip(string clipName)
    {
        EnsureCompiled();
        return _clipNames.Contains(clipName);
    }

    /// <summary>The problems found since the last change, handed out once so that only one animator reports them.</summary>
    internal IReadOnlyList<string>? TakeNewProblems()
    {
        EnsureCompiled();
        if (_problemsTaken) return null;
        _problemsTaken = true;
        return _problems.Count > 0 ? _problems : null;
    }

    /// <summary>Resolves names into indices after a change.</summary>
    internal void EnsureCompiled()
    {
        if (_compiledVersion == Version) return;
        _compiledVersion = Version;
        _problemsTaken = false;
        _problems.Clear();
        _paramIndex.Clear();
        _clipNames.Clear();
        for (int i = 0; i < _parameters.Count; i++)
        {
            if (!_paramIndex.TryAdd(_parameters[i].Name, i))
                _problems.Add($"parameter '{_parameters[i].Name}' is declared twice; the first one is used");
        }
        for (int l = 0; l < _layers.Count; l++)
        {
            var layer = _layers[l];
            if (layer.States.Count == 0 && l == 0) _problems.Add("the base layer has no states");
            for (int s = 0; s < layer.States.Count; s++)
            {
                var st = layer.States[s];
                if (st.Clip != null)
                {
                    _clipNames.Add(st.Clip.Name);
                    if (!st.Clip.LengthIsValid) _problems.Add($"clip '{st.Clip.Name}' has length {st.Clip.Length}; it plays as 1 s");
                }
                if (layer.FindState(st.Name) != st) _problems.Add($"layer '{layer.Name}' has two states named '{st.Name}'; the first one is used");
                st.SpeedParameterIndex = -1;
                if (st.SpeedParameter != null)
                {
                    st.SpeedParameterIndex = Resolve(st.SpeedParameter);
                    if (st.SpeedParameterIndex < 0 || _parameters[st.SpeedParameterIndex].Type != AnimatorParameterType.Float)
                    {
                        _problems.Add($"state '{st.Name}' takes its speed from '{st.SpeedParameter}', which is no float parameter; speed 1 is used");
                        st.SpeedParameterIndex = -1;
                    }
                }
                for (int t = 0; t < st.Transitions.Count; t++) Compile(st.Transitions[t], st.Name);
            }
            for (int t = 0; t < layer.AnyStateTransitions.Count; t++) Compile(layer.AnyStateTransitions[t], "any state");
        }
    }

    int Resolve(string name) => _paramIndex.TryGetValue(name, out int i) ? i : -1;

    void Compile(AnimatorTransition tr, string from)
    {
        var conds = tr.Conditions;
        if (tr.ParameterIndices.Length != conds.Count) tr.ParameterIndices = new int[conds.Count];
        tr.Broken = false;
        if (conds.Count == 0 && !tr.HasExitTime)
        {
            _problems.Add($"transition {from} → {tr.To.Name} has neither conditions nor an exit time; it never fires");
            tr.Broken = true;
        }
        if (tr.To.Layer != tr.From)
        {
            _problems.Add($"transition {from} → {tr.To.Name} leads to another layer; it never fires");
            tr.Broken = true;
        }
        for (int c = 0; c < conds.Count; c++)
        {
            var cond = conds[c];
            int p = Resolve(cond.Parameter);
            tr.ParameterIndices[c] = p;
            if (p < 0)
            {
                _problems.Add($"transition {from} → {tr.To.Name} tests unknown parameter '{cond.Parameter}'; it never fires");
                tr.Broken = true;
                continue;
            }
            var type = _parameters[p].Type;
            bool fits = cond.Mode switch
            {
                ConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                ConditionMode.IfNot => type == AnimatorParameterType.Bool,
                ConditionMode.Greater or ConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => type == AnimatorParameterType.Int,
            };
            if (!fits)
            {
                _problems.Add($"transition {from} → {tr.To.Name} tests {type.ToString().ToLowerInvariant()} '{cond.Parameter}' with {cond.Mode}; it never fires");
                tr.Broken = true;
            }
        }
    }

    public override string ToString() => Name;
}

/// <summary>One state machine of a controller, with its own weight. Layer 0 is the base.</summary>
public sealed class AnimatorLayer
{
    readonly AnimatorController _owner;
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorTransition> _any = new();
    float _weight;

    internal AnimatorLayer(AnimatorController owner, string name, int index, float weight)
    {
        _owner = owner; Name = name; Index = index; _weight = Mathx.Clamp01(float.IsFinite(weight) ? weight : 0);
    }

    public string Name { get; }
    public int Index { get; }
    /// <summary>Weight each animator starts with; the base layer always counts fully.</summary>
    public float Weight { get => _weight; set { _weight = Mathx.Clamp01(float.IsFinite(value) ? value : 0); _owner.Touch(); } }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _any;
    /// <summary>The state every animator starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get => _default ?? (_states.Count > 0 ? _states[0] : null); set { _default = value; _owner.Touch(); } }
    AnimatorState? _default;

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorState(_owner, this, name ?? "", _states.Count, clip, speed);
        _states.Add(s);
        _owner.Touch();
        return s;
    }

    /// <summary>A transition that can fire from whatever state the layer is in. It does not restart the state
    /// it leads to unless <see cref="AnimatorTransition.CanTransitionToSelf"/> is set.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float duration = 0.1f)
    {
        var t = new AnimatorTransition(_owner, this, to, duration);
        _any.Add(t);
        _owner.Touch();
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
        return null;
    }
}

/// <summary>A state: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    readonly AnimatorController _owner;
    readonly List<AnimatorTransition> _transitions = new();
    AnimationClip? _clip;
    float _speed;
    string? _speedParameter;
    internal int SpeedParameterIndex = -1;

    internal AnimatorState(AnimatorController owner, AnimatorLayer layer, string name, int index, AnimationClip? clip, float speed)
    {
        _owner = owner; Layer = layer; Name = name; Index = index; _clip = clip; _speed = float.IsFinite(speed) ? speed : 1f;
    }

    public string Name { get; }
    public int Index { get; }
    public AnimatorLayer Layer { get; }
    /// <summary>The clip; null holds the rest pose.</summary>
    public AnimationClip? Clip { get => _clip; set { _clip = value; _owner.Touch(); } }
    public float Speed { get => _speed; set { _speed = float.IsFinite(value) ? value : 1f; _owner.Touch(); } }
    /// <summary>A float parameter that multiplies the speed, or null.</summary>
    public string? SpeedParameter { get => _speedParameter; set { _speedParameter = value; _owner.Touch(); } }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState WithSpeedParameter(string parameter) { SpeedParameter = parameter; return this; }

    /// <summary>Adds a transition, tested in the order added; the first whose conditions hold fires.</summary>
    public AnimatorTransition AddTransition(AnimatorState to, float duration = 0.1f)
    {
        var t = new AnimatorTransition(_owner, Layer, to, duration);
        _transitions.Add(t);
        _owner.Touch();
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>A move from one state to another with a cross-fade of <see cref="Duration"/> game seconds.</summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController _owner;
    readonly List<AnimatorCondition> _conditions = new();
    float _duration, _exitTime = 1f;
    bool _hasExitTime, _toSelf;
    internal int[] ParameterIndices = Array.Empty<int>();
    internal bool Broken;

    internal AnimatorTransition(AnimatorController owner, AnimatorLayer from, AnimatorState to, float duration)
    {
        _owner = owner; From = from; To = to ?? throw new ArgumentNullException(nameof(to));
        _duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
    }

    internal AnimatorLayer From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    internal List<AnimatorCondition> ConditionList => _conditions;
    /// <summary>Cross-fade length in game seconds; 0 cuts.</summary>
    public float Duration { get => _duration; set { _duration = float.IsFinite(value) && value > 0 ? value : 0; _owner.Touch(); } }
    public bool HasExitTime => _hasExitTime;
    /// <summary>Normalized time of the source state from which the transition may fire.</summary>
    public float ExitTime => _exitTime;
    public bool CanTransitionToSelf { get => _toSelf; set { _toSelf = value; _owner.Touch(); } }

    /// <summary>Only fires once the source state has played to this normalized time (each loop for a looping
    /// clip with an exit time below 1).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        _hasExitTime = true;
        _exitTime = float.IsFinite(normalizedTime) && normalizedTime >= 0 ? normalizedTime : 1f;
        _owner.Touch();
        return this;
    }

    public AnimatorTransition When(AnimatorCondition condition) { _conditions.Add(condition); _owner.Touch(); return this; }
    /// <summary>A trigger is set, or a bool is true.</summary>
    public AnimatorTransition When(string parameter) => When(new AnimatorCondition(parameter, ConditionMode.If));
    public AnimatorTransition WhenNot(string boolParameter) => When(new AnimatorCondition(boolParameter, ConditionMode.IfNot));
    public AnimatorTransition WhenBool(string parameter, bool value) => When(new AnimatorCondition(parameter, value ? ConditionMode.If : ConditionMode.IfNot));
    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(new AnimatorCondition(parameter, ConditionMode.Greater, threshold));
    public AnimatorTransition WhenLess(string parameter, float threshold) => When(new AnimatorCondition(parameter, ConditionMode.Less, threshold));
    public AnimatorTransition WhenEquals(string intParameter, int value) => When(new AnimatorCondition(intParameter, ConditionMode.Equals, value));
    public AnimatorTransition WhenNotEqual(string intParameter, int value) => When(new AnimatorCondition(intParameter, ConditionMode.NotEqual, value));

    public override string ToString() => "→ " + To.Name;
}
