using Noctaris.Engine.Audio;

namespace Noctaris.UI;

/// <summary>
/// A control that sounds its touches: a clip for the touch-down and one for the release (each for the enabled
/// and the disabled control), one for a click and one for the action, and the source they play on. The touch
/// clips a control leaves empty take the dialog manager's defaults when it starts; the action's clip has no default.
/// </summary>
public abstract class TSoundingControl : TDialogComponent
{
    /// <summary>Where the control's sounds play; the dialog manager's default source, see <see cref="TakeDefaultSounds"/>.</summary>
    [Setting] public AudioSource? _AudioSource;

    [Setting] public AudioClip? _SfxOnTouchDownActive;
    [Setting] public AudioClip? _SfxOnTouchUpActive;
    [Setting] public AudioClip? _SfxOnTouchDownDisabled;
    [Setting] public AudioClip? _SfxOnTouchUpDisabled;
    [Setting] public AudioClip? _SfxOnTouchClick;

    /// <summary>Played when the action is performed; it has no default.</summary>
    [Setting] public AudioClip? _SfxOnPerformAction;

    /// <summary>
    /// Fills each empty touch clip from <paramref name="dm"/>'s defaults, and the source: always when
    /// <paramref name="replaceSource"/>, else only when the control has none.
    /// </summary>
    protected void TakeDefaultSounds(DialogManager dm, bool replaceSource)
    {
        _AudioSource = replaceSource ? dm._DefaultAudioSource : _AudioSource ?? dm._DefaultAudioSource;
        _SfxOnTouchDownActive ??= dm._DefaultSfxOnTouchDownActive;
        _SfxOnTouchUpActive ??= dm._DefaultSfxOnTouchUpActive;
        _SfxOnTouchDownDisabled ??= dm._DefaultSfxOnTouchDownDisabled;
        _SfxOnTouchUpDisabled ??= dm._DefaultSfxOnTouchUpDisabled;
        _SfxOnTouchClick ??= dm._DefaultSfxOnTouchClick;
    }
}
