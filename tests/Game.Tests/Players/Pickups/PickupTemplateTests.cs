/*
 * Checks that the shipped pick-up templates fit the slots of a BonusManager without a warning in
 * the log, and that their pool ids and points come through. The one test works in the world of a
 * PickupWorld: it installs the content, fills the slots of an inactive manager, activates it, then
 * reads the log and the manager's ids.
 */
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Scenes;

namespace Noctaris.Game.Tests.Players.Pickups;

using Noctaris.Players;

public sealed class PickupTemplateTests : IDisposable
{
    private readonly PickupWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheShippedPickUpTemplatesFitTheirSlotsAndArePooled()
    {
        SceneData.Install(_w.T.World, ContentRoot.Discover());
        GameObject Load(string name) => Resources.Load<GameObject>("Bonuses/" + name)!;

        var go = new GameObject("BonusManager");
        // Inactive until its slots are filled, so that activation meets the templates instead of
        // empty slots.
        go.SetActive(false);
        var m = go.AddComponent<BonusManager>();
        m.StarPrefab = Load("Star");
        m.Star2Prefab = Load("Star2");
        m.StarNoPointsPrefab = Load("StarNoPoints");
        m.Star2NoPointsPrefab = Load("Star2NoPoints");
        m.WeaponSingleShootPrefab = Load("WeaponSingleShoot");
        m.WeaponLaserPrefab = Load("WeaponLaser");
        m.WeaponMissilePrefab = Load("WeaponMissile");
        m.WeaponMegaBombPrefab = Load("MegaBomb");
        m.ShieldPrefab = Load("Shield");
        m.EnergyShieldPrefab = Load("EnergyShield");
        m.MagnetPrefab = Load("Magnet");
        // Drops what installing and loading logged, so the check below judges the activation
        // alone.
        _w.T.LogSink.Clear();
        go.SetActive(true);

        Assert.DoesNotContain(_w.T.LogSink.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal("bonus-Star", m.m_strStarGuid);
        Assert.Equal("bonus-Star2NoPoints", m.m_strStar2NoPointsGuid);
        Assert.Equal(250, m.Star2Prefab!.GetComponent<BonusStar>()!.Points);
    }
}
