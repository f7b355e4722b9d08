namespace Noctaris.Engine.Collision;

/// <summary>Bit masks of layers for queries: bit n stands for layer n.</summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    /// <summary>No layer.</summary>
    public const int Nothing = 0;

    /// <summary>Every layer but "IgnoreRaycast" (2): what casts look at unless given a mask.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>The bit of <paramref name="layer"/>: 1 shifted by the layer modulo 32, as the shift itself does.</summary>
    public static int FromLayer(int layer) => 1 << layer;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = Layers.NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>True when bit <paramref name="layer"/> of <paramref name="mask"/> is set.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
