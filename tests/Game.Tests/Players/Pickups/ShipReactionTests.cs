/*
 * Tests how a shield pick-up and health regeneration respond to a ship's shield. Ships come from a
 * PickupWorld with their own frame step off, so flight does not interfere. The pick-up test
 * collects a pooled BonusShield and follows the event, sound and popup that result. The
 * regeneration tests read the component's Enabled flag, which tells whether it is working or
 * waiting for damage.
 */
using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Pickups;

using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;

/// <summary>The pick-up rules that read the collecting ship's shield: the shield refill and health regeneration.</summary>
public sealed class ShipReactionTests : IDisposable
{
    private readonly PickupWorld _w = new();

    public void Dispose()
    {
        SfxManagerProbe.Clear();
        _w.Dispose();
    }

    private static class SfxManagerProbe
    {
        public static readonly List<GameObject?> Played = new();

        public static void Listen() => SfxManager.PlayRequested += Played.Add;

        /// <summary>
        /// Played is static and would carry sounds into the next test. Removing a handler that was
        /// not added does nothing, so Dispose can call this after tests that did not listen.
        /// </summary>
        public static void Clear()
        {
            SfxManager.PlayRequested -= Played.Add;
            Played.Clear();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShieldRefillPicksItsSoundByTheShipsShieldAndPaysPointsOnlyWhenFull(bool full)
    {
        var ship = _w.Ship("Ship", Vector3.Zero);
        ship.Shield = full ? ship.CurrentMaxShield : ship.CurrentMaxShield / 2f;
        var manager = new GameObject("BonusManager").AddComponent<BonusManager>();
        manager.PointsPopupPrefab = _w.T.World.CreateTemplateObject("Popup");
        manager.PointsPopupPrefab.AddComponent<Popup>();
        var template = _w.Template<BonusShield>("Shield", eBonusType.Shield);
        var shield = _w.Drop<BonusShield>(template, new Vector3(4f, 0f, 0f));
        shield._Points = 250;
        shield._SfxOnCollectedMaxHealth = _w.T.World.CreateTemplateObject("SfxFull");
        shield._SfxOnCollectedNotMaxHealth = _w.T.World.CreateTemplateObject("SfxNotFull");
        (BonusShield, Noctaris.Players.Player)? got = null;
        BonusShield.EventShieldCollected += (b, p) => got = (b, p);
        SfxManagerProbe.Listen();

        shield.EvCollected(ship);

        Assert.Equal((shield, ship), got);
        Assert.Equal(full ? "SfxFull" : "SfxNotFull", Assert.Single(SfxManagerProbe.Played)!.Name);
        var popups = GameObject.FindAllOfType<Popup>();
        // Counting by value ties the popup to this pick-up's 250 points; a refill that still had
        // shield to restore must show none.
        Assert.Equal(full ? 1 : 0, popups.Count(p => p.Value == 250));
    }

    [Fact]
    public void RegenerationRestoresItsShareOfTheBaseMaximumPerSecondAndStopsThere()
    {
        var ship = _w.Ship("Ship", Vector3.Zero);
        float max = ship.CurrentMaxShield;
        ship.Shield = max * 0.5f;
        var regen = ship.GameObject.AddComponent<ShipEquipment_HealthRegen>();
        regen.Init(ship, 0.01f);
        Assert.True(regen.Enabled);

        _w.T.StepSeconds(1f);
        // The rate is a share of the maximum, not of the current shield: half plus 0.01 for one
        // second gives 0.51 of the maximum.
        Assert.Equal(max * 0.51f, ship.Shield, 2);

        // At 1% per second the missing 0.1% is back after 0.1 s; the steps run beyond that to show
        // that the shield does not overshoot and the component turns itself off.
        ship.Shield = max * 0.999f;
        _w.T.Step(10);
        Assert.Equal(max, ship.Shield, 4);
        Assert.False(regen.Enabled);

        ship.Shield = max * 0.9f; // a hit wakes it again
        Assert.True(regen.Enabled);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("gameover")]
    [InlineData("completed")]
    public void TheShipsDeathGameOverOrCompletionStopRegenerationForGood(string how)
    {
        var ship = _w.Ship("Ship", Vector3.Zero);
        ship.Shield = ship.CurrentMaxShield * 0.5f;
        var regen = ship.GameObject.AddComponent<ShipEquipment_HealthRegen>();
        regen.Init(ship, 0.01f);

        switch (how)
        {
            case "destroyed": regen.EvShipDestroyed(ship); break;
            case "gameover": Stage.RaiseGameOver(); break;
            default: Stage.RaiseStageCompleted(); break;
        }
        Assert.False(regen.Enabled);
        // A drop in shield wakes a component that is merely waiting, so this one proves that the
        // stop is lasting.
        ship.Shield = ship.CurrentMaxShield * 0.2f;
        Assert.False(regen.Enabled);
    }

    [Fact]
    public void RegenerationAtFullShieldWaitsForDamage()
    {
        var ship = _w.Ship("Ship", Vector3.Zero);
        ship.Shield = ship.CurrentMaxShield;
        var regen = ship.GameObject.AddComponent<ShipEquipment_HealthRegen>();
        regen.Init(ship, 0.01f);
        Assert.False(regen.Enabled);

        var other = _w.Ship("Other", Vector3.One);
        other.Shield = 1f; // another ship's damage does not wake it
        Assert.False(regen.Enabled);
        ship.Shield = 1f;
        Assert.True(regen.Enabled);
    }
}
