using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// The avatar picker's question before an avatar is bought: the avatar, its price and the player's star
/// balance, with the confirm button enabled only when the balance covers the price. The panel comes and goes
/// behind the full-screen fade. Paying is the picker's (<see cref="DialogMobileSelectAvatar.ConfirmPurchase"/>).
/// </summary>
public class PanelPurchaseAvatarConfirm : Behaviour
{
    [Setting] public TButton? _BtnYes;
    [Setting] public TButton? _BtnNo;
    [Setting] public Renderer? _SelectedAvatarFace;
    [Setting] public TextMesh? _SelectedAvatarNumber;
    /// <summary>The balance, written through the format of <see cref="_CurrentNumStarsFormatID"/>.</summary>
    [Setting] public TextMesh? _CurrentNumStars;
    /// <summary>Text id of the balance's format; its one placeholder takes the balance.</summary>
    [Setting] public string _CurrentNumStarsFormatID = string.Empty;
    [Setting] public GameObject? _RootAvailable;
    [Setting] public TextMesh? _PriceAvailable;
    [Setting] public GameObject? _RootNotAvailable;
    [Setting] public TextMesh? _PriceNotAvailable;

    private bool m_bWaitingForFade;
    private bool m_bTargetVisible;

    /// <summary>The button of the avatar being bought.</summary>
    public ButtonMobileSelectAvatar? BtnSelectedAvatar { get; private set; }

    /// <summary>
    /// Whether the panel shows. Setting it fades to black, switches the panel there and fades back in; without
    /// a fade screen it switches at once.
    /// </summary>
    public bool Visible
    {
        get => GameObject.ActiveSelf;
        set
        {
            m_bTargetVisible = value;
            if (!FadeScreen.IsSingletonCreated)
            {
                Switch();
                return;
            }
            m_bWaitingForFade = true;
            ScreenFlow.AtBlack(this, EvFadeBlack);
            ScreenFlow.RequestFade(true);
        }
    }

    /// <summary>True from a request to show or hide until the screen is black and the panel switched.</summary>
    public bool IsSwitching => m_bWaitingForFade;

    private void EvFadeBlack()
    {
        m_bWaitingForFade = false;
        Switch();
        Navigator.ClearFade();
    }

    private void Switch()
    {
        if (!m_bTargetVisible) AvatarsManager.ApplyAvatar(_SelectedAvatarFace, _SelectedAvatarNumber, 0);
        GameObject.SetActive(m_bTargetVisible);
    }

    /// <summary>Asks about buying the avatar of <paramref name="button"/>.</summary>
    public void Show(ButtonMobileSelectAvatar button)
    {
        BtnSelectedAvatar = button;
        int balance = SaveGame.CurrentNumCollectedStars;
        bool canPay = button.CanUnlock;
        if (_CurrentNumStars is not null) _CurrentNumStars.Text = Format(_CurrentNumStarsFormatID, balance);
        _RootAvailable?.SetActive(canPay);
        _RootNotAvailable?.SetActive(!canPay);
        if (_BtnYes is not null) _BtnYes.Enabled = canPay;
        string price = button.UnlockValue.ToString(CultureInfo.InvariantCulture);
        var priceText = canPay ? _PriceAvailable : _PriceNotAvailable;
        if (priceText is not null) priceText.Text = price;
        AvatarsManager.ApplyAvatar(_SelectedAvatarFace, _SelectedAvatarNumber, button.AvatarID);
        Visible = true;
    }

    /// <summary>Closes the question; nothing is paid.</summary>
    public void Hide() => Visible = false;

    /// <summary>Hides the panel at once (the picker opening).</summary>
    public void HideNow()
    {
        if (m_bWaitingForFade) ScreenFlow.Cancel(this, EvFadeBlack);
        m_bWaitingForFade = false;
        m_bTargetVisible = false;
        Switch();
        BtnSelectedAvatar = null;
    }

    private static string Format(string id, int value)
    {
        string number = value.ToString(CultureInfo.InvariantCulture);
        if (id.Length == 0 || !LocalizationManager.IsSingletonCreated) return number;
        return LocalizationManager.singleton.GetTextFormat(id, number);
    }
}
