namespace Noctaris.Engine.Animation;

/// <summary>
/// A state machine for <see cref="Animator"/>s: parameters with defaults, states, a default state and
/// transitions, built in code or read from JSON (see <see cref="FromJson"/>). Build it fully before an
/// animator uses it: animators take its layout when they start.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<ControllerParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<ControllerState> _states = new();
    private readonly Dictionary<string, ControllerState> _stateByName = new(StringComparer.Ordinal);
    private readonly List<StateTransition> _anyState = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private ControllerState? _defaultState;

    static AnimatorController()
    {
        // Resources.Load<AnimatorController>("Ship") reads content/animators/Ship.json.
        Assets.Resources.RegisterLoader("animators", [".json"], file =>
        {
            var controller = FromJson(file.ReadAllText(AnimatorControllerJson.MaxFileBytes), file.DisplayName, ClipResolver);
            controller.Name = file.Name;
            return controller;
        });
    }

    /// <summary>
    /// How controllers loaded as resources in the current world find the clips their states name. By default
    /// through <see cref="Assets.Resources.Load{T}(string)"/>; a game whose clips are built in code sets its own
    /// look-up, which holds for that world only.
    /// </summary>
    public static Func<string, AnimationClip?> ClipResolver
    {
        get => World.Current.Local<ClipLookUp>().Resolver;
        set => World.Current.Local<ClipLookUp>().Resolver = value ?? throw new ArgumentNullException(nameof(value));
    }

    private sealed class ClipLookUp
    {
        public Func<string, AnimationClip?> Resolver = static name => Assets.Resources.Load<AnimationClip>(name);
    }

    /// <summary>An empty controller named <paramref name="name"/>.</summary>
    public AnimatorController(string name = "Animator")
    {
        Name = name;
    }

    /// <summary>The controller's name (a loaded controller is named after its file).</summary>
    public string Name { get; set; }

    /// <summary>Bumped by every structural change, so running animators extend their layout.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    /// <summary>Throws unless <paramref name="destination"/> is a state of this controller.</summary>
    internal void CheckDestination(ControllerState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (!ReferenceEquals(destination.Controller, this))
            throw new ArgumentException("The destination belongs to another controller.", nameof(destination));
    }

    /// <summary>The parameters in the order they were added.</summary>
    public IReadOnlyList<ControllerParameter> Parameters => _parameters;

    /// <summary>The states in the order they were added.</summary>
    public IReadOnlyList<ControllerState> States => _states;

    /// <summary>The transitions tried from every state, in order, before the current state's own.</summary>
    public IReadOnlyList<StateTransition> AnyStateTransitions => _anyState;

    internal List<StateTransition> AnyStateList => _anyState;

    /// <summary>Where animators start; the first state added unless set.</summary>
    public ControllerState? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && !ReferenceEquals(value.Controller, this))
                throw new ArgumentException("The state belongs to another controller.", nameof(value));
            _defaultState = value;
        }
    }

    // ---- Building ----

    /// <summary>Adds a trigger parameter; throws when the name is taken.</summary>
    public ControllerParameter AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger);

    /// <summary>
    /// Adds a bool parameter starting at <paramref name="defaultValue"/>; throws when the name is taken.
    /// </summary>
    public ControllerParameter AddBool(string name, bool defaultValue = false)
    {
        var p = AddParameter(name, ParameterKind.Bool);
        p.DefaultBool = defaultValue;
        return p;
    }

    /// <summary>
    /// Adds an int parameter starting at <paramref name="defaultValue"/>; throws when the name is taken.
    /// </summary>
    public ControllerParameter AddInt(string name, int defaultValue = 0)
    {
        var p = AddParameter(name, ParameterKind.Int);
        p.DefaultInt = defaultValue;
        return p;
    }

    /// <summary>
    /// Adds a float parameter starting at <paramref name="defaultValue"/>; throws when the name is taken.
    /// </summary>
    public ControllerParameter AddFloat(string name, float defaultValue = 0f)
    {
        var p = AddParameter(name, ParameterKind.Float);
        p.DefaultFloat = defaultValue;
        return p;
    }

    /// <summary>
    /// Adds a parameter of kind <paramref name="type"/> with a zero default; throws when the name is empty or taken.
    /// </summary>
    public ControllerParameter AddParameter(string name, ParameterKind type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"Parameter \"{name}\" already exists.", nameof(name));
        var p = new ControllerParameter(name, type);
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(p);
        Version++;
        return p;
    }

    /// <summary>
    /// Adds a state playing <paramref name="clip"/> (none: the state only waits); the first state added becomes the
    /// default. Throws when the name is empty, taken or <see cref="AnyStateName"/>.
    /// </summary>
    public ControllerState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name == AnyStateName) throw new ArgumentException($"\"{AnyStateName}\" stands for any state and cannot name one.", nameof(name));
        if (_stateByName.ContainsKey(name)) throw new ArgumentException($"State \"{name}\" already exists.", nameof(name));
        var s = new ControllerState(this, name, clip) { Index = _states.Count };
        _states.Add(s);
        _stateByName[name] = s;
        _defaultState ??= s;
        Version++;
        return s;
    }

    /// <summary>A transition tried from every state, before the state's own transitions.</summary>
    public StateTransition AddAnyStateTransition(ControllerState destination)
    {
        CheckDestination(destination);
        var t = new StateTransition(null, destination);
        _anyState.Add(t);
        Version++;
        return t;
    }

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public ControllerState? FindState(string name) => _stateByName.TryGetValue(name, out var s) ? s : null;

    /// <summary>The parameter named <paramref name="name"/>, or null.</summary>
    public ControllerParameter? FindParameter(string name) =>
        _parameterIndex.TryGetValue(name, out int i) ? _parameters[i] : null;

    internal int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>
    /// Problems that would make transitions silently never fire: conditions on unknown parameters or of
    /// the wrong kind, transitions with nothing to wait for. Empty when the controller is sound.
    /// </summary>
    public List<string> Check()
    {
        var problems = new List<string>();
        if (_states.Count > 0 && _defaultState is null) problems.Add("no default state");
        foreach (var t in _anyState) CheckTransition(t, problems);
        foreach (var s in _states)
            foreach (var t in s.TransitionList) CheckTransition(t, problems);
        return problems;
    }

    private void CheckTransition(StateTransition t, List<string> problems)
    {
        if (t.ConditionList.Count == 0 && !t.UsesExitTime) problems.Add($"transition {t} has neither conditions nor an exit time");
        foreach (var c in t.ConditionList)
        {
            var p = FindParameter(c.Parameter);
            if (p is null)
            {
                problems.Add($"transition {t}: no parameter \"{c.Parameter}\"");
                continue;
            }
            bool fits = c.Mode switch
            {
                ConditionMode.Triggered => p.Kind == ParameterKind.Trigger,
                ConditionMode.IsTrue or ConditionMode.IsFalse => p.Kind == ParameterKind.Bool,
                _ => p.Kind is ParameterKind.Int or ParameterKind.Float,
            };
            if (!fits) problems.Add($"transition {t}: condition {c.Mode} does not fit {p.Kind} parameter \"{p.Name}\"");
        }
    }

    /// <summary>True the first time <paramref name="key"/> is reported for this controller.</summary>
    internal bool FirstReport(string key)
    {
        lock (_reported) return _reported.Add(key);
    }

    // ---- Data ----

    /// <summary>The name a transition source uses in data for "any state".</summary>
    public const string AnyStateName = "*";

    /// <summary>
    /// Reads a controller from JSON:
    /// <code>
    /// { "parameters": [ { "name": "Fire", "type": "trigger" }, { "name": "Speed", "type": "float", "default": 1 } ],
    ///   "defaultState": "Idle",
    ///   "states": [ { "name": "Idle", "clip": "Ship/Idle", "speed": 1, "loop": true,
    ///                 "behaviours": [ { "type": "ExitTimeRange", "fields": { "_MinStateTime": 0.5 } } ] } ],
    ///   "transitions": [ { "from": "Idle", "to": "Shoot", "conditions": [ { "parameter": "Fire", "mode": "triggered" } ],
    ///                      "exitTime": 0.9, "duration": 0.1, "interruptible": false, "canRestartSelf": true } ] }
    /// </code>
    /// Parameter types: trigger, bool, int, float. Condition modes: triggered, true, false, greater, less,
    /// equal, notEqual (the last four with "value"). A state's "behaviours" name registered state behaviour
    /// types (<see cref="StateBehaviourRegistry"/>) with values for their public fields. "from": "*" is any state. An "exitTime" makes the
    /// transition wait for it. Clip names go through <paramref name="findClip"/>. Every mistake (unknown
    /// key, state, parameter or clip, wrong type) throws a <see cref="FormatException"/> naming
    /// <paramref name="source"/> and the place.
    /// </summary>
    public static AnimatorController FromJson(string json, string source = "animator", Func<string, AnimationClip?>? findClip = null) =>
        AnimatorControllerJson.Parse(json, source, findClip);

    /// <summary>Reads a controller file, e.g. content/animators/Ship.json; the controller is named after the file.</summary>
    public static AnimatorController LoadFile(string path, Func<string, AnimationClip?>? findClip = null)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"{path}: no such animator file.", path);
        if (info.Length > AnimatorControllerJson.MaxFileBytes) throw new FormatException($"{path}: file is too large for an animator.");
        var controller = FromJson(File.ReadAllText(path), path, findClip);
        controller.Name = Path.GetFileNameWithoutExtension(path);
        return controller;
    }

    /// <summary>The controller's name.</summary>
    public override string ToString() => Name;
}
