using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.UI;
using Track = Noctaris.Shop.UpgradeManager.EShipEquipmentType;

namespace Noctaris.Shop;

/// <summary>
/// The panel of one equipment track in the upgrade shop: its name, picture, level quads with the group
/// number, the buy button with its price (and the crossed-out price of a sale), the info button and, while
/// the track produces, the countdown and the finish-now button with its cost. It picks one of five looks
/// from the level, the balance and the production, and follows a running production every frame.
/// </summary>
public class ShopSlot : Behaviour
{
    /// <summary>The look the slot shows.</summary>
    public enum ELook { NotOwned, CanUpgrade, CanNotUpgrade, Full, Producing }

    [Setting] public Track _ShipEquipmentType;
    [Setting] public List<MeshRenderer?> _LvlUpgradeQuad = new();
    [Setting] public GameObject? _SlotsRoot;
    [Setting] public GameObject? _DiscountAvailable;
    [Setting] public GameObject? _WeaponDetails;
    [Setting] public MeshRenderer? _UpgradingProgressRing;
    [Setting] public MeshRenderer? _SlotBkg;
    [Setting] public MeshRenderer? _StarOff;
    [Setting] public MeshRenderer? _Equip;
    [Setting] public TButton? _BtnInfo;
    [Setting] public TButton? _BtnPlus;
    [Setting] public TButton? _BtnPlusNow;
    [Setting] public TextMesh? _Timer;
    [Setting] public TextMesh? _Name;
    [Setting] public TextMesh? _CostUpgradeNow;
    [Setting] public TextMesh? _UpgradeLevelNo;
    [Setting] public TextMesh? _TextPriceOff;
    [Setting] public TextMesh? _TextPriceOn;
    [Setting] public GameObject? _PriceBeforeSaleRoot;
    [Setting] public TextMesh? _PriceBeforeSale;
    [Setting] public List<ParticleSystem?> _FxUpgradeCompleted = new();

    /// <summary>Where the level-group effect's copy sits.</summary>
    [Setting] public Transform? _LevelUpPivot;

    /// <summary>The strike-through line over the price before a sale; its width follows that price.</summary>
    [Setting] public Transform? _SaleLine;
    [Setting] public float _SaleLineExtraLength = 0.5f;

    /// <summary>Seconds before the picture fades from its just-upgraded colour, and the fade's length (real time).</summary>
    [Setting] public float _DelayToFadeOutJustCompleted = 3f;
    [Setting] public float _TimeFadeOutJustCompleted = 1f;
    [Setting] public Color _ColorItemActive = Color.White;
    [Setting] public Color _ColorItemMax = new(1f, 0.85f, 0.35f, 1f);
    [Setting] public Color _ColorItemJustUpgraded = new(0.5f, 1f, 0.6f, 1f);

    /// <summary>The picture's colour on a track not taken yet: dimmed, still readable on the slot (the dialog's fade owns its alpha).</summary>
    [Setting] public Color _ColorItemNotTaken = new(0.5f, 0.53f, 0.62f, 1f);

    public int m_nInitUpgradePoints = -1;
    public int m_nMaxUpgradePoints;
    public DialogMobileUpgradeShop? m_CODialog;
    private bool m_bProducing;
    private ParticleSystem[] m_tFxJustCompleted = Array.Empty<ParticleSystem>();
    private ParticleSystem[] m_tFxUpgradeLevelUp = Array.Empty<ParticleSystem>();
    private GameObject? m_GOFxJustCompleted, m_GOFxLevelUp;
    private Routine? m_enumeratorFadeColor;

    // Digits are written into one buffer so that a running countdown allocates nothing per frame.
    private readonly char[] m_Digits = new char[16];

    /// <summary>The look applied last.</summary>
    public ELook Look { get; private set; }

    public string UpgradeName => _ShipEquipmentType.ToString();

    public bool Visible
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    private static UpgradeManager Manager => UpgradeManager.singleton;

    protected override void OnCreate() => Enabled = false;

    public void Init(int level, int max, DialogMobileUpgradeShop dialog, int stars)
    {
        m_nInitUpgradePoints = level;
        m_nMaxUpgradePoints = max;
        m_CODialog = dialog;
        MakeEffectCopies(dialog);
        UpdateSlot(stars);
    }

    // The slot's own copies of the just-completed and level-group effects, made once.
    private void MakeEffectCopies(DialogMobileUpgradeShop dialog)
    {
        if (!Alive(m_GOFxJustCompleted) && Alive(dialog._TutorialFxJustCompleted))
        {
            var template = dialog._TutorialFxJustCompleted!;
            m_GOFxJustCompleted = Instantiate(template, Transform);
            m_GOFxJustCompleted.Transform.Position = template.Transform.Position;
            m_GOFxJustCompleted.SetActive(true);
            m_tFxJustCompleted = m_GOFxJustCompleted.GetComponentsInChildren<ParticleSystem>(true);
            foreach (var ps in m_tFxJustCompleted) ps.Stop(true, ParticleStopMode.Clear);
        }
        if (!Alive(m_GOFxLevelUp) && Alive(dialog._LevelUpFx) && Alive(_LevelUpPivot))
        {
            m_GOFxLevelUp = Instantiate(dialog._LevelUpFx!, _LevelUpPivot);
            m_GOFxLevelUp.Transform.LocalPosition = Vector3.Zero;
            m_GOFxLevelUp.Transform.LocalRotation = Quaternion.Identity;
            m_GOFxLevelUp.SetActive(true);
            m_tFxUpgradeLevelUp = m_GOFxLevelUp.GetComponentsInChildren<ParticleSystem>(true);
            foreach (var ps in m_tFxUpgradeLevelUp) ps.Stop(true, ParticleStopMode.Clear);
        }
    }

    public void SetUpgradePoints(int level, int stars)
    {
        m_nInitUpgradePoints = level;
        UpdateSlot(stars);
    }

    public void SetFull(int stars, int max)
    {
        m_nInitUpgradePoints = max;
        UpdateSlot(stars);
    }

    /// <summary>The price of the level after <paramref name="level"/>, rounded to a whole number of stars.</summary>
    public int GetUpgradePrice(int level) => (int)Math.Round((double)Manager.GetUpgradePrice(_ShipEquipmentType, level), MidpointRounding.ToEven);

    public bool CanBuyUpgrade(int stars, int level) => Manager.CheckIfCanBuy(_ShipEquipmentType, level, stars);

    public bool IsDiscountAvailable => Manager.IsDiscountAvailable(_ShipEquipmentType);

    /// <summary>Chooses and applies the look for the balance <paramref name="stars"/>.</summary>
    public void UpdateSlot(int stars)
    {
        if (Alive(_DiscountAvailable)) _DiscountAvailable!.SetActive(IsDiscountAvailable);
        int level = m_nInitUpgradePoints;
        if (Manager.IsUpgradeCounterEnabled(_ShipEquipmentType))
        {
            Enabled = true;
            m_bProducing = true;
            InitTimer();
            return;
        }
        Enabled = false;
        m_bProducing = false;
        ShowButton(_BtnPlusNow, false);
        if (level < 0) InitEquip(stars);
        else if (level >= m_nMaxUpgradePoints) InitFull();
        else if (stars < GetUpgradePrice(level)) InitActive(false);
        else InitActive(true);
    }

    private void InitEquip(int stars)
    {
        Look = ELook.NotOwned;
        var d = m_CODialog!;
        int price = GetUpgradePrice(m_nInitUpgradePoints);
        bool affordable = stars >= price;
        ShowButton(_BtnPlus, true, affordable);
        ShowButton(_BtnInfo, true);
        SwitchPrice(!affordable);
        ShowPrice(price, affordable, d._SOColorBtnPlusTextEquip._Color, d._MaterialBtnPlusStarEquip);
        SetNameColour(d._SOColorNameEquip._Color);
        ShowSlots(false);
        SetBkg(d._MaterialSlotBkgCanNotUpgrade);
        // A track not taken yet still shows what it would give: its picture, dimmed.
        if (Alive(_Equip))
        {
            StopFade();
            _Equip!.GameObject.SetActive(true);
            _Equip.Material.Color = _ColorItemNotTaken;
        }
    }

    private void InitActive(bool affordable)
    {
        Look = affordable ? ELook.CanUpgrade : ELook.CanNotUpgrade;
        var d = m_CODialog!;
        int price = GetUpgradePrice(m_nInitUpgradePoints);
        ShowButton(_BtnPlus, true, affordable);
        ShowButton(_BtnInfo, false);
        SwitchPrice(true);
        ShowPrice(price, affordable, d._SOColorBtnPlusTextCanUpgrade._Color, d._MaterialBtnPlusStarCanUpgrade);
        SetNameColour(affordable ? d._SOColorNameCanUpgrade._Color : d._SOColorNameCanNotUpgrade._Color);
        ShowSlots(true);
        UpdateQuadsColor();
        SetBkg(d._MaterialSlotBkgCanUpgrade);
        ColourEquip(_ColorItemActive);
    }

    /// <summary>
    /// The plus button's price in the affordable look given (the dialog's can-not-upgrade look otherwise) and
    /// the sale's doubled former price beside it.
    /// </summary>
    private void ShowPrice(int price, bool affordable, Color text, Material? star)
    {
        var d = m_CODialog!;
        if (affordable) SetBtnPlusText(price, text, star);
        else SetBtnPlusText(price, d._SOColorBtnPlusTextCanNotUpgrade._Color, d._MaterialBtnPlusStarCanNotUpgrade);
        SetSale(IsDiscountAvailable, 2 * price, affordable ? d._SOColorBtnPlusSale._Color : d._SOColorBtnPlusTextCanNotUpgrade._Color);
    }

    private void InitFull()
    {
        Look = ELook.Full;
        var d = m_CODialog!;
        ShowButton(_BtnPlus, false);
        ShowButton(_BtnInfo, false);
        SwitchPrice(false);
        if (Alive(_PriceBeforeSaleRoot)) _PriceBeforeSaleRoot!.SetActive(false);
        SetNameColour(d._SOColorNameFull._Color);
        ShowSlots(true);
        UpdateQuadsColor();
        SetBkg(d._MaterialSlotBkgFull);
        ColourEquip(_ColorItemMax);
    }

    private void InitTimer()
    {
        Look = ELook.Producing;
        var d = m_CODialog!;
        DisableFxJustCompleted();
        ShowButton(_BtnPlus, false);
        ShowButton(_BtnInfo, false);
        ShowButton(_BtnPlusNow, true);
        if (Alive(_PriceBeforeSaleRoot)) _PriceBeforeSaleRoot!.SetActive(false);
        if (m_nInitUpgradePoints < 0)
        {
            ShowSlots(false);
            SetBkg(d._MaterialSlotBkgCanNotUpgrade);
        }
        else
        {
            ShowSlots(true);
            UpdateQuadsColor();
        }
        ColourEquip(_ColorItemActive);
        UpdateTimer();
    }

    /// <summary>The countdown, the finish-now cost and its button's state, the blinking quad and the ring.</summary>
    public void UpdateTimer()
    {
        var d = m_CODialog;
        if (d is null) return;
        var track = _ShipEquipmentType;
        if (Alive(_Equip)) _Equip!.GameObject.SetActive(true);
        if (Alive(_Timer)) WriteClock(_Timer!, Manager.GetProductionTimeLeft(track));
        int cost = Manager.GetCostUpgradeNow(track);
        bool canPay = SaveGame.CurrentNumCollectedStars >= cost;
        if (Alive(_CostUpgradeNow))
        {
            WriteNumber(_CostUpgradeNow!, cost);
            _CostUpgradeNow!.Color = canPay ? d._SOColorBtnPlusTextCanUpgrade._Color : d._SOColorBtnPlusTextCanNotUpgrade._Color;
        }
        if (Alive(_BtnPlusNow)) _BtnPlusNow!.Enabled = canPay;
        UpdateUpgradingQuad(d.UpgradeQuadActiveMaterial);
        if (Alive(_UpgradingProgressRing))
            _UpgradingProgressRing!.Material.MainTextureOffset = new Vector2(0.5f - Manager.GetProductionTimeLeft01(track), 0f);
    }

    /// <summary>The quad of the level under production alternates between the producing and the dark material.</summary>
    public void UpdateUpgradingQuad(bool active)
    {
        int level = m_nInitUpgradePoints, m = QuadsPerGroup;
        if (!Alive(_BtnPlusNow) || !_BtnPlusNow!.GameObject.ActiveSelf || level < 0 || level >= m_nMaxUpgradePoints) return;
        var quad = _LvlUpgradeQuad.Count > level % m ? _LvlUpgradeQuad[level % m] : null;
        if (!Alive(quad)) return;
        quad!.SharedMaterial = active ? m_CODialog!._MaterialQuadUpgrading : m_CODialog!._MaterialQuadNotActive;
    }

    private static int QuadsPerGroup => GlobalGameData.IsSingletonCreated ? Math.Max(1, GlobalGameData.singleton._MaxUpgradeVal) : 10;

    /// <summary>The lit quads of the shown level group, the group number and the newest level's highlight.</summary>
    public void UpdateQuadsColor()
    {
        int level = m_nInitUpgradePoints, m = QuadsPerGroup;
        if (level < 0 || m_CODialog is not { } d) return;
        int p = m_bProducing ? level : Math.Max(0, level - 1);
        int group = p / m, first = group * m, newest = Math.Max(0, level - 1) % m;
        if (Alive(_UpgradeLevelNo))
        {
            _UpgradeLevelNo!.GameObject.SetActive(group >= 1);
            if (group >= 1) WriteNumber(_UpgradeLevelNo, group + 1);
        }
        string groupKey = GroupKey;
        if (PlayerPrefsWrapper.GetInt(groupKey, 0) < group)
        {
            PlayerPrefsWrapper.SetInt(groupKey, group);
            ActivateFxUpgradeLevelUp();
        }
        for (int i = 0; i < m && i < _LvlUpgradeQuad.Count; i++)
            if (_LvlUpgradeQuad[i] is { } q && Alive(q))
                q.SharedMaterial = first + i < level ? d.GetMaterialQuadActive(i) : d._MaterialQuadNotActive;
        if (UpgradeManager.GetJustUpgraded(_ShipEquipmentType) && level >= 1 && newest < _LvlUpgradeQuad.Count && Alive(_LvlUpgradeQuad[newest]))
        {
            _LvlUpgradeQuad[newest]!.SharedMaterial = d._MaterialQuadAdded;
            if (!m_bProducing) ActivateFxJustCompleted(_LvlUpgradeQuad[newest]!.Transform.Position);
        }
        else
        {
            DisableFxJustCompleted();
        }
    }

    /// <summary>The just-upgraded colouring is shown once per completion; the shop's close clears it.</summary>
    public bool ShowEquipmentJustUpgraded
    {
        get => PlayerPrefsWrapper.GetInt("Equipment" + _ShipEquipmentType + "JC", 0) == 1;
        set => PlayerPrefsWrapper.SetInt("Equipment" + _ShipEquipmentType + "JC", value ? 1 : 0);
    }

    /// <summary>The highest level group reached so far, kept so its effect plays once per group.</summary>
    public string GroupKey => "Quad" + _ShipEquipmentType + "JUL";

    /// <summary>
    /// The picture takes its colour; just after a completion it shows the just-upgraded colour first and fades
    /// to its colour after <see cref="_DelayToFadeOutJustCompleted"/> (once per completion).
    /// </summary>
    private void ColourEquip(Color colour)
    {
        if (!Alive(_Equip)) return;
        _Equip!.GameObject.SetActive(true);
        if (!ShowEquipmentJustUpgraded)
        {
            StopFade();
            _Equip.Material.Color = colour;
            return;
        }
        if (m_enumeratorFadeColor is { IsDone: false }) return;
        _Equip.Material.Color = _ColorItemJustUpgraded;
        if (GameObject.ActiveInHierarchy) m_enumeratorFadeColor = CoroutineManager.singleton.StartChildCoroutine(FadeColor(_ColorItemJustUpgraded, colour));
    }

    /// <summary>The running fade of the picture from the just-upgraded colour.</summary>
    public bool IsFadingColour => m_enumeratorFadeColor is { IsDone: false };

    private IEnumerator FadeColor(Color from, Color to)
    {
        if (_DelayToFadeOutJustCompleted > 0f) yield return new WaitRealSeconds(_DelayToFadeOutJustCompleted);
        for (float t = 0f; t < _TimeFadeOutJustCompleted; t += Noctaris.Engine.Time.UnscaledDeltaTime)
        {
            if (Alive(_Equip)) _Equip!.Material.Color = Color.Lerp(from, to, t / _TimeFadeOutJustCompleted);
            yield return null;
        }
        if (Alive(_Equip)) _Equip!.Material.Color = to;
        m_enumeratorFadeColor = null;
        ShowEquipmentJustUpgraded = false;
    }

    private void StopFade()
    {
        if (m_enumeratorFadeColor is { } r && CoroutineManager.IsSingletonCreated) CoroutineManager.singleton.StopChildCoroutine(r);
        m_enumeratorFadeColor = null;
    }

    public void ShowFxUpgradeCompleted()
    {
        foreach (var ps in _FxUpgradeCompleted)
            if (Alive(ps)) ps!.Play(true);
    }

    /// <summary>Moves the just-completed effect onto the newest quad and plays it.</summary>
    public void ActivateFxJustCompleted(Vector3 position)
    {
        if (m_tFxJustCompleted.Length == 0) return;
        m_tFxJustCompleted[0].Transform.Position = position + new Vector3(0f, 0f, -0.05f);
        foreach (var ps in m_tFxJustCompleted)
            if (!ps.IsPlaying) ps.Play(false);
    }

    public bool FxJustCompletedPlaying => m_tFxJustCompleted.Any(ps => ps.IsPlaying);

    public void DisableFxJustCompleted()
    {
        foreach (var ps in m_tFxJustCompleted) ps.Stop(false);
    }

    public void ActivateFxUpgradeLevelUp()
    {
        foreach (var ps in m_tFxUpgradeLevelUp) ps.Play(false);
    }

    protected override void OnDestroyed()
    {
        StopFade();
        base.OnDestroyed();
    }

    protected override void OnUpdate()
    {
        m_bProducing = Manager.IsUpgradeCounterEnabled(_ShipEquipmentType);
        if (m_bProducing) UpdateTimer();
        else
        {
            // The production has just ended: the slot takes the new level on its own.
            m_nInitUpgradePoints = UpgradeManager.Level(_ShipEquipmentType);
            UpdateSlot(SaveGame.CurrentNumCollectedStars);
        }
    }

    // ---- Small helpers ----

    private static void ShowButton(TButton? b, bool visible, bool enabled = true)
    {
        if (b is null || !Exists(b)) return;
        b.GameObject.SetActive(visible);
        if (visible) b.Enabled = enabled;
    }

    private void SwitchPrice(bool on)
    {
        if (Alive(_TextPriceOff)) _TextPriceOff!.GameObject.SetActive(on);
        if (Alive(_StarOff)) _StarOff!.GameObject.SetActive(on);
    }

    private void SetBtnPlusText(int price, Color colour, Material? star)
    {
        foreach (var t in new[] { _TextPriceOff, _TextPriceOn })
        {
            if (!Alive(t)) continue;
            WriteNumber(t!, price);
            t!.Color = colour;
        }
        if (Alive(_StarOff) && star is not null) _StarOff!.SharedMaterial = star;
    }

    private void SetSale(bool visible, int priceBeforeSale, Color colour)
    {
        if (Alive(_PriceBeforeSaleRoot)) _PriceBeforeSaleRoot!.SetActive(visible);
        if (!visible) return;
        if (Alive(_PriceBeforeSale)) WriteNumber(_PriceBeforeSale!, priceBeforeSale);
        FitSaleLine();
        foreach (var t in new[] { _TextPriceOff, _TextPriceOn })
            if (Alive(t)) t!.Color = colour;
    }

    // The strike-through spans the old price and the star beside it, plus a little.
    private void FitSaleLine()
    {
        if (!Alive(_SaleLine)) return;
        float width = _SaleLineExtraLength;
        if (Alive(_PriceBeforeSale) && _PriceBeforeSale!.GameObject.GetComponent<Renderer>() is { } text) width += text.Bounds.Extents.X * 2f;
        if (m_CODialog is { } d && Alive(d._MaterialSaleStar)) width += d._MaterialSaleStar!.Bounds.Extents.X * 2f;
        var scale = _SaleLine!.LocalScale;
        _SaleLine.LocalScale = new Vector3(width, scale.Y, scale.Z);
    }

    private void SetNameColour(Color c)
    {
        if (Alive(_Name)) _Name!.Color = c;
    }

    private void ShowSlots(bool visible)
    {
        if (Alive(_SlotsRoot)) _SlotsRoot!.SetActive(visible);
        if (Alive(_UpgradeLevelNo)) _UpgradeLevelNo!.GameObject.SetActive(visible && _UpgradeLevelNo.GameObject.ActiveSelf);
    }

    private void SetBkg(Material? m)
    {
        if (Alive(_SlotBkg) && m is not null) _SlotBkg!.SharedMaterial = m;
    }

    private void WriteNumber(TextMesh t, int value)
    {
        value.TryFormat(m_Digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        t.SetText(m_Digits.AsSpan(0, n));
    }

    // "MM:SS" below an hour, "H:MM:SS" above.
    private void WriteClock(TextMesh t, int seconds)
    {
        seconds = Math.Max(0, seconds);
        int h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60, n = 0;
        if (h > 0)
        {
            h.TryFormat(m_Digits, out n, "00", System.Globalization.CultureInfo.InvariantCulture);
            m_Digits[n++] = ':';
        }
        m_Digits[n++] = (char)('0' + m / 10);
        m_Digits[n++] = (char)('0' + m % 10);
        m_Digits[n++] = ':';
        m_Digits[n++] = (char)('0' + s / 10);
        m_Digits[n++] = (char)('0' + s % 10);
        t.SetText(m_Digits.AsSpan(0, n));
    }
}
