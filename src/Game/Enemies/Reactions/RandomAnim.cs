using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;

namespace Noctaris.Enemies.Reactions;

/// <summary>
/// Plays random idle animations through animator triggers, never the same one twice in a row, until an
/// escape or final-stage animation is chosen (once); an escape picks the animations for the side of the
/// screen the object is on.
/// </summary>
public class RandomAnim : Behaviour
{
    /// <summary>Side of the screen an escape animation is for.</summary>
    public enum eScreenPosition
    {
        All = 0,
        Left = 1,
        Right = 2,
    }

    /// <summary>One escape animation.</summary>
    [Serializable]
    public sealed class AnimTrigger
    {
        public string _TriggerName = "";
        public eScreenPosition _ScreenPosition;
    }

    /// <summary>The idle animations' triggers.</summary>
    [Setting] public string[] _Triggers = Array.Empty<string>();

    [Setting] public AnimTrigger[] _EscapeTriggers = Array.Empty<AnimTrigger>();
    [Setting] public string[] _FinalStageTriggers = Array.Empty<string>();
    [Setting] public Enemy? _Enemy;

    /// <summary>The idle triggers not playing now.</summary>
    public readonly List<string> m_vTriggersAvailable = new();

    public string m_strActiveTrigger = "";

    /// <summary>Cleared once an escape or final-stage animation was chosen.</summary>
    public bool m_bEnable = true;

    private Animator? m_coAnimator;

    protected override void OnStart()
    {
        m_coAnimator = GetComponent<Animator>();
        m_vTriggersAvailable.Clear();
        m_vTriggersAvailable.AddRange(_Triggers);
        if (m_vTriggersAvailable.Count == 0) return;
        int i = GameRandom.Range(0, m_vTriggersAvailable.Count);
        m_strActiveTrigger = m_vTriggersAvailable[i];
        m_vTriggersAvailable.RemoveAt(i);
        m_coAnimator?.SetTrigger(m_strActiveTrigger);
    }

    /// <summary>Switches to another idle animation than the one playing.</summary>
    public void RandomAnimation()
    {
        if (!m_bEnable || m_vTriggersAvailable.Count == 0) return;
        int i = GameRandom.Range(0, m_vTriggersAvailable.Count);
        foreach (var trigger in _Triggers) m_coAnimator?.ResetTrigger(trigger);
        string chosen = m_vTriggersAvailable[i];
        if (m_strActiveTrigger.Length > 0) m_vTriggersAvailable[i] = m_strActiveTrigger;
        else m_vTriggersAvailable.RemoveAt(i);
        m_strActiveTrigger = chosen;
        m_coAnimator?.SetTrigger(chosen);
    }

    /// <summary>Plays one of <paramref name="names"/> and ends the idle animations; works once.</summary>
    public void SetAnim(string[]? names)
    {
        if (names is null || names.Length == 0 || !m_bEnable) return;
        m_bEnable = false;
        string picked = names[GameRandom.Range(0, names.Length)];
        foreach (var trigger in _Triggers) m_coAnimator?.ResetTrigger(trigger);
        m_coAnimator?.SetTrigger(picked);
        m_vTriggersAvailable.Clear();
        m_strActiveTrigger = "";
    }

    public void SetFinalStageAnim() => SetAnim(_FinalStageTriggers);

    /// <summary>Plays an escape animation for the object's side of the screen (x 0 counts as left).</summary>
    public void SetEscapeAnim()
    {
        bool right = Transform.Position.X > 0f;
        var names = _EscapeTriggers
            .Where(t => t is not null && !string.IsNullOrEmpty(t._TriggerName))
            .Where(t => t._ScreenPosition == eScreenPosition.All || (t._ScreenPosition == eScreenPosition.Right) == right)
            .Select(t => t._TriggerName)
            .ToArray();
        SetAnim(names);
        if (m_coAnimator is not null && Exists(m_coAnimator))
            foreach (var t in m_coAnimator.GetBehaviours<Noctaris.Effects.StateBehaviours.RandomTrigger>()) t.Disable();
    }

    /// <summary>Reports the enemy's escape.</summary>
    public void Escaped()
    {
        if (Exists(_Enemy)) _Enemy.FireEventEnemyEscaped();
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<RandomAnim>()
            .Action("RandomAnimation", c => c.RandomAnimation())
            .Action("SetEscapeAnim", c => c.SetEscapeAnim())
            .Action("SetFinalStageAnim", c => c.SetFinalStageAnim())
            .Action("Escaped", c => c.Escaped());
    }
}
