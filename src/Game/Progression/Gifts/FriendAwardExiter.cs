using System.Collections;
using Noctaris.Engine;
using Noctaris.Engine.Routines;

namespace Noctaris.Progression.Gifts;

/// <summary>
/// Drives the show and hide of one award scene (or of the chests): the scene's show runs for
/// <see cref="ShowTime"/> seconds once the scene is activated, and <see cref="StartHideAnimation"/> ends after
/// <see cref="HideTime"/>. The two moments arrive as <see cref="EventShowAnimationFinished"/> and
/// <see cref="EventAnimationFinished"/>; a scene with its own animation may call <see cref="EvShowAnimationFinished"/>
/// and <see cref="EvAnimationFinished"/> instead.
/// </summary>
public class FriendAwardExiter : Behaviour
{
    public event Action? EventAnimationFinished;
    public event Action? EventShowAnimationFinished;

    [Setting] public float ShowTime = 0.6f;
    [Setting] public float HideTime = 0.35f;

    /// <summary>The idle speed the award asked for (the ship turns faster for the veteran award).</summary>
    public float IdleSpeed { get; private set; } = 1f;

    private Routine? m_Running;

    protected override void OnEnabled()
    {
        if (ShowTime >= 0f) Run(Finish(ShowTime, EvShowAnimationFinished));
    }

    protected override void OnDisabled()
    {
        m_Running?.Stop();
        m_Running = null;
    }

    public void StartHideAnimation()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            EvAnimationFinished();
            return;
        }
        Run(Finish(HideTime, EvAnimationFinished));
    }

    public void SetIdleSpeed(float spd) => IdleSpeed = spd;

    public void EvAnimationFinished() => EventAnimationFinished?.Invoke();

    public void EvShowAnimationFinished() => EventShowAnimationFinished?.Invoke();

    private void Run(IEnumerator routine)
    {
        m_Running?.Stop();
        m_Running = StartRoutine(routine);
    }

    private IEnumerator Finish(float seconds, Action done)
    {
        yield return new WaitRealSeconds(seconds);
        m_Running = null;
        done();
    }
}
