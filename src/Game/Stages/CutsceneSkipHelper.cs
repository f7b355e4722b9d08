using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;
using Noctaris.TextAudio;

namespace Noctaris.Stages;

/// <summary>
/// Sits on a cutscene's root and cuts the cutscene short: stops its action sequencers, fades its sounds out and
/// switches an animator to a final state, at once or after a delay.
/// </summary>
public class CutsceneSkipHelper : Behaviour
{
    private const string SwitchName = nameof(SwitchAnimator);

    [Setting] public KVT_FxSequencer?[] _Sequencers = Array.Empty<KVT_FxSequencer?>();
    [Setting] public SfxFade?[] _AudioFades = Array.Empty<SfxFade?>();
    [Setting] public Animator? _SwitchAnimator;
    [Setting] public string _AnimatorState = "";
    [Setting] public float _SwitchDelay;

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<CutsceneSkipHelper>().Action(SwitchName, c => c.SwitchAnimator());
    }

    /// <summary>Cuts the cutscene short, fading its sounds over <paramref name="fadeTime"/> seconds.</summary>
    public void Skip(float fadeTime)
    {
        foreach (var sequencer in _Sequencers)
        {
            if (!Exists(sequencer)) continue;
            sequencer.CancelScheduled();
            sequencer.Enabled = false;
        }
        foreach (var fade in _AudioFades)
            if (Exists(fade)) fade.Fade(0f, fade._TargetPitch, fadeTime);
        if (!Exists(_SwitchAnimator)) return;
        if (_SwitchDelay > 0f) Schedule(SwitchName, _SwitchDelay);
        else SwitchAnimator();
    }

    /// <summary>Plays the final state on the animator.</summary>
    public void SwitchAnimator()
    {
        if (Exists(_SwitchAnimator)) _SwitchAnimator.Play(_AnimatorState);
    }
}
