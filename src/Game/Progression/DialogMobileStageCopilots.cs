using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Progression;

using Noctaris.Play;
using Noctaris.Shop;

/// <summary>
/// The pre-stage copilot selection, reached from the loadout: one button per copilot ("BtnCopilot1" to
/// "BtnCopilot9", by copilot number; a locked copilot's button cannot be pressed), the chosen copilot's
/// name and description, and "BtnBack" (or the back key), which fades back to the loadout. Each choice is
/// stored at once.
/// </summary>
public partial class DialogMobileStageCopilots : TDialog
{
    public const string DialogName = "DialogMobileStageCopilots";

    /// <summary>The dialog was set up for showing.</summary>
    [WorldLocal] public static partial event Action? EventInitDialog;

    /// <summary>A copilot button was pressed.</summary>
    [WorldLocal] public static partial event Action? EventCopilotSelected;

    /// <summary>Back was pressed.</summary>
    [WorldLocal] public static partial event Action? EventBtnClosePressed;

    /// <summary>Raises <see cref="RunRecord.EventBackFromCopilots"/>: the copilot selection has faded back to the loadout.</summary>
    internal static void FireBackToLoadout() => RunRecord.RaiseBackFromCopilots();

    /// <summary>The copilot buttons, each named "BtnCopilot" + its copilot's number.</summary>
    [Setting] public TButton[] CopilotButtons = Array.Empty<TButton>();

    [Setting] public TextMesh? CopilotNameText, Bonus1Text;

    /// <summary>The number of the copilot chosen here.</summary>
    public int m_nSelectedCopilotID;

    private bool m_bClosing;

    private static SkinsManager? Skins => SkinsManager.IsSingletonCreated ? SkinsManager.singleton : null;

    private static int NumberOf(TButton b) =>
        b.GameObject.Name.StartsWith("BtnCopilot", StringComparison.Ordinal)
        && int.TryParse(b.GameObject.Name.AsSpan("BtnCopilot".Length), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;

    // Hidden at once in the start step; the loadout shows it.
    protected override void OnStart() => HideDialogNow();

    public override void ShowDialog()
    {
        base.ShowDialog();
        InitDialog();
    }

    /// <summary>Each button enabled only for an unlocked copilot, the selected one marked, its texts shown.</summary>
    public void InitDialog()
    {
        var skins = Skins;
        foreach (var b in CopilotButtons)
        {
            if (b is null || !Exists(b)) continue;
            if (b is ButtonMobileSelectCopilot select) select.Init();
            else b.Enabled = skins?.GetCopilot(NumberOf(b)) is { IsUnlocked: true };
        }
        m_nSelectedCopilotID = skins?.SelectedCopilot?._CopilotNumber ?? 1;
        MarkSelected();
        RefreshTexts();
        S.EventInitDialog?.Invoke();
        var focus = CopilotButtons.FirstOrDefault(b => b is not null && Exists(b) && NumberOf(b) == m_nSelectedCopilotID);
        if (focus is not null) GamePadSetFocus(focus);
    }

    private void MarkSelected()
    {
        foreach (var b in CopilotButtons)
            if (b is not null && Exists(b)) b.IsSelected = NumberOf(b) == m_nSelectedCopilotID;
    }

    private void RefreshTexts()
    {
        var skins = Skins;
        if (skins is null) return;
        if (CopilotNameText is not null && Exists(CopilotNameText)) CopilotNameText.Text = skins.CopilotName;
        if (Bonus1Text is not null && Exists(Bonus1Text)) Bonus1Text.Text = skins.CopilotDescription;
    }

    /// <summary>Chooses copilot <paramref name="number"/> (stored at once when it is unlocked).</summary>
    public void Choose(int number)
    {
        if (Skins is not { } skins || !skins.SelectCopilot(number, false)) return;
        m_nSelectedCopilotID = number;
        MarkSelected();
        RefreshTexts();
        S.EventCopilotSelected?.Invoke();
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        if (coDialogComponent is TButton b && NumberOf(b) > 0) Choose(NumberOf(b));
        else if (coDialogComponent.GameObject.Name == "BtnBack") Back();
    }

    public override void EvKeyESCPressed() => Back();

    private void Back()
    {
        if (m_bClosing) return;
        m_bClosing = true;
        GameInput.IsActive = false;
        HideDialog();
        S.EventBtnClosePressed?.Invoke();
    }

    public override void EvEndHiding()
    {
        base.EvEndHiding();
        if (!m_bClosing) return;
        m_bClosing = false;
        GameInput.IsActive = true;
        RunRecord.RaiseBackFromCopilots();
    }
}
