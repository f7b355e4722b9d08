using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;

namespace Noctaris.TextAudio;

/// <summary>
/// A particle system that spells a text in cubes through the scene's <see cref="CubeFonts"/> (the stage's
/// "+N" pop-ups). In a scene without a cube font the text goes on a text mesh of its object or a child, when
/// there is one, so the number still shows.
/// </summary>
public class CubeText : Behaviour
{
    [Setting] public string _Text = string.Empty;
    [Setting] public float _Size = 0.1f;
    [Setting] public float _LifeMin = 1f;
    [Setting] public float _LifeMax = 1f;
    [Setting] public bool _InitOnStart;

    private string m_strText = string.Empty;
    private TextMesh? m_Mesh;
    private Transform? m_coTransform;
    private ParticleSystem? m_coParticleSystem;

    /// <summary>The text last generated.</summary>
    public string Text => m_strText;

    /// <summary>Its own transform.</summary>
    public Transform CoTransform => m_coTransform ??= Transform;

    /// <summary>The particle system the cubes go into (on this object).</summary>
    public ParticleSystem? ParticleSystem => m_coParticleSystem ??= GetComponent<ParticleSystem>();

    protected override void OnEnabled()
    {
        if (_InitOnStart) Generate(_Text);
    }

    /// <summary>Spells <paramref name="text"/>.</summary>
    public void Generate(string text)
    {
        m_strText = text ?? string.Empty;
        if (CubeFonts.singleton is { } fonts && ParticleSystem is not null)
        {
            fonts.Generate(m_strText, this);
            return;
        }
        m_Mesh ??= GameObject.GetComponentInChildren<TextMesh>(includeInactive: true);
        if (m_Mesh is not null) m_Mesh.Text = m_strText;
    }
}
