using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// One avatar's button in the avatar picker: the avatar's face, the marks of the selected and the other
/// buttons, and how the avatar is obtained. This base is a free avatar; the prestige and purchase buttons
/// derive from it. A click does not reach the dialog's button handling: the button raises
/// <see cref="EventAvatarPressed"/>, and the picker decides what the press means.
/// </summary>
public class ButtonMobileSelectAvatar : TButton
{
    /// <summary>How an avatar is obtained.</summary>
    public enum EUnlockType
    {
        NONE = 0,
        PRESTIGE = 1,
        PURCHASE = 2,
    }

    [Setting] public GameObject? _Selected;
    [Setting] public GameObject? _NotSelected;
    [Setting] public Renderer? _AvatarFace;
    [Setting] public TextMesh? _AvatarNumber;

    /// <summary>The avatar this button stands for.</summary>
    [Setting] public int AvatarID;

    private bool m_bAvatarSelected;

    /// <summary>The button was clicked.</summary>
    public event Action<ButtonMobileSelectAvatar>? EventAvatarPressed;

    /// <summary>How this avatar is obtained.</summary>
    public virtual EUnlockType UnlockType => EUnlockType.NONE;

    /// <summary>What obtaining it needs: a prestige count or a price in stars; 0 for a free avatar.</summary>
    public virtual int UnlockValue => 0;

    /// <summary>Whether the player may pick this avatar now.</summary>
    public virtual bool IsUnlocked
    {
        get => true;
        set { }
    }

    /// <summary>Whether the player could obtain it now (for a bought avatar: the balance covers the price).</summary>
    public virtual bool CanUnlock => true;

    /// <summary>Brings the button's looks up to date with the save.</summary>
    public virtual void Init() { }

    /// <summary>Shows avatar <paramref name="id"/> on the button.</summary>
    public void SetAvatar(int id) => AvatarsManager.ApplyAvatar(_AvatarFace, _AvatarNumber, id);

    /// <summary>Marks the button as the selected avatar (or not).</summary>
    public override bool IsSelected
    {
        get => m_bAvatarSelected;
        set
        {
            m_bAvatarSelected = value;
            base.IsSelected = value;
            _Selected?.SetActive(value);
            _NotSelected?.SetActive(!value);
        }
    }

    /// <summary>Raises <see cref="EventAvatarPressed"/> with this button.</summary>
    public void FireEventAvatarPressed() => EventAvatarPressed?.Invoke(this);

    /// <summary>The sound a click makes; a prestige avatar that cannot be had plays the disabled sound.</summary>
    protected virtual AudioClip? ClickSound => _SfxOnTouchClick;

    /// <summary>A click of the captured touch raises <see cref="EventAvatarPressed"/> and plays the click sound.</summary>
    public override bool EvBtnClick(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (nID != m_nTouchID) return false;
        FireEventAvatarPressed();
        PlayAudio(ClickSound);
        return true;
    }
}
