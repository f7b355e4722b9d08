using System.Collections;
using Noctaris.Engine;
using Noctaris.Engine.Routines;

namespace Noctaris.Stages;

using Noctaris.Shop;

/// <summary>
/// Stands in for the hub and the loadout dialog in stage scenes that do not carry the loadout yet: when the
/// stage starts it presses the hub's start button (the stage's card offer is built on it), and a while
/// after the stage's first frame the loadout's start button, so play begins the way it will with the
/// dialogs. It does nothing when the scene has a loadout dialog of its own.
/// </summary>
public class StageAutoStart : Behaviour
{
    /// <summary>Seconds of game time before the start is pressed.</summary>
    [Setting] public float _Delay = 1f;

    protected override void OnStart()
    {
        if (GameObject.FindFirstOfType<DialogMobileEquipShip>() is not null) return;
        Hub.DialogMobileSelectStage.FireStartStagePressed();
        StartRoutine(PressStart());
    }

    private IEnumerator PressStart()
    {
        yield return new WaitSeconds(_Delay);
        var stage = Stage.singleton;
        if (Exists(stage) && stage.StageState == Stage.eStageState.Intro && !stage.CannotRun)
            DialogMobileEquipShip.FireStartStagePressed();
    }
}
