using Noctaris.Engine.Collision;

namespace Noctaris.Weapons;

using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// The piercing bullet of the thin laser (and of the hostile whip). It deals its damage to every enemy it
/// touches and flies on, but its drawn width falls to zero at its first contact, so the beam drawn through
/// the gun's bullets narrows to nothing at the first thing it hits. A hostile one queues a hit on the ship
/// it touches. It flies straight in the physics step and keeps flying after game over.
/// </summary>
public class BulletThinLaser : Bullet
{
    public enum ThinLaserBulletType
    {
        Standard = 0,
        Fury = 1,
        Blank = 2,
    }

    /// <summary>Which of the gun's templates this is (no code reads it).</summary>
    [Setting] public ThinLaserBulletType _BulletType;

    /// <summary>The beam's drawn width at this bullet; zero from its first contact.</summary>
    [Setting] public float _LaserWidth = 0.1f;

    private float m_fTemplateWidth = -1f;

    public float LaserWidth => _LaserWidth;

    /// <summary>Each launch draws the template's width again.</summary>
    public override void Init()
    {
        if (m_fTemplateWidth < 0f) m_fTemplateWidth = _LaserWidth;
        _LaserWidth = m_fTemplateWidth;
        base.Init();
    }

    /// <summary>
    /// A contact: a player's bullet hurts the enemy it touches (with a hit effect while it lives), a
    /// hostile one queues a hit on the ship; either way the bullet flies on, drawn with no width.
    /// </summary>
    public override void OnHit(Collider? other, Player? player)
    {
        float left = 0f;
        if (projectedByPlayer)
        {
            if (m_fDamage <= 0f || other?.AttachedBody is not { } body)
            {
                _LaserWidth = 0f;
                return;
            }
            if (body.GameObject.GetComponent<Enemy>() is { } enemy)
            {
                enemy.TakeDamage(m_fDamage, Position);
                left = enemy.health;
            }
        }
        else
        {
            var ship = player ?? other?.GameObject.GetComponent<Player>();
            if (ship is not null)
            {
                ship.TakeBulletDamage(this);
                left = ship.m_fCurrentShield;
            }
            GameObject.Layer = Layers.NameToLayer("Bullet_player");
        }
        if (left > 0f) PlayHitFx();
        _LaserWidth = 0f;
    }

    /// <summary>Thin-laser bullets fly on after game over.</summary>
    protected override void EvGameOver()
    {
    }

    protected override void OnFixedUpdate() =>
        Position += (m_vSpeed + GameCamera.ScrollSpeed * scrollSpeedModifier) * EngineTime.FixedDeltaTime;

    protected override void OnTriggerBegin(Collider other) => OnHit(other, null);
}
