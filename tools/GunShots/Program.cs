using System.Numerics;
using Noctaris.App;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Players;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.Stages;
using Noctaris.Weapons;

// A developer's look at the player's guns: plays "Stage_1" in the window with one gun (or every gun)
// equipped at its top level and firing, keeps the ship untouchable in the lower middle of the screen, and
// saves the last frame. Point NOCTARIS_DATA_DIR at a temporary folder: the run writes its charges there.
//
//   NOCTARIS_DATA_DIR=$(mktemp -d) dotnet run --project tools/GunShots -- GUN [FRAMES] [FILE]
//
// GUN: triple, stream, thinlaser, flamethrower, missiles, laser, megabomb, lightning, energyshield, charger or all.
namespace Noctaris.Tools.GunShots;

public static class Program
{
    public static readonly string[] Guns = { "triple", "stream", "thinlaser", "flamethrower", "missiles", "laser", "megabomb", "lightning", "energyshield", "charger", "all" };

    public static int Main(string[] args)
    {
        if (args.Length < 1 || Array.IndexOf(Guns, args[0]) < 0)
        {
            Console.Error.WriteLine("Usage: GunShots GUN [FRAMES] [FILE]; GUN is one of " + string.Join(", ", Guns) + ".");
            return 2;
        }
        string gun = args[0];
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 900;
        string file = args.Length > 2 ? args[2] : gun + ".png";
        var options = AppOptions.Parse(new[] { "--scene", "Stage_1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", file }, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // The display is opened and held before anything else, as the game itself does.
        using var display = Engine.Raylib.DisplayCheck.Open(out string reason);
        if (display is null)
        {
            Console.Error.WriteLine(reason);
            return 1;
        }
        var world = AppHost.CreateWorld(out _);
        // The stream and the thin laser are the main guns of ships 2 and 3; the flamethrower is the main gun
        // of the seventh ship's look, which the run completes and selects as a player who found its parts.
        GameSettings.m_nSelectedShip = gun switch { "stream" => 1, "thinlaser" => 2, _ => 0 };
        if (gun == "flamethrower")
        {
            PlayerPrefsWrapper.SetIntSecure("Skin7Parts", 31);
            PlayerPrefsWrapper.SetIntSecure("Skin7", 5);
            PlayerPrefsWrapper.SetIntSecure("SelectedSkin", 7);
        }
        Stage.EventStageLoaded += (_, _) =>
        {
            if (gun is "lightning" or "charger" or "all")
                SkinsManager.singleton.SelectedCopilot = new GameObject("ShotCopilot").AddComponent<ShotCopilot>();
            var driver = new GameObject("GunShots").AddComponent<ShotDriver>();
            driver._Gun = gun;
        };
        return WindowedRun.Run(world, "Stage_1", options);
    }
}

/// <summary>A copilot that grants the lightning and the shield charger.</summary>
public sealed class ShotCopilot : Copilot
{
    public override bool HasLightningGun => true;

    public override bool FuryCharger => true;
}

/// <summary>Equips the chosen gun once the ship flies and keeps it firing.</summary>
public sealed class ShotDriver : Behaviour
{
    public string _Gun = "triple";
    private bool m_bArmed;
    private float m_fTime;

    private bool Wants(string gun) => _Gun == gun || _Gun == "all";

    protected override void OnUpdate()
    {
        var ship = Player.singleton;
        if (ship is null || !Exists(ship) || !ship.IsFlying) return;
        ship.EnableInvincibilty();
        // The lightning reaches only the enemies near the ship: it flies up to meet them.
        ship.m_vMoveTarget = new Vector3(0f, 0f, Wants("lightning") ? 2f : -1.5f);
        m_fTime += Time.DeltaTime;
        if (!m_bArmed)
        {
            m_bArmed = true;
            Arm(ship);
        }
        if (Wants("laser") && ship.weapon_laser is { } laser && !laser.IsFiring) laser.FireOnce();
        if ((Wants("energyshield") || Wants("charger")) && ship.m_COEnergyShield is { } shield && !shield.IsActive) shield.ActivateOnce(true);
        if (Wants("megabomb") && ship.GetWeaponOfType(eWeaponType.MegaBomb) is Weapon_MegaBomb bomb && Bullet.m_MegabomsFired.Count == 0 && m_fTime > 1f)
            bomb.FireFreeMegaBomb(ship);
    }

    private void Arm(Player ship)
    {
        if (_Gun is "triple" or "stream" or "thinlaser" or "flamethrower" or "all") Top(ship.GetWeaponOfType(eWeaponType.SingleShot), 60);
        if (Wants("missiles")) Top(ship.GetWeaponOfType(eWeaponType.Missile), 40);
        if (Wants("laser")) Top(ship.weapon_laser, 30);
        if (Wants("megabomb")) Top(ship.GetWeaponOfType(eWeaponType.MegaBomb), 30);
        if (Wants("lightning")) Top(ship.GetWeaponOfType(eWeaponType.Lightning), 60);
        if (_Gun == "lightning")
        {
            // The other guns hold their fire, so that the enemies come close enough for the lightning.
            ship.GetWeaponOfType(eWeaponType.SingleShot)?.GameObject.SetActive(false);
            ship.GetWeaponOfType(eWeaponType.DoubleShot)?.GameObject.SetActive(false);
        }
        if (Wants("charger")) Top(ship.GetWeaponOfType(eWeaponType.ShieldCharger), 60);
        if (Wants("energyshield") || Wants("charger"))
        {
            ship.EnergyShiedUpgradeLvl = 30;
            ship.InitShipEquipment();
        }
    }

    private static void Top(WeaponPlayer? gun, int level)
    {
        if (gun is null) return;
        gun.GameObject.SetActive(true);
        gun.SetLevel(level);
        gun.FireRateUpgradeLevel = 9;
        gun.Active = true;
    }
}
