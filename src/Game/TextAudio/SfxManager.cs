using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Audio;

namespace Noctaris.TextAudio;

/// <summary>
/// Player of short sound effects, handed the sound's template object (an object that carries one configured
/// audio source). So far a play takes the template's clip, volume and pitch and plays it once through a
/// free-standing source; the registry, per-sound limits and the star pitch ladder come with the audio issue.
/// A template that is missing or carries no clip plays nothing.
/// </summary>
public class SfxManager : TSingleton<SfxManager>
{
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action<GameObject?>? PlayRequested;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Every template a play was asked for, before the template is checked (tests follow the sounds chosen).</summary>
    internal static event Action<GameObject?>? PlayRequested { add => S.PlayRequested += value; remove => S.PlayRequested -= value; }

    /// <summary>Plays the template at its own volume and pitch.</summary>
    public void Play(GameObject? goSfxPrefab)
    {
        var src = SourceOf(goSfxPrefab);
        Start(src, src?.Volume ?? 1f, src?.Pitch ?? 1f);
    }

    /// <summary>Plays the template with a volume factor and a pitch.</summary>
    public void Play(GameObject? goSfxPrefab, float fVolume, float fPitch)
    {
        var src = SourceOf(goSfxPrefab);
        Start(src, (src?.Volume ?? 1f) * fVolume, fPitch);
    }

    /// <summary>Plays the template at <paramref name="position"/> at its own volume and pitch (effects of the combat effect pool).</summary>
    public static void Play(GameObject? goSfxPrefab, Vector3 position)
    {
        var src = SourceOf(goSfxPrefab);
        if (src is null || src.Clip is null) return;
        var played = AudioSource.PlayClipAtPoint(src.Clip, position, src.Volume * GameSettings.SfxVolume);
        if (played is not null) played.Pitch = src.Pitch;
    }

    private static AudioSource? SourceOf(GameObject? template)
    {
        S.PlayRequested?.Invoke(template);
        if (!Exists(template)) return null;
        return template.GetComponent<AudioSource>();
    }

    private static void Start(AudioSource? template, float volume, float pitch)
    {
        if (template is null || template.Clip is null) return;
        var played = AudioSource.PlayClipAtPoint(template.Clip, template.Transform.Position, volume * GameSettings.SfxVolume);
        if (played is not null) played.Pitch = pitch;
    }
}
