namespace Noctaris.Engine.Audio;

/// <summary>
/// Hears the sources: the game keeps one enabled, on its camera object. With none enabled the output
/// is silent but sources go on playing and report their positions; with more than one, a warning is
/// logged once and the sound is the same. <see cref="Volume"/> scales everything heard.
/// </summary>
public sealed class AudioListener : Component
{
    private AudioSystem? _system;

    /// <summary>The master volume of the current world, 0 to 1 (clamped).</summary>
    public static float Volume
    {
        get => World.Current.GetOrAddSystem<AudioSystem>().ListenerVolume;
        set => World.Current.GetOrAddSystem<AudioSystem>().ListenerVolume = value;
    }

    /// <summary>Counts this listener in; a second enabled one logs a warning once.</summary>
    protected internal override void OnEnabled()
    {
        _system = GameObject.World.GetOrAddSystem<AudioSystem>();
        _system.ListenerEnabled();
    }

    /// <summary>Counts this listener out.</summary>
    protected internal override void OnDisabled()
    {
        _system?.ListenerDisabled();
        _system = null;
    }
}
