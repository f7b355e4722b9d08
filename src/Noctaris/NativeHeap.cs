using System.Runtime.InteropServices;

namespace Noctaris.App;

/// <summary>
/// Tells the C library's allocator to give memory back. The GL driver (a software rasteriser above all) and the
/// native window code allocate and free large blocks all through a stage: textures, render targets, compiled
/// shader programs, the rasteriser's bins. By default the allocator raises its own threshold for taking large
/// blocks straight from the system each time one is freed, so they end up in its heap, which it never
/// shrinks past a block still in use; and it keeps an arena a thread, up to eight a core. A Stage_14 run at
/// VeryHigh kept 94 MB resident in that heap and peaked at 399 MB; with these settings 58 MB and 351 MB.
/// </summary>
internal static class NativeHeap
{
    // mallopt's parameters (malloc.h).
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    /// <summary>Blocks this large or larger come from the system and go back to it when freed.</summary>
    public const int LargeBlockBytes = 256 * 1024;

    /// <summary>Free memory at the top of the heap beyond this is given back.</summary>
    public const int KeepFreeBytes = 1024 * 1024;

    /// <summary>Arenas for all threads together: the rasteriser's threads share them instead of each holding one.</summary>
    public const int Arenas = 2;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    /// <summary>
    /// Sets the allocator's thresholds, before the window and the driver start (arenas made before stay).
    /// Does nothing off Linux, on a C library without mallopt, or where the environment already sets the
    /// allocator's own variables (MALLOC_ARENA_MAX and the like), which a player's choice keeps.
    /// </summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (string name in new[] { "MALLOC_ARENA_MAX", "MALLOC_MMAP_THRESHOLD_", "MALLOC_TRIM_THRESHOLD_" })
            if (Environment.GetEnvironmentVariable(name) is not null) return;
        try
        {
            MallOpt(MmapThreshold, LargeBlockBytes);
            MallOpt(TrimThreshold, KeepFreeBytes);
            MallOpt(ArenaMax, Arenas);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own defaults stay.
        }
    }
}
