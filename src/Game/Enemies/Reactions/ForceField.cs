using Noctaris.Engine.Audio;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Members;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;

namespace Noctaris.Enemies.Reactions;

/// <summary>
/// A shield mesh that lights up around impacts (its vertex alphas rise near the hit and fade back to an idle
/// glow) and dissolves when told to. The hit radius bounds the squared distance from the impact.
/// </summary>
public class ForceField : Behaviour
{
    /// <summary>The field's states.</summary>
    public enum EFieldState
    {
        IDLE = 0,
        UPDATING = 1,
        FADING = 2,
    }

    [Setting] public ParticleSystem? _ParticleHitFX;

    /// <summary>Alpha lost per second.</summary>
    [Setting] public float _FadingSpeed = 0.01f;

    [Setting] public float _IdleAlpha = 0.1f;
    [Setting] public float _HitPower = 20f;
    [Setting] public float _LaserHitPower = 5f;
    [Setting] public float _HitRadius = 3f;

    /// <summary>Seconds the dissolve takes.</summary>
    [Setting] public float _FadeoutTime = 1f;

    [Setting] public MeshFilter? _Mesh;
    [Setting] public Renderer? _Renderer;
    [Setting] public Collider? _Collider;
    [Setting] public AudioSource? _Sound;
    [Setting] public bool _CompensateColliderOffset;

    public Transform? m_MeshTransform;
    public EFieldState m_eState;
    public float m_fFadeoutPhase;
    private Color[] m_Colors = Array.Empty<Color>();

    protected override void OnStart()
    {
        if (_Mesh is null) return;
        m_MeshTransform = _Mesh.Transform;
        var mesh = _Mesh.Mesh;
        // A mesh without vertex colours is taken as white: only the alphas are the field's to change.
        if (mesh.Colors.Length == mesh.VertexCount) m_Colors = mesh.Colors;
        else Array.Fill(m_Colors = new Color[mesh.VertexCount], new Color(1f, 1f, 1f, 1f));
        SetAlpha(_IdleAlpha);
    }

    /// <summary>Sets every vertex alpha.</summary>
    public void SetAlpha(float alpha)
    {
        for (int i = 0; i < m_Colors.Length; i++) m_Colors[i].A = alpha;
        Upload();
    }

    private void Upload()
    {
        if (_Mesh is not null && m_Colors.Length == _Mesh.Mesh.VertexCount) _Mesh.Mesh.Colors = m_Colors;
    }

    /// <summary>Raises the alpha of the vertices whose squared distance from <paramref name="p"/> is below <paramref name="radius"/>.</summary>
    public void Hit(Vector3 p, float power, float radius)
    {
        if (_Mesh is null || m_MeshTransform is null || radius <= 0f) return;
        var vertices = _Mesh.Mesh.Vertices;
        for (int i = 0; i < vertices.Length && i < m_Colors.Length; i++)
        {
            float d2 = Vector3.DistanceSquared(m_MeshTransform.TransformPoint(vertices[i]), p);
            if (d2 >= radius) continue;
            m_eState = EFieldState.UPDATING;
            float k = (radius - d2) / radius;
            m_Colors[i].A = Maths.Clamp01(m_Colors[i].A + k * k * k * power);
        }
        Upload();
    }

    /// <summary>A laser burns at the point: a small hit every frame.</summary>
    public void LaserHit(Vector3 p)
    {
        if (_Mesh is not null) Hit(p, _LaserHitPower * EngineTime.DeltaTime, _HitRadius);
    }

    /// <summary>Switches the field off with a dissolve.</summary>
    public void Fadeout()
    {
        if (_Collider is not null) _Collider.Enabled = false;
        SetAlpha(1f);
        m_eState = EFieldState.FADING;
        m_fFadeoutPhase = 0f;
        _Sound?.Play();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var p = other.Transform.Position;
        if (_ParticleHitFX is not null)
        {
            _ParticleHitFX.Transform.Position = p;
            _ParticleHitFX.Emit(1);
        }
        if (_Mesh is null) return;
        if (_CompensateColliderOffset && _Collider is not null && _Renderer is not null)
            p -= _Collider.Transform.Position - _Renderer.Transform.Position;
        Hit(p, _HitPower, _HitRadius);
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        if (m_eState == EFieldState.UPDATING)
        {
            m_eState = EFieldState.IDLE;
            for (int i = 0; i < m_Colors.Length; i++)
            {
                if (m_Colors[i].A <= _IdleAlpha) continue;
                m_Colors[i].A -= _FadingSpeed * dt;
                m_eState = EFieldState.UPDATING;
            }
            Upload();
        }
        else if (m_eState == EFieldState.FADING)
        {
            m_fFadeoutPhase += _FadeoutTime > 0f ? dt / _FadeoutTime : 1f;
            _Renderer?.Material.SetFloat("_DissolveAmount", m_fFadeoutPhase);
            if (m_fFadeoutPhase >= 1f)
            {
                m_eState = EFieldState.IDLE;
                Enabled = false;
            }
        }
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ForceField>()
            .Action("Fadeout", c => c.Fadeout())
            .ActionFloat("SetAlpha", (c, a) => c.SetAlpha(a));
    }
}
