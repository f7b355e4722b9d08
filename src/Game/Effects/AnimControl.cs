using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;
using Noctaris.Stages;

namespace Noctaris.Effects;

/// <summary>
/// Starts the clip of the clip player on its own object after <see cref="delay"/> seconds of game time, at
/// a speed drawn from <see cref="speed"/> ± <see cref="speedRandom"/>; while it waits the clip's first pose
/// shows frozen. With <see cref="_FireEvents"/> it reports the start and, after the clip's length at the
/// drawn speed, the expected end (<see cref="EventEndAnimation"/>). <see cref="FastForward"/> hurries a
/// waiting or playing clip and moves the end report accordingly.
/// </summary>
public class AnimControl : Behaviour
{
    private const string EndCall = "EvEndAnimation";

    [Setting] public float delay;
    [Setting] public float speed = 1f;
    [Setting] public float speedRandom;
    [Setting] public bool ignorePause = true;
    [Setting] public bool _FireEvents;
    [Setting] public bool _CanFastForward = true;
    [Setting] public bool _PlayOnStart = true;
    [Setting] public List<AnimationClip?> _RandomAnimClips = new();

    /// <summary>The clip's expected end (only with <see cref="_FireEvents"/>).</summary>
    public event Action? EventEndAnimation;

    /// <summary>The clip started (only with <see cref="_FireEvents"/>).</summary>
    public event Action? EventStartAnimation;

    /// <summary>Remaining delay in seconds.</summary>
    public float _delay;

    private ClipPlayer? m_Player;

    private ClipPlayer? Player => m_Player is not null && Exists(m_Player) ? m_Player : m_Player = GetComponent<ClipPlayer>();

    /// <summary>True while the player's clip plays.</summary>
    public bool IsPlaying => Player is { } p && p.IsPlaying();

    protected override void OnCreate()
    {
        if (Player is { } p) p.PlayAutomatically = false;
    }

    protected override void OnStart()
    {
        _delay = delay;
        var p = Player;
        if (p is not null && _RandomAnimClips.Count > 0)
        {
            var clip = _RandomAnimClips[GameRandom.Range(0, _RandomAnimClips.Count)];
            if (clip is not null)
            {
                if (p.GetState(clip.Name) is null) p.AddClip(clip);
                p.DefaultClip = clip;
            }
        }
        if (_delay > 0f)
        {
            if (p is not null)
            {
                SetSpeed(0f);
                if (p.DefaultClip is { } c) p.Play(c.Name);
                p.Sample();
            }
        }
        else if (_PlayOnStart)
        {
            StartAnim();
        }
    }

    protected override void OnUpdate()
    {
        if (_delay <= 0f) return;
        if (!ignorePause && Stage.singleton is { } st && Exists(st) && !st.isStarted()) return;
        _delay -= EngineTime.DeltaTime;
        if (_delay <= 0f) StartAnim();
    }

    /// <summary>
    /// Plays the player's clip from its start at the drawn speed, switches the countdown off, and with
    /// <see cref="_FireEvents"/> reports the start and schedules the end report (one pending at a time).
    /// </summary>
    public void StartAnim()
    {
        var p = Player;
        if (p is null) return;
        if (p.DefaultClip is { } c) p.Play(c.Name);
        else p.Play();
        float s = speed + GameRandom.Range(-speedRandom, speedRandom);
        SetSpeed(s);
        Enabled = false;
        if (!_FireEvents) return;
        EventStartAnimation?.Invoke();
        CancelScheduled(EndCall);
        // The end follows the speed the clip really plays at, random part included.
        if (s > 0f && p.DefaultClip is { } clip) Schedule(EndCall, clip.Length / s);
    }

    /// <summary>Every state of the player goes back to its start and plays at <paramref name="s"/>.</summary>
    public void SetSpeed(float s)
    {
        var p = Player;
        if (p is null) return;
        foreach (var st in p.States)
        {
            st.NormalizedTime = 0f;
            st.Speed = s;
        }
    }

    /// <summary>
    /// When allowed: a clip still waiting starts on the next frame, the base speed is multiplied by
    /// <paramref name="factor"/>, and a playing clip takes that speed with its end report moved to match.
    /// </summary>
    public void FastForward(float factor)
    {
        if (!_CanFastForward) return;
        _delay = 0.0001f;
        delay = 0f;
        speed *= factor;
        var p = Player;
        if (p is null || !p.IsPlaying() || p.DefaultClip is not { } clip) return;
        if (p.GetState(clip.Name) is not { } st) return;
        st.Speed = speed;
        if (!IsScheduled(EndCall)) return;
        CancelScheduled(EndCall);
        if (speed > 0f) Schedule(EndCall, MathF.Max(0f, clip.Length - st.Time) / speed);
    }

    /// <summary>Raises <see cref="EventEndAnimation"/>.</summary>
    public void EvEndAnimation() => EventEndAnimation?.Invoke();

    /// <summary>Cancels the end report, the countdown and the clip.</summary>
    public void StopAnimation()
    {
        var p = Player;
        if (p is null) return;
        CancelScheduled(EndCall);
        Enabled = false;
        p.Stop();
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<AnimControl>().Action(EndCall, a => a.EvEndAnimation());
    }
}
