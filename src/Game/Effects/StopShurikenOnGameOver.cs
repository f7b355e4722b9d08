using Noctaris.Engine;
using Noctaris.Engine.Particles;

namespace Noctaris.Effects;

/// <summary>Stops the particle system on its object when the stage is lost.</summary>
public class StopShurikenOnGameOver : Behaviour
{
    protected override void OnStart() =>
        Subscribe(h => Noctaris.Stages.Stage.EventGameOver += h, h => Noctaris.Stages.Stage.EventGameOver -= h, EvGameOver);

    public void EvGameOver() => GetComponent<ParticleSystem>()?.Stop();
}
