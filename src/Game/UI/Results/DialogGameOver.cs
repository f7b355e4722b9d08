using Noctaris.Core;
using Noctaris.Hud;

namespace Noctaris.UI;

/// <summary>
/// The short dark fade-out that closes a stage scene before the results. The HUD's next button shows it;
/// when its show has finished it raises <see cref="EventEndShowing"/>, on which the stage hides its scene
/// and cleans up and the router shows the results, and it puts its own transition back to hidden. At the
/// end of the first-run intro stage it loads the options instead.
/// </summary>
public partial class DialogGameOver : TDialog
{
    public const string DialogName = "DialogGameOver";

    /// <summary>The scene of the first-run intro, the one stage whose end leads to the options.</summary>
    public const string IntroStageScene = "Stage_0";

    // The class-wide event belongs to the current world.
    /// <summary>The dialog has finished showing.</summary>
    [WorldLocal] public static partial event Action? EventEndShowing;

    /// <summary>Raises <see cref="EventEndShowing"/> (the dialog calls this when its showing has ended).</summary>
    public static void FireEventEndShowing() => S.EventEndShowing?.Invoke();

    /// <summary>The dark background switched on before the show.</summary>
    [Setting] public GameObject? _FadeOutBgr;

    public bool m_bIsIntroPlayed = true;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A save without the intro mark only matters in the intro stage itself; every other stage (this
        // build has no intro) ends as usual rather than leaving for a screen that follows the intro.
        m_bIsIntroPlayed = SaveGame.IsIntroPlayed || GameObject.Scene?.Name != IntroStageScene;
        HudEndOfStage.OnEventBtnNextPressed(this, EvBtnNextPressed);
    }

    protected override void OnStart() => HideDialogNow();

    /// <summary>The HUD's next button: the dark background on, then the dialog shows by its name.</summary>
    public void EvBtnNextPressed()
    {
        if (_FadeOutBgr is not null && Exists(_FadeOutBgr)) _FadeOutBgr.SetActive(true);
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.ShowDialog(GameObject.Name);
        else ShowDialog();
    }

    /// <summary>The same as the next button (for a scene that binds the stage's own events).</summary>
    public void EvGameOver() => EvBtnNextPressed();

    /// <inheritdoc cref="EvGameOver"/>
    public void EvGameWon() => EvBtnNextPressed();

    /// <summary>An outro took over: the next button no longer shows this dialog.</summary>
    public void EvOutroBecameVisible(Noctaris.Stages.OutroSequence outro) => Unsubscribe(EvBtnNextPressed);

    public override void EvEndShowing()
    {
        base.EvEndShowing();
        if (m_bIsIntroPlayed)
        {
            S.EventEndShowing?.Invoke();
            if (_DialogInOut is not null && Exists(_DialogInOut)) _DialogInOut.SetVisible(false);
            return;
        }
        GC.Collect();
        World.Current.LoadScene(World.Current.BuildIndexOf("Options") >= 0 ? "Options" : MenuScene.Name);
    }
}
