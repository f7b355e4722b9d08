using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Stages;
using Noctaris.Stages;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

/// <summary>
/// A loaded test stage (scrolling camera, pool manager, the real ship) for the gun and bullet tests, with
/// helpers for pooled bullet templates, guns of either side and target enemies. The class-wide state of
/// ships, bullets and guns belongs to the range's own world.
/// </summary>
internal sealed class GunRange : IDisposable
{
    private int _templates;

    public GunRange(bool withShip = true)
    {
        Scene = new StageTestScene();
        Scene.Configure = b => new GameObject("PoolManager").AddComponent<PoolManager>();
        Assert.True(Scene.Load());
        if (!withShip && Exists(Ship.singleton)) Ship.singleton!.GameObject.SetActive(false);
        T.Step();
        Bullet.speedMultiplier = 1f; // the stage sets its own factor at its start
    }

    public StageTestScene Scene { get; }

    public Noctaris.Engine.Testing.TestWorld T => Scene.T;

    public GameCamera_Scrolling Camera => Scene.ScrollCamera;

    /// <summary>A point in the middle of the camera box, on the main plane.</summary>
    public Vector3 Middle => ((Camera.BoxMin + Camera.BoxMax) * 0.5f) with { Y = 0f };

    private static bool Exists(EngineObject? o) => EngineObject.Exists(o);

    /// <summary>An inert, pooled bullet template of kind <typeparamref name="TB"/>.</summary>
    public TB Template<TB>(float ttl = 0f, float radius = 0.1f, bool collider = false, bool pooled = true) where TB : Bullet, new()
    {
        var go = T.World.CreateTemplateObject("Bullet" + (++_templates));
        PoolNode? node = null;
        if (pooled)
        {
            node = go.AddComponent<PoolNode>();
            node._NodeUUID = "test-bullet-" + _templates;
            node._PoolSize = 4;
        }
        var b = go.AddComponent<TB>();
        b.ttl = ttl;
        b._ColliderRadius = radius;
        b._PoolNode = node;
        if (collider)
        {
            var c = go.AddComponent<SphereCollider>();
            c.Radius = radius;
            c.IsTrigger = true;
        }
        return b;
    }

    /// <summary>A live gun of <typeparamref name="TW"/> at <paramref name="position"/>.</summary>
    public TW Gun<TW>(Vector3 position) where TW : Weapon, new()
    {
        var go = new GameObject(typeof(TW).Name);
        go.Transform.Position = position;
        return go.AddComponent<TW>();
    }

    /// <summary>Launches a bullet of <paramref name="template"/> from a gun of the given side.</summary>
    public TB Launch<TB>(TB template, Vector3 position, Vector3 velocity, bool player, float damage = 10f) where TB : Bullet
    {
        Weapon gun = player ? Gun<WeaponPlayer>(position) : Gun<WeaponHostile>(position);
        var id = template._PoolNode is { } n ? n._NodeUUID : "";
        PoolManager.CreatePool(template);
        var bullet = gun.CreateBullet(position, velocity, template, id, damage);
        Assert.NotNull(bullet);
        return (TB)bullet!;
    }

    /// <summary>A target enemy with a body and a trigger sphere, on the enemy layer.</summary>
    public TargetEnemy Enemy(Vector3 position, float health, float radius = 0.5f)
    {
        var go = new GameObject("Target") { Layer = Layers.NameToLayer("Enemy") };
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        var e = go.AddComponent<TargetEnemy>();
        e.health = health;
        return e;
    }

    /// <summary>A plain enemy (its own damage rule and destruction sequence) with a body and a trigger sphere.</summary>
    public static Enemy RealEnemy(Vector3 position, float health, float radius = 0.3f)
    {
        var go = new GameObject("Enemy") { Layer = Layers.NameToLayer("Enemy") };
        go.SetActive(false);
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        var e = go.AddComponent<Enemy>();
        e.health = health;
        e.SpawnInvincibleTimer = 0f;
        go.SetActive(true);
        return e;
    }

    public void Dispose() => Scene.Dispose();
}

/// <summary>An enemy whose damage is a plain health drop, recorded; destroyed at or below 0.</summary>
internal sealed class TargetEnemy : Enemy
{
    public readonly List<float> Hits = new();

    public override void TakeDamage(float damage, Vector3 position)
    {
        Hits.Add(damage);
        health -= damage;
        if (health <= 0f) m_bDestroyed = true;
    }

    public override void TakeDamage(float damage) => TakeDamage(damage, Vector3.Zero);
}
