using Noctaris.Core;

namespace Noctaris.Weapons;

using Noctaris.Hud;
using Noctaris.Play;
using Noctaris.Players;
using Noctaris.TextAudio;

/// <summary>
/// The ship's screen-clearing weapon. The HUD's button spends one carried charge and releases, at the
/// ship, a damage wave of the level's template that grows for range / speed seconds; a charge picked up at
/// the carry limit fires a bomb at once. The same gun releases the copilot's free bomb and the EMP bomb of
/// ships with the EMP fury (a wave without damage sized by the fury charge). It fires only on these
/// requests, never by timer.
/// </summary>
public partial class Weapon_MegaBomb : WeaponPlayer
{
    /// <summary>A level record: the wave template, its damage, how much it grows and how fast.</summary>
    [Serializable]
    public class WeaponLevel_MegaBomb : WeaponLevel
    {
        /// <summary>Growth of the wave's scale over its life.</summary>
        public float _Range;

        /// <summary>Growth of the wave's scale per second.</summary>
        public float _Speed;
    }

    /// <summary>A bomb went off from the button, a pick-up or a free bomb, with the charges left.</summary>
    [WorldLocal] public static partial event Action<int>? EventMegaBombActivated;

    [Setting] public List<WeaponLevel_MegaBomb> _WeaponLevels = new();

    /// <summary>Played when the button is pressed without charges.</summary>
    [Setting] public GameObject? _SfxNoMoreCharges;

    /// <summary>The wave the EMP bomb releases.</summary>
    [Setting] public Bullet? _EMPMegabombBullet;

    protected bool m_bFreeFire;

    public Weapon_MegaBomb()
    {
        m_CurrentWeaponLevel = new WeaponLevel_MegaBomb();
    }

    public new WeaponLevel_MegaBomb CurrentWeaponLevel => (WeaponLevel_MegaBomb)m_CurrentWeaponLevel;

    public override int GetMaxLevel() => _WeaponLevels.Count;

    private static int Carried => SaveGame.CollectedNumMegaBomb;

    private static int MaxCarried => GlobalGameData.IsSingletonCreated ? GlobalGameData.singleton._MaxNumCollectedMegaBomb : 3;

    /// <summary>Levels 0 to 30: the base record's wave and the blended damage, range and growth speed.</summary>
    public override void SetLevel(int level)
    {
        if (!TrySetLevelModel(_WeaponLevels.Count, level, 30)) return;
        var (b, c, n) = LevelRecords(_WeaponLevels);
        float t = m_nCurrentWeaponUpgradeT;
        SetBulletPrefab(b._Prefab);
        var r = CurrentWeaponLevel;
        r._Damage = Maths.Lerp(c._Damage, n._Damage, t);
        r._Range = Maths.Lerp(c._Range, n._Range, t);
        r._Speed = Maths.Lerp(c._Speed, n._Speed, t);
    }

    // ---- Requests ----

    /// <summary>
    /// The bomb request for this gun's ship: with a charge (or during a free bomb) a wave at the ship,
    /// one charge spent and the bomb announced; without one the no-charges sound.
    /// </summary>
    public void EvBtnMegaBombPressed(int nTouchID, Player player)
    {
        if (!ReferenceEquals(player, _Player)) return;
        int c = Carried;
        if (m_bFreeFire || c >= 1)
        {
            Fire();
            OnFire();
            if (!m_bFreeFire) SaveGame.CollectedNumMegaBomb = c - 1;
            var r = CurrentWeaponLevel;
            var wave = Release(m_coBulletPrefab, player, r._Speed);
            if (wave is not null)
            {
                wave.Damage = r._Damage * (RunRecord.Cards is { } cards ? cards.MegabombForceModificator : 1f);
                wave.Range = r._Range;
            }
            S.EventMegaBombActivated?.Invoke(Carried);
        }
        else if (SfxManager.IsSingletonCreated)
        {
            SfxManager.singleton.Play(_SfxNoMoreCharges);
        }
    }

    /// <summary>A bomb that needs and spends no charge (the panic copilot's).</summary>
    public void FireFreeMegaBomb(Player player)
    {
        m_bFreeFire = true;
        EvBtnMegaBombPressed(0, player);
        m_bFreeFire = false;
    }

    /// <summary>The button's request with touch 0.</summary>
    public void FireMegaBomb(Player player) => EvBtnMegaBombPressed(0, player);

    /// <summary>
    /// The EMP bomb of the fury: a wave without damage growing at charge x 10 to charge x 5, so it lives
    /// 0.5 s whatever the charge. No charge is spent and nothing is announced; a charge of 0 or less
    /// releases nothing (its wave could never end).
    /// </summary>
    public void DetonateEMPBomb(Player player, float charge)
    {
        if (!ReferenceEquals(player, _Player) || charge <= 0f) return;
        Fire();
        OnFire();
        var wave = Release(_EMPMegabombBullet, player, charge * 10f);
        if (wave is null) return;
        wave.Damage = 0f;
        wave.Range = charge * 5f;
    }

    /// <summary>A charge picked up: at the carry limit it first fires a bomb; then one charge more.</summary>
    public void EvMegaBombCollected(BonusMegaBomb coMegaBomb)
    {
        if (Carried >= MaxCarried && Exists(_Player)) EvBtnMegaBombPressed(0, _Player);
        SaveGame.CollectedNumMegaBomb = Carried + 1;
    }

    /// <summary>The detonator's event; the gun does nothing on it.</summary>
    public void EvDetonateMegabomb()
    {
    }

    // A plain copy of the wave template at the ship, growing at the speed given, activated.
    private BulletWave? Release(Bullet? template, Player player, float growthSpeed)
    {
        if (!Exists(template)) return null;
        var wave = Instantiate(template.GameObject).GetComponent<BulletWave>();
        if (wave is null) return null;
        wave.GrowthSpeed = growthSpeed;
        wave.Transform.Position = player.Position;
        wave.ActivateBullet();
        return wave;
    }

    // ---- Stage and life ----

    /// <summary>The bomb never fires by timer: it takes no part in the player gun's firing cycle.</summary>
    protected override void OnLateUpdate()
    {
    }

    public override void EvGameOver()
    {
        Unsubscribe((Action<int, Player>)EvBtnMegaBombPressed);
        base.EvGameOver();
    }

    public override void EvGameCompleted()
    {
        Unsubscribe((Action<int, Player>)EvBtnMegaBombPressed);
        base.EvGameCompleted();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        HudPowerUps.OnEventBtnMegaBombPressed(this, EvBtnMegaBombPressed);
        BonusMegaBomb.OnEventKindCollected(this, EvMegaBombCollected);
        MegaBombDetonator.OnEventDetonateMegabomb(this, EvDetonateMegabomb);
    }
}
