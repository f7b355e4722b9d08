using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.SceneHelpers;

using Noctaris.Stages;

/// <summary>The camera the camera-facing helpers face: the stage camera's main camera, else the engine's main camera.</summary>
internal static class CameraLookup
{
    public static Transform? Find()
    {
        if (GameCamera.IsSingletonCreated && GameCamera.singleton.MainCameraTransform is { } t) return t;
        return Camera.Main?.Transform;
    }
}
