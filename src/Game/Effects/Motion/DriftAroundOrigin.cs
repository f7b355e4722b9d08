using Noctaris.Engine.Members;

namespace Noctaris.Effects.Motion;

/// <summary>
/// Drifts its object towards random points on a sphere around its parent's origin, picking a new one after a
/// random interval; each frame it covers a fixed share <see cref="_Speed"/> of the way left.
/// </summary>
public class DriftAroundOrigin : Behaviour
{
    [Setting] public float _Radius;
    [Setting] public float _MinInterval;
    [Setting] public float _MaxInterval;
    [Setting] public float _Speed;

    /// <summary>The current goal.</summary>
    public Vector3 m_vNext;

    protected override void OnStart()
    {
        m_vNext = Transform.LocalPosition;
        Schedule("NewPosition", GameRandom.Range(_MinInterval, _MaxInterval));
    }

    /// <summary>Picks the next goal and schedules the one after.</summary>
    public void NewPosition()
    {
        m_vNext = GameRandom.OnUnitSphere * _Radius;
        Schedule("NewPosition", GameRandom.Range(_MinInterval, _MaxInterval));
    }

    protected override void OnUpdate() => Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, m_vNext, Maths.Clamp01(_Speed));

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<DriftAroundOrigin>().Action("NewPosition", c => c.NewPosition());
    }
}
