using Noctaris.Engine.Animation;
using Noctaris.Engine.Particles;

namespace Noctaris.Effects.SceneHelpers;

using Noctaris.Stages;

/// <summary>
/// Runs its object's particles and animation, and switches on its listed objects, only while the camera is
/// within a window of scroll steps around it (deeper under water, the window shrinks). Effects start on the
/// first entry into the window too; listed objects are never switched off again.
/// </summary>
public class EnableIfVisible : Behaviour
{
    /// <summary>Upper edge of the window, camera steps ahead of the object.</summary>
    public const float MaxRange = 8f;

    public int fast_pos;

    /// <summary>Whether the effects run now.</summary>
    public bool status;

    [Setting] public bool UseOnParticles;
    [Setting] public bool UseOnAnimations;

    /// <summary>Lower edge of the window, camera steps.</summary>
    [Setting] public float MinRange = -12f;

    [Setting] public GameObject[] _Objects = Array.Empty<GameObject>();

    public ParticleSystem[] particles = Array.Empty<ParticleSystem>();
    public float m_fMinRange;
    public float m_fMaxRange = MaxRange;

    protected override void OnStart()
    {
        if (!GameCamera.IsSingletonCreated)
        {
            Enabled = false;
            return;
        }
        var p = Transform.Position;
        float o = GameCamera.GetFastPosWaterOffset(p);
        m_fMinRange = o + MinRange;
        m_fMaxRange = MaxRange - o;
        fast_pos = GameCamera.singleton.DistanceToFastPos(p.Z);
        // Nothing runs yet, so the first entry into the window starts everything.
        status = false;
        if (UseOnParticles) particles = GetComponentsInChildren<ParticleSystem>();
    }

    protected override void OnUpdate()
    {
        if (!GameCamera.IsSingletonCreated) return;
        var camera = GameCamera.singleton;
        fast_pos = camera.DistanceToFastPos(Transform.Position.Z);
        float diff = camera.FastPos - fast_pos;
        bool inside = diff <= m_fMaxRange && diff >= m_fMinRange;
        if (inside == status) return;
        status = inside;
        if (UseOnParticles)
            foreach (var ps in particles)
            {
                if (!Exists(ps)) continue;
                if (inside) ps.Play();
                else ps.Stop();
            }
        if (UseOnAnimations && GetComponent<ClipPlayer>() is { } clips)
        {
            if (inside) clips.Play();
            else clips.Stop();
        }
        if (inside)
            foreach (var go in _Objects)
                if (Exists(go)) go.SetActive(true);
    }
}
