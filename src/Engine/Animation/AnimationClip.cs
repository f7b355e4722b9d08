using Noctaris.Engine.Members;

namespace Noctaris.Engine.Animation;

/// <summary>
/// An animation asset: curves bound to members of an object tree, and events at times. Clips are shared
/// between every player that uses them (copies of an object share its clips); a player keeps its own
/// time, speed and weight in a <see cref="ClipState"/>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipBinding> _bindings = new();
    private readonly List<ClipEvent> _events = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private float _length = -1f;

    static AnimationClip()
    {
        // Resources.Load<AnimationClip>("Enemies/TurretSweep") reads content/clips/Enemies/TurretSweep.json.
        Assets.Resources.RegisterLoader(ContentFolder, [".json"], file =>
            AnimationClipJson.Parse(file.ReadAllText(AnimationClipJson.MaxFileBytes), file.DisplayName, file.Name));
    }

    /// <summary>The folder of content/ that clips load from by path.</summary>
    public const string ContentFolder = "clips";

    /// <summary>An empty clip named <paramref name="name"/>.</summary>
    public AnimationClip(string name = "Clip")
    {
        Name = name;
    }

    /// <summary>The clip's name: the state name a <see cref="ClipPlayer"/> gives it unless told otherwise.</summary>
    public string Name { get; set; }

    /// <summary>
    /// Seconds. Unless set, the latest key or event time of the clip; setting a negative value returns to
    /// that measured length.
    /// </summary>
    public float Length
    {
        get
        {
            if (_length >= 0f) return _length;
            float end = 0f;
            for (int i = 0; i < _bindings.Count; i++) end = MathF.Max(end, _bindings[i].Curve.LastKeyTime);
            if (_events.Count > 0) end = MathF.Max(end, _events[^1].Time);
            return end;
        }
        set => _length = float.IsNaN(value) || value < 0f ? -1f : value;
    }

    /// <summary>The wrap mode new states of this clip start with.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    /// <summary>The curves of the clip, one for each animated member, in the order they were first set.</summary>
    public IReadOnlyList<ClipBinding> Bindings => _bindings;

    /// <summary>Sorted by time; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>Bumped on every change to the bindings, so players resolve them again.</summary>
    internal int Version { get; private set; }

    internal List<ClipEvent> EventList => _events;

    internal List<ClipBinding> BindingList => _bindings;

    /// <summary>
    /// Binds <paramref name="curve"/> to <paramref name="member"/> of the object at <paramref name="path"/>
    /// (see <see cref="ClipBinding"/> for the member names), replacing a curve already bound there; a null
    /// curve removes the binding.
    /// </summary>
    public void SetCurve(string path, string member, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrEmpty(member);
        int index = IndexOf(path, member);
        if (curve is null)
        {
            if (index >= 0) _bindings.RemoveAt(index);
        }
        else if (index >= 0) _bindings[index] = new ClipBinding(path, member, curve);
        else _bindings.Add(new ClipBinding(path, member, curve));
        Version++;
    }

    /// <summary>
    /// The curve bound to <paramref name="member"/> of the object at <paramref name="path"/>, or null when none is.
    /// </summary>
    public AnimationCurve? GetCurve(string path, string member)
    {
        int index = IndexOf(path, member);
        return index >= 0 ? _bindings[index].Curve : null;
    }

    /// <summary>Removes every curve binding (events stay).</summary>
    public void ClearCurves()
    {
        _bindings.Clear();
        Version++;
    }

    /// <summary>
    /// Adds an event without argument at <paramref name="time"/> seconds; see <see cref="AddEvent(ClipEvent)"/>.
    /// </summary>
    public void AddEvent(float time, string functionName) => AddEvent(new ClipEvent(time, functionName));

    /// <summary>
    /// Adds an event with <paramref name="argument"/> at <paramref name="time"/> seconds; see
    /// <see cref="AddEvent(ClipEvent)"/>.
    /// </summary>
    public void AddEvent(float time, string functionName, MessageArg argument) =>
        AddEvent(new ClipEvent(time, functionName, argument));

    /// <summary>
    /// Inserts <paramref name="clipEvent"/> in time order, after the events already at its time. Throws for an event
    /// without a function name or with a NaN time.
    /// </summary>
    public void AddEvent(ClipEvent clipEvent)
    {
        if (clipEvent.FunctionName is null) throw new ArgumentException("An event needs a function name.", nameof(clipEvent));
        if (float.IsNaN(clipEvent.Time)) throw new ArgumentException("An event time must be a number.", nameof(clipEvent));
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > clipEvent.Time) at--;
        _events.Insert(at, clipEvent);
    }

    /// <summary>Removes every event (curves stay).</summary>
    public void ClearEvents() => _events.Clear();

    /// <summary>
    /// Reads a clip from JSON: an object with an optional "name" (else <paramref name="name"/>), "length" (seconds;
    /// else the last key or event), "wrap" (Once, Loop, PingPong, ClampForever, as in scene data), "curves" and "events".
    /// A curve is { "path": "Turret/Barrel" (omitted for the object itself), "member": "localPosition.y" (the
    /// forms of <see cref="ClipBinding"/>), "keys": [[time, value], [time, value, inTangent, outTangent], ...]
    /// with rising times, "tangents": smooth (flat where not given), linear or step, "pre" and "post" wraps }.
    /// An event is { "time", "function" } with at most one argument of "float", "int", "bool" or "string".
    /// Every mistake throws a <see cref="FormatException"/> naming <paramref name="source"/> and the field.
    /// </summary>
    public static AnimationClip FromJson(string json, string source = "clip", string name = "Clip") =>
        AnimationClipJson.Parse(json, source, name);

    /// <summary>Reads a clip file, e.g. content/clips/Bob.json; the clip is named after the file unless it names itself.</summary>
    public static AnimationClip LoadFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"{path}: no such clip file.", path);
        if (info.Length > AnimationClipJson.MaxFileBytes) throw new FormatException($"{path}: file is too large for a clip.");
        return AnimationClipJson.Parse(File.ReadAllText(path), path, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>The clip's name.</summary>
    public override string ToString() => Name;

    /// <summary>True the first time a problem with this key is reported for the clip.</summary>
    internal bool FirstReport(string key)
    {
        lock (_reported) return _reported.Add(key);
    }

    private int IndexOf(string path, string member)
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.Path == path && b.Member == member) return i;
        }
        return -1;
    }
}
