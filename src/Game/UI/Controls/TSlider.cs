using Noctaris.Core;
using Noctaris.Engine.Audio;

namespace Noctaris.UI;

/// <summary>
/// Base of the sliders: a value between 0 and 1 (-1 until a dialog or a drag sets it), the value before the
/// last change, and <see cref="EventValueChanged"/>. The concrete sliders decide how a value is set.
/// </summary>
public class TSlider : TDialogComponent
{
    /// <summary>Raised with the value after a change (for horizontal sliders also when it stayed the same).</summary>
    public event Action<float>? EventValueChanged;

    public float m_fValue = -1f;
    public float m_fPrevValue = -1f;

    public TSlider()
    {
        _LockInput = true;
        m_nTouchID = -1;
    }

    /// <summary>The value, 0 to 1 once set.</summary>
    public virtual float Value
    {
        get => m_fValue;
        set
        {
            m_fPrevValue = m_fValue;
            m_fValue = value;
            FireEventValueChanged();
        }
    }

    /// <summary>The value before the last change; setting it has no side effect.</summary>
    public virtual float PrevValue
    {
        get => m_fPrevValue;
        set => m_fPrevValue = value;
    }

    /// <summary>Raises <see cref="EventValueChanged"/> with the current value.</summary>
    public void FireEventValueChanged() => EventValueChanged?.Invoke(m_fValue);

    /// <summary>Plays a clip on the audio source of the slider's own object, when both exist, at the effects volume.</summary>
    protected void PlayOwn(AudioClip? clip)
    {
        if (clip is null) return;
        var source = GetComponent<AudioSource>();
        if (source is null) return;
        source.Volume = GameSettings.SfxVolume;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Switches the slider's per-frame step (the drag) on or off.</summary>
    protected void SetDragging(bool bOn) => ((Component)this).Enabled = bOn;

    /// <summary>True while the per-frame drag step runs.</summary>
    public bool IsDragging => ((Component)this).Enabled;
}
