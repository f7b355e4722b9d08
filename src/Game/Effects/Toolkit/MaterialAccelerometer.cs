using Noctaris.Engine.Inputs;

namespace Noctaris.Effects.Toolkit;

/// <summary>
/// Moves the main texture of the renderer's shared material with the device's tilt, smoothed over
/// <see cref="_ShiftTime"/>, for a parallax look: the offset follows the acceleration (in units of
/// gravity) times <see cref="_ShiftFactor"/>.
/// </summary>
public class MaterialAccelerometer : Behaviour
{
    [Setting] public float _ShiftFactor;
    [Setting] public float _ShiftTime;

    public Vector3 m_vRefVector;
    public Noctaris.Engine.Rendering.Renderer? m_CoRenderer;

    protected override void OnUpdate()
    {
        var material = (m_CoRenderer ??= GetComponent<Noctaris.Engine.Rendering.Renderer>())?.SharedMaterial;
        if (material is null) return;
        var o = material.MainTextureOffset;
        var target = Input.Acceleration * _ShiftFactor;
        var next = SmoothDamp(new Vector3(o.X, o.Y, 0f), target, ref m_vRefVector, _ShiftTime, EngineTime.DeltaTime);
        material.MainTextureOffset = new Vector2(next.X, next.Y);
    }

    /// <summary>One critically damped step of each component towards the target.</summary>
    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float time, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            Maths.SmoothDamp(current.X, target.X, ref vx, time, dt),
            Maths.SmoothDamp(current.Y, target.Y, ref vy, time, dt),
            Maths.SmoothDamp(current.Z, target.Z, ref vz, time, dt));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }
}
