using Noctaris.UI;

namespace Noctaris.Hud;

/// <summary>
/// A power-up button of the HUD: a push button with the mark of a force touch, which takes touches whenever
/// its own object is active, also while its transition is still fading in or out.
/// </summary>
public class PowerUpButton : TButton
{
    /// <summary>The mark shown on the button whose power a force touch triggers.</summary>
    [Setting] public GameObject? _ForceTouchIcon;

    public override bool IsActive => GameObject.ActiveSelf;
}
