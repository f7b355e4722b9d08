using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.TextAudio;

/// <summary>
/// Text drawn from cube pixels. So far it shows its text on a text mesh of its own object or a child; the
/// cube-pixel glyphs come with the text issue.
/// </summary>
public class CubeText : Behaviour
{
    private string m_strText = string.Empty;
    private TextMesh? m_Mesh;
    private Transform? m_coTransform;

    /// <summary>The text last generated.</summary>
    public string Text => m_strText;

    /// <summary>Its own transform.</summary>
    public Transform CoTransform => m_coTransform ??= Transform;

    /// <summary>Rebuilds the text.</summary>
    public void Generate(string text)
    {
        m_strText = text ?? string.Empty;
        m_Mesh ??= GameObject.GetComponentInChildren<TextMesh>(includeInactive: true);
        if (m_Mesh is not null) m_Mesh.Text = m_strText;
    }
}
