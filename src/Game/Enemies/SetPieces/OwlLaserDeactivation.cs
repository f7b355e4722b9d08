using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.TextAudio;

namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// Cuts another object's laser short when it first runs: the laser's clip hurries to its end, its sequence
/// stops, and a sound still playing fades out quickly.
/// </summary>
public class OwlLaserDeactivation : Behaviour
{
    [Setting] public GameObject? _Target;
    [Setting] public string _AnimClipName = "";

    protected override void OnStart()
    {
        if (_Target is null) return;
        if (_Target.GetComponent<ClipPlayer>() is { } clips && clips.IsPlaying() && clips.GetState(_AnimClipName) is { } state)
        {
            clips.Play(_AnimClipName);
            state.Speed = 5f;
        }
        if (_Target.GetComponent<KVT_FxSequencer>() is { } sequencer)
        {
            sequencer.Enabled = false;
            sequencer.CancelScheduled();
        }
        if (_Target.GetComponent<AudioSource>() is { IsPlaying: true })
        {
            _Target.GetComponent<SfxFade>()?.Fade(0f, 1f, 0.25f);
            if (_Target.GetComponent<IntroBossLaserFade>() is { } fade) fade.Enabled = false;
        }
    }
}
