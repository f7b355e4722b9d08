using Noctaris.Core;
using Noctaris.Engine.Assets;

namespace Noctaris.Stages;

using Noctaris.Players;

/// <summary>
/// Co-operative play: a second player joins a running stage by steering the co-op ship's controls (the
/// second gamepad's stick, or I, J, K, L). From then on <see cref="GameSettings.CooperativeMode"/> holds
/// for the rest of the run, so every later stage starts with both ships.
/// </summary>
public partial class Stage
{
    /// <summary>Resource path of the co-op ship's template.</summary>
    public const string CoopShipPrefabName = PlayerShipsFolder + "PlayerShipCoop";

    /// <summary>Resource path of the pop-up that says the second pilot is in and how they steer.</summary>
    public const string CoopJoinedPopUpName = "Hud/CoopJoinedPopUp";

    /// <summary>Where the pop-up stands in front of the GUI camera: under the score and the progress bar.</summary>
    private static readonly System.Numerics.Vector3 CoopPopUpOffset = new(0f, 3.3f, 5f);

    /// <summary>The co-op ship of this stage, when a second player plays.</summary>
    public PlayerCoop? CoopPlayer => Exists(Player.secondPlayer) ? Player.secondPlayer as PlayerCoop : null;

    /// <summary>
    /// Makes the co-op ship beside the main ship. <paramref name="bJoinRunning"/>: the stage is already being
    /// played, so the ship starts flying in on its own instead of waiting for the stage's start.
    /// </summary>
    public PlayerCoop? CreateCoopPlayer(bool bJoinRunning)
    {
        if (CoopPlayer is { } existing) return existing;
        var template = Resources.Load<GameObject>(CoopShipPrefabName);
        if (template is null) return null;
        var go = Instantiate(template);
        go.Transform.SetParent(ShipParent, keepWorldPose: false);
        go.Transform.LocalPosition = template.Transform.LocalPosition;
        go.Transform.LocalRotation = template.Transform.LocalRotation;
        var coop = go.GetComponent<PlayerCoop>();
        if (coop is not null && bJoinRunning) coop.JoinRunningStage();
        return coop;
    }

    // While the stage is played, the first move on the co-op controls brings the second player in.
    private void UpdateCoopJoin()
    {
        if (CoopPlayer is not null || _IsChristmasStage || GameSettings.SelectedStage <= 0) return;
        if (PlayerCoop.ReadSecondPad() == System.Numerics.Vector2.Zero) return;
        if (!Exists(Player.singleton) || Player.singleton.IsDestroyed) return;
        GameSettings.CooperativeMode = true;
        if (CreateCoopPlayer(bJoinRunning: true) is not null) ShowCoopJoined();
    }

    // The pop-up shows, waits and removes itself; it stands before the GUI camera, which draws the HUD.
    private void ShowCoopJoined()
    {
        var template = Resources.Load<GameObject>(CoopJoinedPopUpName);
        var gui = FindSceneRoot("GUICamera");
        if (template is null || gui is null) return;
        Instantiate(template, gui.Transform.Position + CoopPopUpOffset, System.Numerics.Quaternion.Identity);
    }
}
