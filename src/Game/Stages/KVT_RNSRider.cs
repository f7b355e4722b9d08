using Noctaris.Effects.Toolkit;
using Noctaris.Engine.Animation;

namespace Noctaris.Stages;

/// <summary>
/// Moves its object along a <see cref="KVT_RNS"/> path: each frame the relative position grows by the speed
/// times the game time, the position curve maps it to a relative distance on the path (its wrap settings
/// decide whether the rider repeats, holds or bounces) and the object is placed there, turned to face its
/// motion when asked. It plays, pauses and stops, and stops by itself once the position passes
/// <see cref="_LoopsToPlay"/>. Every field is public: set pieces switch path, speed and curve at run time.
/// </summary>
public class KVT_RNSRider : Behaviour
{
    /// <summary>The path; may be replaced at any time.</summary>
    [Setting] public KVT_RNS? _Spline;

    /// <summary>Relative position gained per second of game time (1 = the whole path in a second); negative runs backwards.</summary>
    [Setting] public float _Speed = 1f;

    /// <summary>Maps the relative position to the relative distance given to the path.</summary>
    [Setting] public AnimationCurve _PositionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Start playing when the component starts.</summary>
    [Setting] public bool _PlayOnStart;

    /// <summary>Turn the object to face its motion.</summary>
    [Setting] public bool _LookAlongPath;

    /// <summary>Limit of the relative position; 0 means none.</summary>
    [Setting] public float _LoopsToPlay;

    /// <summary>The object's transform, taken when the component starts.</summary>
    public Transform? m_CoTransform;

    /// <summary>The relative position; it keeps growing past 1.</summary>
    public float m_fCurrentRelativePosition;

    /// <summary>The rider's state.</summary>
    public KVT_Enums.ERNSRiderState m_EState = KVT_Enums.ERNSRiderState.STOPPED;

    /// <summary>World position at the end of the previous frame.</summary>
    public Vector3 m_vLastPosition;

    /// <summary><see cref="m_fCurrentRelativePosition"/>.</summary>
    public float RelativePosition => m_fCurrentRelativePosition;

    /// <summary>The fractional part of the relative position, in [0, 1).</summary>
    public float ClampedRelativePosition => m_fCurrentRelativePosition - MathF.Floor(m_fCurrentRelativePosition);

    /// <summary>From paused: plays on; from stopped: restarts at 0 and enables the component; while playing: nothing.</summary>
    public void Play()
    {
        switch (m_EState)
        {
            case KVT_Enums.ERNSRiderState.PAUSED:
                m_EState = KVT_Enums.ERNSRiderState.PLAYING;
                break;
            case KVT_Enums.ERNSRiderState.STOPPED:
                m_fCurrentRelativePosition = 0f;
                m_EState = KVT_Enums.ERNSRiderState.PLAYING;
                Enabled = true;
                break;
        }
    }

    /// <summary>Pauses; the component stays enabled.</summary>
    public void Pause() => m_EState = KVT_Enums.ERNSRiderState.PAUSED;

    /// <summary>Stops and disables the component; the position stays until the next <see cref="Play"/>.</summary>
    public void Stop()
    {
        m_EState = KVT_Enums.ERNSRiderState.STOPPED;
        Enabled = false;
    }

    protected override void OnStart()
    {
        m_CoTransform = Transform;
        m_vLastPosition = m_CoTransform.Position;
        if (_PlayOnStart) m_EState = KVT_Enums.ERNSRiderState.PLAYING;
        if (_Spline is null) EngineLog.Error("No path is set for the rider " + GameObject.Name);
    }

    protected override void OnUpdate()
    {
        var t = m_CoTransform ??= Transform;
        if (m_EState == KVT_Enums.ERNSRiderState.PLAYING)
        {
            m_fCurrentRelativePosition += _Speed * EngineTime.DeltaTime;
            if (_LoopsToPlay != 0f
                && ((_LoopsToPlay > 0f && m_fCurrentRelativePosition > _LoopsToPlay)
                    || (_LoopsToPlay < 0f && m_fCurrentRelativePosition < _LoopsToPlay)))
            {
                m_EState = KVT_Enums.ERNSRiderState.STOPPED;
                m_fCurrentRelativePosition = _LoopsToPlay;
                Enabled = false; // this frame still completes
            }
            var spline = _Spline;
            if (spline is not null && spline.IsAlive) t.Position = spline.GetPosition(_PositionCurve.Evaluate(m_fCurrentRelativePosition));
        }
        if (_LookAlongPath)
        {
            var position = t.Position;
            var motion = position - m_vLastPosition;
            if (motion.LengthSquared() > 0f) t.LookAt(position + motion, Vector3.UnitY);
            m_vLastPosition = position;
        }
    }
}
