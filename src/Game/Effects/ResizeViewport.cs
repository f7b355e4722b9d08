using System.Numerics;
using Noctaris.Engine;
using Noctaris.UI;

namespace Noctaris.Effects;

/// <summary>
/// Screen fitting for portrait screens narrower than the layout. So far only the visible viewport's
/// horizontal bounds that the stage camera's screen clamp reads; fitting a camera to a narrow screen comes
/// with the effects issue.
/// </summary>
public class ResizeViewport : Behaviour
{
    /// <summary>Left edge of the visible viewport in screen pixels: always 0.</summary>
    public static float Left => 0f;

    /// <summary>Width of the visible viewport in screen pixels: the current render width.</summary>
    public static float Width => ScreenManager.Width;

    /// <summary>Right edge of the visible viewport in screen pixels: the current render width.</summary>
    public static float Right => ScreenManager.Width;

    /// <summary>
    /// How much taller than the design the visible area is: 1, as no screen is fitted here (the desktop
    /// window keeps the designed ratio), so lists keep their designed height.
    /// </summary>
    public static float m_fHeightMultiplier => 1f;

    /// <summary>This component's camera offset on a narrow screen: zero, as no screen is fitted here.</summary>
    public Vector3 m_vCameraOffset => Vector3.Zero;
}
