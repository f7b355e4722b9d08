/*
 * Chains a pop-up's life through its transition's events: the end of showing starts a timed wait,
 * the wait's end starts hiding, and the end of hiding destroys the object.
 */
using System.Collections;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.UI;

namespace Noctaris.TextAudio;

/// <summary>A text that shows through its transition, stays <see cref="_TimeActive"/> seconds of game time, hides and removes itself.</summary>
public class TextPopUp : Behaviour
{
    [Setting] public DialogInOut? _DialogInOut;
    [Setting] public TextMesh? _Text;
    [Setting] public float _TimeActive = 2f;

    public void SetText(string text)
    {
        if (_Text is not null) _Text.Text = text;
    }

    protected override void OnStart()
    {
        if (_DialogInOut is null) return;
        _DialogInOut.Visible = true;
        _DialogInOut._EvEndShowing += EvEndShowing;
        _DialogInOut._EvEndHiding += EvEndHiding;
    }

    private void EvEndShowing() => StartRoutine(HideLater());

    /// <summary>
    /// The wait begins only once showing has ended, so the transition's own time comes on top of
    /// _TimeActive.
    /// </summary>
    private IEnumerator HideLater()
    {
        yield return new WaitSeconds(_TimeActive);
        if (_DialogInOut is not null) _DialogInOut.Visible = false;
    }

    private void EvEndHiding()
    {
        if (_DialogInOut is not null)
        {
            // Both handlers come off before the object goes, so a transition that outlives it
            // holds no reference to it.
            _DialogInOut._EvEndShowing -= EvEndShowing;
            _DialogInOut._EvEndHiding -= EvEndHiding;
        }
        Destroy(GameObject);
    }
}
