using Noctaris.Engine.Collision;
using Noctaris.Engine.Members;

namespace Noctaris.Effects;

/// <summary>
/// A trigger volume that pushes every rigid body entering it away from its centre, with a force that falls
/// off with distance (<see cref="_Force"/> at distance 1, divided by distance^<see cref="_AttenuationExponent"/>,
/// the distance kept within 0.5..1000 so a body at the centre is not flung to infinity). Its collider is off
/// until <see cref="_ActivationTime"/>, may switch off again after <see cref="_Timeout"/>, and the pushed
/// objects can move to <see cref="_NewLayer"/> after <see cref="_LayerSwapTime"/>. Only a collider whose own
/// object carries the rigid body is pushed.
/// </summary>
public class AddExplosionForce : Behaviour
{
    /// <summary>Where the push is measured from on the pushed object.</summary>
    public enum ExplodeePivot
    {
        /// <summary>The other object's position.</summary>
        TransformPivot = 0,

        /// <summary>Its rigid body's world centre of mass.</summary>
        CenterOfMass = 1,
    }

    public const float MinDistance = 0.5f;
    public const float MaxDistance = 1000f;

    [Setting] public float _Force;
    [Setting] public float _ActivationTime;
    [Setting] public float _AttenuationExponent = 3f;
    [Setting] public float _LayerSwapTime;
    [Setting] public int _NewLayer;
    [Setting] public ExplodeePivot _ForcePivot = ExplodeePivot.TransformPivot;
    [Setting] public Vector3 _ForceOffset;
    [Setting] public float _Timeout;
    [Setting] public bool _AddRandomTorque;
    [Setting] public float _MaxTorque;

    /// <summary>Every object pushed so far.</summary>
    public readonly List<GameObject> m_LayerSwapList = new();

    private Collider? m_Collider;

    protected override void OnCreate()
    {
        m_Collider = GetComponent<Collider>();
        if (m_Collider is not null) m_Collider.Enabled = false;
    }

    protected override void OnStart()
    {
        if (_ActivationTime > 0f) Schedule(nameof(Activate), _ActivationTime);
        else Activate();
        if (_Timeout > 0f) Schedule(nameof(Deactivate), _Timeout + _ActivationTime);
        if (_LayerSwapTime > 0f) Schedule(nameof(SwapLayers), _LayerSwapTime);
    }

    public void Activate()
    {
        if (m_Collider is not null && m_Collider.IsAlive) m_Collider.Enabled = true;
    }

    public void Deactivate()
    {
        if (m_Collider is not null && m_Collider.IsAlive) m_Collider.Enabled = false;
    }

    /// <summary>Puts every pushed object that still exists on <see cref="_NewLayer"/>.</summary>
    public void SwapLayers()
    {
        for (int i = 0; i < m_LayerSwapList.Count; i++)
        {
            var go = m_LayerSwapList[i];
            if (Exists(go)) go.Layer = _NewLayer;
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body is null) return;
        if (!m_LayerSwapList.Contains(other.GameObject)) m_LayerSwapList.Add(other.GameObject);

        var centre = Transform.Position;
        var pivot = _ForcePivot == ExplodeePivot.CenterOfMass ? body.WorldCenterOfMass : other.Transform.Position;
        var point = pivot + _ForceOffset;
        var direction = Vectors.SafeNormalize(point - centre);
        float distance = Math.Clamp(Vector3.Distance(centre, pivot), MinDistance, MaxDistance);
        body.AddForceAtPosition(direction * (_Force / MathF.Pow(distance, _AttenuationExponent)), point);
        if (_AddRandomTorque) body.AddRelativeTorque(GameRandom.InsideUnitSphere * _MaxTorque);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<AddExplosionForce>()
            .Action(nameof(Activate), c => c.Activate())
            .Action(nameof(Deactivate), c => c.Deactivate())
            .Action(nameof(SwapLayers), c => c.SwapLayers());
    }
}
