using Noctaris.Engine.Audio;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Members;
using Noctaris.Engine.Particles;

namespace Noctaris.Enemies.Hazards;

using Noctaris.Effects;
using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// A lightning generator that strikes every ship inside its range with a procedural bolt, at
/// <see cref="_PlayerDamage"/> per second each. The bolt follows the ship that entered last. Game over,
/// completion and quitting switch it off; <see cref="Killforever"/> switches it off for good.
/// </summary>
public class ShockingPiorunsV2 : Behaviour
{
    /// <summary>The bolt's object.</summary>
    [Setting] public GameObject? _Piorun;

    /// <summary>Flash while striking, or none.</summary>
    [Setting] public ParticleSystem? _FlashFX;

    /// <summary>The strike's sound.</summary>
    [Setting] public AudioSource? _Sound;

    /// <summary>Damage per second to each ship in range.</summary>
    [Setting] public float _PlayerDamage;

    /// <summary>Hit-effect row shown at a ship; negative for none.</summary>
    [Setting] public int _HitFxIndex = 6;

    /// <summary>The bolt.</summary>
    public PiorunProcedural? m_ProcPiorun;

    /// <summary>Switched off for good.</summary>
    public bool m_Off;

    /// <summary>The ships in range.</summary>
    public readonly List<Player> m_PlayersInRange = new();

    protected override void OnStart()
    {
        m_ProcPiorun = _Piorun?.GetComponent<PiorunProcedural>();
        Enabled = false;
        Stage.OnEventGameOver(this, Deactivate);
        Stage.OnEventStageCompleted(this, Deactivate);
        Stage.OnEventQuitGame(this, Deactivate);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (m_Off || !IsStarted) return;
        var ship = HazardShips.ShipOf(other);
        if (ship is null) return;
        if (!m_PlayersInRange.Contains(ship)) m_PlayersInRange.Add(ship);
        if (m_ProcPiorun is not null) m_ProcPiorun.Target = other.Transform;
        _Piorun?.SetActive(true);
        _FlashFX?.Play();
        _Sound?.Play();
        HazardShips.MediumShake();
        Enabled = true;
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        for (int i = 0; i < m_PlayersInRange.Count; i++)
        {
            var ship = m_PlayersInRange[i];
            // A ship switched off inside the range (destroyed, game over) sends no exit; it is not hit.
            if (!Exists(ship) || !ship.GameObject.ActiveInHierarchy) continue;
            ship.TakeDamage(_PlayerDamage * dt, ship.Position, 0f, false, false);
            HazardShips.HitFx(_HitFxIndex, ship);
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (m_Off || !IsStarted) return;
        var ship = HazardShips.ShipOf(other);
        if (ship is null) return;
        m_PlayersInRange.Remove(ship);
        if (m_PlayersInRange.Count == 0) Deactivate();
    }

    /// <summary>Ends the strike; it strikes again at the next entry.</summary>
    public void Deactivate()
    {
        if (m_Off) return;
        _Piorun?.SetActive(false);
        _FlashFX?.Stop();
        _Sound?.Stop();
        Enabled = false;
    }

    /// <summary>Ends the strike for good.</summary>
    public void Killforever()
    {
        Deactivate();
        m_Off = true;
        m_PlayersInRange.Clear();
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ShockingPiorunsV2>()
            .Action("Killforever", c => c.Killforever())
            .Action("Deactivate", c => c.Deactivate());
    }
}
