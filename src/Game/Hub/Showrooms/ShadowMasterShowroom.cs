using Noctaris.Engine.Rendering;

namespace Noctaris.Hub.Showrooms;

/// <summary>
/// A boss's shadow blob on the showroom floor: each frame it follows <see cref="_Parent"/> across the floor
/// along the light (half way between the light's direction and straight down), turns with the parent's yaw
/// (plus <see cref="_RotationOffset"/>) and shortens as the parent tips away from 10 degrees of pitch.
/// The floor height, the blob's scale and its start position are the ones it has when it first runs.
/// </summary>
public class ShadowMasterShowroom : Behaviour
{
    [Setting] public Transform? _Parent;
    [Setting] public Vector3 _RotationOffset;
    [Setting] public Light? _Light;

    private Transform? m_Followed;
    private Vector3 m_vScale = Vector3.One;
    private Vector3 m_vStart;
    private bool m_bStarted;

    protected override void OnStart() => Begin();

    private void Begin()
    {
        m_Followed = _Parent;
        m_vScale = Transform.LocalScale;
        m_vStart = Transform.Position;
        m_bStarted = true;
    }

    protected override void OnLateUpdate()
    {
        if (!m_bStarted) Begin();
        if (m_Followed is not { } parent || !Exists(parent)) return;
        var forward = _Light is { } light && Exists(light) ? light.Transform.Forward : -Vector3.UnitY;
        Transform.Position = Place(parent.Position, (forward - Vector3.UnitY) * 0.5f, m_vStart.Y);

        var euler = parent.EulerAngles;
        Transform.EulerAngles = new Vector3(0f, euler.Y, 0f) + _RotationOffset;
        float pitch = euler.X > 180f ? euler.X - 360f : euler.X;
        Transform.LocalScale = new Vector3(m_vScale.X, m_vScale.Y, m_vScale.Z * (1f + MathF.Abs(pitch - 10f) * m_vScale.Z / -180f));
    }

    /// <summary>
    /// Where a ray from <paramref name="from"/> along <paramref name="direction"/> meets the floor at height
    /// <paramref name="floorY"/>; straight under <paramref name="from"/> when the ray never reaches it.
    /// </summary>
    public static Vector3 Place(Vector3 from, Vector3 direction, float floorY)
    {
        if (MathF.Abs(direction.Y) > 1e-6f)
        {
            float t = (floorY - from.Y) / direction.Y;
            if (t >= 0f) return from + direction * t;
        }
        return new Vector3(from.X, floorY, from.Z);
    }
}
