using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Animation;

/// <summary>
/// Plays named clips on its object tree, each through its own <see cref="ClipState"/>. Clips advance in
/// the animation phase by the frame time (scaled, or unscaled for dialogs) times their speed; events fire
/// after the frame's pose is written, in the order playback crossed them.
/// <para>Wrap modes: a clip playing <see cref="WrapMode.Once"/> writes its end pose (its start pose when
/// backwards) on the frame it gets there, then stops with its time back at 0; <see cref="WrapMode.ClampForever"/>
/// holds the end pose and keeps playing; loop and ping-pong run on, firing each event once per pass.</para>
/// <para><see cref="Play(string)"/> keeps the clip's time when it was already playing and resumes a
/// stopped one from where its time is (0 after a stop): to play a clip backwards from its end, set the
/// state's time to its length and a negative speed, then play it.</para>
/// </summary>
public sealed class ClipPlayer : Component, IAnimatedComponent
{
    [Setting] private List<AnimationClip> _Clips = new();
    [Setting] private AnimationClip? _DefaultClip;
    [Setting] private bool _PlayAutomatically = true;
    [Setting] private AnimationTimeMode _TimeMode = AnimationTimeMode.Scaled;

    private readonly List<ClipState> _states = new();
    private readonly Dictionary<string, ClipState> _byName = new(StringComparer.Ordinal);
    private int _syncedClipCount;
    private AnimationClip? _syncedDefault;
    private PoseMixer? _mixer;
    private AnimationSystem? _system;
    private int _slot = -1;
    private HashSet<string>? _warned;

    /// <summary>The clips this player knows; a state is made for each (by clip name) on first use.</summary>
    public List<AnimationClip> Clips => _Clips;

    /// <summary>The clip <see cref="Play()"/> and <see cref="PlayAutomatically"/> play; null for none.</summary>
    public AnimationClip? DefaultClip
    {
        get => _DefaultClip;
        set => _DefaultClip = value;
    }

    /// <summary>Plays the default clip from its start at every enable.</summary>
    public bool PlayAutomatically
    {
        get => _PlayAutomatically;
        set => _PlayAutomatically = value;
    }

    /// <summary>Whether clips advance by scaled or unscaled frame time.</summary>
    public AnimationTimeMode TimeMode
    {
        get => _TimeMode;
        set => _TimeMode = value;
    }

    /// <summary>A state for every clip, made on first use, in clip order.</summary>
    public IReadOnlyList<ClipState> States
    {
        get
        {
            SyncStates();
            return _states;
        }
    }

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public ClipState? this[string name] => GetState(name);

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public ClipState? GetState(string name)
    {
        SyncStates();
        return _byName.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying()
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i]._enabled) return true;
        return false;
    }

    /// <summary>True while the named clip plays; false for an unknown name.</summary>
    public bool IsPlaying(string name) => GetState(name)?._enabled ?? false;

    /// <summary>Adds <paramref name="clip"/> under <paramref name="name"/> (its own name by default).</summary>
    public ClipState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        SyncStates();
        name ??= clip.Name;
        if (_byName.TryGetValue(name, out var existing))
        {
            if (ReferenceEquals(existing.Clip, clip)) return existing;
            RemoveState(existing);
        }
        if (!_Clips.Contains(clip)) _Clips.Add(clip);
        _syncedClipCount = _Clips.Count;
        return MakeState(clip, name);
    }

    /// <summary>Forgets the state named <paramref name="name"/> (the clip stays in <see cref="Clips"/> only if
    /// another state uses it).</summary>
    public void RemoveClip(string name)
    {
        SyncStates();
        if (!_byName.TryGetValue(name, out var s)) return;
        RemoveState(s);
        bool used = false;
        for (int i = 0; i < _states.Count; i++) used |= ReferenceEquals(_states[i].Clip, s.Clip);
        if (!used) _Clips.Remove(s.Clip);
        _syncedClipCount = _Clips.Count;
    }

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        if (_DefaultClip is null) return false;
        SyncStates();
        var s = StateOf(_DefaultClip);
        return s is not null && Play(s);
    }

    /// <summary>Plays the named clip and stops every other. False (with a warning) for an unknown name.</summary>
    public bool Play(string name)
    {
        var s = Find(name, "play");
        return s is not null && Play(s);
    }

    /// <summary>
    /// Fades the named clip in over <paramref name="duration"/> seconds while every other playing clip fades
    /// out and stops when its weight reaches 0.
    /// </summary>
    public bool CrossFade(string name, float duration = 0.3f)
    {
        var s = Find(name, "cross-fade to");
        if (s is null) return false;
        if (!(duration > 0f)) return Play(s);
        for (int i = 0; i < _states.Count; i++)
        {
            var o = _states[i];
            if (!ReferenceEquals(o, s) && o._enabled) o.FadeTo(0f, duration);
        }
        if (!s._enabled)
        {
            s.Weight = 0f;
            StartState(s, rewind: false);
        }
        s.FadeTo(1f, duration);
        return true;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) StopState(_states[i]);
    }

    /// <summary>Stops the named clip and rewinds it; unknown names do nothing.</summary>
    public void Stop(string name)
    {
        var s = GetState(name);
        if (s is not null) StopState(s);
    }

    /// <summary>Every clip back to time 0 (playing ones keep playing).</summary>
    public void Rewind()
    {
        for (int i = 0; i < _states.Count; i++) RewindState(_states[i]);
    }

    /// <summary>Sets the named clip back to time 0 (playing on if it plays); unknown names do nothing.</summary>
    public void Rewind(string name)
    {
        var s = GetState(name);
        if (s is not null) RewindState(s);
    }

    /// <summary>Writes the pose of the playing clips at their current times now, without advancing or events.</summary>
    public void Sample()
    {
        SyncStates();
        if (_go is null) return;
        var mixer = Mixer;
        mixer.Begin();
        AddPlayingStates(mixer);
        mixer.Apply();
    }

    // ---- Life cycle ----

    /// <summary>
    /// Joins the animation system and, with <see cref="PlayAutomatically"/>, plays the default clip from its start.
    /// </summary>
    protected internal override void OnEnabled()
    {
        _system ??= GameObject.World.GetOrAddSystem<AnimationSystem>();
        _system.Register(this);
        if (_PlayAutomatically && _DefaultClip is not null)
        {
            SyncStates();
            var s = StateOf(_DefaultClip);
            if (s is not null)
            {
                RewindState(s);
                Play(s);
            }
        }
    }

    /// <summary>Leaves the animation system; states keep their times.</summary>
    protected internal override void OnDisabled() => _system?.Unregister(this);

    ref int IAnimatedComponent.AnimationSlot => ref _slot;

    void IAnimatedComponent.Animate(float scaledDelta, float unscaledDelta)
    {
        SyncStates();
        if (!IsPlaying()) return;
        float dt = _TimeMode == AnimationTimeMode.Unscaled ? unscaledDelta : scaledDelta;
        int n = _states.Count;

        for (int i = 0; i < n; i++)
        {
            var s = _states[i];
            s._ended = false;
            s._fadedOut = false;
            if (!s._enabled) continue;
            if (s._fading)
            {
                s.Weight = MoveTowards(s.Weight, s._fadeTarget, s._fadeRate * dt);
                if (s.Weight == s._fadeTarget)
                {
                    s._fading = false;
                    s._fadedOut = s._fadeTarget <= 0f;
                }
            }
            s._ended = s.Cursor.Advance(dt, s.Length);
        }

        var mixer = Mixer;
        mixer.Begin();
        AddPlayingStates(mixer);
        mixer.Apply();

        // Ends take effect before the events, so an event at the end may play the clip again.
        for (int i = 0; i < n && i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s._enabled || !(s._ended || s._fadedOut)) continue;
            s._enabled = false;
            s._fading = false;
            s.Cursor.Time = 0f;
            s.Cursor.PreviousTime = 0f;
        }

        var go = GameObject;
        for (int i = 0; i < n && i < _states.Count; i++)
        {
            var s = _states[i];
            s.Cursor.FireEvents(s.Clip, go, s.Length);
        }
    }

    // ---- Internals ----

    private PoseMixer Mixer => _mixer ??= new PoseMixer(GameObject);

    private void AddPlayingStates(PoseMixer mixer)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s._enabled || s._fadedOut || s.Weight <= 0f) continue;
            if (s.Resolved is null || s.Resolved.Version != s.Clip.Version) s.Resolved = mixer.Resolve(s.Clip);
            mixer.Add(s.Resolved, s.Cursor.SampleTime(s.Length), s.Weight);
        }
    }

    private bool Play(ClipState s)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var o = _states[i];
            if (!ReferenceEquals(o, s) && o._enabled) StopState(o);
        }
        s._fading = false;
        s.Weight = 1f;
        StartState(s, rewind: false);
        return true;
    }

    internal void StartState(ClipState s, bool rewind)
    {
        if (rewind) s.Cursor.Restart(0f);
        else if (!s._enabled) s.Cursor.Fresh = true;
        s._enabled = true;
    }

    private static void StopState(ClipState s)
    {
        s._enabled = false;
        s._fading = false;
        s.Cursor.Jump(0f);
    }

    private static void RewindState(ClipState s)
    {
        s.Cursor.Jump(0f);
        s.Cursor.Fresh = true;
    }

    private ClipState? Find(string name, string what)
    {
        var s = GetState(name);
        if (s is null && _go is not null && (_warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(name))
            Log.Warning($"ClipPlayer on \"{Transform.Path}\" has no clip \"{name}\" to {what}.");
        return s;
    }

    private ClipState? StateOf(AnimationClip clip)
    {
        for (int i = 0; i < _states.Count; i++) if (ReferenceEquals(_states[i].Clip, clip)) return _states[i];
        return null;
    }

    /// <summary>Makes states for clips added to <see cref="Clips"/> or set as default since the last look.</summary>
    private void SyncStates()
    {
        if (_Clips.Count == _syncedClipCount && ReferenceEquals(_DefaultClip, _syncedDefault)) return;
        _syncedClipCount = _Clips.Count;
        _syncedDefault = _DefaultClip;
        if (_DefaultClip is not null && !_Clips.Contains(_DefaultClip))
        {
            _Clips.Insert(0, _DefaultClip);
            _syncedClipCount = _Clips.Count;
        }
        for (int i = 0; i < _Clips.Count; i++)
        {
            var clip = _Clips[i];
            if (clip is null || StateOf(clip) is not null) continue;
            if (_byName.ContainsKey(clip.Name))
            {
                Log.Warning($"ClipPlayer on \"{(_go is null ? "?" : Transform.Path)}\": two clips are named \"{clip.Name}\"; the second is only reachable through AddClip with another name.");
                continue;
            }
            MakeState(clip, clip.Name);
        }
    }

    private ClipState MakeState(AnimationClip clip, string name)
    {
        var s = new ClipState(this, clip, name);
        _states.Add(s);
        _byName[name] = s;
        return s;
    }

    private void RemoveState(ClipState s)
    {
        StopState(s);
        _states.Remove(s);
        _byName.Remove(s.Name);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
