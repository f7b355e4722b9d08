#if DEBUG
using Noctaris.Effects;

namespace Noctaris.Core.Dev;

/// <summary>
/// The per-camera settings of the test grid's cameras (<see cref="CreateGrid"/>); its ambient colour is written by
/// the grid and kept with the data, and has no effect.
/// </summary>
public class CameraTestSettings : CameraSettings
{
    [Setting] public Color _AmbientColor = new(0f, 0f, 0f, 1f);
}
#endif
