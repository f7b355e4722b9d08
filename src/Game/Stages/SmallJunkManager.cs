using System.Globalization;

namespace Noctaris.Stages;

using Noctaris.Players;

/// <summary>
/// A cloud of junk points around the stage that drift towards the ship when it is near and vanish when it
/// touches them. It keeps positions only and draws nothing itself.
/// </summary>
public class SmallJunkManager : Behaviour
{
    /// <summary>Distance within which a junk point is pulled towards the ship.</summary>
    [Setting] public float _MagnetRange;

    /// <summary>Pull strength, divided by the squared distance.</summary>
    [Setting] public float _MagnetPower;

    /// <summary>Distance within which a junk point is removed.</summary>
    [Setting] public float _CollectRange;

    /// <summary>Interval of random junk creation in seconds; 0 turns it off.</summary>
    [Setting] public float _RandomSpawnInterval;

    /// <summary>The ship's transform (the main ship's when the stage data leaves it empty).</summary>
    [Setting] public Transform? _PlayerTransform;

    /// <summary>The junk points.</summary>
    public readonly List<Vector3> m_JunkPositions = new();

    /// <summary>Radius of the sphere around the world origin on which random junk appears.</summary>
    public const float RandomJunkRadius = 25f;

    private float m_fSpawnTimer;

    /// <summary>Adds a junk point.</summary>
    public void AddJunk(Vector3 position)
    {
        m_JunkPositions.Add(position);
        EngineLog.Info("SmallJunkManager: " + m_JunkPositions.Count.ToString(CultureInfo.InvariantCulture) + " junk points.");
    }

    /// <summary>Adds a junk point at random on the sphere of radius 25 around the world origin.</summary>
    public void RandomJunk() => AddJunk(GameRandom.OnUnitSphere * RandomJunkRadius);

    protected override void OnStart() => m_fSpawnTimer = _RandomSpawnInterval;

    protected override void OnUpdate()
    {
        if (_RandomSpawnInterval == 0f) return;
        m_fSpawnTimer -= Time.DeltaTime;
        if (m_fSpawnTimer > 0f) return;
        m_fSpawnTimer = _RandomSpawnInterval;
        RandomJunk();
    }

    protected override void OnLateUpdate()
    {
        var target = _PlayerTransform;
        if (!Exists(target))
        {
            var ship = Player.singleton;
            if (!Exists(ship)) return;
            target = ship.Transform;
        }
        var ship3 = target.Position;
        float dt = Time.DeltaTime;
        for (int i = m_JunkPositions.Count - 1; i >= 0; i--)
        {
            var p = m_JunkPositions[i];
            float d = Vector3.Distance(p, ship3);
            if (d < _MagnetRange && d > 0f)
                m_JunkPositions[i] = Vectors.MoveTowards(p, ship3, _MagnetPower / (d * d) * dt);
            if (d < _CollectRange) m_JunkPositions.RemoveAt(i);
        }
    }
}
