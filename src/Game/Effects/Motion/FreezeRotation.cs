namespace Noctaris.Effects.Motion;

/// <summary>Keeps its object's world rotation as it was when the component was created.</summary>
public class FreezeRotation : Behaviour
{
    public Quaternion m_qStartRotation = Quaternion.Identity;

    protected override void OnCreate() => m_qStartRotation = Transform.Rotation;

    protected override void OnLateUpdate() => Transform.Rotation = m_qStartRotation;
}
