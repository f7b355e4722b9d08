using Noctaris.Engine.Assets;

namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// A column of the bomber mini-game's ground units: when the camera root comes within
/// <see cref="_SpawnDisance"/> it releases <see cref="EnemiesNo"/> units along its path, one every
/// <see cref="SpawnTime"/> seconds, and reports each destroyed one (units left, units in total). The path is
/// its trajectory text, or the track of a <see cref="BomberGoldTrain"/> on the same object.
/// </summary>
public class BomberWave : Behaviour
{
    /// <summary>The unit template; it carries a <see cref="BomberFollowWave"/> and a <see cref="BomberEnemy"/>.</summary>
    [Setting] public GameObject? EnemyPrefab;
    [Setting] public TextAsset? Trajectory;
    [Setting] public int EnemiesNo = 1;
    [Setting] public float SpawnTime = 1f;
    [Setting] public float _EnemySpeed = 1f;
    [Setting] public float _SpawnDisance = 3f;

    /// <summary>A unit of the wave was destroyed: (units left, units in total).</summary>
    public event Action<int, int>? onUnitDestroyedEvent;

    public bool m_SpawnActive;
    public int m_EnemiesToSpawn;
    public float m_SpawnTimer;
    public Trajektoria? trajektoria;
    public int m_UnitsDestroyed;

    protected override void OnStart()
    {
        m_EnemiesToSpawn = EnemiesNo;
        if (Trajectory is not null)
        {
            trajektoria = new Trajektoria(Trajectory, Transform.Position, Transform, Vector3.One);
        }
        else if (GetComponent<BomberGoldTrain>() is { } train)
        {
            trajektoria = new Trajektoria(new List<Vector3>(train._TrainTrackPoints), Transform.Position, Transform);
        }
    }

    protected override void OnUpdate()
    {
        var root = BomberGame.singleton?._CameraRoot;
        if (!m_SpawnActive)
        {
            if (m_EnemiesToSpawn > 0 && root is not null && Transform.Position.Z - root.Position.Z < _SpawnDisance)
            {
                m_SpawnActive = true;
                m_SpawnTimer = -1f;
            }
            return;
        }
        if (m_EnemiesToSpawn <= 0) return;
        m_SpawnTimer -= EngineTime.DeltaTime;
        if (m_SpawnTimer > 0f) return;
        m_SpawnTimer = SpawnTime;
        m_EnemiesToSpawn--;
        if (EnemyPrefab is null || trajektoria is null) return;
        var go = Instantiate(EnemyPrefab, Transform.Position, Transform.Rotation);
        go.GetComponent<BomberFollowWave>()?.Init(trajektoria, _EnemySpeed);
        var unit = go.GetComponent<BomberEnemy>();
        if (unit is not null)
            unit.OnOnDestroyedEvent(this, WaveUnitDestroyed);
    }

    /// <summary>One of the wave's units was destroyed.</summary>
    public void WaveUnitDestroyed()
    {
        m_UnitsDestroyed++;
        onUnitDestroyedEvent?.Invoke(EnemiesNo - m_UnitsDestroyed, EnemiesNo);
    }
}
