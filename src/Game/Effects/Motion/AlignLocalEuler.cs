using Noctaris.Engine.Members;

namespace Noctaris.Effects.Motion;

/// <summary>Turns its object's local angles to a target over a time, component by component (no shortest way round).</summary>
public class AlignLocalEuler : TimedCurveTransition
{
    /// <summary>Target local angles, degrees.</summary>
    [Setting] public Vector3 _Target;

    public Vector3 m_vOriginalEuler;

    protected override void Record() => m_vOriginalEuler = Transform.LocalEulerAngles;

    protected override void Apply(float w) => Transform.LocalEulerAngles = Vector3.Lerp(m_vOriginalEuler, _Target, w);

    /// <summary>Target x, y, z and the time: starts again from the current angles.</summary>
    public void Setup(float[] values)
    {
        if (values is null || values.Length < 4) return;
        _Target = new Vector3(values[0], values[1], values[2]);
        _Time = values[3];
        Record();
        m_fPhase = 0f;
        Enabled = true;
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<AlignLocalEuler>().ActionFloats("Setup", (c, v) => c.Setup(v));
    }
}
