using Noctaris.Engine;
using Noctaris.Engine.Members;

namespace Noctaris.Enemies;

/// <summary>A segmented walker whose segments appear one by one, <see cref="_ActivationDelay"/> apart.</summary>
public class MechaCentipede : Behaviour
{
    [Setting] public ArachnotronControl[] _Segments = Array.Empty<ArachnotronControl>();
    [Setting] public float _ActivationDelay = 0.4f;

    public int m_nActivationIndex;

    /// <summary>Shows the next segment, and the rest after the delay each.</summary>
    public void ActivateSegment()
    {
        if (m_nActivationIndex >= _Segments.Length) return;
        _Segments[m_nActivationIndex]?.GameObject.SetActive(true);
        m_nActivationIndex++;
        if (m_nActivationIndex < _Segments.Length) Schedule("ActivateSegment", _ActivationDelay);
    }

    /// <summary>Fills the segments with every walker below this object, inactive ones included.</summary>
    public void FindSegments() => _Segments = GetComponentsInChildren<ArachnotronControl>(includeInactive: true);

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<MechaCentipede>()
            .Action("ActivateSegment", c => c.ActivateSegment());
    }
}
