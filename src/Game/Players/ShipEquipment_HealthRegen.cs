namespace Noctaris.Players;

using Noctaris.Stages;

/// <summary>
/// Refills its ship's shield over time while the shield is below its base maximum (a card grants it). When
/// the base maximum is reached it waits, disabled, for the next health change of its ship; the ship's death,
/// game over and stage completion stop it for good (only <see cref="Init"/> starts it again).
/// </summary>
public class ShipEquipment_HealthRegen : Behaviour
{
    /// <summary>Fraction of the base maximum restored per second.</summary>
    public float m_fHealthRegenSpeed = 0.01f;

    public Player? m_COPlayer;

    public void Init(Player coPlayer, float fRegenSpeed)
    {
        m_COPlayer = coPlayer;
        m_fHealthRegenSpeed = fRegenSpeed;
        bool below = coPlayer.Shield01() < 1f;
        Enabled = below;
        if (!below) WaitForDamage();
    }

    public void EvShipDestroyed(Player player)
    {
        if (ReferenceEquals(player, m_COPlayer)) Stop();
    }

    public void EvGameOver() => Stop();

    public void EvGameCompleted() => Stop();

    public void EvPlayerHealthChanged(float fCurrentHealth, Player player)
    {
        if (!ReferenceEquals(player, m_COPlayer) || fCurrentHealth >= 1f) return;
        UnsubscribeHealth();
        Enabled = true;
    }

    protected override void OnCreate()
    {
        Player.OnEventPlayerDestroyed(this, EvShipDestroyed);
        Stage.OnEventGameOver(this, EvGameOver);
        Stage.OnEventStageCompleted(this, EvGameCompleted);
    }

    protected override void OnUpdate()
    {
        var ship = m_COPlayer;
        if (!Exists(ship))
        {
            Enabled = false;
            return;
        }
        ship.Shield = ship.Shield + ship.CurrentMaxShield * m_fHealthRegenSpeed * EngineTime.DeltaTime;
        if (ship.Shield01() >= 1f)
        {
            Enabled = false;
            WaitForDamage();
        }
    }

    private void Stop()
    {
        Enabled = false;
        UnsubscribeHealth();
    }

    // Health changes are followed only while the shield is full, waiting for the next damage.
    private void WaitForDamage()
    {
        UnsubscribeHealth();
        Player.OnEventHealthChanged(this, EvPlayerHealthChanged);
    }

    private void UnsubscribeHealth() => Unsubscribe((Action<float, Player>)EvPlayerHealthChanged);
}
