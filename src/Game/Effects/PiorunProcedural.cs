using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Effects;

/// <summary>
/// A procedural lightning bolt drawn by the line renderer on its object, from the object to
/// <see cref="Target"/>: a jagged line whose inner points jump sideways at random every
/// <see cref="_RefreshTime"/> seconds, following both ends every frame. While the target is missing the
/// bolt is not updated.
/// </summary>
public class PiorunProcedural : Behaviour
{
    /// <summary>The bolt's far end.</summary>
    [Setting] public Transform? Target;

    /// <summary>Straight pieces of the bolt.</summary>
    [Setting] public int _Segments = 10;

    /// <summary>Largest sideways jump of an inner point, in scene units.</summary>
    [Setting] public float _Amplitude = 0.3f;

    /// <summary>Seconds between two new shapes.</summary>
    [Setting] public float _RefreshTime = 0.05f;

    private LineRenderer? m_coLine;
    private float[] m_vOffsets = Array.Empty<float>();
    private Vector3[] m_vPoints = Array.Empty<Vector3>();
    private float m_fTimer;

    protected override void OnCreate()
    {
        m_coLine = GetComponent<LineRenderer>();
        int n = Math.Max(1, _Segments) + 1;
        m_vOffsets = new float[n];
        m_vPoints = new Vector3[n];
        if (m_coLine is not null) m_coLine.UseWorldSpace = true;
    }

    protected override void OnLateUpdate()
    {
        if (m_coLine is null || !Exists(Target)) return;
        m_fTimer -= EngineTime.DeltaTime;
        int n = m_vPoints.Length;
        if (m_fTimer <= 0f)
        {
            m_fTimer = _RefreshTime;
            for (int i = 1; i < n - 1; i++) m_vOffsets[i] = GameRandom.Range(-_Amplitude, _Amplitude);
        }
        var start = Transform.Position;
        var end = Target.Position;
        var along = end - start;
        var side = Vectors.SafeNormalize(Vector3.Cross(along, Vector3.UnitY));
        for (int i = 0; i < n; i++) m_vPoints[i] = start + along * ((float)i / (n - 1)) + side * m_vOffsets[i];
        m_coLine.PositionCount = n;
        m_coLine.SetPositions(m_vPoints);
    }
}
