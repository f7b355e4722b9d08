using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Particles;

namespace Noctaris.Enemies;

using Noctaris.Core;

/// <summary>
/// A watching eye of the final stage. While the ship stays inside its trigger volume it turns red, follows
/// the ship and, once the ship has spent <see cref="_SpawnDelay"/> seconds inside (visits add up), releases
/// one enemy from its bag, on the harder difficulties only. It stays closed until that enemy is destroyed,
/// or leaves the stage without being destroyed, and then opens again.
/// </summary>
public class OmegaEyeController : Behaviour
{
    [Setting] public GameObject[] _BagOfEnemies = Array.Empty<GameObject>();
    [Setting] public Transform? _SpawnPivot;
    [Setting] public Transform? _EnemyRoot;
    [Setting] public float _SpawnDelay = 3f;
    /// <summary>The visible eye, hidden while its enemy lives.</summary>
    [Setting] public GameObject? _EyeRoot;
    [Setting] public GameObject? _RedEye;
    [Setting] public GameObject? _BlueEye;
    [Setting] public ParticleSystem? _RedGlow;
    [Setting] public ParticleSystem? _BlueGlow;
    /// <summary>The calm eye's idle rotation (any behaviour that turns it).</summary>
    [Setting] public Behaviour? _StaticRotator;
    [Setting] public LookAtPlayer? _PlayerLooker;
    [Setting] public Animator? _EyeShowAnim;
    [Setting] public Collider? _Collider;
    [Setting] public AudioSource? _SfxFound;
    [Setting] public AudioSource? _SfxCalm;
    [Setting] public AudioSource? _SfxRelease;
    [Setting] public ParticleSystem? _SteamFX;

    public float m_fTimer;
    public Enemy? m_SpawnedEnemy;
    public List<Collider> m_PlayerColliders = new();

    protected override void OnStart()
    {
        m_fTimer = _SpawnDelay;
        Enabled = false;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        if (!m_PlayerColliders.Contains(other)) m_PlayerColliders.Add(other);
        _SfxFound?.Play();
        Enabled = true;
        _RedEye?.SetActive(true);
        _BlueEye?.SetActive(false);
        if (_PlayerLooker is not null) _PlayerLooker.Enabled = true;
        if (_StaticRotator is not null) _StaticRotator.Enabled = false;
        _RedGlow?.Play();
        _BlueGlow?.Stop();
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        m_PlayerColliders.Remove(other);
        if (m_PlayerColliders.Count > 0) return;
        _SfxCalm?.Play();
        Enabled = false;
        _RedEye?.SetActive(false);
        _BlueEye?.SetActive(true);
        _RedGlow?.Stop();
        _BlueGlow?.Play();
        if (_PlayerLooker is not null) _PlayerLooker.Enabled = false;
        if (_StaticRotator is not null) _StaticRotator.Enabled = true;
    }

    protected override void OnUpdate()
    {
        if (EngineObject.Exists(m_SpawnedEnemy)) return;
        if (GameSettings.SelectedDifficulty == EGameDifficulty.Default) return;
        m_fTimer -= EngineTime.DeltaTime;
        if (m_fTimer > 0f || _BagOfEnemies.Length == 0) return;
        Release();
    }

    private void Release()
    {
        var template = _BagOfEnemies[GameRandom.Range(0, _BagOfEnemies.Length)];
        if (template is null) return;
        var pivot = _SpawnPivot ?? Transform;
        var go = Instantiate(template, pivot.Position, System.Numerics.Quaternion.Identity);
        go.Transform.SetParent(_EnemyRoot, keepWorldPose: true);
        var enemy = go.GetComponent<Enemy>();
        m_SpawnedEnemy = enemy;
        if (enemy is not null)
        {
            enemy.OnEventEnemyDestroyed(this, EvEnemyKilled);
            // An enemy that leaves or is removed without being destroyed opens the eye as well.
            enemy.OnEventEnemyEscaped(this, EvEnemyKilled);
        }
        _EyeRoot?.SetActive(false);
        m_fTimer = _SpawnDelay;
        _RedGlow?.Stop();
        if (_Collider is not null) _Collider.Enabled = false;
        Enabled = false;
        _SteamFX?.Play();
        _SfxRelease?.Play();
        m_PlayerColliders.Clear();
    }

    /// <summary>The released enemy is gone: the eye opens again.</summary>
    public void EvEnemyKilled(Enemy enemy)
    {
        Unsubscribe((Action<Enemy>)EvEnemyKilled);
        _EyeRoot?.SetActive(true);
        _EyeShowAnim?.Play("Show");
        _RedEye?.SetActive(false);
        _BlueEye?.SetActive(true);
        _BlueGlow?.Play();
        if (_PlayerLooker is not null) _PlayerLooker.Enabled = false;
        if (_StaticRotator is not null) _StaticRotator.Enabled = true;
        if (_Collider is not null) _Collider.Enabled = true;
    }
}
