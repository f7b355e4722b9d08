using Noctaris.Core;

namespace Noctaris.Stages;

using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.UI;
using Noctaris.Weapons;

/// <summary>
/// The stage's one pool keeper. Frequent short-lived objects (bullets, pick-ups, pop-ups, effects) are taken
/// from pools of pre-made inactive copies of their template and handed back by deactivating them. Every
/// operation is static, so callers never hold the manager. A template without a <see cref="PoolNode"/>, or
/// one whose pool does not exist, is simply created; on return an object is destroyed only when it carries
/// no pool node. The manager's object is the root of every pool folder and of every plainly created
/// object, so all bullets of the stage are found among its descendants; it goes at stage cleanup, and the
/// next stage starts with no pools.
/// </summary>
public partial class PoolManager : TSingleton<PoolManager>
{
    /// <summary>What a caller creates; it does not change the result.</summary>
    public enum ePoolObjectType
    {
        Default = 0,
        Enemy = 1,
        Bullet = 2,
        Bonus = 3,
    }

    /// <summary>
    /// One pool: its copies form a ring in index order (the last points back to the first), all under the
    /// pool's folder beside the pool's own inactive template, which is never handed out.
    /// </summary>
    public sealed class PoolTable
    {
        /// <summary>Every copy in ring order.</summary>
        public PoolNode[] _Objects = Array.Empty<PoolNode>();

        /// <summary>Where the search for a free copy starts.</summary>
        public PoolNode? m_coFirstObject;

        /// <summary>The pool's own template: an inactive copy of the registering node's object.</summary>
        public GameObject? m_coPrefab;

        /// <summary>The pool's folder, named like the template, under the manager's root.</summary>
        public Transform? m_LocalDir;

        /// <summary>Copies currently active, kept within 0 and <see cref="m_nPoolSize"/>.</summary>
        public int m_nNodesActive;

        /// <summary>Copies made so far.</summary>
        public int m_nPoolSize;

        /// <summary>Growth step: the registering node's pool size.</summary>
        public int m_nPoolChunkSize;

        /// <summary>
        /// Builds the pool from <paramref name="node"/>, or grows it by one chunk when the node is null. A
        /// failure is logged and leaves the pool as it was.
        /// </summary>
        public void Create(PoolNode? node)
        {
            try
            {
                if (node is not null) PrepareFromNode(node);
                if (m_coPrefab is null || m_LocalDir is null) return;

                int chunk = m_nPoolChunkSize;
                int oldSize = m_nPoolSize;
                int newSize = oldSize + chunk;
                var objects = new PoolNode[newSize];
                Array.Copy(_Objects, objects, oldSize);

                for (int i = newSize - 1; i >= oldSize; i--)
                {
                    // The template is inactive, so the copy is too: nothing in it runs until it is handed out.
                    var copy = Instantiate(m_coPrefab, m_LocalDir);
                    copy.Name = m_coPrefab.Name;
                    var pn = copy.GetComponent<PoolNode>()
                             ?? throw new InvalidOperationException($"the copy of \"{m_coPrefab.Name}\" has no PoolNode");
                    pn.IsPooled = true;
                    pn.NextNode = i == newSize - 1 ? null : objects[i + 1];
                    pn.CoTransform = copy.Transform;
                    pn.EventNodeEnabled += OnNodeEnabled;
                    pn.EventNodeDisabled += OnNodeDisabled;
                    objects[i] = pn;
                }

                objects[newSize - 1].NextNode = objects[0];
                if (oldSize > 0) objects[oldSize - 1].NextNode = objects[oldSize];
                _Objects = objects;
                m_nPoolSize = newSize;
                m_coFirstObject = objects[oldSize];
            }
            catch (Exception ex) when (ex is not ContainedFaultException)
            {
                EngineLog.Error("CreatePool error: " + ex.Message);
            }
        }

        /// <summary>A free copy (not active); the pool grows by one chunk when every copy is out.</summary>
        public PoolNode? GetObject()
        {
            bool found = false;
            if (m_nNodesActive < m_nPoolSize && m_coFirstObject is not null)
            {
                var n = m_coFirstObject;
                for (int guard = 0; guard < m_nPoolSize && n is not null; guard++)
                {
                    if (!n.IsUsed)
                    {
                        found = true;
                        break;
                    }
                    n = n.NextNode;
                }
                if (found) m_coFirstObject = n;
            }
            if (!found)
            {
                int before = m_nPoolSize;
                Create(null);
                if (m_nPoolSize == before) return null;
            }
            var result = m_coFirstObject;
            m_coFirstObject = result?.NextNode;
            return result;
        }

        private void PrepareFromNode(PoolNode node)
        {
            var source = node.GameObject;
            m_nPoolChunkSize = node._PoolSize;
            if (m_LocalDir is null)
            {
                var folder = new GameObject(source.Name);
                var root = m_CoTransform;
                if (Exists(root)) folder.Transform.SetParent(root, keepWorldPose: false);
                m_LocalDir = folder.Transform;
            }
            if (m_coPrefab is null)
            {
                // Copied under the folder while the folder is off, so an active source gives a copy whose
                // components never run; the copy is then switched off for good.
                var folder = m_LocalDir.GameObject;
                bool wasActive = folder.ActiveSelf;
                folder.SetActive(false);
                var prefab = Instantiate(source, m_LocalDir);
                prefab.SetActive(false);
                prefab.Name = source.Name;
                folder.SetActive(wasActive);
                m_coPrefab = prefab;
            }
        }

        private void OnNodeEnabled()
        {
            if (m_nNodesActive < m_nPoolSize) m_nNodesActive++;
        }

        private void OnNodeDisabled()
        {
            if (m_nNodesActive > 0) m_nNodesActive--;
        }
    }

    /// <summary>Templates whose pools are made when the manager is created (stage data).</summary>
    [Setting] public PoolNode[] _PoolObjects = Array.Empty<PoolNode>();

    /// <summary>Bullets created without a pool and not removed yet; exists while a manager does.</summary>
    [WorldLocal] public static partial List<Bullet>? activeBulletsList { get; set; }

    /// <summary>The manager's own transform: root of every pool folder and every plainly created object.</summary>
    [WorldLocal] public static partial Transform? m_CoTransform { get; set; }

    /// <summary>The pools by identifier; emptied when the manager goes.</summary>
    [WorldLocal(Initializer = "new(StringComparer.Ordinal)")] public static partial Dictionary<string, PoolTable> m_vPoolNodes { get; }

    /// <summary>Rounds of <see cref="DestroyAllBullets"/> at most, so a bullet that never leaves the list cannot hang a frame.</summary>
    public const int MaxDestroyRounds = 4999;

    // ---- Pools ----

    /// <summary>Makes the pool of the node's identifier; nothing when the node is missing or the pool exists.</summary>
    public static void CreatePool(PoolNode? node)
    {
        if (!Exists(node)) return;
        string id = node._NodeUUID ?? string.Empty;
        if (id.Length == 0)
        {
            EngineLog.Warning($"PoolManager: \"{node.GameObject.Name}\" has a pool node without an identifier; its copies are made one by one.");
            return;
        }
        var pools = S.m_vPoolNodes;
        if (pools.ContainsKey(id)) return;
        var table = new PoolTable();
        pools.Add(id, table);
        table.Create(node);
    }

    /// <summary>Makes the pool of a bullet template's pool node, when it has one.</summary>
    public static void CreatePool(Bullet? bullet)
    {
        if (!Exists(bullet) || !Exists(bullet._PoolNode)) return;
        CreatePool(bullet._PoolNode);
    }

    // ---- Creation ----

    /// <summary>An active object made from <paramref name="prefab"/> (from its pool when it has one).</summary>
    public static GameObject? Create(GameObject? prefab, Vector3 position, Quaternion rotation, ePoolObjectType eType = ePoolObjectType.Default)
    {
        if (!Exists(prefab)) return null;
        var node = prefab.GetComponent<PoolNode>();
        return Create(prefab, position, rotation, node is null ? string.Empty : node._NodeUUID, ePoolObjectType.Default);
    }

    /// <summary>
    /// An active object at the position and rotation: a copy from the pool named <paramref name="strNodeUUID"/>
    /// (given the template's scale), or, when the identifier is empty or has no pool, a new copy under the
    /// manager's root (active when the template is).
    /// </summary>
    public static GameObject? Create(GameObject? prefab, Vector3 position, Quaternion rotation, string? strNodeUUID, ePoolObjectType eType)
    {
        if (!Exists(prefab)) return null;
        if (string.IsNullOrEmpty(strNodeUUID) || !S.m_vPoolNodes.TryGetValue(strNodeUUID, out var table))
            return Instantiate(prefab, position, rotation, Root);

        // A pool that could not grow (its failure is logged) falls back to a plain copy.
        var node = table.GetObject();
        if (node is null) return Instantiate(prefab, position, rotation, Root);
        var go = node.GameObject;
        go.Transform.LocalScale = prefab.Transform.LocalScale;
        go.Transform.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        return go;
    }

    /// <summary>A bullet from its template's pool, or a new one; nothing for a missing template.</summary>
    public static Bullet? Create(Bullet? prefab, Vector3 position, Quaternion rotation)
    {
        if (!Exists(prefab)) return null;
        var node = prefab._PoolNode;
        return Create(prefab, position, rotation, Exists(node) ? node._NodeUUID : string.Empty);
    }

    /// <summary>
    /// A bullet at the position and rotation. A pooled one comes back inactive for the weapon to activate
    /// and is not listed; one made plainly (empty identifier, or no such pool) is listed in
    /// <see cref="activeBulletsList"/>.
    /// </summary>
    public static Bullet? Create(Bullet? prefab, Vector3 position, Quaternion rotation, string? strNodeUUID)
    {
        if (!Exists(prefab)) return null;
        var s = S;
        PoolNode? node = null;
        if (!string.IsNullOrEmpty(strNodeUUID) && s.m_vPoolNodes.TryGetValue(strNodeUUID, out var table))
            node = table.GetObject();
        if (node is null)
        {
            var plain = Instantiate(prefab, position, rotation, RootOf(s));
            if (Exists(plain)) s.activeBulletsList?.Add(plain);
            return plain;
        }
        if (node.CoObject is not Bullet bullet)
        {
            bullet = node.GetComponent<Bullet>()!;
            node.CoObject = bullet;
        }
        var t = node.GameObject.Transform;
        t.SetPositionAndRotation(position, rotation);
        t.LocalScale = prefab.Transform.LocalScale;
        return bullet;
    }

    /// <summary>A new enemy under the manager's root (enemies are never pooled).</summary>
    public static Enemy? Create(Enemy? prefab, Vector3 position, Quaternion rotation)
    {
        if (!Exists(prefab)) return null;
        return Instantiate(prefab, position, rotation, Root);
    }

    // ---- Return ----

    /// <summary>Takes the bullet off the list and hands it back (destroyed when it has no pool node).</summary>
    public static void Remove(Bullet? bullet, float delay)
    {
        if (!Exists(bullet)) return;
        S.activeBulletsList?.Remove(bullet);
        var node = bullet.GetComponent<PoolNode>();
        if (node is not null) node.Deactivate(delay);
        else Destroy(bullet.GameObject, delay);
    }

    /// <summary>Hands the object back: deactivated when it carries a pool node (pooled or not), else destroyed.</summary>
    public static void Remove(GameObject? obj, float delay)
    {
        if (!Exists(obj)) return;
        var node = obj.GetComponent<PoolNode>();
        if (node is not null) node.Deactivate(delay);
        else Destroy(obj, delay);
    }

    /// <summary>Destroys the enemy's object.</summary>
    public static void Remove(Enemy? enemy)
    {
        if (!Exists(enemy)) return;
        Destroy(enemy.GameObject);
    }

    /// <summary>Ends every listed bullet (a missed shot each), in at most <see cref="MaxDestroyRounds"/> rounds.</summary>
    public static void DestroyAllBullets()
    {
        var list = S.activeBulletsList;
        if (list is null) return;
        for (int round = 0; round < MaxDestroyRounds && list.Count > 0; round++)
        {
            var first = list[0];
            // Ending a bullet takes it off the list (through Remove); a gone one is just dropped.
            if (Exists(first)) first.DestroyBullet(false);
            else list.RemoveAt(0);
        }
    }

    private static Transform? Root => RootOf(S);

    private static Transform? RootOf(Statics s) => Exists(s.m_CoTransform) ? s.m_CoTransform : null;

    // ---- Life cycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;

        var s = S;
        s.m_CoTransform = Transform;
        Stage.OnEventQuitGame(this, EvQuitGame);
        ScreenMoments.OnEventQuitStage(this, EvQuitGame);
        DialogGameOver.OnEventEndShowing(this, EvQuitGame);
        Player.OnEventDummySpawned(this, EvDummySpawned);
        Player.OnEventDummyDespawned(this, EvDummyDespawned);
        Stage.OnEventGameOver(this, EvGameOver);
        s.activeBulletsList = new List<Bullet>();
        Stage.OnEventCleanupStage(this, EvCleanupStage);

        var pools = _PoolObjects;
        if (pools is null) return;
        for (int i = 0; i < pools.Length; i++) CreatePool(pools[i]);
    }

    protected override void OnDestroyed()
    {
        if (IsRegisteredInstance)
        {
            var s = S;
            s.activeBulletsList?.Clear();
            s.activeBulletsList = null;
            s.m_vPoolNodes.Clear();
            if (ReferenceEquals(s.m_CoTransform, Transform)) s.m_CoTransform = null;
        }
        base.OnDestroyed();
    }

    /// <summary>Quitting, leaving from the quit dialog, or the game-over dialog shown: bullets end, every pooled object hides.</summary>
    private void EvQuitGame()
    {
        DestroyAllBullets();
        GameObject.SetActive(false);
    }

    /// <summary>The stage was lost: every listed bullet cuts its flight short.</summary>
    private void EvGameOver()
    {
        var list = S.activeBulletsList;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
            if (Exists(list[i])) list[i].GameOver();
    }

    /// <summary>The ship's decoy appeared: homing bullets go for it.</summary>
    private void EvDummySpawned(Transform decoy)
    {
        var list = S.activeBulletsList;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is BulletAccelerated homing && Exists(homing)) homing.target = decoy;
    }

    /// <summary>The decoy vanished: homing bullets pick a ship again.</summary>
    private void EvDummyDespawned(Transform decoy)
    {
        var list = S.activeBulletsList;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is BulletAccelerated homing && Exists(homing)) homing.EvDummyDespawned(decoy);
    }

    /// <summary>The stage is being left: the manager's object goes with every pool and object under it.</summary>
    private void EvCleanupStage() => Destroy(GameObject);
}
