namespace Noctaris.Effects.Rendering;

/// <summary>
/// The registry of on-demand textures: one loaded texture per path, shared by every loader of that path,
/// with the list of loaders that hold it (each at most once). The texture is read from the resources when
/// the first loader asks and released from memory when the last one unloads; the entry itself stays. The
/// registry belongs to the current world.
/// </summary>
public static partial class ManagerTexturesOnDemand
{
    /// <summary>One path's texture and its holders.</summary>
    public sealed class TextureData
    {
        public Texture? m_pTexture;
        public string m_strPath = string.Empty;
        public readonly List<TextureLoaderOnDemand> m_vLoaders = new();

        /// <summary>Loaders holding the texture.</summary>
        public int NumLoaders => m_vLoaders.Count;

        /// <summary>Reads the texture when none is held, counts <paramref name="loader"/> once and returns the texture (or null).</summary>
        public Texture? Load(TextureLoaderOnDemand loader)
        {
            m_pTexture ??= Resources.Load<Texture>(m_strPath);
            if (!m_vLoaders.Contains(loader)) m_vLoaders.Add(loader);
            return m_pTexture;
        }

        /// <summary>Lets <paramref name="loader"/> go; the last one releases the texture.</summary>
        public void Unload(TextureLoaderOnDemand loader)
        {
            m_vLoaders.Remove(loader);
            if (m_vLoaders.Count > 0 || m_pTexture is null) return;
            Resources.Unload(m_strPath);
            m_pTexture.Destroy();
            m_pTexture = null;
        }
    }

    [WorldLocal(Initializer = "new(StringComparer.Ordinal)")] private static partial Dictionary<string, TextureData> m_vTexturesStored { get; set; }

    /// <summary>Every path ever asked for, with its entry.</summary>
    public static IReadOnlyDictionary<string, TextureData> m_vTextures => S.m_vTexturesStored;

    /// <summary>The texture of <paramref name="loader"/>'s path, counting the loader as a holder; null for no loader, no path or no texture.</summary>
    public static Texture? Load(TextureLoaderOnDemand? loader)
    {
        if (loader is null || string.IsNullOrEmpty(loader.TexturePath)) return null;
        var textures = S.m_vTexturesStored;
        if (!textures.TryGetValue(loader.TexturePath, out var entry))
        {
            entry = new TextureData { m_strPath = loader.TexturePath };
            textures[loader.TexturePath] = entry;
        }
        return entry.Load(loader);
    }

    /// <summary>Takes <paramref name="loader"/> off its path's holders.</summary>
    public static void Unload(TextureLoaderOnDemand? loader)
    {
        if (loader is null || string.IsNullOrEmpty(loader.TexturePath)) return;
        if (S.m_vTexturesStored.TryGetValue(loader.TexturePath, out var entry)) entry.Unload(loader);
    }
}
