using Noctaris.Effects;

namespace Noctaris.UI.Layout;

/// <summary>
/// Moves a dialog's top, centre and bottom sections apart on screens narrower than the design, once when
/// it starts: each by half the camera's narrow-screen offset times its multiplier, the bottom the other
/// way. On other screens the offset is zero and nothing moves.
/// </summary>
public class AlignDialogSections : Behaviour
{
    [Setting] public Transform? _Top;
    [Setting] public float _TopOffsetMultiplier = 1f;
    [Setting] public Transform? _Center;
    [Setting] public float _CenterOffsetMultiplier;
    [Setting] public Transform? _Bottom;
    [Setting] public float _BottomOffsetMultiplier = 1f;

    /// <summary>A screen-fitting camera whose offset is used instead of the GUI camera's.</summary>
    [Setting] public ResizeViewport? _CameraOverride;

    protected override void OnStart()
    {
        var offset = _CameraOverride is not null ? _CameraOverride.CameraOffset : GUICamera.NarrowScreenCameraOffset;
        if (_Top is not null) _Top.Position += offset * 0.5f * _TopOffsetMultiplier;
        if (_Center is not null) _Center.Position += offset * 0.5f * _CenterOffsetMultiplier;
        if (_Bottom is not null) _Bottom.Position -= offset * 0.5f * _BottomOffsetMultiplier;
    }
}

/// <summary>Two layout settings of a dialog header, kept as scene data; no code reads them.</summary>
public class AlignDialogHeader : Behaviour
{
    [Setting] public bool _ShiftDown;
    [Setting] public float _TranslateMultiplier = 1f;
}
