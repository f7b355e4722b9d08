/*
 * Start-up records a base position, a random phase and the optional rigidbody; each frame then
 * computes the position afresh from these, not from where the object is.
 */
using Noctaris.Engine.Collision;

namespace Noctaris.Effects.Motion;

/// <summary>Bobs a floating body around height 0 by 0.2 units; its sphere collider shrinks and turns solid.</summary>
public class SimpleAnim : Behaviour
{
    /// <summary>Height of the bob.</summary>
    public const float Amplitude = 0.2f;

    public float m_fTimer;
    public Vector3 m_vPosition;
    private Rigidbody? m_coRigidbody;

    protected override void OnStart()
    {
        // Starts the sine up to 5 seconds in, so bodies started together rarely bob in step.
        m_fTimer = GameRandom.Range(0f, 1f) * 5f;
        m_coRigidbody = GetComponent<Rigidbody>();
        m_vPosition = m_coRigidbody is not null ? m_coRigidbody.Position : Transform.Position;
        var sphere = GetComponentInChildren<SphereCollider>();
        if (sphere is not null)
        {
            sphere.Radius *= 0.1f;
            sphere.IsTrigger = false;
        }
    }

    protected override void OnUpdate()
    {
        m_fTimer += EngineTime.DeltaTime;
        // The recorded Y plays no part: height is 0.2 at timer 1.57 and repeats about every 6.28
        // seconds.
        var p = new Vector3(m_vPosition.X, Amplitude * MathF.Sin(m_fTimer), m_vPosition.Z);
        if (m_coRigidbody is not null) m_coRigidbody.MovePosition(p);
        else Transform.Position = p;
    }
}
