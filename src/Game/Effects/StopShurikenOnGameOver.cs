using Noctaris.Engine.Particles;

namespace Noctaris.Effects;

/// <summary>Stops the particle system on its object when the stage is lost.</summary>
public class StopShurikenOnGameOver : Behaviour
{
    protected override void OnStart() =>
        Noctaris.Stages.Stage.OnEventGameOver(this, EvGameOver);

    public void EvGameOver() => GetComponent<ParticleSystem>()?.Stop();
}
