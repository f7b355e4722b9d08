using System.Numerics;
using Noctaris.Core;

namespace Noctaris.Effects;

/// <summary>
/// The camera-effects manager of the main stage camera. So far only the shake kinds that enemies and hazards
/// name in their data and the entry they call; the shakes themselves, the flashes and the blasts come with the
/// camera-effects issue, and until then a shake request changes nothing.
/// </summary>
public class CameraFX : TSingleton<CameraFX>
{
    /// <summary>How hard an explosion shakes the screen.</summary>
    public enum ShakeType
    {
        None = 0,
        Small = 1,
        Medium = 2,
        Big = 3,
        Huge = 4,
        Thunder = 5,
    }

    /// <summary>Asks for a shake of the given kind from an explosion at <paramref name="position"/>.</summary>
    public static void Shake(ShakeType type, Vector3 position)
    {
    }
}
