using System.Globalization;
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Collision;

namespace Noctaris.App;

using Noctaris.Enemies;
using Noctaris.Stages;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

/// <summary>
/// The bullet-storm benchmark: "Stage_1" headless with its own waves, ground units and hazards switched off, the ship flying, and a
/// storm built on the camera pivot so that it scrolls with the view: 50 enemies that fire the stage's
/// enemy bullet straight down about twice a second, and a row of 19 single-shot guns firing up
/// through them 20 times a second (every other gun on an enemy column, so about half the player's
/// bullets hit). The ship is invincible, so nothing of the storm ends the stage.
/// Prints the mean and 99th-percentile frame time, the bytes allocated per frame and the bullets in flight
/// once the storm has settled. A second case, "bench guns", plays the same enemies against every player gun
/// at its top level.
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
        // The stage's frames are measured, not the online retries: with the network pinned away, the game's
        // periodic look-ups of the server's clock (and the interface probe each one makes) stay out of them.
        Noctaris.Engine.Web.Network.ForceReachability(Noctaris.Engine.Web.Reachability.NotReachable);
        output.WriteLine("bench bullets: offline (network pinned unreachable)");
        int storm = RunStorm(world, frames, output);
        if (storm != 0) return storm;
        return RunGuns(world, frames, output);
    }

    private const double FrameTime = 1.0 / 60.0;

    // "Stage_1" without its own waves, the ship flying and untouchable; null when it does not fly.
    private static Ship? PrepareStage(World world, string prefix, TextWriter output)
    {
        if (!world.LoadSceneNow(SceneName)) return null;
        // Only the benchmark's enemies: the stage's own waves, ground units and hazards would spawn, die and
        // drop at their own pace.
        GameObject.Find("Wave")?.SetActive(false);
        GameObject.Find("GroundUnits")?.SetActive(false);
        GameObject.Find("Hazards")?.SetActive(false);
        for (int i = 0; i < 600 && !(Ship.singleton is { } s && s.IsFlying); i++) world.Step(FrameTime);
        var ship = Ship.singleton;
        if (ship is null || !ship.IsFlying || !GameCamera.IsSingletonCreated)
        {
            output.WriteLine(prefix + ": the ship did not start flying on " + SceneName + ".");
            return null;
        }
        ship.EnableInvincibilty();
        return ship;
    }

    private static int RunStorm(World world, int frames, TextWriter output)
    {
        var ship = PrepareStage(world, "bench bullets", output);
        if (ship is null) return 1;
        if (!BuildStorm(ship, output)) return 1;

        double playerBullets = 0, enemyBullets = 0;
        var r = BenchRecorder.Run(world, FrameTime, WarmUpFrames, frames, () =>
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

    // ---- Every player gun at its top level ----

    /// <summary>
    /// Keeps the ship's request-driven power-ups going inside the frames: the big laser and the energy shield
    /// run free charges back to back (free, so no save is written while the frames are measured), and one
    /// free mega bomb goes off just before the measuring starts, its wave held open through all of it.
    /// </summary>
    public sealed class GunsDriver : Behaviour
    {
        public Ship? _Ship;
        public int _BombFrame;
        public float _WaveSeconds = 60f;
        private int m_nFrame;

        protected override void OnUpdate()
        {
            if (_Ship is null || !Exists(_Ship)) return;
            if (_Ship.weapon_laser is { } laser && !laser.IsFiring) laser.FireOnce();
            if (_Ship.m_COEnergyShield is { } shield && !shield.IsActive) shield.ActivateOnce(true);
            if (++m_nFrame != _BombFrame || _Ship.GetWeaponOfType(eWeaponType.MegaBomb) is not Weapon_MegaBomb bomb) return;
            bomb.FireFreeMegaBomb(_Ship);
            // The wave is held growing slowly through the whole measured window: its release and its end
            // (a made and a destroyed object) both fall outside the measuring.
            if (Bullet.m_MegabomsFired.Count > 0 && Bullet.m_MegabomsFired[^1] is { } wave)
            {
                wave.GrowthSpeed = 0.15f;
                wave.Range = wave.GrowthSpeed * _WaveSeconds;
            }
        }
    }

    /// <summary>
    /// The guns case: the same 50 firing enemies, and the ship with every player gun switched on at its top
    /// level: the triple shot and the double shot at level 60 with the top fire rate, missiles at 40, the
    /// lightning and the shield charger at 60, a stream gun and a thin laser at 60 beside the ship, the big
    /// laser's beam, the energy shield and a mega bomb's wave.
    /// </summary>
    private static int RunGuns(World world, int frames, TextWriter output)
    {
        const string prefix = "bench guns";
        var ship = PrepareStage(world, prefix, output);
        if (ship is null) return 1;
        if (!BuildEnemies(output)) return 1;

        TopLevel(ship.GetWeaponOfType(eWeaponType.SingleShot), 60, fireRate: true);
        TopLevel(ship.GetWeaponOfType(eWeaponType.DoubleShot), 60, fireRate: true);
        TopLevel(ship.GetWeaponOfType(eWeaponType.Missile), 40, fireRate: true);
        TopLevel(ship.GetWeaponOfType(eWeaponType.Lightning), 60, fireRate: false);
        TopLevel(ship.GetWeaponOfType(eWeaponType.ShieldCharger), 60, fireRate: false);
        TopLevel(ship.GetWeaponOfType(eWeaponType.MegaBomb), 30, fireRate: false);
        TopLevel(ship.weapon_laser, 30, fireRate: false);
        int mounted = Mount(ship, "PlayerShips/Guns/StreamGun", new Vector3(-0.8f, 0f, 0.4f)) + Mount(ship, "PlayerShips/Guns/ThinLaser", new Vector3(0.8f, 0f, 0.4f));
        if (mounted != 2)
        {
            output.WriteLine(prefix + ": the templates PlayerShips/Guns/StreamGun and PlayerShips/Guns/ThinLaser are needed.");
            return 1;
        }
        // The ship flies up under the enemies, so that they are inside the lightning's reach.
        ship.m_vMoveTarget = new Vector3(0f, 0f, 2f);
        ship.EnergyShiedUpgradeLvl = 30;
        ship.InitShipEquipment();
        if (ship.m_COEnergyShield is null)
        {
            output.WriteLine(prefix + ": the ship has no energy shield.");
            return 1;
        }
        var driver = new GameObject("GunsDriver").AddComponent<GunsDriver>();
        driver._Ship = ship;
        driver._BombFrame = WarmUpFrames - 30;
        driver._WaveSeconds = (frames - WarmUpFrames) * (float)FrameTime + 5f;

        double playerBullets = 0, missiles = 0;
        int beam = 0, locked = 0, shielded = 0, wave = 0;
        var lightning = ship.GetWeaponOfType(eWeaponType.Lightning) as Weapon_PlayerLightning;
        var r = BenchRecorder.Run(world, FrameTime, WarmUpFrames, frames, () =>
        {
            CountBullets(out int player, out _);
            playerBullets += player;
            foreach (var pair in PoolManager.m_vPoolNodes)
                if (pair.Key.Contains("missile", StringComparison.Ordinal)) missiles += pair.Value.m_nNodesActive;
            if (ship.weapon_laser?.Beam is { } b && b.GameObject.ActiveSelf) beam++;
            if (lightning?.Target is not null) locked++;
            if (ship.EnergyShieldEnabled) shielded++;
            if (Bullet.m_MegabomsFired.Count > 0) wave++;
        });
        var inv = CultureInfo.InvariantCulture;
        int n = r.Measured;
        output.WriteLine($"{prefix}: {SceneName}, {Enemies} enemies, every player gun at its top level (triple shot, double shot, missiles, big laser, lightning, shield charger, stream, thin laser, mega bomb, energy shield), {n} frames measured after {WarmUpFrames} warm-up frames");
        output.WriteLine(string.Format(inv, "{0}: player bullets in flight: mean {1:F0} ({2:F0} missiles); frames with the laser's beam {3:P0}, the lightning locked {4:P0}, the energy shield up {5:P0}, a bomb's wave {6:P0}",
            prefix, playerBullets / n, missiles / n, (double)beam / n, (double)locked / n, (double)shielded / n, (double)wave / n));
        r.Report(output, prefix);
        return 0;
    }

    private static void TopLevel(WeaponPlayer? gun, int level, bool fireRate)
    {
        if (gun is null) return;
        gun.GameObject.SetActive(true);
        gun.SetLevel(level);
        if (fireRate) gun.FireRateUpgradeLevel = 9;
        gun.Active = true;
    }

    // A copy of a main gun on the ship beside its own, at the top level; 1 when the template exists.
    private static int Mount(Ship ship, string path, Vector3 local)
    {
        var template = Resources.Load<GameObject>(path)?.GetComponent<WeaponPlayerMain>();
        if (template is null) return 0;
        var gun = EngineObject.Instantiate(template, ship.Transform.Position, ship.Transform.Rotation, ship.Transform);
        gun.Transform.LocalPosition = local;
        gun._Player = ship;
        gun.SetLevel(60);
        gun.FireRateUpgradeLevel = 9;
        gun.Active = true;
        return 1;
    }

    private static bool BuildStorm(Ship ship, TextWriter output)
    {
        var pivot = GameCamera.singleton._Pivot ?? GameCamera.singleton.CoTransform;
        var singleGun = Resources.Load<GameObject>("PlayerShips/Guns/SingleGun")?.GetComponent<Weapon_SingleShot>();
        if (singleGun is null)
        {
            output.WriteLine("bench bullets: the template PlayerShips/Guns/SingleGun is needed.");
            return false;
        }
        if (!BuildEnemies(output)) return false;
        var random = new RandomSource(4321);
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

    /// <summary>The 50 enemies on the camera pivot, each firing the stage's enemy bullet straight down; invincible and lockable.</summary>
    private static bool BuildEnemies(TextWriter output)
    {
        var pivot = GameCamera.singleton._Pivot ?? GameCamera.singleton.CoTransform;
        var enemyBullet = Resources.Load<GameObject>("Bullets/EnemyBullet")?.GetComponent<Bullet>();
        if (enemyBullet is null)
        {
            output.WriteLine("bench bullets: the template Bullets/EnemyBullet is needed.");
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
            if (Stage.singleton is { } stage) stage._hostile_list.Add(enemy);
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
