using System.Collections;
using System.Globalization;
using Noctaris.Core;
using Noctaris.TextAudio;
using Noctaris.UI;
using Noctaris.UI.Lists;

namespace Noctaris.Progression;

/// <summary>
/// The prestige achievements: one row per prestige mission in a scrolling list and the points total in the
/// header. Collecting a row's stars waits a moment, then fades to the prestige points dialog (back to the
/// hub when it cannot be made); Back fades to the hub. Opened by name, "DialogMobilePrestigeAchievements".
/// </summary>
public partial class DialogMobilePrestigeAchievements : TDialog
{
    public const string DialogName = "DialogMobilePrestigeAchievements";
    public const string CollectPointsDialogName = "DialogMobileCollectPrestigePoints";
    public const string BtnBackName = "BtnBack";
    public const string BtnCollectName = "BtnCollectStar";
    public const string BtnProgressName = "BtnProgress";

    /// <summary>Back was pressed (the hub's buttons refresh their markers).</summary>
    [WorldLocal] public static partial event Action? EventBtnBackPressed;

    [Setting] public GameObject? PrestigeAchievementSlot;
    [Setting] public TextMesh? CurrentNumPrestigeTitle;
    [Setting] public TextMesh? CurrentNumPrestigeVal;
    [Setting] public Renderer? PrestigeIcon;
    [Setting] public KVScrollableList? Scroll;
    [Setting] public float WaitTimeAfterBtnCollectPressed = 0.75f;

    public readonly List<PrestigeAchievementSlot> m_vAllSlots = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (PrestigeAchievementSlot is null) return;
        foreach (var mission in PrestigeManager.singleton?.GetAllMissions() ?? Array.Empty<PrestigeMission>())
        {
            var go = Instantiate(PrestigeAchievementSlot, Transform);
            go.Name = "Slot" + mission.MissionID.ToString(CultureInfo.InvariantCulture);
            go.SetActive(true);
            var slot = go.GetComponent<PrestigeAchievementSlot>();
            if (slot is null)
            {
                Destroy(go);
                continue;
            }
            slot.Init(mission);
            if (_DialogInOut is DialogFadeInOut fade) fade.AddFadedObject(go);
            m_vAllSlots.Add(slot);
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        var items = new List<KVScrollableItem?>();
        var buttons = new List<TDialogComponent>();
        foreach (var slot in m_vAllSlots)
        {
            items.Add(slot.GetComponent<KVScrollableItem>());
            if (slot.BtnCollect is not null) buttons.Add(slot.BtnCollect);
            if (slot.ButtonProgress is not null) buttons.Add(slot.ButtonProgress);
        }
        Scroll?.AddRange(items.ToArray());
        AddComponents(buttons.ToArray(), Math.Max(0, _Components.Length - 1));
    }

    public override void ShowDialog()
    {
        base.ShowDialog();
        Leaving = false;
        foreach (var slot in m_vAllSlots) slot.Refresh();
        Scroll?.SetScrollbarVisible(true);
        RefreshHeader();
    }

    /// <summary>
    /// Back from the copilots showroom that the prestige points dialog opened, or from that dialog itself:
    /// this dialog shows and the screen clears (input comes back where no fade would bring it).
    /// </summary>
    protected internal override bool ArriveFrom(TDialog? from)
    {
        ShowDialog();
        if (FadeScreen.IsSingletonCreated) Navigator.ClearFade();
        else GameInput.IsActive = true;
        return true;
    }

    /// <summary>
    /// The header: the caption, " " and the total, centred with the icon behind them; in a right-to-left language
    /// the same read from the right (icon, total, caption from left to right).
    /// </summary>
    public void RefreshHeader()
    {
        if (CurrentNumPrestigeVal is null) return;
        int total = PrestigeManager.IsSingletonCreated ? PrestigeManager.singleton.CurrentNumPrestige : 0;
        bool rightToLeft = LocalizationManager.IsSingletonCreated && LocalizationManager.singleton.SelectedLanguage == ELanguageID.ARABIC;
        string number = total.ToString(CultureInfo.InvariantCulture);
        CurrentNumPrestigeVal.Text = rightToLeft ? number + " " : " " + number;
        if (CurrentNumPrestigeTitle is null) return;
        float wT = CurrentNumPrestigeTitle.GetWidth(), wV = CurrentNumPrestigeVal.GetWidth();
        float sI = PrestigeIcon?.Bounds.Size.X ?? 0f;
        float x = -(wT + wV + sI) / 2f;
        if (rightToLeft)
        {
            if (PrestigeIcon is not null) SetX(PrestigeIcon.Transform, x + sI / 2f);
            SetX(CurrentNumPrestigeVal.Transform, x + sI);
            SetX(CurrentNumPrestigeTitle.Transform, x + sI + wV);
            return;
        }
        SetX(CurrentNumPrestigeTitle.Transform, x);
        SetX(CurrentNumPrestigeVal.Transform, x + wT);
        if (PrestigeIcon is not null) SetX(PrestigeIcon.Transform, x + wT + wV + sI / 2f);
    }

    private static void SetX(Transform t, float x)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case BtnBackName: EvBtnBackPressed(); return;
            case BtnCollectName: EvBtnCollectStarPressed(coDialogComponent); return;
        }
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        EvBtnBackPressed();
    }

    public void EvBtnBackPressed()
    {
        if (!TryLeave()) return;
        S.EventBtnBackPressed?.Invoke();
        ScreenFlow.FadeToBlack(this, EvFadeScreenEndShowingToSelectStage);
    }

    private void EvFadeScreenEndShowingToSelectStage() => Navigator.ShowNow(this, Navigator.HubName);

    public void EvBtnCollectStarPressed(TDialogComponent control)
    {
        if (!TryLeave()) return;
        foreach (var slot in m_vAllSlots)
        {
            if (!ReferenceEquals(slot.BtnCollect, control)) continue;
            slot.CollectStar();
            break;
        }
        GameInput.IsActive = false;
        StartRoutine(DelayedFadeToDialogCollectPrestige());
    }

    private IEnumerator DelayedFadeToDialogCollectPrestige()
    {
        GameInput.IsActive = false;
        yield return new WaitSeconds(WaitTimeAfterBtnCollectPressed);
        ScreenFlow.FadeToBlack(this, EvEndFadingToDialogCollectPrestigePoints);
    }

    private void EvEndFadingToDialogCollectPrestigePoints()
    {
        HideDialog();
        var manager = DialogManager.IsSingletonCreated ? DialogManager.singleton : null;
        if (manager?.GetOrCreateDialog(DialogMobileCollectPrestigePoints.TemplatePath, CollectPointsDialogName) is not null)
        {
            manager.ShowDialog(CollectPointsDialogName);
        }
        else
        {
            // Without the points dialog the player lands back in the hub, where the total already counts.
            Navigator.ShowNow(this, Navigator.HubName);
        }
        if (FadeScreen.IsSingletonCreated) Navigator.ClearFade();
        else GameInput.IsActive = true;
    }
}
