using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// A texture that is loaded by its resource path when it is first shown and released when no user needs
/// it any more; components embed one in their settings per such texture. It records every (material,
/// property) it filled, and on <see cref="UnloadTexture"/> clears those that still show it and gives the
/// texture back to <see cref="ManagerTexturesOnDemand"/>, which frees it when its last holder lets go.
/// </summary>
[Serializable]
public sealed class TextureLoaderOnDemand
{
    /// <summary>One material property that received the texture.</summary>
    public sealed class MaterialData
    {
        public Material? _Material;
        public string _PropertyName = string.Empty;

        /// <summary>True when the material's property still shows <paramref name="texture"/>.</summary>
        public bool EqualsTexture(Texture? texture) =>
            _Material is not null && ReferenceEquals(_Material.GetTexture(_PropertyName), texture);

        /// <summary>Clears the property.</summary>
        public void UnloadTexture() => _Material?.SetTexture(_PropertyName, null);
    }

    /// <summary>Resource path of the texture (editor data).</summary>
    [Setting] public string m_strTexturePath = string.Empty;

    /// <summary>The texture while this loader holds it.</summary>
    public Texture? m_pTexture;

    /// <summary>Every (material, property) fed since the last unload, in order, duplicates included.</summary>
    public readonly List<MaterialData> m_vMaterials = new();

    /// <summary>True while the texture is held.</summary>
    public bool IsLoaded => m_pTexture is not null;

    public string TexturePath => m_strTexturePath;

    /// <summary>Takes the texture from the registry when not held and the path is not empty.</summary>
    public void LoadTexture()
    {
        if (IsLoaded || string.IsNullOrEmpty(m_strTexturePath)) return;
        m_pTexture = ManagerTexturesOnDemand.Load(this);
    }

    /// <summary>Loads when needed and sets the texture as <paramref name="propertyName"/> of <paramref name="material"/>; nothing without a texture.</summary>
    public void AssignTextureTo(Material? material, string propertyName)
    {
        LoadTexture();
        if (m_pTexture is null || material is null) return;
        material.SetTexture(propertyName, m_pTexture);
        m_vMaterials.Add(new MaterialData { _Material = material, _PropertyName = propertyName });
    }

    /// <summary>The same for "_MainTex".</summary>
    public void AssignTextureTo(Material? material) => AssignTextureTo(material, Material.MainTextureProperty);

    /// <summary>Clears the properties that still show the texture, forgets it and gives it back to the registry.</summary>
    public void UnloadTexture()
    {
        if (m_pTexture is null) return;
        foreach (var data in m_vMaterials)
            if (data.EqualsTexture(m_pTexture)) data.UnloadTexture();
        m_pTexture = null;
        m_vMaterials.Clear();
        ManagerTexturesOnDemand.Unload(this);
    }
}
