namespace Noctaris.Engine.Rendering;

/// <summary>
/// The screen values of one world, read-only (<see cref="RenderSystem.ScreenView"/>): what a backend reads
/// to size its render surface. The game changes them through <see cref="Screen"/>.
/// </summary>
public interface IScreenView
{
    /// <summary>Render surface width in pixels.</summary>
    int Width { get; }

    /// <summary>Render surface height in pixels.</summary>
    int Height { get; }

    /// <summary>The window's client width, else the render width.</summary>
    int DeviceWidth { get; }

    /// <summary>The window's client height, else the render height.</summary>
    int DeviceHeight { get; }

    /// <summary>Dots per inch; 0 when unknown.</summary>
    float Dpi { get; }

    /// <summary>Display refresh rate in hertz.</summary>
    int RefreshRate { get; }

    /// <summary>True when the window fills the display.</summary>
    bool FullScreen { get; }

    /// <summary>Portrait when the surface is at least as tall as it is wide, else landscape left.</summary>
    ScreenOrientation Orientation { get; }
}
