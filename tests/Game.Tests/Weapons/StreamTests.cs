using Noctaris.Engine;
using Noctaris.Engine.Animation;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Weapons;
using Style = Noctaris.Weapons.Weapon_Stream_Node.VisualStyle;

public sealed class StreamTests : IDisposable
{
    private readonly GunRange _r = new(withShip: false);
    private readonly List<Bullet> _templates = new();

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// A stream at the middle: ten templates, damage x 2 + curve(t) x 10 with a curve rising to 1, interval
    /// (0.2, 0.1), spread (1, 1), sweep length (4, 4), spread angle 20.
    /// </summary>
    private Weapon_Stream Stream(Style style)
    {
        var go = new GameObject("Stream");
        go.SetActive(false);
        go.Transform.Position = _r.Middle;
        var pivot = new GameObject("Muzzle");
        pivot.Transform.SetParent(go.Transform, keepWorldPose: false);
        var gun = go.AddComponent<Weapon_Stream>();
        gun._WeaponPivots.Add(new Weapon_TripleShot.WeaponPivot_TripleShot { _Type = Weapon_TripleShot.eWeaponSlot.FrontCenter, _Pivot = pivot.Transform });
        for (int i = 0; i < 6; i++) gun._WeaponLevels.Add(new Weapon_TripleShot.WeaponLevel_TripleShot());
        var p = gun._WeaponSlotParams;
        for (int i = 0; i < 10; i++)
        {
            var t = _r.Template<BulletSimple>(ttl: 1f);
            _templates.Add(t);
            p._Prefabs.Add(t);
        }
        p._MinMaxDamage = new(2f, 10f);
        p._MinMaxFireRate = new(0.2f, 0.1f);
        p._MinMaxSpeed = new(10f, 10f);
        gun._MinMaxSpread = new(1f, 1f);
        gun._MinMaxSpreadMove = new(4f, 4f);
        gun._SpreadAngle = 20f;
        gun._VisualStyle = style;
        gun._DamageUpgradeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        gun.m_fBurstLength = 1f;
        gun.m_fBurstGap = 0.5f;
        go.SetActive(true);
        return gun;
    }

    private static Weapon_Stream_Node Node(Weapon_Stream gun) => gun.StreamNodes.Values.Single();

    /// <summary>The offsets of <paramref name="shots"/> shots fired one after another.</summary>
    private static float[] Offsets(Weapon_Stream_Node node, int shots)
    {
        var offsets = new float[shots];
        for (int i = 0; i < shots; i++)
        {
            offsets[i] = MathF.Round(node.spreadPosition, 3);
            node.Fire();
        }
        return offsets;
    }

    [Theory]
    [InlineData(30, 4, 7f)]
    [InlineData(60, 9, 12f)]
    [InlineData(0, 0, 2f)]
    public void TheMuzzleGrowsOverAllSixtyLevels(int level, int template, float damage)
    {
        var gun = Stream(Style.Arrows);
        gun.SetLevel(level);
        var node = Node(gun);
        Assert.Same(_templates[template], node.Prefab);
        Assert.Equal(damage, node.Damage, 4);
        Assert.Equal(0.2f - 0.1f * (level / 60f), node.FireRate, 4);
        Assert.Equal(0f, node.spreadPosition);
        Assert.Equal(0.1f, node.spreadMove, 4); // a sweep starts at 0 with step spread / 10
    }

    [Fact]
    public void FireRateUpgradesShortenTheIntervalOnce()
    {
        var gun = Stream(Style.Arrows);
        gun.FireRateUpgradeLevel = 4; // factor 0.75
        gun.SetLevel(60);
        Assert.Equal(0.75f * 0.1f, Node(gun).FireRate, 4);
    }

    [Fact]
    public void TheArrowsFireMirroredPairsOutwardsFromTheMiddleAgainAndAgain()
    {
        var gun = Stream(Style.Arrows);
        gun.SetLevel(60);
        gun.Active = true;
        var node = Node(gun);
        var before = GameObject.FindAllOfType<BulletSimple>().Count(b => b.GameObject.ActiveSelf);
        // The first sweep steps by spread / 10 (the tenth step lands a hair beyond the spread and restarts);
        // later ones by spread / sweep length.
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 0f }, Offsets(node, 11));
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0f, 0.25f }, Offsets(node, 6));
        Assert.Equal(before + 2 * 17, GameObject.FindAllOfType<BulletSimple>().Count(b => b.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheLashBouncesBetweenTheEndsAndFiresOneBullet()
    {
        var gun = Stream(Style.Lash);
        gun.SetLevel(60);
        gun.Active = true;
        var node = Node(gun);
        Offsets(node, 10); // 0 .. 0.9 by tenths
        // From the end the sweep comes back by spread / sweep length; an end reached exactly fires twice.
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f, 0f, -0.25f, -0.5f, -0.75f, -1f, -1f, -0.75f, -0.5f }, Offsets(node, 12));
    }

    [Fact]
    public void TheRandomStyleStartsAtTheMiddleAndThenScattersWithinTheSpread()
    {
        var gun = Stream(Style.Random);
        gun.SetLevel(60);
        gun.Active = true;
        var offsets = Offsets(Node(gun), 20);
        Assert.Equal(0f, offsets[0]);
        Assert.All(offsets, o => Assert.InRange(o, -1f, 1f));
        Assert.True(offsets.Distinct().Count() > 10);
        Assert.Equal(1f, _templates[9].ttl); // the template's lifetime is given back after each shot
    }

    [Fact]
    public void BurstsFireForTheirLengthAtHalfClockAndPauseForTheGap()
    {
        var gun = Stream(Style.Burst);
        gun.SetLevel(60); // interval 0.1 s: at half clock a pair every 0.2 s
        gun.Active = true;
        var node = Node(gun);
        int shots = 0;
        node.EventOnFire += () => shots++;
        _r.T.Step(); // the first frame starts a burst
        _r.T.StepSeconds(1f);
        Assert.InRange(shots, 4, 5);
        int atEnd = shots;
        _r.T.StepSeconds(0.45f);
        Assert.Equal(atEnd, shots); // the pause
        _r.T.StepSeconds(0.6f);
        Assert.True(shots > atEnd);
    }

    [Fact]
    public void FuryTurnsTheShotsInwardsWithMoreDamageAndRestoresEverythingWhenItEnds()
    {
        var gun = Stream(Style.Arrows);
        gun._FuryFireRateModifier = 0.5f;
        gun.SetLevel(60);
        gun.Active = true;
        var node = Node(gun);
        gun.SetFuryMode(gun._FuryLoadingMaxTime * 0.1f); // 0.3 s
        _r.T.Step();
        Assert.Equal(Weapon_Stream.FurySpreadAngle, node._SpreadAngle);
        Assert.Equal(2.5f, node._FuryDamageModifier);
        Assert.Equal(0.05f, node.FireRate, 4);

        _r.T.StepUntil(() => gun.StreamFuryTimer <= 0f, 30);
        Assert.Equal(20f, node._SpreadAngle);
        Assert.Equal(0.1f, node.FireRate, 4); // the intervals come back with the end of fury
        Assert.Equal(2.5f, node._FuryDamageModifier);
        _r.T.Step();
        Assert.Equal(1f, node._FuryDamageModifier);
    }
}
