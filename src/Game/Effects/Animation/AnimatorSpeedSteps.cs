using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;

namespace Noctaris.Effects.Animation;

/// <summary>
/// Steps an animator's speed through <see cref="SpeedSteps"/>: <see cref="NextStep"/> moves to the next value,
/// approached over <see cref="SmoothTime"/> seconds of game time; at the last step it does nothing.
/// </summary>
public class AnimatorSpeedSteps : Behaviour
{
    [Setting] public Animator? Anim;
    [Setting] public List<float> SpeedSteps = new();
    [Setting] public float SmoothTime = 0.5f;

    private int m_nStep;
    private float m_fTimer;

    public int Step => m_nStep;

    protected override void OnCreate()
    {
        if (Anim is not null && SpeedSteps.Count > 0) Anim.Speed = SpeedSteps[m_nStep];
        Enabled = false;
    }

    /// <summary>Moves to the next speed, when there is one.</summary>
    public void NextStep()
    {
        if (Anim is null || SpeedSteps.Count == 0 || m_nStep + 1 >= SpeedSteps.Count) return;
        m_nStep++;
        m_fTimer = 0f;
        Enabled = true;
    }

    protected override void OnUpdate()
    {
        if (Anim is null || !Exists(Anim))
        {
            Enabled = false;
            return;
        }
        m_fTimer += SmoothTime > 0f ? EngineTime.DeltaTime / SmoothTime : 1f;
        float target = SpeedSteps[m_nStep];
        if (m_fTimer >= 1f)
        {
            Anim.Speed = target;
            Enabled = false;
            return;
        }
        Anim.Speed = Anim.Speed + (target - Anim.Speed) * Math.Clamp(m_fTimer, 0f, 1f);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        // Stage sequences step it by message.
        b.For<AnimatorSpeedSteps>().Action("NextStep", c => c.NextStep());
    }
}
