using Noctaris.Core;

namespace Noctaris.Stages;

using Noctaris.Players;
using Noctaris.UI;

/// <summary>
/// The stage root of the intro a first run plays ("Stage_0"). It flies the fixed intro ship through the
/// scripted flight of <see cref="Intro"/>: the ship is hidden while the flight starts, shown when it flies
/// in, and play begins 5 s later. The intro has no combo, no loadout dialog, no statistics and no results:
/// when its ship is destroyed it raises <see cref="EventIntroCompleted"/>, and the scene's data then calls
/// <see cref="FinishIntro"/>, which loads stage 1.
/// </summary>
public partial class StageIntro : Stage
{
    /// <summary>The ship template the intro flies, whatever ship is selected.</summary>
    public const string IntroShipPrefabName = PlayerShipsFolder + "PlayerShip4";

    /// <summary>Seconds of game time between the fly-in and the start of play.</summary>
    public const float StartGameDelay = 5f;

    /// <summary>The intro stage has ended (its ship was destroyed).</summary>
    [WorldLocal] public static partial event Action? EventIntroCompleted;

    /// <summary>Raises <see cref="EventIntroCompleted"/>.</summary>
    internal static void RaiseIntroCompleted() => S.EventIntroCompleted?.Invoke();

    /// <summary>The intro hands over to stage 1 (raised first in <see cref="FinishIntro"/>): the game service's sign-in starts on it.</summary>
    [WorldLocal] public static partial event Action? EventIntroFinished;

    /// <inheritdoc/>
    public override string PlayerShipPrefabName => IntroShipPrefabName;

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<StageIntro>()
            .Action(nameof(LaunchStartGameEvent), c => c.LaunchStartGameEvent())
            .Action(nameof(FinishIntro), c => c.FinishIntro());
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (CannotRun) return;
        Intro.OnEventIntroStarted(this, EvIntroStarted);
        Intro.OnEventIntroFlightFinished(this, EvIntroFlightFinished);
        Intro.OnEventIntroFlyInto(this, EvIntroFlyInto);
    }

    /// <summary>The flight started: the ship stays out of sight until it flies in.</summary>
    public void EvIntroStarted()
    {
        if (Exists(Player.singleton)) Player.singleton.GameObject.SetActive(false);
    }

    /// <summary>The ship flies in: it is shown, and play begins <see cref="StartGameDelay"/> seconds later.</summary>
    public void EvIntroFlyInto()
    {
        if (Exists(Player.singleton)) Player.singleton.GameObject.SetActive(true);
        Schedule(nameof(LaunchStartGameEvent), StartGameDelay);
    }

    /// <summary>The flight animation ended: the stage's per-frame checks run.</summary>
    public void EvIntroFlightFinished() => stage_state = eStageState.Game;

    /// <summary>
    /// The intro ship is gone: no stars, statistics, game-over object or failed-stage count; the game over is
    /// announced, the state is <see cref="Stage.eStageState.GameOver"/> and the intro is completed.
    /// </summary>
    public override void EvGameOver()
    {
        ResetPornoPoints(false);
        CancelScheduled(nameof(LaunchStartGameEvent));
        LaunchGameOverEvent();
        stage_state = eStageState.GameOver;
        S.EventIntroCompleted?.Invoke();
    }

    /// <summary>The intro has no combo.</summary>
    public override void AddPornoPoints(int new_points) { }

    /// <summary>The intro has no combo to lose.</summary>
    public override void ResetPornoPoints(bool bPlaySfx) { }

    /// <summary>
    /// Ends the intro: <see cref="EventIntroFinished"/> (the game-service sign-in starts unless the player
    /// cancelled one before), the hub opens on the stage map next time, stage 1 is selected and the loading
    /// screen loads it.
    /// </summary>
    public void FinishIntro()
    {
        S.EventIntroFinished?.Invoke();
        PlayerPrefsWrapper.SetInt(TitleScreen.ShowStageSelectorKey, 1);
        GameSettings.SelectedStage = 1;
        var loading = LevelLoadingScreen.singleton;
        if (loading is not null) loading.Visible = true;
    }
}
