/*
 * Provides two recorders for the rendering tests: a behaviour that notes visibility changes on its
 * object, and a backend that draws nothing and turns each call into a line of text. Tests compare
 * these lists in order, so the exact wording of the lines is part of what they check. Neither list
 * is emptied here; a test clears it between frames.
 */
using Noctaris.Engine.Rendering;

namespace Noctaris.Engine.Tests.Rendering;

/// <summary>Counts the visibility hooks its object receives.</summary>
public sealed class VisibilityProbe : Behaviour
{
    public readonly List<string> Calls = new();

    protected internal override void OnBecameVisible() => Calls.Add("visible");

    protected internal override void OnBecameInvisible() => Calls.Add("invisible");
}

/// <summary>A backend that records what it is asked to draw, as "camera:renderer" lines.</summary>
public sealed class RecordingBackend : IRenderBackend
{
    public readonly List<string> Log = new();

    public void BeginFrame(RenderSystem system) => Log.Add("begin");

    public void DrawCamera(CameraDrawList drawList)
    {
        Log.Add("draw " + drawList.Camera.Name + (drawList.ScissorRect is { } part ? $" within {Describe(part)}" : ""));
        // An item without a renderer was queued as a bare mesh, so it is logged by its mesh's
        // name.
        foreach (var item in drawList.Items) Log.Add($"{drawList.Camera.Name}:{item.Renderer?.Name ?? "queued " + item.Mesh?.Name}/{item.SubMesh}");
    }

    public void EndFrame(RenderSystem system) => Log.Add("end");

    /// <summary>
    /// A null destination is logged as the screen and a null material as a plain copy.
    /// </summary>
    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass) =>
        Log.Add($"blit {source?.Name ?? "-"}>{destination?.Name ?? "screen"} {material?.Name ?? "copy"}/{pass}");

    public void BlitScreen(RenderTexture destination, Material? material, int pass) =>
        Log.Add($"blit screen>{destination.Name} {material?.Name ?? "copy"}/{pass}");

    public void Blit(Texture? source, RenderTexture destination, Material? material, int pass, BlitRegion region) =>
        Log.Add($"blit {source?.Name ?? "-"}>{destination.Name} {material?.Name ?? "copy"}/{pass} within {Describe(region.Pixels)} fill {region.Fill.ToHex()}");

    /// <summary>
    /// Invariant formatting keeps the text the same under any system culture.
    /// </summary>
    private static string Describe(Rect r) => FormattableString.Invariant($"{r.X},{r.Y} {r.Width}x{r.Height}");
}
