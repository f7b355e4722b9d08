using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// The GUI camera's singleton; its object carries the audio listener while the stage cameras are off. So
/// far only the camera reference the stage camera switches; the GUI rendering hooks, the narrow-screen
/// offset and the vignette come with the effects issue.
/// </summary>
public class GUICamera : TSingleton<GUICamera>
{
    /// <summary>The GUI camera.</summary>
    [Setting] public Camera? _GUICamera;

    /// <summary>The growth of the visible height on a narrow screen: zero, as no screen is fitted here.</summary>
    public static Vector3 NarrowScreenCameraOffset => Vector3.Zero;
}
