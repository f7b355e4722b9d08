/*
 * Turns the bullet each frame toward an aim point that moves with the camera, then advances it
 * along its own forward axis until its lifetime runs out.
 */
namespace Noctaris.Enemies;

/// <summary>A cannon's bullet: it speeds up toward a point near the game's camera and stops aiming when close.</summary>
public class BomberEnemyBullet : Behaviour
{
    [Setting] public float _Acceleration = 20f;
    [Setting] public float _MaxSpeed = 12f;

    public float m_Speed;
    public bool m_AimEnabled;
    public Vector2 m_AimError;
    public float m_TTL;

    protected override void OnStart()
    {
        m_AimEnabled = true;
        // Drawn once per bullet, in units along the camera's right and up axes; the up part spans
        // -0.2 to 1.8.
        m_AimError = GameRandom.InsideUnitCircle + new Vector2(0f, 0.8f);
        m_TTL = 10f;
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        // With the defaults, a bullet starting at rest reaches 12 after 0.6 s.
        m_Speed = Math.Clamp(m_Speed + _Acceleration * dt, 0f, _MaxSpeed);
        var camera = BomberGame.singleton?._Camera;
        if (camera is not null)
        {
            // Aiming never resumes, so the bullet holds its last heading instead of circling back.
            if (Vector3.Distance(Transform.Position, camera.Position) < 2f) m_AimEnabled = false;
            if (m_AimEnabled) Transform.LookAt(camera.Position + camera.Right * m_AimError.X + camera.Up * m_AimError.Y);
        }
        Transform.Position += Transform.Forward * m_Speed * dt;
        m_TTL -= dt;
        if (m_TTL < 0f) Destroy(GameObject);
    }
}
