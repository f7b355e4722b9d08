using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Lightning;

/// <summary>
/// A three-point bolt between two anchors whose middle point wanders, drawn with a four-frame texture (the
/// frames a quarter of the texture apart vertically). Created switched off; <see cref="Init"/> starts it and
/// <see cref="Deactivate"/> ends it a moment later.
/// </summary>
public class ShockLightning : Behaviour
{
    /// <summary>Seconds <see cref="Deactivate"/> waits before the line goes.</summary>
    public const float TurnOffDelay = 0.1f;

    /// <summary>The line that is drawn.</summary>
    [Setting] public LineRenderer? _Line;

    /// <summary>Seconds per texture frame; each bolt scales it once by a random factor.</summary>
    [Setting] public float _FrameTime;

    /// <summary>Relative spread of that factor.</summary>
    [Setting] public float _FrameTimeDrift;

    /// <summary>Speed of the wandering middle point, units per second.</summary>
    [Setting] public float _MidPointDrift;

    /// <summary>Distance at which the middle point is pulled back.</summary>
    [Setting] public float _MaxMidPointDrift = 1f;

    /// <summary>Start and end anchors.</summary>
    public readonly Transform?[] m_Anchors = new Transform?[2];

    /// <summary>Current texture frame, 0 to 3.</summary>
    public int m_nMaterialFrame;

    /// <summary>Seconds until the next texture frame.</summary>
    public float m_fNextFrameShift;

    /// <summary>Offset of the middle point from the anchors' midpoint.</summary>
    public Vector3 m_vCurrentMidPointOffset;

    /// <summary>Velocity of that offset.</summary>
    public Vector3 m_vMidPointOffsetAdd;

    private readonly Vector3[] m_vPoints = new Vector3[3];

    protected override void OnCreate()
    {
        Enabled = false;
        _FrameTime *= GameRandom.Range(1f - _FrameTimeDrift, 1f + _FrameTimeDrift);
        m_nMaterialFrame = GameRandom.Range(0, 4);
        m_vMidPointOffsetAdd = GameRandom.InsideUnitSphere * _MidPointDrift;
    }

    /// <summary>Starts the line between <paramref name="startPos"/> and <paramref name="endPos"/>.</summary>
    public void Init(Transform? startPos, Transform? endPos)
    {
        m_Anchors[0] = startPos;
        m_Anchors[1] = endPos;
        if (_Line is not null)
        {
            _Line.PositionCount = 3;
            _Line.Enabled = true;
        }
        Enabled = true;
        m_fNextFrameShift = _FrameTime;
        m_vCurrentMidPointOffset = Vector3.Zero;
    }

    /// <summary>Ends the line <see cref="TurnOffDelay"/> seconds from now (a later call restarts the wait).</summary>
    public void Deactivate()
    {
        CancelScheduled();
        Schedule("TurnOff", TurnOffDelay);
    }

    /// <summary>Ends the line at once.</summary>
    public void TurnOff()
    {
        Enabled = false;
        if (_Line is not null) _Line.Enabled = false;
    }

    protected override void OnLateUpdate()
    {
        float dt = EngineTime.DeltaTime;
        m_fNextFrameShift -= dt;
        m_vCurrentMidPointOffset += m_vMidPointOffsetAdd * dt;
        if (m_fNextFrameShift <= 0f)
        {
            m_nMaterialFrame = (m_nMaterialFrame + 1) % 4;
            m_fNextFrameShift = _FrameTime;
            if (_Line is not null) _Line.Material.SetTextureOffset("_MainTex", new Vector2(0f, m_nMaterialFrame * 0.25f));
            if (m_vCurrentMidPointOffset.Length() > _MaxMidPointDrift)
            {
                m_vCurrentMidPointOffset = Vector3.Zero;
                m_vMidPointOffsetAdd = GameRandom.InsideUnitSphere * _MidPointDrift;
            }
        }
        var a = m_Anchors[0];
        var b = m_Anchors[1];
        if (_Line is null || a is null || !a.IsAlive || b is null || !b.IsAlive) return;
        m_vPoints[0] = a.Position;
        m_vPoints[1] = (a.Position + b.Position) * 0.5f + m_vCurrentMidPointOffset;
        m_vPoints[2] = b.Position;
        _Line.PositionCount = 3;
        _Line.SetPositions(m_vPoints);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ShockLightning>().Action("TurnOff", c => c.TurnOff());
    }
}
