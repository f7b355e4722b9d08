namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>Drives a bomber ground unit along its wave's path; past the end the unit leaves without any report.</summary>
public class BomberFollowWave : Behaviour
{
    public Trajektoria? m_Trajectory;
    /// <summary>Relative position along the path, 0..1.</summary>
    public float m_Position;
    public float m_Speed;
    public bool m_Ready;

    /// <summary>Sets the path and the speed, places the unit and starts it.</summary>
    public void Init(Trajektoria trajectory, float speed)
    {
        m_Trajectory = trajectory;
        m_Speed = speed;
        PlaceOnTrajectory(0f);
        m_Ready = true;
    }

    /// <summary>Puts the unit at its path position, facing along the path.</summary>
    public void PlaceOnTrajectory(float time)
    {
        if (m_Trajectory is null) return;
        var here = m_Trajectory.GetPosition(m_Position);
        var ahead = m_Trajectory.GetPosition(m_Position + 0.005f);
        Transform.Position = here;
        if ((ahead - here).LengthSquared() > 1e-10f) Transform.LookAt(ahead);
    }

    protected override void OnUpdate()
    {
        if (!m_Ready || m_Trajectory is null) return;
        PlaceOnTrajectory(0f);
        float length = m_Trajectory.GetMaxDistance();
        m_Position += length > 0f ? m_Speed * EngineTime.DeltaTime / length : 1f;
        if (m_Position > 1f) Destroy(GameObject);
    }
}
