/*
 * Exercises the object pools through the manager's static entry points: creating a pool, taking
 * copies, returning them, and clearing everything at stage end. Each test builds its templates in
 * a fresh stage scene whose manager the constructor has already made. Pools are looked up by the
 * identifier on a template's pool node, and a template without a matching pool is copied plainly.
 * The tests read the pool tables and the active bullet list directly, so they depend on the inner
 * layout of both.
 */
using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Stages;

using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>A bullet that counts the game-over notices it gets.</summary>
public sealed class ProbeBullet : Bullet
{
    public int GameOvers;

    protected override void EvGameOver() => GameOvers++;
}

/// <summary>Counts creation steps, to show that pooled copies stay dormant until handed out.</summary>
public sealed class CreationProbe : Behaviour
{
    /// <summary>
    /// Static, so it counts over all probes in a test; the constructor of the tests sets it back to
    /// zero.
    /// </summary>
    public static int Created;

    protected override void OnCreate() => Created++;
}

public sealed class PoolManagerTests : IDisposable
{
    private readonly StageTestScene _s = new();
    private readonly PoolManager _manager;

    public PoolManagerTests()
    {
        CreationProbe.Created = 0;
        _manager = new GameObject("PoolManager").AddComponent<PoolManager>();
    }

    public void Dispose() => _s.Dispose();

    private GameObject Template(string name, string id, int size)
    {
        var go = _s.T.World.CreateTemplateObject(name);
        var node = go.AddComponent<PoolNode>();
        node._NodeUUID = id;
        node._PoolSize = size;
        go.AddComponent<CreationProbe>();
        // A scale other than 1 lets a test tell that a copy kept its template's scale.
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        return go;
    }

    /// <summary>
    /// An empty identifier gives a bullet with no pool node, the plain case. Otherwise the bullet
    /// also gets a reference to its node, since its pool is created from the bullet itself.
    /// </summary>
    private ProbeBullet BulletTemplate(string name, string id, int size = 4)
    {
        var go = _s.T.World.CreateTemplateObject(name);
        var bullet = go.AddComponent<ProbeBullet>();
        if (id.Length > 0)
        {
            var node = go.AddComponent<PoolNode>();
            node._NodeUUID = id;
            node._PoolSize = size;
            bullet._PoolNode = node;
        }
        return bullet;
    }

    [Fact]
    public void AFullPoolGrowsByItsSizeAndHandsOutTheFirstNewCopy()
    {
        var spark = Template("Spark", "fx-spark", 3);
        PoolManager.CreatePool(spark.GetComponent<PoolNode>());
        var table = PoolManager.m_vPoolNodes["fx-spark"];
        Assert.Equal(3, table.m_nPoolSize);
        Assert.Equal(0, CreationProbe.Created); // copies stay dormant until handed out
        Assert.Same(_manager.Transform, table.m_LocalDir!.Parent);
        Assert.False(table.m_coPrefab!.ActiveSelf);

        var first = new[] { Take(spark), Take(spark), Take(spark) };
        // Copied before the next take, because growth changes the table and the old entries must
        // be found unmoved in it.
        var old = table._Objects.ToArray();
        Assert.Equal(3, first.Distinct().Count());
        Assert.All(first, go => Assert.True(go.ActiveInHierarchy && go.Name == "Spark" && go.Transform.Parent == table.m_LocalDir));
        Assert.Equal(3, table.m_nNodesActive);

        // All three copies are out, so this take grows the pool by its own size, from 3 to 6, and
        // returns entry 3, the first of the new ones.
        var fourth = Take(spark, new Vector3(1f, 0f, 5f));

        Assert.Equal(6, table.m_nPoolSize);
        Assert.Same(table._Objects[3].GameObject, fourth);
        Assert.Equal(old, table._Objects.Take(3));
        // The links must form one ring over old and new entries: 2 leads to 3, and 5 leads back to
        // 0.
        for (int i = 0; i < 6; i++) Assert.Same(table._Objects[(i + 1) % 6], table._Objects[i].NextNode);
        Assert.Equal(new Vector3(1f, 0f, 5f), fourth.Transform.Position);
        Assert.Equal(new Vector3(2f, 2f, 2f), fourth.Transform.LocalScale);
        // Six copies exist but only four were handed out; the two spare ones have not run their
        // creation step.
        Assert.Equal(4, CreationProbe.Created);
    }

    [Fact]
    public void AReturnedCopyIsDeactivatedAndHandedOutAgain()
    {
        var spark = Template("Spark", "fx-spark", 2);
        PoolManager.CreatePool(spark.GetComponent<PoolNode>());
        var a = Take(spark);
        var b = Take(spark);

        PoolManager.Remove(a, 0f);

        Assert.True(a.IsAlive);
        Assert.False(a.ActiveSelf);
        // The other copy is still out, so the returned one is the only free entry, and the pool
        // need not grow beyond 2.
        Assert.Same(a, Take(spark));
        Assert.Equal(2, PoolManager.m_vPoolNodes["fx-spark"].m_nPoolSize);
        Assert.NotSame(a, b);
    }

    /// <summary>
    /// A delay of 0.0009 seconds counts as none, and the copy is inactive as soon as the call
    /// returns. At 0.001 it stays active until the world steps.
    /// </summary>
    [Theory]
    [InlineData(0.0009f, false)]
    [InlineData(0.001f, true)]
    public void AReturnWithADelayWaitsOnlyFromAMillisecond(float delay, bool stillActive)
    {
        var spark = Template("Spark", "fx-spark", 2);
        PoolManager.CreatePool(spark.GetComponent<PoolNode>());
        var go = Take(spark);

        PoolManager.Remove(go, delay);
        Assert.Equal(stillActive, go.ActiveSelf);

        _s.T.Step();
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void WithoutAPoolObjectsAreMadePlainlyButPoolableOnesStillComeBackByDeactivation()
    {
        // The template carries a pool node, but no pool was created for its identifier, so the
        // copy is made plainly under the manager.
        var spark = Template("Spark", "no-such-pool", 2);
        var plain = PoolManager.Create(spark, Vector3.Zero, Quaternion.Identity)!;
        Assert.Same(_manager.Transform, plain.Transform.Parent);
        Assert.True(plain.ActiveInHierarchy);

        PoolManager.Remove(plain, 0f);
        _s.T.Step();
        // The pool node decides how a removed object ends: this copy has one and is only
        // deactivated, while the debris below has none and is destroyed.
        Assert.True(plain.IsAlive);
        Assert.False(plain.ActiveSelf);

        var unpoolable = _s.T.World.CreateTemplateObject("Debris");
        var debris = PoolManager.Create(unpoolable, Vector3.Zero, Quaternion.Identity)!;
        PoolManager.Remove(debris, 0f);
        _s.T.Step();
        Assert.False(debris.IsAlive);
    }

    [Fact]
    public void PooledBulletsComeBackInactiveAndUnlistedPlainOnesAreListed()
    {
        var pooledTemplate = BulletTemplate("Shot", "bullet-shot");
        PoolManager.CreatePool(pooledTemplate);
        var plainTemplate = BulletTemplate("Slug", "");

        var pooled = (ProbeBullet)PoolManager.Create(pooledTemplate, new Vector3(0f, 0f, 3f), Quaternion.Identity)!;
        var plain = (ProbeBullet)PoolManager.Create(plainTemplate, Vector3.Zero, Quaternion.Identity)!;

        // Unlike a pooled plain object, a pooled bullet is handed out inactive, though already at
        // its position, and is not put on the active list.
        Assert.False(pooled.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, 3f), pooled.Transform.Position);
        Assert.Same(pooled, PoolManager.m_vPoolNodes["bullet-shot"]._Objects[0].CoObject);
        Assert.Equal(new Bullet[] { plain }, PoolManager.activeBulletsList);

        var hits = new List<bool>();
        plain.EventDestroyed += (_, hit) => hits.Add(hit);
        Noctaris.Stages.Stage.RaiseGameOver();
        // The notice reaches the listed bullet once and skips the inactive pooled one.
        Assert.Equal(1, plain.GameOvers);
        Assert.Equal(0, pooled.GameOvers);

        Noctaris.Stages.Stage.RaiseQuitGame();
        // Quitting ends the listed bullet with a hit value of false, empties the list and switches
        // the manager off.
        Assert.Equal(new[] { false }, hits);
        Assert.Empty(PoolManager.activeBulletsList!);
        Assert.False(_manager.GameObject.ActiveSelf);
    }

    [Fact]
    public void EndingAllBulletsStopsAfterItsRoundLimit()
    {
        var template = BulletTemplate("Slug", "");
        // The count must stay above the round limit, or nothing would be left over to show that
        // the loop stopped.
        for (int i = 0; i < 6000; i++) PoolManager.Create(template, Vector3.Zero, Quaternion.Identity);

        PoolManager.DestroyAllBullets();

        // Each round ends one bullet, so the number left is 6000 less the limit.
        Assert.Equal(6000 - PoolManager.MaxDestroyRounds, PoolManager.activeBulletsList!.Count);
    }

    [Fact]
    public void TheFirstPoolOfAnIdentifierIsKept()
    {
        var first = Template("Spark", "fx", 2);
        var second = Template("Smoke", "fx", 5);
        PoolManager.CreatePool(first.GetComponent<PoolNode>());
        PoolManager.CreatePool(second.GetComponent<PoolNode>());

        // The second pool uses the same identifier and is ignored: the table still holds "Spark"
        // with size 2, not "Smoke" with 5.
        var table = Assert.Single(PoolManager.m_vPoolNodes).Value;
        Assert.Equal("Spark", table.m_coPrefab!.Name);
        Assert.Equal(2, table.m_nPoolSize);
    }

    [Fact]
    public void StageCleanupTakesEveryPoolAndObjectAway()
    {
        var spark = Template("Spark", "fx-spark", 2);
        PoolManager.CreatePool(spark.GetComponent<PoolNode>());
        var copy = Take(spark);
        PoolManager.Create(BulletTemplate("Slug", ""), Vector3.Zero, Quaternion.Identity);

        Noctaris.Stages.Stage.RaiseCleanupStage();
        // The step lets the destruction finish before the objects are checked.
        _s.T.Step();

        Assert.False(_manager.IsAlive);
        Assert.False(copy.IsAlive);
        Assert.Empty(PoolManager.m_vPoolNodes);
        // Null rather than empty: after cleanup there is no list at all until a manager exists
        // again.
        Assert.Null(PoolManager.activeBulletsList);
        Assert.NotNull(PoolManager.Create(spark, Vector3.Zero, Quaternion.Identity)); // plain again
    }

    [Fact]
    public void TheManagerMakesThePoolsItsDataLists()
    {
        // The manager from the constructor has to be gone before a second one takes over the
        // shared state. The new object stays inactive while its list is filled, because the pools
        // are made when it is activated.
        _manager.GameObject.SetActive(false);
        var go = new GameObject("Second");
        go.SetActive(false);
        Destroy(_manager.GameObject);
        _s.T.Step();

        var spark = Template("Spark", "fx-spark", 4);
        var manager = go.AddComponent<PoolManager>();
        manager._PoolObjects = new[] { spark.GetComponent<PoolNode>()! };
        go.SetActive(true);

        Assert.Equal(4, PoolManager.m_vPoolNodes["fx-spark"].m_nPoolSize);
        Assert.Same(go.Transform, PoolManager.m_CoTransform);
    }

    [Fact]
    public void PoolsAndTheBulletListBelongToTheirWorld()
    {
        var spark = Template("Spark", "fx-spark", 2);
        PoolManager.CreatePool(spark.GetComponent<PoolNode>());

        // A world that starts while this one's manager still lives sees none of its pools or bullets.
        using (new Noctaris.Engine.Testing.TestWorld())
        {
            Assert.Empty(PoolManager.m_vPoolNodes);
            Assert.Null(PoolManager.activeBulletsList);
            Assert.Null(PoolManager.m_CoTransform);
        }

        // Closing the inner world brings this world's pools, bullet list and manager back into
        // view, unchanged.
        Assert.Equal(2, PoolManager.m_vPoolNodes["fx-spark"].m_nPoolSize);
        Assert.NotNull(PoolManager.activeBulletsList);
        Assert.Same(_manager.Transform, PoolManager.m_CoTransform);
    }

    /// <summary>
    /// Goes through the object form of the create call, which returns the copy already active;
    /// bullets use their own form above.
    /// </summary>
    private static GameObject Take(GameObject template, Vector3 position = default) =>
        PoolManager.Create(template, position, Quaternion.Identity)!;

    private static void Destroy(GameObject go) => EngineObject.Destroy(go);
}
