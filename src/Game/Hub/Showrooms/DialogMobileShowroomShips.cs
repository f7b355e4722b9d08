using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Shop;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Hub.Showrooms;

/// <summary>
/// The ships showroom, a dialog of the hub: the nine collectible ships as buttons. Tapping a complete ship
/// makes it the player's ship at once and shows its name, good and bad points and a marker per normal stage
/// completed with it; tapping an incomplete one shows its part count out of five and keeps the ship flown.
/// </summary>
public class DialogMobileShowroomShips : TDialog
{
    public const string DialogName = "DialogMobileShowroomShips";

    /// <summary>One stage's marker: lit when that normal stage was completed with the ship shown.</summary>
    [Serializable]
    public sealed class StageData
    {
        [Setting] public GameObject? _Locked;
        [Setting] public GameObject? _Unlocked;
        [Setting] public GameObject? _LineUnlocked;
        [Setting] public GameObject? _LineLocked;

        public void Init(int i, string shipId)
        {
            bool done = Completed(shipId, i + 1);
            _Locked?.SetActive(!done);
            _Unlocked?.SetActive(done);
            if (_LineLocked is null || _LineUnlocked is null || i == 0) return;
            bool line = done && Completed(shipId, i);
            _LineUnlocked.SetActive(line);
            _LineLocked.SetActive(!line);
        }

        private static bool Completed(string shipId, int stage) =>
            PlayerPrefsWrapper.GetInt("AchSkins_" + shipId + "_" + stage.ToString(CultureInfo.InvariantCulture), 0) == 1;
    }

    private sealed class Statics
    {
        public Action? EventInitDialog, EventBtnClosePressed, EventEndFadingToSelectStage;
    }

    private static Statics S => World.Current.Local<Statics>();

    public static event Action? EventInitDialog { add => S.EventInitDialog += value; remove => S.EventInitDialog -= value; }
    public static event Action? EventBtnClosePressed { add => S.EventBtnClosePressed += value; remove => S.EventBtnClosePressed -= value; }

    /// <summary>The showroom has faded to black and hidden; the hub shows itself again.</summary>
    public static event Action? EventEndFadingToSelectStage { add => S.EventEndFadingToSelectStage += value; remove => S.EventEndFadingToSelectStage -= value; }

    [Setting] public TButton?[] shipButtons = Array.Empty<TButton?>();
    [Setting] public GameObject? LockedInOut, UnlockedInOut;
    [Setting] public TextMesh? CollectedPartsText, ShipNameText, Bonus1Text, Bonus2Text;
    [Setting] public StageData[] _Stages = Array.Empty<StageData>();

    public int shipToShow = 1;
    private bool m_bClosing;

    private static SkinsManager? Skins => SkinsManager.singleton;

    private static int SelectedShip => Skins?.SelectedSkin?._SkinNumber ?? 1;

    protected override void OnCreate()
    {
        base.OnCreate();
        LockedInOut?.SetActive(false);
        UnlockedInOut?.SetActive(false);
    }

    public override void ShowDialog()
    {
        base.ShowDialog();
        InitAndShowDialog();
    }

    public void InitAndShowDialog()
    {
        m_bClosing = false;
        FadeScreen.EventEndHiding -= EvFadeEndHiding;
        FadeScreen.EventEndHiding += EvFadeEndHiding;
        Skins?.SelectSkin(SelectedShip, false);
        InitUnlockedStagesWithSelectedShip();
        S.EventInitDialog?.Invoke();
        // Shown without a fade (the hub's fade already cleared): set up at once.
        if (!FadeScreen.IsSingletonCreated || !FadeScreen.singleton.Visible) EvFadeEndHiding();
    }

    private void EvFadeEndHiding()
    {
        FadeScreen.EventEndHiding -= EvFadeEndHiding;
        GameInput.IsActive = true;
        PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewSkinUnlockedKey, 0);
        shipToShow = SelectedShip;
        EvBtnShipPressed(shipToShow);
    }

    public void InitUnlockedStagesWithSelectedShip()
    {
        string id = Skins?.SelectedSkin?.SkinID ?? "Skin1";
        for (int i = 0; i < _Stages.Length; i++) _Stages[i]?.Init(i, id);
    }

    /// <summary>A ship's button: a complete ship is flown from now on; an incomplete one only shows its parts.</summary>
    public void EvBtnShipPressed(int shipId)
    {
        shipToShow = shipId;
        for (int i = 0; i < shipButtons.Length; i++) shipButtons[i]?.SetSelected(i + 1 == shipId);
        var skins = Skins;
        if (skins is not null && skins.SelectSkin(shipId, false))
        {
            string n = shipId.ToString(CultureInfo.InvariantCulture);
            if (ShipNameText is { } name) name.Text = Text("ID_SHIP_NAME_" + n);
            if (Bonus1Text is { } good) good.Text = Text("ID_SHIP_POSITIVES_" + n);
            if (Bonus2Text is { } bad) bad.Text = Text("ID_SHIP_NEGATIVES_" + n);
            LockedInOut?.SetActive(false);
            UnlockedInOut?.SetActive(true);
            InitUnlockedStagesWithSelectedShip();
        }
        else
        {
            int parts = skins?.GetCollectedSkin(shipId)?._Skin.NumCollectedParts ?? 0;
            if (CollectedPartsText is { } text) text.Text = Format(Text("ID_SHIP_PARTS"), parts.ToString(CultureInfo.InvariantCulture) + "/" + Skin.NUM_SKIN_PARTS.ToString(CultureInfo.InvariantCulture));
            LockedInOut?.SetActive(true);
            UnlockedInOut?.SetActive(false);
        }
    }

    internal static string Text(string id) => LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    internal static string Format(string format, string value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        string name = coDialogComponent.GameObject.Name;
        if (name == "BtnBack") EvBtnBackPressed();
        else if (name.Length == 8 && name.StartsWith("BtnShip", StringComparison.Ordinal) && name[7] is >= '1' and <= '9') EvBtnShipPressed(name[7] - '0');
    }

    public override void EvKeyESCPressed()
    {
        EvBtnBackPressed();
        base.EvKeyESCPressed();
    }

    public void EvBtnBackPressed()
    {
        if (m_bClosing) return;
        m_bClosing = true;
        GameInput.IsActive = false;
        FadeScreen.EventEndShowing -= EvFadeScreenEndShowing;
        FadeScreen.EventEndShowing += EvFadeScreenEndShowing;
        S.EventBtnClosePressed?.Invoke();
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.Visible = true;
        else EvFadeScreenEndShowing();
    }

    private void EvFadeScreenEndShowing()
    {
        FadeScreen.EventEndShowing -= EvFadeScreenEndShowing;
        HideDialogNow();
        S.EventEndFadingToSelectStage?.Invoke();
    }

    protected override void OnDestroyed()
    {
        FadeScreen.EventEndShowing -= EvFadeScreenEndShowing;
        FadeScreen.EventEndHiding -= EvFadeEndHiding;
        base.OnDestroyed();
    }
}

/// <summary>
/// The copilots showroom, a dialog of the hub: the copilots as tiles, every opened one and the next one still
/// locked. Tapping an opened copilot makes it the player's copilot at once and shows its name and effect;
/// tapping the locked one shows what opens it and keeps the copilot flown.
/// </summary>
public class DialogMobileShowroomCopilots : TDialog
{
    public const string DialogName = "DialogMobileShowroomCopilots";

    private sealed class Statics
    {
        public Action? EventInitDialog, EventBtnClosePressed, EventEndFadingToSelectStage, EventEndFadingToPrestigeAchievements;
    }

    private static Statics S => World.Current.Local<Statics>();

    public static event Action? EventInitDialog { add => S.EventInitDialog += value; remove => S.EventInitDialog -= value; }
    public static event Action? EventBtnClosePressed { add => S.EventBtnClosePressed += value; remove => S.EventBtnClosePressed -= value; }
    public static event Action? EventEndFadingToSelectStage { add => S.EventEndFadingToSelectStage += value; remove => S.EventEndFadingToSelectStage -= value; }

    public static event Action? EventEndFadingToPrestigeAchievements
    {
        add => S.EventEndFadingToPrestigeAchievements += value;
        remove => S.EventEndFadingToPrestigeAchievements -= value;
    }

    [Setting] public GameObject? LockedInOut, UnlockedInOut;
    [Setting] public TextMesh? _CopilotNameText, Bonus1Text, Bonus2Text;

    public int m_nSelectedCopilotID;
    public TButton? m_SelectedButton;
    public bool m_bBackToPrestigeAchievements;
    private bool m_bClosing;

    private static SkinsManager? Skins => SkinsManager.singleton;

    protected override void OnCreate()
    {
        base.OnCreate();
        LockedInOut?.SetActive(false);
        UnlockedInOut?.SetActive(false);
    }

    public override void ShowDialog()
    {
        base.ShowDialog();
        InitAndShowDialog();
    }

    private TButton? Tile(int n) => GetDialogComponent("BtnCopilot" + n.ToString(CultureInfo.InvariantCulture)) as TButton;

    public void InitAndShowDialog()
    {
        m_bClosing = false;
        FadeScreen.EventEndHiding -= EvFadeEndHiding;
        FadeScreen.EventEndHiding += EvFadeEndHiding;
        m_bBackToPrestigeAchievements = false;
        // Every opened copilot shows, and the one after the last opened; a missing tile keeps the chain going.
        bool previousOpen = true;
        for (int n = 1; n <= 9; n++)
        {
            if (Tile(n) is not { } tile) continue;
            bool open = Skins?.GetCopilot(n)?.IsUnlocked ?? n == 1;
            tile.GameObject.SetActive(previousOpen);
            previousOpen = open;
        }
        LockedInOut?.SetActive(false);
        UnlockedInOut?.SetActive(false);
        m_SelectedButton?.SetSelected(false);
        m_nSelectedCopilotID = Skins?.SelectedCopilot?._CopilotNumber ?? 0;
        m_SelectedButton = m_nSelectedCopilotID > 0 ? Tile(m_nSelectedCopilotID) : null;
        m_SelectedButton?.SetSelected(true);
        S.EventInitDialog?.Invoke();
        if (!FadeScreen.IsSingletonCreated || !FadeScreen.singleton.Visible) EvFadeEndHiding();
    }

    private void EvFadeEndHiding()
    {
        FadeScreen.EventEndHiding -= EvFadeEndHiding;
        GameInput.IsActive = true;
        if (m_SelectedButton is null) EvBtnCopilotPressed(1, Tile(1));
        else EvDescription();
    }

    public void EvBtnCopilotPressed(int nCopilotID, TButton? button)
    {
        if (button is not null && !button.GameObject.ActiveInHierarchy) return;
        m_SelectedButton?.SetSelected(false);
        m_SelectedButton = button;
        button?.SetSelected(true);
        m_nSelectedCopilotID = nCopilotID;
        EvDescription();
    }

    private void EvDescription()
    {
        var skins = Skins;
        if (skins is not null && skins.SelectCopilot(m_nSelectedCopilotID, false))
        {
            var copilot = skins.GetCopilot(m_nSelectedCopilotID)!;
            if (_CopilotNameText is { } name) name.Text = copilot.LocalizedName;
            if (Bonus1Text is { } desc) desc.Text = copilot.Description;
            if (Bonus2Text is { } third) third.Text = string.Empty;
            LockedInOut?.SetActive(false);
            UnlockedInOut?.SetActive(true);
        }
        else if (m_nSelectedCopilotID > 0)
        {
            LockedInOut?.SetActive(true);
            UnlockedInOut?.SetActive(false);
        }
    }

    /// <summary>The prestige points dialog opened this showroom: back returns there.</summary>
    public void EvOpenedFromPrestigePoints() => m_bBackToPrestigeAchievements = true;

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        string name = coDialogComponent.GameObject.Name;
        if (name == "BtnBack") EvBtnBackPressed();
        else if (name.Length == 11 && name.StartsWith("BtnCopilot", StringComparison.Ordinal) && name[10] is >= '1' and <= '9')
            EvBtnCopilotPressed(name[10] - '0', coDialogComponent as TButton);
    }

    public override void EvKeyESCPressed()
    {
        EvBtnBackPressed();
        base.EvKeyESCPressed();
    }

    public void EvBtnBackPressed()
    {
        if (m_bClosing) return;
        m_bClosing = true;
        GameInput.IsActive = false;
        FadeScreen.EventEndShowing -= EvFadeScreenEndShowing;
        FadeScreen.EventEndShowing += EvFadeScreenEndShowing;
        PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewCopilotUnlockedKey, 0);
        S.EventBtnClosePressed?.Invoke();
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.Visible = true;
        else EvFadeScreenEndShowing();
    }

    private void EvFadeScreenEndShowing()
    {
        FadeScreen.EventEndShowing -= EvFadeScreenEndShowing;
        HideDialogNow();
        if (m_bBackToPrestigeAchievements) S.EventEndFadingToPrestigeAchievements?.Invoke();
        else S.EventEndFadingToSelectStage?.Invoke();
    }

    protected override void OnDestroyed()
    {
        FadeScreen.EventEndShowing -= EvFadeScreenEndShowing;
        FadeScreen.EventEndHiding -= EvFadeEndHiding;
        base.OnDestroyed();
    }
}
