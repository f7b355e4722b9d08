using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Hub.Showrooms;

/// <summary>
/// The copilots showroom, a dialog of the hub or of the prestige points: the copilots as turning models along
/// a track, every opened one and the next one still locked, walked one by one (their numbered tiles, the
/// arrows, a flick, left and right). Bringing an opened copilot forward makes it the player's copilot at once
/// and shows its name and effect; the locked one shows what opens it and keeps the copilot flown.
/// </summary>
public partial class DialogMobileShowroomCopilots : DescribedShowroomDialog
{
    public const string DialogName = "DialogMobileShowroomCopilots";

    [WorldLocal] public static partial event Action? EventInitDialog, EventBtnClosePressed;

    [Setting] public TextMesh? _CopilotNameText, Bonus1Text, Bonus2Text;

    /// <summary>The name and state (selected, open, locked) of the copilot in front, and the locked one's prestige progress.</summary>
    [Setting] public TextMesh? _ShownNameText, _ShownStateText, _ProgressText;

    /// <summary>Per copilot (entry n - 1): its model in its colours, and its dark look while locked.</summary>
    [Setting] public GameObject?[] _OpenModels = Array.Empty<GameObject?>();
    [Setting] public GameObject?[] _LockedModels = Array.Empty<GameObject?>();

    /// <summary>The copilots on the track (the first is flying without one; the tenth is the sweeper).</summary>
    public const int CopilotCount = 10;

    /// <summary>The state of a copilot as the showroom names it.</summary>
    public enum ECopilotState { Hidden = 0, Locked = 1, Open = 2, Selected = 3 }

    public int m_nSelectedCopilotID;
    public TButton? m_SelectedButton;

    private static SkinsManager? Skins => SkinsManager.singleton;

    private TButton? Tile(int n) => GetDialogComponent("BtnCopilot" + n.ToString(CultureInfo.InvariantCulture)) as TButton;

    private bool m_bMirrored;

    /// <summary>Whether the track runs right to left (Arabic): tile and stand 1 on the right, the next ones leftwards.</summary>
    public bool IsMirrored => m_bMirrored;

    protected override bool EntriesRunLeftwards => m_bMirrored;

    /// <summary>Lays the tiles and the stands out for the reading direction of the selected language.</summary>
    public void MatchReadingDirection()
    {
        if (ReadingOrder.RightToLeft == m_bMirrored) return;
        m_bMirrored = !m_bMirrored;
        for (int n = 1; n <= CopilotCount; n++)
            if (Tile(n) is { } tile) ReadingOrder.MirrorX(tile.Transform);
        if (_Carousel is { } c)
            foreach (var stand in c._Stands)
                if (stand is not null) ReadingOrder.MirrorX(stand);
    }

    public override void InitAndShowDialog()
    {
        MatchReadingDirection();
        // Every opened copilot shows, and the one after the last opened; a missing tile keeps the chain going.
        bool previousOpen = true;
        for (int n = 1; n <= CopilotCount; n++)
        {
            bool open = Skins?.GetCopilot(n)?.IsUnlocked ?? n == 1;
            if (Tile(n) is { } tile)
            {
                if (tile is ButtonMobileCheckCopilot check)
                {
                    check.Init();
                    check.Visible = previousOpen;
                    open = check.Unlocked;
                }
                else
                {
                    tile.GameObject.SetActive(previousOpen);
                }
                previousOpen = open;
            }
            ShowModel(n, Tile(n) is not { } t || IsShown(t), open);
        }
        LockedInOut?.SetVisible(false);
        UnlockedInOut?.SetVisible(false);
        m_SelectedButton?.SetSelected(false);
        m_nSelectedCopilotID = Skins?.SelectedCopilot?._CopilotNumber ?? 0;
        m_SelectedButton = m_nSelectedCopilotID > 0 ? Tile(m_nSelectedCopilotID) : null;
        m_SelectedButton?.SetSelected(true);
        _Carousel?.FocusOn(Math.Max(0, m_nSelectedCopilotID - 1), true);
        S.EventInitDialog?.Invoke();
        WaitForFadeToClear();
    }

    // A tile beyond the track keeps its place with its hidden look; a plain button simply goes.
    private static bool IsShown(TButton tile) =>
        tile.GameObject.ActiveInHierarchy && (tile is not ButtonMobileCheckCopilot check || check.Visible);

    // A copilot's stand shows with its tile; its model is the open or the dark look.
    private void ShowModel(int n, bool shown, bool open)
    {
        if (_Carousel is { } c && n - 1 < c._Stands.Length && c._Stands[n - 1] is { } stand) stand.GameObject.SetActive(shown);
        if (n - 1 < _OpenModels.Length) _OpenModels[n - 1]?.SetActive(open);
        if (n - 1 < _LockedModels.Length) _LockedModels[n - 1]?.SetActive(!open);
    }

    /// <summary>Copilot <paramref name="n"/>: off the track, shown but locked, open, or flown.</summary>
    public ECopilotState StateOf(int n)
    {
        if (Tile(n) is { } tile && !(tile is ButtonMobileCheckCopilot check ? check.Visible : tile.GameObject.ActiveSelf)) return ECopilotState.Hidden;
        if (Skins?.GetCopilot(n) is not { IsUnlocked: true }) return ECopilotState.Locked;
        return Skins?.SelectedCopilot?._CopilotNumber == n ? ECopilotState.Selected : ECopilotState.Open;
    }

    protected override void OnFadeCleared()
    {
        if (m_SelectedButton is null) EvBtnCopilotPressed(1, Tile(1));
        EvDescriptionEndHiding();
    }

    public void EvBtnCopilotPressed(int nCopilotID, TButton? button)
    {
        if (button is not null && !IsShown(button)) return;
        m_SelectedButton?.SetSelected(false);
        m_SelectedButton = button;
        button?.SetSelected(true);
        m_nSelectedCopilotID = nCopilotID;
        _Carousel?.FocusOn(nCopilotID - 1, false);
        Skins?.SelectCopilot(nCopilotID, false);
        ShowHeader();
        HideDescriptions();
    }

    protected override void StepEntry(int step)
    {
        int from = Math.Max(1, m_nSelectedCopilotID);
        for (int n = from + step; n >= 1 && n <= CopilotCount; n += step)
        {
            if (Tile(n) is not { } tile || StateOf(n) == ECopilotState.Hidden) continue;
            EvBtnCopilotPressed(n, tile);
            return;
        }
    }

    /// <summary>The panels have faded out (or the dialog opens): the panel of the copilot in front comes in.</summary>
    public override void EvDescriptionEndHiding()
    {
        StopWaitingForDescriptions();
        var skins = Skins;
        if (skins is not null && skins.SelectCopilot(m_nSelectedCopilotID, false))
        {
            var copilot = skins.GetCopilot(m_nSelectedCopilotID)!;
            // Flying without a copilot has no name or effect of its own: the panel says how copilots come.
            bool none = string.IsNullOrEmpty(copilot._DescriptionID);
            if (_CopilotNameText is { } name) name.Text = none ? string.Empty : copilot.LocalizedName;
            if (Bonus1Text is { } desc) desc.Text = none ? DialogMobileShowroomShips.Text("ID_PRESTIGE_UNLOCK_HINT") : copilot.Description;
            if (Bonus2Text is { } third) third.Text = string.Empty;
            ShowDescription(open: true);
        }
        else if (m_nSelectedCopilotID > 0)
        {
            ShowDescription(open: false);
            if (_ProgressText is { } progress && skins?.GetCopilot(m_nSelectedCopilotID) is { } locked)
                progress.Text = DialogMobileShowroomShips.Format(DialogMobileShowroomShips.Text("ID_COPILOT_PROGRESS"),
                    Copilot.PrestigePoints.ToString(CultureInfo.InvariantCulture) + "/" + locked._PrestigeRequired.ToString(CultureInfo.InvariantCulture));
        }
        ShowHeader();
    }

    // The name and state of the copilot in front, over the stage.
    private void ShowHeader()
    {
        var skins = Skins;
        int shown = m_nSelectedCopilotID;
        if (_ShownNameText is { } nameText)
            nameText.Text = shown <= 1 ? DialogMobileShowroomShips.Text("ID_LOADOUT_NO_COPILOT") : skins?.GetCopilot(shown)?.LocalizedName ?? string.Empty;
        if (_ShownStateText is { } stateText)
            stateText.Text = StateOf(shown) switch
            {
                ECopilotState.Selected => DialogMobileShowroomShips.Text("ID_SHOWROOM_SELECTED"),
                ECopilotState.Open => DialogMobileShowroomShips.Text("ID_SHOWROOM_OPEN"),
                _ => DialogMobileShowroomShips.Text("ID_SHOWROOM_LOCKED"),
            };
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        string name = coDialogComponent.GameObject.Name;
        if (name == "BtnBack") EvBtnBackPressed();
        // The arrows point at the screen's sides: in Arabic the left one brings the next copilot.
        else if (name == "BtnPrev") StepTowards(-1);
        else if (name == "BtnNext") StepTowards(1);
        else if (name.StartsWith("BtnCopilot", StringComparison.Ordinal)
                 && int.TryParse(name.AsSpan(10), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= CopilotCount)
            EvBtnCopilotPressed(n, coDialogComponent as TButton);
    }

    protected override void OnBackPressed()
    {
        PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewCopilotUnlockedKey, 0);
        S.EventBtnClosePressed?.Invoke();
    }

    protected override void OnFadedToBlack()
    {
        HideDialogNow();
        Navigator.ShowNow(this, Navigator.PopBack());
    }
}
