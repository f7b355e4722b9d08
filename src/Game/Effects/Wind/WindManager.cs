namespace Noctaris.Effects.Wind;

using Noctaris.Core;
using Noctaris.Players;
using Noctaris.Weapons;

/// <summary>
/// Sends radial blasts of wind to the wind nodes around a point: a push that falls off with the square of the
/// remaining share of the radius and reaches each node once the front has travelled to it. A mega bomb and a
/// destroyed ship blow the strong kind. Devices whose quality option forbids animated vegetation get no wind.
/// </summary>
public class WindManager : TSingleton<WindManager>
{
    /// <summary>The kinds of blast.</summary>
    public enum eWindType
    {
        None = 0,
        SphericalLow = 1,
        SphericalMedium = 2,
        SphericalHigh = 3,
        SphericalAtomic = 4,
        Custom = 5,
    }

    [Setting] public WindSetup _SphericalLow = new();
    [Setting] public WindSetup _SphericalMedium = new();

    /// <summary>Also blown by a mega bomb and by a destroyed ship.</summary>
    [Setting] public WindSetup _SphericalHigh = new();

    [Setting] public WindSetup _SphericalAtomic = new();

    /// <summary>Frequencies of the idle sway about x and z, cycles per second.</summary>
    [Setting] public Vector2 _IdleWindSpeed = new(0.4f, 0.3f);

    /// <summary>Largest idle angles about x and z, degrees.</summary>
    [Setting] public Vector2 _IdleWindAmplitude = new(2.5f, 1.5f);

    /// <summary>Every wind node alive, in the order they were created.</summary>
    public readonly List<WindNode> m_WindNodes = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        if (QualityManager._Selected is { _AnimatedVegetation: false })
        {
            Enabled = false;
            return;
        }
        WindNode.OnEventCreated(this, EvNodeCreated);
        WindNode.OnEventDestroyed(this, EvNodeDestroyed);
        Weapon_MegaBomb.OnEventMegaBombActivated(this, EvMegaBomb);
        Player.OnEventPlayerDestroyed(this, EvPlayerDestroyed);
        // Nodes made before the manager join too.
        foreach (var node in GameObject.FindAllOfType<WindNode>())
            if (node.IsCreated && !node.GameObject.IsTemplate) EvNodeCreated(node);
    }

    private void EvNodeCreated(WindNode node)
    {
        if (!m_WindNodes.Contains(node)) m_WindNodes.Add(node);
    }

    private void EvNodeDestroyed(WindNode node) => m_WindNodes.Remove(node);

    private void EvMegaBomb(int chargesLeft)
    {
        var ship = Player.singleton;
        if (Exists(ship)) SphericalWind(ship.Position, _SphericalHigh);
    }

    private void EvPlayerDestroyed(Player ship)
    {
        if (Exists(ship)) SphericalWind(ship.Position, _SphericalHigh);
    }

    /// <summary>Sends the blast of kind <paramref name="type"/>; None and Custom send nothing.</summary>
    public void ApplyWind(Vector3 position, eWindType type)
    {
        var setup = type switch
        {
            eWindType.SphericalLow => _SphericalLow,
            eWindType.SphericalMedium => _SphericalMedium,
            eWindType.SphericalHigh => _SphericalHigh,
            eWindType.SphericalAtomic => _SphericalAtomic,
            _ => null,
        };
        if (setup is not null) SphericalWind(position, setup);
    }

    /// <summary>Sends the blast <paramref name="setup"/> describes.</summary>
    public void SphericalWind(Vector3 position, WindSetup setup) =>
        SphericalWind(position, setup._Radius, setup._Strength, setup._WaveSpeed);

    /// <summary>
    /// Pushes every node closer than <paramref name="radius"/> (measured in the ground plane) away from the
    /// centre with f² × <paramref name="strength"/>, f the remaining share of the radius, after the time the
    /// front needs to reach it at <paramref name="speed"/>.
    /// </summary>
    public void SphericalWind(Vector3 position, float radius, float strength, float speed)
    {
        if (!Enabled) return;
        for (int i = 0; i < m_WindNodes.Count; i++)
        {
            var node = m_WindNodes[i];
            if (!Exists(node)) continue;
            var d = node.Transform.Position - position;
            d.Y = 0f;
            float dist = d.Length();
            if (dist >= radius) continue;
            float f = Maths.Clamp01(1f - dist / radius);
            float delay = speed > 0f ? dist / speed : 0f;
            node.AddSpring(Vectors.SafeNormalize(d), f * f * strength, dist, delay);
        }
    }
}
