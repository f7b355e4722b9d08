/*
 * Compares two special ships with the ordinary one: the intro ship, which ignores the saved
 * equipment, and the co-op ship, which flies beside the main ship on its own keys. Make loads
 * either from its template, hangs it under the camera and steps one frame, after which it has
 * registered itself as Ship.singleton or Ship.secondPlayer. The scene is built for each test with
 * saved levels that differ from the intro ship's fixed ones.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Inputs;

namespace Noctaris.Game.Tests.Players.Wingmen;

using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

/// <summary>The intro ship's fixed set-up and end, and the co-op ship's own steering.</summary>
public sealed class ShipVariantTests : IDisposable
{
    private readonly ShipScene _scene = new(_ =>
        SaveGame.SetLevelsForTests(shield: 5, single: 3, dbl: -1, missile: 2, magnet: -1, energyShield: -1));

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The template is parented without keeping its world pose, so its placement counts relative to
    /// the camera.
    /// </summary>
    private T Make<T>(string template) where T : Ship
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("PlayerShips/" + template)!);
        go.Transform.SetParent(GameCamera.singleton.CoTransform, keepWorldPose: false);
        _scene.T.Step();
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// Joins the weapon's level and the upgrades within it into one running number, so a gun can be
    /// checked with a single value.
    /// </summary>
    private static int Level(WeaponPlayer gun) => gun.CurrentWeaponLevelIdx * WeaponPlayer.MaxUpgradeVal + gun.CurrentWeaponUpgradeIdx;

    [Fact]
    public void TheIntroShipHasItsFixedHealthAndGunLevelsAndItsStarsEarnNothing()
    {
        var intro = Make<PlayerIntro>("PlayerShipIntro");
        Assert.Same(intro, Ship.singleton);
        _scene.Start();
        Intro.RaiseIntroFlyInto();
        Assert.Equal(PlayerIntro.IntroHealth, intro.CurrentMaxShield);
        Assert.Equal(PlayerIntro.IntroHealth, intro.Shield);
        Assert.Null(intro._EnergyShieldPrefab);
        Assert.Equal(27, Level(intro.GetWeaponOfType(eWeaponType.SingleShot)!));
        Assert.Equal(29, Level(intro.GetWeaponOfType(eWeaponType.DoubleShot)!));
        // The save holds a missile level of 2, yet the intro ship's launcher stays switched off.
        Assert.False(intro.GetWeaponOfType(eWeaponType.Missile)!.GameObject.ActiveSelf);
        Assert.False(intro.GetWeaponOfType(eWeaponType.MegaBomb)!.GameObject.ActiveSelf);
        Assert.True(intro.IsScheduled(nameof(Ship._DelayedFlyingStart)));

        int before = SaveGame.CurrentNumCollectedStars;
        (int, int)? heard = null;
        Ship.EventStarCollected += (_, n, total) => heard = (n, total);
        var star = new GameObject("Star").AddComponent<BonusStar>();
        star.Type = eBonusType.Star;
        intro.EvCollectedStar(star);
        // The event is still raised for the star, but with a count and a total of zero, and the
        // saved number doesn't move.
        Assert.Equal((0, 0), heard);
        Assert.Equal(before, SaveGame.CurrentNumCollectedStars);
    }

    [Fact]
    public void TheIntrosGameOverMarksItPlayedAndPreparesStageOneWithShipZero()
    {
        var intro = Make<PlayerIntro>("PlayerShipIntro");
        // Another ship is selected first, so that the zero below must come from the game over.
        GameSettings.SelectedShip = 2;
        intro.EvGameOver();
        Assert.True(SaveGame.IsIntroPlayed);
        Assert.Equal(1, GameSettings.SelectedStage);
        Assert.Equal(0, GameSettings.SelectedShip);
        Assert.Equal(Ship.EState.NOT_ACTIVE, intro.FlyingState);
    }

    [Fact]
    public void TheCoopShipSteersByItsOwnKeysOnlyAndLeavesTheMainShipAlone()
    {
        var main = _scene.Ship;
        var coop = Make<PlayerCoop>("PlayerShipCoop");
        Assert.Same(coop, Ship.secondPlayer);
        Assert.Same(main, Ship.singleton);
        Assert.Equal(GameSettings.EControlType.JOYSTICK, coop.ControllerType);
        _scene.Fly();
        _scene.T.StepUntil(() => coop.IsFlying, 200);
        _scene.T.StepSeconds(0.5f);

        var before = coop.Transform.LocalPosition;
        _scene.T.Input.KeyDown(KeyCode.L);
        _scene.T.Input.KeyDown(KeyCode.I);
        _scene.T.StepSeconds(0.3f);
        var moved = coop.Transform.LocalPosition - before;
        Assert.True(moved.X > 0.3f, $"moved {moved}");
        Assert.True(moved.Z > 0.3f, $"moved {moved}");

        // A touch steers the main ship, never the co-op ship.
        _scene.T.Input.KeyUp(KeyCode.L);
        _scene.T.Input.KeyUp(KeyCode.I);
        // The ship gets time to come to rest after the keys are released; otherwise leftover
        // movement would look like an answer to the touch.
        _scene.T.StepSeconds(0.3f);
        var still = coop.Transform.LocalPosition;
        _scene.T.Input.TouchDown(1, new Vector2(50f, 700f));
        _scene.T.StepSeconds(0.3f);
        Assert.True(Vector3.Distance(still, coop.Transform.LocalPosition) < 0.05f);
        Assert.Equal(-1, coop.m_nSteerTouchID);
    }
}
