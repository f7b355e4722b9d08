using System.Collections;
using Noctaris.Engine.Members;
using Noctaris.Engine.Routines;

namespace Noctaris.Enemies;

/// <summary>
/// Removes its own object after a delay: effects, debris and smoke carry it so they go by themselves. It
/// starts counting when it first runs (<see cref="destroyOnStart"/>) or when it is disabled
/// (<see cref="destroyOnDisable"/>), and destroys the object after <see cref="KillDelay"/> seconds, or with
/// <see cref="disableOnly"/> deactivates it after that many seconds of game time. The effect pool reads
/// <see cref="KillDelay"/> from the templates it pools. <c>Anihilate</c> and <c>DestroyMe</c> can be called
/// by name from animation events and scene data.
/// </summary>
public class MrSelfdestruct : Behaviour
{
    [Setting] public bool destroyOnStart = true;

    [Setting] public bool destroyOnDisable;

    /// <summary>Deactivate the object instead of destroying it.</summary>
    [Setting] public bool disableOnly;

    /// <summary>Seconds before the object goes.</summary>
    [Setting] public float KillDelay;

    /// <summary>The delay <see cref="DestroyMe"/> waits.</summary>
    protected virtual float DelayUsed => KillDelay;

    /// <summary>Starts the delayed destruction, or the delayed deactivation with <see cref="disableOnly"/>.</summary>
    public void DestroyMe()
    {
        if (disableOnly)
        {
            if (GameObject.ActiveInHierarchy) StartRoutine(Deactivate(DelayUsed));
        }
        else
        {
            Destroy(GameObject, DelayUsed);
        }
    }

    /// <summary>The same as <see cref="DestroyMe"/>, for animation events and messages.</summary>
    public void Anihilate() => DestroyMe();

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then ends the effect.</summary>
    public IEnumerator Deactivate(float delay)
    {
        yield return new WaitSeconds(delay);
        OnDelayElapsed();
    }

    /// <summary>What ends a <see cref="disableOnly"/> effect: the object is deactivated.</summary>
    protected virtual void OnDelayElapsed() => GameObject.SetActive(false);

    protected override void OnStart()
    {
        StopAllRoutines();
        if (destroyOnStart) DestroyMe();
    }

    protected override void OnDisabled()
    {
        if (destroyOnDisable && GameObject.IsAlive && !GameObject.IsPendingDestroy) DestroyMe();
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<MrSelfdestruct>()
            .Action("DestroyMe", c => c.DestroyMe())
            .Action("Anihilate", c => c.Anihilate());
    }
}
