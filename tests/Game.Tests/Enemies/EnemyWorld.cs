using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Enemies;

using Noctaris.Enemies;
using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>
/// A fresh world for enemy and wave tests (a new world starts with no events, the normal stage 1 on Default
/// and every quality switch on), a 9:16 screen and a camera high above the play plane for the projections. Units are built switched off, so a test
/// sets their data before they wake.
/// </summary>
internal sealed class EnemyWorld : IDisposable
{
    public EnemyWorld(float frameTime = 0.02f)
    {
        T = new TestWorld(frameTime);
        Screen.SetResolution(540, 960);
        Noctaris.Core.ScreenManager.RecordScreen();
        GameCamera.CameraPosition = new Vector3(0f, 20f, -8f);
        GameRandom.InitState(7);
    }

    public TestWorld T { get; }

    /// <summary>An inert gun template the units' weapon slots can name.</summary>
    public GameObject GunTemplate()
    {
        var gun = T.World.CreateTemplateObject("Gun");
        gun.AddComponent<Weapon_HostileSingleShot>();
        return gun;
    }

    /// <summary>A switched-off unit with a model child; <paramref name="setup"/> runs before it wakes.</summary>
    public Enemy Unit(Action<Enemy>? setup = null, bool withModel = true, bool wake = true)
    {
        var go = new GameObject("Unit");
        go.SetActive(false);
        var enemy = go.AddComponent<Enemy>();
        if (withModel)
        {
            var model = new GameObject("Model");
            model.Transform.SetParent(go.Transform, keepWorldPose: false);
            enemy.Model = model.Transform;
        }
        setup?.Invoke(enemy);
        if (wake) go.SetActive(true);
        return enemy;
    }

    /// <summary>A gun slot on a mount below <paramref name="enemy"/>.</summary>
    public Enemy.WeaponSlot Slot(Enemy enemy, GameObject gunTemplate)
    {
        var mount = new GameObject("Mount");
        mount.Transform.SetParent(enemy.Transform, keepWorldPose: false);
        return new Enemy.WeaponSlot { pivot = mount.Transform, weaponPrefab = gunTemplate };
    }

    public void Dispose() => T.Dispose();
}
