using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>When created, puts the texture offset of one texture of the renderer's shared material back to (0, 0).</summary>
public class SharedMaterialReset : Behaviour
{
    [Setting] public string _TextureChannel = Material.MainTextureProperty;

    protected override void OnCreate() => GetComponent<Renderer>()?.SharedMaterial?.SetTextureOffset(_TextureChannel, Vector2.Zero);
}
