using Noctaris.Engine.Animation;

namespace Noctaris.Effects.StateBehaviours;

/// <summary>
/// Leaves its state once per entry: while the animator bool <see cref="_EntryBool"/> is true and the time
/// within the state's current loop lies strictly between <see cref="_MinStateTime"/> and
/// <see cref="_MaxStateTime"/> seconds, it clears the bool and sets the trigger <see cref="_ExitTrigger"/>.
/// </summary>
public sealed class ExitTimeRange : StateBehaviour
{
    public string _EntryBool = "";
    public string _ExitTrigger = "";
    public float _MinStateTime;
    public float _MaxStateTime;

    public override void OnStateUpdate(Animator animator, StateSnapshot state)
    {
        if (!animator.GetBool(_EntryBool)) return;
        float t = (state.NormalizedTime - MathF.Floor(state.NormalizedTime)) * state.Length;
        if (!(_MinStateTime < t && t < _MaxStateTime)) return;
        animator.SetBool(_EntryBool, false);
        animator.SetTrigger(_ExitTrigger);
    }
}

/// <summary>Activates the named children (paths under the animator's object) when its state is entered or left; it never deactivates.</summary>
public sealed class ActivateObjectOnSMB : StateBehaviour
{
    public List<string> _EnableOnEnter = new();
    public List<string> _EnableOnExit = new();

    public override void OnStateEnter(Animator animator, StateSnapshot state) => Activate(animator, _EnableOnEnter);

    public override void OnStateExit(Animator animator, StateSnapshot state) => Activate(animator, _EnableOnExit);

    private static void Activate(Animator animator, List<string> paths)
    {
        foreach (var path in paths)
            if (animator.Transform.Find(path) is { } child) child.GameObject.SetActive(true);
    }
}

/// <summary>Sets one of its triggers, chosen at random, when its state is entered, until it is disabled for good.</summary>
public sealed class RandomTrigger : StateBehaviour
{
    public List<string> Triggers = new();
    public bool m_Disabled;

    /// <summary>From now on the behaviour fires nothing.</summary>
    public void Disable() => m_Disabled = true;

    public override void OnStateEnter(Animator animator, StateSnapshot state)
    {
        if (m_Disabled || Triggers.Count == 0) return;
        animator.SetTrigger(Triggers[GameRandom.Range(0, Triggers.Count)]);
    }
}

/// <summary>Switches the animator off when its state is left; the pose it left stays.</summary>
public sealed class DisableAnimatorOnStateExit : StateBehaviour
{
    public override void OnStateExit(Animator animator, StateSnapshot state) => animator.Enabled = false;
}
