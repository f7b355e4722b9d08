using Noctaris.Engine.Collision;

namespace Noctaris.Weapons;

using Noctaris.Effects;
using Noctaris.Players;

/// <summary>
/// A mine placed in the stage. It waits until a ship enters its trigger, then drifts toward it, faster
/// the closer it gets (the step is dt × <see cref="_Speed"/> / distance² of the way), stops where it is when
/// the ship leaves, and explodes within <see cref="Bullet._ColliderRadius"/> of the ship: damage
/// <see cref="_HitDamage"/>, its hit effect (<see cref="Bullet.onHitFxIdx"/>, counted from 0 here) and a
/// medium shake. It is not pooled.
/// </summary>
public class AerialMine : Bullet
{
    /// <summary>Damage dealt to the ship.</summary>
    [Setting] public float _HitDamage;

    /// <summary>The drift factor toward the ship.</summary>
    [Setting] public float _Speed;

    protected Transform? m_CoTransform;
    protected Transform? m_PlayerTransform;

    public override bool UsePooling => false;

    /// <summary>A ship came into reach: the mine wakes and follows it.</summary>
    public void Follow(Transform ship)
    {
        m_PlayerTransform = ship;
        Enabled = true;
    }

    /// <summary>The ship left the reach: the mine stops where it is.</summary>
    public void Forget()
    {
        m_PlayerTransform = null;
        Enabled = false;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.CompareTag("Player")) Follow(other.Transform);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.GameObject.CompareTag("Player") && ReferenceEquals(other.Transform, m_PlayerTransform)) Forget();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // The mine sits where the stage put it: its position is its transform's.
        inheritScrollSpeed = true;
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_CoTransform = Transform;
        m_CoTransform.SetParent(null, keepWorldPose: true);
        if (!Exists(m_PlayerTransform)) Enabled = false;
    }

    protected override void OnUpdate()
    {
        var self = m_CoTransform ?? Transform;
        var followed = m_PlayerTransform;
        if (!Exists(followed)) return;
        var p = self.Position;
        var q = followed.Position;
        float d2 = Vector3.DistanceSquared(p, q);
        // At contact (or paused at contact) the step would divide by zero: the mine is there already.
        float k = d2 > 1e-8f ? Maths.Clamp01(EngineTime.DeltaTime * _Speed / d2) : 1f;
        p = Vector3.Lerp(p, q, k);
        self.Position = p;
        if (Vector3.Distance(p, q) >= _ColliderRadius) return;
        var ship = followed.GameObject.GetComponentInParent<Player>();
        if (ship is null) return;
        ship.TakeDamage(_HitDamage, p, 0f, false, true);
        if (onHitFxIdx >= 0 && FXManager.IsSingletonCreated) FXManager.singleton.HitFX(onHitFxIdx, p);
        CameraFX.Shake(CameraFX.ShakeType.Medium, p);
        Destroy(GameObject);
    }
}
