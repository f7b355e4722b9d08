using System.Collections;
using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.TextAudio;

namespace Noctaris.Cards;

/// <summary>
/// One numbered slot of the card showroom. An empty slot shows its slot look and number; once its card is
/// held, <see cref="SetCard"/> shows the card's face, description, copies and, for a timed card, the time
/// left. The showroom sets its zoom look every frame (<see cref="MasterSize"/>), fades and moves it when it
/// rearranges the grid, and turns it over when the player taps it in the close-up. The tile only reads the
/// card store, apart from clearing the card's just-unlocked marker.
/// </summary>
public class BestiaryCard : Behaviour
{
    [Setting] public Transform? Root;
    [Setting] public TextMesh? Number;
    [Setting] public TextMesh? Label;
    [Setting] public TextMesh? CardID;
    [Setting] public TextMesh? CardsNo;
    [Setting] public GameObject? FxJustUnlocked;
    [Setting] public GameObject? Rewers;
    [Setting] public Renderer? Background;
    [Setting] public Renderer? BackgroundMulti1;
    [Setting] public Renderer? BackgroundMulti2;
    [Setting] public Renderer? Card;
    [Setting] public Renderer? Size0;

    /// <summary>The unknown-card picture of an empty slot; a held card takes its place.</summary>
    [Setting] public Renderer? UnknownFace;
    [Setting] public Renderer? Size2;
    [Setting] public Renderer? CardRewers;
    [Setting] public Renderer? Icon;
    [Setting] public Renderer? CardsNoIcon;

    // The frames behind a gold and a timed card, and their backs, are materials of their own.
    [Setting] public Material? GoldBkgMaterial;
    [Setting] public Material? GoldRewersMaterial;
    [Setting] public Material? TimeBkgMaterial;
    [Setting] public Material? TimeRewersMaterial;
    [Setting] public Color GoldNormal = new(1f, 0.84f, 0.35f, 1f);
    [Setting] public Color GoldAdditive = new(1f, 0.75f, 0.2f, 1f);
    [Setting] public Color TimeNormal = new(0.6f, 0.9f, 1f, 1f);
    [Setting] public Color TimeAdditive = new(0.4f, 0.8f, 1f, 1f);
    [Setting] public Color ColorTimedActive = Color.White;
    [Setting] public Color ColorTimedNotActive = Color.White;
    [Setting] public Renderer? BackgroundQuad;
    [Setting] public TextMesh? TimeLeft;
    [Setting] public Transform? ProgressBar;
    [Setting] public GameObject? ProgressBarIcon;

    /// <summary>Zoom look: 0 grid, 1 close-up.</summary>
    public float master_size = 1f;
    /// <summary>Fade of the whole tile.</summary>
    public float master_alpha = 1f;
    public Color Size0_org, Size2_org, Number_org, Card_org, Bkg_org, Rewers_org, CardNo_org;
    public bool flipped;
    public bool flipping;
    public bool card_visible;
    public int cards_no;
    public CardsManager.CardData? m_CardData;

    /// <summary>The preference prefix of the marker that a card was collected since the showroom was last opened.</summary>
    public const string JustUnlockedKeyPrefix = "BestiaryJU";

    private bool m_bTimerUpdate;
    private Routine? m_Flip;
    private Routine? m_Move;

    public float MasterSize
    {
        get => master_size;
        set
        {
            master_size = value;
            UpdateSize();
        }
    }

    public float MasterAlpha
    {
        get => master_alpha;
        set
        {
            master_alpha = value;
            UpdateSize();
        }
    }

    /// <summary>The position the last <see cref="Move"/> ends at (the tile's position when none runs).</summary>
    public Vector3 TargetPosition { get; private set; }

    protected override void OnCreate()
    {
        Size0_org = ColourOf(Size0);
        Size2_org = ColourOf(Size2);
        Number_org = ColourOf(Number);
        Card_org = ColourOf(Card);
        Bkg_org = ColourOf(Background);
        Rewers_org = ColourOf(CardRewers);
        CardNo_org = ColourOf(CardsNo);
        master_size = 0f;
        UpdateSize();
        SetRendererOn(Background, false);
        SetRendererOn(Card, false);
        SetRendererOn(BackgroundMulti1, false);
        SetRendererOn(BackgroundMulti2, false);
        // No card, no icon: the icon shows with the card.
        SetRendererOn(Icon, false);
        if (Number is not null) Number.SortingOrder = 0;
        if (Label is not null) Label.SortingOrder = 5;
        if (CardID is not null) CardID.SortingOrder = 5;
        TargetPosition = Transform.Position;
    }

    /// <summary>Slot numbers print with two digits; timed slots (25 on) count again from 01.</summary>
    public static string SlotText(int number) =>
        (number >= 25 ? number - 24 : number).ToString("00", CultureInfo.InvariantCulture);

    public void SetNumber(int number)
    {
        if (Number is not null) Number.Text = SlotText(number);
    }

    /// <summary>Shows a held card. <paramref name="gold"/> is not read: the card's own flag decides.</summary>
    public void SetCard(CardsManager.CardData card, bool gold, int number)
    {
        var def = card.Card;
        int n = card.NumCollected;
        SetRendererOn(Card, true);
        SetRendererOn(Background, true);
        if (CardID is not null) CardID.Text = SlotText(number);
        if (Label is not null)
        {
            if (Label.GetComponent<LocalizationTextMesh>() is { } localized)
            {
                // The id goes in before the component first sets itself up, so it never looks up an empty one.
                localized._TextID = def.DescriptionID;
                localized.TextID = def.DescriptionID;
            }
            else if (LocalizationManager.IsSingletonCreated) Label.Text = LocalizationManager.singleton.GetText(def.DescriptionID);
        }
        SetRendererOn(Icon, true);
        SetRendererOn(UnknownFace, false);
        // The face is the card's picture; the icon of what it does sits on it as a badge.
        if (CardPictures.ShowFace(Card, def.CardNumber) && Card is not null) Card_org = Card.Material.Color;
        CardPictures.Show(Icon, def.CardNumber);
        // A held card names its slot in its corner (CardID); the big slot number would sit under its picture.
        if (Number is not null) Number.Text = "";
        if (n > 1) SetRendererOn(BackgroundMulti1, true);
        if (n > 2) SetRendererOn(BackgroundMulti2, true);
        cards_no = n;
        if (CardsNo is not null)
        {
            CardsNo.Text = n.ToString("00", CultureInfo.InvariantCulture);
            CardsNo.GameObject.SetActive(n >= 1);
        }
        CardsNoIcon?.GameObject.SetActive(n >= 1);
        Size0?.GameObject.SetActive(false);
        Size2?.GameObject.SetActive(false);
        if (def.Gold) DressAs(GoldBkgMaterial, GoldRewersMaterial, GoldNormal, GoldAdditive);
        bool timed = def.IsTimedActive();
        if (timed)
        {
            DressAs(TimeBkgMaterial, TimeRewersMaterial, TimeNormal, TimeAdditive);
            Tint(card.m_fTimer > 0f ? ColorTimedActive : ColorTimedNotActive);
        }
        if (Background is not null) Bkg_org = Background.Material.Color;
        if (CardRewers is not null) Rewers_org = CardRewers.Material.Color;
        TimeLeft?.GameObject.SetActive(timed && n > 0);
        ProgressBar?.GameObject.SetActive(timed && n > 0);
        BackgroundQuad?.GameObject.SetActive(timed && n > 0);
        ProgressBarIcon?.SetActive(timed && cards_no > 0);
        m_bTimerUpdate = timed;
        card_visible = true;
        m_CardData = card;
        if (PlayerPrefsWrapper.GetInt(JustUnlockedKeyPrefix + def.CardID, 0) == 1)
        {
            FxJustUnlocked?.SetActive(true);
            PlayerPrefsWrapper.SetInt(JustUnlockedKeyPrefix + def.CardID, 0);
        }
        UpdateSize();
    }

    /// <summary>The shown card; null for an empty slot.</summary>
    public TCard? GetCard() => m_CardData?.Card;

    /// <summary>The shown card's record; null for an empty slot.</summary>
    public CardsManager.CardData? CardData => m_CardData;

    public void UpdateSize()
    {
        float s = master_size, a = master_alpha;
        if (s < 0f || s > 1f) return;
        if (TimeLeft is not null && TimeLeft.GameObject.ActiveSelf)
            TimeLeft.Transform.LocalScale = Vector3.One * Lerp(1.3f, 0.75f, s);
        SetAlpha(Size0, Size0_org, (1f - s) * a);
        SetAlpha(Size2, Size2_org, s * a);
        if (Number is not null) Number.Transform.LocalScale = Vector3.Lerp(Vector3.One, new Vector3(0.7f), s);
        Size0?.GameObject.SetActive(!(s > 0.98f));
        Size2?.GameObject.SetActive(s >= 0.02f);
        SetAlpha(Number, Number_org, a);
        SetAlpha(Card, Card_org, a);
        SetAlpha(Background, Bkg_org, a);
        SetAlpha(CardRewers, Rewers_org, a);
        if (Label is not null) Label.Color = WithAlpha(Label.Color, a);
        if (CardID is not null) CardID.Color = WithAlpha(CardID.Color, a);
        SetAlpha(CardsNo, CardNo_org, s);
        if (CardsNoIcon is not null && CardsNo is not null) CardsNoIcon.Material.Color = CardsNo.Color;
        if (cards_no <= 1)
        {
            CardsNo?.GameObject.SetActive(false);
            CardsNoIcon?.GameObject.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (!m_bTimerUpdate || m_CardData is null) return;
        if (TimeLeft is not null) TimeLeft.Text = FormatTime(m_CardData.m_fTimer);
        if (ProgressBar is not null)
        {
            var sc = ProgressBar.LocalScale;
            ProgressBar.LocalScale = new Vector3(m_CardData.TimeLeft01, sc.Y, sc.Z);
        }
        if (m_CardData.m_fTimer <= 0f)
        {
            Tint(ColorTimedNotActive);
            m_bTimerUpdate = false;
        }
    }

    /// <summary>True while the timed card's countdown is shown frame by frame.</summary>
    public bool IsCountingDown => m_bTimerUpdate;

    /// <summary>Minutes and seconds left, "05:07"; empty once the time is up.</summary>
    public static string FormatTime(float seconds)
    {
        if (seconds <= 0f) return string.Empty;
        int m = (int)(seconds / 60f);
        int s = (int)MathF.Floor(seconds - 60f * m);
        return m.ToString("D2", CultureInfo.InvariantCulture) + ":" + s.ToString("D2", CultureInfo.InvariantCulture);
    }

    /// <summary>Turns the tile over; false when it has no card or the first half of a turn still runs.</summary>
    public bool Flip()
    {
        if (!card_visible || flipping) return false;
        Label?.GetComponent<LocalizationTextMesh>()?.ForceUpdateCharacterSize();
        flipping = true;
        if (m_Flip is { } running) StopRoutine(running);
        m_Flip = StartRoutine(FlipSequence());
        return true;
    }

    public void UnFlip()
    {
        if (flipped) Flip();
    }

    // Edge-on after the first 0.2 s, where the side changes, then back to face the camera.
    private IEnumerator FlipSequence()
    {
        yield return new WaitSeconds(0.01f);
        var start = Root?.Rotation ?? Quaternion.Identity;
        var edge = Rotations.AngleAxis(90f, Vector3.UnitY);
        for (float t = 0f; t < 0.2f; t += EngineTime.DeltaTime)
        {
            if (Root is not null) Root.Rotation = Quaternion.Slerp(start, edge, CardsManager.CubicInOut(t / 0.2f));
            yield return null;
        }
        if (Root is not null) Root.Rotation = edge;
        bool wasFlipped = flipped;
        flipped = !flipped;
        Rewers?.SetActive(!wasFlipped);
        flipping = false;
        for (float t = 0f; t < 0.2f; t += EngineTime.DeltaTime)
        {
            if (Root is not null) Root.Rotation = Quaternion.Slerp(edge, Quaternion.Identity, CardsManager.CubicInOut(t / 0.2f));
            yield return null;
        }
        if (Root is not null) Root.Rotation = Quaternion.Identity;
        m_Flip = null;
    }

    /// <summary>Fades out, jumps to <paramref name="position"/> and, when asked, fades back in; nothing for a step under 0.1.</summary>
    public void Move(Vector3 position, bool showAfterMove)
    {
        if (Vector3.Distance(Transform.Position, position) < 0.1f) return;
        if (m_Move is { } running) StopRoutine(running);
        TargetPosition = position;
        m_Move = StartRoutine(MoveSequence(position, showAfterMove));
    }

    public void MoveInstant(Vector3 position)
    {
        if (m_Move is { } running) StopRoutine(running);
        m_Move = null;
        Transform.Position = position;
        TargetPosition = position;
    }

    private IEnumerator MoveSequence(Vector3 position, bool show)
    {
        yield return new WaitSeconds(0.01f);
        float from = master_alpha;
        for (float t = 0f; t < 0.2f; t += EngineTime.DeltaTime)
        {
            MasterAlpha = Lerp(from, 0f, t / 0.2f);
            yield return null;
        }
        MasterAlpha = 0f;
        Transform.Position = position;
        if (show)
        {
            for (float t = 0f; t < 0.2f; t += EngineTime.DeltaTime)
            {
                MasterAlpha = t / 0.2f;
                yield return null;
            }
            MasterAlpha = 1f;
        }
        m_Move = null;
    }

    /// <summary>Stops the just-unlocked effect (the close-up has been entered).</summary>
    public void StopJustUnlocked()
    {
        if (FxJustUnlocked?.GetComponent<ParticleSystem>() is { } fx) fx.Stop();
        else FxJustUnlocked?.SetActive(false);
    }

    private void Tint(Color c)
    {
        if (Background is not null) Background.Material.Color = new Color(c.R, c.G, c.B, Background.Material.Color.A);
        if (BackgroundQuad is not null) BackgroundQuad.Material.Color = new Color(c.R, c.G, c.B, BackgroundQuad.Material.Color.A);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);

    private static Color ColourOf(Renderer? r) => r switch
    {
        null => Color.White,
        TextMesh t => t.Color,
        _ => r.Material.Color,
    };

    private static void SetAlpha(Renderer? r, Color org, float a)
    {
        if (r is TextMesh t) t.Color = WithAlpha(org, a);
        else if (r is not null) r.Material.Color = WithAlpha(org, a);
    }

    private static void SetRendererOn(Renderer? r, bool on)
    {
        if (r is not null) r.Enabled = on;
    }

    /// <summary>The gold or timed dress: the three backgrounds and the back take its materials, the label and icon its colours.</summary>
    private void DressAs(Material? background, Material? back, Color label, Color icon)
    {
        SetMaterial(Background, background);
        SetMaterial(BackgroundMulti1, background);
        SetMaterial(BackgroundMulti2, background);
        SetMaterial(CardRewers, back);
        if (Label is not null) Label.Color = label;
        if (Icon is not null) Icon.Material.Color = icon;
    }

    private static void SetMaterial(Renderer? r, Material? m)
    {
        if (r is not null && m is not null) r.SharedMaterial = m;
    }
}
