#if DEBUG
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;

namespace Noctaris.Core.Dev;

/// <summary>
/// Takes enlarged screen captures for promotional shots: one per press of its key (turning a pivot first,
/// for turntable series), or one every interval while the key is held. Files are numbered PNGs in the data
/// folder. Developer builds only.
/// </summary>
public class LargeScreenshotMaker : Behaviour
{
    /// <summary>The key that takes captures.</summary>
    [Setting] public KeyCode _Key;

    /// <summary>Each side of a capture is the screen's times this (1 to the engine's largest multiplier).</summary>
    [Setting] public int _SizeMultiplier = 1;

    /// <summary>Start of the file names inside the data folder; the counter and ".png" follow.</summary>
    [Setting] public string _PathBase = "Screenshot";

    /// <summary>Capture every interval while the key is held instead of once per press.</summary>
    [Setting] public bool _MultipleScreenshots;

    /// <summary>Seconds between captures while the key is held.</summary>
    [Setting] public float _Interval;

    /// <summary>Turned by <see cref="_Rotation"/> before each single capture, when set.</summary>
    [Setting] public Transform? _Pivot;

    /// <summary>Euler angles in degrees the pivot turns by.</summary>
    [Setting] public Vector3 _Rotation;

    /// <summary>Number of the next file.</summary>
    public int m_nCounter;

    /// <summary>Time the key has been held since the last capture, in multiple mode.</summary>
    public float m_fTimer;

    protected override void OnUpdate()
    {
        if (!_MultipleScreenshots)
        {
            if (!Input.GetKeyDown(_Key)) return;
            _Pivot?.Rotate(_Rotation);
            Capture();
            return;
        }
        if (!Input.GetKey(_Key)) return;
        m_fTimer += EngineTime.DeltaTime;
        if (m_fTimer < _Interval) return;
        Capture();
        m_fTimer = 0f;
    }

    /// <summary>The file the next capture goes to.</summary>
    public string NextFileName => _PathBase + m_nCounter + ".png";

    private void Capture()
    {
        // A multiplier beyond what a capture holds is brought into range rather than refused at every press.
        int size = Math.Clamp(_SizeMultiplier, 1, ScreenCapture.MaxSuperSize);
        try
        {
            ScreenCapture.CaptureScreenshot(NextFileName, size);
        }
        catch (ArgumentException ex)
        {
            // A path base leading out of the data folder is refused; the counter stays.
            EngineLog.Error("Large screenshot not taken: " + ex.Message);
            return;
        }
        m_nCounter++;
    }
}
#endif
