using System.Collections;
using System.Globalization;
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Progression;
using Noctaris.Stages;
using Noctaris.Tournaments;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// One stage on the hub's map: its button and looks (locked, unlocked, each not selected, selected and
/// pressed), its mission medals (four missions on four difficulties), the opening of the harder
/// difficulties, the exclamation mark and effect of a newly opened stage, and the blinking lock that points at
/// the next stage to open. A plain class filled by the hub's scene data and configured by <see cref="Init"/>
/// every time the hub sets up its map. It owns its stage's status key and the node keys.
/// </summary>
[Serializable]
public class StageData
{
    /// <summary>The values of a status key.</summary>
    public enum EStageStatus
    {
        HIDE = 0,
        UNLOCKED = 1,
        COMPLETED = 2,
    }

    public const int Missions = 4;

    /// <summary>Seconds an unlock effect without an end of its own stays.</summary>
    public const float JustUnlockedFxTime = 1f;
    public const int Difficulties = 4;

    /// <summary>Parent of the created mark and effect; where the map scrolls to when the node is selected.</summary>
    public Transform? _Root;
    public TButton? _Button;
    public Renderer? _Line;

    /// <summary>The stage is announced but not playable.</summary>
    public bool _CommingSoon;

    /// <summary>The stage opens only after the previous map stage is completed (besides the medal count).</summary>
    public bool _CompletePrevStageToUnlock = true;

    public GameObject? _FxSelected;
    public GameObject? _LockedRoot, _LockedNotSelected, _LockedSelected, _LockedSelectedDown;
    public GameObject? _UnlockedRoot, _UnlockedNotSelected, _UnlockedSelected, _UnlockedSelectedDown;

    public GameObject? m_GOExclamationMark;
    public GameObject? m_GOJustUnlockedFx;
    protected bool m_bCompleted, m_bUnlocked, m_bJustUnlocked, m_bSelected;
    protected bool m_bBtnHardPressed, m_bBtnInsinePressed, m_bBtnNightmarePressed;
    protected bool m_bExclamationMarkVisible;
    protected GameSettings.EStageType m_eStageType;
    protected int m_nStageNumber = 1;
    protected string m_sSelectedStageName = "1";
    protected DialogMobileSelectStage? m_CODialogSelectStage;

    /// <summary>[mission, difficulty]: 0 not done, 1 done, 2 done in the last run and not yet shown.</summary>
    public readonly int[,] _MissionsComplete = new int[Missions, Difficulties];

    protected static bool Alive(EngineObject? o) => o is not null && EngineObject.Exists(o);

    protected static void SetActive(GameObject? o, bool v)
    {
        if (Alive(o)) o!.SetActive(v);
    }

    protected static bool IsActive(GameObject? o) => Alive(o) && o!.ActiveSelf;

    public GameSettings.EStageType StageType => m_eStageType;
    public int StageNumber => m_nStageNumber;

    /// <summary>The node's status key ("Stage3Status").</summary>
    public string StatusKey => m_sSelectedStageName;

    /// <summary>The stored status as the node found it (coming-soon not considered).</summary>
    public virtual bool CanStartStage => m_bUnlocked && !_CommingSoon;

    public virtual bool Selected
    {
        get => m_bSelected;
        set => m_bSelected = value;
    }

    public bool GetSelected() => Selected;

    /// <summary>Unlocked and not coming soon.</summary>
    public virtual bool Unlocked
    {
        get => m_bUnlocked && !_CommingSoon;
        set => m_bUnlocked = value;
    }

    public bool Completed
    {
        get => m_bCompleted;
        set => m_bCompleted = value;
    }

    public bool JustUnlocked
    {
        get => m_bJustUnlocked;
        set => m_bJustUnlocked = value;
    }

    public bool CommingSoon => _CommingSoon;

    public int SelectedStageIndex => m_nStageNumber - 1;

    public bool IconLockedVisible
    {
        get => IsActive(_LockedNotSelected);
        set => SetActive(_LockedNotSelected, value);
    }

    public virtual int NumMedalsToUnlock => 0;

    /// <summary>The lock icon of the face in front.</summary>
    public GameObject? LockedIcon
    {
        get
        {
            var face = m_bSelected ? _LockedSelected : _LockedNotSelected;
            if (!Alive(face)) return null;
            return face!.Transform.Find("Lock_ico")?.GameObject;
        }
    }

    public bool FxSelectedEnabled
    {
        set
        {
            if (!Alive(_FxSelected)) return;
            foreach (var ps in _FxSelected!.GetComponentsInChildren<ParticleSystem>())
            {
                if (value) ps.Play();
                else ps.Stop();
            }
        }
    }

    public bool AllMissionsCompleted(EGameDifficulty difficulty)
    {
        int d = (int)difficulty;
        if ((uint)d >= Difficulties) return false;
        for (int m = 0; m < Missions; m++)
            if (_MissionsComplete[m, d] == 0) return false;
        return true;
    }

    public bool HardUnlocked => AllMissionsCompleted(EGameDifficulty.Default);
    public bool InsineUnlocked => AllMissionsCompleted(EGameDifficulty.Hard);

    public bool NightmareUnlocked =>
        AllMissionsCompleted(EGameDifficulty.Insane) && PlayerPrefsWrapper.GetInt("Stage13Status", 0) == (int)EStageStatus.COMPLETED;

    public bool IsDifficultyUnlocked(EGameDifficulty difficulty) => difficulty switch
    {
        EGameDifficulty.Default => true,
        EGameDifficulty.Hard => HardUnlocked,
        EGameDifficulty.Insane => InsineUnlocked,
        EGameDifficulty.Nightmare => NightmareUnlocked,
        _ => false,
    };

    public bool IsMissionCompleted(int mission, EGameDifficulty difficulty) => Cell(mission, difficulty) > 0;
    public bool IsMissionJustCompleted(int mission, EGameDifficulty difficulty) => Cell(mission, difficulty) == 2;

    public bool IsAnyMissionJustCompleted(EGameDifficulty difficulty)
    {
        for (int m = 0; m < Missions; m++)
            if (Cell(m, difficulty) == 2) return true;
        return false;
    }

    public bool IsMissionJustCompleted(EGameDifficulty difficulty) => IsAnyMissionJustCompleted(difficulty);

    private int Cell(int mission, EGameDifficulty difficulty)
    {
        int d = (int)difficulty;
        return (uint)mission < Missions && (uint)d < Difficulties ? _MissionsComplete[mission, d] : 0;
    }

    /// <summary>The stars multiplier of a difficulty: 1 + 5 × difficulty plus the missions done on it.</summary>
    public int GetMultiplier(EGameDifficulty difficulty)
    {
        int done = 0;
        for (int m = 0; m < Missions; m++)
            if (Cell(m, difficulty) > 0) done++;
        int d = (int)difficulty;
        return (uint)d < Difficulties ? 1 + 5 * d + done : done;
    }

    public bool BtnHardPressed
    {
        get => m_bBtnHardPressed;
        set
        {
            m_bBtnHardPressed = value;
            PlayerPrefsWrapper.SetInt("Btn_Hard_St" + m_sSelectedStageName, value ? 1 : 0);
        }
    }

    public bool BtnInsinePressed
    {
        get => m_bBtnInsinePressed;
        set
        {
            m_bBtnInsinePressed = value;
            PlayerPrefsWrapper.SetInt("Btn_Insine_St" + m_sSelectedStageName, value ? 1 : 0);
        }
    }

    public bool BtnNightmarePressed
    {
        get => m_bBtnNightmarePressed;
        set
        {
            m_bBtnNightmarePressed = value;
            PlayerPrefsWrapper.SetInt("Btn_Nightmare_St" + m_sSelectedStageName, value ? 1 : 0);
        }
    }

    private string ExclamationKey =>
        GameSettings.GetStageStatusPrefix(m_eStageType) + "ExVisibleStage" + m_nStageNumber.ToString(CultureInfo.InvariantCulture);

    public bool ExclamationMarkVisible
    {
        get => m_bExclamationMarkVisible;
        set
        {
            m_bExclamationMarkVisible = value;
            PlayerPrefsWrapper.SetInt(ExclamationKey, value ? 1 : 0);
            SetActive(m_GOExclamationMark, value);
        }
    }

    public virtual void ClearJustCompleted(int mission, EGameDifficulty difficulty)
    {
    }

    /// <summary>Stores the number, hub and type, names the status key and restores the exclamation mark.</summary>
    public virtual void Init(int nStageNumber, DialogMobileSelectStage? hub, GameSettings.EStageType eStageType) =>
        InitBase(nStageNumber, hub, eStageType);

    protected void InitBase(int nStageNumber, DialogMobileSelectStage? hub, GameSettings.EStageType eStageType)
    {
        m_nStageNumber = nStageNumber;
        m_CODialogSelectStage = hub;
        m_eStageType = eStageType;
        m_sSelectedStageName = GameSettings.GetStageStatusKey(eStageType, nStageNumber);
        m_bExclamationMarkVisible = PlayerPrefsWrapper.GetInt(ExclamationKey, 0) == 1;
        if (m_bExclamationMarkVisible && hub is not null) CreateExclamationMark(hub.Map._FxStageUnlocked);
    }

    /// <summary>The stored status, clamped to 0..2; a value outside is told once by the hub.</summary>
    protected int ReadStatus()
    {
        int v = PlayerPrefsWrapper.GetInt(m_sSelectedStageName, 0);
        if (v is >= 0 and <= 2) return v;
        int c = Math.Clamp(v, 0, 2);
        DialogMobileSelectStage.ReportBadValue(m_sSelectedStageName, v, c);
        return c;
    }

    protected void ReadButtonsAndMissions()
    {
        m_bBtnHardPressed = PlayerPrefsWrapper.GetInt("Btn_Hard_St" + m_sSelectedStageName, 0) == 1;
        m_bBtnInsinePressed = PlayerPrefsWrapper.GetInt("Btn_Insine_St" + m_sSelectedStageName, 0) == 1;
        m_bBtnNightmarePressed = PlayerPrefsWrapper.GetInt("Btn_Nightmare_St" + m_sSelectedStageName, 0) == 1;
        for (int m = 0; m < Missions; m++)
        {
            for (int d = 0; d < Difficulties; d++)
            {
                string key = MissionsManager.GetNameForMission(m_nStageNumber, m, (EGameDifficulty)d, m_eStageType);
                int v = PlayerPrefsWrapper.GetInt(key, 0);
                if (v is < 0 or > 2)
                {
                    int c = Math.Clamp(v, 0, 2);
                    DialogMobileSelectStage.ReportBadValue(key, v, c);
                    v = c;
                }
                _MissionsComplete[m, d] = v;
                // The grid keeps the 2 for this visit's arrival; the store already says "shown".
                if (v == 2) PlayerPrefsWrapper.SetInt(key, 1);
            }
        }
    }

    public virtual void ShowSmallMedalsRows()
    {
    }

    public virtual void SetJustUnlocked() => m_bJustUnlocked = true;

    public virtual void ShowJustUnlocked(GameObject? fxTemplate, Action? onFxDestroyed) => m_bJustUnlocked = false;

    /// <summary>The blinking of the lock: after <paramref name="delay"/> s, ten toggles 0.2 s apart (back as found).</summary>
    public IEnumerator StartBlinking(float delay)
    {
        yield return new WaitSeconds(delay);
        for (int i = 0; i < 10; i++)
        {
            var icon = LockedIcon;
            if (icon is not null) icon.SetActive(!icon.ActiveSelf);
            yield return new WaitSeconds(0.2f);
        }
    }

    public virtual void StopBlinking() => LockedIcon?.SetActive(true);

    public virtual void EvTouchDown(bool overCollider)
    {
    }

    public virtual void EvTouchUp(bool overCollider)
    {
    }

    public void CreateExclamationMark(GameObject? template)
    {
        if (Alive(m_GOExclamationMark)) EngineObject.Destroy(m_GOExclamationMark);
        m_GOExclamationMark = Place(template);
    }

    public void ShowExclamationMark() => SetActive(m_GOExclamationMark, true);
    public void HideExclamationMark() => SetActive(m_GOExclamationMark, false);

    public void CreateFxJustUnlocked(GameObject? template, Action? onDestroyed)
    {
        if (Alive(m_GOJustUnlockedFx)) EngineObject.Destroy(m_GOJustUnlockedFx);
        m_GOJustUnlockedFx = Place(template);
        if (m_GOJustUnlockedFx is not null && onDestroyed is not null)
        {
            var fx = m_GOJustUnlockedFx.GetComponent<FxNoEmitDestroy>();
            if (fx is not null) fx.EventFxDestroyed += onDestroyed;
            else onDestroyed();
        }
        // An effect without its own end goes once it has played.
        if (m_GOJustUnlockedFx is not null && m_GOJustUnlockedFx.GetComponent<FxNoEmitDestroy>() is null)
            EngineObject.Destroy(m_GOJustUnlockedFx, JustUnlockedFxTime);
    }

    public void HideJustUnlockedFx()
    {
        m_bJustUnlocked = false;
        SetActive(m_GOJustUnlockedFx, false);
    }

    // The template goes where the button is (plus its own offset), unrotated, under the node's root.
    private GameObject? Place(GameObject? template)
    {
        if (!Alive(template) || !Alive(_Root)) return null;
        var anchor = Alive(_Button) ? _Button!.Transform.Position : _Root!.Position;
        var copy = EngineObject.Instantiate(template!, _Root);
        copy.Transform.Position = anchor + template!.Transform.Position;
        copy.Transform.Rotation = System.Numerics.Quaternion.Identity;
        copy.SetActive(true);
        return copy;
    }

    protected void TintLine(bool unlocked)
    {
        if (!Alive(_Line) || m_CODialogSelectStage is null) return;
        var colour = unlocked ? m_CODialogSelectStage.Map._SOColorStageLineUnlocked : m_CODialogSelectStage.Map._SOColorStageLineLocked;
        if (colour is not null) _Line!.Material.SetColor(colour);
    }
}

/// <summary>One of the sixteen map stages: medal rows and the pressed look.</summary>
[Serializable]
public class NormalStageData : StageData
{
    public GameObject? _MedalsDefaultRoot, _MedalsHardRoot, _MedalsInsineRoot, _MedalsNightmareRoot;
    public Renderer?[] _MedalsDefault = Array.Empty<Renderer?>();
    public Renderer?[] _MedalsHard = Array.Empty<Renderer?>();
    public Renderer?[] _MedalsInsine = Array.Empty<Renderer?>();
    public Renderer?[] _MedalsNightmare = Array.Empty<Renderer?>();
    public GameObject? _BossIcon;

    /// <summary>The face shown while a VIP promotion runs on the stage, and its three states.</summary>
    public GameObject? _VipRoot, _VipSelected, _VipSelectedDown, _VipNotSelected;

    /// <summary>The face shown while a cargo promotion runs on the stage, and its three states.</summary>
    public GameObject? _CargoRoot, _CargoSelected, _CargoSelectedDown, _CargoNotSelected;

    /// <summary>The face shown while the radar's card waits on the stage at the chosen difficulty, and its three states.</summary>
    public GameObject? _CardRoot, _CardSelected, _CardSelectedDown, _CardNotSelected;

    /// <summary>A small card beside the node: the radar's card waits here on another difficulty.</summary>
    public GameObject? _CardMiniature;

    public bool m_bVipVisible, m_bCargoVisible, m_bCardVisible;

    /// <summary>A label shown instead of the two-digit stage number; empty for the number.</summary>
    public string _BonusStageNumber = string.Empty;

    protected int m_nMedalsToUnlock;
    private Action<bool>? m_TouchDown, m_TouchUp;

    public override int NumMedalsToUnlock => m_nMedalsToUnlock;

    internal Renderer?[] Row(int difficulty) => difficulty switch
    {
        0 => _MedalsDefault,
        1 => _MedalsHard,
        2 => _MedalsInsine,
        3 => _MedalsNightmare,
        _ => Array.Empty<Renderer?>(),
    };

    internal GameObject? RowRoot(int difficulty) => difficulty switch
    {
        0 => _MedalsDefaultRoot,
        1 => _MedalsHardRoot,
        2 => _MedalsInsineRoot,
        3 => _MedalsNightmareRoot,
        _ => null,
    };

    public override bool Selected
    {
        get => m_bSelected;
        set
        {
            if (Unlocked)
            {
                // A special event takes the place of the plain face.
                SetActive(_UnlockedRoot, !m_bVipVisible && !m_bCargoVisible && !m_bCardVisible);
                SetActive(_VipRoot, m_bVipVisible);
                SetActive(_CargoRoot, m_bCargoVisible);
                SetActive(_CardRoot, m_bCardVisible);
                foreach (var (root, not, sel, _) in Faces())
                {
                    if (!Alive(root) || !root!.ActiveSelf) continue;
                    SetActive(sel, value);
                    SetActive(not, !value);
                }
            }
            else
            {
                SetActive(_LockedSelected, value);
                SetActive(_LockedNotSelected, !value);
            }
            FxSelectedEnabled = value;
            m_bSelected = value;
        }
    }

    private (GameObject? Root, GameObject? Not, GameObject? Sel, GameObject? Down)[] Faces() => new[]
    {
        (_UnlockedRoot, _UnlockedNotSelected, _UnlockedSelected, _UnlockedSelectedDown),
        (_VipRoot, _VipNotSelected, _VipSelected, _VipSelectedDown),
        (_CargoRoot, _CargoNotSelected, _CargoSelected, _CargoSelectedDown),
        (_CardRoot, _CardNotSelected, _CardSelected, _CardSelectedDown),
    };

    /// <summary>The VIP face in place of the plain one; writing re-applies the selected look.</summary>
    public bool VipIconVisible
    {
        get => m_bVipVisible;
        set
        {
            m_bVipVisible = value;
            Selected = m_bSelected;
        }
    }

    /// <summary>The cargo face in place of the plain one; writing re-applies the selected look.</summary>
    public bool CargoIconVisible
    {
        get => m_bCargoVisible;
        set
        {
            m_bCargoVisible = value;
            Selected = m_bSelected;
        }
    }

    /// <summary>The radar card's face in place of the plain one; writing re-applies the selected look.</summary>
    public bool CardIconVisible
    {
        get => m_bCardVisible;
        set
        {
            m_bCardVisible = value;
            Selected = m_bSelected;
        }
    }

    /// <summary>
    /// Decides the special-event face of an unlocked node: the radar's card when it waits here at the
    /// difficulty last chosen on this stage (on another difficulty only the miniature shows), else a VIP or
    /// a cargo promotion on this stage. The radar's card is dropped once every permanent card is held.
    /// </summary>
    public void CheckSpecialEvents()
    {
        if (!Unlocked) return;
        if (CardsManager.IsSingletonCreated && CardsManager.singleton.NumCollectedPermanentCards >= 24) CardsManager.ClearRadarCard();
        bool card = false;
        if (PlayerPrefsWrapper.GetIntSecure("ForceCardStageNum", -1) == m_nStageNumber)
        {
            int chosen = PlayerPrefsWrapper.GetInt(GameSettings.StageNamePrefix + "_SelDif" + SelectedStageIndex.ToString(CultureInfo.InvariantCulture), -2);
            card = PlayerPrefsWrapper.GetIntSecure("ForceCardStageDifficulty", -1) == chosen;
            SetActive(_CardMiniature, !card);
        }
        else SetActive(_CardMiniature, false);
        CardIconVisible = card;
        if (card)
        {
            VipIconVisible = false;
            CargoIconVisible = false;
            return;
        }
        if (!Shop.Promocje.IsSingletonCreated) return;
        var promotions = Shop.Promocje.singleton;
        if (promotions.isVipAvailable && promotions.getVipStage == m_nStageNumber)
        {
            VipIconVisible = true;
            CargoIconVisible = false;
        }
        else if (promotions.IsCargoAvailable(m_nStageNumber))
        {
            CargoIconVisible = true;
            VipIconVisible = false;
        }
        else
        {
            VipIconVisible = false;
            CargoIconVisible = false;
        }
    }

    public override bool Unlocked
    {
        get => base.Unlocked;
        set
        {
            m_bUnlocked = value;
            bool u = Unlocked;
            SetActive(_UnlockedRoot, u);
            SetActive(_LockedRoot, !u);
            if (u)
            {
                SetActive(_UnlockedSelected, m_bSelected);
                SetActive(_UnlockedNotSelected, !m_bSelected);
                SetActive(_UnlockedSelectedDown, false);
            }
            else
            {
                SetActive(_LockedSelected, m_bSelected);
                SetActive(_LockedNotSelected, !m_bSelected);
                SetActive(_LockedSelectedDown, false);
            }
            TintLine(u);
        }
    }

    public override void Init(int nStageNumber, DialogMobileSelectStage? hub, GameSettings.EStageType eStageType)
    {
        base.Init(nStageNumber, hub, eStageType);
        m_nMedalsToUnlock = StageParams.singleton?.StageMedalsToUnlock(nStageNumber, eStageType) ?? 0;
        if (Alive(_Button))
        {
            m_TouchDown ??= EvTouchDown;
            m_TouchUp ??= EvTouchUp;
            _Button!.EventTouchDown -= m_TouchDown;
            _Button.EventTouchDown += m_TouchDown;
            _Button.EventTouchUp -= m_TouchUp;
            _Button.EventTouchUp += m_TouchUp;
        }
        SetActive(_VipSelectedDown, false);
        SetActive(_CargoSelectedDown, false);
        SetActive(_CardSelectedDown, false);
        string label = _BonusStageNumber.Length > 0 ? _BonusStageNumber : nStageNumber.ToString("D2", CultureInfo.InvariantCulture);
        // Every face carries the stage's number.
        foreach (var face in new[] { _UnlockedRoot, _VipRoot, _CargoRoot, _CardRoot })
        {
            if (!Alive(face)) continue;
            foreach (var text in face!.GetComponentsInChildren<TextMesh>(true)) text.Text = label;
        }
        SetActive(_VipRoot, false);
        SetActive(_CargoRoot, false);
        SetActive(_CardRoot, false);
        SetActive(_CardMiniature, false);
        int status = ReadStatus();
        m_bCompleted = status == (int)EStageStatus.COMPLETED;
        Unlocked = status != (int)EStageStatus.HIDE;
        ReadButtonsAndMissions();
        ApplyMedalMaterials();
        ApplyRows();
        SetActive(_MedalsDefaultRoot, Unlocked);
        SetActive(_BossIcon, m_bCompleted);
        Selected = m_bSelected;
        CheckSpecialEvents();
    }

    private void ApplyMedalMaterials()
    {
        var hub = m_CODialogSelectStage;
        if (hub is null) return;
        for (int m = 0; m < Missions; m++)
        {
            for (int d = 0; d < Difficulties; d++)
            {
                var row = Row(d);
                if (m >= row.Length || !Alive(row[m])) continue;
                var on = m < hub.Map._MaterialMedalsOn.Length ? hub.Map._MaterialMedalsOn[m] : null;
                var off = m < hub.Map._MaterialMedalsOff.Length ? hub.Map._MaterialMedalsOff[m] : null;
                // A medal won in the last run starts dark: the arrival lights it.
                var mat = _MissionsComplete[m, d] == 1 ? on : off;
                if (mat is not null) row[m]!.SharedMaterial = mat;
            }
        }
    }

    private void ApplyRows()
    {
        SetActive(_MedalsDefaultRoot, true);
        SetActive(_MedalsHardRoot, HardUnlocked && !IsAnyMissionJustCompleted(EGameDifficulty.Default));
        SetActive(_MedalsInsineRoot, InsineUnlocked && !IsAnyMissionJustCompleted(EGameDifficulty.Hard));
        SetActive(_MedalsNightmareRoot, NightmareUnlocked && !IsAnyMissionJustCompleted(EGameDifficulty.Insane));
    }

    public override void ShowSmallMedalsRows()
    {
        SetActive(_MedalsHardRoot, HardUnlocked);
        SetActive(_MedalsInsineRoot, InsineUnlocked);
        SetActive(_MedalsNightmareRoot, NightmareUnlocked);
    }

    public override void ClearJustCompleted(int mission, EGameDifficulty difficulty)
    {
        int d = (int)difficulty;
        if ((uint)mission >= Missions || (uint)d >= Difficulties || _MissionsComplete[mission, d] != 2) return;
        _MissionsComplete[mission, d] = 1;
        var row = Row(d);
        if (mission >= row.Length || !Alive(row[mission])) return;
        row[mission]!.GameObject.SetActive(true);
        var hub = m_CODialogSelectStage;
        if (hub is not null && mission < hub.Map._MaterialMedalsOn.Length && hub.Map._MaterialMedalsOn[mission] is { } on)
            row[mission]!.SharedMaterial = on;
    }

    public override void ShowJustUnlocked(GameObject? fxTemplate, Action? onFxDestroyed)
    {
        if (!m_bJustUnlocked) return;
        m_bJustUnlocked = false;
        CreateFxJustUnlocked(fxTemplate, onFxDestroyed);
        Unlocked = true;
        if (m_CODialogSelectStage is not null && !Alive(m_GOExclamationMark)) CreateExclamationMark(m_CODialogSelectStage.Map._FxStageUnlocked);
        ExclamationMarkVisible = true;
        SetActive(_MedalsDefaultRoot, true);
        TintLine(true);
        PlayerPrefsWrapper.SetInt(m_sSelectedStageName, (int)EStageStatus.UNLOCKED);
        Selected = m_bSelected;
    }

    // The face in front: a special event first (VIP, cargo, card), else the plain unlocked or locked face.
    private (GameObject?, GameObject?, GameObject?) Face()
    {
        if (m_bVipVisible) return (_VipNotSelected, _VipSelected, _VipSelectedDown);
        if (m_bCargoVisible) return (_CargoNotSelected, _CargoSelected, _CargoSelectedDown);
        if (m_bCardVisible) return (_CardNotSelected, _CardSelected, _CardSelectedDown);
        return Unlocked ? (_UnlockedNotSelected, _UnlockedSelected, _UnlockedSelectedDown) : (_LockedNotSelected, _LockedSelected, _LockedSelectedDown);
    }

    public override void EvTouchDown(bool overCollider)
    {
        var (not, sel, down) = Face();
        SetActive(not, false);
        SetActive(sel, false);
        SetActive(down, true);
    }

    public override void EvTouchUp(bool overCollider)
    {
        var (_, _, down) = Face();
        SetActive(down, false);
        Selected = m_bSelected;
    }
}

/// <summary>The bonus stage's node: opens by medals alone and is never shown completed.</summary>
[Serializable]
public class BonusStageData : NormalStageData
{
    public int _MedalsToUnlock;
    public TextMesh? _StageName;

    public override int NumMedalsToUnlock => _MedalsToUnlock;

    public override bool Selected
    {
        get => m_bSelected;
        set
        {
            m_bSelected = value;
            FxSelectedEnabled = value;
        }
    }

    public override void Init(int nStageNumber, DialogMobileSelectStage? hub, GameSettings.EStageType eStageType)
    {
        InitBase(nStageNumber, hub, eStageType);
        m_bCompleted = false;
        m_bUnlocked = ReadStatus() != 0;
        ReadButtonsAndMissions();
        ApplyLooks();
    }

    private void ApplyLooks()
    {
        bool u = Unlocked;
        SetActive(_MedalsDefaultRoot, u);
        TintLine(u);
        if (Alive(_Button)) _Button!.Enabled = true;
        SetActive(_UnlockedRoot, u);
        SetActive(_LockedRoot, !u);
        SetActive(_LockedNotSelected, !u);
        if (Alive(_StageName)) _StageName!.GameObject.SetActive(u);
    }

    /// <summary>Opens at once and stores it; shown with the unlocked looks straight away.</summary>
    public override void SetJustUnlocked()
    {
        m_bUnlocked = true;
        m_bJustUnlocked = true;
        if (m_CODialogSelectStage is not null && !Alive(m_GOExclamationMark)) CreateExclamationMark(m_CODialogSelectStage.Map._FxStageUnlocked);
        ExclamationMarkVisible = true;
        PlayerPrefsWrapper.SetInt(m_sSelectedStageName, (int)EStageStatus.UNLOCKED);
        ApplyLooks();
    }

    public override void ShowJustUnlocked(GameObject? fxTemplate, Action? onFxDestroyed) => m_bJustUnlocked = false;

    public override void EvTouchDown(bool overCollider)
    {
    }

    public override void EvTouchUp(bool overCollider)
    {
    }
}

/// <summary>
/// A tournament's tile: shown once enough normal stages are open and the tournament is offered, unlocked for
/// a signed-in player with enough app friends, and startable while its tournament runs.
/// </summary>
[Serializable]
public class TournamentStageData : StageData
{
    [Setting] public Tournament.ETourtnamentType _TournamentType = Tournament.ETourtnamentType.NORMAL;

    /// <summary>The tournament recurs (the details pop-up then says so).</summary>
    [Setting] public bool _IsPeriodic = true;

    /// <summary>App friends needed to unlock the tile; the player's own entry counts.</summary>
    [Setting] public int _NumFriendsToUnlock = 3;

    /// <summary>Open normal stages needed for the tile to show and to unlock.</summary>
    [Setting] public int _NumUnlockedStagesToUnlock = 4;

    public GameObject? _UnlockedNotActiveRoot, _UnlockedNotActiveNotSelected, _UnlockedNotActiveSelected, _UnlockedNotActiveSelectedDown;

    /// <summary>The two laurel pieces either side of the tile, coloured by its state.</summary>
    [Setting] public MeshRenderer?[] _Laury = Array.Empty<MeshRenderer?>();

    /// <summary>The laurels' colour while the tile is locked, unlocked with no tournament running, and running.</summary>
    [Setting] public SOColor? _SOColorLaurLocked, _SOColorLaurNotActive, _SOColorLaurActive;

    /// <summary>The colour the laurels were given last (none before the first look).</summary>
    public SOColor? LaurelColor { get; private set; }

    public bool m_bIsTournamentActive;
    public bool m_bTouchDown;

    /// <summary>Unlocked, running, the timetable ready, and its stage in this build.</summary>
    public override bool CanStartStage =>
        m_bUnlocked && m_bIsTournamentActive && !_CommingSoon && Noctaris.Tournaments.Tournament.IsSingletonCreated && Noctaris.Tournaments.Tournament.singleton.IsReady;

    public bool HasRequiredNumFriends => Noctaris.Friends.KVServiceGameCenter.IsSingletonCreated && Noctaris.Friends.KVServiceGameCenter.singleton.NumAppFriends >= _NumFriendsToUnlock;

    public bool IsTournamentActive => m_bIsTournamentActive;

    /// <summary>Whether the tile is on the map (after the last status update).</summary>
    public bool Shown => _Root is { } root && root.GameObject.ActiveSelf;

    public override bool Selected
    {
        get => m_bSelected;
        set
        {
            m_bSelected = value;
            FxSelectedEnabled = value;
            SetupTournament();
        }
    }

    public override void Init(int nStageNumber, DialogMobileSelectStage? hub, GameSettings.EStageType eStageType)
    {
        base.Init(nStageNumber, hub, eStageType);
        m_bIsTournamentActive = false;
        m_bTouchDown = false;
        UpdateStatus();
    }

    private int UnlockedNormalStages => m_CODialogSelectStage is { } hub ? hub.Map.m_nUnlockedStages : 0;

    /// <summary>Recomputes shown, unlocked and running from the timetable, the sign-in and the friends, then the looks.</summary>
    public void UpdateStatus()
    {
        bool enoughStages = UnlockedNormalStages >= _NumUnlockedStagesToUnlock;
        var tournament = Noctaris.Tournaments.Tournament.IsSingletonCreated ? Noctaris.Tournaments.Tournament.singleton : null;
        bool visible = tournament?.GetIsTournamentVisible(_TournamentType) ?? _TournamentType == Tournament.ETourtnamentType.NORMAL;
        if (_Root is { } root) root.GameObject.SetActive(enoughStages && visible);
        bool signedIn = Noctaris.Friends.KVServiceGameCenter.IsSingletonCreated && Noctaris.Friends.KVServiceGameCenter.singleton.IsLoggedIn;
        m_bUnlocked = HasRequiredNumFriends && signedIn && enoughStages;
        m_bIsTournamentActive = tournament?.GetIsTournamentActive(_TournamentType) ?? false;
        SetupTournament();
    }

    private void SetupTournament()
    {
        UpdateLaurColor();
        if (m_bUnlocked) SetupUnlocked();
        else SetupNotUnlocked();
    }

    private void UpdateLaurColor()
    {
        LaurelColor = !m_bUnlocked ? _SOColorLaurLocked : m_bIsTournamentActive ? _SOColorLaurActive : _SOColorLaurNotActive;
        if (LaurelColor is null) return;
        foreach (var laurel in _Laury)
            if (laurel is not null && laurel.IsAlive) laurel.Material.SetColor(LaurelColor);
    }

    private void SetupUnlocked()
    {
        bool running = m_bIsTournamentActive, selected = m_bSelected, pressed = m_bTouchDown;
        SetActive(_LockedRoot, false);
        SetActive(_UnlockedRoot, running || _UnlockedNotActiveRoot is null);
        SetActive(_UnlockedNotSelected, (running || _UnlockedNotActiveRoot is null) && !selected);
        SetActive(_UnlockedSelected, (running || _UnlockedNotActiveRoot is null) && selected && !pressed);
        SetActive(_UnlockedSelectedDown, (running || _UnlockedNotActiveRoot is null) && selected && pressed);
        SetActive(_UnlockedNotActiveRoot, !running);
        SetActive(_UnlockedNotActiveNotSelected, !running && !selected);
        SetActive(_UnlockedNotActiveSelected, !running && selected && !pressed);
        SetActive(_UnlockedNotActiveSelectedDown, !running && selected && pressed);
    }

    private void SetupNotUnlocked()
    {
        SetActive(_UnlockedRoot, false);
        SetActive(_UnlockedNotActiveRoot, false);
        SetActive(_LockedRoot, true);
        SetActive(_LockedNotSelected, !m_bSelected);
        SetActive(_LockedSelected, m_bSelected && !m_bTouchDown);
        SetActive(_LockedSelectedDown, m_bSelected && m_bTouchDown);
    }

    public override void EvTouchDown(bool performed)
    {
        m_bTouchDown = true;
        SetupTournament();
    }

    public override void EvTouchUp(bool overCollider)
    {
        m_bTouchDown = false;
        SetupTournament();
    }
}
