/*
 * Holds the render size and the device size separately, and derives the orientation from the
 * device size alone. Until a device size is reported, each resolution change is copied to it and
 * may turn the orientation; afterwards the two sizes move independently.
 */
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Rendering;

/// <summary>The screen values of one world (see <see cref="Screen"/>).</summary>
internal sealed class ScreenState : IScreenView
{
    private int _width = Screen.DefaultWidth;
    private int _height = Screen.DefaultHeight;
    private int _deviceWidth = Screen.DefaultWidth;
    private int _deviceHeight = Screen.DefaultHeight;
    /// <summary>
    /// Set by the first SetDeviceSize and never cleared, so later resolution changes leave the
    /// device size alone.
    /// </summary>
    private bool _deviceSet;

    public int Width => _width;
    public int Height => _height;
    public int DeviceWidth => _deviceWidth;
    public int DeviceHeight => _deviceHeight;
    public float Dpi { get; set; }
    public int RefreshRate { get; set; } = 60;
    public bool FullScreen { get; set; }
    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Portrait;
    public Action<ScreenOrientation>? OrientationChanged;

    public void SetResolution(int width, int height)
    {
        _width = Math.Clamp(width, Screen.MinSize, Screen.MaxSize);
        _height = Math.Clamp(height, Screen.MinSize, Screen.MaxSize);
        // Without a window the device is the render surface itself.
        if (!_deviceSet) SetDevice(_width, _height);
    }

    public void SetDeviceSize(int width, int height)
    {
        _deviceSet = true;
        // Zero or negative sides become 1, so 0x0 is stored as 1x1 and counts as portrait.
        SetDevice(Math.Max(1, width), Math.Max(1, height));
    }

    private void SetDevice(int width, int height)
    {
        _deviceWidth = width;
        _deviceHeight = height;
        var now = height >= width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
        // Resizing from 540x960 to 600x960 stays portrait and raises nothing; 1280x720 turns to
        // landscape left.
        if (now == Orientation) return;
        // Stored before the event, so handlers already read the new sizes and orientation.
        Orientation = now;
        try
        {
            OrientationChanged?.Invoke(now);
        }
        catch (Exception ex) when (ex is not ContainedFaultException)
        {
            Log.Exception(ex, "Screen.OrientationChanged handler");
            if (Log.RethrowContainedFaults) throw new ContainedFaultException("Screen.OrientationChanged", ex);
        }
    }
}
