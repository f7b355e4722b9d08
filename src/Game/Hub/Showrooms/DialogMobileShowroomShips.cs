using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Shop;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Hub.Showrooms;

/// <summary>
/// The ships showroom, a dialog of the hub: the nine collectible ships as turning models in a row, walked
/// one by one (the numbered buttons, the arrows, a flick, left and right). Showing a complete ship makes it
/// the player's ship at once and shows its name, good and bad points and a marker per normal stage
/// completed with it; an incomplete one shows its part count out of five and keeps the ship flown.
/// </summary>
public partial class DialogMobileShowroomShips : DescribedShowroomDialog
{
    public const string DialogName = "DialogMobileShowroomShips";

    /// <summary>The ships in the row.</summary>
    public const int ShipCount = 9;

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

    [WorldLocal] public static partial event Action? EventInitDialog;
    [WorldLocal] public static partial event Action? EventBtnClosePressed;

    [Setting] public TButton?[] shipButtons = Array.Empty<TButton?>();
    [Setting] public TextMesh? CollectedPartsText, ShipNameText, Bonus1Text, Bonus2Text;
    [Setting] public StageData[] _Stages = Array.Empty<StageData>();

    /// <summary>The name and the state (selected, complete, or missing parts) of the ship in front, whatever its panel.</summary>
    [Setting] public TextMesh? _ShownNameText, _ShownStateText;

    /// <summary>The ship models, one per stand of the stage.</summary>
    [Setting] public ShowroomShipController?[] _Models = Array.Empty<ShowroomShipController?>();

    public int shipToShow = 1;

    /// <summary>The state of a ship as the showroom names it.</summary>
    public enum EShipState { Incomplete = 0, Complete = 1, Selected = 2 }

    private static SkinsManager? Skins => SkinsManager.singleton;

    private static int SelectedShip => Skins?.SelectedSkin?._SkinNumber ?? 1;

    /// <summary>Ship <paramref name="ship"/>: flown, complete but not flown, or missing parts.</summary>
    public static EShipState StateOf(int ship)
    {
        var skins = Skins;
        if (skins?.GetCollectedSkin(ship)?._Skin is not { } skin || !skin.IsCollected()) return EShipState.Incomplete;
        return SelectedShip == ship ? EShipState.Selected : EShipState.Complete;
    }

    public override void InitAndShowDialog()
    {
        Skins?.SelectSkin(SelectedShip, false);
        InitUnlockedStagesWithSelectedShip();
        S.EventInitDialog?.Invoke();
        _Carousel?.FocusOn(SelectedShip - 1, true);
        WaitForFadeToClear();
    }

    protected override void OnFadeCleared()
    {
        PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewSkinUnlockedKey, 0);
        shipToShow = SelectedShip;
        EvBtnShipPressed(shipToShow);
    }

    public void InitUnlockedStagesWithSelectedShip()
    {
        string id = Skins?.SelectedSkin?.SkinID ?? "Skin1";
        for (int i = 0; i < _Stages.Length; i++) _Stages[i]?.Init(i, id);
    }

    /// <summary>
    /// A ship is brought forward: a complete ship is flown from now on; an incomplete one only moves the focus.
    /// The description panels fade out, and the one for this ship fades in with its texts.
    /// </summary>
    public void EvBtnShipPressed(int shipId)
    {
        if (shipId < 1 || shipId > ShipCount) return;
        for (int i = 0; i < shipButtons.Length; i++) shipButtons[i]?.SetSelected(i + 1 == shipId);
        shipToShow = shipId;
        var skins = Skins;
        if (skins is not null) skins.SelectSkin(shipId, false);
        // Without a collection the focus still follows the choice.
        else _Carousel?.FocusOn(shipId - 1, false);
        HideDescriptions();
        string n = shipId.ToString(CultureInfo.InvariantCulture);
        if (_ShownNameText is { } shown) shown.Text = skins?.GetCollectedSkin(shipId)?._Skin.ShipName ?? Text("ID_SHIP_NAME_" + n);
        if (_ShownStateText is { } state)
            state.Text = StateOf(shipId) switch
            {
                EShipState.Selected => Text("ID_SHOWROOM_SELECTED"),
                EShipState.Complete => Text("ID_SHOWROOM_COMPLETE"),
                _ => Text("ID_SHOWROOM_LOCKED"),
            };
    }

    /// <summary>The panels have faded out (or the dialog opens): the panel of <see cref="shipToShow"/> comes in.</summary>
    public override void EvDescriptionEndHiding()
    {
        StopWaitingForDescriptions();
        var skins = Skins;
        if (skins is not null && skins.SelectSkin(shipToShow, false))
        {
            if (ShipNameText is { } name) name.Text = skins.ShipName;
            if (Bonus1Text is { } good) good.Text = skins.ShipPositives;
            if (Bonus2Text is { } bad) bad.Text = skins.ShipNegatives;
            ShowDescription(open: true);
            InitUnlockedStagesWithSelectedShip();
        }
        else
        {
            int parts = skins?.GetCollectedSkin(shipToShow)?._Skin.NumCollectedParts ?? 0;
            if (CollectedPartsText is { } text) text.Text = Format(Text("ID_SHIP_PARTS"), parts.ToString(CultureInfo.InvariantCulture) + "/" + Skin.NUM_SKIN_PARTS.ToString(CultureInfo.InvariantCulture));
            ShowDescription(open: false);
        }
    }

    protected override void StepEntry(int step) => EvBtnShipPressed(Math.Clamp(shipToShow + step, 1, ShipCount));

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
        else if (name == "BtnPrev") StepEntry(-1);
        else if (name == "BtnNext") StepEntry(1);
        else if (name.Length == 8 && name.StartsWith("BtnShip", StringComparison.Ordinal) && name[7] is >= '1' and <= '9') EvBtnShipPressed(name[7] - '0');
    }

    protected override void OnBackPressed() => S.EventBtnClosePressed?.Invoke();

    protected override void OnFadedToBlack()
    {
        HideDialogNow();
        Navigator.ShowNow(this, Navigator.PopBack());
    }
}
