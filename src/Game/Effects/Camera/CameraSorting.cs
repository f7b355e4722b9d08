using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>Sets its camera's transparency sort mode when it is created.</summary>
public class CameraSorting : Behaviour
{
    [Setting] public TransparencySortMode SortMode = TransparencySortMode.Default;

    /// <summary>Kept with the camera for the level designers; it changes nothing.</summary>
    [Setting] public Texture? TestTexture;

    /// <summary>Kept with the camera for the level designers; it changes nothing.</summary>
    [Setting] public Shader? OverDrawShader;

    protected override void OnCreate()
    {
        if (GetComponent<Camera>() is { } camera) camera.TransparencySortMode = SortMode;
    }
}
