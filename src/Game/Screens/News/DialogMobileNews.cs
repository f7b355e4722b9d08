using System.Collections;
using System.Globalization;
using System.Text;
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Online;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Screens;

/// <summary>
/// The dialog between the stage selection and the stage. In the hub, once the selection has faded to black,
/// it shows a gameplay hint or a player-versus-friend comparison of one statistic (two growing bars, names,
/// numbers and a crown for the leader) and, 0.5 s after that is done, loads the stage and raises
/// <see cref="EventStartNewGame"/>. In the stage the same choice shows again, still, with a Next button
/// ("BtnNext", or the back key), whose fade to black takes the player to the loadout (<see cref="LoadoutName"/>);
/// after an in-stage restart ("HintAutoContinue" = 1) or with nothing to show it goes on at once. The hub's
/// choice reaches the stage through <see cref="show_hint"/> and <see cref="hint_text"/>.
/// <para>Names from the server are shown as plain text: markup brackets are dropped and a name is cut to
/// <see cref="MaxAliasLength"/> characters before it is fitted on screen; the fitting always ends (an
/// ellipsis alone when nothing else fits). Each avatar pivot keeps its own column and only rides its own bar.</para>
/// <para>A friend's news item from the game server, when one is waiting, goes before both in the hub.</para>
/// </summary>
public partial class DialogMobileNews : TDialog
{
    /// <summary>The registered name of the dialog.</summary>
    public const string DialogName = "DialogMobileNews";

    public const string BtnNext = "BtnNext";
    public const string HintAutoContinueKey = "HintAutoContinue";
    public const string HintIDKey = "HintID";
    public const string ForceHintFuryKey = "ForceHintFury";

    /// <summary>Longest name shown before fitting; longer ones are cut.</summary>
    public const int MaxAliasLength = 24;

    /// <summary>Smallest bar scale, so that a value of 0 still shows a bar.</summary>
    public const float MinBarScale = 0.02f;

    /// <summary>The look of one statistic.</summary>
    [Serializable]
    public sealed class cStatType
    {
        public HerokuStatistics.eStatsType _Type;
        public Color _ColorWinner = Color.White;
        public Color _ColorLoser = Color.Gray;
        public Texture2D? _Icon;
        public string _TitleID = string.Empty;
    }

    [Setting] public GameObject? _LoadingRoot;
    [Setting] public GameObject? _HintsRoot;
    [Setting] public TextMesh? _HintTexts;
    [Setting] public string _HintFuria = string.Empty;
    [Setting] public string _HintXMas = string.Empty;
    [Setting] public string[] _TutorialoweHintsy = Array.Empty<string>();
    [Setting] public string[] _PozostaleHintsy = Array.Empty<string>();
    [Setting] public GameObject? _NewsRoot;
    [Setting] public AudioSource? _GrowSfx;
    [Setting] public TextMesh? _Title;
    [Setting] public cStatType[] _StatsConfig = Array.Empty<cStatType>();
    [Setting] public GameObject? _StatsRoot;
    [Setting] public MeshRenderer? _CircleL, _CircleR, _BarL, _BarR;
    [Setting] public GameObject? _AvatarPivotL, _AvatarPivotR;
    [Setting] public TextMesh? _AliasL, _AliasR;
    [Setting] public Transform? _AvatarLRoot, _AvatarRRoot;
    [Setting] public TextMesh? _ValueL, _ValueR;
    [Setting] public MeshRenderer? _CrownL, _CrownR;
    [Setting] public MeshRenderer? _NewsShieldIcon, _NewsTypeIcon;
    [Setting] public MeshRenderer? _HackFader;
    [Setting] public GameObject? _ExtraPlaneRoot;
    [Setting] public GameObject? _BtnNext;

    public MeshRenderer? m_ActiveCrown;
    public string m_Title = string.Empty;
    public float bar_sum = 1f;
    public bool m_bVisibleOnStart = true;
    public bool m_bAutoContinue;
    private float m_fLeftBarScale, m_fRightBarScale, m_fLeftBarValue, m_fRightBarValue;

    /// <summary>Raised right after the hub's copy has requested the stage scene.</summary>
    [WorldLocal] public static partial event Action? EventStartNewGame;

    /// <summary>The registered name of the loadout screen that Next leads to.</summary>
    public const string LoadoutName = "DialogMobileEquipShip";

    /// <summary>A hint is to be shown (kept across scene loads).</summary>
    [WorldLocal] public static partial bool show_hint { get; set; }

    /// <summary>The hint to show (kept across scene loads).</summary>
    [WorldLocal("")] public static partial string hint_text { get; set; }

    /// <summary>The left (player's) bar scale; setting it scales the bar and lifts its avatar pivot.</summary>
    public float left_bar_scale
    {
        get => m_fLeftBarScale;
        set
        {
            m_fLeftBarScale = value;
            ApplyBar(_BarL, _AvatarPivotL, value);
        }
    }

    /// <summary>The right (friend's) bar scale; setting it scales the bar and lifts its avatar pivot.</summary>
    public float right_bar_scale
    {
        get => m_fRightBarScale;
        set
        {
            m_fRightBarScale = value;
            ApplyBar(_BarR, _AvatarPivotR, value);
        }
    }

    /// <summary>The left number; setting it writes the text.</summary>
    public float left_bar_value
    {
        get => m_fLeftBarValue;
        set
        {
            m_fLeftBarValue = value;
            if (_ValueL is not null && Exists(_ValueL)) _ValueL.Text = value.ToString("0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The right number; setting it writes the text.</summary>
    public float right_bar_value
    {
        get => m_fRightBarValue;
        set
        {
            m_fRightBarValue = value;
            if (_ValueR is not null && Exists(_ValueR)) _ValueR.Text = value.ToString("0", CultureInfo.InvariantCulture);
        }
    }

    // A pivot keeps its own x and z; only its height follows its own bar.
    private static void ApplyBar(MeshRenderer? bar, GameObject? pivot, float scale)
    {
        if (bar is not null && Exists(bar)) bar.Transform.LocalScale = new Vector3(1f, scale, 1f);
        if (pivot is null || !Exists(pivot)) return;
        var p = pivot.Transform.LocalPosition;
        pivot.Transform.LocalPosition = new Vector3(p.X, 70f * scale, p.Z);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<DialogMobileNews>().Action(nameof(_EvDialogAnimationDone), c => c._EvDialogAnimationDone());
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_bVisibleOnStart = PlayerPrefsWrapper.GetInt(TitleScreen.ShowStageSelectorKey, 1) == 0;
        m_bAutoContinue = PlayerPrefsWrapper.GetInt(HintAutoContinueKey, 0) == 1;
        PlayerPrefsWrapper.SetInt(HintAutoContinueKey, 0);
    }

    // Made on demand at a start from a stage scene's hub, the card arrives before its first update: it is
    // the hub's presentation then, and the stage's own showing (or hiding) must not follow it.
    private bool m_bArrived;

    protected override void OnStart()
    {
        base.OnStart();
        EnsureNewsQueue();
        if (m_bArrived) return;
        SetActive(_BtnNext, false);
        if (!m_bVisibleOnStart)
        {
            HideDialogNow();
        }
        else if (m_bAutoContinue)
        {
            HideDialogNow();
            if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.SetVisble(false);
            Next();
        }
        else
        {
            AfterNewsHeard(beforeLoading: false, () =>
            {
                InitDialog(beforeLoading: false, done: null);
                SetActive(_BtnNext, true);
                GameInput.IsActive = true;
            });
        }
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        if (coDialogComponent.GameObject.Name == BtnNext) Next();
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        Next();
    }

    /// <summary>The hub presentation, at black after the stage selection: the navigator brings the player here from the hub's start.</summary>
    protected internal override bool ArriveFrom(TDialog? from)
    {
        m_bArrived = true;
        ShowDialogNow();
        SetActive(_BtnNext, false);
        AfterNewsHeard(beforeLoading: true, () => InitDialog(beforeLoading: true, done: EvAnimationDone));
        Navigator.ClearFade();
        return true;
    }

    private void EvAnimationDone() => Schedule(nameof(_EvDialogAnimationDone), 0.5f);

    /// <summary>Loads the selected stage and tells the menus the new game starts.</summary>
    public void _EvDialogAnimationDone()
    {
        World.Current.LoadScene(GameSettings.SelectedStageFileName);
        S.EventStartNewGame?.Invoke();
        ScreenMoments.RaiseMenuShown();
    }

    /// <summary>Fades to black, then hides and hands over to the loadout.</summary>
    public void Next() => ScreenFlow.FadeToBlack(this, AtBlack);

    private void AtBlack() => Navigator.ShowNow(Exists(this) ? this : null, LoadoutName, make: false);

    private bool ComparisonPossible =>
        HerokuStatistics.selected_friend is not null && PlayerPrefsWrapper.GetInt(HintIDKey, 0) >= _TutorialoweHintsy.Length;

    private static bool FuryAvailable => CardsManager.IsSingletonCreated && CardsManager.singleton.FuryModeAvailable;

    /// <summary>The choice between a hint and the statistic (before loading in the hub, after it in the stage).</summary>
    public void InitDialog(bool beforeLoading, Action? done)
    {
        SetActive(_NewsRoot, false);
        if (beforeLoading) show_hint = false;
        if (ShowFriendNews(beforeLoading, done)) return;
        bool comparison = ComparisonPossible;
        if (FuryAvailable && PlayerPrefsWrapper.GetInt(ForceHintFuryKey, 1) == 1)
        {
            show_hint = true;
            hint_text = Text(_HintFuria);
            PlayerPrefsWrapper.SetInt(ForceHintFuryKey, 0);
            comparison = false;
        }

        bool statistic = false;
        if (beforeLoading && comparison && !show_hint) statistic = GameRandom.Value >= 0.3f;
        else if (comparison) statistic = true;
        if (!statistic && !show_hint)
        {
            if (beforeLoading) PrepareHint();
            else
            {
                SetActive(_BtnNext, false);
                Next();
            }
        }

        SetActive(_HintsRoot, false);
        if (show_hint)
        {
            SetActive(_LoadingRoot, beforeLoading);
            SetActive(_ExtraPlaneRoot, false);
            SetActive(_StatsRoot, false);
            SetActive(_HintsRoot, true);
            if (_HintTexts is not null && Exists(_HintTexts)) _HintTexts.Text = hint_text;
            done?.Invoke();
        }
        else if (statistic)
        {
            ShowStatistic(beforeLoading, done);
        }
        else
        {
            SetActive(_LoadingRoot, beforeLoading);
            SetActive(_ExtraPlaneRoot, false);
            SetActive(_StatsRoot, false);
            done?.Invoke();
        }
    }

    private void PrepareHint()
    {
        if (GameSettings.SelectedStageType == GameSettings.EStageType.TOURNAMENT && GameSettings.SelectedStage == 2)
        {
            show_hint = true;
            hint_text = Text(_HintXMas);
            return;
        }
        int n = PlayerPrefsWrapper.GetInt(HintIDKey, 0);
        if (n >= 0 && n < _TutorialoweHintsy.Length)
        {
            show_hint = true;
            hint_text = Text(_TutorialoweHintsy[n]);
            PlayerPrefsWrapper.SetInt(HintIDKey, n + 1);
            return;
        }
        var pool = new List<string>(_TutorialoweHintsy);
        pool.AddRange(_PozostaleHintsy);
        if (FuryAvailable) pool.Add(_HintFuria);
        if (pool.Count == 0) return; // nothing to choose from: no hint
        show_hint = true;
        hint_text = Text(pool[GameRandom.Range(0, pool.Count)]);
    }

    private void ShowStatistic(bool beforeLoading, Action? done)
    {
        SetActive(_StatsRoot, true);
        SetActive(_LoadingRoot, beforeLoading);
        SetActive(_ExtraPlaneRoot, false);
        float player = HerokuStatistics.PlayerValue, friend = HerokuStatistics.FriendValue;
        foreach (var config in _StatsConfig)
        {
            if (config is null || config._Type != HerokuStatistics._StatType) continue;
            m_Title = Text(config._TitleID);
            if (_Title is not null && Exists(_Title))
            {
                _Title.Text = m_Title;
                _Title.Color = config._ColorWinner;
            }
            bool leftLeads = player > friend;
            SetActive(_CrownL?.GameObject, leftLeads);
            SetActive(_CrownR?.GameObject, !leftLeads);
            m_ActiveCrown = leftLeads ? _CrownL : _CrownR;
            if (player == friend)
            {
                SetActive(_CrownL?.GameObject, false);
                SetActive(_CrownR?.GameObject, false);
            }
            SetMaterialColor(m_ActiveCrown, config._ColorWinner with { A = 0f });
            SetMaterialColor(_BarL, config._ColorWinner);
            SetMaterialColor(_CircleL, config._ColorWinner);
            if (_AliasL is not null && Exists(_AliasL)) _AliasL.Color = config._ColorWinner;
            SetMaterialColor(_BarR, config._ColorLoser);
            SetMaterialColor(_CircleR, config._ColorLoser);
            if (_AliasR is not null && Exists(_AliasR)) _AliasR.Color = config._ColorLoser;
            SetMaterialColor(_NewsShieldIcon, config._ColorWinner);
            if (_NewsTypeIcon is not null && Exists(_NewsTypeIcon)) _NewsTypeIcon.Material.MainTexture = config._Icon;
        }

        if (_AliasL is not null && Exists(_AliasL)) SetName(_AliasL, HerokuStatistics.FriendAlias, "...");
        if (_AliasR is not null && Exists(_AliasR)) SetName(_AliasR, HerokuStatistics.PlayerAlias, "...");
        bar_sum = MathF.Max(player + friend, 1f);
        float left = MathF.Max(MinBarScale, player / bar_sum), right = MathF.Max(MinBarScale, friend / bar_sum);
        if (beforeLoading)
        {
            left_bar_scale = right_bar_scale = MinBarScale;
            left_bar_value = right_bar_value = 0f;
            StartRoutine(Grow(player, friend, left, right, done));
            return;
        }
        SetActive(_HackFader?.GameObject, false);
        SetMaterialAlpha(m_ActiveCrown, 1f);
        left_bar_scale = left;
        right_bar_scale = right;
        left_bar_value = player;
        right_bar_value = friend;
    }

    // The hub's animation, in unscaled time: the black cover fades, the bars and numbers grow, the crown appears.
    private IEnumerator Grow(float player, float friend, float left, float right, Action? done)
    {
        SetActive(_HackFader?.GameObject, true);
        SetMaterialColor(_HackFader, Color.Black);
        yield return new WaitRealSeconds(0.4f);
        for (float t = 0f; t < 0.4f; t += EngineTime.UnscaledDeltaTime)
        {
            SetMaterialColor(_HackFader, Color.Black with { A = 1f - t / 0.4f });
            yield return null;
        }
        SetMaterialColor(_HackFader, Color.Black with { A = 0f });
        yield return new WaitRealSeconds(0.2f);
        if (_GrowSfx is not null && Exists(_GrowSfx))
        {
            _GrowSfx.Volume = GameSettings.SfxVolume;
            _GrowSfx.Play();
        }
        for (float t = 0f; t < 1f; t += EngineTime.UnscaledDeltaTime)
        {
            float k = MathF.Sin(t * MathF.PI / 2f); // sine out
            left_bar_value = player * k;
            right_bar_value = friend * k;
            left_bar_scale = MinBarScale + (left - MinBarScale) * k;
            right_bar_scale = MinBarScale + (right - MinBarScale) * k;
            yield return null;
        }
        left_bar_value = player;
        right_bar_value = friend;
        left_bar_scale = left;
        right_bar_scale = right;
        for (float t = 0f; t < 0.5f; t += EngineTime.UnscaledDeltaTime)
        {
            SetMaterialAlpha(m_ActiveCrown, t / 0.5f);
            yield return null;
        }
        SetMaterialAlpha(m_ActiveCrown, 1f);
        done?.Invoke();
    }

    /// <summary>
    /// Shows <paramref name="name"/> on <paramref name="mesh"/> as plain text (markup brackets dropped, at most
    /// <see cref="MaxAliasLength"/> characters) and, while it does not fit on screen, shortens it and ends it
    /// with <paramref name="extra"/>. It always ends: with nothing left that fits, the extra text alone shows.
    /// </summary>
    public static void SetName(TextMesh mesh, string? name, string extra)
    {
        string shown = PlainName(name);
        mesh.Text = shown;
        if (OnScreen(mesh)) return;
        while (shown.Length > 0)
        {
            shown = shown[..^1];
            mesh.Text = shown;
            if (OnScreen(mesh)) break;
        }
        extra ??= string.Empty;
        // Room for the extra text: as many characters again go; a name shorter than it leaves the extra alone.
        mesh.Text = shown[..Math.Max(0, shown.Length - extra.Length)] + extra;
    }

    /// <summary>A server name as plain text: no markup brackets or control characters, at most <see cref="MaxAliasLength"/> characters.</summary>
    public static string PlainName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        var sb = new StringBuilder(Math.Min(name.Length, MaxAliasLength));
        foreach (char c in name)
        {
            if (c is '<' or '>' || char.IsControl(c)) continue;
            if (sb.Length == MaxAliasLength) break;
            sb.Append(c);
        }
        return sb.ToString();
    }

    // On screen: both ends of the text, a width to each side of its position, project inside the screen's width.
    private static bool OnScreen(TextMesh mesh)
    {
        var camera = GUICamera.IsSingletonCreated ? GUICamera.singleton._GUICamera : null;
        camera ??= Camera.Main;
        if (camera is null) return true;
        float w = mesh.GetWidth();
        var p = mesh.Transform.Position;
        float left = camera.WorldToScreenPoint(new Vector3(p.X - w, p.Y, p.Z)).X;
        float right = camera.WorldToScreenPoint(new Vector3(p.X + w, p.Y, p.Z)).X;
        return left >= 0f && right <= Screen.Width;
    }

    private static string Text(string id) =>
        string.IsNullOrEmpty(id) ? string.Empty : LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && Exists(go) && go.ActiveSelf != active) go.SetActive(active);
    }

    private static void SetMaterialColor(MeshRenderer? r, Color c)
    {
        if (r is not null && Exists(r)) r.Material.Color = c;
    }

    private static void SetMaterialAlpha(MeshRenderer? r, float alpha)
    {
        if (r is null || !Exists(r)) return;
        var c = r.Material.Color;
        r.Material.Color = c with { A = alpha };
    }
}
