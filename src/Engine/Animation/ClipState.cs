namespace Noctaris.Engine.Animation;

/// <summary>
/// How one clip plays on one <see cref="ClipPlayer"/>: its time, speed, wrap mode and blend weight.
/// Setting the time (or the normalised time) moves playback without firing the events in between.
/// </summary>
public sealed class ClipState
{
    private readonly ClipPlayer _owner;
    internal readonly ClipCursor Cursor = new();
    internal ResolvedClip? Resolved;
    internal bool _enabled;
    internal bool _ended;
    internal bool _fadedOut;
    internal bool _fading;
    internal float _fadeTarget;
    internal float _fadeRate;

    internal ClipState(ClipPlayer owner, AnimationClip clip, string name)
    {
        _owner = owner;
        Clip = clip;
        Name = name;
        Cursor.Wrap = clip.WrapMode;
    }

    /// <summary>The name the clip is played by on its player.</summary>
    public string Name { get; }

    /// <summary>The clip played.</summary>
    public AnimationClip Clip { get; }

    /// <summary>Seconds; for looping and ping-pong clips it keeps counting past the length.</summary>
    public float Time
    {
        get => Cursor.Time;
        set => Cursor.Jump(float.IsFinite(value) ? value : 0f);
    }

    /// <summary>
    /// Time in clip lengths (0 for a clip of no length); setting it moves playback like <see cref="Time"/>.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            float length = Length;
            return length > 0f ? Cursor.Time / length : 0f;
        }
        set => Time = value * Length;
    }

    /// <summary>Playback rate; negative plays backwards.</summary>
    public float Speed
    {
        get => Cursor.Speed;
        set => Cursor.Speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Speed in clip lengths per second.</summary>
    public float NormalizedSpeed
    {
        get
        {
            float length = Length;
            return length > 0f ? Cursor.Speed / length : 0f;
        }
        set => Speed = value * Length;
    }

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary>What playback does at the clip's ends; starts as the clip's own wrap mode.</summary>
    public WrapMode WrapMode
    {
        get => Cursor.Wrap;
        set => Cursor.Wrap = value;
    }

    /// <summary>Blend weight; a cross-fade moves it over time.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>
    /// Whether the clip plays. Turning it on plays it alongside the others without changing time or
    /// weight; turning it off holds its time (unlike <see cref="ClipPlayer.Stop(string)"/>).
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            if (value) _owner.StartState(this, rewind: false);
            else
            {
                _enabled = false;
                _fading = false;
                Cursor.Generation++;
                Cursor.DropWindow();
            }
        }
    }

    internal void FadeTo(float target, float duration)
    {
        float distance = MathF.Abs(target - Weight);
        if (duration <= 0f || distance == 0f)
        {
            Weight = target;
            _fading = false;
            return;
        }
        _fading = true;
        _fadeTarget = target;
        _fadeRate = distance / duration;
    }

    /// <summary>"Name (playing|stopped, t time)", for logs.</summary>
    public override string ToString() => $"{Name} ({(Enabled ? "playing" : "stopped")}, t {Time})";
}
