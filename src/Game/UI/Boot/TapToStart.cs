namespace Noctaris.UI;

/// <summary>A prompt that pulses for as long as it exists: each end of showing begins hiding, each end of hiding begins showing.</summary>
public class TapToStart : Behaviour
{
    /// <summary>The prompt's fade.</summary>
    [Setting] public DialogFadeInOut? _Fade;

    protected override void OnStart()
    {
        if (_Fade is null || !Exists(_Fade)) return;
        _Fade._EvEndShowing += EvEndShowing;
        _Fade._EvEndHiding += EvEndHiding;
    }

    protected override void OnDestroyed()
    {
        if (_Fade is null) return;
        _Fade._EvEndShowing -= EvEndShowing;
        _Fade._EvEndHiding -= EvEndHiding;
    }

    private void EvEndShowing()
    {
        if (_Fade is not null && Exists(_Fade)) _Fade.Visible = false;
    }

    private void EvEndHiding()
    {
        if (_Fade is not null && Exists(_Fade)) _Fade.Visible = true;
    }
}
