using System.Collections;
using Noctaris.Engine;
using Noctaris.Engine.Routines;
using Noctaris.Hud;
using Noctaris.UI;

namespace Noctaris.UI;

/// <summary>
/// The stage scene's router from the game-over fade to the results: five frames after
/// <see cref="DialogGameOver.EventEndShowing"/> it shows "DialogMobileStageSummary" and clears the fade
/// screen. The boss trophy and the tournaments' friends to beat, which would come first for some stages,
/// are not part of this build, so every stage goes to the results.
/// </summary>
public class DialogManagerEventListener : Behaviour
{
    protected override void OnCreate() =>
        Subscribe(h => DialogGameOver.EventEndShowing += h, h => DialogGameOver.EventEndShowing -= h, EvGameOverEndShowing);

    public void EvGameOverEndShowing() => StartRoutine(ShowResults());

    private IEnumerator ShowResults()
    {
        for (int i = 0; i < 5; i++) yield return WaitEndOfFrame.Instance;
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.ShowDialog(DialogMobileStageSummary.DialogName);
        FadeScreen.singleton.Visible = false;
    }
}
