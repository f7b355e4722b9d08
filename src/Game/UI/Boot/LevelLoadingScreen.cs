using System.Collections;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Stages;

namespace Noctaris.UI;

/// <summary>
/// The one loading screen, kept across scenes. <see cref="Visible"/> = true (or <see cref="LoadSelectStage"/>)
/// covers the old scene with the screen's background (<see cref="_BgrFade"/>, whose hiding covers), puts
/// the full-screen fade at black behind it and loads the next scene asynchronously while the screen shows:
/// a one-time override (<see cref="_SceneToLoadOverride"/>), "SelectStage", or the selected stage's scene.
/// The new scene's activation is held until the load reaches 0.9 and the screen's ready animation (the menu
/// icon, 0.3 s of scaled time) has played; then the picture is handed to the new scene through the
/// full-screen fade, and <see cref="EventStartNewGame"/> is raised.
/// <para>Two presentations: with selected stage 0 (the first-run intro) the spinning <see cref="_LoadingIcon"/>
/// shows and the loading camera stays on until the intro's flight has begun (or, in a stage without an intro,
/// until the stage starts); any other stage shows the statistics panel and the menu icon, and the new scene
/// is revealed by a fade from black 0.5 s after the hand-over. A scene that cannot be loaded ends on the
/// loader's error screen rather than on a loading screen that never ends.</para>
/// </summary>
public partial class LevelLoadingScreen : TSingleton<LevelLoadingScreen>
{
    /// <summary>The plain key that sends every load without an override to the hub.</summary>
    public const string BackFromExtrasDialogKey = "BackFromExtrasDialog";

    /// <summary>Seconds of scaled time the ready animation holds the activation.</summary>
    public const float ReadyTime = 0.3f;

    /// <summary>Seconds of scaled time between the hand-over and the fade from black.</summary>
    public const float RevealDelay = 0.5f;

    /// <summary>Renders the loading screen; enabled while the screen is up.</summary>
    [Setting] public Camera? _LoadingCamera;

    /// <summary>The panel shown while the selected stage is not 0.</summary>
    [Setting] public GameObject? _DialogStatistics;

    /// <summary>The background transition; the end of its hiding is the moment the old scene is covered.</summary>
    [Setting] public DialogInOut? _BgrFade;

    /// <summary>The spinning icon of the intro load.</summary>
    [Setting] public LoadingIcon? _LoadingIcon;

    /// <summary>The icon of stage and menu loads; it grows once when the new scene is ready.</summary>
    [Setting] public ResizeAnim? _LoadingMenuIcon;

    /// <summary>When not empty, the scene the next load takes instead of the usual choice; cleared when used.</summary>
    [Setting] public string _SceneToLoadOverride = string.Empty;

    /// <summary>The next load takes "SelectStage"; cleared when used.</summary>
    public bool m_bLoadSelectStage;

    private SceneLoadOperation? m_Load;

    private readonly HashSet<object> m_Holds = new(ReferenceEqualityComparer.Instance);

    /// <summary>Raised each time a load has completed and the new scene is active.</summary>
    [WorldLocal] public static partial event Action? EventStartNewGame;

    /// <summary>Raised with the scene's name when a load begins (the old scene is covered).</summary>
    [WorldLocal] public static partial event Action<string>? EventLoadStarted;

    /// <summary>The load in progress or last made; null before the first.</summary>
    public SceneLoadOperation? CurrentLoad => m_Load;

    /// <summary>True shows the screen and starts a load; false does nothing.</summary>
    public bool Visible
    {
        set
        {
            if (value) Activate();
        }
    }

    /// <summary>The next load takes "SelectStage": shows the screen and starts it.</summary>
    public void LoadSelectStage()
    {
        m_bLoadSelectStage = true;
        Activate();
    }

    /// <summary>
    /// Keeps the screen up: a load that is ready waits, after its ready animation, until
    /// <paramref name="holder"/> gives its hold back (<see cref="ReleaseHold"/>). For tools that take the
    /// screen's picture; a hold neither slows nor pauses the game's time.
    /// </summary>
    public void Hold(object holder) => m_Holds.Add(holder);

    /// <summary>Gives back the hold of <paramref name="holder"/>; a waiting load goes on once none is left.</summary>
    public void ReleaseHold(object holder) => m_Holds.Remove(holder);

    /// <summary>Turns the loading camera off.</summary>
    public void DisableCamera()
    {
        if (_LoadingCamera is not null && Exists(_LoadingCamera)) _LoadingCamera.Enabled = false;
    }

    /// <summary>The end of the intro load: the icon shrinks again and the camera goes off 0.5 s later.</summary>
    public void HideAnimatedIcon()
    {
        Unsubscribe((Action)EvIntroStarted);
        Unsubscribe((Action)EvStageStarted);
        if (_LoadingIcon is not null && Exists(_LoadingIcon)) _LoadingIcon.Show(false);
        Schedule(nameof(DisableCamera), 0.5f);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<LevelLoadingScreen>()
            .Action(nameof(DisableCamera), c => c.DisableCamera())
            .Action(nameof(HideAnimatedIcon), c => c.HideAnimatedIcon());
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        PlayerPrefsWrapper.SetInt(BackFromExtrasDialogKey, 0);
        KeepAcrossScenes(GameObject);
        DisableCamera();
        if (_DialogStatistics is not null && Exists(_DialogStatistics)) _DialogStatistics.SetActive(false);
    }

    // The presentation is chosen when a load starts and kept to its end, even if the new scene changes the selection.
    private bool m_bIntroLoad;

    private bool IntroLoad => m_bIntroLoad;

    private void Activate()
    {
        ScreenManager.SetFullResolution();
        if (_LoadingCamera is not null && Exists(_LoadingCamera)) _LoadingCamera.Enabled = true;
        var bgr = _BgrFade;
        bool hasBgr = bgr is not null && Exists(bgr);
        m_bIntroLoad = GameSettings.m_nSelectedStage == 0;
        if (hasBgr)
        {
            // A repeated activation restarts the covering without handing over half-way.
            bgr!._EvEndShowing = null;
            bgr._EvEndHiding = null;
            bgr.SetVisible(true);
        }
        bool intro = IntroLoad;
        if (_DialogStatistics is not null && Exists(_DialogStatistics)) _DialogStatistics.SetActive(!intro);
        if (_LoadingMenuIcon is not null && Exists(_LoadingMenuIcon)) _LoadingMenuIcon.GameObject.SetActive(!intro);
        if (intro)
        {
            Unsubscribe((Action)EvIntroStarted);
            Intro.OnEventIntroStarted(this, EvIntroStarted);
            if (_LoadingIcon is not null && Exists(_LoadingIcon)) _LoadingIcon.Show(true);
        }
        if (!hasBgr)
        {
            EvBgrEndHiding();
            return;
        }
        bgr!._EvEndShowing = EvBgrEndShowing;
        bgr._EvEndHiding = EvBgrEndHiding;
        bgr.Visible = false;
    }

    private void EvBgrEndShowing() => HandOver();

    private void EvBgrEndHiding()
    {
        if (_BgrFade is not null && Exists(_BgrFade)) _BgrFade._EvEndHiding = null;
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.SetVisble(true);
        string scene = ChooseScene();
        S.EventLoadStarted?.Invoke(scene);
        StartRoutine(LoadAsync(scene));
    }

    /// <summary>The scene of this load: the override, else the selected stage's or the hub.</summary>
    private string ChooseScene()
    {
        if (!string.IsNullOrEmpty(_SceneToLoadOverride))
        {
            string overridden = _SceneToLoadOverride;
            _SceneToLoadOverride = string.Empty;
            return overridden;
        }
        if (GameSettings.m_nSelectedStage > 16)
        {
            GameSettings.SelectedStage = 1;
            GameSettings.SelectedStageType = GameSettings.EStageType.NORMAL;
        }
        if (!m_bLoadSelectStage && PlayerPrefsWrapper.GetInt(BackFromExtrasDialogKey, 0) == 0)
            return GameSettings.SelectedStageFileName;
        m_bLoadSelectStage = false;
        return ns.Scenes.SELECT_STAGE;
    }

    private IEnumerator LoadAsync(string scene)
    {
        var load = World.Current.LoadSceneAsync(scene);
        m_Load = load;
        load.AllowSceneActivation = false;
        while (load.Progress < SceneLoadOperation.ReadyProgress - float.Epsilon && !load.IsDone) yield return null;
        if (load.IsDone && !load.Succeeded)
        {
            HandOver();
            Loader.ShowError(load.Error ?? $"Scene \"{scene}\" cannot be loaded.");
            yield break;
        }
        yield return WaitEndOfFrame.Instance;
        if (_LoadingMenuIcon is not null && Exists(_LoadingMenuIcon)) _LoadingMenuIcon.Play();
        yield return new WaitSeconds(ReadyTime);
        while (m_Holds.Count > 0) yield return null;
        load.AllowSceneActivation = true;
        while (!load.IsDone) yield return WaitEndOfFrame.Instance;
        if (!load.Succeeded)
        {
            HandOver();
            Loader.ShowError(load.Error ?? $"Scene \"{scene}\" could not be built.");
            yield break;
        }
        HandOver();
        S.EventStartNewGame?.Invoke();
        if (!IntroLoad && _BgrFade is not null && Exists(_BgrFade)) _BgrFade.Visible = true;
    }

    private void HandOver()
    {
        var bgr = _BgrFade;
        if (bgr is not null && Exists(bgr))
        {
            bgr._EvEndShowing = null;
            bgr._EvEndHiding = null;
        }
        bool intro = IntroLoad;
        if (!intro) DisableCamera();
        if (_DialogStatistics is not null && Exists(_DialogStatistics)) _DialogStatistics.SetActive(false);
        if (bgr is not null && Exists(bgr) && bgr.Visible) bgr.SetVisible(false);
        if (_LoadingMenuIcon is not null && Exists(_LoadingMenuIcon)) _LoadingMenuIcon.Reset();
        if (!FadeScreen.IsSingletonCreated) return;
        if (intro)
        {
            FadeScreen.singleton.SetVisble(false);
            // A stage without an intro of its own never raises the intro's start: its start stands in.
            Unsubscribe((Action)EvStageStarted);
            Stage.OnEventStartGame(this, EvStageStarted);
        }
        else
        {
            FadeScreen.singleton.SetVisble(true);
            CoroutineManager.singleton.StartChildCoroutine(Reveal());
        }
    }

    private static IEnumerator Reveal()
    {
        yield return new WaitSeconds(RevealDelay);
#pragma warning disable RS0030 // a boot screen clears the fade itself
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.Visible = false;
#pragma warning restore RS0030
    }

    private void EvStageStarted() => EvIntroStarted();

    private void EvIntroStarted()
    {
        Unsubscribe((Action)EvStageStarted);
        if (_LoadingIcon is not null && Exists(_LoadingIcon)) _LoadingIcon.Show(false);
        StartRoutine(LowerResolution());
        Schedule(nameof(HideAnimatedIcon), 0.5f);
    }

    private static IEnumerator LowerResolution()
    {
        yield return WaitEndOfFrame.Instance;
        ScreenManager.SetLowResolution(false);
    }
}
