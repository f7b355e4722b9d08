namespace Noctaris.Effects.Motion;

/// <summary>Keeps its object on a target, at once or smoothly; without a target the object stays put.</summary>
public class StickToTarget : Behaviour
{
    [Setting] public Transform? _Target;
    [Setting] public bool _Smooth;
    [Setting] public float _SmoothTime;

    public Vector3 m_vRefVector;

    protected override void OnUpdate()
    {
        if (!Exists(_Target)) return;
        var goal = _Target.Position;
        Transform.Position = _Smooth
            ? Maths.SmoothDamp(Transform.Position, goal, ref m_vRefVector, _SmoothTime, EngineTime.DeltaTime)
            : goal;
    }
}
