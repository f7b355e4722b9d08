namespace Noctaris.Enemies;

/// <summary>
/// A bomber mini-game ground unit: bomb blasts and shells wear down its life; destroyed, it scores 100,
/// silences its cannons, leaves its wreck driving on (or goes) and reports to its wave.
/// </summary>
public class BomberEnemy : Behaviour
{
    [Setting] public GameObject? _onDestroyFx;
    [Setting] public GameObject? _Model;
    [Setting] public GameObject? _Wreck;
    [Setting] public float _Life = 10f;

    public float m_Damage;
    public bool m_Wrecked;
    public BomberEnemyCannon[] m_Cannons = Array.Empty<BomberEnemyCannon>();

    /// <summary>The unit was destroyed.</summary>
    public event Action? onDestroyedEvent;

    protected override void OnStart() => m_Cannons = GetComponentsInChildren<BomberEnemyCannon>();

    /// <summary>Damage from a bomb blast or a shell.</summary>
    public void Hit(float power)
    {
        if (m_Wrecked) return;
        m_Damage += power;
        if (m_Damage < _Life) return;
        m_Wrecked = true;
        _Model?.SetActive(false);
        var game = BomberGame.singleton;
        game?.ShowPoints(Transform.Position + Vector3.UnitY * 4f, 100);
        game?.AddPoints(100);
        foreach (var cannon in m_Cannons)
            if (cannon is not null && cannon.IsAlive) cannon.Enabled = false;
        if (_Wreck is not null) _Wreck.SetActive(true);
        else Destroy(GameObject);
        if (_onDestroyFx is not null) Instantiate(_onDestroyFx, Transform.Position, Quaternion.Identity);
        onDestroyedEvent?.Invoke();
    }
}
