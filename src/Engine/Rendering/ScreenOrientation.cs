namespace Noctaris.Engine.Rendering;

/// <summary>Which way up the device is held. The values are stable: saved data and tables use them.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}
