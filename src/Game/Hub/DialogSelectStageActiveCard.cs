using System.Collections;
using Noctaris.Cards;
using Noctaris.Effects;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.TextAudio;

namespace Noctaris.Hub;

/// <summary>
/// The hub's small indicator of a running timed card: its icon, its short description and the time it has
/// left as "MM:SS". The hub fills it while setting up (<see cref="Init"/>) and shows it during its arrival
/// (<see cref="Show()"/>) or at once (<see cref="ShowNow"/>); it hides itself when the card's time runs out. A
/// card just collected in the last stage, or just given as a gift, gets its full time when it is first shown
/// here, with a sound.
/// </summary>
public class DialogSelectStageActiveCard : Behaviour
{
    /// <summary>The indicator's visible part; a grow effect on it (if any) plays as it shows.</summary>
    [Setting] public GameObject? _Root;
    [Setting] public TextMesh? _TimeLeft;
    [Setting] public TextMesh? _Description;
    [Setting] public AudioSource? _SfxJustCollected;
    [Setting] public GameObject? _IconNormalCard, _IconChristmasCard;

    /// <summary>The card number that shows the Christmas icon.</summary>
    [Setting] public int _ChristamsCardNumber = 31;

    /// <summary>Seconds the hiding takes before the root switches off.</summary>
    public const float HideTime = 0.5f;

    public bool m_bVisible;
    public CardsManager.CardData? m_SelectedCard;
    private readonly char[] m_Chars = new char[12];

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    /// <summary>A card is held and was collected since the hub last showed it.</summary>
    public bool IsJustUnlocked => m_SelectedCard is { IsJustCollected: true };

    public bool Visible => m_bVisible;

    protected override void OnCreate()
    {
        SetActive(_Root, false);
        Enabled = false;
        DialogMobileVLAward.OnEventGiftAtTarget(this, EvGiftAtTarget);
    }

    /// <summary>
    /// A gifted card has reached its place (the award dialog credited it as it closed): the indicator takes
    /// the running card again and shows itself, so a gifted timed card starts its time here.
    /// </summary>
    public void EvGiftAtTarget(DialogMobileVLAward.EGiftTarget target, GiftQueue.GiftData gift)
    {
        if (gift.type != GiftQueue.GiftType.Card) return;
        Init();
        Show();
    }

    /// <summary>Takes the first running timed card (none: the indicator stays off) and fills the texts and icon.</summary>
    public void Init()
    {
        m_SelectedCard = CardsManager.IsSingletonCreated ? CardsManager.singleton.GetFirstActiveCard() : null;
        if (m_SelectedCard is not { } card)
        {
            SetActive(_Root, false);
            Enabled = false;
            return;
        }
        SetActive(_Root, true);
        if (Alive(_Description))
        {
            _Description!.FollowLanguageFont().Text = (LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(card.Card.ShortDescriptionID) : card.Card.ShortDescriptionID).Replace('\n', ' ');
            FitDescription();
        }
        RefreshTime();
        Enabled = m_SelectedCard is not null && !card.IsJustCollected;
        bool christmas = card.Card.CardNumber == _ChristamsCardNumber;
        SetActive(_IconChristmasCard, christmas);
        SetActive(_IconNormalCard, !christmas);
    }

    // The description takes the language's font and, when long (some languages), shrinks to the indicator's width.
    protected override void OnStart() => FitDescription();

    private void FitDescription()
    {
        if (!Alive(_Description) || _Description!.GameObject.GetComponent<LocalizationTextMesh>() is not { } fit) return;
        fit.UpdateFontAndMaterial(LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.SelectedLanguage : ELanguageID.ENGLISH);
        fit.ForceUpdateCharacterSize();
    }

    /// <summary>Shows the indicator with its grow effect; a just-collected card starts its full time now.</summary>
    public void Show() => Show(false);

    /// <summary>Shows the indicator in its end state at once.</summary>
    public void ShowNow() => Show(true);

    private void Show(bool now)
    {
        if (m_bVisible || m_SelectedCard is not { } card) return;
        if (Alive(_Root) && _Root!.ActiveSelf && _Root.GetComponent<ResizeAnim>() is { } grow)
        {
            if (now) grow.Reset();
            else grow.Play();
            if (now) _Root.Transform.LocalScale = grow._MaxSize;
        }
        if (card.IsJustCollected)
        {
            card.InitJustCollected();
            if (Alive(_SfxJustCollected)) _SfxJustCollected!.Play();
            Enabled = true;
        }
        m_bVisible = true;
    }

    /// <summary>Hides the indicator; its root switches off half a second later.</summary>
    public void Hide()
    {
        if (!m_bVisible) return;
        if (Alive(_Root) && _Root!.ActiveSelf) StartRoutine(SwitchOffRoot());
        m_bVisible = false;
    }

    private IEnumerator SwitchOffRoot()
    {
        yield return new WaitSeconds(HideTime);
        if (!m_bVisible) SetActive(_Root, false);
    }

    protected override void OnUpdate() => RefreshTime();

    private void RefreshTime()
    {
        if (m_SelectedCard is { } card)
        {
            if (Alive(_TimeLeft))
            {
                int n = FormatTime(card.TimeLeft, m_Chars);
                _TimeLeft!.SetText(m_Chars.AsSpan(0, n));
            }
            if (card.TimeLeft > 0f) return;
        }
        Hide();
        Enabled = false;
    }

    /// <summary>"--:--" for no time left, else whole minutes and seconds, each at least two digits.</summary>
    public static string FormatTime(float seconds)
    {
        var buffer = new char[12];
        return new string(buffer, 0, FormatTime(seconds, buffer));
    }

    /// <summary>Writes <see cref="FormatTime(float)"/> into <paramref name="into"/> without allocating; returns its length.</summary>
    public static int FormatTime(float seconds, Span<char> into)
    {
        if (!(seconds > 0f))
        {
            "--:--".AsSpan().CopyTo(into);
            return 5;
        }
        int minutes = (int)(seconds / 60f);
        int rest = (int)MathF.Floor(seconds - minutes * 60f);
        minutes.TryFormat(into, out int n, "D2", System.Globalization.CultureInfo.InvariantCulture);
        into[n++] = ':';
        rest.TryFormat(into[n..], out int m, "D2", System.Globalization.CultureInfo.InvariantCulture);
        return n + m;
    }

    private static void SetActive(GameObject? o, bool active)
    {
        if (o is not null && Exists(o)) o.SetActive(active);
    }
}
