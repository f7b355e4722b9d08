using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Assets;

namespace Noctaris.App;

using Noctaris.Enemies;
using Noctaris.Stages;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

/// <summary>
/// The bullet-storm benchmark: "Stage_1" headless with its own waves switched off, the ship flying, and a
/// storm built on the camera pivot so that it scrolls with the view: 50 enemies that fire the stage's
/// enemy bullet straight down about twice a second, and a row of 19 single-shot guns firing up
/// through them 20 times a second (every other gun on an enemy column, so about half the player's
/// bullets hit). The ship is invincible, so nothing of the storm ends the stage.
/// Prints the mean and 99th-percentile frame time, the bytes allocated per frame and the bullets in flight
/// once the storm has settled.
/// </summary>
public static class BulletBench
{
    public const string SceneName = "Stage_1";
    public const int Enemies = 50;
    public const int PlayerGuns = 19;
    private const int WarmUpFrames = 600;
    private const float EnemyGunInterval = 0.47f;
    private const float PlayerGunInterval = 0.05f;

    public static int Run(World world, int frames, TextWriter output)
    {
        if (frames <= WarmUpFrames)
        {
            output.WriteLine($"bench bullets: needs more than {WarmUpFrames} frames.");
            return 2;
        }
        if (!world.LoadSceneNow(SceneName)) return 1;
        const double dt = 1.0 / 60.0;

        // Only the storm's enemies: the stage's own waves would spawn, die and drop at their own pace.
        GameObject.Find("Wave")?.SetActive(false);
        for (int i = 0; i < 600 && !(Ship.singleton is { } s && s.IsFlying); i++) world.Step(dt);
        var ship = Ship.singleton;
        if (ship is null || !ship.IsFlying || !GameCamera.IsSingletonCreated)
        {
            output.WriteLine("bench bullets: the ship did not start flying on " + SceneName + ".");
            return 1;
        }
        ship.EnableInvincibilty();
        if (!BuildStorm(ship, output)) return 1;

        double playerBullets = 0, enemyBullets = 0;
        var r = BenchRecorder.Run(world, dt, WarmUpFrames, frames, () =>
        {
            CountBullets(out int player, out int enemy);
            playerBullets += player;
            enemyBullets += enemy;
        });
        int measured = r.Measured;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine($"bench bullets: {SceneName}, {Enemies} enemies, {PlayerGuns + 1} player guns, {measured} frames measured after {WarmUpFrames} warm-up frames");
        output.WriteLine(string.Format(inv, "bench bullets: bullets in flight: mean {0:F0} (player {1:F0}, enemy {2:F0})",
            (playerBullets + enemyBullets) / measured, playerBullets / measured, enemyBullets / measured));
        r.Report(output, "bench bullets");
        return 0;
    }

    private static bool BuildStorm(Ship ship, TextWriter output)
    {
        var pivot = GameCamera.singleton._Pivot ?? GameCamera.singleton.CoTransform;
        var enemyBullet = Resources.Load<GameObject>("Bullets/EnemyBullet")?.GetComponent<Bullet>();
        var singleGun = Resources.Load<GameObject>("PlayerShips/Guns/SingleGun")?.GetComponent<Weapon_SingleShot>();
        if (enemyBullet is null || singleGun is null)
        {
            output.WriteLine("bench bullets: the templates Bullets/EnemyBullet and PlayerShips/Guns/SingleGun are needed.");
            return false;
        }

        var random = new RandomSource(1234);
        int enemyLayer = Layers.NameToLayer("Enemy");
        for (int i = 0; i < Enemies; i++)
        {
            var go = new GameObject("StormEnemy" + i) { Layer = enemyLayer };
            go.SetActive(false); // the enemy takes its health and invincibility when it wakes
            go.Transform.SetParent(pivot, keepWorldPose: false);
            go.Transform.LocalPosition = new Vector3(-4.5f + i % 10, 0f, 7f + 1.6f * (i / 10));
            go.AddComponent<Rigidbody>().IsKinematic = true;
            var collider = go.AddComponent<SphereCollider>();
            collider.Radius = 0.3f;
            collider.IsTrigger = true;
            var enemy = go.AddComponent<Enemy>();
            enemy.health = 1e9f;
            enemy.SpawnInvincibleTimer = 0f;

            var gunObject = new GameObject("Gun");
            gunObject.SetActive(false);
            gunObject.Transform.SetParent(go.Transform, keepWorldPose: false);
            var gun = gunObject.AddComponent<Weapon_HostileSingleShot>();
            gun._BulletPrefab = enemyBullet;
            gun._BulletSpeed = 3f;
            gun._FirePivots.Add(go.Transform);
            gun.InheritRotation = false;
            gun.SetFireRate(EnemyGunInterval);
            gun.SetDelay(random.Range(0f, EnemyGunInterval));
            gunObject.SetActive(true);
            go.SetActive(true);
            enemy.invincible = true;
            gun.RegisterEnemyEvents(enemy);
        }

        for (int i = 0; i < PlayerGuns; i++)
        {
            var gun = EngineObject.Instantiate(singleGun, Vector3.Zero, Quaternion.Identity, pivot);
            gun.Transform.LocalPosition = new Vector3(-4.5f + 0.5f * i, 0f, -7f);
            gun._Player = ship;
            gun.SetLevel(30);
            gun.FireRateUpgradeLevel = 9;
            gun.SetFireRate(PlayerGunInterval);
            gun.SetDelay(random.Range(0f, 0.1f));
            gun.Active = true;
        }
        return true;
    }

    /// <summary>Bullets out of their pools now, by side (the pools' own active counts).</summary>
    private static void CountBullets(out int player, out int enemy)
    {
        player = 0;
        enemy = 0;
        foreach (var pair in PoolManager.m_vPoolNodes)
        {
            if (pair.Key.StartsWith("bullet-player", StringComparison.Ordinal)) player += pair.Value.m_nNodesActive;
            else if (pair.Key.StartsWith("bullet-enemy", StringComparison.Ordinal)) enemy += pair.Value.m_nNodesActive;
        }
    }
}
