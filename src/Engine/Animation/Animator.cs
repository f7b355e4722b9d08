using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object tree. In the animation phase it advances the
/// current state (and the one a transition blends to), takes the first transition whose conditions hold
/// (transitions from any state first, then the current state's, in order), writes the blended pose and
/// fires the clips' events. A trigger set in a per-frame hook therefore acts in the same frame, and waits,
/// set, until a transition that tests it is taken.
/// <para>Every enable (including re-activation of a pooled object) starts over in the default state with
/// the default parameter values; values set while the animator was not running are not kept.</para>
/// <para><see cref="StateEntered"/> is raised when a state starts (a transition to it begins, or
/// <see cref="Play"/>), <see cref="StateExited"/> when it is left (a transition from it completes). An
/// instant switch raises the exit first. A transition to the state already playing restarts it at once.</para>
/// </summary>
public sealed class Animator : Component, IAnimatedComponent
{
    [Setting] private AnimatorController? _Controller;
    [Setting] private float _Speed = 1f;
    [Setting] private AnimationTimeMode _UpdateMode = AnimationTimeMode.Scaled;

    private AnimatorController? _layoutFor;
    private int _layoutVersion;
    private ClipCursor[] _cursors = System.Array.Empty<ClipCursor>();
    private ResolvedClip?[] _resolved = System.Array.Empty<ResolvedClip?>();
    private StateBehaviour[]?[] _behaviours = System.Array.Empty<StateBehaviour[]?>();
    private bool[] _bools = System.Array.Empty<bool>();
    private int[] _ints = System.Array.Empty<int>();
    private float[] _floats = System.Array.Empty<float>();
    private int[][] _anyParams = System.Array.Empty<int[]>();
    private int[][][] _stateParams = System.Array.Empty<int[][]>();
    private int _current = -1;
    private int _next = -1;
    private int _exited = -1;
    private StateTransition? _transition;
    private float _transitionElapsed;
    private bool _initialized;
    private string? _pendingPlay;
    private float _pendingPlayTime;
    private PoseMixer? _mixer;
    private AnimationSystem? _system;
    private int _slot = -1;

    /// <summary>Raised with the state's name when it starts.</summary>
    public event Action<string>? StateEntered;

    /// <summary>Raised with the state's name when it is left.</summary>
    public event Action<string>? StateExited;

    /// <summary>
    /// The state machine played; null plays nothing. Setting another one while running restarts in its default state.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _Controller;
        set
        {
            if (ReferenceEquals(_Controller, value)) return;
            _Controller = value;
            _layoutFor = null;
            _initialized = false;
            if (IsActiveAndEnabled) Initialize();
        }
    }

    /// <summary>Multiplies every state's speed; 0 freezes the animator in its pose.</summary>
    public float Speed
    {
        get => _Speed;
        set => _Speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Whether states advance by scaled or unscaled frame time.</summary>
    public AnimationTimeMode UpdateMode
    {
        get => _UpdateMode;
        set => _UpdateMode = value;
    }

    /// <summary>True while running: enabled on an active object with a controller that has states.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>True while a transition blends the current state into the next one.</summary>
    public bool IsInTransition => _initialized && _next >= 0;

    /// <summary>The state playing (invalid while the animator is not running).</summary>
    public StateSnapshot CurrentState => InfoOf(_initialized ? _current : -1);

    /// <summary>The state a running transition leads to (invalid when none runs).</summary>
    public StateSnapshot NextState => InfoOf(_initialized ? _next : -1);

    // ---- Parameters ----

    /// <summary>
    /// Sets a trigger parameter; it stays set until a transition that tests it is taken. Unknown names are warned about
    /// once and ignored.
    /// </summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, ParameterKind.Trigger);
        if (i >= 0) _bools[i] = true;
    }

    /// <summary>Clears a trigger parameter that no transition consumed yet.</summary>
    public void ResetTrigger(string name)
    {
        int i = Parameter(name, ParameterKind.Trigger);
        if (i >= 0) _bools[i] = false;
    }

    /// <summary>Whether a trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, ParameterKind.Trigger);
        return i >= 0 && _bools[i];
    }

    /// <summary>Sets a bool parameter. Unknown names (or another kind) are warned about once and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, ParameterKind.Bool);
        if (i >= 0) _bools[i] = value;
    }

    /// <summary>A bool parameter's value; false for an unknown name.</summary>
    public bool GetBool(string name)
    {
        int i = Parameter(name, ParameterKind.Bool);
        return i >= 0 && _bools[i];
    }

    /// <summary>Sets an int parameter. Unknown names (or another kind) are warned about once and ignored.</summary>
    public void SetInteger(string name, int value)
    {
        int i = Parameter(name, ParameterKind.Int);
        if (i >= 0) _ints[i] = value;
    }

    /// <summary>An int parameter's value; 0 for an unknown name.</summary>
    public int GetInteger(string name)
    {
        int i = Parameter(name, ParameterKind.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>Sets a float parameter. Unknown names (or another kind) are warned about once and ignored.</summary>
    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, ParameterKind.Float);
        if (i >= 0) _floats[i] = value;
    }

    /// <summary>A float parameter's value; 0 for an unknown name.</summary>
    public float GetFloat(string name)
    {
        int i = Parameter(name, ParameterKind.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    // ---- Playback ----

    /// <summary>
    /// Switches to the named state at once, at <paramref name="normalizedTime"/> (in state lengths),
    /// abandoning any transition. Before the animator runs, the request waits for its start.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!_initialized)
        {
            _pendingPlay = stateName;
            _pendingPlayTime = normalizedTime;
            return;
        }
        var state = _Controller!.FindState(stateName);
        if (state is null)
        {
            if (_Controller.FirstReport("state\n" + stateName))
                Log.Warning($"Animator on \"{Transform.Path}\": controller \"{_Controller.Name}\" has no state \"{stateName}\".");
            return;
        }
        int old = _current, oldNext = _next;
        _next = -1;
        _transition = null;
        _current = state.Index;
        _cursors[_current].Restart(float.IsFinite(normalizedTime) ? normalizedTime * StateLength(state) : 0f);
        if (oldNext >= 0 && oldNext != _current && !Raise(false, oldNext)) return;
        if (old >= 0 && !Raise(false, old)) return;
        Raise(true, _current);
    }

    // ---- Life cycle ----

    /// <summary>
    /// Joins the animation system and starts over in the default state with default parameter values.
    /// </summary>
    protected internal override void OnEnabled()
    {
        _system ??= GameObject.World.GetOrAddSystem<AnimationSystem>();
        _system.Register(this);
        Initialize();
    }

    /// <summary>Leaves the animation system; the parameter values are dropped.</summary>
    protected internal override void OnDisabled()
    {
        _system?.Unregister(this);
        _initialized = false;
    }

    ref int IAnimatedComponent.AnimationSlot => ref _slot;

    void IAnimatedComponent.Animate(float scaledDelta, float unscaledDelta)
    {
        if (!_initialized) return;
        var controller = _Controller!;
        if (controller.Version != _layoutVersion) BuildLayout(controller);
        var states = controller.States;
        float dt = (_UpdateMode == AnimationTimeMode.Unscaled ? unscaledDelta : scaledDelta) * _Speed;
        _exited = -1;

        Advance(states[_current], dt);
        if (_next >= 0)
        {
            Advance(states[_next], dt);
            _transitionElapsed += MathF.Abs(dt);
            if (_transitionElapsed >= _transition!.Duration && !CompleteTransition()) return;
        }

        if (_next < 0 || _transition!.Interruptible)
        {
            var t = FindTransition(controller);
            if (t is not null && !StartTransition(t)) return;
        }

        var mixer = _mixer ??= new PoseMixer(GameObject);
        mixer.Begin();
        if (_next >= 0)
        {
            float w = _transition!.Duration > 0f ? Math.Clamp(_transitionElapsed / _transition.Duration, 0f, 1f) : 1f;
            AddPose(mixer, states[_current], 1f - w);
            AddPose(mixer, states[_next], w);
        }
        else AddPose(mixer, states[_current], 1f);
        mixer.Apply();

        var go = GameObject;
        int exited = _exited, current = _current, next = _next;
        if (exited >= 0 && exited != current && exited != next) FireEvents(states[exited], go);
        if (current >= 0) FireEvents(states[current], go);
        if (next >= 0 && next != current) FireEvents(states[next], go);
        if (!_initialized || !ReferenceEquals(_Controller, controller)) return;
        UpdateBehaviours(_current);
        if (_next >= 0 && _next != _current) UpdateBehaviours(_next);
    }

    // ---- Internals ----

    private void Initialize()
    {
        _initialized = false;
        var controller = _Controller;
        if (controller is null || controller.States.Count == 0 || controller.DefaultState is null) return;
        if (!ReferenceEquals(_layoutFor, controller) || controller.Version != _layoutVersion) BuildLayout(controller);

        var parameters = controller.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            _bools[i] = p.Kind == ParameterKind.Bool && p.DefaultBool;
            _ints[i] = p.DefaultInt;
            _floats[i] = p.DefaultFloat;
        }
        for (int i = 0; i < _cursors.Length; i++) _cursors[i].Jump(0f);
        _current = controller.DefaultState.Index;
        _cursors[_current].Restart(0f);
        _next = -1;
        _exited = -1;
        _transition = null;
        _initialized = true;
        if (!Raise(true, _current)) return;

        if (_pendingPlay is not null)
        {
            string name = _pendingPlay;
            _pendingPlay = null;
            Play(name, _pendingPlayTime);
        }
    }

    /// <summary>
    /// Sizes the per-state and per-parameter arrays for <paramref name="controller"/>. For the controller
    /// already laid out, the arrays only grow (controllers only gain parts), keeping times and values.
    /// </summary>
    private void BuildLayout(AnimatorController controller)
    {
        bool same = ReferenceEquals(_layoutFor, controller);
        _layoutFor = controller;
        _layoutVersion = controller.Version;
        int pc = controller.Parameters.Count;
        int keepParams = same ? Math.Min(_bools.Length, pc) : 0;
        _bools = Grown(_bools, pc, keepParams);
        _ints = Grown(_ints, pc, keepParams);
        _floats = Grown(_floats, pc, keepParams);
        for (int i = keepParams; i < pc; i++)
        {
            var p = controller.Parameters[i];
            _bools[i] = p.Kind == ParameterKind.Bool && p.DefaultBool;
            _ints[i] = p.DefaultInt;
            _floats[i] = p.DefaultFloat;
        }

        var states = controller.States;
        int keepStates = same ? Math.Min(_cursors.Length, states.Count) : 0;
        _cursors = Grown(_cursors, states.Count, keepStates);
        _resolved = Grown(_resolved, states.Count, keepStates);
        // Behaviour instances survive a re-layout of the same controller unless their state gained some.
        var oldBehaviours = _behaviours;
        _behaviours = new StateBehaviour[]?[states.Count];
        for (int i = 0; i < keepStates && i < oldBehaviours.Length; i++)
            if (oldBehaviours[i] is { } kept && kept.Length == states[i].Behaviours.Count) _behaviours[i] = kept;
        _stateParams = new int[states.Count][][];
        for (int i = 0; i < states.Count; i++)
        {
            states[i].Index = i;
            if (i >= keepStates) _cursors[i] = new ClipCursor();
            var ts = states[i].TransitionList;
            _stateParams[i] = new int[ts.Count][];
            for (int j = 0; j < ts.Count; j++) _stateParams[i][j] = ParameterIndices(controller, ts[j]);
        }
        var any = controller.AnyStateList;
        _anyParams = new int[any.Count][];
        for (int j = 0; j < any.Count; j++) _anyParams[j] = ParameterIndices(controller, any[j]);

        var problems = controller.Check();
        if (problems.Count > 0 && controller.FirstReport("check\n" + string.Join("\n", problems)))
            Log.Warning($"Animator controller \"{controller.Name}\": {string.Join("; ", problems)}.");
    }

    private static T[] Grown<T>(T[] array, int length, int keep)
    {
        if (array.Length == length && keep == length) return array;
        var result = new T[length];
        System.Array.Copy(array, result, keep);
        return result;
    }

    private static int[] ParameterIndices(AnimatorController controller, StateTransition t)
    {
        var conditions = t.ConditionList;
        var indices = new int[conditions.Count];
        for (int i = 0; i < conditions.Count; i++) indices[i] = controller.ParameterIndex(conditions[i].Parameter);
        return indices;
    }

    private int Parameter(string name, ParameterKind type)
    {
        var controller = _Controller;
        if (controller is null) return -1;
        if (!ReferenceEquals(_layoutFor, controller) || controller.Version != _layoutVersion) BuildLayout(controller);
        int i = controller.ParameterIndex(name);
        if (i >= 0 && controller.Parameters[i].Kind == type) return i;
        if (controller.FirstReport("param\n" + name + "\n" + type))
        {
            string why = i < 0 ? "has no parameter" : $"has no {type.ToString().ToLowerInvariant()} parameter";
            Log.Warning($"Animator controller \"{controller.Name}\" {why} \"{name}\"; ignored.");
        }
        return -1;
    }

    private static float StateLength(ControllerState s) => s.Clip is { Length: > 0f } clip ? clip.Length : 1f;

    private void Advance(ControllerState s, float dt)
    {
        var cursor = _cursors[s.Index];
        cursor.Wrap = s.Loop ? WrapMode.Loop : WrapMode.ClampForever;
        cursor.Advance(dt * s.Speed, s.Clip?.Length ?? 0f);
    }

    private void AddPose(PoseMixer mixer, ControllerState s, float weight)
    {
        var clip = s.Clip;
        if (clip is null || weight <= 0f) return;
        ref var rc = ref _resolved[s.Index];
        if (rc is null || !ReferenceEquals(rc.Clip, clip) || rc.Version != clip.Version) rc = mixer.Resolve(clip);
        mixer.Add(rc, _cursors[s.Index].SampleTime(clip.Length), weight);
    }

    private void FireEvents(ControllerState s, GameObject go)
    {
        var cursor = _cursors[s.Index];
        if (s.Clip is null)
        {
            cursor.DropWindow();
            return;
        }
        cursor.FireEvents(s.Clip, go, s.Clip.Length);
    }

    private StateTransition? FindTransition(AnimatorController controller)
    {
        int from = _next >= 0 ? _next : _current;
        var any = controller.AnyStateList;
        for (int j = 0; j < any.Count; j++)
        {
            var t = any[j];
            if (t.Destination.Index == from && !t.CanRestartSelf) continue;
            if (Passes(t, _anyParams[j], from)) return t;
        }
        var own = controller.States[from].TransitionList;
        var indices = _stateParams[from];
        for (int j = 0; j < own.Count; j++)
            if (Passes(own[j], indices[j], from)) return own[j];
        return null;
    }

    private bool Passes(StateTransition t, int[] indices, int from)
    {
        var conditions = t.ConditionList;
        if (conditions.Count == 0 && !t.UsesExitTime) return false;
        if (t.UsesExitTime)
        {
            var state = _Controller!.States[from];
            var cursor = _cursors[from];
            float length = StateLength(state);
            if (!ExitTimeReached(cursor.PreviousTime / length, cursor.Time / length, t.ExitTime, state.Loop)) return false;
        }
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = indices[i];
            if (p < 0) return false;
            var c = conditions[i];
            float value = _Controller!.Parameters[p].Kind == ParameterKind.Int ? _ints[p] : _floats[p];
            bool ok = c.Mode switch
            {
                ConditionMode.Triggered or ConditionMode.IsTrue => _bools[p],
                ConditionMode.IsFalse => !_bools[p],
                ConditionMode.Greater => value > c.Threshold,
                ConditionMode.Less => value < c.Threshold,
                ConditionMode.Equal => value == c.Threshold,
                _ => value != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// A looping state with an exit time below 1 reaches it on every pass (the first k + exitTime in
    /// (previous, current]); otherwise once the normalised time is at or past it.
    /// </summary>
    internal static bool ExitTimeReached(float previous, float current, float exitTime, bool loop)
    {
        if (!loop || exitTime >= 1f) return current >= exitTime;
        float k = MathF.Floor(previous - exitTime) + 1f;
        if (k < 0f) k = 0f;
        return k + exitTime <= current;
    }

    /// <summary>Returns false when a callback stopped or reset the animator.</summary>
    private bool StartTransition(StateTransition t)
    {
        var conditions = t.ConditionList;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Mode != ConditionMode.Triggered) continue;
            int p = _Controller!.ParameterIndex(conditions[i].Parameter);
            if (p >= 0) _bools[p] = false;
        }

        if (_next >= 0 && !CompleteTransition()) return false;
        int dest = t.Destination.Index;
        if (dest == _current || t.Duration <= 0f)
        {
            int old = _current;
            _current = dest;
            _cursors[dest].Restart(0f);
            if (old != dest) _exited = old;
            if (!Raise(false, old)) return false;
            return Raise(true, dest);
        }
        _next = dest;
        _transition = t;
        _transitionElapsed = 0f;
        _cursors[dest].Restart(0f);
        return Raise(true, dest);
    }

    private bool CompleteTransition()
    {
        int old = _current;
        _current = _next;
        _next = -1;
        _transition = null;
        _exited = old;
        return Raise(false, old);
    }

    /// <summary>Raises a state callback; false when it left the animator stopped or restarted.</summary>
    private bool Raise(bool entered, int state)
    {
        if (state < 0) return _initialized;
        var handler = entered ? StateEntered : StateExited;
        var controller = _Controller!;
        string name = controller.States[state].Name;
        int current = _current;
        if (handler is not null)
        {
            try
            {
                handler(name);
            }
            catch (Exception ex) when (ex is not ContainedFaultException)
            {
                World.Fault(this, entered ? "StateEntered" : "StateExited", ex);
            }
        }
        if (!(_initialized && ReferenceEquals(_Controller, controller) && _current == current)) return false;
        var behaviours = BehavioursOf(state);
        if (behaviours.Length == 0) return true;
        var info = InfoOf(state);
        for (int i = 0; i < behaviours.Length; i++)
        {
            try
            {
                if (entered) behaviours[i].OnStateEnter(this, info);
                else behaviours[i].OnStateExit(this, info);
            }
            catch (Exception ex) when (ex is not ContainedFaultException)
            {
                World.Fault(this, entered ? "OnStateEnter" : "OnStateExit", ex);
            }
            if (!(_initialized && ReferenceEquals(_Controller, controller) && _current == current)) return false;
        }
        return true;
    }

    /// <summary>This animator's instances of the state's behaviours, made on first use.</summary>
    private StateBehaviour[] BehavioursOf(int state)
    {
        if (state >= _behaviours.Length) return System.Array.Empty<StateBehaviour>();
        ref var b = ref _behaviours[state];
        if (b is not null) return b;
        var factories = _Controller!.States[state].Behaviours;
        b = new StateBehaviour[factories.Count];
        for (int i = 0; i < b.Length; i++)
        {
            b[i] = factories[i]();
            b[i].Animator = this;
        }
        return b;
    }

    /// <summary>
    /// This animator's instances of the behaviours of type <typeparamref name="T"/> on every state of its
    /// controller, in state order.
    /// </summary>
    public List<T> GetBehaviours<T>() where T : StateBehaviour
    {
        var result = new List<T>();
        var controller = _Controller;
        if (controller is null) return result;
        if (!ReferenceEquals(_layoutFor, controller) || controller.Version != _layoutVersion) BuildLayout(controller);
        for (int s = 0; s < controller.States.Count; s++)
            foreach (var b in BehavioursOf(s))
                if (b is T t) result.Add(t);
        return result;
    }

    private void UpdateBehaviours(int state)
    {
        if (state < 0) return;
        var behaviours = BehavioursOf(state);
        if (behaviours.Length == 0) return;
        var info = InfoOf(state);
        for (int i = 0; i < behaviours.Length; i++)
        {
            try
            {
                behaviours[i].OnStateUpdate(this, info);
            }
            catch (Exception ex) when (ex is not ContainedFaultException)
            {
                World.Fault(this, "OnStateUpdate", ex);
            }
        }
    }

    private StateSnapshot InfoOf(int index)
    {
        if (index < 0 || _Controller is null) return default;
        var s = _Controller.States[index];
        float length = StateLength(s);
        return new StateSnapshot(s.Name, _cursors[index].Time / length, length, s.Speed, s.Loop);
    }
}
