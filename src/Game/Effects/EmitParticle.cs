using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Members;
using Noctaris.Engine.Particles;

namespace Noctaris.Effects;

/// <summary>
/// Emits one faint particle from each listed particle system <see cref="_Delay"/> seconds after it first
/// runs; with no delay it emits nothing.
/// </summary>
public class EmitParticle : Behaviour
{
    [Setting] public ParticleSystem?[] _ParticleSystems = Array.Empty<ParticleSystem?>();

    /// <summary>Seconds; 0 emits nothing.</summary>
    [Setting] public float _Delay;

    protected override void OnStart()
    {
        if (_Delay > 0f) Schedule(nameof(Emit), _Delay);
    }

    public void Emit()
    {
        Log.Info("Emitting particles");
        var systems = _ParticleSystems;
        for (int i = 0; i < systems.Length; i++)
        {
            if (systems[i] is not { } ps || !ps.IsAlive) continue;
            var position = ps.SimulationSpace == ParticleSimulationSpace.World ? ps.Transform.Position : System.Numerics.Vector3.Zero;
            ps.Emit(new EmitParams
            {
                Position = position,
                Velocity = System.Numerics.Vector3.Zero,
                StartSize = 1f,
                StartLifetime = 1f,
                StartColor = new Color32(255, 255, 255, 5),
            });
        }
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<EmitParticle>().Action(nameof(Emit), c => c.Emit());
    }
}
