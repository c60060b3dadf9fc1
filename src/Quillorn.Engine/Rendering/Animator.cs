namespace Quillorn.Engine;

/// <summary>A named state of an <see cref="Animator"/>: how long one pass lasts and whether it repeats.</summary>
public sealed class AnimatorState
{
    public string name { get; }
    public int nameHash { get; }
    /// <summary>Length of one pass in seconds.</summary>
    public float duration { get; set; }
    public bool loop { get; set; }
    public float speed { get; set; } = 1f;
    /// <summary>Runs when the state is entered.</summary>
    public Action<Animator>? onEnter { get; set; }
    /// <summary>Runs every frame the state is current, with the normalised time of the pass (0..1; looping states wrap).</summary>
    public Action<Animator, float>? onUpdate { get; set; }
    /// <summary>Runs when the state is left.</summary>
    public Action<Animator>? onExit { get; set; }

    internal readonly List<AnimatorTransition> Transitions = new(2);

    internal AnimatorState(string name, float duration, bool loop)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.duration = duration;
        this.loop = loop;
    }
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A way out of a state: taken when all its conditions hold (and its exit time has passed, if it has one).</summary>
public sealed class AnimatorTransition
{
    internal readonly struct Condition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        public readonly string Parameter = parameter;
        public readonly AnimatorConditionMode Mode = mode;
        public readonly float Threshold = threshold;
    }

    internal readonly List<Condition> Conditions = new(2);
    public AnimatorState? from { get; }
    public AnimatorState to { get; }
    public bool hasExitTime { get; private set; }
    /// <summary>Normalised time of the source state after which the transition may be taken.</summary>
    public float exitTime { get; private set; }

    internal AnimatorTransition(AnimatorState? from, AnimatorState to) { this.from = from; this.to = to; }

    /// <summary>Condition on a parameter: If / IfNot for bools and triggers, the comparisons for numbers.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        Conditions.Add(new Condition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}

/// <summary>What the animator is doing now.</summary>
public readonly record struct AnimatorStateInfo(string name, int shortNameHash, float normalizedTime, float length, bool loop)
{
    public bool IsName(string n) => n == name;
}

/// <summary>
/// A small state machine with timed states, like an animation controller without clips: the
/// game attaches behaviour through the state callbacks (a propeller spins in "Rotate" and stops
/// in "Stop"). Parameters are floats, ints, bools and triggers; a trigger stays set until a
/// transition uses it or it is reset. Transitions are tested each Update, those of the current
/// state first, then the any-state ones, in the order they were added; at most one is taken per
/// frame. Normalised time counts passes: 2.5 is halfway through the third loop.
/// </summary>
public sealed class Animator : Behaviour
{
    private struct Param
    {
        public AnimatorParameterType Type;
        public float Value;
    }

    private readonly List<AnimatorState> _states = new(4);
    private readonly List<AnimatorTransition> _anyState = new(2);
    private readonly Dictionary<string, Param> _params = new();
    private AnimatorState? _current;
    private float _time;
    private bool _entered;

    /// <summary>Playback speed multiplier.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Run on unscaled time (animations of pause menus).</summary>
    public bool unscaledTime { get; set; }

    /// <summary>The state entered when the animator starts (the first added one unless set).</summary>
    public AnimatorState? defaultState { get; set; }

    /// <summary>Raised on every state change, with the new state.</summary>
    public event Action<AnimatorState>? stateEntered;

    public static int StringToHash(string name)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return h;
        }
    }

    public AnimatorState AddState(string name, float duration = 1f, bool loop = false, Action<Animator>? onEnter = null)
    {
        if (FindState(name) != null) throw new ArgumentException($"Animator already has a state '{name}'");
        var s = new AnimatorState(name, duration, loop) { onEnter = onEnter };
        _states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].name == name) return _states[i];
        return null;
    }

    public bool HasState(string name) => FindState(name) != null;

    public AnimatorTransition AddTransition(string from, string to)
    {
        var a = FindState(from) ?? throw new ArgumentException($"No animator state '{from}'");
        var b = FindState(to) ?? throw new ArgumentException($"No animator state '{to}'");
        var t = new AnimatorTransition(a, b);
        a.Transitions.Add(t);
        return t;
    }

    /// <summary>A transition that can leave any state (but never re-enters its own target).</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var b = FindState(to) ?? throw new ArgumentException($"No animator state '{to}'");
        var t = new AnimatorTransition(null, b);
        _anyState.Add(t);
        return t;
    }

    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f) =>
        _params[name] = new Param { Type = type, Value = defaultValue };

    // ---- parameters -------------------------------------------------------------------------

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (_params.TryGetValue(name, out var p))
        {
            // A declared parameter keeps its type; a mismatch is a scripting slip worth seeing.
            if (p.Type != type) Debug.LogWarning($"Animator parameter '{name}' is a {p.Type}, not a {type}");
            _params[name] = p with { Value = value };
        }
        else _params[name] = new Param { Type = type, Value = value };
    }

    private float Get(string name) => _params.TryGetValue(name, out var p) ? p.Value : 0f;

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) { if (_params.ContainsKey(name)) Set(name, AnimatorParameterType.Trigger, 0f); }
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(name) != 0f;
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, float.IsFinite(value) ? value : 0f);
    public float GetFloat(string name) => Get(name);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(name);
    public bool IsTriggerSet(string name) => _params.TryGetValue(name, out var p) && p.Type == AnimatorParameterType.Trigger && p.Value != 0f;

    // ---- playback ---------------------------------------------------------------------------

    public AnimatorState? currentState => _current ?? defaultState;

    public string GetCurrentStateName() => currentState?.name ?? "";

    public bool IsInState(string name) => GetCurrentStateName() == name;

    /// <summary>Passes completed through the current state (fractional).</summary>
    public float normalizedTime
    {
        get
        {
            var s = currentState;
            if (s == null) return 0f;
            return s.duration > 0 ? _time / s.duration : 1f;
        }
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo()
    {
        var s = currentState;
        return s == null ? default : new AnimatorStateInfo(s.name, s.nameHash, normalizedTime, s.duration, s.loop);
    }

    /// <summary>Jumps to a state now (its enter callback runs), at a normalised time of the pass.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = FindState(stateName);
        if (s == null) { Debug.LogWarning($"Animator on '{name}' has no state '{stateName}'"); return; }
        Enter(s, normalizedTime);
    }

    protected internal override void OnEnable()
    {
        if (!_entered && defaultState != null) Enter(defaultState, 0f);
    }

    protected internal override void Update()
    {
        if (!_entered)
        {
            if (defaultState == null) return;
            Enter(defaultState, 0f);
        }
        var s = _current!;
        float dt = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        _time += dt * speed * s.speed;
        if (!s.loop && s.duration > 0 && _time > s.duration && !HasExitTimed(s)) _time = s.duration;
        var next = FindTransition(s);
        if (next != null)
        {
            Consume(next);
            Enter(next.to, 0f);
            s = _current!;
        }
        if (s.onUpdate is { } up)
        {
            float nt = normalizedTime;
            up(this, s.loop ? nt - MathF.Floor(nt) : Math.Min(nt, 1f));
        }
    }

    // A one-shot state with an exit-time transition keeps counting so the exit time can be reached.
    private static bool HasExitTimed(AnimatorState s)
    {
        foreach (var t in s.Transitions) if (t.hasExitTime && t.exitTime > 1f) return true;
        return false;
    }

    private void Enter(AnimatorState s, float normalized)
    {
        var old = _current;
        if (old != null && _entered) Guard(old.onExit);
        _current = s;
        _entered = true;
        _time = Math.Max(0f, normalized) * s.duration;
        Guard(s.onEnter);
        try { stateEntered?.Invoke(s); } catch (Exception ex) { Debug.LogException(ex); }
    }

    private void Guard(Action<Animator>? a)
    {
        if (a == null) return;
        try { a(this); } catch (Exception ex) { Debug.LogException(ex); }
    }

    private AnimatorTransition? FindTransition(AnimatorState s)
    {
        foreach (var t in s.Transitions) if (Holds(t)) return t;
        foreach (var t in _anyState) if (t.to != s && Holds(t)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.hasExitTime && normalizedTime < t.exitTime) return false;
        if (t.Conditions.Count == 0 && !t.hasExitTime) return false; // would fire every frame
        foreach (var c in t.Conditions)
        {
            float v = Get(c.Parameter);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Consume(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (_params.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
                _params[c.Parameter] = p with { Value = 0f };
    }
}
