using Noctaris.Engine.Rendering;
using Raylib_cs;
using EngineTexture2D = Noctaris.Engine.Rendering.Texture2D;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// The GPU copies of engine textures, keyed by the texture instance: uploaded at first use, again
/// when the texture's version changes, freed when it is destroyed or has not been drawn for a while.
/// Engine textures store the bottom row first, which is the order OpenGL expects, so pixels go up as
/// they are.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    /// <summary>Frames a texture may go undrawn before its GPU copy is freed.</summary>
    public const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public uint Id;
        public int Version;
        public int Width;
        public int Height;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public int LastUsed;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _stale = new();
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>The GL id to draw <paramref name="texture"/> with; raylib's white texture for none.</summary>
    public uint Resolve(Texture? texture)
    {
        if (texture is not EngineTexture2D t || t.IsDestroyed || t.Width <= 0 || t.Height <= 0)
            return Rlgl.GetTextureIdDefault();
        if (!_entries.TryGetValue(t, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _entries.Add(t, e);
        }
        e.LastUsed = _frame;
        if (e.Version != t.Version || e.Id == 0)
        {
            Upload(t, e);
        }
        if (e.Filter != t.Filter || e.Wrap != t.Wrap) ApplySampling(e, t.Filter, t.Wrap);
        return e.Id != 0 ? e.Id : Rlgl.GetTextureIdDefault();
    }

    /// <summary>Once a frame: frees copies of destroyed textures and of those not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var pair in _entries)
            if (pair.Key.IsDestroyed || _frame - pair.Value.LastUsed > EvictAfterFrames) _stale.Add(pair.Key);
        for (int i = 0; i < _stale.Count; i++)
        {
            var e = _entries[_stale[i]];
            if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
            _entries.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    private static void Upload(EngineTexture2D t, Entry e)
    {
        var pixels = t.PixelData;
        fixed (Color32* data = pixels)
        {
            if (e.Id != 0 && e.Width == t.Width && e.Height == t.Height)
            {
                Rlgl.UpdateTexture(e.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, data);
            }
            else
            {
                if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
                e.Id = Rlgl.LoadTexture(data, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                e.Width = t.Width;
                e.Height = t.Height;
                // A fresh texture gets sampled as asked below.
                e.Filter = (FilterMode)(-1);
            }
        }
        e.Version = t.Version;
    }

    private static void ApplySampling(Entry e, FilterMode filter, TextureWrapMode wrap)
    {
        e.Filter = filter;
        e.Wrap = wrap;
        if (e.Id == 0) return;
        int f = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int w = wrap == TextureWrapMode.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MIN_FILTER, f);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MAG_FILTER, f);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_T, w);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
        _entries.Clear();
    }
}
