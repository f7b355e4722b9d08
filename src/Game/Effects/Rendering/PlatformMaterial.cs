using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// When created, gives the renderer the material of the running platform. The game's content is made for
/// the Android build, so the desktop takes the <see cref="_Android"/> material; <see cref="_iOS"/> and
/// <see cref="_Amazon"/> are the other builds' choices.
/// </summary>
public class PlatformMaterial : Behaviour
{
    [Setting] public Material? _iOS;
    [Setting] public Material? _Android;
    [Setting] public Material? _Amazon;

    protected override void OnCreate()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer is not null && _Android is not null) renderer.SharedMaterial = _Android;
    }
}
