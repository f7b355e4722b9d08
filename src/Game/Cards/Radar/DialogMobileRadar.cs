using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Cards;

/// <summary>
/// The card radar of the showroom: it sells a guaranteed card drop for stars. The slider sets the beam's
/// width (a wider beam costs more and shows a higher chance); the go button pays and spins the radar, a
/// second press stops it, and when the radar stands still with the hidden blip inside the beam the scan
/// succeeds: a permanent card still to collect, a stage and a difficulty where it can drop are stored as
/// the forced radar card and selected, and the next button starts that stage.
/// </summary>
public partial class DialogMobileRadar : TDialog
{
    public enum RotationState
    {
        Stopped = 0,
        Starting = 1,
        Rotating = 2,
        Stopping = 3,
        StoppingPhase2 = 4,
        Idle = 5,
    }

    /// <summary>One end of the beam's width: the range pieces' yaw and their texture offset.</summary>
    [Serializable]
    public class RadarLevel
    {
        public float startingAngle;
        public float textureOffset;
    }

    /// <summary>One place the radar's card can be found: card number, normal stage and difficulty.</summary>
    public readonly record struct CardLocation(int CardNum, int stageNum, EGameDifficulty difficulty);

    public const string ForceCardOnStageKey = "ForceCardOnStage";
    public const string ForceCardStageNumKey = "ForceCardStageNum";
    public const string ForceCardStageDifficultyKey = "ForceCardStageDifficulty";
    public const string RadarDescriptionShownKey = "RadarDescriptionShown";
    public const string AnalyticsEventName = "Card Radar";

    public const string BtnGoName = "BtnGO";
    public const string BtnCloseName = "BtnClose";
    public const string BtnNextName = "BtnNext";
    public const string BtnInfoName = "BtnRadarInfo";

    [Setting] public Transform? RadarRotator;
    [Setting] public RadarLevel[] RadarLevels = { new() { startingAngle = -75f }, new() { startingAngle = 20f, textureOffset = 0.5f } };
    [Setting] public AnimationCurve RadarLevelCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Setting] public int[] BasePriceRange = { 100, 1000 };
    [Setting] public AnimationCurve PriceCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Setting] public Vector2 MinProbabilityRange = new(0.05f, 0.03f);
    [Setting] public Vector2 MaxProbabilityRange = new(0.6f, 0.45f);
    [Setting] public Renderer?[] RangeMaterials = Array.Empty<Renderer?>();
    [Setting] public Transform?[] RangeTransforms = Array.Empty<Transform?>();
    /// <summary>The beam's fill, rebuilt as a fan of the beam's width whenever the width changes.</summary>
    [Setting] public MeshFilter? RangeFill;
    [Setting] public Renderer?[] DisablableRenderers = Array.Empty<Renderer?>();
    [Setting] public Color RangeColorEnabled = new(0.35f, 1f, 0.55f, 0.5f);
    [Setting] public Color RangeColorDisabled = new(1f, 0.3f, 0.3f, 0.5f);
    [Setting] public RadarCard? CardAnimator;
    [Setting] public ParticleSystem? CardRing;
    [Setting] public Transform? CardTransform;
    [Setting] public Vector2 CardMinMaxPos = new(0.5f, 0.9f);
    [Setting] public float CardAngleSpan = 6f;
    [Setting] public TextMesh? CurrentStars;
    [Setting] public TextMesh? ScanCost;
    [Setting] public TextMesh? SuccessChance;
    [Setting] public SliderHorizontal? SliderScanCost;
    [Setting] public float RotationStartTime = 1f;
    [Setting] public Vector2 RotationMaxSpeed = new(1080f, 1440f);
    [Setting] public float RotationIdleSpeed = 40f;
    [Setting] public float RotationStopTime = 2.5f;
    [Setting] public AnimationCurve RotationStartCurve = AnimationCurve.Constant(0f, 1f, 1f);
    [Setting] public AnimationCurve RotationStopCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    [Setting] public ShowHideTransition? RangeSelectorInOut;
    [Setting] public ShowHideTransition? OutcomeInOut;
    [Setting] public GameObject? OutcomeSuccess;
    [Setting] public TextMesh? OutcomeSuccessLocationTxt;
    [Setting] public ShowHideTransition? OutcomeFailed;
    [Setting] public TButton? ButtonBack;
    [Setting] public TButton? ButtonInfo;
    [Setting] public TButton? ButtonNext;
    [Setting] public ShowHideTransition? ScanningFader;
    [Setting] public ShowHideTransition? FinishingFader;
    [Setting] public TButton? ButtonGo;
    [Setting] public LocalizationTextMesh?[] ButtonGoTexts = Array.Empty<LocalizationTextMesh?>();
    [Setting] public string SearchTextId = "ID_RADAR_SEARCH";
    [Setting] public string StopTextId = "ID_RADAR_STOP";
    [Setting] public AudioSource? AudioSource;
    [Setting] public AudioSource? AudioSourceLoop;
    [Setting] public AudioSource? AudioSourceSlider;
    [Setting] public AudioSource? AudioSourceCard;
    [Setting] public AudioClip? SfxRadarStart;
    [Setting] public AudioClip? SfxRadarStop;
    [Setting] public AudioClip? SfxRadarLoop;
    [Setting] public AudioClip? SfxCostChange;
    [Setting] public AudioClip? SfxScanFailed;
    [Setting] public AudioClip? SfxRangeCanAfford;
    [Setting] public AudioClip? SfxRangeCantAfford;
    [Setting] public Vector2 CostSfxMinMaxPitch = new(0.8f, 1.3f);
    [Setting] public float CostSFXDelay = 0.06f;
    [Setting] public Camera? GUICamera;
    [Setting] public Bestiary? Bestiary;

    /// <summary>Stage 5 is never a radar location.</summary>
    public const bool DontSpawnOnStage5 = true;

    /// <summary>The close fade reached black: the showroom takes its input back.</summary>
    [WorldLocal] public static partial event Action? EventRadarDialogClosed;

    public float rotationSpeed;
    public RotationState rotationState = RotationState.Idle;
    public float rotationTimer;
    public float cardPosition;
    public float currentRot;
    public float angleSpan;
    public bool m_bScanSuccesfull;
    public int currentStars;
    public float currentLevel;
    public float scanProbability;
    public int scanPrice;
    public bool cardInRange;
    public int lastCostPlayed = -1;
    public float lastCostVal = -1000f;
    public float fullSpeed;

    private bool m_bWaitingForDescription;
    private bool m_bWaitingForRangeSelector;
    private bool m_bClosing;
    private bool m_bInitialised;
    private Action<float>? m_onSlider;
    private float m_fBuiltSpan = float.NaN;

    /// <summary>"RadarDescriptionShown": the description has been shown once.</summary>
    public static bool DescriptionShown
    {
        get => PlayerPrefsWrapper.GetInt(RadarDescriptionShownKey, 0) == 1;
        set => PlayerPrefsWrapper.SetInt(RadarDescriptionShownKey, value ? 1 : 0);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        CardsManager.DontSpawnOnStage5 = DontSpawnOnStage5;
        if (SliderScanCost is not null && GUICamera is not null) SliderScanCost._GUICamera = GUICamera;
        RadarCard.OnEventCardHidden(this, EvCardHidden);
        RadarCard.OnEventCardInvisible(this, EvCardInvisible);
        // Hidden until the showroom opens it; it sets itself up on every show.
        if (!m_bInitialised) HideDialogNow();
    }

    /// <summary>Shows the radar from the idle state; the first time also its description.</summary>
    public override void ShowDialog()
    {
        base.ShowDialog();
        Init();
        if (!DescriptionShown)
        {
            DescriptionShown = true;
            OpenDescription();
        }
        Log("shown with " + SaveGame.CurrentNumCollectedStars + " stars, go button " + (ButtonGo is { Enabled: true } ? "open" : "closed"));
        PlatformServices.Analytics.LogEvent(AnalyticsEventName,
            new Dictionary<string, string> { [GameStatistics.AnalyticsCategoryField] = "FirstInteraction" });
    }

    /// <summary>Back to the idle radar: slider 0, the range selector shown, the blip hidden at a new place.</summary>
    public void Init()
    {
        m_bInitialised = true;
        m_bClosing = false;
        m_bWaitingForRangeSelector = false;
        rotationState = RotationState.Idle;
        rotationTimer = RotationStartTime;
        cardInRange = false;
        AudioSourceLoop?.Stop();
        if (SliderScanCost is not null)
        {
            if (m_onSlider is null)
            {
                m_onSlider = EvSliderValueChanged;
                SliderScanCost.EventValueChanged += m_onSlider;
            }
            // Back to the narrowest beam; the knob follows the value.
            SliderScanCost.Value = 0f;
        }
        SetWidth(0f);
        SetNow(OutcomeFailed, false);
        RefreshPrices();
        CardAnimator?.SetTrigger(RadarCard.TriggerSetInvisible);
        SetNow(RangeSelectorInOut, true);
        SetNow(OutcomeInOut, false);
        SetNow(ScanningFader, false);
        SetNow(FinishingFader, false);
        ShowButton(ButtonNext, false);
        ShowButton(ButtonBack, true);
        ShowButton(ButtonInfo, true);
        ShowButton(ButtonGo, true);
        SetGoCaption(SearchTextId);
        NewCardPosition();
        if (ButtonGo is not null && !CardsManager.singleton.CanSpawnAnyCardOnAvailableStages()) ButtonGo.Enabled = false;
    }

    // ---- Width, price and chance ----

    /// <summary>The price for slider value <paramref name="v"/> with <paramref name="collected"/> permanent cards held.</summary>
    public int PriceFor(float v, int collected)
    {
        int lo = BasePriceRange.Length > 0 ? BasePriceRange[0] : 0;
        int hi = BasePriceRange.Length > 1 ? BasePriceRange[1] : lo;
        float a = lo + 20f * collected, b = hi + 600f * collected;
        return (int)(a + (b - a) * PriceCurve.Evaluate(v));
    }

    /// <summary>The chance the dialog shows for slider value <paramref name="v"/>: 5 % to 60 %, whatever the ranges.</summary>
    public static string ChanceText(float v) =>
        (v * 0.55f + 0.05f).ToString("P1", PercentFormat);

    private static readonly NumberFormatInfo PercentFormat = MakePercentFormat();

    private static NumberFormatInfo MakePercentFormat()
    {
        var f = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        f.PercentPositivePattern = 0; // "n %"
        return f;
    }

    /// <summary>The chance of a scan the width gives (not the one shown).</summary>
    public float ProbabilityFor(float level, int collected)
    {
        float k = collected / 23f;
        float min = MinProbabilityRange.X + (MinProbabilityRange.Y - MinProbabilityRange.X) * k;
        float max = MaxProbabilityRange.X + (MaxProbabilityRange.Y - MaxProbabilityRange.X) * k;
        return min + (max - min) * level;
    }

    /// <summary>The beam's half-width for a level: the range pieces' yaw plus a quarter turn.</summary>
    public float AngleSpanFor(float level)
    {
        float a = StartingAngleFor(level);
        return (a + 90f) % 360f;
    }

    private float StartingAngleFor(float level)
    {
        if (RadarLevels.Length < 2) return RadarLevels.Length == 1 ? RadarLevels[0].startingAngle : 0f;
        return RadarLevels[0].startingAngle + (RadarLevels[1].startingAngle - RadarLevels[0].startingAngle) * level;
    }

    /// <summary>Applies slider value <paramref name="v"/>: the beam's looks, its half-width, the price and the chance.</summary>
    public void SetWidth(float v)
    {
        int c = CardsManager.singleton.NumCollectedPermanentCards;
        currentLevel = RadarLevelCurve.Evaluate(v);
        if (RadarLevels.Length >= 2)
        {
            float offset = RadarLevels[0].textureOffset + (RadarLevels[1].textureOffset - RadarLevels[0].textureOffset) * currentLevel;
            foreach (var r in RangeMaterials)
                if (r is not null && Exists(r))
                {
                    var m = r.Material;
                    m.MainTextureOffset = new Vector2(offset, m.MainTextureOffset.Y);
                }
        }
        float a = StartingAngleFor(currentLevel);
        foreach (var t in RangeTransforms)
            if (t is not null && Exists(t)) t.LocalEulerAngles = new Vector3(0f, a, 0f);
        angleSpan = AngleSpanFor(currentLevel);
        BuildFill(angleSpan);
        int oldPrice = scanPrice;
        scanPrice = PriceFor(v, c);
        int balance = SaveGame.CurrentNumCollectedStars;
        if (m_bInitialised && (oldPrice < balance) != (scanPrice < balance))
            PlayOn(AudioSourceSlider, scanPrice < balance ? SfxRangeCanAfford : SfxRangeCantAfford);
        scanProbability = ProbabilityFor(currentLevel, c);
        if (SuccessChance is not null) SuccessChance.Text = ChanceText(v);
        RefreshPrices();
    }

    private void EvSliderValueChanged(float v)
    {
        if (rotationState is not (RotationState.Idle or RotationState.Stopped)) return;
        int before = scanPrice;
        SetWidth(v);
        float now = EngineTime.SinceStart;
        if (scanPrice != before && scanPrice != lastCostPlayed && now - lastCostVal > CostSFXDelay && AudioSourceSlider is not null && SfxCostChange is not null)
        {
            AudioSourceSlider.Pitch = CostSfxMinMaxPitch.X + (CostSfxMinMaxPitch.Y - CostSfxMinMaxPitch.X) * v;
            PlayOn(AudioSourceSlider, SfxCostChange);
            lastCostPlayed = scanPrice;
            lastCostVal = now;
        }
        SetNow(OutcomeFailed, false);
    }

    /// <summary>Shows the balance and the price; the go button is open when the balance pays the price and a card can drop.</summary>
    public void RefreshPrices()
    {
        currentStars = SaveGame.CurrentNumCollectedStars;
        if (CurrentStars is not null) CurrentStars.Text = currentStars.ToString(CultureInfo.InvariantCulture);
        if (ScanCost is not null) ScanCost.Text = scanPrice.ToString(CultureInfo.InvariantCulture);
        bool afford = currentStars >= scanPrice;
        bool open = afford && CardsManager.singleton.CanSpawnAnyCardOnAvailableStages();
        if (ButtonGo is not null) ButtonGo.Enabled = open;
        var colour = afford ? RangeColorEnabled : RangeColorDisabled;
        foreach (var r in RangeMaterials)
            if (r is not null && Exists(r)) r.Material.SetColor("_TintColor", colour);
        foreach (var r in DisablableRenderers)
        {
            if (r is null || !Exists(r)) continue;
            if (r.GetComponent<TextMesh>() is { } text) text.Color = colour;
            else r.Material.Color = colour;
        }
    }

    // The fill is a fan in the rotator's plane, from yaw -span to +span.
    private void BuildFill(float span)
    {
        if (RangeFill is null || span == m_fBuiltSpan) return;
        m_fBuiltSpan = span;
        const int steps = 48;
        var v = new Vector3[steps + 2];
        var tris = new int[steps * 3];
        v[0] = Vector3.Zero;
        for (int i = 0; i <= steps; i++)
        {
            float yaw = (-span + 2f * span * i / steps) * Maths.Deg2Rad;
            v[i + 1] = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        }
        for (int i = 0; i < steps; i++)
        {
            tris[i * 3] = 0;
            tris[i * 3 + 1] = i + 1;
            tris[i * 3 + 2] = i + 2;
        }
        var mesh = new Mesh("RadarBeam") { Vertices = v, Uv = v.Select(p => new Vector2(p.X * 0.5f + 0.5f, p.Z * 0.5f + 0.5f)).ToArray() };
        mesh.Triangles = tris;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        RangeFill.SharedMesh = mesh;
    }

    // ---- The blip ----

    /// <summary>A new hidden place for the blip, ahead of the beam; never while the radar is stopping.</summary>
    public void NewCardPosition()
    {
        if (rotationState == RotationState.Stopping) return;
        cardPosition = currentRot + angleSpan + GameRandom.Range(30, 120);
        float d = GameRandom.Range(CardMinMaxPos.X, CardMinMaxPos.Y);
        if (CardTransform is not null)
        {
            float yaw = cardPosition * Maths.Deg2Rad;
            CardTransform.LocalPosition = new Vector3(MathF.Sin(yaw) * d, 0f, MathF.Cos(yaw) * d);
            CardTransform.LocalEulerAngles = new Vector3(0f, cardPosition, 0f);
        }
    }

    private void EvCardInvisible()
    {
        if (!Visible) return;
        NewCardPosition();
    }

    private void EvCardHidden()
    {
        if (rotationState == RotationState.Idle) CardAnimator?.SetTrigger(RadarCard.TriggerMakeInvisible);
    }

    /// <summary>Which way the blip's edge passed the beam's edge between two yaws of the radar.</summary>
    public enum Crossing
    {
        None,
        Entered,
        Left,
    }

    private static bool Negative(float a) => a < 0f;

    /// <summary>
    /// The beam's leading edge (yaw + span) passes the blip's near edge (card - card span) when the signed
    /// shortest angle between them changes sign and becomes negative: the blip enters. The trailing edge
    /// (yaw - span) passing the blip's far edge (card + card span) the same way: it leaves. A zero angle
    /// counts as positive.
    /// </summary>
    public static (bool entered, bool left) Sweep(float oldYaw, float newYaw, float span, float card, float cardSpan)
    {
        bool e0 = Negative(Maths.DeltaAngle(oldYaw + span, card - cardSpan));
        bool e1 = Negative(Maths.DeltaAngle(newYaw + span, card - cardSpan));
        bool l0 = Negative(Maths.DeltaAngle(oldYaw - span, card + cardSpan));
        bool l1 = Negative(Maths.DeltaAngle(newYaw - span, card + cardSpan));
        return (e0 != e1 && e1, l0 != l1 && l1);
    }

    /// <summary>
    /// Whether a blip at yaw <paramref name="card"/> (half-width <paramref name="cardSpan"/>) overlaps a beam
    /// at yaw <paramref name="yaw"/> (half-width <paramref name="span"/>), all in degrees, across the wrap.
    /// </summary>
    public static bool InBeam(float yaw, float span, float card, float cardSpan) =>
        MathF.Abs(Maths.DeltaAngle(yaw, card)) < span + cardSpan;

    // ---- The scan ----

    private void EvGoPressed()
    {
        if (rotationState is RotationState.Idle or RotationState.Stopped) BeginScan();
        else StopScan();
    }

    /// <summary>Pays the price and spins the radar up.</summary>
    public void BeginScan()
    {
        if (SaveGame.CurrentNumCollectedStars < scanPrice) return;
        m_bWaitingForRangeSelector = false;
        SetNow(OutcomeFailed, false);
        SetNow(OutcomeInOut, false);
        PlayOn(AudioSource, SfxRadarStart);
        if (AudioSourceLoop is not null && SfxRadarLoop is not null)
        {
            AudioSourceLoop.Loop = true;
            PlayOn(AudioSourceLoop, SfxRadarLoop);
        }
        rotationState = RotationState.Starting;
        fullSpeed = GameRandom.Range(RotationMaxSpeed.X, RotationMaxSpeed.Y);
        rotationTimer = RotationStartTime;
        Show(RangeSelectorInOut, false);
        ShowButton(ButtonNext, false);
        ShowButton(ButtonBack, false);
        ShowButton(ButtonInfo, false);
        Show(ScanningFader, true);
        SaveGame.AddStars(-scanPrice);
        RefreshPrices();
        // The scan runs however the balance now compares with the price.
        if (ButtonGo is not null) ButtonGo.Enabled = true;
        SetGoCaption(StopTextId);
        Log("scan paid " + scanPrice + ", beam +/-" + angleSpan.ToString("0.0", CultureInfo.InvariantCulture));
    }

    /// <summary>The stop: the radar slows down over the stop time and the blip's place at rest decides.</summary>
    public void StopScan()
    {
        if (rotationState is not (RotationState.Starting or RotationState.Rotating)) return;
        PlayOn(AudioSource, SfxRadarStop);
        if (AudioSourceLoop is not null) StartRoutine(AudioSourceLoop.fadeOut(0.5f));
        rotationState = RotationState.Stopping;
        rotationTimer = RotationStopTime;
        ShowButton(ButtonGo, false);
        Show(ScanningFader, false);
        Show(FinishingFader, true);
    }

    private void EndScan()
    {
        rotationState = RotationState.Stopped;
        rotationSpeed = 0f;
        // The outcome is what the player sees at rest: the blip overlapping the beam.
        bool success = cardInRange = InBeam(currentRot, angleSpan, cardPosition, CardAngleSpan);
        m_bScanSuccesfull = success;
        if (AudioSource is not null) StartRoutine(AudioSource.fadeOut(0.5f));
        AudioSourceLoop?.Stop();
        Show(ScanningFader, false);
        Show(FinishingFader, false);
        Show(RangeSelectorInOut, !success);
        if (success)
        {
            CardAnimator?.SetTrigger(RadarCard.TriggerSuccess);
            ChooseLocation();
            Show(OutcomeInOut, true);
        }
        else
        {
            PlayOn(AudioSource, SfxScanFailed);
            m_bWaitingForRangeSelector = true;
            RefreshPrices();
            SetNow(OutcomeFailed, true);
        }
        OutcomeSuccess?.SetActive(success);
        ShowButton(ButtonBack, !success);
        ShowButton(ButtonNext, success);
        SetGoCaption(SearchTextId);
        if (success && SelectedDialogComponent is not null && ButtonNext is not null) GamePadSetFocus(ButtonNext);
        Log(success ? "scan found the card" : "scan found nothing");
    }

    private void ReturnToIdle()
    {
        m_bWaitingForRangeSelector = false;
        rotationState = RotationState.Idle;
        ShowButton(ButtonGo, true);
        ShowButton(ButtonInfo, true);
        rotationTimer = RotationStartTime;
        CardAnimator?.SetTrigger(RadarCard.TriggerMakeInvisible);
        RefreshPrices();
        if (SelectedDialogComponent is not null && ButtonGo is not null) GamePadSetFocus(ButtonGo);
        Log("ready for another scan");
    }

    /// <summary>One frame of rotation: the speed of the state, the turn, and the blip entering or leaving the beam.</summary>
    public void StepRotation(float dt)
    {
        switch (rotationState)
        {
            case RotationState.Starting:
            {
                rotationTimer -= dt;
                float t = 1f - rotationTimer / MathF.Max(RotationStartTime, 1e-4f);
                rotationSpeed = RotationIdleSpeed + (fullSpeed * RotationStartCurve.Evaluate(t) - RotationIdleSpeed) * t;
                if (rotationTimer < 0f)
                {
                    rotationState = RotationState.Rotating;
                    if (AudioSourceLoop is not null && SfxRadarLoop is not null) PlayOn(AudioSourceLoop, SfxRadarLoop);
                }
                break;
            }
            case RotationState.Rotating:
                rotationSpeed = fullSpeed;
                break;
            case RotationState.Stopping:
                rotationTimer -= dt;
                rotationSpeed = RotationStopCurve.Evaluate(1f - rotationTimer / MathF.Max(RotationStopTime, 1e-4f)) * fullSpeed;
                break;
            case RotationState.Idle:
                if (rotationTimer > 0f)
                {
                    rotationTimer -= dt;
                    float t = 1f - rotationTimer / MathF.Max(RotationStartTime, 1e-4f);
                    rotationSpeed = RotationIdleSpeed * RotationStartCurve.Evaluate(t) * t;
                }
                else rotationSpeed = RotationIdleSpeed;
                break;
            default:
                rotationSpeed = 0f;
                break;
        }
        float old = currentRot;
        currentRot = Maths.Repeat(currentRot + rotationSpeed * dt, 360f);
        if (RadarRotator is not null) RadarRotator.LocalEulerAngles = new Vector3(0f, currentRot, 0f);
        // Whether the blip shows follows where it is against the beam; the edge rule only adds the blips a
        // fast turn swept over between two frames, so they still flash.
        bool passed = Sweep(old, currentRot, angleSpan, cardPosition, CardAngleSpan).entered && !cardInRange;
        bool nowIn = InBeam(currentRot, angleSpan, cardPosition, CardAngleSpan);
        if (!cardInRange && (nowIn || passed))
        {
            CardAnimator?.ResetTrigger(RadarCard.TriggerHide);
            CardAnimator?.SetTrigger(RadarCard.TriggerShow);
            CardRing?.Emit(1);
            AudioSourceCard?.Play();
        }
        if (!nowIn && (cardInRange || passed))
        {
            CardAnimator?.ResetTrigger(RadarCard.TriggerShow);
            CardAnimator?.SetTrigger(RadarCard.TriggerHide);
        }
        cardInRange = nowIn;
        if (rotationState == RotationState.Stopping && rotationTimer <= 0f) EndScan();
    }

    // ---- The location ----

    /// <summary>
    /// Every place the radar's card can be: permanent cards still to collect (card 24 only while exactly 23
    /// are held), on the unlocked normal stages but stage 5, at the stage's hardest difficulty (and Insane
    /// beside Nightmare) where the card can drop.
    /// </summary>
    public static List<CardLocation> FindCardLocations()
    {
        var cards = CardsManager.singleton;
        var list = new List<CardLocation>();
        int held = cards.NumCollectedPermanentCards;
        int maxStage = GameSettings.GetMaxStageUnlocked();
        int maxDifficulty = SaveGame.NightmareUnlocked ? (int)EGameDifficulty.Nightmare : (int)EGameDifficulty.Insane;
        foreach (var card in cards.AllCards)
        {
            if (card.CardNumber == 24 && held != 23) continue;
            if (card.IsTimedActive() || card.IsMaxNumber()) continue;
            for (int stage = 1; stage <= maxStage; stage++)
            {
                if (stage == 5 && DontSpawnOnStage5) continue;
                var hardest = GameSettings.GetMaxStageDifficulty(GameSettings.EStageType.NORMAL, stage);
                for (int d = 0; d <= maxDifficulty; d++)
                {
                    var difficulty = (EGameDifficulty)d;
                    bool fits = difficulty == hardest || (hardest == EGameDifficulty.Nightmare && difficulty == EGameDifficulty.Insane);
                    if (fits && card.IsAvailableAtStage(GameSettings.EStageType.NORMAL, difficulty, stage))
                        list.Add(new CardLocation(card.CardNumber, stage, difficulty));
                }
            }
        }
        return list;
    }

    /// <summary>Draws one location and stores it as the forced radar card; the stage and difficulty become the selection.</summary>
    public CardLocation? ChooseLocation()
    {
        var list = FindCardLocations();
        if (list.Count == 0)
        {
            Log("no place for a card");
            return null;
        }
        var loc = list[GameRandom.Range(0, list.Count)];
        ApplyLocation(loc);
        if (OutcomeSuccessLocationTxt is not null) OutcomeSuccessLocationTxt.Text = LocationText(loc);
        Log($"card {loc.CardNum} waits on stage {loc.stageNum} at {loc.difficulty}");
        return loc;
    }

    /// <summary>Writes the forced radar card's keys and selects its stage and difficulty (also for the stage map).</summary>
    public static void ApplyLocation(CardLocation loc)
    {
        if (GameSettings.GetMaxStageUnlocked() < 1 || loc.CardNum < 1) return;
        PlayerPrefsWrapper.SetIntSecure(ForceCardOnStageKey, loc.CardNum);
        PlayerPrefsWrapper.SetIntSecure(ForceCardStageNumKey, loc.stageNum);
        PlayerPrefsWrapper.SetIntSecure(ForceCardStageDifficultyKey, (int)loc.difficulty);
        GameSettings.SelectedStageType = GameSettings.EStageType.NORMAL;
        GameSettings.SelectedStage = loc.stageNum;
        GameSettings.SelectedDifficulty = loc.difficulty;
        PlayerPrefsWrapper.SetInt(GameSettings.StageNamePrefix + "_SelDif" + (loc.stageNum - 1).ToString(CultureInfo.InvariantCulture), (int)loc.difficulty);
        PlayerPrefsWrapper.SetInt(CardsManager.PP_FORCE_SPAWN_TIMED_CARD, 0);
    }

    /// <summary>"Stage 07 - Hard": the location's stage and difficulty in the current language.</summary>
    public static string LocationText(CardLocation loc)
    {
        string id = loc.difficulty switch
        {
            EGameDifficulty.Default => "ID_M_071",
            EGameDifficulty.Hard => "ID_M_072",
            EGameDifficulty.Insane => "ID_M_073",
            _ => "ID_NIGHTMARE",
        };
        return Text("ID_M_026") + " " + loc.stageNum.ToString("00", CultureInfo.InvariantCulture) + " - " + Text(id);
    }

    private static string Text(string id) => LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    // ---- Buttons, keys and the pointer ----

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        if (m_bClosing || m_bWaitingForDescription) return;
        switch (coDialogComponent.GameObject.Name)
        {
            case BtnGoName: EvGoPressed(); break;
            case BtnCloseName: Close(); break;
            case BtnNextName: Next(); break;
            case BtnInfoName: OpenInfo(); break;
        }
    }

    /// <summary>The back key: the close button's action.</summary>
    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        if (!m_bClosing && !m_bWaitingForDescription) Close();
    }

    /// <summary>Closes the radar: a running scan is abandoned (its price stays paid); at black the showroom takes its input back.</summary>
    public void Close()
    {
        if (m_bClosing) return;
        m_bClosing = true;
        AudioSourceLoop?.Stop();
        FadeThrough(() =>
        {
            S.EventRadarDialogClosed?.Invoke();
            HideDialogNow();
            rotationState = RotationState.Idle;
        });
    }

    /// <summary>Leaves the showroom and starts the radar's stage.</summary>
    public void Next()
    {
        m_bClosing = true;
        if (Bestiary is not null) Bestiary.ExitStraightToStart();
    }

    private void OpenInfo()
    {
        GameInput.IsActive = false;
        FadeThrough(OpenDescription);
    }

    private void OpenDescription()
    {
        m_bWaitingForDescription = true;
        (Bestiary?.RadarStory ?? GameObject.FindFirstOfType<DialogMobileRadarStory>())?.OpenFromRadar();
        HideDialogNow();
    }

    /// <summary>The description was closed at black: the radar that opened it shows itself again.</summary>
    internal void BackFromStory()
    {
        if (!m_bWaitingForDescription) return;
        m_bWaitingForDescription = false;
        ShowDialog();
    }

    /// <summary>The showroom's fader fades in, <paramref name="atBlack"/> runs, and it fades out again.</summary>
    internal void FadeThrough(Action atBlack) => FadeThrough(Bestiary?.DialogFader, atBlack);

    internal static void FadeThrough(ShowHideTransition? fader, Action atBlack)
    {
        if (fader is null || !Exists(fader))
        {
            atBlack();
            return;
        }
        Action? done = null;
        done = () =>
        {
            fader._EvEndShowing -= done;
            atBlack();
            fader.Visible = false;
        };
        fader._EvEndShowing += done;
        fader.Visible = true;
    }

    protected override void OnUpdate()
    {
        if (!Visible) return;
        StepRotation(EngineTime.DeltaTime);
        if (m_bWaitingForRangeSelector && (RangeSelectorInOut is null || RangeSelectorInOut.IsActive)) ReturnToIdle();
        if (!IsActive || m_bClosing || m_bWaitingForDescription) return;
        FeedPointer();
        FeedKeys();
    }

    // The dialog takes the primary pointer itself, through its GUI camera, as touch 0.
    private void FeedPointer()
    {
        if (!GameInput.IsActive) return;
        var p = Input.PointerPosition;
        var pos = new Vector3(p.X, p.Y, 0f);
        if (Input.GetPointerButtonDown(0)) EvMouseButtonDown(0, pos, GUICamera);
        else if (Input.GetPointerButton(0)) EvMouseButton(0, pos, GUICamera);
        if (Input.GetPointerButtonUp(0)) EvMouseButtonUp(0, pos, GUICamera);
    }

    // The keyboard and the first pad move the focus between the controls: arrows or the D-pad move it and
    // change the slider, Enter, Space or A press, Escape or B close.
    private void FeedKeys()
    {
        if (!GameInput.IsActive) return;
        var pad = Input.GetGamepad(0);
        bool Pad(GamepadButton b) => pad.IsConnected && pad.GetButtonDown(b);
        if (Input.GetKeyUp(KeyCode.Escape) || Pad(GamepadButton.B))
        {
            EvKeyESCPressed();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Up) || Pad(GamepadButton.DPadUp)) EvGamePadButtonPressed(GameInput.EGamePadButton.DPadUp);
        if (Input.GetKeyDown(KeyCode.Down) || Pad(GamepadButton.DPadDown)) EvGamePadButtonPressed(GameInput.EGamePadButton.DPadDown);
        if (Input.GetKeyDown(KeyCode.Left) || Pad(GamepadButton.DPadLeft)) EvGamePadButtonPressed(GameInput.EGamePadButton.DPadLeft);
        if (Input.GetKeyDown(KeyCode.Right) || Pad(GamepadButton.DPadRight)) EvGamePadButtonPressed(GameInput.EGamePadButton.DPadRight);
        if (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space) || Pad(GamepadButton.A))
            EvGamePadButtonPressed(GameInput.EGamePadButton.ButtonA);
    }

    // ---- Small helpers ----

    private static void SetNow(ShowHideTransition? t, bool v)
    {
        if (t is not null && Exists(t)) t.SetVisible(v);
    }

    private static void Show(ShowHideTransition? t, bool v)
    {
        if (t is not null && Exists(t) && t.Visible != v) t.Visible = v;
    }

    private static void ShowButton(TDialogComponent? b, bool v)
    {
        if (b is not null && Exists(b)) b.SetVisible(v);
    }

    private void SetGoCaption(string id)
    {
        foreach (var t in ButtonGoTexts)
            if (t is not null && Exists(t)) t.TextID = id;
    }

    private static void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (source is null || clip is null) return;
        source.Volume = GameSettings.SfxVolume;
        source.Clip = clip;
        source.Play();
    }

    public static void Log(string text) => EngineLog.Info("Radar: " + text);
}
