using Noctaris.Engine.Members;

namespace Noctaris.Effects.Wind;

/// <summary>
/// Scrolls the two wave layers of a water surface along a wind direction (and, with <see cref="_Follow"/>,
/// by the object's own movement), keeping both offsets within ±0.5. Scene data can speed the waves up
/// smoothly with <see cref="SetWavesScrollSpeed"/>.
/// </summary>
public class WindTexture : Behaviour
{
    /// <summary>Wind direction; only x and z count.</summary>
    [Setting] public Vector3 CustomWind = new(1f, 0f, 0f);

    public Vector2 offset1;
    public Vector2 offset2;

    /// <summary>Base scroll speeds of the two layers.</summary>
    [Setting] public float PredkoscWarstwy1 = 1f;
    [Setting] public float PredkoscWarstwy2 = 1f;

    public Vector2 vecPredkoscWarstwy1;
    public Vector2 vecPredkoscWarstwy2;

    [Setting] public bool _Follow;
    [Setting] public float _FollowFactor;
    [Setting] public Vector2 WaveScale1 = new(1f, 1f);
    [Setting] public Vector2 WaveScale2 = new(0.4f, 0.45f);

    public Vector3 m_vLastPos;
    public float m_fSmoothTime;
    public Vector3 m_vWavesScrollSpeed;
    public Vector3 m_vWavesTargetScrollSpeed;
    public Vector3 m_vWavesAccel;

    protected override void OnStart()
    {
        m_vLastPos = Transform.Position;
        m_vWavesScrollSpeed = Vector3.Zero;
        m_vWavesTargetScrollSpeed = Vector3.Zero;
    }

    /// <summary>
    /// Aims the extra scroll speed at (values[0], 0, values[1]), smoothed over values[2] seconds (at once
    /// when no third value is given); fewer than two values do nothing.
    /// </summary>
    public void SetWavesScrollSpeed(float[] values)
    {
        if (values is null || values.Length < 2) return;
        m_vWavesTargetScrollSpeed = new Vector3(values[0], 0f, values[1]);
        m_fSmoothTime = values.Length > 2 ? values[2] : 0f;
    }

    protected override void OnLateUpdate()
    {
        float dt = EngineTime.DeltaTime;
        var w = Vectors.SafeNormalize(new Vector3(CustomWind.X, 0f, CustomWind.Z));
        vecPredkoscWarstwy1 = new Vector2(w.X * (m_vWavesScrollSpeed.X + PredkoscWarstwy1), w.Z * (m_vWavesScrollSpeed.Z + PredkoscWarstwy1)) * 0.001f;
        vecPredkoscWarstwy2 = new Vector2(w.X * (m_vWavesScrollSpeed.X + PredkoscWarstwy2), w.Z * (m_vWavesScrollSpeed.Z + PredkoscWarstwy2)) * 0.001f;
        offset1 += WaveScale1 * (vecPredkoscWarstwy1 * dt);
        offset2 += WaveScale2 * (vecPredkoscWarstwy2 * dt);
        if (_Follow)
        {
            var p = Transform.Position;
            var m = p - m_vLastPos;
            var shift = new Vector2(m.X * _FollowFactor, m.Z * _FollowFactor);
            offset1 += shift;
            offset2 += shift;
            m_vLastPos = p;
        }
        offset1 = new Vector2(MathF.IEEERemainder(offset1.X, 1f), MathF.IEEERemainder(offset1.Y, 1f));
        offset2 = new Vector2(MathF.IEEERemainder(offset2.X, 1f), MathF.IEEERemainder(offset2.Y, 1f));
        m_vWavesScrollSpeed = m_fSmoothTime > 0f
            ? Maths.SmoothDamp(m_vWavesScrollSpeed, m_vWavesTargetScrollSpeed, ref m_vWavesAccel, m_fSmoothTime, dt)
            : m_vWavesTargetScrollSpeed;
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<WindTexture>().ActionFloats("SetWavesScrollSpeed", (c, v) => c.SetWavesScrollSpeed(v));
    }
}
