using System.Collections;
using Noctaris.Engine;
using Noctaris.Engine.Routines;

namespace Noctaris.Stages;

using Noctaris.Shop;
using Noctaris.UI;

/// <summary>
/// Begins play in a stage scene without the dialogs that normally lead into it. With the loadout dialog but
/// no loading dialog before it, the loadout opens a while after the stage's first frame (the player starts
/// the stage there). Without a loadout it stands in for both: it presses the hub's start button (the
/// stage's card offer is built on it) and, a while later, the loadout's start button.
/// </summary>
public class StageAutoStart : Behaviour
{
    /// <summary>Seconds of game time before the loadout opens or the start is pressed.</summary>
    [Setting] public float _Delay = 1f;

    /// <summary>The stage's loadout dialog, when its dialogs have one.</summary>
    public static DialogMobileEquipShip? Loadout =>
        DialogManager.IsSingletonCreated ? DialogManager.singleton.GetDialog(DialogMobileEquipShip.DialogName) as DialogMobileEquipShip : null;

    protected override void OnStart()
    {
        if (Loadout is { } loadout)
        {
            if (GameObject.FindFirstOfType<DialogMobileNews>() is null) StartRoutine(OpenLoadout(loadout));
            return;
        }
        Hub.DialogMobileSelectStage.FireStartStagePressed();
        StartRoutine(PressStart());
    }

    private static bool Waiting => Stage.singleton is { } stage && Exists(stage) && stage.StageState == Stage.eStageState.Intro && !stage.CannotRun;

    private IEnumerator OpenLoadout(DialogMobileEquipShip loadout)
    {
        yield return new WaitSeconds(_Delay);
        if (Waiting && Exists(loadout)) loadout.Open();
    }

    private IEnumerator PressStart()
    {
        yield return new WaitSeconds(_Delay);
        if (Waiting) DialogMobileEquipShip.FireStartStagePressed();
    }
}
