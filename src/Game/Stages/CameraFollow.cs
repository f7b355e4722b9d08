namespace Noctaris.Stages;

/// <summary>
/// Moves its object after <see cref="Target"/> (its position plus <see cref="Offset"/>) with critically
/// damped smoothing, then turns it to look at the target. Used by camera objects of other scenes.
/// </summary>
public class CameraFollow : Behaviour
{
    [Setting] public Transform? Target;
    [Setting] public Vector3 Offset;

    /// <summary>Smoothing time in seconds.</summary>
    [Setting] public float Smoothing;

    /// <summary>The smoothing's velocity, kept between frames.</summary>
    public Vector3 m_vSmoothRef;

    protected override void OnUpdate()
    {
        if (!Exists(Target)) return;
        var t = Transform;
        t.Position = Maths.SmoothDamp(t.Position, Target.Position + Offset, ref m_vSmoothRef, Smoothing, EngineTime.DeltaTime);
        t.LookAt(Target);
    }
}
