using Noctaris.Core;
using Noctaris.Engine.Particles;

namespace Noctaris.Effects;

using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;
using Noctaris.Weapons;

/// <summary>
/// The stage's effects manager. Everything that shoots, is hit or explodes asks it for a particle effect
/// instead of making one, and every effect is a copy made when the manager is created, so nothing is created
/// for a hit while the stage plays:
/// <list type="bullet">
/// <item>hit effects by row (<see cref="_BulletHitEffects"/>): <see cref="maxEffectsPerType"/> copies per row
/// handed out in a ring, each with one of the row's sounds;</item>
/// <item>muzzle effects by row (<see cref="_BulletFireEffects"/>): the one scene instance of the row, restarted
/// at every shot;</item>
/// <item>named effects (<see cref="_FxPrefabs"/>): one copy per template, with the sounds of its
/// <see cref="SfxStage"/> components;</item>
/// <item>explosions: a named template is queued and played after all per-frame updates, one a frame; any
/// other template is made through <see cref="PoolManager"/>.</item>
/// </list>
/// Nothing plays while the device's quality option turns combat effects off, nor once the results screen has
/// started its counting.
/// </summary>
public class FXManager : TSingleton<FXManager>
{
    /// <summary>One hit row or named effect.</summary>
    [Serializable]
    public sealed class FxNode
    {
        /// <summary>The effect's particle system (for a hit row, the template whose object is copied).</summary>
        public ParticleSystem? _ParticleSystem;

        /// <summary>The named effect's copy.</summary>
        public GameObject? _Fx;

        /// <summary>Sound templates, one drawn per play; may be empty.</summary>
        public GameObject[]? _SfxList;
    }

    /// <summary>A queued explosion.</summary>
    public struct ExplosionFxNode
    {
        public GameObject? _Prefab;
        public Quaternion _Rotation;
        public Vector3 _Position;
    }

    /// <summary>
    /// A timed ring of effect copies: each launch takes the oldest copy whatever its state and the tick hides
    /// copies whose life ran out. A building block the manager does not use itself.
    /// </summary>
    [Serializable]
    public sealed class PoolNode
    {
        public sealed class PoolObject
        {
            public GameObject? _Fx;

            /// <summary>Seconds left; 0 = idle.</summary>
            public float _Timer;

            public ParticleSystem[] _ParticleSystems = Array.Empty<ParticleSystem>();
        }

        public GameObject? _FxPrefab;

        public int _PoolSize = 20;

        /// <summary>Seconds a launched copy stays; 0.01 or less takes the largest self-destruct delay of the template.</summary>
        public float _LifeTime;

        public PoolObject[] m_tObjects = Array.Empty<PoolObject>();

        /// <summary>Makes <see cref="_PoolSize"/> inactive copies under <paramref name="coTransform"/>, without their self-destruct timers.</summary>
        public void Init(Transform coTransform)
        {
            ArgumentNullException.ThrowIfNull(coTransform);
            if (!Exists(_FxPrefab)) return;
            var working = Instantiate(_FxPrefab, coTransform);
            working.SetActive(false);
            // The copies time out by the ring, not by themselves: the longest timer of the template sets their life.
            var timers = working.GetComponentsInChildren<Noctaris.Enemies.MrSelfdestruct>(includeInactive: true);
            float longest = 0f;
            for (int i = 0; i < timers.Length; i++)
            {
                longest = MathF.Max(longest, timers[i].KillDelay);
                DestroyImmediate(timers[i]);
            }
            if (_LifeTime <= 0.01f) _LifeTime = MathF.Max(_LifeTime, longest);
            m_tObjects = new PoolObject[Math.Max(0, _PoolSize)];
            for (int i = 0; i < m_tObjects.Length; i++)
            {
                var copy = Instantiate(working, coTransform);
                copy.Name = "po_" + _FxPrefab.Name;
                m_tObjects[i] = new PoolObject
                {
                    _Fx = copy,
                    _ParticleSystems = copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true),
                };
            }
            DestroyImmediate(working);
        }

        /// <summary>Places, activates and plays the oldest copy and moves it to the end of the ring.</summary>
        public void Launch(Vector3 vPosition, Quaternion qRotation)
        {
            if (m_tObjects.Length == 0) return;
            var obj = m_tObjects[0];
            obj._Timer = _LifeTime;
            if (Exists(obj._Fx))
            {
                obj._Fx.Transform.SetPositionAndRotation(vPosition, qRotation);
                obj._Fx.SetActive(true);
                for (int i = 0; i < obj._ParticleSystems.Length; i++) obj._ParticleSystems[i].Play();
            }
            Array.Copy(m_tObjects, 1, m_tObjects, 0, m_tObjects.Length - 1);
            m_tObjects[^1] = obj;
        }

        /// <summary>Counts the launched copies down and hides those whose time is up.</summary>
        public void Update(float fDeltaTime)
        {
            for (int i = 0; i < m_tObjects.Length; i++)
            {
                var obj = m_tObjects[i];
                if (obj._Timer <= 0f) continue;
                obj._Timer -= fDeltaTime;
                if (obj._Timer <= 0f && Exists(obj._Fx)) obj._Fx.SetActive(false);
            }
        }
    }

    /// <summary>The hit rows: of each only the particle template and its sounds are given.</summary>
    [Setting] public FxNode[] _BulletHitEffects = Array.Empty<FxNode>();

    /// <summary>Copies per hit row, and the length of each row's ring.</summary>
    [Setting] public int maxEffectsPerType = 5;

    /// <summary>The muzzle rows: each entry is the one scene instance its shots reuse.</summary>
    [Setting] public ParticleSystem[] _BulletFireEffects = Array.Empty<ParticleSystem>();

    /// <summary>The named effects, each template at most once.</summary>
    [Setting] public GameObject[] _FxPrefabs = Array.Empty<GameObject>();

    /// <summary>The inactive copies of every hit row.</summary>
    public GameObject?[,] bulletHitLists = new GameObject?[0, 0];

    /// <summary>The column each row hands out next.</summary>
    public int[] bulletHitFxIdx = Array.Empty<int>();

    /// <summary>The holder of the hit copies, "FXPool".</summary>
    public GameObject? poolParent;

    /// <summary>While false no effect of the manager plays.</summary>
    public bool m_bEnableHitFx = true;

    public Transform? m_COTransform;

    public readonly Dictionary<GameObject, FxNode> m_vDictionaryFx = new();

    /// <summary>Explosions waiting to be played, oldest first.</summary>
    public readonly List<ExplosionFxNode> m_vFxQueue = new();

    // The particle system of each hit copy, found once when the copies are made.
    private ParticleSystem?[,] m_vHitSystems = new ParticleSystem?[0, 0];

    // ---- Requests ----

    /// <summary>Plays hit row <paramref name="fxIndex"/> at <paramref name="position"/> with one of its sounds.</summary>
    public void HitFX(int fxIndex, Vector3 position)
    {
        if (!m_bEnableHitFx || (uint)fxIndex >= (uint)_BulletHitEffects.Length) return;
        var copy = GetFromPool(fxIndex, out var system);
        if (!Exists(copy)) return;
        copy.SetActive(false);
        copy.Transform.Position = position;
        copy.SetActive(true);
        system?.Play();
        PlaySfx(_BulletHitEffects[fxIndex]?._SfxList, position);
    }

    /// <summary>Plays hit row <paramref name="fxIndex"/> where the bullet is, turned as it is, and optionally one of its sounds.</summary>
    public void HitFX(int fxIndex, Bullet bullet, bool bPlaySfx)
    {
        if (!m_bEnableHitFx || (uint)fxIndex >= (uint)_BulletHitEffects.Length || !Exists(bullet)) return;
        var copy = GetFromPool(fxIndex, out var system);
        if (!Exists(copy)) return;
        copy.SetActive(false);
        var t = bullet.Transform;
        copy.Transform.SetPositionAndRotation(t.Position, t.Rotation);
        copy.SetActive(true);
        system?.Play();
        if (bPlaySfx) PlaySfx(_BulletHitEffects[fxIndex]?._SfxList, bullet.Position);
    }

    /// <summary>Plays hit row <paramref name="fxIndex"/> where the main ship is.</summary>
    public void HitFxAtPlayerPosition(int fxIndex)
    {
        var ship = Player.singleton;
        if (Exists(ship)) HitFX(fxIndex, ship.Position);
    }

    /// <summary>Restarts muzzle row <paramref name="fxIndex"/> at the point, turned.</summary>
    public void FireFX(int fxIndex, Vector3 position, Quaternion rotation)
    {
        if (!m_bEnableHitFx || (uint)fxIndex >= (uint)_BulletFireEffects.Length) return;
        var ps = _BulletFireEffects[fxIndex];
        if (!Exists(ps)) return;
        var go = ps.GameObject;
        go.SetActive(false);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        ps.Play();
    }

    /// <summary>Plays the named effect of <paramref name="goPrefab"/> at the point, keeping the copy's rotation.</summary>
    public void EmitFX(GameObject? goPrefab, Vector3 vPosition)
    {
        if (!TryGetNamed(goPrefab, out var node)) return;
        var fx = node._Fx;
        if (!Exists(fx)) return;
        if (!fx.ActiveSelf) fx.SetActive(true);
        fx.Transform.Position = vPosition;
        node._ParticleSystem?.Play();
        PlaySfx(node._SfxList, vPosition);
    }

    /// <summary>Plays the named effect of <paramref name="goPrefab"/> at the point, turned; a copy that is gone logs "Empty FX".</summary>
    public void EmitFX(GameObject? goPrefab, Vector3 vPosition, Quaternion qRotation)
    {
        if (!TryGetNamed(goPrefab, out var node)) return;
        var fx = node._Fx;
        if (!Exists(fx))
        {
            EngineLog.Warning("Empty FX: " + goPrefab!.Name);
            return;
        }
        if (!fx.ActiveSelf) fx.SetActive(true);
        fx.Transform.SetPositionAndRotation(vPosition, qRotation);
        node._ParticleSystem?.Play();
        PlaySfx(node._SfxList, vPosition);
    }

    /// <summary>
    /// An explosion of <paramref name="goPrefab"/>: a named template waits in the queue for the after-update
    /// step; any other is made at once through the object pools.
    /// </summary>
    public void ExplosionFx(GameObject? goPrefab, Vector3 vPosition, Quaternion qRotation)
    {
        if (!m_bEnableHitFx || !Exists(goPrefab)) return;
        if (m_vDictionaryFx.ContainsKey(goPrefab))
        {
            m_vFxQueue.Add(new ExplosionFxNode { _Prefab = goPrefab, _Position = vPosition, _Rotation = qRotation });
            return;
        }
        PoolManager.Create(goPrefab, vPosition, qRotation, PoolManager.ePoolObjectType.Default);
    }

    /// <summary>Switches a decorative menu effect on (starting its particle systems that are not playing) or off.</summary>
    public static void SetFxEnabled(bool bEnabled, GameObject? goFX)
    {
        if (!Exists(goFX)) return;
        if (bEnabled)
        {
            var systems = goFX.GetComponentsInChildren<ParticleSystem>(includeInactive: false);
            for (int i = 0; i < systems.Length; i++)
                if (!systems[i].IsPlaying) systems[i].Play(withChildren: false);
        }
        goFX.SetActive(bEnabled);
    }

    // ---- Life cycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        m_COTransform = Transform;

        var named = _FxPrefabs ?? Array.Empty<GameObject>();
        for (int i = 0; i < named.Length; i++)
        {
            var template = named[i];
            if (!Exists(template) || m_vDictionaryFx.ContainsKey(template)) continue;
            m_vDictionaryFx.Add(template, CreateFxNode(template));
        }

        poolParent = new GameObject("FXPool");
        poolParent.Transform.SetParent(m_COTransform, keepWorldPose: false);
        // Copies are made under a switched-off holder so that none of them wakes before its first use.
        poolParent.SetActive(false);
        var rows = _BulletHitEffects ?? Array.Empty<FxNode>();
        int columns = Math.Max(0, maxEffectsPerType);
        bulletHitLists = new GameObject?[rows.Length, columns];
        m_vHitSystems = new ParticleSystem?[rows.Length, columns];
        bulletHitFxIdx = new int[rows.Length];
        for (int row = 0; row < rows.Length; row++)
        {
            var ps = rows[row]?._ParticleSystem;
            if (!Exists(ps)) continue;
            for (int column = 0; column < columns; column++)
            {
                var copy = Instantiate(ps.GameObject, poolParent.Transform);
                copy.SetActive(false);
                bulletHitLists[row, column] = copy;
                m_vHitSystems[row, column] = copy.GetComponent<ParticleSystem>();
            }
        }
        poolParent.SetActive(true);

        Bonus.OnEventCollected(this, EvCollectedBonus);
        ScreenMoments.OnEventResultsStarted(this, EvSummaryStartAnimation);

        var option = QualityManager._Selected;
        if (option is not null) m_bEnableHitFx = option._EnableHitFx;
    }

    /// <summary>One queued explosion a frame, after every per-frame update.</summary>
    protected override void OnLateUpdate()
    {
        if (m_vFxQueue.Count == 0) return;
        var node = m_vFxQueue[0];
        m_vFxQueue.RemoveAt(0);
        if (node._Prefab is not null) EmitFX(node._Prefab, node._Position, node._Rotation);
    }

    // ---- Inner steps ----

    /// <summary>The next copy of a row (and its particle system); the row's ring moves on by one.</summary>
    private GameObject? GetFromPool(int poolIndex, out ParticleSystem? system)
    {
        system = null;
        int columns = bulletHitLists.GetLength(1);
        if (columns == 0) return null;
        int column = bulletHitFxIdx[poolIndex];
        bulletHitFxIdx[poolIndex] = (column + 1) % columns;
        system = m_vHitSystems[poolIndex, column];
        return bulletHitLists[poolIndex, column];
    }

    /// <summary>One of the sounds, at the point (with one entry that one, else one drawn at random).</summary>
    private static void PlaySfx(GameObject[]? sfxList, Vector3 position)
    {
        if (sfxList is null || sfxList.Length == 0) return;
        var sound = sfxList.Length == 1 ? sfxList[0] : sfxList[GameRandom.Range(0, sfxList.Length)];
        SfxManager.Play(sound, position);
    }

    /// <summary>A named effect: an inactive copy "po_" + name under the manager with its first particle system and its stage sounds.</summary>
    private FxNode CreateFxNode(GameObject coPrefab)
    {
        var copy = Instantiate(coPrefab, m_COTransform);
        copy.Name = "po_" + coPrefab.Name;
        var node = new FxNode { _Fx = copy, _ParticleSystem = copy.GetComponentInChildren<ParticleSystem>(includeInactive: true) };
        var sounds = copy.GetComponents<SfxStage>();
        if (sounds.Length > 0)
        {
            var list = new List<GameObject>(sounds.Length);
            for (int i = 0; i < sounds.Length; i++)
                if (sounds[i]._SfxPrefab is { } sfx) list.Add(sfx);
            node._SfxList = list.ToArray();
        }
        copy.SetActive(false);
        return node;
    }

    private bool TryGetNamed(GameObject? goPrefab, out FxNode node)
    {
        node = null!;
        return m_bEnableHitFx && Exists(goPrefab) && m_vDictionaryFx.TryGetValue(goPrefab, out node!);
    }

    /// <summary>A collected pick-up shows its collection effect.</summary>
    private void EvCollectedBonus(Bonus coBonus)
    {
        if (Exists(coBonus) && coBonus._PrefabFxOnCollected is { } fx) EmitFX(fx, coBonus.Position);
    }

    /// <summary>The results screen started counting: no effect plays again in this scene.</summary>
    private void EvSummaryStartAnimation() => m_bEnableHitFx = false;
}
