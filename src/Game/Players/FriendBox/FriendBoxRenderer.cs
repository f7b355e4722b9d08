using Noctaris.Engine.Rendering;

namespace Noctaris.Players;

/// <summary>One face box of the friendly-ship cube: it shows its part of the chosen ship's texture.</summary>
public class FriendBoxRenderer : Behaviour
{
    /// <summary>This face's offset into the ship texture.</summary>
    [Setting] public Vector2 UVoffset;

    /// <summary>The texture shown.</summary>
    [Setting] public Texture? _Texture;

    public Renderer? myRenderer;
    private Material? m_Material;

    protected override void OnStart() => Init();

    /// <summary>Finds the face's renderer and gives it a material of its own with the texture and the offset.</summary>
    public void Init()
    {
        myRenderer = GameObject.GetComponentInChildren<Renderer>(true);
        if (myRenderer is null) return;
        m_Material = myRenderer.Material;
        m_Material.SetVector("UVOffset", new Vector4(UVoffset.X, UVoffset.Y, 0f, 0f));
        m_Material.SetTexture(Material.MainTextureProperty, _Texture);
    }

    /// <summary>Shows <paramref name="texture"/> on the face.</summary>
    public void SetTexture(Texture? texture)
    {
        _Texture = texture;
        if (m_Material is null) Init();
        m_Material?.SetTexture(Material.MainTextureProperty, texture);
    }
}
