using Noctaris.Engine.Members;
using Noctaris.Stages;

namespace Noctaris.Enemies;

/// <summary>
/// A segmented walker whose segments appear one by one, <see cref="_ActivationDelay"/> apart, and later set off
/// on their paths one by one, <see cref="_ReleaseDelay"/> apart.
/// </summary>
public class MechaCentipede : Behaviour
{
    [Setting] public ArachnotronControl[] _Segments = Array.Empty<ArachnotronControl>();
    [Setting] public float _ActivationDelay = 0.4f;
    [Setting] public float _ReleaseDelay = 0.4f;

    public int m_nActivationIndex;
    public int m_nReleaseIndex;

    /// <summary>Shows the next segment, and the rest after the delay each.</summary>
    public void ActivateSegment()
    {
        if (m_nActivationIndex >= _Segments.Length) return;
        _Segments[m_nActivationIndex]?.GameObject.SetActive(true);
        m_nActivationIndex++;
        if (m_nActivationIndex < _Segments.Length) Schedule("ActivateSegment", _ActivationDelay);
    }

    /// <summary>Switches on the path rider of the next segment, and of the rest after the delay each.</summary>
    public void ReleaseSegment()
    {
        if (m_nReleaseIndex >= _Segments.Length) return;
        var segment = _Segments[m_nReleaseIndex];
        if (segment is not null && segment.IsAlive && segment.GetComponent<KVT_RNSRider>() is { } rider) rider.Enabled = true;
        m_nReleaseIndex++;
        if (m_nReleaseIndex < _Segments.Length) Schedule("ReleaseSegment", _ReleaseDelay);
    }

    /// <summary>Fills the segments with every walker below this object, inactive ones included.</summary>
    public void FindSegments() => _Segments = GetComponentsInChildren<ArachnotronControl>(includeInactive: true);

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<MechaCentipede>()
            .Action("ActivateSegment", c => c.ActivateSegment())
            .Action("ReleaseSegment", c => c.ReleaseSegment());
    }
}
