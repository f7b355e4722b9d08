using System.Collections;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Particles;

namespace Noctaris.Players;

/// <summary>
/// The decoy a copilot sends out for the homing weapons to chase: it flies to its point with its trail and
/// sound, shows its arrival burst, and sits there glowing until the ship parks it again.
/// </summary>
public class Decoy : Behaviour
{
    /// <summary>Seconds of the flight to the target point.</summary>
    [Setting] public float _MoveTime = 1f;

    /// <summary>Plays while the decoy flies.</summary>
    [Setting] public ParticleSystem? _MoveParticle;

    /// <summary>Plays once when it arrives.</summary>
    [Setting] public ParticleSystem? _SpawnParticle;

    /// <summary>Plays while it sits.</summary>
    [Setting] public ParticleSystem? _StaticParticle;

    /// <summary>Played when it is sent out.</summary>
    [Setting] public AudioSource? _Sound;

    /// <summary>The decoy has reached its point.</summary>
    public bool Arrived { get; private set; }

    /// <summary>Sends the decoy from where it is to <paramref name="target"/> (world space) over <see cref="_MoveTime"/>.</summary>
    public void SpawnDecoy(Vector3 target)
    {
        StopAllRoutines();
        StartRoutine(DoSpawn(target));
    }

    private IEnumerator DoSpawn(Vector3 target)
    {
        Arrived = false;
        _MoveParticle?.Play();
        _Sound?.Play();
        _StaticParticle?.Stop();
        var start = Transform.Position;
        float t = 0f;
        while (t < _MoveTime)
        {
            t += EngineTime.DeltaTime;
            Transform.Position = Vector3.Lerp(start, target, Maths.Clamp01(_MoveTime > 0f ? t / _MoveTime : 1f));
            yield return null;
        }
        Transform.Position = target;
        _SpawnParticle?.Play();
        _MoveParticle?.Stop();
        _StaticParticle?.Play();
        Arrived = true;
    }
}
