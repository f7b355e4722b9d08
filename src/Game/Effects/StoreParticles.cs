using Noctaris.Engine.Particles;

namespace Noctaris.Effects;

/// <summary>
/// Shows a stored snapshot of particles from the first frame, without simulating up to it: when created it
/// puts the snapshot (<see cref="particles"/>, up to <see cref="MaxStored"/>) into its particle system and
/// turns the system's looping off. An empty snapshot leaves the system as authored. <see cref="Emit"/> and
/// <see cref="Store"/> prepare a snapshot from the current particles.
/// </summary>
public class StoreParticles : Behaviour
{
    public const int MaxStored = 100;

    /// <summary>One stored particle.</summary>
    [Serializable]
    public sealed class ParticleSave
    {
        /// <summary>Degrees per second.</summary>
        public float angularVelocity;
        public Color32 color;

        /// <summary>Seconds left.</summary>
        public float lifetime;
        public Vector3 position;
        public uint randomSeed;

        /// <summary>Degrees.</summary>
        public float rotation;
        public float size;
        public float startLifetime;
        public Vector3 velocity;
    }

    [Setting] public ParticleSave[] particles = Array.Empty<ParticleSave>();

    private ParticleSystem? System => GetComponent<ParticleSystem>();

    protected override void OnCreate()
    {
        var ps = System;
        if (ps is null || particles.Length == 0) return;
        int n = Math.Min(particles.Length, MaxStored);
        var buffer = new Particle[n];
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var s = particles[i];
            if (s is null) continue;
            buffer[count++] = new Particle
            {
                AngularVelocity = s.angularVelocity,
                Color = s.color,
                RemainingLifetime = s.lifetime,
                Position = s.position,
                RandomSeed = s.randomSeed,
                Rotation = s.rotation,
                Size = s.size,
                StartLifetime = s.startLifetime,
                Velocity = s.velocity,
            };
        }
        ps.Looping = false;
        ps.SetParticles(buffer, count);
    }

    /// <summary>Clears the system's particles and emits 1000.</summary>
    public void Emit()
    {
        var ps = System;
        if (ps is null) return;
        ps.Clear();
        ps.Emit(1000);
    }

    /// <summary>Keeps up to <see cref="MaxStored"/> live particles of the system as the snapshot.</summary>
    public void Store()
    {
        var ps = System;
        if (ps is null) return;
        var live = ps.LiveParticles;
        int n = Math.Min(live.Length, MaxStored);
        var saved = new ParticleSave[n];
        for (int i = 0; i < n; i++)
        {
            var p = live[i];
            saved[i] = new ParticleSave
            {
                angularVelocity = p.AngularVelocity,
                color = (Color32)p.Color,
                lifetime = p.RemainingLifetime,
                position = p.Position,
                randomSeed = p.RandomSeed,
                rotation = p.Rotation,
                size = p.Size,
                startLifetime = p.StartLifetime,
                velocity = p.Velocity,
            };
        }
        particles = saved;
    }
}
