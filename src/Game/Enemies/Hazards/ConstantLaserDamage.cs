using Noctaris.Engine.Collision;

namespace Noctaris.Enemies.Hazards;

using Noctaris.Players;

/// <summary>
/// A laser beam that burns every ship staying in its trigger, at <see cref="_Damage"/> per second of physics
/// time spent inside. Each physics step counts once per ship, however many of its colliders report, and the
/// burn is paid in the next frame, so the damage does not depend on how many physics steps a frame has.
/// </summary>
public class ConstantLaserDamage : Behaviour
{
    /// <summary>Damage per second.</summary>
    [Setting] public float _Damage;

    /// <summary>Share of the damage that gets through an energy shield (absorbed at 0.001 or less).</summary>
    [Setting] public float _EnergyShieldPenetration;

    /// <summary>Hit-effect row shown at a burnt ship; negative for none.</summary>
    [Setting] public int _HitFxIndex = -1;

    /// <summary>The beam switches a ship's energy shield off.</summary>
    [Setting] public bool _EatShield;

    /// <summary>A stay report arrived since the last burn.</summary>
    public bool doDamage;

    /// <summary>The ships reported since the last burn, each once.</summary>
    public readonly List<Player> targetPlayers = new();

    // Seconds of physics time each reported ship spent in the beam since the last burn.
    private readonly List<float> m_fExposure = new();
    private readonly HashSet<Player> m_StepShips = new();

    protected override void OnFixedUpdate() => m_StepShips.Clear();

    protected override void OnTriggerStay(Collider other)
    {
        var ship = HazardShips.ShipOf(other);
        if (ship is null || !m_StepShips.Add(ship)) return;
        doDamage = true;
        int index = targetPlayers.IndexOf(ship);
        if (index < 0)
        {
            targetPlayers.Add(ship);
            m_fExposure.Add(0f);
            index = targetPlayers.Count - 1;
        }
        m_fExposure[index] += EngineTime.FixedDeltaTime;
    }

    protected override void OnUpdate()
    {
        if (doDamage)
        {
            for (int i = 0; i < targetPlayers.Count; i++)
            {
                var ship = targetPlayers[i];
                if (!Exists(ship)) continue;
                ship.TakeDamage(_Damage * m_fExposure[i], ship.Position, _EnergyShieldPenetration, _EatShield, false);
                HazardShips.HitFx(_HitFxIndex, ship);
            }
        }
        targetPlayers.Clear();
        m_fExposure.Clear();
        doDamage = false;
    }
}
