using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Particles;

namespace Noctaris.Enemies;

/// <summary>
/// One foot of the walker: an inverse-kinematics target that stays planted in the world and, when its
/// resting point has moved more than <see cref="_MinDistance"/> away on any axis, jumps there along its
/// curves with a stomp. It is switched on only while it jumps, so a foot finishes a step before it steps
/// again.
/// </summary>
public class IKTargetJump : Behaviour
{
    /// <summary>The resting point the foot jumps to.</summary>
    [Setting] public Transform? _Target;
    /// <summary>Jump progress per second (the walker sets it).</summary>
    [Setting] public float _Speed = 3f;
    [Setting] public float _MinDistance = 0.5f;
    /// <summary>Blend from the start point to the resting point over the jump.</summary>
    [Setting] public AnimationCurve _FlatCurve = AnimationCurve.DefaultLine();
    /// <summary>Height above the blended point over the jump.</summary>
    [Setting] public AnimationCurve _UpCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.5f), new Keyframe(1f, 0f));
    [Setting] public AudioSource? _StompSound;
    [Setting] public ParticleSystem? _StompFX;

    public Vector3 m_vInitialPosition;
    public float m_fPhase;

    /// <summary>True while the foot is in the air.</summary>
    public bool IsJumping => Enabled;

    protected override void OnStart()
    {
        // Planted in the world: the body walks on without dragging the foot along.
        Transform.SetParent(null, keepWorldPose: true);
        Enabled = false;
    }

    /// <summary>Starts a jump when the foot rests too far from its point on any one axis.</summary>
    public void TestPosition()
    {
        if (Enabled || _Target is null) return;
        var d = Vector3.Abs(Transform.Position - _Target.Position);
        if (d.X <= _MinDistance && d.Y <= _MinDistance && d.Z <= _MinDistance) return;
        m_vInitialPosition = Transform.Position;
        m_fPhase = 0f;
        Enabled = true;
        if (_StompSound is not null) _StompSound.PlayOneShot(_StompSound.Clip);
    }

    protected override void OnUpdate()
    {
        if (_Target is null) { Enabled = false; return; }
        m_fPhase += EngineTime.DeltaTime * _Speed;
        var flat = Vector3.Lerp(m_vInitialPosition, _Target.Position, _FlatCurve.Evaluate(m_fPhase));
        Transform.Position = flat + Vector3.UnitY * _UpCurve.Evaluate(m_fPhase);
        if (m_fPhase < 1f) return;
        if (_StompFX is not null)
        {
            _StompFX.Transform.Position = Transform.Position;
            _StompFX.Play();
        }
        Enabled = false;
    }
}
