using Noctaris.Engine;
using Noctaris.Shop;
using Track = Noctaris.Shop.UpgradeManager.EShipEquipmentType;

namespace Noctaris.Game.Tests.Shop;

/// <summary>An upgrade manager with small known tables: every activation costs 100 stars and takes 600 s,
/// levels cost keypoints 100, 200, 300 and take 60, 120, 180 s.</summary>
internal static class EconomyFixture
{
    public const int ActivationPrice = 100;
    public const int ActivationTime = 600;

    public static UpgradeManager MakeManager()
    {
        var go = new GameObject("UpgradeManager");
        go.SetActive(false);
        var um = go.AddComponent<UpgradeManager>();
        foreach (var track in UpgradeManager.AllTracks)
        {
            um._ShipEquipmentsData.Add(new UpgradeManager.ShipEquipmentData
            {
                _Type = track,
                _Price = new SOShipEquipmentPrice { _ActivationPrice = ActivationPrice, _LvlUpgradePrice = new() { 100, 200, 300 } },
                _UpgradeTime = new SOShipEquipmentUpgradeTime { _ActivationTime = ActivationTime, _LvlUpgradeTime = new() { 60, 120, 180 } },
            });
        }
        go.SetActive(true);
        return um;
    }

    /// <summary>The application goes to the background for <paramref name="span"/> of wall-clock time and comes back.</summary>
    public static void Away(Noctaris.Engine.Testing.TestWorld w, TimeSpan span)
    {
        w.World.SetPaused(true);
        w.Clock.Advance(span);
        w.World.SetPaused(false);
    }

    public static readonly Track Laser = Track.Laser;
}
