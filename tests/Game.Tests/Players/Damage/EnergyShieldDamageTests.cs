/*
 * Puts the shipped ship in flight with 10 health and a chosen shield level and charge count, then
 * checks how a running energy shield changes a hit and how two different rescues turn a lethal hit
 * into a shield run. Fly must be called first in each test, because it creates the scene that the
 * later steps and Dispose use. The rescue tests pass it a callback that sets up the card and the
 * copilot after the stage is loaded but before the ship flies.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Damage;

using Noctaris.Cards;
using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Hud;
using Noctaris.Progression;
using Noctaris.Shop;
using Ship = Noctaris.Players.Player;

/// <summary>The shipped ship's energy shield in its damage rule: absorbing, letting through, breaking, and the two rescues.</summary>
public sealed class EnergyShieldDamageTests : IDisposable
{
    private ShipScene? _scene;

    public void Dispose() => _scene?.Dispose();

    /// <summary>
    /// Level -1 means the shield is not owned. Levels and charges are saved from inside the scene's
    /// own setup callback, while health is written last, after the flight has begun, so that each
    /// test starts from exactly 10.
    /// </summary>
    private Ship Fly(int level, int charges, Action? before = null)
    {
        _scene = new ShipScene(_ =>
        {
            SaveGame.SetLevelsForTests(shield: 0, single: 0, dbl: -1, missile: -1, magnet: -1, energyShield: level);
            SaveGame.CollectedNumEnergyShield = charges;
        });
        before?.Invoke(); // the stage's managers exist once it is loaded
        _scene.Fly();
        var ship = _scene.Ship;
        ship.Shield = 10f;
        return ship;
    }

    [Theory]
    // penetration, breaking, health left, shield still up
    [InlineData(0f, false, 10f, true)]
    [InlineData(0.5f, false, 5f, true)]
    [InlineData(0f, true, 10f, false)]
    [InlineData(0.5f, true, 5f, false)]
    public void ARunningShieldAbsorbsLetsThePenetratingPartThroughAndABreakerExplodesIt(float penetration, bool breaking, float left, bool stillUp)
    {
        var ship = Fly(level: 0, charges: 1);
        var lit = new List<Vector3>();
        Ship.EventEnergyShieldPreventedDamage += (_, p) => lit.Add(p);
        // The normal collider radius is kept here because the button press swaps it for the
        // shield's sphere radius; the end of the test checks that it comes back.
        float radius = ship._ShipCollider!.Radius;

        HudPowerUps.RaiseBtnEnergyShieldPressed(0, ship);
        Assert.True(ship.EnergyShieldEnabled);
        Assert.Equal(ship.m_COEnergyShield!.SphereRadius, ship._ShipCollider.Radius);

        ship.TakeDamage(0f, Vector3.One, penetration, breaking, true); // nothing at all, not even the bubble
        Assert.Empty(lit);
        // The penetration is the share of the hit that passes: 0.5 of 10 takes 5 and leaves 5, and
        // 0 leaves all 10. Breaking does not change that amount, it only ends the shield.
        ship.TakeDamage(10f, Vector3.One, penetration, breaking, true);
        Assert.Equal(new[] { Vector3.One }, lit);
        Assert.Equal(left, ship.m_fCurrentShield, 4);
        Assert.Equal(stillUp, ship.m_COEnergyShield.IsActive);

        // An unbroken shield has to use up its time, hence 4 s. A broken one is already inactive
        // and only its bubble has to go, so 0.5 s is enough.
        _scene!.T.StepSeconds(stillUp ? 4f : 0.5f); // the run ends, the bubble hides
        Assert.False(ship.EnergyShieldEnabled);
        Assert.Equal(radius, ship._ShipCollider.Radius);
        ship.TakeDamage(4f, Vector3.One, 0f, false, true);
        // With the shield gone the whole hit counts again: 5 left becomes 1, and 10 becomes 6.
        Assert.Equal(left - 4f, ship.m_fCurrentShield, 4);
    }

    [Fact]
    public void TheLuckyShieldSavesTheFirstLethalHitOnlyWithAFreeRunOfItsTime()
    {
        var ship = Fly(level: -1, charges: 0, before: () =>
        {
            CardsManager.singleton.MarkCollected("CCard3");
            SkinsManager.singleton.SelectedCopilot = new GameObject("Copilot").AddComponent<LuckyCopilot>();
        });
        var shield = ship.m_COEnergyShield;
        Assert.NotNull(shield); // made for the lucky card although the shield is not owned

        ship.TakeDamage(50f, Vector3.Zero, 0f, false, true);
        Assert.True(ship.GameObject.ActiveSelf);
        // 50 damage would kill a ship with 10 health, but the rescue cancels the entire hit and
        // nothing is taken off.
        Assert.Equal(10f, ship.m_fCurrentShield);
        Assert.True(ship.EnergyShieldEnabled);
        // The free run lasts the card's own lucky time, not a time from the shield's level, and
        // uses no carried charge.
        Assert.Equal(CardsManager.singleton._LuckyEShieldActiveTime, shield.CurrentActiveTime);
        Assert.Equal(0, SaveGame.CollectedNumEnergyShield);

        _scene!.T.StepSeconds(CardsManager.singleton._LuckyEShieldActiveTime + 0.5f);
        Assert.False(ship.EnergyShieldEnabled);
        // The same hit after the run has ended is fatal, so the rescue does not repeat.
        ship.TakeDamage(50f, Vector3.Zero, 0f, false, true);
        Assert.False(ship.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePanicCopilotSavesTheFirstLethalHitWithItsSoundAndLeavesTheLuckyShieldForLater()
    {
        GameObject? sound = null;
        var ship = Fly(level: 0, charges: 0, before: () =>
        {
            CardsManager.singleton.MarkCollected("CCard3");
            var panic = new GameObject("Panic").AddComponent<Copilot_Panic>();
            // A probability of 1 makes the panic rescue certain, so the first hit does not hang on
            // a roll.
            panic._LuckyShieldProbability = 1f;
            SkinsManager.singleton.SelectedCopilot = panic;
        });
        sound = _scene!.T.World.CreateTemplateObject("PanicSound");
        sound.AddComponent<Noctaris.Engine.Audio.AudioSource>();
        ship._PanicSFX = sound;

        ship.TakeDamage(50f, Vector3.Zero, 0f, false, true);
        Assert.True(ship.EnergyShieldEnabled);
        // The ship plays a copy of the template. The copy is recognised by its name, which begins
        // with the template's, and the template itself is ruled out by reference.
        Assert.Contains(GameObject.FindAllOfType<Noctaris.Engine.Audio.AudioSource>(), a => a.GameObject.Name.StartsWith("PanicSound") && !ReferenceEquals(a.GameObject, sound));

        // Unlike the lucky card's run, this one is waited out by the shield's own full slot time.
        _scene.T.StepSeconds(ship.m_COEnergyShield!.MaxActiveTimeSlot + 0.5f);
        Assert.False(ship.EnergyShieldEnabled);
        // The panic rescue is spent; the lucky card still has its chance (the card's strength is 0 and no luck
        // copilot flies, so its roll needs a draw of 0).
        ship.TakeDamage(50f, Vector3.Zero, 0f, false, true);
        Assert.False(ship.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Supplies the luck that the card's roll lacks by itself, since the card's own strength is 0.
    /// </summary>
    private sealed class LuckyCopilot : Copilot
    {
        public override float LuckModifier => 0.2f;
    }
}
