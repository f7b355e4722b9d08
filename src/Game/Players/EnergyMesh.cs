using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;

namespace Noctaris.Players;

using Noctaris.UI;

/// <summary>
/// The energy shield's visible bubble: a mesh whose vertex alphas sit at an idle level and light up around
/// the points where the shield takes hits, then fade back. It shows and hides through a fade transition and
/// announces the end of hiding, which ends the shield's run.
/// </summary>
public class EnergyMesh : Behaviour
{
    public enum EnergyMeshStates
    {
        NOT_ACTIVE = 0,
        IDLE = 1,
        UPDATING = 2,
        FADE_IN = 3,
        FADE_OUT = 4,
    }

    /// <summary>The bubble finished hiding.</summary>
    public event Action? EventEndHiding;

    /// <summary>Alpha units a lit vertex loses per second.</summary>
    [Setting] public float _FadingSpeed = 0.01f;

    /// <summary>The vertex alpha of the resting bubble.</summary>
    [Setting] public float _IdleAlpha = 0.1f;

    /// <summary>Alpha a hit adds at its centre.</summary>
    [Setting] public float _HitPower = 20f;

    /// <summary>Reach of a hit, compared with squared distances.</summary>
    [Setting] public float _HitRadius = 3f;

    /// <summary>Particles while the shield is on (the shield plays and stops them).</summary>
    [Setting] public ParticleSystem? _FxActive;

    /// <summary>The time-left bar; the shield moves its texture.</summary>
    [Setting] public Renderer? _EnergyLeftRenderer;

    /// <summary>The show and hide transition.</summary>
    [Setting] public DialogFadeInOut? _FadeInOut;

    protected MeshFilter? m_CoMeshFilter;
    protected Transform? m_CoTransform;
    protected EnergyMeshStates m_eState = EnergyMeshStates.NOT_ACTIVE;
    private Color[] m_vColors = Array.Empty<Color>();

    public EnergyMeshStates State => m_eState;

    /// <summary>The vertex colours as last written.</summary>
    public ReadOnlySpan<Color> VertexColors => m_vColors;

    /// <summary>
    /// True: from rest the alphas start at the idle level (a fading-out bubble keeps its own) and the
    /// bubble fades in; no effect while it shows already. False: the bubble fades out (from any shown state).
    /// </summary>
    public bool Visible
    {
        set
        {
            if (value)
            {
                if (m_eState == EnergyMeshStates.NOT_ACTIVE) SetAlpha(_IdleAlpha);
                else if (m_eState != EnergyMeshStates.FADE_OUT) return;
                m_eState = EnergyMeshStates.FADE_IN;
                Enabled = true;
                if (Exists(_FadeInOut)) _FadeInOut.Visible = true;
                else EvEndShowing();
            }
            else if (m_eState is EnergyMeshStates.IDLE or EnergyMeshStates.UPDATING or EnergyMeshStates.FADE_IN)
            {
                m_eState = EnergyMeshStates.FADE_OUT;
                Enabled = true;
                if (Exists(_FadeInOut)) _FadeInOut.Visible = false;
                else EvEndHiding();
            }
        }
    }

    /// <summary>Every vertex alpha becomes <paramref name="a"/>.</summary>
    public void SetAlpha(float a)
    {
        var colors = Colors();
        for (int i = 0; i < colors.Length; i++) colors[i].A = a;
        Commit();
    }

    /// <summary>The shield exploded: the bubble hides (its state changes when the transition ends).</summary>
    public void Explode()
    {
        if (Exists(_FadeInOut)) _FadeInOut.Visible = false;
        else EvEndHiding();
    }

    /// <summary>
    /// Lights the vertices around <paramref name="position"/>: within the squared reach
    /// <paramref name="radius"/>, ((radius - d²) / radius)^4 x <paramref name="power"/> more alpha. Only while shown.
    /// </summary>
    public void Hit(Vector3 position, float power, float radius)
    {
        if (m_eState is not (EnergyMeshStates.IDLE or EnergyMeshStates.UPDATING) || m_CoMeshFilter is null || radius <= 0f) return;
        var mesh = m_CoMeshFilter.Mesh;
        var vertices = mesh.Vertices;
        var colors = Colors();
        var toWorld = CoTransform.LocalToWorldMatrix;
        for (int i = 0; i < vertices.Length; i++)
        {
            var w = toWorld.MultiplyPoint(vertices[i]);
            float d2 = Vector3.DistanceSquared(position, w);
            if (d2 >= radius) continue;
            float k = (radius - d2) / radius;
            colors[i].A += k * k * k * k * power;
            m_eState = EnergyMeshStates.UPDATING;
        }
        Commit();
        Enabled = true;
    }

    /// <summary>The ship's energy shield stopped a hit: every bubble lights at the hit.</summary>
    public void EvPreventedDamage(ShipEquipment_EnergyShield coShield, Vector3 vDamagePos) => Hit(vDamagePos, _HitPower, _HitRadius);

    /// <summary>The transition finished showing.</summary>
    public void EvEndShowing() => m_eState = EnergyMeshStates.IDLE;

    /// <summary>The transition finished hiding.</summary>
    public void EvEndHiding()
    {
        m_eState = EnergyMeshStates.NOT_ACTIVE;
        EventEndHiding?.Invoke();
    }

    private Transform CoTransform => m_CoTransform ??= Transform;

    private Color[] Colors()
    {
        if (m_CoMeshFilter is null) return m_vColors;
        var mesh = m_CoMeshFilter.Mesh;
        int n = mesh.VertexCount;
        if (m_vColors.Length != n)
        {
            var existing = mesh.Colors;
            m_vColors = new Color[n];
            for (int i = 0; i < n; i++) m_vColors[i] = existing.Length == n ? existing[i] : Color.White;
            mesh.Colors = m_vColors;
        }
        return m_vColors;
    }

    private void Commit()
    {
        if (m_CoMeshFilter is null) return;
        m_CoMeshFilter.Mesh.MarkChanged();
    }

    protected override void OnCreate()
    {
        m_CoTransform = Transform;
        m_CoMeshFilter = GetComponent<MeshFilter>();
        Player.OnEventEnergyShieldPreventedDamage(this, EvPreventedDamage);
        if (Exists(_FadeInOut))
        {
            // The bubble rests hidden until a run shows it.
            _FadeInOut.SetVisible(false);
            _FadeInOut._EvEndShowing += EvEndShowing;
            _FadeInOut._EvEndHiding += EvEndHiding;
        }
    }

    protected override void OnDestroyed()
    {
        if (_FadeInOut is not null)
        {
            _FadeInOut._EvEndShowing -= EvEndShowing;
            _FadeInOut._EvEndHiding -= EvEndHiding;
        }
    }

    /// <summary>Lit vertices fade back to the idle alpha; the bubble rests (disabled) once they have.</summary>
    protected override void OnUpdate()
    {
        switch (m_eState)
        {
            case EnergyMeshStates.NOT_ACTIVE:
            case EnergyMeshStates.IDLE:
                Enabled = false;
                break;
            case EnergyMeshStates.UPDATING:
            {
                m_eState = EnergyMeshStates.IDLE;
                var colors = Colors();
                float fade = _FadingSpeed * EngineTime.DeltaTime;
                for (int i = 0; i < colors.Length; i++)
                {
                    if (colors[i].A <= _IdleAlpha) continue;
                    colors[i].A -= fade;
                    m_eState = EnergyMeshStates.UPDATING;
                }
                Commit();
                break;
            }
            default:
            {
                var colors = Colors();
                bool lit = false;
                for (int i = 0; i < colors.Length && !lit; i++) lit = colors[i].A > _IdleAlpha;
                if (!lit) Enabled = false;
                break;
            }
        }
    }
}
