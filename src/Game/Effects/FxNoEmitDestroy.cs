using System.Collections;
using Noctaris.Engine.Particles;
using Noctaris.UI;

namespace Noctaris.Effects;

/// <summary>
/// Removes an effect object once none of its watched particle systems (<see cref="_Fx"/>) is playing any
/// more, after fading it out first when it has a fade (<see cref="_FadeInOut"/>). Listeners hear
/// <see cref="EventFxDestroyed"/> right before the object goes. An empty list counts as finished at once;
/// a looping system keeps the object alive.
/// </summary>
public class FxNoEmitDestroy : Behaviour
{
    [Setting] public DialogFadeInOut? _FadeInOut;
    [Setting] public ParticleSystem?[] _Fx = Array.Empty<ParticleSystem?>();

    /// <summary>The effect is about to be removed.</summary>
    public event Action? EventFxDestroyed;

    protected override void OnCreate()
    {
        if (_FadeInOut is not null) _FadeInOut._EvEndHiding += EvEndHiding;
    }

    protected override void OnUpdate() => CheckEmitting();

    public void CheckEmitting()
    {
        var fx = _Fx;
        for (int i = 0; i < fx.Length; i++)
            if (fx[i] is { } ps && ps.IsAlive && ps.IsPlaying) return;

        Enabled = false;
        if (_FadeInOut is not null && _FadeInOut.IsAlive)
        {
            _FadeInOut.Visible = false;
        }
        else
        {
            EventFxDestroyed?.Invoke();
            StartRoutine(DestroyFx());
        }
    }

    /// <summary>Waits one frame, then removes the object.</summary>
    public IEnumerator DestroyFx()
    {
        yield return null;
        Destroy(GameObject);
    }

    /// <summary>The fade-out has ended: tell the listeners and remove the object.</summary>
    public void EvEndHiding()
    {
        EventFxDestroyed?.Invoke();
        Destroy(GameObject);
    }

    /// <summary>Watches every particle system on the object and below it, inactive ones included.</summary>
    public void FindFx() => _Fx = GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    protected override void OnDestroyed()
    {
        if (_FadeInOut is not null) _FadeInOut._EvEndHiding -= EvEndHiding;
    }
}
