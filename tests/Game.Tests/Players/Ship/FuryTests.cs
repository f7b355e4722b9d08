/*
 * Tests fury, the charge a ship builds while two fingers are held close together, and the hard
 * press that can be assigned to it or to other targets. Most cases use FlyingWithFury, then send
 * touches, keys or buttons through the test input and step the world so the ship reads them.
 * Lifting a finger ends the charge in a burst or an EMP wave, while holding too long destroys the
 * ship. The last tests cover the pressure threshold and the cycling of hard press targets, whose
 * settings are static on the ship class.
 */
using System.Numerics;
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Ship;

using Noctaris.Shop;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;
using Target = Noctaris.Players.Player.ForceTouchTarget;

public sealed class FuryTests : IDisposable
{
    private ShipScene? _scene;

    private ShipScene S => _scene ??= new ShipScene();

    public void Dispose() => _scene?.Dispose();

    private static readonly Vector2 First = new(200f, 300f);

    /// <summary>A flying ship with the fury card.</summary>
    private Ship FlyingWithFury()
    {
        // Reading S loads the scene, which has to happen before the card is marked as collected;
        // the card is then there when the flight starts.
        _ = S;
        CardsManager.singleton.MarkCollected("CCard9");
        S.Fly();
        return S.Ship;
    }

    /// <summary>
    /// A point the given number of inches to the right of First, turned into pixels with the ship's
    /// own PinchDpi, so the tests use the same scale as the ship.
    /// </summary>
    private static Vector2 Apart(float inches) => First + new Vector2(inches * Ship.PinchDpi, 0f);

    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(1.5f, false)]
    public void ASecondFingerLandingWithinOneAndAHalfInchesStartsFury(float inches, bool fury)
    {
        var ship = FlyingWithFury();
        S.T.Input.TouchDown(1, First);
        // The first finger is down for some frames before the second lands, so the landing is a
        // separate step; at exactly 1.5 inches it no longer counts.
        S.T.Step(3);
        S.T.Input.TouchDown(2, Apart(inches));
        S.T.Step();
        Assert.Equal(fury ? Ship.EState.FURY : Ship.EState.FLYING, ship.FlyingState);
        if (fury) Assert.False(ship.PrimaryWeaponsEnabled); // the main guns stop while charging
    }

    [Fact]
    public void FingersAlreadyDownThatComeTogetherDoNotStartFuryButKeepARunningOne()
    {
        var ship = FlyingWithFury();
        S.T.Input.TouchDown(1, First);
        S.T.Input.TouchDown(2, Apart(3f));
        S.T.Step(3);
        // The distance matters at the moment the second finger lands. These landed 3 inches apart,
        // so closing to half an inch later starts nothing; lifting and landing again within an
        // inch does.
        S.T.Input.TouchMove(2, Apart(0.5f));
        S.T.Step(3);
        Assert.Equal(Ship.EState.FLYING, ship.FlyingState);

        S.T.Input.TouchUp(2);
        S.T.Step();
        S.T.Input.TouchDown(2, Apart(1f));
        S.T.Step();
        Assert.Equal(Ship.EState.FURY, ship.FlyingState);
        S.T.Input.TouchMove(2, Apart(0.2f));
        S.T.Step(5);
        Assert.Equal(Ship.EState.FURY, ship.FlyingState);
    }

    [Fact]
    public void WithoutTheFuryCardAPinchDoesNothing()
    {
        S.Fly();
        S.T.Input.TouchDown(1, First);
        S.T.Step();
        S.T.Input.TouchDown(2, Apart(0.2f));
        S.T.Step(3);
        Assert.Equal(Ship.EState.FLYING, S.Ship.FlyingState);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void LiftingAFingerReleasesABurstAsLongAsTheChargeAllows(float seconds)
    {
        // The charge grows with the seconds held, and the burst is that charge as a share of the
        // loading time, cut to 0..1 and multiplied by the gun's longest burst. Half the loading
        // time therefore gives half of _FuryMaxTime.
        var ship = FlyingWithFury();
        var gun = (WeaponPlayerMain)ship.GetWeaponOfType(eWeaponType.SingleShot)!;
        S.T.Input.TouchDown(1, First);
        S.T.Step();
        S.T.Input.TouchDown(2, Apart(0.5f));
        S.T.StepSeconds(seconds);
        float charge = ship.m_fFuryCharge;
        Assert.InRange(charge, seconds - 0.05f, seconds + 0.05f);
        Assert.Equal(seconds > 1f, ship.FuryGlow!.flash); // the first fury shows no glow in its first second
        // Read before the finger lifts, because the release adds its own heat and the step that
        // handles it already cools by one frame.
        float heat = ship.m_fFuryTimer;

        S.T.Input.TouchUp(2);
        S.T.Step();

        Assert.Equal(Ship.EState.FLYING, ship.FlyingState);
        Assert.True(ship.PrimaryWeaponsEnabled);
        // -1 marks that no charge is running.
        Assert.Equal(-1f, ship.m_fFuryCharge);
        Assert.Equal(heat + Ship.FuryReleaseHeat - S.T.FrameTime, ship.m_fFuryTimer, 3); // then it cools in flight
        float expected = gun._FuryMaxTime * Math.Clamp(charge / gun._FuryLoadingMaxTime, 0f, 1f);
        Assert.Equal(expected, gun.FuryTimer, 1);
    }

    [Fact]
    public void HeldPastTheLoadingTimeTheShipBlowsItselfUpAndItsFirstFuryLastsASecondLonger()
    {
        var ship = FlyingWithFury();
        var cam = new GameObject("CameraFx");
        var storm = cam.AddComponent<Noctaris.Effects.StormFX>();
        // Turned off here so that finding it enabled later can serve as the sign of the flash.
        storm.Enabled = false;
        var fx = cam.AddComponent<Noctaris.Effects.CameraFX>();
        // The amplitude of 0.6 lies far above the 0.1 limit of the charging tremble, so the big
        // shake can be told apart in the recorded list.
        fx.shakeDefinitions = new[] { new Noctaris.Effects.CameraFX_ShakeDef { type = Noctaris.Effects.CameraFX.ShakeType.Big, amplitude = 0.6f, time = 0.8f, speed = 35f, minMaxScale = Vector2.One } };
        S.T.Step();
        var shakes = new List<float>();
        Noctaris.Effects.CameraFX.EventCameraShake += (amplitude, _, _) => shakes.Add(amplitude);
        float max = ship.FuryLoadingMaxTime;
        int destroyed = 0;
        Ship.EventPlayerDestroyed += _ => destroyed++;
        S.T.Input.TouchDown(1, First);
        S.T.Step();
        S.T.Input.TouchDown(2, Apart(0.5f));
        // With heat starting at -1, the limit is reached about a second after the loading time.
        // Stopping 0.2 s short of that leaves the ship charged but whole.
        S.T.StepSeconds(max + 0.8f); // the heat starts at -1
        Assert.Equal(Ship.EState.FURY, ship.FlyingState);
        Assert.Equal(0, destroyed);
        // The camera trembles while the charge grows, never harder than a tenth of a unit.
        Assert.True(shakes.Count > 10);
        Assert.All(shakes, a => Assert.InRange(a, 0f, 0.1f));
        Assert.True(shakes[^1] > shakes[1]);
        Assert.False(storm.Enabled);
        bool flashed = false;
        // Steps up to the destruction and collects the flash along the way, since the storm effect
        // may be on for just part of these frames.
        for (int i = 0; i < 40 && destroyed == 0; i++)
        {
            S.T.Step();
            flashed |= storm.Enabled;
        }
        Assert.Equal(1, destroyed);
        // At full charge: the big shake and the self-destruction's full-screen flash.
        Assert.Contains(0.6f, shakes);
        Assert.True(flashed, $"storm {storm.Enabled}, singleton {Noctaris.Effects.CameraFX.singleton == fx}");
    }

    [Fact]
    public void AShipWithTheEmpFuryDetonatesAnEmpWaveInsteadOfABurst()
    {
        var ship = FlyingWithFury();
        var look = new GameObject("Look").AddComponent<Skin>();
        look._HasEMPFury = true;
        // The look has to be selected before the release, where the EMP wave takes the place of
        // the burst; hence the gun's timer stays at 0.
        SkinsManager.singleton.m_SelectedSkin = look;
        var gun = (WeaponPlayerMain)ship.GetWeaponOfType(eWeaponType.SingleShot)!;
        var waves = new List<BulletWave>();
        BulletWave.EventBulletWaveCreated += waves.Add;

        S.T.Input.TouchDown(1, First);
        S.T.Step();
        S.T.Input.TouchDown(2, Apart(0.5f));
        S.T.StepSeconds(1f);
        S.T.Input.TouchUp(2);
        S.T.Step(2);

        Assert.Equal(0f, gun.FuryTimer);
        var wave = Assert.Single(waves);
        Assert.Equal(0f, wave.Damage);
    }

    [Fact]
    public void OnADesktopTheRightButtonIsASecondFingerAndTheKeyIsAHardPress()
    {
        var ship = FlyingWithFury();
        int started = 0, ended = 0;
        Ship.EventForceTouchStarted += _ => started++;
        Ship.EventForceTouchEnded += _ => ended++;
        S.T.Input.SetPointer(First);
        S.T.Input.PointerButton(1, true);
        S.T.Step();
        Assert.Equal(Ship.EState.FURY, ship.FlyingState);
        S.T.Input.PointerButton(1, false);
        S.T.Step(2);
        Assert.Equal(Ship.EState.FLYING, ship.FlyingState);

        // The key is a hard press and does what the chosen target says, so Fury must be selected
        // first. The right button needs no target, as it acts as a finger.
        Ship.ForceTouchType = Target.Fury;
        S.T.Input.KeyDown(Ship.HardPressKey);
        S.T.Step(3);
        Assert.Equal(Ship.EState.FURY, ship.FlyingState);
        S.T.Input.KeyUp(Ship.HardPressKey);
        S.T.Step(2);
        Assert.Equal(Ship.EState.FLYING, ship.FlyingState);
        // One start and one end although fury ran twice: the pinch made with the right button
        // raises no hard press events.
        Assert.Equal((1, 1), (started, ended));
    }

    [Theory]
    [InlineData(2f, 1f, false)]  // maximum 1: the threshold is 2, and the test is strictly above
    [InlineData(2.1f, 1f, true)]
    [InlineData(3f, 4f, false)]  // no "PowerupPressure": three quarters of the maximum
    [InlineData(3.1f, 4f, true)]
    public void AHardPressIsAbovePressureThreshold(float pressure, float max, bool hard)
    {
        // Pressure support and its maximum are set before the stage loads. With a maximum of 4 the
        // threshold is 3, so a press of 3 fails and 3.1 passes.
        _scene = new ShipScene(scene =>
        {
            scene.T.Input.TouchPressureSupported = true;
            scene.T.Input.MaximumPossiblePressure = max;
        });
        S.Fly();
        Ship.DesktopStandIns = false;
        int started = 0;
        Ship.EventForceTouchStarted += _ => started++;
        S.T.Input.TouchDown(1, First, pressure);
        S.T.Step(2);
        Assert.Equal(hard ? 1 : 0, started);
        Assert.Equal(hard, S.Ship.wasForceTouchPressed);
    }

    [Fact]
    public void AHardPressBeforeFlightRaisesNoStartButItsEndIsStillAnnounced()
    {
        _scene = new ShipScene(scene => scene.T.Input.TouchPressureSupported = true);
        int started = 0, ended = 0;
        Ship.EventForceTouchStarted += _ => started++;
        Ship.EventForceTouchEnded += _ => ended++;
        S.T.Input.TouchDown(1, First, 3f);
        S.T.Step(2);
        // The ship still hovers here, so the press itself raised no start; lifting the finger
        // raises the end all the same, and listeners must cope with an end that has no start.
        S.T.Input.TouchUp(1);
        S.T.Step(2);
        Assert.Equal((0, 1), (started, ended));
    }

    [Fact]
    public void CyclingSkipsTargetsThePlayerLacksAndAnnouncesEveryStep()
    {
        _scene = new ShipScene(scene =>
        {
            // A level of -1 means the player lacks the upgrade, while 0 counts as owned, so the
            // mega bomb is the one target left to stop at.
            SaveGame.UpgradeLevelEnergyShield = -1;
            SaveGame.UpgradeLevelLaserEnergy = -1;
            SaveGame.UpgradeLevelMegaBomb = 0;
        });
        Ship.ForceTouchType = Target.Fury;
        var seen = new List<Target>();
        Ship.EventForceTouchTypeChanged += seen.Add;
        Ship.SetNextForceTouchTarget();
        // Skipped targets are announced too: from Fury the cycle passes Shield and Laser before it
        // settles, and the final choice is saved.
        Assert.Equal(new[] { Target.Shield, Target.Laser, Target.Megabomb }, seen);
        Assert.Equal(Target.Megabomb, Ship.ForceTouchType);
        Assert.Equal((int)Target.Megabomb, PlayerPrefsWrapper.GetIntSecure("ForceTouchTarget", 0));

        Ship.SetPrevForceTouchTarget();
        Assert.Equal(Target.FuryDisabled, Ship.ForceTouchType); // no laser, no shield, no fury card: off
    }

    [Fact]
    public void WhereHardPressesCannotBeToldCyclingReturnsAtOnce()
    {
        _ = S;
        Ship.DesktopStandIns = false;
        int changes = 0;
        Ship.EventForceTouchTypeChanged += _ => changes++;
        Ship.SetNextForceTouchTarget();
        Ship.SetPrevForceTouchTarget();
        Assert.Equal(0, changes);
        Assert.Equal(Target.FuryDisabled, Ship.ForceTouchType);
    }
}
