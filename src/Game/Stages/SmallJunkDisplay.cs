namespace Noctaris.Stages;

/// <summary>
/// Shows the junk points of a <see cref="SmallJunkManager"/>, which keeps positions only: one copy of
/// <see cref="_JunkPrefab"/> sits on each of the newest <see cref="_MaxShown"/> points; copies are made as
/// points appear and switched off when points are gone.
/// </summary>
public class SmallJunkDisplay : Behaviour
{
    /// <summary>The points shown.</summary>
    [Setting] public SmallJunkManager? _Junk;

    /// <summary>What one junk point looks like.</summary>
    [Setting] public GameObject? _JunkPrefab;

    /// <summary>Points beyond this many are not shown.</summary>
    [Setting] public int _MaxShown = 64;

    private readonly List<GameObject> m_Shown = new();

    /// <summary>Copies in use or waiting, for tests.</summary>
    public IReadOnlyList<GameObject> Shown => m_Shown;

    protected override void OnLateUpdate()
    {
        if (!Exists(_Junk) || _JunkPrefab is null) return;
        var points = _Junk.m_JunkPositions;
        int n = Math.Min(points.Count, Math.Max(0, _MaxShown));
        while (m_Shown.Count < n) m_Shown.Add(Instantiate(_JunkPrefab, Transform));
        for (int i = 0; i < m_Shown.Count; i++)
        {
            var copy = m_Shown[i];
            if (!Exists(copy)) continue;
            bool on = i < n;
            if (on) copy.Transform.Position = points[points.Count - n + i];
            if (copy.ActiveSelf != on) copy.SetActive(on);
        }
    }
}
