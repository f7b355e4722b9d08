using Noctaris.Core;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// A two-state control with a checked and an unchecked look. A touch-down never changes the state; a check
/// box whose reaction is <see cref="TDialogComponent.EReactionType.OnTouchUp"/> toggles itself when released
/// over itself, just before its dialog's action runs (so the dialog reads the new state). With the other
/// reaction types the dialog decides and sets <see cref="Selected"/>. A disabled check box captures no
/// touch, but its looks still follow <see cref="Selected"/>.
/// </summary>
public class TCheckBox : TSoundingControl
{
    /// <summary>Multiplied by the player's sound-effect volume.</summary>
    [Setting] public float _AudioVolume = 1f;

    [Setting] public GameObject? _CheckedObject;
    [Setting] public GameObject? _NotCheckedObject;

    public bool m_bEnabled = true;
    public bool m_bSelected;

    /// <summary>Whether the check box takes touches; setting it stores the flag only.</summary>
    public override bool Enabled
    {
        get => m_bEnabled;
        set => m_bEnabled = value;
    }

    /// <summary>The checked state; with both looks set, the checked look shows for true and the other for false.</summary>
    public bool Selected
    {
        get => m_bSelected;
        set
        {
            m_bSelected = value;
            if (_CheckedObject is null || _NotCheckedObject is null || !Exists(_CheckedObject) || !Exists(_NotCheckedObject)) return;
            _CheckedObject.SetActive(value);
            _NotCheckedObject.SetActive(!value);
        }
    }

    /// <summary>Takes the dialog manager's sound source and fills each empty touch clip from its defaults.</summary>
    protected override void OnStart()
    {
        // A scene without a dialog manager keeps its own source and clips rather than growing a manager.
        if (!DialogManager.IsSingletonCreated) return;
        var dm = DialogManager.singleton;
        // Every check box sounds through the manager's source, even one whose template names another.
        TakeDefaultSounds(dm, replaceSource: true);
    }

    /// <summary>
    /// Drops any captured touch, then captures <paramref name="nID"/> when the check box is fully shown,
    /// enabled and hit; performs for <see cref="TDialogComponent.EReactionType.OnTouchDown"/>.
    /// </summary>
    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        m_nTouchID = -1;
        if (!IsActive || !Enabled || !RayHits(coRay)) return false;
        m_nTouchID = nID;
        PerformOn(EReactionType.OnTouchDown, nID, coCamera, performAction, _SfxOnTouchDownActive);
        return true;
    }

    /// <summary>
    /// The captured touch ends: for <see cref="TDialogComponent.EReactionType.OnTouchUp"/> over the check box
    /// the state flips and then the action runs; otherwise only the release sound plays.
    /// </summary>
    public override bool EvBtnUp(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (nID != m_nTouchID) return false;
        m_nTouchID = -1;
        if (performAction is not null && _ReactionType == EReactionType.OnTouchUp && RayHits(coRay))
        {
            Selected = !Selected;
            performAction(this, nID, coCamera);
            if (_SfxOnPerformAction is not null) PlayAudio(_SfxOnPerformAction);
            return true;
        }
        PlayAudio(_SfxOnTouchUpActive);
        return true;
    }

    /// <summary>A click of the captured touch: performs for <see cref="TDialogComponent.EReactionType.OnClick"/>.</summary>
    public override bool EvBtnClick(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (nID != m_nTouchID) return false;
        PerformOn(EReactionType.OnClick, nID, coCamera, performAction, _SfxOnTouchClick);
        return true;
    }

    // A check box reacting on this kind of touch performs its action, with the action's sound where it has
    // one; any other plays the touch's own sound.
    private void PerformOn(EReactionType reaction, int nID, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction, AudioClip? touchSound)
    {
        if (performAction is not null && _ReactionType == reaction)
        {
            performAction(this, nID, coCamera);
            PlayAudio(_SfxOnPerformAction ?? touchSound);
        }
        else
        {
            PlayAudio(touchSound);
        }
    }

    /// <summary>Plays <paramref name="clip"/> on the source, replacing what it played, at the check box's volume times the effects volume.</summary>
    public virtual void PlayAudio(AudioClip? clip)
    {
        var source = _AudioSource;
        if (source is null || clip is null || !Exists(source)) return;
        source.Clip = clip;
        source.Volume = _AudioVolume * GameSettings.SfxVolume;
        source.Play();
    }
}
