using Noctaris.Engine.Rendering;

namespace Noctaris.Enemies.Reactions;

/// <summary>Scrolls a tank's track texture by the distance travelled (always the same way); asleep while unseen.</summary>
public class TankTracksTextureShift : Behaviour
{
    /// <summary>Moves of this length or less in a frame do not scroll.</summary>
    public const float MinMove = 0.001f;

    [Setting] public float _ShiftSpeed;

    /// <summary>Texture properties that get the offset.</summary>
    [Setting] public string[] _TextureChannels = Array.Empty<string>();

    public Vector3 m_vLastPos;
    public Vector2 m_vNewOffset;
    private Renderer? m_CoRenderer;

    protected override void OnStart()
    {
        m_CoRenderer = GetComponent<Renderer>();
        m_vLastPos = Transform.Position;
        if (m_CoRenderer is not null && !m_CoRenderer.IsVisible) Enabled = false;
    }

    protected override void OnBecameVisible() => Enabled = true;

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        float moved = Vector3.Distance(p, m_vLastPos);
        if (moved > MinMove && m_CoRenderer is not null)
        {
            var material = m_CoRenderer.Material;
            var offset = material.GetTextureOffset("_MainTex") + new Vector2(0f, moved * _ShiftSpeed);
            if (offset.Y > 1f) offset.Y -= 1f;
            else if (offset.Y < -1f) offset.Y += 1f;
            m_vNewOffset = offset;
            foreach (var channel in _TextureChannels) material.SetTextureOffset(channel, offset);
        }
        m_vLastPos = p;
    }
}
