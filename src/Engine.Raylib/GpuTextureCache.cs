using Noctaris.Engine.Rendering;
using Raylib_cs;
using EngineTexture2D = Noctaris.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// The GPU copies of engine textures, keyed by the texture instance: uploaded at first use, again
/// when the texture's version changes, freed when it is destroyed or has not been drawn for a while.
/// Engine textures store the bottom row first, which is the order OpenGL expects, so pixels go up as
/// they are. Render textures get a framebuffer (colour and depth) when first drawn into or sampled, a new
/// one when their size changes or after a release, and lose it when destroyed or released.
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
        // The level-of-detail bias last given to GL, in hundredths (int.MinValue: not given yet).
        public int BiasRatio = int.MinValue;
        // Whether GL holds mip levels of this copy (made at upload for a bilinear or trilinear texture).
        public bool MipMapped;
    }

    private sealed class Target
    {
        public RenderTexture2D Native;
        public int Version;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _stale = new();
    private readonly List<RenderTexture> _staleTargets = new();
    private int _frame;

    public int Count => _entries.Count + _targets.Count;

    /// <summary>Textures given their first GPU copy so far (not counting new versions of one already there).</summary>
    public int FirstUploads { get; private set; }

    /// <summary>The framebuffer the renderer has bound; made targets are cleared and this one bound again.</summary>
    public uint BoundFramebuffer { get; set; }

    /// <summary>The framebuffer of <paramref name="texture"/> to draw into, made or remade as needed; 0 when it cannot be.</summary>
    public uint ResolveTarget(RenderTexture texture)
    {
        var t = TargetOf(texture);
        return t is null ? 0u : t.Native.Id;
    }

    /// <summary>The GPU texture of <paramref name="texture"/>'s target, when it has one (for reading it back).</summary>
    public bool TryGetTargetTexture(RenderTexture texture, out Raylib_cs.Texture2D native)
    {
        native = default;
        if (texture.IsDestroyed || !texture.IsCreated || !_targets.TryGetValue(texture, out var t)) return false;
        native = t.Native.Texture;
        return true;
    }

    private Target? TargetOf(RenderTexture texture)
    {
        if (texture.IsDestroyed || !texture.IsCreated) return null;
        if (_targets.TryGetValue(texture, out var t))
        {
            if (t.Version == texture.Version && t.Native.Texture.Width == texture.Width && t.Native.Texture.Height == texture.Height) return t;
            RL.UnloadRenderTexture(t.Native);
            _targets.Remove(texture);
        }
        var native = RL.LoadRenderTexture(texture.Width, texture.Height);
        if (!RL.IsRenderTextureValid(native)) return null;
        t = new Target { Native = native, Version = texture.Version };
        _targets.Add(texture, t);
        // A fresh target starts cleared, as a newly created texture reads.
        Rlgl.EnableFramebuffer(native.Id);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableFramebuffer(BoundFramebuffer);
        return t;
    }

    /// <summary>The GL id to draw <paramref name="texture"/> with; raylib's white texture for none.</summary>
    public uint Resolve(Texture? texture)
    {
        if (texture is RenderTexture rt)
        {
            var target = rt.IsCreated ? TargetOf(rt) : null;
            if (target is null) return Rlgl.GetTextureIdDefault();
            if (target.Filter != rt.Filter || target.Wrap != rt.Wrap)
            {
                target.Filter = rt.Filter;
                target.Wrap = rt.Wrap;
                ApplySampling(new Entry { Id = target.Native.Texture.Id }, rt.Filter, rt.Wrap);
            }
            return target.Native.Texture.Id;
        }
        if (texture is not EngineTexture2D t || t.IsDestroyed || t.Width <= 0 || t.Height <= 0)
            return Rlgl.GetTextureIdDefault();
        if (!_entries.TryGetValue(t, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _entries.Add(t, e);
        }
        e.LastUsed = _frame;
        // A texture switched to or from point filtering goes up again, with or without its mip levels.
        if (e.Version != t.Version || e.Id == 0 || (e.MipMapped != WantsMipLevels(t) && e.Filter != t.Filter))
        {
            if (e.Id == 0) FirstUploads++;
            Upload(t, e);
        }
        if (e.Filter != t.Filter || e.Wrap != t.Wrap) ApplySampling(e, t.Filter, t.Wrap);
        int bias = BiasRatio(t.MipMapBias);
        if (e.BiasRatio != bias) ApplyBias(e, bias);
        return e.Id != 0 ? e.Id : Rlgl.GetTextureIdDefault();
    }

    /// <summary>Once a frame: frees copies of destroyed textures and of those not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        _staleTargets.Clear();
        foreach (var pair in _targets)
            if (pair.Key.IsDestroyed || !pair.Key.IsCreated) _staleTargets.Add(pair.Key);
        for (int i = 0; i < _staleTargets.Count; i++)
        {
            RL.UnloadRenderTexture(_targets[_staleTargets[i]].Native);
            _targets.Remove(_staleTargets[i]);
        }
        _staleTargets.Clear();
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
        // A trilinear texture goes up with its mip levels, made here (see MipChain); as GL keeps no way
        // to update them in place, a changed one goes up afresh.
        bool mipmapped = WantsMipLevels(t);
        // The chain goes to GL at once, so its buffer lives for the upload only. It is taken from the C allocator,
        // which hands a block this large straight back to the system when freed: a pooled array of a large
        // texture's chain stayed resident (about 8 MB for the icon atlas) for the rest of the run.
        if (!mipmapped)
        {
            UploadLevels(t, e, pixels, 1);
        }
        else
        {
            int length = MipChain.ChainLength(t.Width, t.Height);
            void* chain = System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length, (nuint)sizeof(Color32));
            try
            {
                var span = new Span<Color32>(chain, length);
                int levels = MipChain.Build(pixels, t.Width, t.Height, span);
                UploadLevels(t, e, span, levels);
            }
            finally
            {
                System.Runtime.InteropServices.NativeMemory.Free(chain);
            }
        }
        e.Version = t.Version;
    }

    private static bool WantsMipLevels(EngineTexture2D t) => MipChain.Wanted(t.Filter, t.Width, t.Height);

    private static void UploadLevels(EngineTexture2D t, Entry e, ReadOnlySpan<Color32> upload, int levels)
    {
        bool mipmapped = levels > 1;
        fixed (Color32* data = upload)
        {
            if (e.Id != 0 && e.Width == t.Width && e.Height == t.Height && !mipmapped && !e.MipMapped)
            {
                Rlgl.UpdateTexture(e.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, data);
            }
            else
            {
                if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
                e.Id = Rlgl.LoadTexture(data, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, levels);
                e.Width = t.Width;
                e.Height = t.Height;
                e.MipMapped = e.Id != 0 && levels > 1;
                // A fresh texture gets sampled and biased as asked below.
                e.Filter = (FilterMode)(-1);
                e.BiasRatio = int.MinValue;
            }
        }
    }

    private static void ApplySampling(Entry e, FilterMode filter, TextureWrapMode wrap)
    {
        e.Filter = filter;
        e.Wrap = wrap;
        if (e.Id == 0) return;
        int f = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int w = wrap == TextureWrapMode.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
        int min = MipChain.MinFilter(filter, e.MipMapped);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MAG_FILTER, f);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_T, w);
    }

    // GL takes the bias through raylib as a whole percentage of a mip level.
    private static int BiasRatio(float bias) =>
        float.IsFinite(bias) ? (int)MathF.Round(Math.Clamp(bias, -16f, 16f) * 100f) : 0;

    private static void ApplyBias(Entry e, int ratio)
    {
        e.BiasRatio = ratio;
        if (e.Id != 0) Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MIPMAP_BIAS_RATIO, ratio);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
        _entries.Clear();
        foreach (var t in _targets.Values) RL.UnloadRenderTexture(t.Native);
        _targets.Clear();
    }
}
