namespace Noctaris.Engine.Rendering;

/// <summary>Which way up the device is held. The values are stable: saved data and tables use them.</summary>
public enum ScreenOrientation
{
    /// <summary>Not known (a desktop without a sensor).</summary>
    Unknown = 0,
    /// <summary>Upright, home button or bottom edge down.</summary>
    Portrait = 1,
    /// <summary>Upside down.</summary>
    PortraitUpsideDown = 2,
    /// <summary>Turned so the device's left side is down.</summary>
    LandscapeLeft = 3,
    /// <summary>Turned so the device's right side is down.</summary>
    LandscapeRight = 4,
}
