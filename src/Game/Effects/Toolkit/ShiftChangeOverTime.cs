using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;

namespace Noctaris.Effects.Toolkit;

/// <summary>
/// Blends the speed of one channel of a shifter to <see cref="_TargetShift"/> over <see cref="_BlendTime"/>
/// seconds along <see cref="_BlendCurve"/> (a belt speeding up, water calming down), then switches itself off.
/// An enabled component blends from its first frame on; one that should wait is disabled in the data and
/// started by name with ShiftChange or ShiftChangeArgs (target x, target y, time).
/// </summary>
public class ShiftChangeOverTime : Behaviour
{
    [Setting] public KVT_UniversalShifter? _Shifter;
    [Setting] public int _ShiftDataIndex;
    [Setting] public Vector2 _TargetShift;
    [Setting] public float _BlendTime;
    [Setting] public AnimationCurve? _BlendCurve;

    public Vector2 m_vOriginalShift;
    public float m_fTimer;

    private ShiftData? Channel =>
        _Shifter is { IsAlive: true } s && (uint)_ShiftDataIndex < (uint)s._Shifts.Length ? s._Shifts[_ShiftDataIndex] : null;

    protected override void OnStart()
    {
        if (Channel is { } c) m_vOriginalShift = c._ShiftSpeed;
    }

    protected override void OnUpdate()
    {
        var channel = Channel;
        if (channel is null) return;
        // A blend of no time is done at once.
        m_fTimer += _BlendTime > 0f ? EngineTime.DeltaTime / _BlendTime : float.PositiveInfinity;
        float weight = Math.Clamp(_BlendCurve?.Evaluate(Math.Min(m_fTimer, 1f)) ?? Math.Min(m_fTimer, 1f), 0f, 1f);
        channel._ShiftSpeed = Vector2.Lerp(m_vOriginalShift, _TargetShift, weight);
        if (m_fTimer > 1f) Enabled = false;
    }

    /// <summary>Starts a blend from the channel's current speed, switching on the shifter and this component.</summary>
    public void ShiftChange()
    {
        if (Channel is { } c) m_vOriginalShift = c._ShiftSpeed;
        m_fTimer = 0f;
        if (_Shifter is not null) _Shifter.Enabled = true;
        Enabled = true;
    }

    /// <summary>ShiftChange to (values[0], values[1]) over values[2] seconds.</summary>
    public void ShiftChangeArgs(float[] values)
    {
        if (values is null || values.Length < 3) return;
        _TargetShift = new Vector2(values[0], values[1]);
        _BlendTime = values[2];
        ShiftChange();
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ShiftChangeOverTime>()
            .Action(nameof(ShiftChange), c => c.ShiftChange())
            .ActionFloats(nameof(ShiftChangeArgs), (c, v) => c.ShiftChangeArgs(v));
    }
}
