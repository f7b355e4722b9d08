using Noctaris.Engine.Audio;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Members;
using Noctaris.Engine.Particles;

namespace Noctaris.Enemies.Hazards;

using Noctaris.Effects.Lightning;
using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// A pair of towers that shock a ship between them with a fan of bolts: the first half of the bolts leave
/// from the first node, the rest from the second. While a ship is inside, that ship takes
/// <see cref="_PlayerDamage"/> per second. Game over, completion and quitting switch the towers off;
/// <see cref="KillForever"/> switches them off for good.
/// </summary>
public class ShockingWarTowers : Behaviour
{
    /// <summary>Logged once by towers configured with fewer than two bolts.</summary>
    public const string NotEnoughBoltsError = "Not enough PIORUNS. Aborting discharge";

    /// <summary>The transform of the ship being shocked.</summary>
    [Setting] public Transform? _Target;

    /// <summary>Bolt sources; the first two are used.</summary>
    [Setting] public Transform[] _LightningNodes = Array.Empty<Transform>();

    /// <summary>Flash at the nodes while shocking, or none.</summary>
    [Setting] public ParticleSystem? _NodeFlash;

    /// <summary>Template of one bolt.</summary>
    [Setting] public ShockLightning? _LightningPrefab;

    /// <summary>Number of bolts, at least 2.</summary>
    [Setting] public int _MaxPioruns;

    /// <summary>The shock's sound.</summary>
    [Setting] public AudioSource? _Sound;

    /// <summary>Damage per second.</summary>
    [Setting] public float _PlayerDamage;

    /// <summary>The collider <see cref="ActivateSpecialCollider"/> switches to.</summary>
    [Setting] public Collider? _AdditionalCollider;

    /// <summary>Hit-effect row shown at the ship; negative for none.</summary>
    [Setting] public int _HitFxIndex = 6;

    /// <summary>The bolts.</summary>
    public ShockLightning[] m_Lightnings = Array.Empty<ShockLightning>();

    /// <summary>The towers never fire again.</summary>
    public bool m_TowersAreDead;

    // The ship that entered: it is the one that is hurt (a wingman between the towers, not the main ship).
    private Player? m_TargetShip;

    protected override void OnStart()
    {
        if (_MaxPioruns < 2)
        {
            Log.Error(NotEnoughBoltsError);
            m_TowersAreDead = true;
            Enabled = false;
            return;
        }
        m_Lightnings = new ShockLightning[_MaxPioruns];
        for (int i = 0; i < _MaxPioruns; i++)
        {
            if (_LightningPrefab is null) continue;
            var bolt = Instantiate(_LightningPrefab.GameObject, Transform);
            m_Lightnings[i] = bolt.GetComponent<ShockLightning>()!;
        }
        Enabled = false;
        Stage.OnEventGameOver(this, DeactivateElectroShock);
        Stage.OnEventStageCompleted(this, DeactivateElectroShock);
        Stage.OnEventQuitGame(this, DeactivateElectroShock);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (m_TowersAreDead || !IsStarted || !other.CompareTag(HazardShips.PlayerTag)) return;
        _Target = other.Transform;
        m_TargetShip = other.GameObject.GetComponent<Player>();
        _NodeFlash?.Play();
        int half = m_Lightnings.Length / 2;
        for (int i = 0; i < m_Lightnings.Length; i++)
        {
            var node = _LightningNodes.Length > (i < half ? 0 : 1) ? _LightningNodes[i < half ? 0 : 1] : Transform;
            m_Lightnings[i]?.Init(node, _Target);
        }
        _Sound?.Play();
        HazardShips.MediumShake();
        Enabled = true;
    }

    protected override void OnUpdate()
    {
        var ship = m_TargetShip;
        if (!Exists(ship) || !Exists(_Target)) return;
        ship.TakeDamage(_PlayerDamage * EngineTime.DeltaTime, ship.Position, 0f, false, false);
        HazardShips.HitFx(_HitFxIndex, ship);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (m_TowersAreDead || !IsStarted || !other.CompareTag(HazardShips.PlayerTag)) return;
        _Target = null;
        m_TargetShip = null;
        SwitchOff();
    }

    /// <summary>Ends the shock; the towers fire again at the next entry.</summary>
    public void DeactivateElectroShock()
    {
        if (m_TowersAreDead) return;
        SwitchOff();
    }

    /// <summary>Ends the shock for good.</summary>
    public void KillForever()
    {
        DeactivateElectroShock();
        m_TowersAreDead = true;
    }

    /// <summary>Swaps the towers' own collider for <see cref="_AdditionalCollider"/>.</summary>
    public void ActivateSpecialCollider()
    {
        var own = GetComponent<Collider>();
        if (own is not null) own.Enabled = false;
        if (_AdditionalCollider is not null) _AdditionalCollider.Enabled = true;
    }

    private void SwitchOff()
    {
        foreach (var bolt in m_Lightnings)
            if (Exists(bolt)) bolt.Deactivate();
        _NodeFlash?.Stop();
        _Sound?.Stop();
        Enabled = false;
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ShockingWarTowers>()
            .Action("KillForever", c => c.KillForever())
            .Action("DeactivateElectroShock", c => c.DeactivateElectroShock())
            .Action("ActivateSpecialCollider", c => c.ActivateSpecialCollider());
    }
}
