using System.Collections;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Collision;

namespace Noctaris.Enemies;

/// <summary>
/// The bomber's bomb: at its first contact it explodes, and its blast grows to 3 units in half a second,
/// hitting each object on the ground units' layer once.
/// </summary>
public class BomberBomb : Behaviour
{
    /// <summary>The layer of the ground units the blast reaches.</summary>
    public const string TargetLayer = "Enemy_IgnorePlayer";

    [Setting] public GameObject? _ExplosionFX;
    [Setting] public float _HitPower = 10f;

    public float m_HitWaveTimer;
    public bool m_Exploded;
    public List<int> m_HitItemsProcessed = new();

    private readonly List<Collider> _found = new();

    protected override void OnTriggerBegin(Collider other)
    {
        if (m_Exploded) return;
        m_Exploded = true;
        var animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        if (animator is not null) animator.Speed = 0f;
        if (_ExplosionFX is not null) Instantiate(_ExplosionFX, Transform.Position + Vector3.UnitY * 0.2f, Quaternion.Identity);
        StartRoutine(Blast(Transform.Position));
    }

    private IEnumerator Blast(Vector3 centre)
    {
        int mask = LayerMask.GetMask(TargetLayer);
        while (true)
        {
            if (m_HitWaveTimer > 1f)
            {
                Destroy(GameObject);
                yield break;
            }
            m_HitWaveTimer += 2f * EngineTime.DeltaTime;
            float radius = MathF.Min(3f, 3f * m_HitWaveTimer);
            _found.Clear();
            Physics.OverlapSphere(centre, radius, mask, _found, queryTriggers: true);
            foreach (var collider in _found)
            {
                var go = collider.GameObject;
                int id = go.InstanceId;
                if (m_HitItemsProcessed.Contains(id)) continue;
                m_HitItemsProcessed.Add(id);
                go.GetComponent<BomberEnemy>()?.Hit(_HitPower);
            }
            yield return null;
        }
    }
}
