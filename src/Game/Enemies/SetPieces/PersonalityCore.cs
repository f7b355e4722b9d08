using Noctaris.Engine.Audio;
using Noctaris.Engine.Particles;

namespace Noctaris.Enemies;

/// <summary>
/// Answers the destruction of a boss's parts with voice responses: it watches groups of enemies and, at
/// each loss, plays a response picked at random from the group's common responses, or from its final ones
/// when the group's last member falls. With <see cref="_SoundBoost"/> a second source on the core's own
/// object replays the response in step with it, to make it louder. A group without responses for the case
/// stays silent.
/// </summary>
public class PersonalityCore : Behaviour
{
    /// <summary>One watched group of enemies and its responses.</summary>
    [Serializable]
    public sealed class EnemyGroup
    {
        public List<Enemy> _Enemies = new();
        /// <summary>Responses for a loss that leaves members alive.</summary>
        public AudioSource[] _CommonResponses = Array.Empty<AudioSource>();
        /// <summary>Responses for the loss of the last member.</summary>
        public AudioSource[] _FinalResponses = Array.Empty<AudioSource>();
        /// <summary>Members still alive.</summary>
        public int _EnemyCount;

        /// <summary>Takes the number of members from the list.</summary>
        public void CountEnemies() => _EnemyCount = _Enemies.Count;
    }

    /// <summary>Replays every response on the core's own source as well.</summary>
    [Setting] public bool _SoundBoost;
    /// <summary>Played with every response.</summary>
    [Setting] public ParticleSystem? _ParticleFX;

    public AudioSource? m_CoAudio;
    public AudioSource? m_SelectedAudio;

    protected override void OnStart()
    {
        m_CoAudio = GetComponent<AudioSource>();
        SubscribeToEvents();
    }

    protected override void OnDestroyed() => UnsubscribeFromEvents();

    /// <summary>Starts following the groups' enemies.</summary>
    public virtual void SubscribeToEvents() { }

    /// <summary>Stops following the groups' enemies.</summary>
    public virtual void UnsubscribeFromEvents() { }

    /// <summary>One loss in <paramref name="group"/>: a common or, for the last member, a final response plays.</summary>
    public void EnemyDestroyed(EnemyGroup group)
    {
        group._EnemyCount--;
        var pool = group._EnemyCount <= 0 ? group._FinalResponses : group._CommonResponses;
        if (pool is null || pool.Length == 0) return;
        var chosen = pool[GameRandom.Range(0, pool.Length)];
        if (chosen is null) return;
        m_SelectedAudio = chosen;
        chosen.Play();
        if (_SoundBoost && m_CoAudio is not null)
        {
            m_CoAudio.Clip = chosen.Clip;
            m_CoAudio.TimeSamples = chosen.TimeSamples;
            m_CoAudio.Play();
        }
        _ParticleFX?.Play();
    }

    protected override void OnUpdate()
    {
        if (!_SoundBoost || m_CoAudio is null || m_SelectedAudio is null || !m_CoAudio.IsPlaying) return;
        int position = m_SelectedAudio.TimeSamples;
        if (m_CoAudio.TimeSamples != position) m_CoAudio.TimeSamples = position;
    }
}
